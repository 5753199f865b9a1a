using Analytics;
using DynamicBlocks.Events;
using DynamicBlocks.Serialization;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Managers;
using Game.App.Profile;
using Gameplay.Blueprints;
using Rewards;
using static Game.App.Profile.ProfileData.Analytics.Gameplay;

namespace DynamicBlocks.Blocks;

/// <summary>
/// The player's blocks: a set of uuids mirrored by the profile's inventory list, with adding,
/// removing, selling and upgrading, the not-yet-seen flag and the per-unit-type statistics. It owns
/// the one block cache and the one block generator. Every change is announced on the global event manager.
/// </summary>
public class BlocksManager : DependentManager
{
    private BlocksCache m_cache = null!;
    private DynamicBlockGenerator m_blocksGenerator = null!;
    // A hash set keeps insertion order while nothing is removed; a removal frees a slot that the next addition takes.
    private HashSet<string> m_playerBlocks = new(StringComparer.Ordinal);

    public BlocksCache cache => m_cache;

    /// <summary>The one block generator, shared by rewards and opponents.</summary>
    public DynamicBlockGenerator blocksGenerator => m_blocksGenerator;

    /// <summary>The live blocks of the inventory, read from the set as the walk goes.</summary>
    public IEnumerable<DynamicBlock> playerBlocks
    {
        get
        {
            foreach (var uuid in m_playerBlocks)
                if (m_cache.GetDynamicByUuid(uuid) is { } block) yield return block;
        }
    }

    public int playerBlocksCount => m_playerBlocks.Count;

    public bool hasUnshownPlayersBlocks => inventory.hasUnshownBlocks;

    public bool ContainsPlayerBlock(string? uuid) => uuid != null && m_playerBlocks.Contains(uuid);

    private PlayerDynamicBlocksProfileWrapper inventory => m_managers.profile.dynamicBlocks;

    private GameplayAnalyticsProfileWrapper analytics => m_managers.profile.gameplayAnalytics;

    protected override void OnInitialize()
    {
        m_cache = new BlocksCache(m_managers);
        m_blocksGenerator = new DynamicBlockGenerator(m_managers);
        PreparePlayerBlocks();
    }

    protected override void OnClearManager()
    {
        m_cache.Clear();
        m_playerBlocks.Clear();
    }

    /// <summary>Where a block of the inventory that cannot be built is kept (with "_2", "_3", … when taken).</summary>
    public const string UnreadableBlockKey = "PlayerBlock_Unreadable";

    private void PreparePlayerBlocks()
    {
        m_playerBlocks = new HashSet<string>(StringComparer.Ordinal);
        foreach (var stored in inventory.blocks.ToList())
        {
            if (stored?.uuid == null) continue;
            if (!m_cache.TryGetDynamic(stored, out _, out var error))
            {
                // Out of the inventory, so nothing trips over it, but kept whole under a side key.
                string key = KeepAside(Json.Serialize(stored));
                inventory.RemoveStoredBlock(stored);
                Log.Error($"A block of the player's inventory cannot be read ({error}); it is kept under \"{key}\" and left out.");
                continue;
            }
            m_playerBlocks.Add(stored.uuid);
        }
    }

    private static string KeepAside(string text)
    {
        var store = Engine.Platform.KeyValueStore.Default;
        string key = UnreadableBlockKey;
        for (int n = 2; store.HasKey(key); n++)
        {
            if (store.GetString(key) == text) return key;
            key = UnreadableBlockKey + "_" + n;
        }
        store.Transaction(batch => batch.SetString(key, text));
        return key;
    }

    public void MarkAllPlayerBlocksAsShown()
    {
        inventory.hasUnshownBlocks = false;
        m_eventManager.Raise(new NewPlayerBlocksShown());
    }

    /// <summary>Adds the stored block itself to the inventory; nothing when its uuid is already there (logged by the profile).</summary>
    public DynamicBlock? AddExistingPlayerBlock(SerializedBlock block)
    {
        if (!inventory.AddBlock(block)) return null;
        var dynamicBlock = m_cache.GetDynamic(block);
        m_playerBlocks.Add(block.uuid!);
        m_eventManager.Raise(new PlayerBlockAdded(dynamicBlock));
        analytics.AddBlockToInventory(block);
        UpdateBlocksAnalytics();
        return dynamicBlock;
    }

    /// <summary>Adds a copy of the template under a new uuid.</summary>
    public DynamicBlock? AddPlayerBlockFromTemplate(SerializedBlock template) => AddExistingPlayerBlock(template.Clone());

    /// <summary>Takes the block out of the inventory and the cache; nothing when the player does not own it.</summary>
    public DynamicBlock? RemovePlayerBlock(string? uuid)
    {
        if (!ContainsPlayerBlock(uuid)) return null;
        var block = m_cache.GetDynamicByUuid(uuid);
        m_playerBlocks.Remove(uuid!);
        m_cache.Remove(uuid!);
        var stored = block?.serializedBlock ?? StoredBlock(uuid);
        inventory.RemoveBlock(uuid);
        if (stored != null) analytics.RemoveBlockFromInventory(stored);
        UpdateBlocksAnalytics();
        m_eventManager.Raise(new PlayerBlockRemoved(uuid!));
        return block;
    }

    private SerializedBlock? StoredBlock(string? uuid)
    {
        int index = inventory.GetBlockIndex(uuid);
        return index < 0 ? null : inventory.blocks[index];
    }

    /// <summary>Empties the inventory; the live blocks stay in the cache.</summary>
    public void RemovePlayersBlocks()
    {
        m_playerBlocks.Clear();
        inventory.ClearProgress();
    }

    /// <summary>Removes the block, then pays its sell price; false when the player does not own it.</summary>
    public bool SellPlayerBlock(string? uuid)
    {
        var block = RemovePlayerBlock(uuid);
        if (block == null) return false;
        var price = block.parameters.sellPrice;
        UpdateBlocksAnalytics();
        ManagersLocator.Get<RewardsManager>().Claim(price, new GainMetadata(RewardReason.BlockSell, null, null, null, 0, BoxOpenMethod.Unknown));
        analytics.totalBlocksSold += 1;
        return true;
    }

    /// <summary>
    /// Pays the block's upgrade price and raises it one level; true when the block was upgraded.
    /// </summary>
    /// <remarks>
    /// The payment may wait for the player (the not-enough-currency flow), and the inventory can
    /// change meanwhile. A payment that ends up buying nothing is given back: the block left the
    /// inventory during the wait (logged), or another upgrade took it to its top level first.
    /// </remarks>
    public async Task<bool> UpgradePlayerBlock(string? uuid)
    {
        if (!ContainsPlayerBlock(uuid)) return false;
        var block = m_cache.GetDynamicByUuid(uuid);
        if (block == null) return false;
        var price = block.parameters.upgradePrice;
        if (!block.canUpgrade) return false;

        bool spent = await m_managers.currencies.TrySpend(price, new SpentMetadata(CurrencySpentReason.BlockUpgrade, null, null));
        if (!spent) return false;

        if (!ContainsPlayerBlock(uuid) || !ReferenceEquals(m_cache.GetDynamicByUuid(uuid), block))
        {
            Log.Warning(string.Format("block '{0}' left the inventory while its upgrade was being paid; the payment is returned", uuid));
            Refund(price);
            return false;
        }
        if (!block.Upgrade(m_managers))
        {
            Refund(price);
            return false;
        }

        inventory.UpdateBlock(block.serializedBlock);
        analytics.totalBlocksUpgraded += 1;
        UpdateBlocksAnalytics();
        m_eventManager.Raise(new PlayerBlockChanged(block));
        m_eventManager.Raise(new CastleBlockUpgraded(price, new BlockInfo(block)));
        return true;
    }

    private static void Refund(Price price) =>
        ManagersLocator.Get<RewardsManager>().Claim(price, new GainMetadata(RewardReason.Unknown, null, null, null, 0, BoxOpenMethod.Unknown));

    /// <summary>True the first time a block of the unit type is received over the life of the profile.</summary>
    public bool TryMarkBlockAsFirstReceived(UnitType unitType)
    {
        var stats = analytics.castleStats;
        EnsureUnitsStats(ref stats);
        int index = (int)unitType;
        if (index < 0 || index >= stats.currentUnitsStats!.Length) return false;
        if (stats.currentUnitsStats[index].alreadyReceived) return false;
        stats.currentUnitsStats[index].alreadyReceived = true;
        analytics.castleStats = stats;
        return true;
    }

    /// <summary>Recounts the units of the player's saved castle by type.</summary>
    public void UpdateCastleAnalytics()
    {
        var stats = analytics.castleStats;
        var counts = new UnitStatsInCastle[UnitTypeExtensions.unitCount];
        var records = m_managers.profile.castle.singleEditableCastle.blocks;
        if (records != null)
        {
            foreach (var record in records)
            {
                if (m_cache.GetSerializedByUuid(record.blockId) is not { } stored) continue;
                int type = (int)(stored.unit?.unitType ?? UnitType.None);
                if (type >= 0 && type < counts.Length) counts[type].count++;
            }
        }
        stats.currentUnitsStatsInCastle = counts;
        analytics.castleStats = stats;
    }

    /// <summary>Recounts, per unit type, the inventory's blocks, their lowest and highest levels and the list of levels.</summary>
    public void UpdateBlocksAnalytics()
    {
        var stats = analytics.castleStats;
        EnsureUnitsStats(ref stats);
        int unitCount = stats.currentUnitsStats!.Length;
        var counts = new int[unitCount];
        var mins = Enumerable.Repeat(-1, unitCount).ToArray();
        var maxs = Enumerable.Repeat(-1, unitCount).ToArray();
        var levels = new System.Text.StringBuilder?[unitCount];
        foreach (var block in playerBlocks)
        {
            int type = (int)block.unitType;
            if (type < 0 || type >= unitCount) continue;
            int level = block.parameters.level;
            counts[type]++;
            if (mins[type] < 0 || level < mins[type]) mins[type] = level;
            if (maxs[type] < 0 || maxs[type] < level) maxs[type] = level;
            var text = levels[type] ??= new System.Text.StringBuilder();
            if (text.Length > 0) text.Append(", ");
            text.Append(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        for (int i = 0; i < unitCount; i++)
        {
            ref var entry = ref stats.currentUnitsStats[i];
            entry.levels = levels[i]?.ToString() ?? "";
            entry.minLevel = mins[i];
            entry.maxLevel = maxs[i];
            entry.count = counts[i];
        }
        analytics.castleStats = stats;
    }

    /// <summary>One entry per unit type: a new array when absent, resized (entries kept) when its length differs.</summary>
    private static void EnsureUnitsStats(ref CastleStats stats)
    {
        int unitCount = UnitTypeExtensions.unitCount;
        if (stats.currentUnitsStats == null) stats.currentUnitsStats = new UnitStats[unitCount];
        else if (stats.currentUnitsStats.Length != unitCount)
        {
            var array = stats.currentUnitsStats;
            Array.Resize(ref array, unitCount);
            stats.currentUnitsStats = array;
        }
    }
}
