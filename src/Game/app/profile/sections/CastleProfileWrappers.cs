using DynamicBlocks.Serialization;
using Engine.Platform;
using Gameplay.Blueprints.Castles;
using static Game.App.Profile.ProfileData.UnlockedCastleElements;

namespace Game.App.Profile;

/// <summary>The player's one editable castle and its kings capacity.</summary>
public sealed class CastleProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>The stored castle; its block list is the stored list itself.</summary>
    public SerializableCastleData singleEditableCastle
    {
        get => data.singleEditableCastle;
        set
        {
            data.singleEditableCastle = value;
            // The player's blocks live in the inventory; the profile's castle names them by uuid only.
            data.singleEditableCastle.RemoveBuiltinSerializedBlocks();
            Save();
        }
    }

    public bool hasSingleEditableCastle => data.singleEditableCastle.blocks is { Count: > 0 };

    /// <summary>Where a stored castle the game refuses is kept (a number is added when the key is taken).</summary>
    public const string RefusedCastleKey = "RefusedCastle";

    /// <summary>
    /// Keeps the stored castle, as it is, under a side key of the store, then empties it: the blocks it
    /// named stay in the inventory, so the player builds again from them. Returns the side key.
    /// </summary>
    public string SetAsideSingleEditableCastle()
    {
        var store = KeyValueStore.Default;
        string text = Engine.Serialization.Json.Serialize(data.singleEditableCastle);
        string key = RefusedCastleKey;
        for (int n = 2; store.HasKey(key) && store.GetString(key) != text; n++) key = RefusedCastleKey + "_" + n;
        store.SetString(key, text);
        store.Save();
        singleEditableCastle = new SerializableCastleData(null, null, 0);
        return key;
    }

    public int kingsCapacity
    {
        get => data.castleStats.kingsCapacity;
        set
        {
            data.castleStats.kingsCapacity = value;
            Save();
        }
    }

    public override void InvalidateCache()
    {
        data.singleEditableCastle.RemoveBuiltinSerializedBlocks();
        data.singleEditableCastle.RemoveOldBlocks();
    }

    public override void ClearProgress()
    {
        singleEditableCastle = new SerializableCastleData(null, null, 0);
        kingsCapacity = 0;
        Save();
    }
}

/// <summary>The stored blocks of the player's inventory, unique by uuid.</summary>
public sealed class PlayerDynamicBlocksProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    private List<SerializedBlock> list => data.playerDynamicBlocks.blocks ??= new();

    public IReadOnlyList<SerializedBlock> blocks => list;

    public bool hasUnshownBlocks
    {
        get => data.playerDynamicBlocks.hasUnshownBlocks;
        set
        {
            data.playerDynamicBlocks.hasUnshownBlocks = value;
            Save();
        }
    }

    public int GetBlockIndex(string? uuid)
    {
        var stored = data.playerDynamicBlocks.blocks;
        if (stored == null) return -1;
        for (int i = 0; i < stored.Count; i++)
            if (string.Equals(stored[i]?.uuid, uuid, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool AddBlock(SerializedBlock block)
    {
        if (GetBlockIndex(block.uuid) >= 0)
        {
            Log.Warning(string.Format("block '{0}' already added to the profile", block.uuid));
            return false;
        }
        data.playerDynamicBlocks.hasUnshownBlocks = true;
        list.Add(block);
        Save();
        return true;
    }

    public bool RemoveBlock(string? uuid)
    {
        int index = GetBlockIndex(uuid);
        if (index < 0) return NotFound(uuid);
        list.RemoveAt(index);
        Save();
        return true;
    }

    /// <summary>Takes out that very record, whatever its uuid; false when the list does not hold it.</summary>
    public bool RemoveStoredBlock(SerializedBlock block)
    {
        int index = list.FindIndex(b => ReferenceEquals(b, block));
        if (index < 0) return false;
        list.RemoveAt(index);
        Save();
        return true;
    }

    public bool UpdateBlock(SerializedBlock block)
    {
        int index = GetBlockIndex(block.uuid);
        if (index < 0) return NotFound(block.uuid);
        list[index] = block;
        Save();
        return true;
    }

    private static bool NotFound(string? uuid)
    {
        Log.Warning(string.Format("not found block '{0}' in the profile", uuid));
        return false;
    }

    public override void InvalidateCache()
    {
        if (data.playerDynamicBlocks.blocks != null) return;
        data.playerDynamicBlocks.blocks = new();
        data.playerDynamicBlocks.hasUnshownBlocks = false;
    }

    public override void ClearProgress()
    {
        data.playerDynamicBlocks.blocks?.Clear();
        data.playerDynamicBlocks.hasUnshownBlocks = false;
        Save();
    }
}

/// <summary>Unlocked block and grid ids, newest first, each marked while the player has not seen it.</summary>
public sealed class UnlockedCastleElementsProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    private readonly Dictionary<string, UnlockedElement> m_unlockedBlocksCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UnlockedElement> m_unlockedGridsCache = new(StringComparer.Ordinal);

    public IReadOnlyList<UnlockedElement> blockIds => data.unlockedCastleElements.blockIds ??= new();
    public IReadOnlyList<UnlockedElement> gridIds => data.unlockedCastleElements.gridIds ??= new();

    public bool hasNewBlocks => AnyNew(data.unlockedCastleElements.blockIds);
    public bool hasNewGrids => AnyNew(data.unlockedCastleElements.gridIds);
    public bool hasNew => AnyNew(data.unlockedCastleElements.blockIds);

    private static bool AnyNew(List<UnlockedElement>? list) => list != null && list.Exists(e => e.isNew);

    public bool HasBlockId(string id) => m_unlockedBlocksCache.ContainsKey(id);
    public bool HasGridId(string id) => m_unlockedGridsCache.ContainsKey(id);

    public UnlockedElement GetBlock(string id) => m_unlockedBlocksCache.GetValueOrDefault(id);
    public UnlockedElement GetGrid(string id) => m_unlockedGridsCache.GetValueOrDefault(id);

    public void UnlockBlockId(string? id, bool isNew) =>
        UnlockElementId(id, isNew, m_unlockedBlocksCache, ref data.unlockedCastleElements.blockIds);

    public void UnlockBlockIds(IEnumerable<string?> ids, bool isNew)
    {
        foreach (var id in ids) UnlockBlockId(id, isNew);
    }

    public void UnlockGridId(string? id, bool isNew)
    {
        if (UnlockElementId(id, isNew, m_unlockedGridsCache, ref data.unlockedCastleElements.gridIds))
            m_manager.gameplayAnalytics.AddGridToInventory(id!);
    }

    public void UnlockGridIds(IEnumerable<string?> ids, bool isNew)
    {
        foreach (var id in ids) UnlockGridId(id, isNew);
    }

    /// <summary>A second unlock of an id changes nothing and keeps the first element's mark.</summary>
    private bool UnlockElementId(string? id, bool isNew, Dictionary<string, UnlockedElement> cache, ref List<UnlockedElement>? list)
    {
        if (string.IsNullOrEmpty(id) || cache.ContainsKey(id)) return false;
        var element = new UnlockedElement(id, isNew);
        cache.Add(id, element);
        (list ??= new()).Insert(0, element);
        Save();
        return true;
    }

    public void MarkAllBlocksAsShown() => MarkAllAsShown(m_unlockedBlocksCache, data.unlockedCastleElements.blockIds);
    public void MarkAllGridsAsShown() => MarkAllAsShown(m_unlockedGridsCache, data.unlockedCastleElements.gridIds);

    private void MarkAllAsShown(Dictionary<string, UnlockedElement> cache, List<UnlockedElement>? list)
    {
        if (list != null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var element = list[i];
                element.isNew = false;
                list[i] = element;
                if (element.id != null) cache[element.id] = element;
            }
        }
        Save();
    }

    public override void InvalidateCache()
    {
        var section = data.unlockedCastleElements;
        section.blockIds ??= new();
        section.gridIds ??= new();
        Fill(m_unlockedBlocksCache, section.blockIds);
        Fill(m_unlockedGridsCache, section.gridIds);
    }

    /// <summary>An id stored twice (never written so, but possible in old data) keeps its first, newest element.</summary>
    private static void Fill(Dictionary<string, UnlockedElement> cache, List<UnlockedElement> list)
    {
        cache.Clear();
        foreach (var element in list)
            if (element.id != null) cache.TryAdd(element.id, element);
    }

    public override void ClearProgress()
    {
        data.unlockedCastleElements.blockIds?.Clear();
        data.unlockedCastleElements.gridIds?.Clear();
        m_unlockedBlocksCache.Clear();
        m_unlockedGridsCache.Clear();
        Save();
    }
}
