using Engine.Objects;
using Engine.Rendering;
using Meshes;

namespace Gameplay.Blueprints;

/// <summary>
/// Shows a part's polygon as a flat mesh in its material's editor colour, rebuilt whenever the
/// part's shape changes, for looking at blocks and castles outside a battle.
/// </summary>
public sealed class BlueprintPartDebugRenderer : Component
{
    public const string ObjectName = "DebugRenderer";

    private static readonly Color s_noMaterialColor = new(0f, 1f, 1f, 1f);

    private IBlueprintPart? m_part;
    private MeshRenderer? m_renderer;
    private MeshFilter? m_meshFilter;
    private Mesh? m_mesh;
    private readonly MeshBuilder m_meshBuilder = new();
    private CastlePartMaterialsManager? m_materials;
    private bool m_subscribed;

    public IBlueprintPart? part => m_part;
    public Mesh? mesh => m_mesh;

    /// <summary>A preview of the part on a new object under <paramref name="parent"/>, drawn in the part's own coordinates.</summary>
    public static BlueprintPartDebugRenderer Create(IBlueprintPart part, CastlePartMaterialsManager? materials, Transform? parent = null)
    {
        var gameObject = new GameObject(ObjectName, parent);
        Helpers.TransformHelper.ResetLocalTransform(gameObject.Transform);
        var renderer = gameObject.AddComponent<MeshRenderer>();
        var filter = gameObject.AddComponent<MeshFilter>();
        var debug = gameObject.AddComponent<BlueprintPartDebugRenderer>();
        var mesh = new Mesh { Name = ObjectName };
        filter.SharedMesh = mesh;
        debug.m_part = part;
        debug.m_materials = materials;
        debug.m_renderer = renderer;
        debug.m_meshFilter = filter;
        debug.m_mesh = mesh;
        debug.Subscribe();
        debug.RenegerateMesh();
        return debug;
    }

    protected override void OnEnable()
    {
        Subscribe();
        RenegerateMesh();
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        if (m_part == null) return;
        Unsubscribe();
        if (m_part is BlueprintPart authored) authored.onShapeChanged += RenegerateMesh;
        m_subscribed = true;
    }

    private void Unsubscribe()
    {
        if (m_part == null || !m_subscribed) return;
        if (m_part is BlueprintPart authored) authored.onShapeChanged -= RenegerateMesh;
        m_subscribed = false;
    }

    /// <summary>Builds the mesh again from the part's shape and material.</summary>
    public void RenegerateMesh()
    {
        if (m_part == null || m_mesh == null) return;
        m_part.shape.ExportAsMeshBuilder(m_meshBuilder, true);
        Color color = s_noMaterialColor;
        if (m_materials != null)
        {
            color = m_materials.GetMaterial(m_part.materialId) is { } material ? material.editorColor : s_noMaterialColor;
            if (m_renderer != null) m_renderer.SharedMaterial = m_materials.editorMaterial;
        }
        m_meshBuilder.FillColor(color);
        m_meshBuilder.Rebuild(m_mesh);
    }
}
