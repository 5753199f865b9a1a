/*
 * Looks up the stored main mesh, outlined mesh and centre line of a part shape by its id. The
 * first lookup indexes the serialized list in a dictionary, which later lookups reuse. The entry
 * found then copies each of its meshes when that mesh is first read, so shapes that are never used
 * cost no copy.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Serialization;
using Gameplay.Blueprints;
using Meshes;

namespace Game.App.Config;

/// <summary>
/// The precalculated meshes of the part shapes, by shape id. The stored meshes are never handed out:
/// each entry gives the game its own copy, made once, so run-time edits never reach the asset.
/// </summary>
public sealed class PartsTriangulationCache
{
    [SerializeField] private List<Cache> m_cache = new();

    private Dictionary<string, Cache>? m_gameplayCacheMap;

    /// <summary>
    /// A null or empty id gives null silently, while an unknown id also logs a warning; Contains
    /// tests an id without logging.
    /// </summary>
    public Cache? GetPrecalculatedMeshes(string? id)
    {
        var map = Map();
        if (string.IsNullOrEmpty(id)) return null;
        if (map.TryGetValue(id, out var cache)) return cache;
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't find cache for {0}", id));
        return null;
    }

    public bool Contains(string? id) => !string.IsNullOrEmpty(id) && Map().ContainsKey(id);

    private Dictionary<string, Cache> Map()
    {
        if (m_gameplayCacheMap != null) return m_gameplayCacheMap;
        m_gameplayCacheMap = new Dictionary<string, Cache>(StringComparer.Ordinal);
        // Null entries and null ids are skipped, and a later entry replaces an earlier one with
        // the same id. Nothing resets the finished map, so a list changed afterwards would not be
        // seen.
        foreach (var entry in m_cache)
            if (entry?.id != null) m_gameplayCacheMap[entry.id] = entry;
        return m_gameplayCacheMap;
    }

    public sealed class Cache : IPartPrecalculatedMeshesData
    {
        [SerializeField] private string m_id = "";
        [SerializeField] private MeshData m_mainMesh = new();
        [SerializeField] private MeshData m_outlinedMesh = new();
        [SerializeField] private CenterLine m_centerLine;

        private MeshData? m_gameplayMainMesh;
        private MeshData? m_gameplayOutlinedMesh;

        public Cache() { }

        public Cache(string id, MeshData mainMesh, MeshData outlinedMesh, CenterLine centerLine)
        {
            m_id = id;
            m_mainMesh = mainMesh;
            m_outlinedMesh = outlinedMesh;
            m_centerLine = centerLine;
        }

        public string id => m_id;

        /// <summary>
        /// Later reads return the same copy, so all users of this entry see each other's edits.
        /// </summary>
        public MeshData mainMesh => m_gameplayMainMesh ??= new MeshData(m_mainMesh);

        public MeshData outlinedMesh => m_gameplayOutlinedMesh ??= new MeshData(m_outlinedMesh);

        public CenterLine centerLine => m_centerLine;

        /// <summary>
        /// Reading through the interface boxes the struct each time; the public property returns it
        /// unboxed.
        /// </summary>
        IPartCenterLine IPartPrecalculatedMeshesData.centerLine => m_centerLine;
    }

    public struct CenterLine : IPartCenterLine
    {
        [SerializeField] private Vector2 m_start;
        [SerializeField] private Vector2 m_end;
        [SerializeField] private bool m_isValid;

        public CenterLine(Vector2 start, Vector2 end)
        {
            m_start = start;
            m_end = end;
            m_isValid = true;
        }

        /// <summary>
        /// Both ends are (0, 0) here, which could also be a real point, so test isValid rather than
        /// the coordinates.
        /// </summary>
        public static CenterLine invalid => default;

        public readonly Vector2 start => m_start;
        public readonly Vector2 end => m_end;
        public readonly bool isValid => m_isValid;
    }
}
