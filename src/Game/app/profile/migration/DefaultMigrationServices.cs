using Analytics;
using Currencies;
using Engine.Platform;
using Rewards;
using Tutorials;

namespace Game.App.Profile;

/// <summary>
/// The migration services as far as this build has them. What lives in the profile alone is done
/// on the profile; what needs the block inventory, the islands model, the rewards and progress
/// services, the shop catalog or the popups is logged and skipped until those exist.
/// </summary>
public sealed class DefaultMigrationServices(PlayerProfileManager profile) : IMigrationServices
{
    public PlayerProfileManager profile { get; } = profile;

    private static void Skipped(string what) => Log.Warning($"Profile migration: {what} is not available in this build; skipped.");

    public void RemovePlayersBlocks() => profile.dynamicBlocks.ClearProgress();

    public void ClearBlocksCache() => Skipped("the block cache");

    public IReadOnlyList<MigrationIsland> islands
    {
        get
        {
            Skipped("the islands model");
            return [];
        }
    }

    public MigrationIsland? currentIsland => null;

    public IEnumerable<Reward> GenerateClaimedRewards(MigrationIsland island) => [];

    public Reward GenerateReward(string rewardId, GainMetadata gainMetadata)
    {
        Skipped($"the reward template \"{rewardId}\"");
        return new Reward(gainMetadata);
    }

    public void Claim(Reward reward) => Skipped("claiming a reward");

    public Task Show(Reward reward, string? rewardContainerId)
    {
        Skipped("the rewards screen");
        return Task.CompletedTask;
    }

    public void OnWin(int islandIndex, int winsCount) => Skipped("the player stage");

    public void ForcedClaimInitialResources() => Skipped("the initial resources");

    /// <summary>Each balance goes to 0 and the change is booked in the analytics totals, as any balance change is.</summary>
    public void ClearCurrencies()
    {
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++)
        {
            int balance = profile.currencies[currency];
            if (balance == 0) continue;
            profile.currencies[currency] = 0;
            if (balance > 0) profile.gameplayAnalytics.AddTotalCurrencySpent(currency, balance);
            else profile.gameplayAnalytics.AddTotalCurrencyGained(currency, -(long)balance);
        }
    }

    public ShopItemReward? GetShopItemByStoreId(string? storeItemId)
    {
        Skipped("the shop catalog");
        return null;
    }

    public Task ShowMigrationPopup()
    {
        Skipped("the migration popup");
        return Task.CompletedTask;
    }

    public void SetTutorialShown(TutorialStage stage) => profile.tutorials.SetShown(stage);

    public void SetTutorialPopupShown(TutorialPopupStage stage) => profile.tutorials.SetShown(stage);
}
