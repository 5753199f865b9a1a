namespace DynamicBlocks.Blocks;

/// <summary>The live form of a generated block.</summary>
public class DynamicBlock
{
    /// <summary>Generated blocks are named by a 36-character uuid; anything else is an older static block id.</summary>
    public static bool IsDynamicBlockId(string? id) => !string.IsNullOrEmpty(id) && id.Length == 36;
}
