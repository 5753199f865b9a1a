using Engine.Assets;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using System.Text.Json.Serialization;
using DynamicBlocks;
using Game.App.Config;
using Game.App.Managers;

namespace Gameplay.Blueprints;

/// <summary>
/// Owns the part materials, binds each to its configuration record once the configuration is
/// loaded, finds them by id or by block tier, and carries the drawing settings part renderers share.
/// </summary>
public sealed class CastlePartMaterialsManager : DependentManager
{
    /// <summary>The asset the manager's template reads its materials and settings from.</summary>
    public const string SettingsAsset = "CastlePartMaterialsManager/Settings";

    /// <summary>The stored settings of the manager's template.</summary>
    public sealed class Settings
    {
        [SerializeField] internal CastlePartMaterial m_invalidMaterial = new("Invalid");
        [SerializeField] internal List<CastlePartMaterial> m_materials = new();
        [SerializeField, JsonConverter(typeof(RenderMaterialJsonConverter))] internal Material? m_editorMaterial;
        [SerializeField] internal Color m_gameplayOutlineColor = Color.White;
        [SerializeField] internal float m_gameplayOutlineWidth = 0.02f;
        [SerializeField, JsonConverter(typeof(RenderMaterialJsonConverter))] internal Material? m_gameplayOutlineMaterial;
        [SerializeField] internal float m_antialiasingWidth;
        [SerializeField] internal float m_simplificationTolerance;
        [SerializeField] internal float m_simplificationMaxDistance;
        [SerializeField] internal bool m_useMeshesCache;
    }

    private PartsTriangulationCache m_triangulationCache = new();
    private CastlePartMaterial m_invalidMaterial = new("Invalid");
    private List<CastlePartMaterial> m_materials = new();
    private Dictionary<string, CastlePartMaterial> m_materialsMap = new(StringComparer.Ordinal);
    private bool m_hasMaterialsMap;
    private Material? m_editorMaterial;
    private Color m_gameplayOutlineColor = Color.White;
    private float m_gameplayOutlineWidth = 0.02f;
    private Material? m_gameplayOutlineMaterial;
    private float m_antialiasingWidth;
    private float m_simplificationTolerance;
    private float m_simplificationMaxDistance;
    private bool m_useMeshesCache;

    public PartsTriangulationCache triangulationCache => m_triangulationCache;
    public CastlePartMaterial invalidMaterial => m_invalidMaterial;
    public IReadOnlyList<CastlePartMaterial> materials => m_materials;
    public Material? editorMaterial => m_editorMaterial;
    public Color gameplayOutlineColor => m_gameplayOutlineColor;
    public float gameplayOutlineWidth => m_gameplayOutlineWidth;
    public Material? gameplayOutlineMaterial => m_gameplayOutlineMaterial;
    public float antialiasingWidth => m_antialiasingWidth;
    public float simplificationTolerance => m_simplificationTolerance;
    public float simplificationMaxDistance => m_simplificationMaxDistance;
    public bool useMeshesCache => m_useMeshesCache;

    /// <summary>The manager's template: the shipped settings and the shared parts triangulation cache.</summary>
    public static GameObject BuildTemplate(Transform? parent)
    {
        var go = new GameObject(nameof(CastlePartMaterialsManager), parent);
        var manager = go.AddComponent<CastlePartMaterialsManager>();
        manager.Apply(Resources.Load<Settings>(SettingsAsset) ?? new Settings(),
            Resources.Load<PartsTriangulationCache>(ConfigManager.StoragesFolder + "PartsTriangulationCache") ?? new PartsTriangulationCache());
        return go;
    }

    /// <summary>Takes the given settings, as an edit of the manager's settings would: the id map is built again.</summary>
    public void Apply(Settings settings, PartsTriangulationCache triangulationCache)
    {
        m_triangulationCache = triangulationCache;
        m_invalidMaterial = settings.m_invalidMaterial;
        m_materials = settings.m_materials;
        m_editorMaterial = settings.m_editorMaterial;
        m_gameplayOutlineColor = settings.m_gameplayOutlineColor;
        m_gameplayOutlineWidth = settings.m_gameplayOutlineWidth;
        m_gameplayOutlineMaterial = settings.m_gameplayOutlineMaterial;
        m_antialiasingWidth = settings.m_antialiasingWidth;
        m_simplificationTolerance = settings.m_simplificationTolerance;
        m_simplificationMaxDistance = settings.m_simplificationMaxDistance;
        m_useMeshesCache = settings.m_useMeshesCache;
        OnValidate();
    }

    /// <summary>The settings were edited: the id map is built again on the next lookup.</summary>
    public void OnValidate()
    {
        m_materialsMap.Clear();
        m_hasMaterialsMap = false;
    }

    protected override void OnInitialize()
    {
        var config = m_managers.configs.config;
        foreach (var material in m_materials) material.Init(config.GetMaterials(material.id));
    }

    protected override void OnClearManager()
    {
        foreach (var material in m_materials) material.Init(null);
    }

    /// <summary>The material with that id; the invalid material for an empty or unknown id.</summary>
    /// <exception cref="InvalidOperationException">Two materials of the list share one id.</exception>
    public CastlePartMaterial GetMaterial(CastlePartMaterialId id)
    {
        if (id.isEmpty) return m_invalidMaterial;
        if (!m_hasMaterialsMap)
        {
            m_materialsMap.Clear();
            foreach (var material in m_materials)
                if (!m_materialsMap.TryAdd(material.id, material))
                    throw new InvalidOperationException($"Two part materials have the id '{material.id}'");
            m_hasMaterialsMap = true;
        }
        return m_materialsMap.GetValueOrDefault(id.innerId!, m_invalidMaterial);
    }

    public CastlePartMaterial? GetMaterialByTier(Tier tier) => GetMaterialByTier(m_materials, tier);

    /// <summary>
    /// The last material, in list order, whose record starts at or below the whole tier; the walk
    /// stops at the first one that starts above it, so the list is expected in ascending start tier.
    /// Materials without a record are skipped.
    /// </summary>
    public static CastlePartMaterial? GetMaterialByTier(IReadOnlyList<CastlePartMaterial> materials, Tier tier)
    {
        int wholeTier = tier.continuousTier / Tier.starsCount;
        CastlePartMaterial? result = null;
        foreach (var material in materials)
        {
            var record = material.configMaterial;
            if (record == null) continue;
            if (record.startTier > wholeTier) break;
            result = material;
        }
        return result;
    }
}
