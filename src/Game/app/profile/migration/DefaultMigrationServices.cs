using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Popups;
using Rewards;
using Tutorials;
using VLocalizationSystem;

namespace Game.App.Profile;

/// <summary>
/// The migration services as far as this build has them. The block inventory, the block cache, the
/// balances, the rewards, the islands, the progress and the popup go through their running managers,
/// so nothing they hold goes stale; what needs the shop catalog is logged and skipped until it exists.
/// </summary>
public sealed class DefaultMigrationServices(PlayerProfileManager profile) : IMigrationServices
{
    // The step's own getters: the managers initialise on first use, after the configuration loaded.
    private readonly LazyManagers m_managers = new();

    public PlayerProfileManager profile { get; } = profile;


    public void RemovePlayersBlocks() => m_managers.blocks.RemovePlayersBlocks();

    public void ClearBlocksCache() => m_managers.blocks.cache.Clear();

    private IReadOnlyList<Game.IslandsMap.Island> modelIslands => m_managers.islands.islands.list;

    private static MigrationIsland Of(Game.IslandsMap.Island island) => new(island.index, island.winsCount, island.isAllOpponentsConquered);

    public IReadOnlyList<MigrationIsland> islands => modelIslands.Select(Of).ToList();

    public MigrationIsland? currentIsland => m_managers.islands.islands.current is { } current ? Of(current) : null;

    public IEnumerable<Reward> GenerateClaimedRewards(MigrationIsland island) =>
        m_managers.islands.islands.GetByIndex(island.index)?.rewards.GenerateClaimedRewards() ?? [];

    public Reward GenerateReward(string rewardId, GainMetadata gainMetadata) => m_managers.rewards.GenerateReward(rewardId, gainMetadata);

    public void Claim(Reward reward) => m_managers.rewards.Claim(reward);

    public Task Show(Reward reward, string? rewardContainerId) =>
        m_managers.rewards.Show(reward, new RewardsScreenVisualSettings(rewardContainerId));

    public void OnWin(int islandIndex, int winsCount) => m_managers.progress.OnWin(islandIndex, winsCount);

    public void ForcedClaimInitialResources() => m_managers.progress.ForcedClaimInitialResources();

    public void ClearCurrencies() => m_managers.currencies.ClearCurrencies();

    public ShopItemReward? GetShopItemByStoreId(string? storeItemId) =>
        m_managers.purchases.shopItems.GetItemByStoreId(storeItemId) is { } item
            ? new ShopItemReward(item.rewardId, item.visualContainerTemplate?.id)
            : null;

    public async Task ShowMigrationPopup()
    {
        var content = new TextPopupContent
        {
            titleId = LocalizationAlias.PROFILE_MIGRATION_TITLE,
            textId = LocalizationAlias.PROFILE_MIGRATION_TEXT,
            singleButtonId = LocalizationAlias.BUTTON_OK,
        };
        await m_managers.popups.ShowTextPopup(content);
    }

    public void SetTutorialShown(TutorialStage stage) => m_managers.tutorials.SetTutorialShown(stage);

    public void SetTutorialPopupShown(TutorialPopupStage stage) => m_managers.tutorials.SetTutorialPopupShown(stage);
}
