using System.Numerics;
using System.Text.Json.Serialization;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Game.App.Managers;
using Shapes;

namespace Gameplay.Blueprints;

/// <summary>Which of its side's two part layers a part takes in battle.</summary>
public enum PartLayer
{
    Main = 0,
    Secondary = 1,
}

/// <summary>One solid piece of a block: a polygon of one material.</summary>
public interface IBlueprintPart : IBlueprint
{
    /// <summary>The polygon in the part's local coordinates (world units).</summary>
    Shape shape { get; }
    CastlePartMaterialId materialId { get; }
    CastlePartMaterial material { get; }
    InitialMatrices initialMatrices { get; }
    /// <summary>The part's own durability, or none when its material's base durability applies.</summary>
    float? durability { get; }
    IPartPrecalculatedMeshesData? precalculatedMeshesData { get; }
    SerializedPart Serialize();
}

/// <summary>The precalculated triangulation of an authored part shape.</summary>
public interface IPartPrecalculatedMeshesData
{
    Meshes.MeshData mainMesh { get; }
    Meshes.MeshData outlinedMesh { get; }
    IPartCenterLine centerLine { get; }
}

public interface IPartCenterLine
{
    Vector2 start { get; }
    Vector2 end { get; }
    bool isValid { get; }
}

/// <summary>
/// An authored part of a hand-made block or basement template. It keeps the angle of its shape's
/// longer side and the box in that turned frame, from which its texture matrices are made.
/// </summary>
public class BlueprintPart : TemplateObject, IBlueprintPart, IJsonOnDeserialized
{
    [SerializeField] private float m_debugLineWidth = 0.02f;
    private CastlePartMaterialsManager? m_materials;
    [SerializeField] private string m_triangulationCacheId = "";
    [SerializeField] private Shape m_shape = Shape.CreateEmpty();
    [SerializeField, JsonConverter(typeof(StoredMatrixConverter))] private Matrix4x4 m_blockMatrix = Matrix4x4.Identity;
    private float m_shapeLongerAngle;
    private Rect m_shapeLongerAABB;
    [SerializeField] private CastlePartMaterialId m_materialId;

    public event Action? onShapeChanged;

    public BlueprintPart() { }

    public BlueprintPart(Shape shape, CastlePartMaterialId materialId, CastlePartMaterialsManager? materials = null)
    {
        m_materialId = materialId;
        m_materials = materials;
        this.shape = shape;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        m_shape ??= Shape.CreateEmpty();
        RecalculateShapeMeasures();
    }

    public float debugLineWidth => m_debugLineWidth;

    /// <summary>The materials manager; looked up among the managers when the template names none.</summary>
    public CastlePartMaterialsManager? materials { get => m_materials; set => m_materials = value; }

    public string triangulationCacheId { get => m_triangulationCacheId; set => m_triangulationCacheId = value ?? ""; }

    public float shapeLongerAngle => m_shapeLongerAngle;
    public Rect shapeLongerAABB => m_shapeLongerAABB;
    public Matrix4x4 blockMatrix => m_blockMatrix;

    /// <summary>Setting it orients every contour of the given shape positively, announces the change and re-measures.</summary>
    public virtual Shape shape
    {
        get => m_shape;
        set
        {
            m_shape = value;
            m_shape.MakePositive();
            onShapeChanged?.Invoke();
            RecalculateShapeMeasures();
        }
    }

    public virtual CastlePartMaterialId materialId { get => m_materialId; set => m_materialId = value; }

    public virtual CastlePartMaterial material
    {
        get
        {
            m_materials ??= ManagersLocator.Get<CastlePartMaterialsManager>();
            return m_materials.GetMaterial(m_materialId);
        }
    }

    /// <summary>New texture matrices on every call, each with a new random world placement.</summary>
    public virtual InitialMatrices initialMatrices =>
        BlueprintPartHelper.GenerateInitialMatrices(m_shapeLongerAngle, m_shapeLongerAABB, localToWorldMatrix, m_blockMatrix);

    /// <summary>Authored parts take their material's base durability.</summary>
    public virtual float? durability => null;

    public virtual IPartPrecalculatedMeshesData? precalculatedMeshesData
    {
        get
        {
            var manager = FindMaterials();
            if (manager == null)
            {
                Log.Error("Invalid m " + name, this);
                return null;
            }
            return manager.triangulationCache.GetPrecalculatedMeshes(m_triangulationCacheId);
        }
    }

    // Stored templates never name the manager, so the single one stands for the template's reference;
    // without one (no managers yet) the part has none.
    private CastlePartMaterialsManager? FindMaterials()
    {
        if (m_materials != null) return m_materials;
        try
        {
            return m_materials = ManagersLocator.Get<CastlePartMaterialsManager>();
        }
        catch (Exception ex) when (ex is InvalidOperationException or DependentManager.NotResolvedDependencyException)
        {
            return null;
        }
    }

    public void SetBlockMatrix(Matrix4x4 matrix) => m_blockMatrix = matrix;

    /// <summary>The stored record; it holds this part's shape object itself.</summary>
    public virtual SerializedPart Serialize() => new()
    {
        position = position,
        scale = localScale,
        rotation = rotation,
        trianglulationId = m_triangulationCacheId,
        shape = m_shape,
        shapePrecalculations = new SerializedShapePrecalculations { longerAABB = m_shapeLongerAABB, longerAngle = m_shapeLongerAngle },
    };

    private void RecalculateShapeMeasures()
    {
        m_shapeLongerAngle = m_shape.GetAngleToMaximumSideRatio(2, 10);
        var box = m_shape.CalculateTransformedAabb(MatrixHelper.TRS(Vector2.Zero, m_shapeLongerAngle, Vector2.One));
        m_shapeLongerAABB = new Rect(box.min.X, box.min.Y, box.max.X - box.min.X, box.max.Y - box.min.Y);
    }

    public override string ToString() => $"BlueprintPart '{name}'";
}
