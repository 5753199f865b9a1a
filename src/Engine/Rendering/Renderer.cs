using System.Numerics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>What takes a place in the draw order: a sorting layer, an order in it, a depth and the creation order.</summary>
public abstract class SortedComponent : Component
{
    protected SortedComponent()
    {
        CreationOrder = RenderPipeline.NextCreationOrder();
    }

    internal long CreationOrder { get; }

    public int SortingLayerID { get; set; }

    /// <summary>The layer by name; an unknown name means "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IDToName(SortingLayerID);
        set
        {
            int id = SortingLayer.NameToID(value);
            SortingLayerID = id >= 0 ? id : 0;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>Depth in the world: the sum of the local z values up the hierarchy.</summary>
    public float WorldZ => RenderPipeline.WorldZ(Transform);
}

/// <summary>
/// Something a camera draws. Cameras draw their renderers by sorting layer, then sorting order, then
/// depth (farther, larger z first), then creation order, so equal keys keep a stable order.
/// </summary>
public abstract class Renderer : SortedComponent
{
    private Material?[] m_materials = [null];
    private bool m_ownsMaterial;

    internal int RegistryIndex = -1;

    /// <summary>The first material, shared with whatever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => m_materials.Length > 0 ? m_materials[0] : null;
        set
        {
            if (m_materials.Length == 0) m_materials = [value];
            else m_materials[0] = value;
            m_ownsMaterial = false;
        }
    }

    /// <summary>One material per sub-mesh; missing entries draw with the default material.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])m_materials.Clone();
        set { m_materials = value is { Length: > 0 } ? (Material?[])value.Clone() : [null]; m_ownsMaterial = false; }
    }

    /// <summary>This renderer's own copy of its first material, made on first use so that changing it leaves other renderers alone.</summary>
    public Material Material
    {
        get
        {
            if (!m_ownsMaterial)
            {
                var source = SharedMaterial;
                m_materials[0] = source != null ? new Material(source) { Name = source.Name + " (Instance)" } : new Material();
                m_ownsMaterial = true;
            }
            return m_materials[0]!;
        }
        set => SharedMaterial = value;
    }

    internal ReadOnlySpan<Material?> MaterialSpan => m_materials;

    /// <summary>
    /// Draws only inside this rectangle of the camera's screen (pixels from the bottom-left), as UI
    /// masks do; null draws everywhere.
    /// </summary>
    public Rect? ClipRect { get; set; }

    /// <summary>World-space bounds, or null when there is nothing to draw.</summary>
    public abstract Bounds2D? Bounds { get; }

    /// <summary>Whether drawing this renderer would show anything.</summary>
    protected internal virtual bool HasContent => true;

    protected internal abstract void Draw(IRenderBackend backend);

    protected override void OnEnable() => RenderPipeline.Register(this);

    protected override void OnDisable() => RenderPipeline.Unregister(this);

    /// <summary>World bounds of local bounds under the object's matrix.</summary>
    protected Bounds2D TransformBounds(Bounds2D local)
    {
        var m = Transform.LocalToWorldMatrix;
        Span<Vector2> corners = [local.Min, new(local.Max.X, local.Min.Y), local.Max, new(local.Min.X, local.Max.Y)];
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = MatrixHelper.MultiplyPoint(m, c);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return new Bounds2D(min, max);
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? m_mesh;

    /// <summary>The mesh, shared with whatever else uses it.</summary>
    public Mesh? SharedMesh { get => m_mesh; set => m_mesh = value; }

    /// <summary>The mesh; one is made on first use when none is set.</summary>
    public Mesh Mesh { get => m_mesh ??= new Mesh(); set => m_mesh = value; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? m_filter;

    public Mesh? Mesh => (m_filter is { IsDestroyed: false } ? m_filter : m_filter = GameObject.GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds2D? Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null || mesh.VertexCount == 0) return null;
            mesh.RecalculateBounds();
            return TransformBounds(mesh.Bounds);
        }
    }

    protected internal override bool HasContent => Mesh is { VertexCount: > 0 };

    protected internal override void Draw(IRenderBackend backend)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        backend.DrawMesh(mesh, Transform.LocalToWorldMatrix, MaterialSpan);
    }
}

/// <summary>Draws a sprite, tinted, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public override Bounds2D? Bounds => Sprite == null ? null : TransformBounds(Sprite.Bounds);

    protected internal override bool HasContent => Sprite != null;

    protected internal override void Draw(IRenderBackend backend)
    {
        if (Sprite == null) return;
        backend.DrawSprite(new SpriteDraw(Sprite, Transform.LocalToWorldMatrix, Color, FlipX, FlipY, SharedMaterial));
    }
}

/// <summary>
/// Makes the renderers below it sort as one unit at the group's own layer and order, so pieces of one
/// object never interleave with pieces of another.
/// </summary>
public sealed class SortingGroup : SortedComponent
{
    protected override void OnEnable() => RenderPipeline.GroupsChanged(+1);
    protected override void OnDisable() => RenderPipeline.GroupsChanged(-1);
}

/// <summary>What the backend needs to draw one sprite.</summary>
public readonly record struct SpriteDraw(Sprite Sprite, Matrix4x4 LocalToWorld, Color Color, bool FlipX, bool FlipY, Material? Material);
