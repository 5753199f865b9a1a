/*
 * Exercises the migration of stored player profiles from older versions up to 1.10.1. Tests on
 * ProfileWorld hand a RecordingMigrationServices to TryMigrate and compare the calls it recorded.
 * Tests on InventoryWorld use the real managers, with AnswerPopups driving the frames and
 * ClosingRewardsScreen standing in for the rewards screen, and two more go through GameBoot. Where
 * real balances are compared, the expected value is the gift plus what InitialGrants recorded.
 * Together they pin the order of the steps, the moment a version is written, and what a quit or a
 * failure leaves behind.
 */
using Analytics;
using Currencies;
using Engine.Loop;
using Engine.Platform;
using Engine.Scenes;
using Game.App;
using Game.App.Managers;
using Game.App.Profile;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Popups;
using Rewards;
using Tutorials;
using VLocalizationSystem;
using VModules.ObjectManager;
using Version = Game.App.Profile.Version;

namespace Game.Tests.App.Profile;

public class MigrationTests
{
    /// <summary>
    /// The rest goes in directly after the version value, so it has to begin with a comma. For
    /// example, version 1.4.0 with the rest ,"castleStats":{"kingsCapacity":1} gives
    /// {"profileVersion":"1.4.0","castleStats":{"kingsCapacity":1}}.
    /// </summary>
    private static string Stored(string version, string rest = "") =>
        $$"""{"profileVersion":"{{version}}"{{rest}}}""";

    private static MigrationManager CreateMigration() => ManagersLocator.Get<MigrationManager>();

    /// <summary>
    /// Reads the version out of the stored text and not from the profile in memory, so it tells
    /// what has actually been written.
    /// </summary>
    private static string? StoredVersion(ProfileWorld world) => ProfileData.FromJson(world.Stored).profileVersion;

    /// <summary>The rewards screen as the migration opens it: it records each reward shown and closes at once, or never.</summary>
    private sealed class ClosingRewardsScreen(bool closes = true) : IRewardsScreenHost, IRewardsScreen
    {
        /// <summary>
        /// The container id is null for a gacha without a container and also for a reward that came
        /// through ShowReward.
        /// </summary>
        public readonly List<(Reward reward, string? containerId)> shown = new();

        /// <summary>
        /// Stays false even while a screen built with closes: false has not called onClose.
        /// </summary>
        public bool isOpen => false;

        public void Open(Action<IRewardsScreen?> onOpen, Action onClose)
        {
            // The host passes itself as the screen within the same call. With closes set to false
            // onClose is not invoked, and the migration waiting for it stays incomplete, which the
            // quit test relies on.
            onOpen(this);
            if (closes) onClose();
        }

        /// <summary>
        /// Already completed, so awaiting it needs no frame to pass.
        /// </summary>
        public Task EndOfFrame() => Task.CompletedTask;

        public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings) => shown.Add((reward, settings.rewardContainer?.id));

        public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings) => shown.Add((reward, null));
    }

    /// <summary>
    /// Null when the popups scene is not found and also when it holds no text popup, so callers can
    /// poll it from the first frame on.
    /// </summary>
    private static TextPopup? OpenPopup() => SceneManager.GetSceneByName(PopupsManager.m_sceneName)?.FindFirst<TextPopup>();

    private static void PressOk(TextPopup popup) => popup.baseVisualController!.singleButton!.onClick.Invoke();

    /// <summary>
    /// Runs frames until <paramref name="done"/>, answering every text popup that opens half a second
    /// after it appeared, as a player would; returns the popups seen, in order.
    /// </summary>
    private static List<TextPopup> AnswerPopups(GameLoop loop, Func<bool> done, Action<TextPopup> answer)
    {
        // A popup can still be found in the scene on a later check; remembering it here keeps it
        // from being answered twice.
        var seen = new List<TextPopup>();
        bool ended = loop.RunUntil(() =>
        {
            if (OpenPopup() is { } popup && !seen.Contains(popup))
            {
                seen.Add(popup);
                // These frames run inside the predicate that RunUntil is evaluating, so the popup
                // has been up for a while before the answer is given.
                loop.RunFrames(30);
                answer(popup);
            }
            // Asked after the answer, so a migration that finishes while the answer is handled
            // ends the wait in the same check.
            return done();
        }, maxFrames: 600);
        // RunUntil returns false when the frame limit is reached. Failing here names the hang,
        // where the list alone would look like a normal result.
        Assert.True(ended, "the migration never ended");
        return seen;
    }

    /// <summary>
    /// The values follow the order of Enum.GetValues, as they do in CurrenciesOf, so the arrays can
    /// be compared and added position by position.
    /// </summary>
    private static int[] Balances(PlayerProfileManager profile) => [.. Enum.GetValues<Currency>().Select(c => profile.currencies[c])];

    private static int[] CurrenciesOf(Reward reward) => [.. Enum.GetValues<Currency>().Select(reward.GetCurrency)];

    /// <summary>
    /// What the initial resources grant from now on, recorded from their claim events: the economy
    /// rebuild grants them again after the balances were zeroed, so they stand beside the gift.
    /// </summary>
    private sealed class InitialGrants : IDisposable
    {
        private readonly VEventManager.EventListenerToken m_token = new();
        /// <summary>
        /// Indexed by the distance from RewardType.CurrencySoft, so soft lands at 0. Hard and XP
        /// land correctly as long as RewardType lists the three in the order of Currency; a change
        /// to either enum has to keep that.
        /// </summary>
        public readonly int[] currencies = new int[Enum.GetValues<Currency>().Length];
        public int blocks;

        public InitialGrants() => m_token.Add<GameRewardClaimed>(e =>
        {
            // Claims made for another reason are skipped. The gift is added separately in With and
            // would count twice if it were recorded here.
            if (e.metadata.reason != RewardReason.InitialReward) return;
            if (e.rewardType == RewardType.Block) blocks++;
            else if (e.rewardType is RewardType.CurrencySoft or RewardType.CurrencyHard or RewardType.CurrencyXp)
                currencies[e.rewardType - RewardType.CurrencySoft] += e.value;
        });

        /// <summary>The gift's currencies with the initial resources added.</summary>
        public int[] With(Reward gift) => [.. CurrenciesOf(gift).Zip(currencies, (a, b) => a + b)];

        /// <summary>
        /// Ends the recording but leaves the totals readable.
        /// </summary>
        public void Dispose() => m_token.Dispose();
    }

    /// <summary>As the boot does, the progress runs (and makes its first grant) before the migration.</summary>
    private static InitialGrants StartProgress(InventoryWorld world)
    {
        // The property is read for its effect alone, and before the recorder exists. A recorder
        // created first would also count the first grant, which the migration wipes, and the
        // expected balances would come out too high.
        _ = world.managers.progress;
        return new InitialGrants();
    }

    /// <summary>
    /// Each row gives the stored version, the targets of the steps expected to run, and the version
    /// afterwards. Text without numbers is handled like a version below 1.5.0. Parts compare as
    /// numbers: 1.9.9 is older than 1.10.1 and gets stamped, although it would sort after it as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("1.4.0", "1.5.0 1.6.0", "1.10.1")]
    [InlineData("1.4.9", "1.5.0 1.6.0", "1.10.1")]
    [InlineData("no numbers", "1.5.0 1.6.0", "1.10.1")]
    [InlineData("1.5.0", "1.6.0", "1.10.1")]
    [InlineData("1.5.12", "1.6.0", "1.10.1")]
    [InlineData("1.6.0", "", "1.10.1")]
    [InlineData("1.9.9", "", "1.10.1")]
    [InlineData("1.10.1", "", "1.10.1")]
    // A newer build's profile is not stamped down: that build would take it for one of ours and migrate it again.
    [InlineData("1.10.2", "", "1.10.2")]
    [InlineData("3.0.0", "", "3.0.0")]
    public void The_steps_that_run_depend_on_the_stored_version(string stored, string steps, string after)
    {
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, Stored(stored)));
        var services = new RecordingMigrationServices(world.profile);
        var task = CreateMigration().TryMigrate(services);

        // The recording services finish their work within the call, so the task is already
        // complete here and no frame has to run.
        Assert.True(task.IsCompletedSuccessfully);
        int popups = services.calls.Count(c => c == "ShowMigrationPopup");
        Assert.Equal(steps == "" ? 0 : 1, popups);
        if (steps != "") Assert.Equal("ShowMigrationPopup", services.calls[0]);
        // Each step claims its merged island rewards once, so these claims count the steps: "1.5.0
        // 1.6.0" expects two. Removing empty entries makes the empty string expect zero and not
        // one.
        Assert.Equal(steps.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, services.calls.Count(c => c.StartsWith("Claim merged", StringComparison.Ordinal)));
        Assert.Equal(after, world.profile.data.profileVersion);
        // Gives the profile a change to write in the next frame. Without it, a row in which
        // nothing runs could pass on the text that was put into the store at the beginning.
        world.profile.playerStats.stage = 2;
        world.Frame();
        Assert.Equal(after, StoredVersion(world));
    }

    /// <summary>
    /// A stored 1.4.2 lies below both targets and gets the nearer one, 1.5.0. No step is returned
    /// for a missing version, for 1.6.0, which has reached the last target, or for 1.11.0, which is
    /// newer than the current 1.10.1.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("1.4.2", "1.5.0")]
    [InlineData("1.5.0", "1.6.0")]
    [InlineData("1.6.0", null)]
    [InlineData("1.11.0", null)]
    public void The_first_accepting_step_is_chosen(string? stored, string? expected)
    {
        var migrator = MigrationManager.GetSuitableMigrator(stored == null ? null : new Version(stored), new Version(1, 10, 1));
        Assert.Equal(expected, migrator?.migrationToVersion.ToString());
    }

    [Fact]
    public void A_step_runs_only_below_its_target_and_below_the_current_version()
    {
        var step = new MigratorTo_1_6_0();
        Assert.True(step.CanMigrate(new Version(1, 5, 9), new Version(1, 10, 1)));
        // The target itself is excluded, so a step that has recorded its version does not run
        // again.
        Assert.False(step.CanMigrate(new Version(1, 6, 0), new Version(1, 10, 1)));
        // Here 1.5.0 is below the target 1.6.0 but equal to the current version, and that alone is
        // enough to refuse.
        Assert.False(step.CanMigrate(new Version(1, 5, 0), new Version(1, 5, 0)));
    }

    [Fact]
    public void The_rebuild_of_the_economy_runs_in_order_and_is_recorded_before_anything_is_shown()
    {
        // The three purchases take different paths: gems is in the shop and has a reward, gone is
        // not in the shop, and free is there with an empty reward id. All three are looked up, but
        // only gems leads to a generated reward.
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, Stored("1.5.0",
            ""","purchases":{"purchases":[{"storeItemId":"gems"},{"storeItemId":"gone"},{"storeItemId":"free"}]}""")));
        var services = new RecordingMigrationServices(world.profile)
        {
            islandList = [new(0, 3, true), new(1, 1, false)],
            shop = { ["gems"] = new("gems_reward", "chest"), ["free"] = new("", null) },
        };
        // Lets the recorder look into the store while the migration runs, so the version written
        // by the time of the first show can be checked afterwards.
        services.readStoredVersion = () => StoredVersion(world);

        Assert.True(CreateMigration().TryMigrate(services).IsCompletedSuccessfully);

        string[] tutorials =
        [
            .. Enum.GetValues<TutorialStage>().Select(s => $"SetTutorialShown {s}"),
            .. Enum.GetValues<TutorialPopupStage>().Select(s => $"SetTutorialPopupShown {s}"),
        ];
        // The order carries the meaning. The gift and the purchase reward are claimed after
        // ClearCurrencies, which would otherwise wipe their currencies, and both are shown last,
        // once they are granted. The two islands' rewards are merged into one claim, while OnWin
        // is called for island 0 alone, whose flag is true.
        Assert.Equal(
        [
            "ShowMigrationPopup",
            "RemovePlayersBlocks", "ClearBlocksCache",
            "GenerateClaimedRewards 0", "GenerateClaimedRewards 1", "Claim merged IslandReward",
            "OnWin 0 3",
            "GetShopItemByStoreId gems", "GenerateReward gems_reward", "GetShopItemByStoreId gone", "GetShopItemByStoreId free",
            "ClearCurrencies", "ForcedClaimInitialResources",
            "GenerateReward MigrationTo160", "Claim MigrationTo160", "Claim gems_reward",
            .. tutorials,
            "Show MigrationTo160", "Show gems_reward chest",
        ], services.calls);
        // This is the step's own target and not 1.10.1: the step records itself before it shows
        // anything, and the final stamp follows later.
        Assert.Equal("1.6.0", services.versionStoredAtFirstShow);
        Assert.False(world.profile.castle.hasSingleEditableCastle);
        Assert.Null(world.profile.data.singleEditableCastle.gridId);
        Assert.All(Enum.GetValues<TutorialStage>(), s => Assert.True(world.profile.tutorials.IsShown(s)));
        Assert.All(Enum.GetValues<TutorialPopupStage>(), s => Assert.True(world.profile.tutorials.IsShown(s)));
        Assert.Equal(100, world.profile.currencies[Currencies.Currency.Soft]);
    }

    [Fact]
    public void The_player_stage_follows_the_current_island_when_there_is_one()
    {
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, Stored("1.4.0")));
        var services = new RecordingMigrationServices(world.profile)
        {
            islandList = [new(0, 5, true), new(1, 5, true), new(2, 2, false)],
            current = new(2, 2, false),
        };
        Assert.True(CreateMigration().TryMigrate(services).IsCompletedSuccessfully);
        // From 1.4.0 two steps run, and each reports the current island once. The islands flagged
        // true are not replayed while there is a current one.
        Assert.Equal(["OnWin 2 2", "OnWin 2 2"], services.calls.Where(c => c.StartsWith("OnWin", StringComparison.Ordinal)));

        services.calls.Clear();
        services.current = null;
        // Sets the version back so that the 1.6.0 step runs once more, this time without a current
        // island. It then reports islands 0 and 1, which are flagged true, and leaves out island
        // 2.
        world.profile.version.ActualizeVersion(new Version(1, 5, 0));
        Assert.True(CreateMigration().TryMigrate(services).IsCompletedSuccessfully);
        Assert.Equal(["OnWin 0 5", "OnWin 1 5"], services.calls.Where(c => c.StartsWith("OnWin", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_quit_while_the_rewards_are_shown_grants_nothing_twice()
    {
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, Stored("1.5.0")));
        // The task of a fresh TaskCompletionSource never completes, so the migration stays stuck
        // at showing the first reward.
        var first = new RecordingMigrationServices(world.profile) { onShow = _ => new TaskCompletionSource().Task };
        var migration = CreateMigration().TryMigrate(first);
        world.Frame();
        Assert.False(migration.IsCompleted);
        int granted = world.profile.castle.kingsCapacity;
        // One from the island rewards and one from the gift, both granted although the show has
        // not ended.
        Assert.Equal(2, granted);

        Application.RaiseQuitting();
        var profile = world.Restart();
        var second = new RecordingMigrationServices(profile);
        Assert.True(CreateMigration().TryMigrate(second).IsCompletedSuccessfully);

        // The step had recorded 1.6.0 before showing, so after the restart no step accepts the
        // profile and it is just stamped with 1.10.1.
        Assert.DoesNotContain(second.calls, c => c.StartsWith("Claim", StringComparison.Ordinal) || c == "ShowMigrationPopup");
        Assert.Equal(granted, profile.castle.kingsCapacity);
        Assert.Equal("1.10.1", profile.data.profileVersion);
    }

    [Fact]
    public void A_step_that_fails_before_it_is_done_leaves_the_profile_as_before_and_runs_once_next_time()
    {
        using var log = new LogCapture();
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, Stored("1.4.0", ""","castleStats":{"kingsCapacity":1}""")));
        var failing = new RecordingMigrationServices(world.profile);
        failing.onCall = call =>
        {
            // In the 1.6.0 step this call comes after the island rewards were claimed, so there is
            // a grant to roll back when it throws. The 1.5.0 step finishes without reaching it.
            if (call == "ForcedClaimInitialResources") throw new InvalidOperationException("no initial reward");
        };
        var migration = CreateMigration().TryMigrate(failing);

        // A task wraps its failure in an AggregateException, so the thrown exception is the inner
        // one.
        Assert.IsType<InvalidOperationException>(migration.Exception?.InnerException);
        // The 1.5.0 step finished and was written; the failed 1.6.0 step's grants were rolled back.
        Assert.Equal("1.5.0", world.profile.data.profileVersion);
        // One stored plus one from the 1.5.0 step. A value of 3 would mean that the island reward
        // of the failed step had survived.
        Assert.Equal(2, world.profile.castle.kingsCapacity);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("1.6.0", StringComparison.Ordinal));
        // Gives a pending save the chance to write, so the next check covers the store as well as
        // the memory.
        world.Frame();
        Assert.Equal((2, "1.5.0"), (ProfileData.FromJson(world.Stored).castleStats.kingsCapacity, StoredVersion(world)));

        var profile = world.Restart();
        var retry = new RecordingMigrationServices(profile);
        Assert.True(CreateMigration().TryMigrate(retry).IsCompletedSuccessfully);
        // Island rewards and the gift once each: 1 stored + 1 (1.5.0) + 2 (1.6.0).
        Assert.Equal(4, profile.castle.kingsCapacity);
        Assert.Equal("1.10.1", profile.data.profileVersion);
    }

    [Fact]
    public void The_migration_gift_is_claimed_and_shown_when_no_purchase_matches()
    {
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, Stored("1.5.3",
            ""","purchases":{"purchases":[{"storeItemId":"unknown"}]}""")));
        var services = new RecordingMigrationServices(world.profile);
        Assert.True(CreateMigration().TryMigrate(services).IsCompletedSuccessfully);
        Assert.Contains("Claim MigrationTo160", services.calls);
        // The space after Show matters: without it the prefix would match ShowMigrationPopup too,
        // and Single would fail on two matches.
        Assert.Equal("Show MigrationTo160", Assert.Single(services.calls, c => c.StartsWith("Show ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_economy_rebuild_empties_the_running_inventory_block_cache_and_balances_and_grants_the_gift_through_their_managers()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld(stored: store => store.SetString(ProfileWorld.Key, Stored("1.5.0")));
        var screen = new ClosingRewardsScreen();
        world.managers.rewards.screenHost = screen;
        var blocks = world.blocks;
        using var initial = StartProgress(world);
        var owned = blocks.AddPlayerBlockFromTemplate(world.Template("Cannon"))!;
        world.SetBalance(Currency.Soft, 70);
        // Adding the block and setting the balance raise events of their own; clearing them leaves
        // the list with what the migration causes.
        world.events.Clear();

        var migration = world.managers.migration.TryMigrate();
        Assert.Single(AnswerPopups(world.loop, () => migration.IsCompleted, PressOk));
        Assert.True(migration.IsCompletedSuccessfully, migration.Exception?.ToString());

        // The inventory holds the initial resources' blocks alone.
        Assert.Equal(initial.blocks, blocks.playerBlocksCount);
        Assert.DoesNotContain(blocks.playerBlocks, b => b.id == owned.id);
        Assert.Equal(initial.blocks, world.profile.dynamicBlocks.blocks.Count);
        // The cache starts again from the configuration's pre-saved blocks alone.
        Assert.Null(blocks.cache.GetDynamicByUuid(owned.id));
        Assert.NotNull(blocks.cache.GetPresaved("Cannon"));
        // The balances are zeroed, then the gift is claimed from its template and shown once.
        var (gift, container) = Assert.Single(screen.shown);
        Assert.Null(container);
        Assert.Equal(MigratorTo_1_6_0.MigrationRewardId, gift.analyticMetadata.rewardId);
        int[] given = CurrenciesOf(gift);
        Assert.True(given[(int)Currency.Soft] >= 1000 && given[(int)Currency.Hard] >= 50, string.Join(" ", given));
        var afterGrant = initial.currencies;
        // Three parts in order: the zeroing, the initial resources, then the gift on top of them.
        // If the initial resources gave 100 soft and the gift 1000, the soft entries would read 0,
        // 100 and 1100. Currencies that receive nothing raise no event and are filtered out.
        Assert.Equal(["Soft 0", "Hard 0", "Xp 0",
            .. Enum.GetValues<Currency>().Where(c => afterGrant[(int)c] > 0).Select(c => $"{c} {afterGrant[(int)c]}"),
            .. Enum.GetValues<Currency>().Where(c => gift.GetCurrency(c) > 0).Select(c => $"{c} {gift.GetCurrency(c) + afterGrant[(int)c]}")],
            world.events.Where(e => !e.StartsWith("Added ", StringComparison.Ordinal) && !e.StartsWith("Shown", StringComparison.Ordinal)));
        Assert.Equal(initial.With(gift), Balances(world.profile));
        // Zeroing the balance counts the 70 soft set above as spent; soft is at index 0.
        Assert.Equal(70L, world.profile.data.analytics.gameplay.totalCurrenciesSpent![0]);
        Assert.Equal("1.10.1", world.profile.data.profileVersion);
    }

    /// <summary>
    /// The last value has no case of its own and lands in the default branch of the switch below,
    /// as would a new value added here without a case.
    /// </summary>
    public static TheoryData<string> Closings => ["ok", "close button", "all popups closed"];

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_migration_popup_shows_once_before_anything_changes_and_the_steps_follow_however_it_closes(string closing)
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld(stored: store => store.SetString(ProfileWorld.Key, ProfileFixtures.Profile_1_4_0));
        var screen = new ClosingRewardsScreen();
        world.managers.rewards.screenHost = screen;
        using var initial = StartProgress(world);
        var profile = world.profile;
        // Taken before the migration starts, to be compared while the popup is still open.
        int[] before = Balances(profile);

        var migration = CreateMigration().TryMigrate();
        var seen = AnswerPopups(world.loop, () => migration.IsCompleted, popup =>
        {
            var frame = popup.baseVisualController!;
            Assert.Equal(Localization.GetText(LocalizationAlias.PROFILE_MIGRATION_TITLE), frame.titleText);
            Assert.Equal(Localization.GetText(LocalizationAlias.PROFILE_MIGRATION_TEXT), popup.bodyText!.Text);
            Assert.True(frame.singleButtonAreaShown);
            Assert.Equal(Localization.GetText(LocalizationAlias.BUTTON_OK), frame.singleButtonText);
            // Until the player has read it, the old profile stands as it was, in memory and in the store.
            Assert.False(migration.IsCompleted);
            // The two blocks are those of the stored profile; the initial resources are granted
            // again after the popup has closed.
            Assert.Equal(("1.4.0", 2), (profile.data.profileVersion, profile.dynamicBlocks.blocks.Count));
            Assert.Equal(before, Balances(profile));
            Assert.Equal("1.4.0", ProfileData.FromJson(world.store.GetString(ProfileWorld.Key)).profileVersion);
            Assert.Empty(screen.shown);
            switch (closing)
            {
                case "ok": PressOk(popup); break;
                case "close button": popup.baseVisualController!.closeButton!.OnClick.Invoke(); break;
                default: world.managers.popups.CloseAllOpenedPopups(); break;
            }
        });

        Assert.True(migration.IsCompletedSuccessfully, migration.Exception?.ToString());
        // Two steps ran behind the one popup; the gift of the second was granted and shown.
        Assert.Single(seen);
        Assert.Equal("1.10.1", profile.data.profileVersion);
        var (gift, _) = Assert.Single(screen.shown);
        Assert.Equal(initial.With(gift), Balances(profile));
        Assert.Equal(initial.blocks, profile.dynamicBlocks.blocks.Count);
    }

    [Fact]
    public void A_quit_while_the_gift_is_shown_keeps_the_gift_and_grants_nothing_at_the_next_start()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld(stored: store => store.SetString(ProfileWorld.Key, Stored("1.5.0")));
        var open = new ClosingRewardsScreen(closes: false);
        world.managers.rewards.screenHost = open;
        // Disposed by hand before the restart, once the expected balances have been worked out
        // from it.
        var initial = StartProgress(world);
        var migration = world.managers.migration.TryMigrate();
        // Waits for the first reward shown and not for the end of the migration, which cannot come
        // while this screen stays open.
        AnswerPopups(world.loop, () => open.shown.Count > 0, PressOk);
        Assert.False(migration.IsCompleted);
        int[] given = initial.With(Assert.Single(open.shown).reward);
        initial.Dispose();
        Assert.Equal(given, Balances(world.profile));

        Application.RaiseQuitting();
        world.Restart();
        // This screen would close normally, so an empty list after the second run means that
        // nothing was shown, not that the run got stuck. The host has to be set again after the
        // restart.
        var screen = new ClosingRewardsScreen();
        world.managers.rewards.screenHost = screen;
        migration = world.managers.migration.TryMigrate();
        Assert.Empty(AnswerPopups(world.loop, () => migration.IsCompleted, PressOk));

        Assert.True(migration.IsCompletedSuccessfully, migration.Exception?.ToString());
        Assert.Empty(screen.shown);
        Assert.Equal(given, Balances(world.profile));
        Assert.Equal("1.10.1", world.profile.data.profileVersion);
    }

    [Fact]
    public async Task A_start_over_an_older_profile_ends_only_after_the_popup_and_the_gift_screen_closed()
    {
        var previous = KeyValueStore.Default;
        using var store = KeyValueStore.InMemory();
        store.SetString(ProfileWorld.Key, Stored("1.5.0"));
        KeyValueStore.Default = store;
        InstanceLocator.Reset();
        // The services are static, so they are cleared before the boot; otherwise it could run on
        // those left by an earlier test.
        MigrationManager.services = null;
        var loop = new GameLoop();
        var screen = new ClosingRewardsScreen();
        try
        {
            var boot = GameBoot.Begin();
            // Also stops when the boot ends, so a start that skips the popup fails at the null
            // check at once and does not use up the 600 frames.
            Assert.True(loop.RunUntil(() => OpenPopup() != null || boot.IsCompleted, maxFrames: 600), "the start never asked");
            var popup = OpenPopup();
            Assert.NotNull(popup);
            loop.RunFrames(30);
            Assert.False(boot.IsCompleted);
            var profile = ManagersLocator.Get<PlayerProfileManager>();
            Assert.Equal("1.5.0", profile.data.profileVersion);

            // The open popup holds the migration back, so the screen and the recorder are in place
            // before it grants anything. The managers exist by now because the boot has created
            // them.
            ManagersLocator.Get<RewardsManager>().screenHost = screen;
            using var initial = new InitialGrants();
            PressOk(popup);
            Assert.True(loop.RunUntil(boot, maxFrames: 600), "the start never ended");
            Assert.True(await boot);

            var (gift, _) = Assert.Single(screen.shown);
            Assert.Equal(initial.With(gift), Balances(profile));
            Assert.Equal("1.10.1", profile.data.profileVersion);
            // The final stamp reaches the store with a frame, so one more has to run before the
            // stored text is read.
            loop.Frame(1f / 60f);
            Assert.Equal("1.10.1", ProfileData.FromJson(store.GetString(ProfileWorld.Key)).profileVersion);
        }
        finally
        {
            // The loop goes first, while the managers it may still refer to are registered; the
            // previous store comes back last.
            loop.Dispose();
            InstanceLocator.Reset();
            KeyValueStore.Default = previous;
        }
    }

    [Theory]
    [InlineData("1.4.0")]
    [InlineData("1.5.0")]
    [InlineData("1.5.12")]
    [InlineData(null)] // the legacy key's profile, which carries 1.5.0
    public async Task The_game_opens_its_start_screen_only_on_a_migrated_profile_of_each_older_version(string? version)
    {
        var previous = KeyValueStore.Default;
        using var store = KeyValueStore.InMemory();
        // One fixture serves every row: its version text is replaced, or, for null, the version
        // field is cut out and the text is stored under the older key. Both replacements match
        // exact text, so a change to the fixture's spacing could leave it as it was without any
        // error.
        if (version != null) store.SetString(ProfileWorld.Key, ProfileFixtures.Profile_1_4_0.Replace("\"1.4.0\"", $"\"{version}\"", StringComparison.Ordinal));
        else store.SetString("ProfileData_1.8", ProfileFixtures.Profile_1_4_0.Replace("\"profileVersion\": \"1.4.0\",", "", StringComparison.Ordinal));
        // Accepted at an earlier start: the legal terms ask nothing this time.
        store.SetInt("TOS_AND_PP_1_ACCEPTED", 1);
        KeyValueStore.Default = store;
        InstanceLocator.Reset();
        MigrationManager.services = null;
        VModules.UserConsent.UserConsent.ResetState();
        var loop = new GameLoop();
        var screen = new ClosingRewardsScreen();
        // Stays null until the start screen opens, so it shows both whether that happened and
        // which version was stored at that moment.
        string? storedAtStartScreen = null;
        try
        {
            // The game's own start with its real services; only the start screen's opening is watched.
            var boot = GameBoot.Begin(new Game.App.Startup.StartupSteps
            {
                openStartScreen = () => storedAtStartScreen = ProfileData.FromJson(store.GetString(ProfileWorld.Key)).profileVersion,
            });
            Assert.True(loop.RunUntil(() => OpenPopup() != null || boot.IsCompleted, maxFrames: 600), "the start never asked");
            Assert.Null(storedAtStartScreen);
            ManagersLocator.Get<RewardsManager>().screenHost = screen;
            var popups = AnswerPopups(loop, () => boot.IsCompleted, PressOk);

            Assert.True(boot.IsCompletedSuccessfully, boot.Exception?.ToString());
            Assert.True(await boot);
            Assert.Single(popups);
            // Each step wrote its version at once; the last one stands in the store before the first screen.
            Assert.Equal("1.6.0", storedAtStartScreen);
            // The final stamp is in memory here, while the store still held 1.6.0 when the start
            // screen opened.
            Assert.Equal("1.10.1", ManagersLocator.Get<PlayerProfileManager>().data.profileVersion);
            Assert.Contains(screen.shown, s => s.reward.analyticMetadata.rewardId == MigratorTo_1_6_0.MigrationRewardId);
        }
        finally
        {
            loop.Dispose();
            InstanceLocator.Reset();
            VModules.UserConsent.UserConsent.ResetState();
            KeyValueStore.Default = previous;
        }
    }

    [Fact]
    public void A_stored_1_4_0_profile_migrates_to_1_10_1_and_is_written_back_with_the_exact_keys()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld(stored: store => store.SetString(ProfileWorld.Key, ProfileFixtures.Profile_1_4_0));
        var screen = new ClosingRewardsScreen();
        world.managers.rewards.screenHost = screen;
        using var initial = StartProgress(world);
        var profile = world.profile;
        Assert.Equal("1.4.0", profile.data.profileVersion);
        Assert.Equal(2, profile.dynamicBlocks.blocks.Count);
        // Loaded as it was (the old static block record dropped), with every key of every record; the
        // section this build does not know comes along unchanged.
        Assert.Equal("0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70", Assert.Single(profile.castle.singleEditableCastle.blocks!).blockId);
        ProfileKeys.AssertExact(profile.GetSerializedData(), "oldCastleSlots");

        var migration = CreateMigration().TryMigrate();
        AnswerPopups(world.loop, () => migration.IsCompleted, PressOk);
        Assert.True(migration.IsCompletedSuccessfully, migration.Exception?.ToString());
        // Lets the final version stamp be written before the stored text is read.
        world.loop.Frame(1f / 60f);

        string stored = world.store.GetString(ProfileWorld.Key);
        ProfileKeys.AssertExact(stored, "oldCastleSlots");
        Assert.Equal("""[{"slot":0}]""", System.Text.Json.Nodes.JsonNode.Parse(stored)!["oldCastleSlots"]!.ToJsonString());
        var written = ProfileData.FromJson(stored);
        Assert.Equal("1.10.1", written.profileVersion);
        // The old blocks are gone; the initial resources' blocks are all the inventory holds.
        Assert.Equal(initial.blocks, written.playerDynamicBlocks.blocks!.Count);
        Assert.Null(written.singleEditableCastle.blocks);
        // The balances hold the gift and the initial resources granted again: the old ones were zeroed before.
        Assert.Equal(initial.With(Assert.Single(screen.shown).reward), written.currencies.values!);
        // In the order soft, hard, XP. The totals include the old balances, since zeroing a
        // balance counts it as spent.
        Assert.Equal([1500L, 40L, 0L], written.analytics.gameplay.totalCurrenciesSpent!);
        // Sorted before comparing, because Enum.GetValues returns its values in ascending order
        // and the order in which the stages were stored does not matter.
        Assert.Equal(Enum.GetValues<TutorialStage>(), written.tutorials.shownStages!.Order());
        Assert.Equal(Enum.GetValues<TutorialPopupStage>(), written.tutorials.shownPopupStages!.Order());
        // What the migration does not touch comes through unchanged.
        Assert.Equal(["island_0_opponent_0", "island_0_opponent_1"], written.islandsProgress.defeatedOpponentIds);
        Assert.Equal("gems_pack_1", Assert.Single(written.purchases.purchases!).storeItemId);
        Assert.Equal(12, written.analytics.gameplay.totalFightsPlayedCount);
        Assert.Equal(132_000_000_000_000_000L, written.analytics.tech.firstSessionTimeUtc);
        Assert.True(written.settings.rateMeShown);
        Assert.Equal(3, written.quickFight.bestWinStreak);
        // Every service is served: the shop catalog looks the old purchase up (it sells no such item, so
        // it regrants nothing), the islands and the progress do their part.
        Assert.DoesNotContain(log.Of(LogType.Warning), e => e.Message.Contains("the shop catalog", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Of(LogType.Warning), e => e.Message.Contains("the initial resources", StringComparison.Ordinal));
    }
}
