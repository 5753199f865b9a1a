using Analytics;
using DynamicBlocks;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Game.Battle.Modes;
using Gameplay.Blueprints;
using VEventManager;

namespace Game.IslandsMap;

/// <summary>What finishing an island unlocks: unit kinds, a grade of castle parts, and a caption.</summary>
public sealed record IslandUnlocks(IReadOnlyList<UnitType> units, IslandUnlocks.PartsProgress? partsProgress, string? subscriptionText)
{
    public readonly record struct PartsProgress(Tier tier, string? materialId);
}

/// <summary>The reward for finishing an island and its caption.</summary>
public readonly record struct IslandRewardsInfo(string? rewardId, string subscriptionText);

/// <summary>
/// One island of the campaign: its opponents on their graph, the wins against them, the rewards
/// along the way and the final reward with its unlocks.
/// </summary>
public class Island
{
    /// <summary>The final reward of an island: what it unlocks and what it grants.</summary>
    public readonly record struct FinalReward(IslandUnlocks unlocks, IslandRewardsInfo rewards);

    private readonly LazyManagers m_managers;
    private readonly IslandsStorage? m_storage;
    private readonly int m_index;
    private readonly string m_id;
    private readonly string m_name;
    private readonly string m_styleId;
    private readonly int m_decorSeed;
    private readonly string m_presetId;
    private readonly string? m_arenaId;
    private readonly LiveTopology m_topology;
    private readonly IslandOpponent?[] m_opponentsBySparsedIndex;
    private readonly List<IslandOpponent> m_opponentsByIndex;
    private readonly Dictionary<string, IslandOpponent> m_opponentsById = new(StringComparer.Ordinal);
    private int m_winsCount;
    private bool m_isConquered;
    private readonly Islands.Rewards m_rewards;
    private readonly FinalReward m_finalReward;

    /// <summary>
    /// Builds the island from its record; <paramref name="opponents"/> holds the record of each entry
    /// of its opponent list (none where the id names no record). An island without a topology gets a
    /// graph of its home alone, so it stays whole but offers no fight.
    /// </summary>
    public Island(LazyManagers managers, BattleServices services, Islands record, IReadOnlyList<Opponents?> opponents,
        SerializedTopology? topology, IEnumerable<IslandsReward>? rewardRows, IslandsStorage? storage = null)
    {
        m_managers = managers;
        m_storage = storage;
        m_id = record.id ?? "";
        m_index = record.index;

        m_isConquered = managers.profile.islandsProgress.IsIslandConquered(m_id);
        m_rewards = new Islands.Rewards(managers, this, rewardRows);

        m_name = record.nameId ?? "";
        m_styleId = record.styleId ?? "";
        m_presetId = record.presetId ?? "";
        m_arenaId = string.IsNullOrEmpty(record.arenaId) ? null : record.arenaId;
        m_decorSeed = record.decorSeed;

        m_opponentsBySparsedIndex = new IslandOpponent?[opponents.Count];
        for (int i = 0; i < opponents.Count; i++)
        {
            if (opponents[i] is not { } config || IslandOpponent.Create(managers, services, this, config, i) is not { } opponent) continue;
            m_opponentsBySparsedIndex[i] = opponent;
            m_opponentsById[opponent.id] = opponent;
        }
        m_opponentsByIndex = m_opponentsBySparsedIndex.Where(o => o != null).Select(o => o!).ToList();
        m_winsCount = CountWins();

        if (topology == null) Log.Error($"Island '{m_id}' has no topology '{record.topologyId}'; it offers no fight.");
        m_topology = new LiveTopology(topology ?? new SerializedTopology { nodes = [new SerializedTopology.Node()] });
        foreach (var node in m_topology.allNodes.ToList())
        {
            if (node.isPlayerRoot) continue;
            m_topology.SetOpponent(node.id, GetOpponentBySparsedIndex(node.id - 1));
        }
        m_topology.RebuildAvailability();

        m_finalReward = new FinalReward(
            new IslandUnlocks(ParseUnits(record.unlockingUnits), PartsOf(managers, record), Blank(record.unlockSubscription)),
            new IslandRewardsInfo(Blank(record.finalRewardId), record.rewardSubscription ?? ""));
    }

    /// <summary>The island of a configuration record, its opponents, topology and reward rows looked up in <paramref name="config"/>.</summary>
    public static Island FromConfig(LazyManagers managers, BattleServices services, ConfigData config, Islands record,
        IslandTopologiesCache topologies, IslandsStorage? storage = null)
    {
        var opponents = (record.opponentIds ?? []).Select(id => string.IsNullOrEmpty(id) ? null : config.GetOpponents(id)).ToList();
        return new Island(managers, services, record, opponents, topologies.GetTopology(record.topologyId), config.islandsReward, storage);
    }

    private static string? Blank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static List<UnitType> ParseUnits(IEnumerable<string>? names)
    {
        var units = new List<UnitType>();
        foreach (var name in names ?? [])
        {
            var unit = UnitTypeExtensions.ParseTypeString(name);
            if (unit != UnitType.None) units.Add(unit);
        }
        return units;
    }

    private static IslandUnlocks.PartsProgress? PartsOf(LazyManagers managers, Islands record)
    {
        if (record.unlockedPartHumanReadableTier <= 0 || record.unlockedPartHumanReadableStars <= 0) return null;
        var tier = new Tier(record.unlockedPartHumanReadableTier - 1, record.unlockedPartHumanReadableStars - 1);
        return new IslandUnlocks.PartsProgress(tier, managers.partMaterials.GetMaterialByTier(tier)?.id);
    }

    /// <summary>Distinct opponents beaten: an id listed twice counts once, whichever of its slots was won.</summary>
    private int CountWins() => m_opponentsById.Keys.Count(id => m_opponentsByIndex.Any(o => o.isConquered && o.id == id));

    public int index => m_index;
    public int humanReadableIndex => m_index + 1;
    public string id => m_id;
    public string nameId => m_name;
    public string styleId => m_styleId;
    public string presetId => m_presetId;
    /// <summary>The look the island is dressed in; none for a style id the visual manager lacks.</summary>
    public Map.IslandStyle? style => m_managers.islands.visual.GetStyle(m_styleId);
    /// <summary>The outline the island is drawn from; none for a preset id the visual manager lacks.</summary>
    public Map.IslandPresetData? visualPreset => m_managers.islands.visual.GetPreset(m_presetId);
    public int decorSeed => m_decorSeed;
    public string? arenaId => m_arenaId;
    public Islands.Rewards rewards => m_rewards;
    public LiveTopology topology => m_topology;
    public FinalReward finalReward => m_finalReward;
    public IReadOnlyList<IslandOpponent> opponents => m_opponentsByIndex;
    public int opponentsCount => m_opponentsByIndex.Count;
    public int winsCount => m_winsCount;
    public bool isConquered => m_isConquered;

    /// <summary>Counted over distinct opponents, so an opponent listed twice is beaten once.</summary>
    public bool isAllOpponentsConquered => m_winsCount >= m_opponentsById.Count;

    public bool isCurrent => m_storage?.current == this;
    public Island? previousIsland => m_storage?.GetByIndex(m_index - 1);
    public Island? nextIsland => m_storage?.GetByIndex(m_index + 1);
    public bool isFirst => previousIsland == null;
    public bool isLast => nextIsland == null;

    public IslandOpponent? GetOpponentBySparsedIndex(int index) =>
        index >= 0 && index < m_opponentsBySparsedIndex.Length ? m_opponentsBySparsedIndex[index] : null;

    public IslandOpponent? GetOpponentByIndex(int index) =>
        index >= 0 && index < m_opponentsByIndex.Count ? m_opponentsByIndex[index] : null;

    public IslandOpponent? GetOpponentById(string? id) => string.IsNullOrEmpty(id) ? null : m_opponentsById.GetValueOrDefault(id);

    /// <summary>Counts the wins again after one of this island's opponents was conquered; the island itself is conquered later, by its final reward.</summary>
    public virtual void TryAddWin(IslandOpponent opponent)
    {
        // Belonging is by the opponent's own slot: with an id listed twice, the map by id holds only the later slot.
        if (opponent.island != this || GetOpponentBySparsedIndex(opponent.sparsedIndex) != opponent) return;
        m_winsCount = CountWins();
        m_topology.SetOpponent(opponent.sparsedIndex + 1, opponent);
        m_topology.RebuildAvailability();
    }

    /// <summary>Marks the island conquered once every opponent is beaten; the last island's conquest finishes the map.</summary>
    public void Conquer()
    {
        if (!isAllOpponentsConquered || m_isConquered) return;
        m_isConquered = true;
        m_managers.profile.islandsProgress.ConquerIsland(m_id);
        m_storage?.InvalidateCurrentIsland();
        if (nextIsland == null) EventManager.Instance.Raise(new GameMapFinished());
    }

    public override string ToString() => $"Island '{m_id}' ({m_winsCount}/{m_opponentsById.Count} wins{(m_isConquered ? ", conquered" : "")})";
}

/// <summary>The campaign's islands in configuration order, and the current one: the first not yet conquered.</summary>
public sealed class IslandsStorage
{
    private readonly Island[] m_islandsByIndex;
    private readonly Dictionary<string, Island> m_islandsById = new(StringComparer.Ordinal);
    private Island? m_currentIsland;

    public IslandsStorage(LazyManagers managers, BattleServices services, ConfigData config, IslandTopologiesCache topologies)
        : this(storage => (config.islands ?? []).Where(r => r != null).Select(r => Island.FromConfig(managers, services, config, r, topologies, storage)))
    {
    }

    /// <summary>A storage of the islands <paramref name="build"/> makes, each handed this storage.</summary>
    public IslandsStorage(Func<IslandsStorage, IEnumerable<Island>> build)
    {
        m_islandsByIndex = build(this).ToArray();
        foreach (var island in m_islandsByIndex) m_islandsById[island.id] = island;
        InvalidateCurrentIsland();
    }

    public IReadOnlyList<Island> list => m_islandsByIndex;
    public Island? current => m_currentIsland;

    /// <summary>The current island, or the last one once all are conquered.</summary>
    public Island? currentOrLast => m_currentIsland ?? (m_islandsByIndex.Length > 0 ? m_islandsByIndex[^1] : null);

    public Island? GetByIndex(int index) => index >= 0 && index < m_islandsByIndex.Length ? m_islandsByIndex[index] : null;

    public Island? GetById(string? id)
    {
        if (!string.IsNullOrEmpty(id) && m_islandsById.TryGetValue(id, out var island)) return island;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't find island with id '{0}'", id));
        return null;
    }

    public void InvalidateCurrentIsland() => m_currentIsland = m_islandsByIndex.FirstOrDefault(i => !i.isConquered);
}

/// <summary>Owns the campaign model, built from the configuration and the profile once both are loaded.</summary>
public sealed class IslandsManager : DependentManager
{
    private IslandTopologiesCache? m_topologiesCache;
    private IslandsStorage? m_islands;

    /// <summary>The islands' styles, presets and the caches of what the map drew last.</summary>
    public Map.VisualIslandsManager visual => m_managers.visualIslands;

    public IslandsStorage islands => m_islands ?? throw new InvalidOperationException("The islands manager is not initialised.");
    public IslandTopologiesCache topologies => m_topologiesCache ?? throw new InvalidOperationException("The islands manager is not initialised.");
    public bool isFinished => islands.current == null;

    protected override void OnInitialize()
    {
        Build();
        // A new game clears the islands progress of the profile: the model follows it.
        m_eventsToken.Add<Game.App.Profile.ProfileResetted>(_ => Build());
    }

    private void Build()
    {
        var config = m_managers.configs.config;
        m_topologiesCache = new IslandTopologiesCache(config);
        m_islands = new IslandsStorage(m_managers, m_managers.gameModes.services, config, m_topologiesCache);
    }

    protected override void OnClearManager()
    {
        m_topologiesCache = null;
        m_islands = null;
    }

    /// <summary>Builds the model again from the configuration and the profile.</summary>
    public void Rebuild() => Build();
}
