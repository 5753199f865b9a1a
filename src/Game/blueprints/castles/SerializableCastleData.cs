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
    }
}
