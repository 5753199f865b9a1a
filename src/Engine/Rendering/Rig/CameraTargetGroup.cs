using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>A box by its centre and half-sizes; z is depth along the view.</summary>
public readonly record struct Box3(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;
}

/// <summary>
/// Objects a camera keeps in view together. Each member counts with a weight (0 leaves it out) and
/// a radius (the room kept around it). The group's position is the weighted centre of its members
/// and its bounding box covers every weighted member's circle. Both are worked out late in each
/// frame, or at once by <see cref="DoUpdate"/>.
/// </summary>
public sealed class CameraTargetGroup : Component
{
    public sealed class Target
    {
        public Transform? Object;
        public float Weight;
        public float Radius;
    }

    private readonly List<Target> m_targets = new();

    public IReadOnlyList<Target> Targets => m_targets;
    public Vector3 Position { get; private set; }
    public Box3 BoundingBox { get; private set; }

    /// <summary>No member with a weight above zero and an object.</summary>
    public bool IsEmpty { get; private set; } = true;

    public void AddMember(Transform target, float weight, float radius)
    {
        ArgumentNullException.ThrowIfNull(target);
        m_targets.Add(new Target { Object = target, Weight = weight, Radius = radius });
    }

    /// <summary>Removes the member of that object; nothing when it is not a member.</summary>
    public void RemoveMember(Transform target)
    {
        int i = FindMember(target);
        if (i >= 0) m_targets.RemoveAt(i);
    }

    public int FindMember(Transform target) => m_targets.FindIndex(t => t.Object == target);

    public void Clear() => m_targets.Clear();

    protected internal override void LateUpdate() => DoUpdate();

    public void DoUpdate()
    {
        float weightSum = 0;
        var centre = Vector3.Zero;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var t in m_targets)
        {
            if (t.Object == null || t.Object.GameObject.IsDestroyed || !(t.Weight > 0)) continue;
            var p = new Vector3(t.Object.Position, RenderPipeline.WorldZ(t.Object));
            weightSum += t.Weight;
            centre += p * t.Weight;
            var r = new Vector3(Math.Max(0, t.Radius), Math.Max(0, t.Radius), 0);
            min = Vector3.Min(min, p - r);
            max = Vector3.Max(max, p + r);
        }
        IsEmpty = weightSum <= 0;
        if (IsEmpty) return; // keeps the last position and box
        Position = centre / weightSum;
        BoundingBox = new Box3((min + max) * 0.5f, (max - min) * 0.5f);
    }
}
