/*
 * Orders blocks for sorting through three stateless comparers, each with one shared instance. All
 * return 0 for the same reference and put null after any block. The inventory order compares types
 * first and hands ties to the strength order, so a change to the strength rules also reorders
 * blocks within an inventory type.
 */
namespace DynamicBlocks.Blocks;

/// <summary>Stronger blocks first: higher tier, then level, then damage, then durability.</summary>
public sealed class DynamicBlockForceComparer : IComparer<DynamicBlock>
{
    public static readonly DynamicBlockForceComparer instance = new();

    public int Compare(DynamicBlock? x, DynamicBlock? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return 1;
        if (y == null) return -1;
        var a = x.currentParameters;
        var b = y.currentParameters;
        // The operands are swapped to sort descending: tiers 5 and 3 give 3.CompareTo(5), which is
        // negative, so x comes first. Each later key is read only while all earlier ones tie.
        int result = b.tier.continuousTier.CompareTo(a.tier.continuousTier);
        if (result == 0) result = b.level.CompareTo(a.level);
        if (result == 0) result = b.damage.CompareTo(a.damage);
        if (result == 0) result = b.durability.CompareTo(a.durability);
        return result;
    }
}

/// <summary>By block type, the highest type value first.</summary>
public sealed class DynamicBlockTypeComparer : IComparer<DynamicBlock>
{
    public static readonly DynamicBlockTypeComparer instance = new();

    public int Compare(DynamicBlock? x, DynamicBlock? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return 1;
        if (y == null) return -1;
        // Different blocks of one type compare as 0, so an unstable sort such as List.Sort may
        // leave them in any order.
        return ((int)y.blockType).CompareTo((int)x.blockType);
    }
}

/// <summary>The inventory's order: by block type from None up to Gadget, then the stronger first.</summary>
public sealed class DynamicBlockInventoryComparer : IComparer<DynamicBlock>
{
    public static readonly DynamicBlockInventoryComparer instance = new();

    public int Compare(DynamicBlock? x, DynamicBlock? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x == null) return 1;
        if (y == null) return -1;
        int result = ((int)x.blockType).CompareTo((int)y.blockType);
        return result != 0 ? result : DynamicBlockForceComparer.instance.Compare(x, y);
    }
}
