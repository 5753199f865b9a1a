using DynamicBlocks.Forms;
using Engine.Platform;
using Engine.Serialization;
using Gameplay.Blueprints;
using VModules.GameConfiguration;

namespace Game.App.Config;

/// <summary>
/// A designer-made list of templates found by their id. The lookup is built on first use; a later
/// element wins over an earlier one with the same id, and elements without an id are reported and
/// cannot be found.
/// </summary>
public abstract class IdentifiableObjectsStorage<T> where T : class, IIdentifiable
{
    [SerializeField] private List<T?> m_objects = new();

    private Dictionary<string, T>? m_cache;

    public IReadOnlyList<T?> objects => m_objects;

    public T? Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return Cache().GetValueOrDefault(id);
    }

    public bool Contains(string? id) => !string.IsNullOrEmpty(id) && Cache().ContainsKey(id);

    /// <summary>Replaces the list by the given elements, without nulls and each once.</summary>
    public void SetObjects(IEnumerable<T?> objects)
    {
        m_objects = objects.OfType<T>().Distinct().Cast<T?>().ToList();
        m_cache = null;
    }

    /// <summary>Orders the list by id; a blank id sorts as empty text.</summary>
    public void SortObjects()
    {
        m_objects = m_objects.OrderBy(o => string.IsNullOrWhiteSpace(o?.id) ? "" : o!.id, StringComparer.CurrentCulture).ToList();
        m_cache = null;
    }

    /// <summary>The asset changed while being edited: the lookup is built again on next use.</summary>
    public void OnValidate() => m_cache = null;

    private Dictionary<string, T> Cache()
    {
        if (m_cache != null) return m_cache;
        m_cache = new Dictionary<string, T>(StringComparer.Ordinal);
        for (int i = 0; i < m_objects.Count; i++)
        {
            var element = m_objects[i];
            if (element == null) continue;
            if (string.IsNullOrWhiteSpace(element.id))
            {
                Log.Warning($"Invalid in in storage element by index {i}", this);
                continue;
            }
            m_cache[element.id] = element;
        }
        return m_cache;
    }
}

public sealed class GridsStorage : IdentifiableObjectsStorage<BlueprintGrid>
{
}

/// <summary>How many automatic roofs or merlons a castle gets and where they prefer to stand.</summary>
public sealed class AutoBlocksSettings
{
    public int minCount;
    public int maxCount;
    public float countPercent;
    public float initialWeight;
    public float altitudeWeight;
    public float inverseAltitudeWeight;
    public float neighboringRoofWeightRatio;
    public float neighboringMerlonWeightRatio;
}

public sealed class BlocksStorage : IdentifiableObjectsStorage<StaticBlueprintBlock>
{
    [SerializeField] private List<string> m_availableMerlons = new();
    [SerializeField] private List<string> m_availableRoofs = new();
    [SerializeField] private AutoBlocksSettings m_roofs = new();
    [SerializeField] private AutoBlocksSettings m_merlons = new();

    public IReadOnlyList<string> availableMerlons => m_availableMerlons;
    public IReadOnlyList<string> availableRoofs => m_availableRoofs;
    public AutoBlocksSettings roofs => m_roofs;
    public AutoBlocksSettings merlons => m_merlons;
}

public sealed class FormsStorage : IdentifiableObjectsStorage<Form>
{
}

public sealed class ArenasStorage : IdentifiableObjectsStorage<BlueprintArena>
{
    [SerializeField] private BlueprintArena? m_defaultArena = null;

    public BlueprintArena? defaultArena => m_defaultArena;
}

/// <summary>One basement part per castle width: entry i serves a castle i + 1 cells wide.</summary>
public sealed class BasementsStorage
{
    [SerializeField] private BlueprintPart?[] m_basements = [];
    [SerializeField] private float m_basementHeight = 0f;

    public float basementHeight => m_basementHeight;

    public BlueprintPart? GetBasement(int width)
    {
        int index = width - 1;
        return index >= 0 && index < m_basements.Length ? m_basements[index] : null;
    }
}
