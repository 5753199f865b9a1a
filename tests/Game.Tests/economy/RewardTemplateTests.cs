/*
 * Checks that a reward row from the configuration, wrapped in a RewardTemplate, promises and
 * grants the right contents. Each test fills a row, passes it to Build with stubbed sources, and
 * calls Generate with a FixedRandom, so a draw lands on a chosen point of its range. Static ranges
 * come from the row itself, while stage-scaled amounts combine the row's modifiers with the stage
 * rows held in Sources. The stubs also record what the template asked of them, which lets a test
 * check the request as well as the result.
 */
using System.Numerics;
using Analytics;
using Currencies;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Game.App.Config;
using Rewards;
using RawReward = Game.App.Config.Rewards;

namespace Game.Tests.Economy;

public class RewardTemplateTests
{
    /// <summary>Answers every draw with one end of its range (or a point between), and records the ranges asked.</summary>
    private sealed class FixedRandom(float at) : IRewardRandom
    {
        public readonly List<string> asked = new();

        /// <summary>
        /// The upper end is excluded: over 100..110 a draw point of 1 gives 100 + 9 * 1 = 109. An
        /// empty or reversed range answers min, since the formula would otherwise fall below it.
        /// </summary>
        public int Range(int min, int max)
        {
            asked.Add($"int {min}..{max}");
            return max > min ? (int)(min + (max - 1 - min) * at) : min;
        }

        /// <summary>
        /// Both ends can be reached here, unlike the integer overload: 5..10 at 1 gives 10.
        /// </summary>
        public float Range(float min, float max)
        {
            asked.Add($"float {min}..{max}");
            return min + (max - min) * at;
        }
    }

    private sealed class Sources : IRewardTemplateSources
    {
        public readonly List<(DynamicBlockGenerator.GenerationSettings settings, int count)> generated = new();
        /// <summary>
        /// The Hard ends 13 and 15 are odd so that a modifier of 0.5 leaves halves, 6.5 and 7.5,
        /// and shows how they are rounded.
        /// </summary>
        public readonly Stages[] stages =
        [
            new() { minSoftInRewards = 100, maxSoftInRewards = 200, minHardInRewards = 10, maxHardInRewards = 20, minXpInRewards = 1, maxXpInRewards = 2 },
            new() { minSoftInRewards = 1000, maxSoftInRewards = 2000, minHardInRewards = 13, maxHardInRewards = 15, minXpInRewards = 5, maxXpInRewards = 5 },
        ];

        public VisualRewardContainer? GetContainer(string? id) => null;
        public SerializedBlock? GetPresaved(string? id) => id == "Known" ? new SerializedBlock { uuid = "known" } : null;
        public SerializedBlock? GetPresavedBlock(string? id) => GetPresaved(id);
        /// <summary>
        /// A stage outside the array has no row and gives null instead of throwing.
        /// </summary>
        public Stages? GetStage(int stage) => stage >= 0 && stage < stages.Length ? stages[stage] : null;

        /// <summary>
        /// This is a lazy iterator, so the request is recorded only once the result is enumerated,
        /// and again on each new enumeration. A single entry in generated therefore also means the
        /// blocks were enumerated once.
        /// </summary>
        public IEnumerable<SerializedBlock?> GenerateBlocks(DynamicBlockGenerator.GenerationSettings settings, int count)
        {
            generated.Add((settings, count));
            for (int i = 0; i < count; i++) yield return new SerializedBlock { uuid = $"new{i}", sourceRewardId = settings.sourceRewardId };
        }
    }

    /// <summary>
    /// Its reward id matches no row id below, so a template that failed to replace it would be
    /// noticed.
    /// </summary>
    private static readonly GainMetadata s_caller = new(RewardReason.Box, "caller's id", "item", null, 1, BoxOpenMethod.ForcedOpen);

    private static RewardTemplate Build(RawReward row, Sources? sources = null) => new(row, null, sources ?? new Sources());

    private static string Amounts(Reward reward) => string.Join(", ", reward.currencies.Select(c => c.currency + " " + c.count));

    [Theory]
    // soft range, draw point, expected soft (the upper end is excluded)
    [InlineData(100f, 101f, 1f, "Soft 100")]
    [InlineData(100f, 100f, 0.5f, "Soft 100")]
    [InlineData(100f, 110f, 0f, "Soft 100")]
    [InlineData(100f, 110f, 1f, "Soft 109")]
    [InlineData(0.9f, 0.2f, 1f, "")]
    [InlineData(-5.5f, 0f, 0f, "Soft -6")]
    public void Static_ranges_round_down_and_draw_from_min_to_below_max(float x, float y, float at, string expected)
    {
        // The ends are floored before the draw: 0.9 and 0.2 both become 0 and leave no currency,
        // while -5.5 becomes -6, not -5.
        var template = Build(new RawReward { id = "r", soft = new Vector2(x, y) });
        var reward = template.Generate(null, default, s_caller, new FixedRandom(at));
        Assert.Equal(expected, Amounts(reward));
        // This asks the template, not the drawn reward: a range that floors to 0..0 counts as no
        // currency, but a negative one still counts.
        Assert.Equal(expected != "", template.HasCurrency(Currency.Soft));
        Assert.False(template.isGacha);
    }

    [Theory]
    // stage, draw point, expected hard: modifier 0.5 over the stage's Hard range, rounded halves to even
    [InlineData(0, 0f, 5)]
    [InlineData(0, 1f, 10)]
    [InlineData(0, 0.5f, 8)]
    [InlineData(1, 0f, 6)]
    [InlineData(1, 1f, 8)]
    [InlineData(1, 0.5f, 7)]
    public void Stage_scaled_currencies_draw_between_the_scaled_ends_of_the_stage_row(int stage, float at, int expected)
    {
        var template = Build(new RawReward { id = "gacha", hardModifier = 0.5f });
        var random = new FixedRandom(at);
        // Stage 0 scales 10..20 to 5..10, whose middle 7.5 rounds to 8. Stage 1 scales 13..15 to
        // 6.5..7.5, and its ends round to 6 and 8.
        var reward = template.Generate(null, new RewardGenerationSettings(stage, null), s_caller, random);

        Assert.Equal("Hard " + expected, Amounts(reward));
        // The list must hold exactly one request, so the Soft and Xp ranges of the stage, which
        // have no modifier in this row, cause no draw.
        Assert.Equal([stage == 0 ? "float 5..10" : "float 6.5..7.5"], random.asked);
        Assert.True(template.isGacha);
        Assert.True(template.HasCurrency(Currency.Hard));
        // A stage-scaled amount depends on the stage, so it does not appear among the values known
        // in advance.
        Assert.Empty(template.values);
    }

    [Fact]
    public void Generated_blocks_are_asked_at_the_stage_and_carry_the_templates_id()
    {
        var sources = new Sources();
        var template = Build(new RawReward { id = "Chest", blocksCount = 3, blocksStageModifier = 2, presavedBlocks = ["Known", "Gone"] }, sources);
        Assert.True(template.isGacha);
        // The template counts 3 generated blocks plus 2 stored ids. "Gone" is included here,
        // although Generate later yields only 4 blocks.
        Assert.Equal([(RewardType.Block, 5)], template.values);

        IReadOnlyList<float> extra = [0.5f, 1f];
        var reward = template.Generate(null, new RewardGenerationSettings(1, extra), s_caller, new FixedRandom(0));

        var (settings, count) = Assert.Single(sources.generated);
        Assert.Equal(3, count);
        Assert.Equal((1, 2, "Chest"), (settings.playerStage, settings.blockStageModifier, settings.sourceRewardId));
        // The caller's list must reach the generator as the same instance, not merely with equal
        // contents.
        Assert.Same(extra, settings.additiveLastTierChanges);
        Assert.Null(settings.seed);
        // The unknown stored block is an empty entry that the grant skips.
        Assert.Equal(["known", "new0", "new1", "new2"], reward.blocks.Select(b => b.uuid));
    }

    [Fact]
    public void The_reward_carries_the_templates_id_whatever_the_caller_passed()
    {
        var template = Build(new RawReward { id = "Daily", lives = 2 });
        var reward = template.Generate(null, default, s_caller, new FixedRandom(0));
        // Everything but the id must still come from the caller.
        Assert.Equal(s_caller with { rewardId = "Daily" }, reward.analyticMetadata);
    }

    [Fact]
    public void Static_contents_in_value_order_and_as_granted()
    {
        var row = new RawReward
        {
            id = "Big",
            xp = new Vector2(7, 9),
            soft = new Vector2(50, 60),
            restoreAllLives = true,
            lives = 3,
            kingsCapacity = 1,
            infiniteLives = new VModules.GameConfiguration.SpecialTypes.Duration(3600.5f),
            presavedCastles = ["Keep", "Keep"],
        };
        var template = Build(row);
        // Values show the lower end of a static range, 50 for 50..60 and 7 for 7..9, and whole
        // seconds only, 3600 for 3600.5. The repeated castle counts twice.
        Assert.Equal(
            [(RewardType.RestoreAllLives, 1), (RewardType.Lives, 3), (RewardType.KingsCapacity, 1), (RewardType.CurrencySoft, 50),
             (RewardType.CurrencyXp, 7), (RewardType.InfiniteLives, 3600), (RewardType.Castle, 2)],
            template.values);
        Assert.True(template.hasSeveralValues);
        Assert.False(Build(new RawReward { id = "One", lives = 1 }).hasSeveralValues);

        var reward = template.Generate(null, default, s_caller, new FixedRandom(0));
        Assert.Equal("Soft 50, Xp 7", Amounts(reward));
        // The granted duration keeps the fraction that the template's values drop.
        Assert.Equal((true, 3, 1, 3600.5f), (reward.restoreAllLives, reward.lives, reward.kingsCapacity, reward.infiniteLivesDuration));
        Assert.Equal(["Keep", "Keep"], reward.castleIds);
    }

    /// <summary>What a card promises before the draw: the static ranges plus the stage-scaled ones, every draw inside them, both ends reached.</summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_ranges_a_screen_promises_hold_every_draw(float at)
    {
        var row = new RawReward { id = "Box", soft = new Vector2(80, 150), xp = new Vector2(30, 60), softModifier = 1, hardModifier = 1, blocksCount = 1 };
        var template = Build(row);
        // Static and scaled ends add up: Soft is 80 + 1000 to 150 + 2000. Hard has only the stage
        // part and Xp only the static part.
        var ranges = template.Ranges(1);
        // Sorting makes the comparison independent of the order of the ranges. A block has no
        // currency to sort by, so it takes -1 and comes first.
        Assert.Equal([(RewardType.Block, 1, 1), (RewardType.CurrencySoft, 1080, 2150), (RewardType.CurrencyHard, 13, 15), (RewardType.CurrencyXp, 30, 60)],
            ranges.OrderBy(r => r.type == RewardType.Block ? -1 : (int)r.type.ToCurrency()!));
        var reward = template.Generate(null, new RewardGenerationSettings(1, null), s_caller, new FixedRandom(at));
        foreach (var (currency, count) in reward.currencies)
        {
            var (_, min, max) = ranges.Single(r => r.type == currency.ToRewardType());
            // Both bounds are accepted here; the check is that the drawn count stays within the
            // promise.
            Assert.InRange(count, min, max);
        }
        Assert.Single(reward.blocks);
    }
}
