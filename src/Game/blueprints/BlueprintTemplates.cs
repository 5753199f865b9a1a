using Engine.Serialization;
using VModules.GameConfiguration;

namespace Gameplay.Blueprints;

// The castle-blueprint templates as far as their storages need them: each is found by its id.

public class BlueprintGrid : IIdentifiable
{
    [SerializeField] private string m_id = "";

    public string id => m_id;
}

public class StaticBlueprintBlock : IIdentifiable
{
    [SerializeField] private string m_id = "";

    public string id => m_id;
}

/// <summary>A part template; the basements storage keeps one per castle width.</summary>
public class BlueprintPart
{
}

/// <summary>The precalculated triangulation of a part shape.</summary>
public interface IPartPrecalculatedMeshesData
{
    Meshes.MeshData mainMesh { get; }
    Meshes.MeshData outlinedMesh { get; }
    IPartCenterLine centerLine { get; }
}

public interface IPartCenterLine
{
    System.Numerics.Vector2 start { get; }
    System.Numerics.Vector2 end { get; }
    bool isValid { get; }
}
