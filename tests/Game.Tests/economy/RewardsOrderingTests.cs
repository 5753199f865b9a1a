/*
 * Checks the shipped rewards ordering against the enum of reward kinds, and checks that a reward
 * made by a started game sorts its values by that same asset.
 */
using Analytics;
using Currencies;
using Engine.Assets;
using Game.Tests.Blocks;
using Rewards;

namespace Game.Tests.Economy;

public class RewardsOrderingTests
{
    [Fact]
    public void The_shipped_ordering_lists_every_kind_once()
    {
        var ordering = Resources.Load<RewardsOrdering>(RewardsOrdering.AssetPath);
        Assert.NotNull(ordering);
        // Sorting both sides drops the order from the check, so it fails only for a kind that is
        // missing, repeated or unknown.
        Assert.Equal(Enum.GetValues<RewardType>().Order(), ordering.order.Order());
    }

    [Fact]
    public void Rewards_made_by_the_running_game_sort_by_the_shipped_ordering()
    {
        using var world = new InventoryWorld();
        var reward = world.managers.rewards.CreateEmptyReward(default(GainMetadata));
        reward.AddBlock(new DynamicBlocks.Serialization.SerializedBlock { uuid = "a" });
        reward.AddCurrency(Currency.Soft, 5);
        reward.AddCastle("Keep");

        var shipped = Resources.Load<RewardsOrdering>(RewardsOrdering.AssetPath)!;
        Assert.Equal(reward.values.OrderBy(v => shipped.GetSortingOrder(v.type)), reward.sortedValues);
        Assert.Equal(RewardType.CurrencySoft, reward.sortedValues.First().type);
        Assert.Equal(shipped.GetSortingOrder(RewardType.CurrencySoft), reward.sortingOrder);
    }
}
