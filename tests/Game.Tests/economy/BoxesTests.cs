/*
 * Runs the box storage, its timers, payments, popup and start-screen row on the managers of a
 * BlocksWorld, with box time read from m_now and moved only by the tests. The constructor sets the
 * configuration, rebuilds the boxes from it and hooks listeners that write events to m_log, which
 * the tests compare with the box state and the profile data. Rebuild doubles as a restart: it
 * makes new box objects from the stored data, so a box fetched earlier no longer belongs to the
 * storage. Ready events wait for the end of a frame, which a test has to run itself.
 */
using Analytics;
using Boxes;
using Currencies;
using Engine.Platform;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Rewards;
using VEventManager;
using PD = Game.App.Profile.ProfileData;

namespace Game.Tests.Economy;

/// <summary>
/// The boxes over the shipped box kinds with a fake clock: three slots, two badges at most, a skip
/// price of 5 Hard up to 10 minutes left and 20 Hard beyond.
/// </summary>
public sealed class BoxesTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly BlocksWorld m_world = new();
    private readonly EventListenerToken m_token = new();
    private readonly List<string> m_log = new();
    private DateTime m_now = s_start;
    /// <summary>
    /// Taken as the instance is created, before a test can swap in its fake. The property is
    /// static, so without the restore in Dispose the fake would leak into later tests.
    /// </summary>
    private readonly RewardedVideos m_previousVideos = RewardedVideos.instance;

    private sealed class FakeScreen(List<string> log) : IRewardsScreen
    {
        public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings) =>
            log.Add($"shown {settings.rewardContainer?.id} badges {settings.starBadgesCount}");

        public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings) => log.Add("shown plain");
    }

    private sealed class FakeHost(List<string> log) : IRewardsScreenHost
    {
        public bool isOpen => false;

        /// <summary>
        /// Calls onOpen and then onClose before returning, so a reward is shown and its screen
        /// closed within the call and no test waits on a player.
        /// </summary>
        public void Open(Action<IRewardsScreen?> onOpen, Action onClose)
        {
            onOpen(new FakeScreen(log));
            onClose();
        }

        /// <summary>
        /// Already completed, so code awaiting the end of the frame goes straight on without a
        /// frame being run.
        /// </summary>
        public Task EndOfFrame() => Task.CompletedTask;
    }

    public BoxesTests()
    {
        var config = m_world.config.boxes[0];
        config.maxBoxesCount = 3;
        config.maxStarBadgesCount = 2;
        // Each limit pairs with the price at the same index: 300 s left falls under the first
        // limit of 600 s and costs 5, while 3600 s left needs the second and costs 20.
        config.skipTimerMinDuration = [new() { secondsValue = 600 }, new() { secondsValue = 36000 }];
        config.skipTimerPrice = [Hard(5), Hard(20)];
        config.initialBoxesSequence = ["WoodenBox", "SilverBox"];
        config.repetitiveBoxesSequence = ["GoldenBox", "WoodenBox", "SilverBox"];
        // The timing tests count on this hour: their speed-ups, clock moves and expected prices
        // are worked out from 3600 s.
        m_world.config.boxesReward.First(b => b.id == "WoodenBox").duration.secondsValue = 3600;
        m_world.managers.rewards.screenHost = new FakeHost(m_log);
        // The clock and the sequences have to be set before Rebuild, which makes the box generator
        // from the configured sequences.
        boxes.utcNow = () => m_now;
        boxes.Rebuild();
        m_world.managers.currencies.AddCurrency(Currency.Hard, 100, default);
        // The entries carry the amount, reason and open method because the payment tests match
        // these strings word for word.
        m_token.Add<BoxAdded>(e => m_log.Add($"added {e.index}"))
            .Add<BoxRemoved>(e => m_log.Add($"removed {e.index}"))
            .Add<BoxesChanged>(_ => m_log.Add("boxes changed"))
            .Add<BoxTimerReady>(e => m_log.Add($"ready {e.starBadges}"))
            .Add<BoxTimerActivated>(e => m_log.Add($"activated {e.durationInSeconds}"))
            .Add<CurrencySpent>(e => m_log.Add($"spent {e.value} {e.metadata.reason}"))
            .Add<GameRewardClaimed>(e => m_log.Add($"claimed {e.metadata.reason} {e.metadata.boxOpenMethod}"));
    }

    public void Dispose()
    {
        RewardedVideos.instance = m_previousVideos;
        // The listeners go before the world does, so events raised while it closes do not reach
        // the log.
        m_token.Dispose();
        m_world.Dispose();
    }

    private BoxesManager boxes => m_world.managers.boxes;

    private static Game.App.Config.Price Soft(int value) =>
        new() { currencies = [new Game.App.Config.CurrencyPrice { currency = Currency.Soft, value = value }] };

    private static Game.App.Config.Price Hard(int value) =>
        new() { currencies = [new Game.App.Config.CurrencyPrice { currency = Currency.Hard, value = value }] };

    /// <summary>
    /// The index picks the box kind from the sequences, not the slot: calling this twice with 0
    /// gives two wooden boxes in two slots.
    /// </summary>
    private IBox Add(int index = 0)
    {
        Assert.True(boxes.TryAddBox(index, out var box));
        return box!;
    }

    /// <summary>
    /// Lets the loop send the events held back for the end of the frame. The box clock does not
    /// move with it; that takes a change of m_now.
    /// </summary>
    private void EndFrame() => m_world.Managers.Loop.Frame(1f / 60f);

    /// <summary>
    /// The two initial entries serve indices 0 and 1, and later ones take (index - 2) modulo 3 from
    /// the repetitive list: 5 gives 0, GoldenBox, and 6 gives 1, WoodenBox. A negative index falls
    /// back to the first entry.
    /// </summary>
    [Theory]
    [InlineData(-3, "WoodenBox")]
    [InlineData(0, "WoodenBox")]
    [InlineData(1, "SilverBox")]
    [InlineData(2, "GoldenBox")]
    [InlineData(3, "WoodenBox")]
    [InlineData(4, "SilverBox")]
    [InlineData(5, "GoldenBox")]
    [InlineData(6, "WoodenBox")]
    public void The_initial_sequence_comes_once_and_the_repetitive_one_round_and_round(int index, string expected) =>
        Assert.Equal(expected, boxes.generator.GetBoxConfig(index)!.id);

    [Fact]
    public void A_sequence_entry_the_configuration_lost_is_left_out_with_a_warning()
    {
        boxes.config.initialBoxesSequence = ["Gone", "SilverBox"];
        using var log = new LogCapture();
        boxes.Rebuild();
        Assert.Contains(log.Of(LogType.Warning), m => m.Message.Contains("'Gone'"));
        // The lost entry leaves no gap: SilverBox moves up to index 0, and index 1 is already the
        // first repetitive entry.
        Assert.Equal("SilverBox", boxes.generator.GetBoxConfig(0)!.id);
        Assert.Equal("GoldenBox", boxes.generator.GetBoxConfig(1)!.id);
    }

    [Fact]
    public void Boxes_fill_the_slots_in_order_and_a_full_storage_refuses_more()
    {
        Add(0);
        Add(1);
        Assert.True(boxes.hasEmptySlot);
        Add(2);
        Assert.False(boxes.hasEmptySlot);
        Assert.False(boxes.TryAddBox(3, out var refused));
        Assert.Null(refused);
        Assert.Equal(["added 0", "added 1", "added 2"], m_log);
        Assert.Equal(["WoodenBox", "SilverBox", "GoldenBox"], m_world.managers.profile.data.boxes.boxes!.Select(b => b.configId));
        // The pair holds what the player has been shown and then the real state. They differ here
        // because nothing has called MarkChangesShown yet.
        Assert.All(boxes.boxes, b => Assert.Equal((State.NotShown, State.NotLaunched), b.state));
    }

    [Fact]
    public void Star_badges_go_only_to_boxes_below_the_limit()
    {
        // With no box stored there is nothing to carry a badge, so the call refuses.
        Assert.False(boxes.TryAddStarBadge(out _));
        var box = Add();
        Assert.True(boxes.TryAddStarBadge(out var first));
        Assert.True(boxes.TryAddStarBadge(out _));
        Assert.Same(box, first);
        // Both badges are real but none has been shown yet, and they fill the one box up to its
        // limit of 2.
        Assert.Equal((0, 2), box.starBadges);
        Assert.False(boxes.hasEmptyStarBadgeSlot);
        Assert.False(boxes.TryAddStarBadge(out _));
    }

    [Fact]
    public void Speed_ups_move_the_launch_back_and_end_with_the_finish()
    {
        var box = Add();
        Assert.False(box.Speedup(60), "a box not launched is not sped up");
        Assert.True(box.Launch());
        Assert.False(box.Launch());
        Assert.True(box.Speedup(20 * 60));
        Assert.False(box.Speedup(0));
        Assert.True(box.Speedup(20 * 60));
        // 3600 - 1200 - 1200 leaves 1200 s; the refused speed-up of zero in between took nothing
        // off.
        Assert.Equal(20 * 60f, box.secondsUntilFinish, 1);
        // Lands exactly on the finish, which already counts as finished.
        m_now += TimeSpan.FromMinutes(20);
        Assert.Equal(State.Finished, box.state.real);
        Assert.False(box.Speedup(20 * 60));
        // The event carries the full duration, as it was sent at launch before any speed-up.
        Assert.Contains("activated 3600", m_log);
    }

    [Fact]
    public void A_speed_up_that_finishes_a_box_makes_it_ready_at_once()
    {
        var box = Add();
        box.Launch();
        Assert.Equal(0, boxes.readyBoxesCount);
        m_log.Clear();
        // Takes off the whole duration while the clock stands still and no frame runs, so the
        // ready count and the change event have to come from the speed-up itself.
        Assert.True(box.Speedup(3600));
        Assert.Equal(1, boxes.readyBoxesCount);
        Assert.Contains("boxes changed", m_log);
    }

    /// <summary>
    /// A box not launched pays for its full hour, 20, as a forced open. A launched one pays for the
    /// time left under another reason: 20 at once, 5 with 300 s to go, and nothing once the hour is
    /// over.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "spent 20 OpenTimerBoxFull", "claimed Box ForcedOpen")]
    [InlineData(true, 0, "spent 20 SkipTimerBox", "claimed Box TimerSkipped")]
    [InlineData(true, 55, "spent 5 SkipTimerBox", "claimed Box TimerSkipped")]
    [InlineData(true, 60, null, "claimed Box TimerFinished")]
    public async Task Opening_pays_by_the_state_and_frees_the_slot(bool launch, int minutesLater, string? spent, string claimed)
    {
        var first = Add(0);
        Add(1);
        if (launch) first.Launch();
        m_now += TimeSpan.FromMinutes(minutesLater);
        m_log.Clear();
        Assert.True(await first.Open());

        // The log was cleared just before Open, so index 0 also proves that the payment comes
        // before the claim and the removal.
        if (spent != null) Assert.Equal(spent, m_log[0]);
        else Assert.DoesNotContain(m_log, l => l.StartsWith("spent"));
        Assert.Contains(claimed, m_log);
        Assert.Contains("removed 0", m_log);
        Assert.Contains("shown WoodenBox badges 0", m_log);
        // Only the second box is left in the stored data, so the opened one was removed there as
        // well.
        Assert.Equal("SilverBox", Assert.Single(m_world.managers.profile.data.boxes.boxes!).configId);
        Assert.Equal(1, m_world.managers.profile.gameplayAnalytics.totalQuickFightsBoxesOpened);
        Assert.False(await first.Open(), "a claimed box opens once");
    }

    /// <summary>
    /// Runs an action while the popup counts as open and then answers with its button, which places
    /// the second tap inside the wait of the first Open.
    /// </summary>
    private sealed class ConvertingPopup(Action whileOpen) : ICurrencyLackPopup
    {
        public Task<CurrencyLackChoice> Show(CurrencyLackPopupContent content)
        {
            whileOpen();
            return Task.FromResult(CurrencyLackChoice.Button);
        }
    }

    [Fact]
    public async Task A_second_open_while_the_first_waits_on_the_lack_popup_is_refused_before_it_spends()
    {
        // Priced in Soft, of which the constructor grants none, so the first Open runs into the
        // lack popup.
        m_world.config.boxes[0].skipTimerPrice = [Soft(50), Soft(200)];
        boxes.Rebuild();
        var box = Add();
        var currencies = m_world.managers.currencies;
        Task<bool>? second = null;
        currencies.lackPopup = new ConvertingPopup(() =>
        {
            // The player gets coins elsewhere and taps the box again while the popup is open.
            currencies.AddCurrency(Currency.Soft, 200, default);
            // Started but not awaited here: the task is kept and checked once the first Open has
            // ended.
            second = box.Open();
        });
        m_log.Clear();

        Assert.True(await box.Open());
        Assert.False(await second!);
        Assert.Single(m_log, l => l.StartsWith("removed"));
        // The reason is part of the filter so that a spend made for something else, such as a
        // conversion, would not be counted as a second payment.
        Assert.Single(m_log, l => l.StartsWith("spent") && l.EndsWith("OpenTimerBoxFull"));
    }

    [Fact]
    public async Task Skipping_finishes_a_running_box_for_its_price()
    {
        var box = Add();
        // There is no timer to skip before the launch, so the call refuses and takes no payment.
        Assert.False(await box.Skip());
        box.Launch();
        Assert.Equal(20, box.skipTimerPrice[Currency.Hard]);
        Assert.True(await box.Skip());
        Assert.Equal(State.Finished, box.state.real);
        // Once finished the box has no price left, and the balance below shows a single payment:
        // 100 - 20 = 80.
        Assert.True(box.skipTimerPrice.isEmpty);
        Assert.Equal(80, m_world.managers.currencies.GetCurrency(Currency.Hard));
        Assert.Contains("spent 20 SkipTimerBox", m_log);
        Assert.Equal(1, boxes.readyBoxesCount);
    }

    [Fact]
    public void A_timer_runs_on_across_a_restart()
    {
        var box = Add();
        box.Launch();
        m_now += TimeSpan.FromMinutes(30);
        boxes.Rebuild();
        var reloaded = boxes.boxes.Single();
        // The rebuilt box is a new object, so the time left checked below can only come from the
        // stored data.
        Assert.NotSame(box, reloaded);
        Assert.Equal((State.Launched, State.Launched), reloaded.state);
        Assert.Equal(30 * 60f, reloaded.secondsUntilFinish, 1);
        Assert.Equal(0, boxes.readyBoxesCount);
        m_now += TimeSpan.FromMinutes(31);
        // 61 minutes have now passed since the launch. The count notices the finish by itself,
        // with no rebuild and no frame in between.
        Assert.Equal(1, boxes.readyBoxesCount);
        Assert.Equal(State.Finished, reloaded.state.real);
    }

    [Fact]
    public void Boxes_finished_while_closed_are_announced_on_load_and_sent_at_the_end_of_the_frame()
    {
        Add(0).Launch();
        Add(0).Launch();
        // Gives one of the two otherwise equal boxes a badge, so their ready events can be told
        // apart as ready 0 and ready 1.
        boxes.TryAddStarBadge(out _);
        m_now += TimeSpan.FromHours(2);
        m_log.Clear();
        boxes.Rebuild();
        // Loading reports the change at once, but the ready events are still held back until the
        // frame ends.
        Assert.Equal(["boxes changed"], m_log);
        EndFrame();
        Assert.Equal("boxes changed", m_log[0]);
        // Sorted because the order of the two ready events is not part of the rule.
        Assert.Equal(["ready 0", "ready 1"], m_log.Skip(1).Order());
        Assert.Equal(2, boxes.readyBoxesCount);
        // Once the slots have shown the finish, nothing is announced again.
        foreach (var b in boxes.boxes) b.MarkChangesShown();
        m_log.Clear();
        // Repeats the readiness check by hand, and the frame after it would send any ready event
        // it had queued.
        boxes.boxesStorage.UpdateReadyBoxesCache();
        EndFrame();
        Assert.Empty(m_log);
    }

    [Fact]
    public void Star_badges_add_to_every_last_tier_chance()
    {
        boxes.config.maxStarBadgesCount = 3;
        boxes.config.starBadgesTiersLastAdditionalChances = [0.1f, 0.05f];
        var box = (Box)Add();
        // Without badges the result is null rather than a list of zeros, so callers have to allow
        // for that.
        Assert.Null(box.AdditiveChances());
        for (int i = 0; i < 3; i++) boxes.TryAddStarBadge(out _);
        var chances = box.AdditiveChances()!;
        // Each tier's addition is multiplied by the badge count: 3 x 0.1 = 0.3 and 3 x 0.05 =
        // 0.15. Comparing to four decimals absorbs the float rounding.
        Assert.Equal(0.3f, chances[0], 4);
        Assert.Equal(0.15f, chances[1], 4);
        Assert.Equal(3, box.GenerateReward(BoxOpenMethod.TimerFinished).analyticMetadata.starBadges);
    }

    [Fact]
    public void A_stored_box_of_a_kind_the_configuration_dropped_is_removed_with_a_warning()
    {
        // Written straight into the profile, as saved data would be, so that Rebuild meets a kind
        // that has no configuration.
        m_world.managers.profile.data.boxes.boxes =
        [
            new PD.Boxes.Box { configId = "Gone", state = State.NotLaunched },
            new PD.Boxes.Box { configId = "SilverBox", state = State.NotShown, durationInSeconds = 60, starBadges = 1 },
        ];
        using var log = new LogCapture();
        boxes.Rebuild();
        Assert.Contains(log.Of(LogType.Warning), m => m.Message.Contains("'Gone'"));
        var kept = Assert.Single(boxes.boxes);
        // A stored NotShown loads as NotLaunched on both sides, and the stored badge counts as
        // shown too, so loading leaves no arrival to replay.
        Assert.Equal((State.NotLaunched, State.NotLaunched), kept.state);
        Assert.Equal((1, 1), kept.starBadges);
        // The unknown box is deleted from the stored data too, not merely skipped while loading.
        Assert.Equal("SilverBox", Assert.Single(m_world.managers.profile.data.boxes.boxes!).configId);
    }

    [Fact]
    public async Task The_popup_speeds_a_box_up_only_by_a_granted_video_and_the_one_watched_to_open_it_opens_it()
    {
        var videos = new FakeVideos { grants = false };
        RewardedVideos.instance = videos;
        var box = Add();
        box.Launch();
        var canvas = new Engine.Objects.GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var popup = Boxes.UI.BoxPopup.Show(canvas.Transform, box);

        await popup.OnSpeedupAdButton();
        // The video was not granted, so the full hour is still left.
        Assert.Equal(3600f, box.secondsUntilFinish, 1);
        videos.grants = true;
        await popup.OnSpeedupAdButton();
        Assert.Equal(1800f, box.secondsUntilFinish, 1);
        // Counted before the third press, which finds 1800 s left. That is what one video takes
        // off, so this press opens the box instead of speeding it up.
        int spent = m_log.Count(l => l.StartsWith("spent"));
        await popup.OnSpeedupAdButton();
        // The video watched to open the box opens it, for nothing, and the popup goes with it.
        Assert.Equal(State.Claimed, box.state.real);
        Assert.Empty(boxes.boxes);
        Assert.Equal(spent, m_log.Count(l => l.StartsWith("spent")));
        Assert.Contains("shown WoodenBox badges 0", m_log);
        Assert.True(popup.IsDestroyed);
        // The ungranted video is listed too, which makes two speed-up placements before the one
        // for opening.
        Assert.Equal(["quick_fight_box_skip_timer", "quick_fight_box_skip_timer", "quick_fight_box_open"], videos.placements);
        Engine.Objects.GameObject.DestroyImmediate(canvas);
    }

    /// <summary>The start screen's row plays what the player has not seen: a box and its slot's decor arriving, a badge appearing, a finish followed by the idle clip.</summary>
    [Fact]
    public void The_row_plays_each_change_once_as_the_player_first_sees_it()
    {
        // Added before the row is built, so the row meets an arrival the player has not seen.
        var box = Add();
        var canvas = new Engine.Objects.GameObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        try
        {
            var row = Boxes.UI.BoxesVisual.Build(canvas.Transform, _ => { });
            row.GameObject.SetActive(true);
            var slot = row.slots[0];
            Assert.True(row.firstBoxDecor.Single().ActiveSelf);
            Assert.False(row.secondBoxDecor.Single().ActiveSelf);
            Assert.True(row.decorAnimation.IsPlayingClip(Boxes.UI.BoxClips.FirstDecorAppearance));
            Assert.True(slot.boxAnimation.IsPlayingClip(Boxes.UI.BoxClips.Appearance));

            // Seen once, a new look at the row plays nothing.
            var again = Boxes.UI.BoxesVisual.Build(canvas.Transform, _ => { });
            Assert.False(again.decorAnimation.IsPlaying);
            Assert.False(again.slots[0].boxAnimation.IsPlaying);
            // Destroyed at once so that only the first row is left to react to the badge and the
            // finish below.
            Engine.Objects.GameObject.DestroyImmediate(again.GameObject);

            Assert.True(boxes.TryAddStarBadge(out _));
            var badge = slot.starBadges.badges[0];
            Assert.True(badge.ActiveSelf);
            Assert.True(badge.GetComponent<Engine.Animation.AnimationPlayer>()!.IsPlayingClip(Boxes.UI.BoxClips.BadgeAppearance));

            box.Launch();
            m_now += TimeSpan.FromHours(2);
            var loop = m_world.Managers.Loop;
            // The finish comes from the clock alone, so the row needs frames to notice it before
            // it can start the clip.
            loop.RunFrames(2, 1f / 60f);
            Assert.True(slot.boxAnimation.IsPlayingClip(Boxes.UI.BoxClips.Finishing));
            // Sixty frames make one second, enough for the finishing clip to end and the idle one
            // to take over.
            loop.RunFrames(60, 1f / 60f);
            Assert.True(slot.boxAnimation.IsPlayingClip(Boxes.UI.BoxClips.FinishingIdle));
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the canvas and its row
            // behind for other tests.
            Engine.Objects.GameObject.DestroyImmediate(canvas);
        }
    }
}
