/*
 * Records what a profile migration asks of the game, so that tests can check the order of its
 * steps and their effect on a real profile. The interface's methods go through one shared helper
 * that appends a line of text to a list and then runs an optional callback; those that grant or
 * clear something change the profile only after that. Tests fill in the islands, the shop and the
 * callbacks first, run the migration, then read the list and the profile.
 */
using Analytics;
using Game.App.Profile;
using Rewards;
using Tutorials;

namespace Game.Tests.App.Profile;

/// <summary>
/// Migration services that record every call in order and grant into the real profile, so a
/// reward granted twice shows in the stored document (each claim adds its kings capacity).
/// </summary>
internal sealed class RecordingMigrationServices(PlayerProfileManager profile) : IMigrationServices
{
    public sealed class TestReward(string id, GainMetadata metadata) : Reward(null, metadata)
    {
        public readonly string id = id;
    }

    public readonly List<string> calls = new();
    public List<MigrationIsland> islandList = new();
    public MigrationIsland? current;
    public Dictionary<string, ShopItemReward> shop = new();
    /// <summary>What a shown screen does: completes at once by default.</summary>
    public Func<Reward, Task> onShow = _ => Task.CompletedTask;
    public Action<string>? onCall;
    public string? versionStoredAtFirstShow;
    /// <summary>
    /// Set by a test to read the version in the store; left null, versionStoredAtFirstShow stays
    /// null too.
    /// </summary>
    public Func<string?>? readStoredVersion;

    public PlayerProfileManager profile { get; } = profile;

    /// <summary>
    /// The entry is added before the callback runs, so a callback that throws to interrupt the
    /// migration still leaves its call in the list, with the profile change of that call not yet
    /// made.
    /// </summary>
    private void Call(string what)
    {
        calls.Add(what);
        onCall?.Invoke(what);
    }

    public void RemovePlayersBlocks()
    {
        Call("RemovePlayersBlocks");
        profile.dynamicBlocks.ClearProgress();
    }

    public void ClearBlocksCache() => Call("ClearBlocksCache");

    /// <summary>
    /// Reading the islands leaves no entry in the calls, unlike the methods.
    /// </summary>
    public IReadOnlyList<MigrationIsland> islands => islandList;
    public MigrationIsland? currentIsland => current;

    public IEnumerable<Reward> GenerateClaimedRewards(MigrationIsland island)
    {
        Call($"GenerateClaimedRewards {island.index}");
        return [new TestReward("island" + island.index, default)];
    }

    public Reward GenerateReward(string rewardId, GainMetadata gainMetadata)
    {
        Call($"GenerateReward {rewardId}");
        return new TestReward(rewardId, gainMetadata);
    }

    public void Claim(Reward reward)
    {
        Call($"Claim {Name(reward)}");
        profile.castle.kingsCapacity += 1;
    }

    public Task Show(Reward reward, string? rewardContainerId)
    {
        // Only the first non-null version is kept, and it is read before the call is recorded, so
        // onCall cannot affect it.
        versionStoredAtFirstShow ??= readStoredVersion?.Invoke();
        // A null container id would leave a space at the end, so "Show island2 " is trimmed to
        // "Show island2".
        Call($"Show {Name(reward)} {rewardContainerId}".TrimEnd());
        return onShow(reward);
    }

    /// <summary>
    /// Rewards not created by this class have no id here and are named by their analytics reason.
    /// </summary>
    private static string Name(Reward reward) => reward is TestReward t ? t.id : $"merged {reward.analyticMetadata.reason}";

    public void OnWin(int islandIndex, int winsCount) => Call($"OnWin {islandIndex} {winsCount}");

    public void ForcedClaimInitialResources()
    {
        Call("ForcedClaimInitialResources");
        profile.currencies[Currencies.Currency.Soft] += 100;
    }

    public void ClearCurrencies()
    {
        Call("ClearCurrencies");
        profile.data.currencies.values = [0, 0, 0];
    }

    public ShopItemReward? GetShopItemByStoreId(string? storeItemId)
    {
        Call($"GetShopItemByStoreId {storeItemId}");
        return storeItemId != null && shop.TryGetValue(storeItemId, out var item) ? item : null;
    }

    public Task ShowMigrationPopup()
    {
        Call("ShowMigrationPopup");
        return Task.CompletedTask;
    }

    public void SetTutorialShown(TutorialStage stage)
    {
        Call($"SetTutorialShown {stage}");
        profile.tutorials.SetShown(stage);
    }

    public void SetTutorialPopupShown(TutorialPopupStage stage)
    {
        Call($"SetTutorialPopupShown {stage}");
        profile.tutorials.SetShown(stage);
    }
}
