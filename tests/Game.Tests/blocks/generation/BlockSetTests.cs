/*
 * Tests the two ways of putting together a set of blocks: BlocksGenerator, which requests new
 * blocks through IBlockRequests, and BlocksSelector, which picks from blocks on offer. Both follow
 * one budget: kings come first and supply power and mana as negative consumption, then weapons and
 * gadgets are taken while they fit. FakeRequests gives blocks of fixed cost and records the
 * requests, so the stage and count rules can be read from its lists. The selector draws by weight,
 * so its tests repeat over many seeds.
 */
using DynamicBlocks.Blocks;
using DynamicBlocks.Generation;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Game.App.Config;
using Gameplay.Blueprints;
using static Game.Tests.Blocks.Generation.GenerationFixtures;

namespace Game.Tests.Blocks.Generation;

public class BlocksGeneratorTests
{
    /// <summary>Hands out blocks of a fixed cost per group and records every request.</summary>
    private sealed class FakeRequests : IBlockRequests
    {
        /// <summary>
        /// Holds refused requests too, since a request is recorded before the answer is decided.
        /// </summary>
        public readonly List<DynamicBlockGenerator.GenerationSettings> requests = new();
        public readonly List<SerializedBlock> reshaped = new();
        /// <summary>
        /// Consumption below zero is supply: this king provides 10 power and 10 mana.
        /// </summary>
        public (int power, int mana) king = (-10, -10);
        public (int power, int mana) weapon = (4, 0);
        public (int power, int mana) gadget = (0, 5);
        /// <summary>
        /// How many king requests get a block; later ones get null. Left null, there is no limit.
        /// </summary>
        public int? lastKing;

        public SerializedBlock? Generate(DynamicBlockGenerator.GenerationSettings settings)
        {
            requests.Add(settings);
            // Relies on the generator setting both blockType and seed; without either, reading
            // Value throws and the test fails.
            var group = settings.blockType!.Value;
            if (group == UnitGroup.King && lastKing is { } last && requests.Count(r => r.blockType == UnitGroup.King) > last) return null;
            var (unit, (power, mana)) = group switch
            {
                UnitGroup.King => (UnitType.King, king),
                UnitGroup.Weapon => (UnitType.Cannon, weapon),
                _ => (UnitType.Shield, gadget),
            };
            var block = Square(unit);
            // The request's seed is carried on the block, so a test can tell which request a
            // returned block came from.
            block.seed = settings.seed!.Value;
            block.parameters = new SerializedBlockParameters { powerConsumption = power, manaConsumption = mana };
            return block;
        }

        public void RegenerateShapes(SerializedBlock block) => reshaped.Add(block);

        public List<int> Stages(UnitGroup group) => requests.Where(r => r.blockType == group).Select(r => r.playerStage).ToList();
    }

    /// <summary>
    /// Each value list has a parallel list of weights. With the defaults there is one possible king
    /// count, 1, and one stage modifier, 0.
    /// </summary>
    private static ConfigData Config(int attempts = 5, float[]? kingsWeights = null, int[]? kings = null) => new()
    {
        opponentGeneration = [new OpponentGeneration { attemptsBeforeStageDecrease = attempts }],
        opponentGenerationStates =
        [
            new OpponentGenerationStates { kingsCount = [.. kings ?? [1]], kingsCountWeights = [.. kingsWeights ?? [1f]], stageModifier = [0], stageModifierWeights = [1f] },
        ],
    };

    [Fact]
    public void Kings_supply_the_weapons_power_and_the_gadgets_mana_and_a_weapon_pays_both_from_power()
    {
        // A weapon costs 4 + 3 = 7, all from power: the first leaves 3 of 10, so a second does not
        // fit. Gadgets take 5 each from the untouched 10 mana, so two fit. The set is then one
        // king, one cannon and two shields.
        var fake = new FakeRequests { king = (-10, -10), weapon = (4, 3), gadget = (0, 5) };
        // The numbers after the fake are the player stage, the seed and the block stage modifier.
        var blocks = new BlocksGenerator(Config(attempts: 0), fake, 0, 9, 2).GenerateBlocks();
        Assert.Equal(1, blocks.Count(b => b.unit!.unitType == UnitType.King));
        Assert.Equal(1, blocks.Count(b => b.unit!.unitType == UnitType.Cannon));
        Assert.Equal(2, blocks.Count(b => b.unit!.unitType == UnitType.Shield));
        // Requests are made without shapes, and shapes are made afterwards for as many blocks as
        // the set keeps, so discarded ones cost no shape work.
        Assert.Equal(blocks.Count, fake.reshaped.Count);
        Assert.All(fake.requests, r => Assert.True(r.withoutShapes && r.blockStageModifier == 2 && r.unitType == null));
    }

    [Fact]
    public void Discarded_blocks_lower_the_stage_to_zero_and_a_discard_there_ends_the_group()
    {
        // A cost of 50 never fits a supply of 10, so each block is discarded. With 0 attempts
        // allowed, one discard lowers the stage: 3, 2, 1, 0.
        var fake = new FakeRequests { weapon = (50, 0), gadget = (0, 50) };
        new BlocksGenerator(Config(attempts: 0), fake, 3, 1, 0).GenerateBlocks();
        Assert.Equal([3, 2, 1, 0], fake.Stages(UnitGroup.Weapon));

        var patient = new FakeRequests { weapon = (50, 0), gadget = (0, 50) };
        // One allowed attempt means two requests at a stage before it drops, hence 1, 1, 0, 0.
        new BlocksGenerator(Config(attempts: 1), patient, 1, 1, 0).GenerateBlocks();
        Assert.Equal([1, 1, 0, 0], patient.Stages(UnitGroup.Weapon));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 50)]
    public void A_group_never_asks_for_more_than_a_hundred_blocks(int stage, int cost)
    {
        // At cost 0 everything fits and only the limit stops a group: 1 king + 100 weapons + 100
        // gadgets = 201. At cost 50 from stage -1 nothing fits, yet the requests still run to 100,
        // and only the king remains.
        var fake = new FakeRequests { weapon = (cost, 0), gadget = (0, cost) };
        var blocks = new BlocksGenerator(Config(), fake, stage, 1, 0).GenerateBlocks();
        Assert.Equal(100, fake.Stages(UnitGroup.Weapon).Count);
        Assert.Equal(100, fake.Stages(UnitGroup.Gadget).Count);
        Assert.Equal(cost == 0 ? 201 : 1, blocks.Count);
    }

    [Fact]
    public void No_kings_means_no_supply_and_a_missing_king_stops_the_kings()
    {
        var none = new FakeRequests();
        // The only king count has weight 0, so no king is drawn, and without supply nothing else
        // is requested.
        Assert.Empty(new BlocksGenerator(Config(kingsWeights: [0f]), none, 2, 1, 0).GenerateBlocks());
        Assert.Empty(none.requests);

        var short_ = new FakeRequests { lastKing = 1 };
        // Three kings are wanted. The first request succeeds, the second gets null and there is no
        // third; the set goes on with one king.
        var blocks = new BlocksGenerator(Config(kings: [3]), short_, 2, 1, 0).GenerateBlocks();
        Assert.Equal(2, short_.Stages(UnitGroup.King).Count);
        Assert.Single(blocks, b => b.unit!.unitType == UnitType.King);
    }

    [Fact]
    public void The_same_seed_asks_for_the_same_blocks_in_the_same_order()
    {
        // Joins the seeds of the requests to those of the finished blocks, so a change of order in
        // either list shows up.
        List<int> Seeds(int seed)
        {
            var fake = new FakeRequests();
            var blocks = new BlocksGenerator(Config(), fake, 4, seed, 0).GenerateBlocks();
            return fake.requests.Select(r => r.seed!.Value).Concat(blocks.Select(b => b.seed)).ToList();
        }
        Assert.Equal(Seeds(3), Seeds(3));
        Assert.NotEqual(Seeds(3), Seeds(4));
    }
}

public class BlocksSelectorTests
{
    private static SerializedBlock Offered(UnitType unit, int level, int continuousTier = 0, int power = 0, int mana = 0)
    {
        var block = Square(unit);
        // Square may return a block without a unit, which then has no level to set.
        if (block.unit != null) block.unit.level = level;
        block.parameters = new SerializedBlockParameters { continuousTier = continuousTier, powerConsumption = power, manaConsumption = mana };
        return block;
    }

    [Fact]
    public void Kings_up_to_the_capacity_then_only_blocks_that_fit_what_is_left()
    {
        // With one king the supply is 10 power. The cannon at 12 never fits; after the mortar at 6
        // only 4 is left, and after the laser at 5 only 5, so whichever comes first shuts out the
        // other.
        var kings = Enumerable.Range(0, 3).Select(i => Offered(UnitType.King, 1 + i, power: -10)).ToList();
        var tooExpensive = Offered(UnitType.Cannon, 5, power: 12);
        var weapons = new[] { tooExpensive, Offered(UnitType.Mortar, 1, power: 6), Offered(UnitType.Laser, 1, power: 5) };
        for (int seed = 0; seed < 20; seed++)
        {
            var selector = new BlocksSelector(null, kings.Concat(weapons).Append(Offered(UnitType.None, 3)), seed);
            var chosen = selector.SelectBlocks(1);
            Assert.Single(chosen, b => b.unit!.unitType == UnitType.King);
            Assert.Single(chosen, b => b.unit!.unitType.GetGroup() == UnitGroup.Weapon);
            Assert.DoesNotContain(tooExpensive, chosen);
            Assert.Equal(2, selector.SelectBlocks(5).Count(b => b.unit!.unitType == UnitType.King));
        }
    }

    [Fact]
    public void The_chosen_blocks_never_draw_more_power_or_mana_than_the_kings_supply()
    {
        void Check(SerializedBlock king, SerializedBlock overdrawing, params SerializedBlock[] others)
        {
            // The sign is turned to make the king's consumption a supply. The sums below cut
            // negative values to 0, so the king cannot offset what the others draw.
            var supply = (power: -king.parameters!.powerConsumption, mana: -king.parameters.manaConsumption);
            for (int seed = 0; seed < 30; seed++)
            {
                var chosen = new BlocksSelector(null, others.Append(king).Append(overdrawing), seed).SelectBlocks(1);
                Assert.True(chosen.Sum(b => Math.Max(0, b.parameters!.powerConsumption)) <= supply.power, $"seed {seed}: power overdrawn");
                Assert.True(chosen.Sum(b => Math.Max(0, b.parameters!.manaConsumption)) <= supply.mana, $"seed {seed}: mana overdrawn");
            }
        }
        // A weapon pays its power and mana from the power capacity alone: this one fits it, and
        // would overdraw the king's mana.
        var manaHungry = Offered(UnitType.Cannon, 9, continuousTier: 9, power: 30, mana: 20);
        // The cannon is charged 30 + 20 = 50 of 100 power, which fits, but its 20 mana exceeds the
        // king's 10.
        Check(Offered(UnitType.King, 1, power: -100, mana: -10), manaHungry, Offered(UnitType.Laser, 1, power: 50));
        // Here the cannon is the only weapon on offer, so its absence shows a refusal and not an
        // unlucky draw.
        Assert.DoesNotContain(manaHungry, new BlocksSelector(null, [Offered(UnitType.King, 1, power: -100, mana: -10), manaHungry], 1).SelectBlocks(1));
        // A gadget pays from the mana capacity, which the weapons leave whole: after two weapons
        // this one would overdraw the power.
        Check(Offered(UnitType.King, 1, power: -100, mana: -60), Offered(UnitType.Shield, 9, continuousTier: 9, power: 8, mana: 2),
            Offered(UnitType.Laser, 9, continuousTier: 9, power: 50), Offered(UnitType.Mortar, 9, continuousTier: 9, power: 45));
    }

    [Fact]
    public void A_capacity_of_zero_chooses_nothing_and_a_group_of_weightless_blocks_is_drawn_from_evenly()
    {
        var blocks = new[] { Offered(UnitType.King, 2, power: -10), Offered(UnitType.Cannon, 2, power: 1) };
        Assert.Empty(new BlocksSelector(null, blocks, 1).SelectBlocks(0));
        // A new player's blocks are all of tier 0 at level 0: they still make a castle.
        var weightless = new[] { Offered(UnitType.King, 0, power: -10), Offered(UnitType.Cannon, 0, power: 1) };
        // Order sorts by enum value, so the check does not depend on the order of picking.
        Assert.Equal([UnitType.King, UnitType.Cannon], new BlocksSelector(null, weightless, 1).SelectBlocks(3).Select(b => b.unit!.unitType).Order());
        // Beside a block that weighs something, a weightless one of the same group is never drawn.
        var kings = new[] { Offered(UnitType.King, 0, power: -10), Offered(UnitType.King, 3, power: -10) };
        // The weights are 0 and 3, so any seed must give the second king.
        for (int seed = 0; seed < 10; seed++)
            Assert.Same(kings[1], new BlocksSelector(null, kings, seed).SelectBlocks(1).Single());
    }

    /// <summary>
    /// Only whole tiers count and the stars are dropped: 14 is tier 2, star 4, so level 2 gives 2 +
    /// 2 * 10 = 22, and 9 is tier 1, giving 10.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 3f)]
    [InlineData(0, 9, 10f)]
    [InlineData(2, 14, 22f)]
    public void Weight_is_level_plus_ten_per_whole_tier(int level, int continuousTier, float weight) =>
        Assert.Equal(weight, BlocksSelector.BlockInfo.From(Offered(UnitType.King, level, continuousTier)).weightByTierAndLevel);
}
