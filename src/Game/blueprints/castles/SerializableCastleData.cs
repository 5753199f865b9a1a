using Engine.Objects;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;

namespace Gameplay.Blueprints.Castles;

/// <summary>
/// The stored castle. A value: copies share the block list, so the clean-up operations below,
/// which change that list in place, reach every copy.
/// </summary>
public struct SerializableCastleData
{
    public string? gridId;
    public List<SerializableBlockData>? blocks;
    public int seed;

    public SerializableCastleData(string? gridId, List<SerializableBlockData>? blocks, int seed)
    {
        this.gridId = gridId;
        this.blocks = blocks;
        this.seed = seed;
    }

    /// <summary>A deep copy: every record cloned in order, so each embedded block gets a new uuid.</summary>
    public readonly SerializableCastleData Clone()
    {
        var copy = new List<SerializableBlockData>(blocks?.Count ?? 0);
        if (blocks != null) foreach (var record in blocks) copy.Add(record.Clone());
        return new SerializableCastleData(gridId, copy, seed);
    }

    /// <summary>Forgets the stored blocks of the records that do not embed theirs.</summary>
    public readonly void InvalidateCache()
    {
        if (blocks == null) return;
        for (int i = 0; i < blocks.Count; i++)
        {
            var record = blocks[i];
            if (record.hasSerializedBlock) continue;
            record.serializedBlock = null;
            blocks[i] = record;
        }
    }

    /// <summary>Drops every embedded block, keeping position, rotation and block id.</summary>
    public readonly void RemoveBuiltinSerializedBlocks()
    {
        if (blocks == null) return;
        for (int i = 0; i < blocks.Count; i++)
        {
            var record = blocks[i];
            record.hasSerializedBlock = false;
            record.serializedBlock = null;
            blocks[i] = record;
        }
    }

    /// <summary>Removes records that name an older static block rather than a generated one.</summary>
    public readonly void RemoveOldBlocks()
    {
        if (blocks == null) return;
        for (int i = blocks.Count - 1; i >= 0; i--)
            if (!DynamicBlock.IsDynamicBlockId(blocks[i].blockId)) blocks.RemoveAt(i);
    }

    /// <summary>One placed block of a stored castle.</summary>
    public struct SerializableBlockData
    {
        public Vector2Int position;
        public int rotation;
        public string? blockId;
        public bool hasSerializedBlock;
        public SerializedBlock? serializedBlock;

        /// <summary>
        /// An embedded block is cloned (new uuid) and named by its clone; a record that does not
        /// embed its block keeps the id and carries no stored block.
        /// </summary>
        public readonly SerializableBlockData Clone()
        {
            var copy = new SerializableBlockData { position = position, rotation = rotation, hasSerializedBlock = hasSerializedBlock, blockId = blockId };
            if (hasSerializedBlock && serializedBlock != null)
            {
                copy.serializedBlock = serializedBlock.Clone();
                copy.blockId = copy.serializedBlock.uuid;
            }
            return copy;
        }
    }
}
