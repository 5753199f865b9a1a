using Analytics;
using Rewards;
using Tutorials;

namespace Game.App.Profile;

/// <summary>One step that lifts a stored profile to <see cref="migrationToVersion"/>.</summary>
public abstract class BaseMigrator
{
    public abstract Version migrationToVersion { get; }

    public virtual bool CanMigrate(Version stored, Version current) => stored < migrationToVersion && stored < current;

    public Task<Version> Migrate() => Migrate(MigrationManager.ResolveServices());

    public abstract Task<Version> Migrate(IMigrationServices services);

    /// <summary>
    /// Writes the step's target version at once. A step calls this after its last grant and
    /// before it shows anything, so a quit while its screens are open cannot run it again.
    /// </summary>
    protected void RecordDone(IMigrationServices services)
    {
        services.profile.version.ActualizeVersion(migrationToVersion);
        services.profile.SaveDataImmediately();
    }

    protected static readonly GainMetadata s_islandRewardMetadata =
        new(RewardReason.IslandReward, null, null, null, 0, BoxOpenMethod.Unknown);

    /// <summary>Re-grants what every island has already reached, merged into one reward, not shown.</summary>
    protected static void ClaimIslandRewards(IMigrationServices services)
    {
        var reached = new List<Reward>();
        foreach (var island in services.islands) reached.AddRange(services.GenerateClaimedRewards(island));
        services.Claim(Reward.Merge(reached, s_islandRewardMetadata));
    }

    /// <summary>Re-applies the player stage from island progress.</summary>
    protected static void ApplyPlayerStage(IMigrationServices services)
    {
        if (services.currentIsland is { } current)
        {
            services.OnWin(current.index, current.winsCount);
            return;
        }
        foreach (var island in services.islands)
            if (island.isAllOpponentsConquered) services.OnWin(island.index, island.winsCount);
    }
}

public sealed class MigratorTo_1_5_0 : BaseMigrator
{
    public override Version migrationToVersion => new(1, 5, 0);

    public override Task<Version> Migrate(IMigrationServices services)
    {
        ClaimIslandRewards(services);
        ApplyPlayerStage(services);
        return Task.FromResult(migrationToVersion);
    }
}

/// <summary>Rebuilds the economy: inventory, castle and balances start over, earned things are granted again.</summary>
public sealed class MigratorTo_1_6_0 : BaseMigrator
{
    public const string MigrationRewardId = "MigrationTo160";

    public override Version migrationToVersion => new(1, 6, 0);

    public override async Task<Version> Migrate(IMigrationServices services)
    {
        var profile = services.profile;
        var toClaim = new List<(Reward reward, string? containerId)>();

        services.RemovePlayersBlocks();
        services.ClearBlocksCache();
        ClaimIslandRewards(services);
        ApplyPlayerStage(services);

        foreach (var purchase in profile.purchases.purchases)
        {
            if (services.GetShopItemByStoreId(purchase.storeItemId) is not { } item || string.IsNullOrEmpty(item.rewardId)) continue;
            var metadata = new GainMetadata(RewardReason.MigrationReward, item.rewardId, purchase.storeItemId, null, 0, BoxOpenMethod.Unknown);
            toClaim.Add((services.GenerateReward(item.rewardId, metadata), item.visualContainerId));
        }

        services.ClearCurrencies();
        services.ForcedClaimInitialResources();

        var gift = new GainMetadata(RewardReason.MigrationReward, MigrationRewardId, null, null, 0, BoxOpenMethod.Unknown);
        toClaim.Insert(0, (services.GenerateReward(MigrationRewardId, gift), null));
        foreach (var (reward, _) in toClaim) services.Claim(reward);

        // Everything the step changes happens before its version is written and before the first
        // screen opens; showing the rewards afterwards grants nothing.
        foreach (var stage in Enum.GetValues<TutorialStage>()) services.SetTutorialShown(stage);
        foreach (var stage in Enum.GetValues<TutorialPopupStage>()) services.SetTutorialPopupShown(stage);
        profile.castle.singleEditableCastle = default;
        RecordDone(services);

        foreach (var (reward, containerId) in toClaim) await services.Show(reward, containerId);
        return migrationToVersion;
    }
}
