using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// An open line through points in the object's local space (before <see cref="Collider2D.Offset"/>):
/// it has no inside, so it holds bodies on either side and has no mass of its own. A line of fewer
/// than two points collides with nothing.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private System.Numerics.Vector2[] m_points = [];

    public int PointCount => m_points.Length;

    public int EdgeCount => Math.Max(0, m_points.Length - 1);

    /// <summary>Sets the line's points (a copy is kept).</summary>
    public void SetPoints(IReadOnlyList<System.Numerics.Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = new System.Numerics.Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        m_points = copy;
        GeometryChanged();
    }

    public void GetPoints(List<System.Numerics.Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        points.Clear();
        points.AddRange(m_points);
    }

    private protected override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        var o = Offset;
        for (int i = 0; i + 1 < m_points.Length; i++)
        {
            var a = MatrixHelper.MultiplyPoint(toBody, m_points[i] + o);
            var b = MatrixHelper.MultiplyPoint(toBody, m_points[i + 1] + o);
            // The solver cannot take an edge of no length.
            if (System.Numerics.Vector2.DistanceSquared(a, b) < ConvexDecomposition.WeldDistance * ConvexDecomposition.WeldDistance) continue;
            shapes.Add(new EdgeShape(a.ToAether(), b.ToAether()));
        }
    }
}
