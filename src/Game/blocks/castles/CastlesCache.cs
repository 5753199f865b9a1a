using DynamicBlocks.Blocks;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Managers;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace DynamicBlocks.Castles;

/// <summary>
/// The configuration's pre-saved castles, unpacked on first use and kept by id: the stored form
/// and the castle prepared for play, which every caller shares. While a castle is cached its
/// embedded blocks are in the block cache.
/// </summary>
public sealed class CastlesCache
{
    private readonly Dictionary<string, (SerializableCastleData serialized, BlueprintDataCastle castle)> m_cache = new(StringComparer.Ordinal);
    private readonly LazyManagers m_managers = new();

    public int cachedCount => m_cache.Count;

    /// <summary>Whether the configuration has a castle of that id; nothing is unpacked.</summary>
    public bool HasCastle(string? id) => !string.IsNullOrWhiteSpace(id) && m_managers.configs.config.GetPresavedCastles(id) != null;

    public BlueprintDataCastle? GetCastle(string? id) =>
        id != null && m_cache.TryGetValue(id, out var cached) ? cached.castle : TryUnpackCastleById(id).castle;

    public SerializableCastleData? GetCastleSerialized(string? id) =>
        id != null && m_cache.TryGetValue(id, out var cached) ? cached.serialized : TryUnpackCastleById(id).serialized;

    /// <summary>Unpacks the configuration's castle of that id and caches it; nothing is cached when it cannot be unpacked.</summary>
    public (SerializableCastleData? serialized, BlueprintDataCastle? castle) TryUnpackCastleById(string? id)
    {
        if (string.IsNullOrEmpty(id) || m_managers.configs.config.GetPresavedCastles(id) is not { } record) return (null, null);
        var (serialized, castle) = TryUnpackCastleUnpackAndGeneratePair(m_managers, record.serializedData);
        if (serialized == null || castle == null) return (null, null);
        m_cache[id] = (serialized.Value, castle);
        return (serialized, castle);
    }

    /// <summary>Drops the castle and takes its blocks out of the block cache.</summary>
    public void RemoveFromCache(string? id)
    {
        if (id == null || !m_cache.TryGetValue(id, out var cached)) return;
        RemoveBlocksFromCache(cached.castle);
        m_cache.Remove(id);
    }

    public void RemoveBlocksFromCache(BlueprintDataCastle castle)
    {
        var blocksCache = m_managers.blocks.cache;
        foreach (var block in castle.blocks)
            if (!string.IsNullOrEmpty(block.blockId)) blocksCache.Remove(block.blockId);
    }

    /// <summary>Forgets every castle; the block cache is left as it is.</summary>
    public void Clear() => m_cache.Clear();

    public static BlueprintDataCastle? TryUnpackCastleUnpackAndGenerate(LazyManagers managers, string? text) =>
        TryUnpackCastleUnpackAndGeneratePair(managers, text).castle;

    /// <summary>The stored castle of a castle text and a castle built from it and prepared for play.</summary>
    /// <remarks>The castle's blocks go into the given block cache, the inventory's when none is given. A castle larger than its grid is refused (logged).</remarks>
    public static (SerializableCastleData? serialized, BlueprintDataCastle? castle) TryUnpackCastleUnpackAndGeneratePair(LazyManagers managers, string? text,
        BlocksCache? blocksCache = null)
    {
        if (TryUnpackCastleData(text) is not { } serialized) return (null, null);
        try
        {
            var castle = new BlueprintDataCastle(managers, serialized, blocksCache ?? managers.blocks.cache);
            castle.PrepareToPlay();
            return (serialized, castle);
        }
        catch (CastleTooLargeException ex)
        {
            Log.Error("A stored castle is left out: " + ex.Message);
            return (null, null);
        }
    }

    /// <summary>
    /// The stored castle in a castle text (base64 of raw deflate of ASCII JSON), or nothing for a
    /// blank text or one that cannot be decoded, inflated or parsed (logged).
    /// </summary>
    /// <remarks>The inflater stops past its size cap, so a small text from a download cannot expand without bound.</remarks>
    public static SerializableCastleData? TryUnpackCastleData(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        string json;
        try
        {
            json = Zipper.ZippedBase64ToAscii(text);
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException)
        {
            Log.Error($"A stored castle cannot be read and is left out: it is not packed castle text ({ex.Message})");
            return null;
        }
        if (!Json.TryDeserialize<SerializableCastleData>(json, out var castle, out var error))
        {
            Log.Error($"A stored castle cannot be read and is left out: {error}");
            return null;
        }
        return castle;
    }
}
