using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Rewards;
using Tutorials;

namespace Game.App.Profile;

/// <summary>
/// The migration services as far as this build has them. The block inventory, the block cache and
/// the balances go through their running managers, so nothing they hold goes stale; what needs the
/// islands model, the rewards and progress services, the shop catalog or the popups is logged and
/// skipped until those exist.
/// </summary>
public sealed class DefaultMigrationServices(PlayerProfileManager profile) : IMigrationServices
{
    // The step's own getters: the managers initialise on first use, after the configuration loaded.
    private readonly LazyManagers m_managers = new();

    public PlayerProfileManager profile { get; } = profile;

    private static void Skipped(string what) => Log.Warning($"Profile migration: {what} is not available in this build; skipped.");

    public void RemovePlayersBlocks() => m_managers.blocks.RemovePlayersBlocks();

    public void ClearBlocksCache() => m_managers.blocks.cache.Clear();

    // Stand-in: the islands model of the islands subsystem replaces the three island members.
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

    // Stand-in: the rewards service of the economy subsystem replaces generating, claiming and showing rewards.
    public Reward GenerateReward(string rewardId, GainMetadata gainMetadata)
    {
        Skipped($"the reward template \"{rewardId}\"");
        return new Reward(m_managers, gainMetadata);
    }

    public void Claim(Reward reward) => Skipped("claiming a reward");

    public Task Show(Reward reward, string? rewardContainerId)
    {
        Skipped("the rewards screen");
        return Task.CompletedTask;
    }

    // Stand-in: the progress manager of the economy subsystem replaces the player stage and the initial resources.
    public void OnWin(int islandIndex, int winsCount) => Skipped("the player stage");

    public void ForcedClaimInitialResources() => Skipped("the initial resources");

    public void ClearCurrencies() => m_managers.currencies.ClearCurrencies();

    // Stand-in: the shop catalog of the economy subsystem replaces this look-up.
    public ShopItemReward? GetShopItemByStoreId(string? storeItemId)
    {
        Skipped("the shop catalog");
        return null;
    }

    // Stand-in: a text popup of the popup system replaces this.
    public Task ShowMigrationPopup()
    {
        Skipped("the migration popup");
        return Task.CompletedTask;
    }

    // Stand-in: the tutorial manager replaces recording shown tutorials on the profile directly.
    public void SetTutorialShown(TutorialStage stage) => profile.tutorials.SetShown(stage);

    public void SetTutorialPopupShown(TutorialPopupStage stage) => profile.tutorials.SetShown(stage);
}
