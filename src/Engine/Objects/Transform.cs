/*
 * Computes world placement from local values along the parent chain. Each setter that affects the
 * matrix calls MarkDirty, which flags this transform and all its descendants; the matrices are
 * rebuilt only when next read, pulling the parent's matrix first. World rotation and scale are
 * worked out from the local values instead of being taken from the matrix. SetParent changes the
 * links, lets the GameObject update scene and activity, and can then recompute the local values to
 * keep the world placement.
 */
using System.Numerics;

namespace Engine.Objects;

/// <summary>
/// Position, z rotation (degrees) and scale of a game object relative to its parent, with the
/// local-to-world matrix cached until something up the chain changes.
/// </summary>
public sealed class Transform
{
    private Vector2 m_localPosition;
    private float m_localZ;
    private float m_localRotation;
    private Vector2 m_localScale = Vector2.One;
    private Transform? m_parent;
    private readonly List<Transform> m_children = new();
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    private bool m_dirty = true;
    /// <summary>
    /// Kept apart from m_dirty, so the inverse is computed only for transforms that are asked for
    /// it.
    /// </summary>
    private bool m_inverseDirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent => m_parent;
    public ListView<Transform> Children => new(m_children);
    /// <summary>
    /// The list itself, which lets GameObject take out a destroyed child without going through
    /// SetParent.
    /// </summary>
    internal List<Transform> ChildList => m_children;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];

    public Transform Root
    {
        get { var t = this; while (t.m_parent != null) t = t.m_parent; return t; }
    }

    /// <summary>Raised after the world matrix of this transform may have changed.</summary>
    public event Action<Transform>? Changed;

    public Vector2 LocalPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; MarkDirty(); }
    }

    /// <summary>Depth for drawing order inside a sorting order; not part of the 2D matrix.</summary>
    public float LocalZ
    {
        get => m_localZ;
        // Skips MarkDirty because the matrix does not use it, so Changed is not raised for a new
        // depth.
        set => m_localZ = value;
    }

    public float LocalRotation
    {
        get => m_localRotation;
        set { m_localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Writes the fields directly so that the subtree is marked and Changed raised once instead of
    /// three times.
    /// </summary>
    public void SetLocal(Vector2 position, float rotation, Vector2 scale)
    {
        m_localPosition = position; m_localRotation = rotation; m_localScale = scale;
        MarkDirty();
    }

    public Matrix4x4 LocalMatrix => MatrixHelper.TRS(m_localPosition, m_localRotation, m_localScale);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (m_dirty)
            {
                var local = LocalMatrix;
                // The local matrix applies first, then the parent's, whose getter rebuilds itself
                // in turn if it is dirty.
                m_localToWorld = m_parent == null ? local : MatrixHelper.Compose(m_parent.LocalToWorldMatrix, local);
                m_dirty = false;
                m_inverseDirty = true;
            }
            return m_localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Read first, because rebuilding the forward matrix is what may set m_inverseDirty.
            var m = LocalToWorldMatrix;
            if (m_inverseDirty)
            {
                // A matrix that cannot be inverted, as with a zero scale, yields the identity, so
                // world points then come back unchanged as local ones.
                m_worldToLocal = MatrixHelper.Inverse(m);
                m_inverseDirty = false;
            }
            return m_worldToLocal;
        }
    }

    public Vector2 Position
    {
        // M41 and M42 hold the translation in the row-vector layout.
        get { var m = LocalToWorldMatrix; return new Vector2(m.M41, m.M42); }
        set => LocalPosition = m_parent == null ? value : m_parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// World z rotation in degrees. A mirrored ancestor frame turns the rotations below it the other
    /// way, so each local rotation counts with the sign of the mirrors above it; exact for scales of
    /// equal size on both axes, as game objects use.
    /// </summary>
    public float Rotation
    {
        get
        {
            var (parentRotation, parentSign) = ParentFrame();
            // With a parent at 30 degrees and scale (-1, 1), a local rotation of 10 gives 30 - 10
            // = 20.
            return parentRotation + parentSign * m_localRotation;
        }
        set
        {
            var (parentRotation, parentSign) = ParentFrame();
            // Multiplying by the sign undoes it, as it is ±1: in the same example (20 - 30) × -1
            // gives back 10.
            LocalRotation = (value - parentRotation) * parentSign;
        }
    }

    /// <summary>World rotation of the parent and the sign (±1) its accumulated mirrors give.</summary>
    private (float Rotation, float Sign) ParentFrame()
    {
        if (m_parent == null) return (0f, 1f);
        var (rotation, sign) = m_parent.ParentFrame();
        // The parent's rotation is added before its own mirror flips the sign, since that mirror
        // affects only what lies below it.
        rotation += sign * m_parent.m_localRotation;
        // Two negative axes give a positive product and leave the sign alone.
        if (m_parent.m_localScale.X * m_parent.m_localScale.Y < 0) sign = -sign;
        return (rotation, sign);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotations between the levels: (2, 1) under (3,
    /// -1) gives (6, -1).
    /// </summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = m_localScale;
            for (var p = m_parent; p != null; p = p.m_parent) s *= p.m_localScale;
            return s;
        }
    }

    /// <summary>
    /// Normalised because the matrix carries scale; TransformDirection below keeps that scale in
    /// its result.
    /// </summary>
    public Vector2 Right => Vector2.Normalize(MatrixHelper.MultiplyVector(LocalToWorldMatrix, Vector2.UnitX));
    public Vector2 Up => Vector2.Normalize(MatrixHelper.MultiplyVector(LocalToWorldMatrix, Vector2.UnitY));

    public Vector2 TransformPoint(Vector2 local) => MatrixHelper.MultiplyPoint(LocalToWorldMatrix, local);
    public Vector2 InverseTransformPoint(Vector2 world) => MatrixHelper.MultiplyPoint(WorldToLocalMatrix, world);
    public Vector2 TransformDirection(Vector2 local) => MatrixHelper.MultiplyVector(LocalToWorldMatrix, local);
    public Vector2 InverseTransformDirection(Vector2 world) => MatrixHelper.MultiplyVector(WorldToLocalMatrix, world);

    /// <summary>
    /// Without worldPositionStays the local values are kept, so the object generally shifts in the
    /// world. LocalZ is kept either way.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent) return;
        // Starts at the new parent itself, so making a transform its own parent is refused too; a
        // cycle would make every walk up the chain endless.
        for (var p = parent; p != null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector2 worldPos = default; float worldRot = 0; Vector2 worldScale = default;
        // Must be read before the links change, as all three depend on the old parent.
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        // Needs both links in place, because it reads the new parent to settle root list, scene
        // and activity.
        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            // World scale (6, 2) under a parent scale of (3, 2) becomes (2, 1). A zero parent axis
            // gives 0 instead of a division by zero.
            m_localScale = new Vector2(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
            var (parentRotation, parentSign) = ParentFrame();
            m_localRotation = (worldRot - parentRotation) * parentSign;
            // Uses only the parent's matrix, so this transform's own stale cache does not matter
            // until MarkDirty below.
            m_localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
    }

    /// <summary>
    /// Does nothing for a root. The index counts positions after removal: with three children, an
    /// index of 10 is clamped to 2, the end.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (m_parent == null) return;
        m_parent.m_children.Remove(this);
        m_parent.m_children.Insert(Math.Clamp(index, 0, m_parent.m_children.Count), this);
        ChildOrderChanged?.Invoke();
    }

    /// <summary>Called when children were reordered anywhere (drawing order of UI follows sibling order).</summary>
    internal static Action? ChildOrderChanged;

    /// <summary>
    /// A root gives 0; a destroyed child gives -1, because it keeps its parent link but has left
    /// the list.
    /// </summary>
    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? 0;

    /// <summary>
    /// Looks at direct children only and returns the first with exactly this name.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in m_children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>
    /// Descendants raise Changed before this transform does. There is no early exit when already
    /// dirty, so each write notifies listeners even if no matrix was read in between.
    /// </summary>
    private void MarkDirty()
    {
        m_dirty = true;
        m_inverseDirty = true;
        foreach (var c in m_children) c.MarkDirty();
        Changed?.Invoke(this);
    }
}
