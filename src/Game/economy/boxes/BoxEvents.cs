using VEventManager;

namespace Boxes;

/// <summary>A box was put in slot <see cref="index"/>, the count of boxes before it came.</summary>
public sealed class BoxAdded(IBox box, int index) : GameEvent
{
    public readonly IBox box = box;
    public readonly int index = index;
}

/// <summary>A box left slot <see cref="index"/>; the boxes after it moved up one slot.</summary>
public sealed class BoxRemoved(IBox box, int index) : GameEvent
{
    public readonly IBox box = box;
    public readonly int index = index;
}

/// <summary>One held box changed its state, timer or star badges.</summary>
public sealed class BoxChanged(IBox box) : GameEvent
{
    public readonly IBox box = box;
}

/// <summary>The count of ready boxes may have changed (a timer ran out).</summary>
public sealed class BoxesChanged : GameEvent
{
}
