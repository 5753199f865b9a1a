using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Serialization;
using Gameplay.Blueprints;
using Settings = DynamicBlocks.Blocks.DynamicBlockGenerator.GenerationSettings;

namespace Game.Tests.Blocks;

public class GeneratedBlocksTests
{
    /// <summary>The stored text read back gives the same text, and a live block builds from it with all its contents.</summary>
    private static DynamicBlock StoreReloadRebuild(BlocksWorld world, SerializedBlock block)
    {
        string text = Json.Serialize(block);
        var reloaded = Json.Deserialize<SerializedBlock>(text)!;
        Assert.Equal(text, Json.Serialize(reloaded));
        var live = new DynamicBlock(reloaded, world.managers);
        var form = reloaded.form!;
        Assert.Equal(form.parts!.Length, live.partsCount);
        Assert.Equal(form.joints!.Length, live.joints.Count());
        Assert.Equal(form.anchors!.Length, live.anchorsCount);
        Assert.Equal(1, live.GetUnitsCount(reloaded.unit!.unitType));
        Assert.Equal(reloaded.unit.unitType.GetGroup(), live.blockType);
        Assert.All(live.parts, p => Assert.NotNull(p.blueprint!.precalculatedMeshesData));
        Assert.Equal(text, Json.Serialize(live.serializedBlock));
        return live;
    }

    [Fact]
    public void Generated_blocks_of_every_unit_type_store_reload_and_rebuild()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        foreach (var type in UnitTypeExtensions.GetUnits())
            for (int stage = 0; stage < 12; stage += 3)
            {
                var block = generator.Generate(new Settings { playerStage = stage, seed = stage * 31 + (int)type, unitType = type, gadgetsAvailable = true });
                Assert.NotNull(block);
                Assert.Equal(type, block!.unit!.unitType);
                StoreReloadRebuild(world, block);
            }
    }

    [Fact]
    public void A_few_hundred_random_blocks_store_reload_and_rebuild()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        var forms = new HashSet<string>();
        foreach (var block in generator.Generate(new Settings { playerStage = 11, seed = 12345 }, 150)
                     .Concat(Enumerable.Range(0, 150).Select(seed => generator.Generate(new Settings { playerStage = seed % 12, seed = seed }))))
        {
            Assert.NotNull(block);
            StoreReloadRebuild(world, block!);
            forms.Add(block!.form!.id!);
        }
        Assert.Equal(world.config.forms.Select(f => f.id).ToHashSet(), forms);
    }
}
