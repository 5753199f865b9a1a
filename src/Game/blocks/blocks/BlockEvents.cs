using DynamicBlocks.Blocks;
using VEventManager;

namespace DynamicBlocks.Events;

/// <summary>Every block of the inventory has been seen.</summary>
public sealed class NewPlayerBlocksShown : GameEvent
{
}

/// <summary>A block joined the player's inventory.</summary>
public sealed class PlayerBlockAdded(DynamicBlock block) : GameEvent
{
    public readonly DynamicBlock block = block;
}

/// <summary>A block of the inventory was upgraded.</summary>
public sealed class PlayerBlockChanged(DynamicBlock block) : GameEvent
{
    public readonly DynamicBlock block = block;
}

/// <summary>A block left the inventory (also when it was sold).</summary>
public sealed class PlayerBlockRemoved(string blockId) : GameEvent
{
    public readonly string blockId = blockId;
}
