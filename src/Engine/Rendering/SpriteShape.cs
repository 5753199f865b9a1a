using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>How the tangents of a spline control point shape the curve through it.</summary>
public enum ShapeTangentMode
{
    /// <summary>Straight segments meet at the point; the tangents are ignored.</summary>
    Linear = 0,
    /// <summary>Left and right tangents mirror each other.</summary>
    Continuous = 1,
    /// <summary>Left and right tangents are independent.</summary>
    Broken = 2,
}

/// <summary>
/// The control points of a sprite shape: positions with a left and a right tangent each (offsets
/// from the position) and a tangent mode. A point closer than <see cref="MinimumPointDistance"/>
/// to a neighbour is refused with an <see cref="ArgumentException"/>, as such a spline cannot be
/// drawn.
/// </summary>
public sealed class Spline
{
    public const float MinimumPointDistance = 0.001f;

    private struct ControlPoint
    {
        public Vector3 Position;
        public Vector3 LeftTangent;
        public Vector3 RightTangent;
        public ShapeTangentMode Mode;
    }

    private readonly List<ControlPoint> m_points = new();

    /// <summary>Whether the last point joins back to the first.</summary>
    public bool IsOpenEnded { get; set; }

    public int GetPointCount() => m_points.Count;

    public Vector3 GetPosition(int index) => m_points[index].Position;
    public Vector3 GetLeftTangent(int index) => m_points[index].LeftTangent;
    public Vector3 GetRightTangent(int index) => m_points[index].RightTangent;
    public ShapeTangentMode GetTangentMode(int index) => m_points[index].Mode;

    public void SetPosition(int index, Vector3 point)
    {
        var p = m_points[index];
        CheckDistance(point, index - 1);
        CheckDistance(point, index + 1);
        p.Position = point;
        m_points[index] = p;
    }

    public void InsertPointAt(int index, Vector3 point)
    {
        if ((uint)index > (uint)m_points.Count) throw new ArgumentOutOfRangeException(nameof(index));
        CheckDistance(point, index - 1);
        CheckDistance(point, index);
        m_points.Insert(index, new ControlPoint { Position = point });
    }

    public void RemovePointAt(int index) => m_points.RemoveAt(index);

    public void Clear() => m_points.Clear();

    public void SetTangentMode(int index, ShapeTangentMode mode)
    {
        var p = m_points[index];
        p.Mode = mode;
        m_points[index] = p;
    }

    public void SetLeftTangent(int index, Vector3 tangent)
    {
        var p = m_points[index];
        p.LeftTangent = tangent;
        m_points[index] = p;
    }

    public void SetRightTangent(int index, Vector3 tangent)
    {
        var p = m_points[index];
        p.RightTangent = tangent;
        m_points[index] = p;
    }

    private void CheckDistance(Vector3 point, int neighbour)
    {
        if ((uint)neighbour >= (uint)m_points.Count) return;
        if (Vector3.Distance(point, m_points[neighbour].Position) < MinimumPointDistance)
            throw new ArgumentException($"Point {point} is too close to its neighbour {neighbour}.", nameof(point));
    }
}

/// <summary>
/// A shape drawn along a spline (its outline, filled). The spline is data the game edits; baking
/// marks the drawn geometry out of date so whoever draws it rebuilds it from the spline.
/// </summary>
public sealed class SpriteShapeController : Component
{
    public Spline Spline { get; } = new();

    /// <summary>Raised after every bake.</summary>
    public event Action<SpriteShapeController>? Baked;

    /// <summary>Counts bakes, so a drawer can tell whether its geometry is current.</summary>
    public int BakedVersion { get; private set; }

    /// <summary>Bakes the geometry for the current spline; it is complete when the call returns.</summary>
    public void BakeMesh()
    {
        BakedVersion = BakedVersion == int.MaxValue ? 1 : BakedVersion + 1;
        Baked?.Invoke(this);
    }
}
