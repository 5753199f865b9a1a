/*
 * Builds the blocks, configurations and placers that the placement tests share. Mix and Influence
 * describe weights, Settings wraps them in a configuration, and Placer joins the two into a ready
 * BlocksPlacer, so a test states just the values it cares about.
 */
using System.Numerics;
using DynamicBlocks.Generation;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Game.App.Config;
using Gameplay.Blueprints;

namespace Game.Tests.Blocks.Generation;

/// <summary>Small blocks and configurations for the placement field.</summary>
internal static class GenerationFixtures
{
    /// <summary>A block whose rows are given top row first, '#' for a cell.</summary>
    public static SerializedBlock Block(UnitType unit, Vector2Int unitCell, params string[] rowsTopFirst)
    {
        // The width comes from the first row, so at least one row is needed and the others must
        // not be shorter.
        int height = rowsTopFirst.Length, width = rowsTopFirst[0].Length;
        var flags = new bool[width * height];
        // Flags are stored bottom row first, so the rows are read backwards: "#." over "##"
        // becomes true, true, true, false.
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                flags[i + j * width] = rowsTopFirst[height - 1 - j][i] == '#';
        return new SerializedBlock
        {
            uuid = Guid.NewGuid().ToString(),
            form = new SerializedForm
            {
                grid = new SerializedGrid { width = width, height = height, flags = flags },
                unitPlacement = new SerializedUnitPlacement { hasValue = unit != UnitType.None, cellPosition = unitCell },
            },
            unit = unit == UnitType.None ? null : new SerializedUnit { unitType = unit, level = 1 },
            parameters = new SerializedBlockParameters(),
        };
    }

    public static SerializedBlock Square(UnitType unit = UnitType.None) => Block(unit, default, "#");

    /// <summary>
    /// The ratio list has a single entry, so drawing from it can give no other share than
    /// groundShare. Influences left at zero make places weigh the same, which lets a test see the
    /// tie-break.
    /// </summary>
    public static OpponentGeneration Mix(float block = 0, float noise = 0, float neighbours = 0, float unit = 0, float supports = 0,
        float groundShare = 0) => new()
    {
        groundedCountRatio = [groundShare],
        groundedCountRatoWeights = [1f],
        weightsBlockFieldInfluence = block,
        weightsNoiseInfluence = noise,
        weightsNeighboursInfluence = neighbours,
        weightsUnitFieldInfluence = unit,
        weightsSupportsInfluence = supports,
    };

    public static OpponentGenerationUnitsInfluence Influence(string id, float bestX = -1, float bestY = -1, float min = 0, float max = 1) => new()
    {
        id = id,
        bestPosition = new Vector2(bestX, bestY),
        bestPositionValuesRange = new Vector2(min, max),
    };

    public static WeightsGeneratorSettings Settings(OpponentGeneration mix, params OpponentGenerationUnitsInfluence[] units) =>
        new(new ConfigData { opponentGeneration = [mix], opponentGenerationUnitsInfluence = units });

    /// <summary>
    /// The same mix goes to the placer directly and through the settings, so the two cannot
    /// disagree.
    /// </summary>
    public static BlocksPlacer Placer(OpponentGeneration mix, int count, int seed = 1, params OpponentGenerationUnitsInfluence[] units) =>
        new(mix, new BlocksPlacerSettings(Settings(mix, units)), count, seed);
}
