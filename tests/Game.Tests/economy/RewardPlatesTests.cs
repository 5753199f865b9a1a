/*
 * Checks how a reward becomes a plate on screen: a RewardPlatesSet picks a template by reward
 * type, the template is instantiated into a plate with a skin, and SetReward fills the plate and
 * reports success or failure. Hand-made templates cover the choice and the skins, while the two
 * shipped sets are loaded and checked for a fitting plate per kind and for English texts. The last
 * tests cover lists: a common height, the sort order and the index of a reward within its kind.
 * Plates are built only while a GameLoop or an InventoryWorld is open.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Analytics;
using Currencies;
using Engine.Assets;
using Engine.Loop;
using Engine.Objects;
using Game.Tests.Blocks;
using Rewards;

namespace Game.Tests.Economy;

public sealed class RewardPlatesTests
{
    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

    /// <summary>
    /// The first constructor argument can be null for plain amounts; the tests that add blocks or a
    /// castle get their reward from a world's CreateEmptyReward instead.
    /// </summary>
    private static Reward Soft(int amount)
    {
        var reward = new Reward(null, s_metadata);
        reward.AddCurrency(Currency.Soft, amount);
        return reward;
    }

    private static Reward Lives(int count)
    {
        var reward = new Reward(null, s_metadata);
        reward.AddLives(count);
        return reward;
    }

    [Fact]
    public void The_set_gives_the_first_plate_whose_skin_knows_the_type()
    {
        using var loop = new GameLoop();
        // Each template has its own size, so the size alone tells which one was returned. The
        // unknown skin is passed over, and of the two Soft templates the first, 10 by 10, wins.
        var set = new RewardPlatesSet(new[]
        {
            RewardPlateTemplate.Of("NoSuchSkin", 1, 1),
            RewardPlateTemplate.Of(nameof(RewardCurrencySkin), 10, 10, "Coin", Currency.Soft),
            RewardPlateTemplate.Of(nameof(RewardCurrencySkin), 20, 20, "Coin", Currency.Soft),
            RewardPlateTemplate.Of(nameof(RewardCurrencySkin), 30, 30, "Rune", Currency.Hard),
            RewardPlateTemplate.Of(nameof(RewardLivesSkin), 40, 40, "Life"),
        });

        Assert.Equal(new Vector2(10, 10), set.Get(RewardType.CurrencySoft)!.size);
        Assert.Equal(new Vector2(30, 30), set.Get(RewardType.CurrencyHard)!.size);
        Assert.Null(set.Get(RewardType.Castle));
        // Soft and lives together are two kinds, so no single plate fits and the set gives null,
        // as it does for a null reward.
        var mixed = Soft(5);
        mixed.AddLives(1);
        Assert.Null(set.Get(mixed));
        Assert.Null(set.Get((Reward?)null));
        Assert.IsType<RewardLivesSkin>(set.Get(Lives(2))!.Instantiate(null).skin);
    }

    /// <summary>
    /// Each row holds the skin, the reward, the expected status and the text of the "Value" label;
    /// an empty text means that the label is not looked at.
    /// </summary>
    public static TheoryData<string, Reward, OperationStatus, string> Skins => new()
    {
        { nameof(RewardCurrencySkin), Soft(1500), OperationStatus.Success, "+1500" },
        { nameof(RewardCurrencySkin), Lives(3), OperationStatus.Fail, "" },
        { nameof(RewardLivesSkin), Lives(3), OperationStatus.Success, "+3" },
        { nameof(RewardLivesSkin), Soft(1), OperationStatus.Fail, "" },
        { nameof(RewardKingsCapacitySkin), Soft(1), OperationStatus.Fail, "" },
        { nameof(RewardUnmanagedSkin), Soft(1), OperationStatus.Success, "" },
        // A plate naming a skin nobody knows has nothing to show.
        { "NoSuchSkin", Soft(1), OperationStatus.Fail, "" },
        // Without a stored block (or a castle known by id) there is no picture to show.
        { nameof(SummaryRewardBlockSkin), Soft(1), OperationStatus.Fail, "" },
        { nameof(RewardCastleSkin), Soft(1), OperationStatus.Fail, "" },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_built_plate_shows_the_amount_of_its_kind_and_fails_on_any_other(string skin, Reward reward, OperationStatus status, string value)
    {
        using var loop = new GameLoop();
        var plate = RewardPlateTemplate.Of(skin, 180, 200, "Coin", Currency.Soft).Instantiate(null);

        Assert.Equal(status, plate.SetReward(new RewardPlateSettings(reward, 0, 0)));
        // The plate keeps the reward even when its skin could not show it.
        Assert.Same(reward, plate.reward);
        // Single throws unless exactly one label is named "Value", so a missing or doubled label
        // fails the test too.
        if (value.Length > 0) Assert.Equal(value, plate.GameObject.GetComponentsInChildren<Engine.UI.TextLabel>().Single(l => l.GameObject.Name == "Value").Text);
    }

    [Fact]
    public void A_block_plate_shows_the_star_badge_only_for_the_first_blocks_of_a_run()
    {
        using var world = new InventoryWorld();
        var reward = world.managers.rewards.CreateEmptyReward(s_metadata);
        reward.AddBlock(world.Template("Shield", continuousTier: 7));
        var template = RewardPlateTemplate.Of(nameof(SingleRewardBlockSkin), 380, 470);
        // Set before Instantiate, because the plate is built from the template as it stands at
        // that moment.
        template.m_details = true;

        var badges = new List<bool>();
        for (int index = 0; index < 3; index++)
        {
            var plate = template.Instantiate(null);
            // With a badge count of 2, indexes 0 and 1 are below it and show the badge, while
            // index 2 does not.
            Assert.Equal(OperationStatus.Success, plate.SetReward(new RewardPlateSettings(reward, index, starBadgesCount: 2)));
            var skin = (SingleRewardBlockSkin)plate.skin!;
            badges.Add(skin.starBadge!.ActiveSelf);
            // The skin must show the very block stored in the reward, and its picture must use the
            // same object as the skin rather than a second one.
            Assert.Equal(reward.blocks.First().uuid, skin.block!.id);
            Assert.Same(skin.block, skin.visualBlock!.blueprint);
            // Tier 7 is the second tier's third star.
            Assert.Equal(3, skin.stars!.stars.Count(s => s.ActiveSelf));
        }
        Assert.Equal(new[] { true, true, false }, badges);
    }

    [Fact]
    public void A_castle_plate_pictures_the_granted_castle()
    {
        using var world = new InventoryWorld();
        var reward = world.managers.rewards.CreateEmptyReward(s_metadata);
        reward.AddCastle("Castle2");

        var plate = RewardPlateTemplate.Of(nameof(RewardCastleSkin), 220, 200).Instantiate(null);

        Assert.Equal(OperationStatus.Success, plate.SetReward(new RewardPlateSettings(reward, 0, 0)));
        // The picture must share the castle held in the world's cache; an equal copy would fail.
        Assert.Same(world.managers.castles.cache.GetCastle("Castle2"), ((RewardCastleSkin)plate.skin!).visualCastle!.blueprint);
    }

    /// <summary>Every kind a reward can hold, each with the skin that must show it in the single-reward and the list sets.</summary>
    public static TheoryData<string, RewardType, string> ShippedKinds()
    {
        // Pairs both shipped sets with every RewardType. Only Block expects a different skin in
        // each set. A type added to the enum without an arm here is expected to have the unmanaged
        // skin.
        var data = new TheoryData<string, RewardType, string>();
        foreach (var path in new[] { RewardPlatesSet.SingleRewardPath, RewardPlatesSet.RewardsListPath })
            foreach (var type in Enum.GetValues<RewardType>())
                data.Add(path, type, type switch
                {
                    RewardType.Block => path == RewardPlatesSet.SingleRewardPath ? nameof(SingleRewardBlockSkin) : nameof(SummaryRewardBlockSkin),
                    RewardType.CurrencySoft or RewardType.CurrencyHard or RewardType.CurrencyXp => nameof(RewardCurrencySkin),
                    RewardType.KingsCapacity => nameof(RewardKingsCapacitySkin),
                    RewardType.Lives => nameof(RewardLivesSkin),
                    RewardType.InfiniteLives => nameof(RewardInfiniteLivesSkin),
                    RewardType.UnlockUnit => nameof(UnlockUnitSkin),
                    RewardType.UnlockBlocksTier => nameof(UnlockBlocksTierSkin),
                    RewardType.Castle => nameof(RewardCastleSkin),
                    _ => nameof(RewardUnmanagedSkin),
                });
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedKinds))]
    public void The_shipped_sets_have_a_plate_of_the_right_skin_for_every_kind(string path, RewardType type, string skin)
    {
        using var loop = new GameLoop();
        var template = RewardPlatesSet.Load(path).Get(type);

        Assert.NotNull(template);
        var plate = template.Instantiate(null);
        Assert.Equal(skin, plate.skin?.GetType().Name);
        // One currency skin class serves three kinds, so the class name alone would not show that
        // the plate is set to the right currency.
        Assert.Equal(type, plate.skin!.rewardType);
        // The plate's title is written in the language, not left empty or as its key.
        if (template.m_title.Length > 0)
        {
            string title = plate.GameObject.GetComponentsInChildren<Engine.UI.TextLabel>().Single(l => l.GameObject.Name == "Title").Text;
            Assert.Equal(VLocalizationSystem.LocalizationManager.instance.GetLocalizedTextForKey(template.m_title), title);
            Assert.NotEqual("", title);
            Assert.NotEqual(template.m_title, title);
        }
    }

    [Theory]
    [InlineData(RewardPlatesSet.SingleRewardPath)]
    [InlineData(RewardPlatesSet.RewardsListPath)]
    public void The_shipped_sets_name_only_texts_that_ship(string path)
    {
        // The keys are read straight from the shipped English file rather than through the
        // localization manager, so a key counts only if that file holds it.
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(Resources.Root, "LanguageData_en.json")))!["localizationItems"]!.AsArray()
            .Select(i => (string)i!["key"]!).ToHashSet();
        var set = RewardPlatesSet.Load(path);

        // An empty set would let the loop below pass without checking anything.
        Assert.NotEmpty(set.plates);
        foreach (var plate in set.plates)
        {
            Assert.NotNull(plate.rewardType);
            // An empty key means the plate has no such text, so it is left out of the check.
            foreach (var key in new[] { plate.m_title, plate.m_caption, plate.m_description }.Where(k => k.Length > 0))
                Assert.True(texts.Contains(key), $"{path}: {plate.skin} names the text {key}, which has no English text");
        }
    }

    [Fact]
    public void A_list_makes_every_plate_as_tall_as_the_shortest_keeping_its_ratio()
    {
        // The shortest height is 150. The first size shrinks by 150 / 200 to a width of 75, the
        // third by 150 / 180, also to 75, and the second keeps its size.
        var sizes = RewardsPresentation.SetSizes(new[] { new Vector2(100, 200), new Vector2(300, 150), new Vector2(90, 180) });

        Assert.Equal(new[] { new Vector2(75, 150), new Vector2(300, 150), new Vector2(75, 150) }, sizes);
    }

    [Fact]
    public void Rewards_sort_by_kind_and_runs_of_one_kind_count_from_zero()
    {
        var rewards = new List<Reward> { Lives(1), Soft(10), Lives(2), Soft(20), Soft(30) };

        // Sorting works on the list in place and has to come first, because the index counts
        // within a run of neighbouring rewards of one kind. Lives and Soft are mixed in the input,
        // and only after sorting do the three Soft rewards count 0, 1, 2.
        RewardsPresentation.SortRewardsAndBlocks(rewards, _ => null);
        var plates = RewardsPresentation.RewardsToPlateSettings(rewards, starBadgesCount: 2).ToList();

        // Without managers the kinds sort in their own value order: Soft before Lives.
        Assert.Equal(new[] { "Soft 0", "Soft 1", "Soft 2", "Lives 0", "Lives 1" },
            plates.Select(p => (p.reward.HasCurrency(Currency.Soft) ? "Soft " : "Lives ") + p.rewardWithCurrentTypeIndex));
        // The badge count is handed to every plate unchanged; comparing it with the index is left
        // to the skin.
        Assert.All(plates, p => Assert.Equal(2, p.starBadgesCount));
    }
}
