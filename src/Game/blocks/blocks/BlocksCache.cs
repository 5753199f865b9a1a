using DynamicBlocks.Serialization;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Managers;

namespace DynamicBlocks.Blocks;

/// <summary>
/// Every block the game knows, once per uuid: its stored record and the one live block built from
/// it, so everything that names a block by uuid gets the same object. It also imports the
/// configuration's pre-saved blocks and maps their ids to their uuids.
/// </summary>
public sealed class BlocksCache
{
    public readonly record struct Cache(SerializedBlock serializedBlock, DynamicBlock dynamicBlock);

    private readonly Dictionary<string, Cache> m_cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_presavedToUuid = new(StringComparer.Ordinal);
    private readonly LazyManagers m_managers;

    public BlocksCache(LazyManagers managers)
    {
        m_managers = managers;
        ReimportPresavedBlocks();
    }

    public int cachedCount => m_cache.Count;

    /// <summary>The live block of the record's uuid, built from this record when the uuid is new; the first record seen is kept.</summary>
    public DynamicBlock GetDynamic(SerializedBlock serializedBlock)
    {
        string uuid = serializedBlock.uuid ?? throw new ArgumentException("A stored block without a uuid cannot be cached", nameof(serializedBlock));
        if (m_cache.TryGetValue(uuid, out var cached)) return cached.dynamicBlock;
        var block = DynamicBlock.Deserialize(serializedBlock, m_managers);
        m_cache[uuid] = new Cache(serializedBlock, block);
        return block;
    }

    /// <summary>
    /// The live block of the record, as <see cref="GetDynamic"/> gives it; nothing, with the reason,
    /// when the record cannot be built. Nothing is cached then.
    /// </summary>
    public bool TryGetDynamic(SerializedBlock serializedBlock, out DynamicBlock? block, out string error)
    {
        try
        {
            block = GetDynamic(serializedBlock);
            error = "";
            return true;
        }
        // Whatever a damaged record makes the build throw, the block is only dropped, never the whole read.
        catch (Exception ex)
        {
            block = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>A stored block's JSON text read into its record; nothing, with the reason, when it does not read as one.</summary>
    public static bool TryReadStoredBlock(string? text, out SerializedBlock? block, out string error)
    {
        if (!Json.TryDeserialize(text ?? "", out block, out var problem))
        {
            error = "not a stored block: " + problem;
            return false;
        }
        error = "";
        return true;
    }

    public void Add(SerializedBlock serializedBlock) => GetDynamic(serializedBlock);

    /// <summary>Forgets the uuid; the pre-saved id map keeps pointing at it.</summary>
    public void Remove(string uuid) => m_cache.Remove(uuid);

    public SerializedBlock? GetSerializedByUuid(string? uuid) =>
        uuid != null && m_cache.TryGetValue(uuid, out var cached) ? cached.serializedBlock : null;

    public DynamicBlock? GetDynamicByUuid(string? uuid) =>
        uuid != null && m_cache.TryGetValue(uuid, out var cached) ? cached.dynamicBlock : null;

    /// <summary>The cache's own record of a pre-saved block; a caller that hands it to the player clones it first.</summary>
    public SerializedBlock? GetPresaved(string? id) =>
        id != null && m_presavedToUuid.TryGetValue(id, out var uuid) ? GetSerializedByUuid(uuid) : null;

    public void Clear()
    {
        m_cache.Clear();
        ReimportPresavedBlocks();
    }

    /// <summary>Caches each pre-saved block of the configuration; one that cannot be read or built is logged and left out.</summary>
    public void ReimportPresavedBlocks()
    {
        m_presavedToUuid.Clear();
        foreach (var record in m_managers.configs.config.presavedBlocks ?? [])
        {
            if (TryReadStoredBlock(record.serializedData, out var block, out var error) && TryGetDynamic(block!, out _, out error))
                m_presavedToUuid[record.id] = block!.uuid!;
            else
                Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't parse presavedBlock {0}, exception: {1}", record.id, error));
        }
    }
}
