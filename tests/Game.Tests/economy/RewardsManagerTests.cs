/*
 * Runs the RewardsManager inside an InventoryWorld and checks what a claim grants, in which order,
 * and how the rewards screen is driven. The nested Rewards fixture swaps in fake lives and a fake
 * screen host, then subscribes to the game's events. Fakes and listeners write to one shared log,
 * so the relative order of calls and events can be compared as a list. A test claims or shows a
 * reward, closes the fake screen through host.close where one was opened, and lets Settle run
 * frames until the task ends.
 */
using Analytics;
using Currencies;
using Engine.Platform;
using Game.Battle.Modes;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Gameplay.Blueprints;
using Rewards;
using VEventManager;

namespace Game.Tests.Economy;

/// <summary>Over the shipped configuration, with lives and the screen faked to record what the manager asks of them.</summary>
public class RewardsManagerTests
{
    private sealed class FakeLives(List<string> log) : Lives.LivesManager
    {
        /// <summary>
        /// An odd-looking maximum makes it visible in the log: the claim event for refilled lives
        /// reports this 7 as its value.
        /// </summary>
        public override int maxLives => 7;

        public override bool TryRestoreLivesToLimit()
        {
            // Only the call is recorded and no life changes, so the profile tells nothing about
            // refills in these tests.
            log.Add("lives refilled");
            return true;
        }

        public override void RestoreLives(int count) => log.Add($"lives +{count}");

        public override void AddInfinityLivesDuration(float seconds) => log.Add($"infinite +{seconds}");
    }

    private sealed class FakeScreen(List<string> log) : IRewardsScreen
    {
        /// <summary>
        /// The container must be present here, since its id is read without a check; the plain
        /// screen is the one used when none was found.
        /// </summary>
        public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings) => log.Add($"gacha {settings.rewardContainer!.id} {reward}");

        public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings) => log.Add($"plain {reward} badges {settings.starBadgesCount}");
    }

    private sealed class FakeHost(List<string> log, bool open = false) : IRewardsScreenHost
    {
        /// <summary>
        /// Stays null until Open runs. Tests call it to play the player closing the screen, which
        /// is what lets a Show task go on.
        /// </summary>
        public Action? close;
        /// <summary>
        /// Fixed when the host is built: Open does not change it, so a test can show two rewards
        /// one after the other on the same host.
        /// </summary>
        public bool isOpen => open;

        public void Open(Action<IRewardsScreen?> onOpen, Action onClose)
        {
            log.Add("opened");
            // The callback is stored before the screen is handed over, so closing is already
            // possible while the reward is being shown.
            close = onClose;
            onOpen(new FakeScreen(log));
        }

        public Task EndOfFrame()
        {
            // Completes at once, so the log entry marks the point where the manager waits for the
            // frame without any real delay.
            log.Add("frame ended");
            return Task.CompletedTask;
        }
    }

    /// <summary>The world, the rewards manager with the fakes, and one log of calls and events in order.</summary>
    private sealed class Rewards : IDisposable
    {
        public readonly InventoryWorld world = new();
        public readonly List<string> log = new();
        private readonly EventListenerToken m_token = new();

        public Rewards(bool screenOpen = false)
        {
            // Fakes must replace the real services before a test claims or shows anything. The
            // world and the log exist by now because field initializers run before the constructor
            // body.
            manager.lives = new FakeLives(log);
            manager.screenHost = host = new FakeHost(log, screenOpen);
            // The unit type is added only for events that carry a block, which is why block lines
            // have one word more than the others.
            m_token.Add<GameRewardClaimed>(e => log.Add($"claimed {e.rewardType} {e.value}{(e.blockReward is { } b ? " " + b.unitType : "")} {e.metadata.reason}"));
            m_token.Add<CastleUnitUnlocked>(e => log.Add($"unit {e.type} {e.unitType}"));
            m_token.Add<CurrencyGained>(e => log.Add($"gained {e.currency} {e.value}"));
            m_token.Add<RewardShown>(e => log.Add($"shown {e.group} {e.metadata.reason}"));
        }

        public readonly FakeHost host;
        public RewardsManager manager => world.managers.rewards;

        public Reward Reward(RewardReason reason) => manager.CreateEmptyReward(new GainMetadata(reason, null, null, null, 0, BoxOpenMethod.Unknown));

        /// <summary>Runs frames until the task's continuations, posted to the game loop, have run.</summary>
        public void Settle(Task task)
        {
            // Completion needs the game loop to run. The limit of 5 frames turns a task that never
            // finishes into a failed assertion instead of an endless loop.
            for (int i = 0; i < 5 && !task.IsCompleted; i++) world.loop.Frame(1f / 60f);
            Assert.True(task.IsCompletedSuccessfully);
        }

        public void Dispose()
        {
            // Listeners are removed before the world goes, so events raised while it is torn down
            // no longer reach the log.
            m_token.Dispose();
            world.Dispose();
        }
    }

    [Fact]
    public void A_claim_grants_every_kind_in_its_order_with_one_event_per_item()
    {
        using var rewards = new Rewards();
        var profile = rewards.world.profile;
        var castleBefore = profile.castle.singleEditableCastle;
        int kingsBefore = profile.castle.kingsCapacity, gainedBefore = profile.gameplayAnalytics.rewardsGained;
        var reward = rewards.Reward(RewardReason.Offer);
        // Hard is added before Soft and the castle last, so the log below shows the manager's own
        // order of currencies and not the order of these calls.
        reward.UnlockUnit(UnitType.Cannon);
        reward.AddBlock(rewards.world.Template("Shield"));
        reward.AddBlock(rewards.world.Template("Shield", level: 1));
        reward.AddGrid("_Full");
        reward.AddCurrency(Currency.Hard, 5);
        reward.AddCurrency(Currency.Soft, 100);
        reward.RestoreAllLives();
        reward.AddLives(2);
        reward.AddKingsCapacity(1);
        reward.AddInfiniteLivesDuration(90.5f);
        reward.AddCastle("Castle1");

        Assert.True(rewards.manager.Claim(reward));

        // "Received Shield" follows the first Shield block only, though two are granted. The grid
        // is granted without a log line. A lives kind calls its service before its event, and the
        // event gives 90 for the 90.5 seconds passed to the service.
        Assert.Equal(new[]
        {
            "unit Unlocked Cannon",
            "claimed Block 1 Shield Offer",
            "unit Received Shield",
            "claimed Block 1 Shield Offer",
            "gained Soft 100", "claimed CurrencySoft 100 Offer",
            "gained Hard 5", "claimed CurrencyHard 5 Offer",
            "lives refilled", "claimed RestoreAllLives 7 Offer",
            "lives +2", "claimed Lives 2 Offer",
            "claimed KingsCapacity 1 Offer",
            "infinite +90.5", "claimed InfiniteLives 90 Offer",
            "claimed Castle 1 Offer",
        }, rewards.log);
        Assert.Equal(kingsBefore + 1, profile.castle.kingsCapacity);
        Assert.Equal(gainedBefore + 1, profile.gameplayAnalytics.rewardsGained);
        // Equals one for each of the three lives kinds in the reward, not the number of lives; the
        // infinite one also has its own counter.
        Assert.Equal(3, profile.gameplayAnalytics.anyLivesBoughtCount);
        Assert.Equal(1, profile.gameplayAnalytics.infiniteLivesBoughtCount);
        Assert.True(profile.unlockedCastleElements.HasGridId("_Full"));
        Assert.NotEqual(castleBefore.blocks, profile.castle.singleEditableCastle.blocks);
    }

    [Fact]
    public void A_known_grid_moves_the_castle_and_an_unknown_one_is_named_in_an_error()
    {
        using var rewards = new Rewards();
        using var errors = new LogCapture(thisThreadOnly: true);
        var profile = rewards.world.profile;
        var before = profile.castle.singleEditableCastle;
        var reward = rewards.Reward(RewardReason.IslandReward);
        // The unknown id goes first, so the test also proves that the error does not stop the
        // known grid after it from being applied.
        reward.AddGrid("NoSuchGrid");
        reward.AddGrid("_Full");

        rewards.manager.Claim(reward);

        Assert.Contains(errors.Of(LogType.Error), e => e.Message == "Invalid grid id: NoSuchGrid");
        var after = profile.castle.singleEditableCastle;
        Assert.Equal("_Full", after.gridId);
        // Only the grid changes: the seed stays equal and the blocks are the very same object as
        // before.
        Assert.Equal(before.seed, after.seed);
        Assert.Same(before.blocks, after.blocks);
        Assert.False(profile.unlockedCastleElements.HasGridId("NoSuchGrid"));
        // Neither grid raises any of the events the fixture listens to.
        Assert.Empty(rewards.log);
    }

    [Fact]
    public void The_same_reward_is_never_granted_twice_and_a_price_counts_no_reward()
    {
        using var rewards = new Rewards();
        using var errors = new LogCapture(thisThreadOnly: true);
        var profile = rewards.world.profile;
        var reward = rewards.Reward(RewardReason.IslandReward);
        reward.AddCurrency(Currency.Soft, 100);
        int soft = profile.currencies[Currency.Soft], gained = profile.gameplayAnalytics.rewardsGained;

        Assert.True(rewards.manager.Claim(reward));
        Assert.False(rewards.manager.Claim(reward));
        // The refusal is tied to the reward object, not to its contents: a clone of a claimed
        // reward can be claimed.
        Assert.True(rewards.manager.Claim(reward.Clone()));

        // Three claims of 100 add only 200, because the second was refused. That refusal also
        // accounts for the single error.
        Assert.Equal(soft + 200, profile.currencies[Currency.Soft]);
        Assert.Equal(gained + 2, profile.gameplayAnalytics.rewardsGained);
        Assert.Single(errors.Of(LogType.Error));

        var price = rewards.manager.CreateEmptyPrice();
        price.AddCurrency(Currency.Xp, 3);
        // A price is claimed with reasons given at the call, and the event reports those. The
        // gained counter stays at its value from the two successful claims.
        rewards.manager.Claim(price, reward.analyticMetadata);
        Assert.Equal(gained + 2, profile.gameplayAnalytics.rewardsGained);
        Assert.Equal("claimed CurrencyXp 3 IslandReward", rewards.log[^1]);
    }

    [Fact]
    public void Unknown_templates_give_an_empty_reward_with_the_callers_reasons()
    {
        using var rewards = new Rewards();
        var metadata = new GainMetadata(RewardReason.Debug, "x", null, null, 0, BoxOpenMethod.Unknown);
        // A missing, an empty and an unknown id must behave alike: the caller gets a usable empty
        // reward rather than null or an exception.
        foreach (var id in new[] { null, "", "NoSuchTemplate" })
        {
            var reward = rewards.manager.GenerateReward(id, metadata);
            Assert.True(reward.isEmpty);
            Assert.Equal(metadata, reward.analyticMetadata);
        }
    }

    [Fact]
    public void Show_opens_the_gacha_for_a_container_the_plain_screen_without_and_completes_after_closing()
    {
        using var rewards = new Rewards();
        var reward = rewards.Reward(RewardReason.Offer);
        reward.AddCurrency(Currency.Soft, 10);

        var plain = rewards.manager.Show(reward, new RewardsScreenVisualSettings("NoSuchContainer", starBadgesCount: 2));
        // The task stays open as long as the screen does; only the close callback followed by some
        // frames completes it.
        Assert.False(plain.IsCompleted);
        rewards.host.close!();
        rewards.Settle(plain);
        // An id without a container leads to the plain screen and the Unknown group. No currency
        // event appears, since Show presents a reward without granting it.
        Assert.Equal(new[] { "opened", "shown Unknown Offer", "plain CurrencySoft 10 badges 2", "frame ended" }, rewards.log);

        var containers = rewards.world.managers.configs.visualRewardContainers;
        var chest = containers.Get("ChestRare")!;
        // Without clearing, the entries of the plain screen would still precede those expected for
        // the gacha.
        rewards.log.Clear();
        var gacha = rewards.manager.Show(reward, new RewardsScreenVisualSettings("ChestRare"));
        rewards.host.close!();
        rewards.Settle(gacha);
        Assert.Equal(new[] { "opened", $"shown {chest.analyticGroup} Offer", "gacha ChestRare CurrencySoft 10", "frame ended" }, rewards.log);
    }

    /// <summary>The balance holds the reward from the claim; the HUD counts up each currency as the screen shows it, and whatever is left when it closes.</summary>
    [Fact]
    public void A_reward_on_screen_counts_up_on_the_HUD_as_each_part_shows()
    {
        using var rewards = new Rewards();
        var shown = new List<string>();
        // Add returns the token, so one variable both holds the subscription and ends it with the
        // test.
        using var token = new EventListenerToken().Add<RewardCurrencyShown>(e => shown.Add(e.currency.ToString()));
        var reward = rewards.Reward(RewardReason.Box);
        reward.AddCurrency(Currency.Soft, 470);
        reward.AddCurrency(Currency.Xp, 191);
        // Read before the claim, since the balance rises as soon as ClaimAndShow is called, while
        // the screen is still open.
        int soft = rewards.world.managers.currencies.GetCurrency(Currency.Soft);

        var task = rewards.manager.ClaimAndShow(reward);
        Assert.Equal(soft + 470, rewards.world.managers.currencies.GetCurrency(Currency.Soft));
        // The full amounts are already in the balance but wait to be shown, so a HUD that
        // subtracts them still displays the old count.
        Assert.Equal((470, 191), (rewards.manager.UnshownAmount(Currency.Soft), rewards.manager.UnshownAmount(Currency.Xp)));

        var parts = reward.Split();
        var coins = parts.Single(p => p.HasCurrency(Currency.Soft));
        rewards.manager.MarkShown(coins);
        // The second call finds nothing left to show for Soft, so it must neither lower the amount
        // again nor raise another event.
        rewards.manager.MarkShown(coins);
        Assert.Equal((0, 191), (rewards.manager.UnshownAmount(Currency.Soft), rewards.manager.UnshownAmount(Currency.Xp)));
        Assert.Equal(["Soft"], shown);

        rewards.host.close!();
        rewards.Settle(task);
        // Closing releases what was never marked, here the 191 Xp, so no amount stays hidden from
        // the HUD.
        Assert.Equal((0, 0), (rewards.manager.UnshownAmount(Currency.Soft), rewards.manager.UnshownAmount(Currency.Xp)));
        Assert.Equal(["Soft", "Xp"], shown);
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Show_of_an_empty_reward_or_over_an_open_screen_completes_at_once_showing_nothing(bool screenOpen, int soft)
    {
        using var rewards = new Rewards(screenOpen);
        var reward = rewards.Reward(RewardReason.Offer);
        // In the second case adding 0 leaves the reward empty, so Show has nothing to present
        // although the screen is free.
        reward.AddCurrency(Currency.Soft, soft);

        var shown = rewards.manager.Show(reward);

        // No frame is run and no close is called: the task must already be complete when Show
        // returns. The empty log proves that the host was not even asked to open.
        Assert.True(shown.IsCompletedSuccessfully);
        Assert.Empty(rewards.log);
    }

    [Fact]
    public void Every_container_the_configuration_names_is_shipped()
    {
        using var rewards = new Rewards();
        var configs = rewards.world.managers.configs;
        var config = configs.config;
        // Ids are gathered from reward rows, boxes and store items, plus the one used by the gacha
        // test. Rows without an image are dropped, and duplicates are checked once.
        var named = config.rewards.Select(r => r.box)
            .Concat(config.boxesReward.Select(b => b.imageId))
            .Concat(config.storeItems.Select(s => s.imageId))
            .Append("ChestRare")
            .Where(id => !string.IsNullOrEmpty(id)).Distinct();
        foreach (var id in named)
        {
            var container = configs.visualRewardContainers.Get(id);
            // The id goes into the message, because one failure in the loop would otherwise not
            // tell which container is missing.
            Assert.True(container != null, $"no reward container '{id}'");
            Assert.True(container!.relativeScale > 0, id);
        }
        Assert.Equal(StoreItemAnalyticGroup.QuickFightRare, configs.visualRewardContainers.Get("ChestRare")!.analyticGroup);
    }
}
