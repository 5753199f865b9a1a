using Analytics;
using Rewards;
using Tutorials;

namespace Game.App.Profile;

/// <summary>An island as the migration steps see it.</summary>
public readonly record struct MigrationIsland(int index, int winsCount, bool isAllOpponentsConquered);

/// <summary>The reward a shop item grants and the visual container it is shown in.</summary>
public readonly record struct ShopItemReward(string rewardId, string? visualContainerId);

/// <summary>
/// What the migration steps need of the services around the profile (block inventory, islands,
/// rewards, progress, currencies, shop, popups, tutorials). The steps hold the order and the
/// rules; the services do the granting.
/// </summary>
public interface IMigrationServices
{
    PlayerProfileManager profile { get; }

    void RemovePlayersBlocks();
    void ClearBlocksCache();

    /// <summary>All islands in index order.</summary>
    IReadOnlyList<MigrationIsland> islands { get; }
    MigrationIsland? currentIsland { get; }
    IEnumerable<Reward> GenerateClaimedRewards(MigrationIsland island);

    Reward GenerateReward(string rewardId, GainMetadata gainMetadata);
    void Claim(Reward reward);
    /// <summary>Opens the rewards screen; completes when it closes.</summary>
    Task Show(Reward reward, string? rewardContainerId);

    void OnWin(int islandIndex, int winsCount);
    void ForcedClaimInitialResources();
    void ClearCurrencies();
    ShopItemReward? GetShopItemByStoreId(string? storeItemId);

    /// <summary>The one text popup before the first step; completes when it closes, however it was closed.</summary>
    Task ShowMigrationPopup();
    void SetTutorialShown(TutorialStage stage);
    void SetTutorialPopupShown(TutorialPopupStage stage);
}
