using DynamicBlocks.Serialization;
using Engine.Objects;
using Gameplay.Blueprints;

namespace DynamicBlocks.Generation;

/// <summary>The placer's view of one block: its cells on the generation field at the origin and its unit.</summary>
public readonly record struct FastBlock(SerializedBlock block, BitsField field, Vector2Int size, Vector2Int unitPosition, UnitType unitType)
{
    /// <summary>Reads the block's form grid (flags row after row) into field cells (i, j).</summary>
    public static FastBlock From(SerializedBlock block)
    {
        var grid = block.form?.grid;
        int width = grid?.width ?? 0, height = grid?.height ?? 0;
        var flags = grid?.flags ?? [];
        var field = new BitsField();
        for (int i = 0; i < width && i < FieldHelper.squareSize; i++)
            for (int j = 0; j < height && j < FieldHelper.squareSize; j++)
            {
                int flag = i + j * width;
                field[i, j] = flag < flags.Length && flags[flag];
            }
        var placement = block.form?.unitPlacement;
        return new FastBlock(block, field, new Vector2Int(width, height),
            placement?.cellPosition ?? default, block.unit?.unitType ?? UnitType.None);
    }
}

public readonly record struct SuitablePlace(int x, int y, float weight);

public readonly record struct PlacedBlock(Vector2Int position, SerializedBlock block);

public sealed class BlocksPlacerSettings
{
    public WeightsGeneratorSettings weightsGeneratorSettings;

    public BlocksPlacerSettings(WeightsGeneratorSettings weightsGeneratorSettings) =>
        this.weightsGeneratorSettings = weightsGeneratorSettings;
}
