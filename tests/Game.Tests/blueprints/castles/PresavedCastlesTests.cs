/*
 * Loads every castle stored in the shipped configuration and checks that it can be played. Each
 * record is unpacked, built into a castle through CastleWorld and prepared, and only then are its
 * blocks, cells and joints inspected.
 */
using Game.App.Config;
using Game.Tests.App.Config;
using Gameplay.Blueprints;

namespace Game.Tests.Blueprints.Castles;

public sealed class PresavedCastlesTests : IDisposable
{
    private readonly CastleWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Every_shipped_castle_loads_prepares_and_stands_joined_with_a_king()
    {
        var config = m_world.World.config;
        Assert.Empty(ConfigValidator.Validate(ConfigWorld.ShippedText));
        // Without this an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(config.presavedCastles);
        foreach (var record in config.presavedCastles)
        {
            var stored = CastleWorld.Unpack(record.serializedData);
            var castle = m_world.Castle(stored);
            castle.PrepareToPlay();

            Assert.True(stored.blocks!.Count == castle.manualBlocksCount, $"{record.id}: not every stored block was placed");
            Assert.True(castle.GetUnitsCount(UnitType.King) >= 1, $"{record.id}: no king");
            Assert.True(castle.basementsCount == 1, $"{record.id}: no basement");
            for (int x = 0; x < castle.grid.width; x++)
                for (int y = 0; y < castle.grid.height; y++)
                    Assert.False(castle.GetCell(x, y)!.hasErrors, $"{record.id}: cell ({x}, {y}) overlaps or is disabled");
            // Gathers the block ids found at either end of any connection, so a block missing from
            // the set has no joint. Blocks positioned at or above the grid height are exempt from
            // the check.
            var joined = castle.anchorJoints.SelectMany(j => j.GetConnections()).SelectMany(c => new[] { c.firstBlockId, c.secondBlockId }).ToHashSet();
            foreach (var block in castle.blocks.Where(b => b.position.y < castle.grid.height))
                Assert.True(joined.Contains(block.gameplayBlockId), $"{record.id}: {block} is joined to nothing");
        }
    }
}
