using Engine.Serialization;
using Game.App.Config;
using Meshes;
using Clipper2Lib;

namespace Tools.FormsAuthoring;

/// <summary>
/// Renders the designs into the two storage files: the forms storage, and the parts triangulation
/// cache, in which entries of other parts than the forms' are kept as they are.
/// </summary>
internal sealed class FormsAssets
{
    /// <summary>The outline the outlined meshes are grown by.</summary>
    public const float outlineWidth = 0.02f;

    private readonly string m_root;

    public FormsAssets(string root) => m_root = root;

    public string formsPath => Path.Combine(m_root, "assets", "ConfigManager", "FormsStorage.json");
    public string cachePath => Path.Combine(m_root, "assets", "ConfigManager", "PartsTriangulationCache.json");

    /// <summary>Each file with the text the designs give it.</summary>
    public List<(string path, string text)> Render()
    {
        var designs = new FormDesigns();
        var storage = new FormsStorage();
        storage.SetObjects(designs.Build());

        var cache = File.Exists(cachePath) ? Json.Deserialize<CacheFile>(File.ReadAllText(cachePath)) ?? new CacheFile() : new CacheFile();
        cache.m_cache.RemoveAll(e => e.id.StartsWith(FormDesigns.triangulationPrefix, StringComparison.Ordinal));
        foreach (var design in designs.parts) cache.m_cache.Add(Precalculate(design));

        return
        [
            (formsPath, Json.Serialize(storage, indented: true) + "\n"),
            (cachePath, Json.Serialize(cache, indented: true) + "\n"),
        ];
    }

    private static PartsTriangulationCache.Cache Precalculate(PartDesign design)
    {
        var part = design.part;
        var main = new MeshBuilder();
        part.shape.ExportAsMeshBuilder(main, true);
        var outlined = new MeshBuilder();
        part.shape.Outlined(outlineWidth, JoinType.Miter).ExportAsMeshBuilder(outlined, true);
        var line = new PartsTriangulationCache.CenterLine(part.InverseTransformPoint(design.lineStart), part.InverseTransformPoint(design.lineEnd));
        return new PartsTriangulationCache.Cache(part.triangulationCacheId, main.data, outlined.data, line);
    }

    /// <summary>The stored form of the triangulation cache.</summary>
    private sealed class CacheFile
    {
        [SerializeField] public List<PartsTriangulationCache.Cache> m_cache = new();
    }
}
