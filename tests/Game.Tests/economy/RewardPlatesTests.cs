using System.Numerics;
using Analytics;
using Currencies;
using Rewards;

namespace Game.Tests.Economy;

public class RewardPlatesTests
{
    private static readonly GainMetadata s_metadata = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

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
    public void The_set_gives_a_new_copy_of_the_first_plate_whose_skin_knows_the_type()
    {
        var set = new RewardPlatesSet(new Func<RewardPlate>[]
        {
            () => new RewardPlate(null, new Vector2(1, 1)),
            () => new RewardPlate(new RewardCurrencySkin(Currency.Soft), new Vector2(10, 10)),
            () => new RewardPlate(new RewardCurrencySkin(Currency.Soft), new Vector2(20, 20)),
            () => new RewardPlate(new RewardLivesSkin(), new Vector2(30, 30)),
        });

        var first = set.Get(RewardType.CurrencySoft)!;
        Assert.Equal(new Vector2(10, 10), first.size);
        Assert.NotSame(first, set.Get(RewardType.CurrencySoft));
        Assert.Null(set.Get(RewardType.Castle));
        var mixed = Soft(5);
        mixed.AddLives(1);
        Assert.Null(set.Get(mixed));
        Assert.IsType<RewardLivesSkin>(set.Get(Lives(2))!.skin);
    }

    [Fact]
    public void A_plate_without_a_skin_or_with_nothing_of_its_kind_fails_and_shows_the_amount_otherwise()
    {
        Assert.Equal(OperationStatus.Fail, new RewardPlate(null, Vector2.One).SetReward(new(Soft(5), 0, 0)));
        var skin = new RewardCurrencySkin(Currency.Soft);
        var plate = new RewardPlate(skin, Vector2.One);
        Assert.Equal(OperationStatus.Fail, plate.SetReward(new(Lives(3), 0, 0)));
        Assert.Equal(OperationStatus.Success, plate.SetReward(new(Soft(1500), 0, 0)));
        Assert.Equal("1500", skin.value);
        Assert.Equal(OperationStatus.Fail, new RewardBlockSkin(null).SetReward(new(Soft(1), 0, 0)));
    }

    [Fact]
    public void A_list_makes_every_plate_as_tall_as_the_shortest_keeping_its_ratio()
    {
        var sizes = RewardsPresentation.SetSizes(new[] { new Vector2(100, 200), new Vector2(300, 150), new Vector2(90, 180) });

        Assert.Equal(new[] { new Vector2(75, 150), new Vector2(300, 150), new Vector2(75, 150) }, sizes);
    }

    [Fact]
    public void Rewards_sort_by_kind_and_runs_of_one_kind_count_from_zero()
    {
        var rewards = new List<Reward> { Lives(1), Soft(10), Lives(2), Soft(20), Soft(30) };

        RewardsPresentation.SortRewardsAndBlocks(rewards, _ => null);
        var plates = RewardsPresentation.RewardsToPlateSettings(rewards, starBadgesCount: 2).ToList();

        // Without managers the kinds sort in their own value order: Soft before Lives.
        Assert.Equal(new[] { "Soft 0", "Soft 1", "Soft 2", "Lives 0", "Lives 1" },
            plates.Select(p => (p.reward.HasCurrency(Currency.Soft) ? "Soft " : "Lives ") + p.rewardWithCurrentTypeIndex));
        Assert.All(plates, p => Assert.Equal(2, p.starBadgesCount));
    }
}
