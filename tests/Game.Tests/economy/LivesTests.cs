/*
 * Checks the lives from the manager's arithmetic up to the popup and the HUD plate. Time stands
 * still unless a test moves m_now, which the manager reads through utcNow; Store puts a count and
 * its moment in the past straight into the profile. Regeneration is worked out when currentState
 * is read, and that read also stores the result and raises OnLivesChanged, so several tests read
 * it just for this effect. Popup tests start Ask and then run the game loop until the answer is in
 * m_answer. Plate tests build a PlateView and compare its texts, visibility and scales after a
 * number of frames.
 */
using Analytics;
using Engine.Objects;
using Game.Battle;
using Game.Battle.Modes;
using Game.Tests.Blocks;
using Lives;
using Rewards;
using Sessions;
using VEventManager;

namespace Game.Tests.Economy;

/// <summary>The lives with a fake clock: at most 5, one back every 30 minutes, the player past the first island unless a test says otherwise.</summary>
public sealed class LivesTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private const float Cooldown = 1800f;

    private readonly BlocksWorld m_world = new();
    private readonly EventListenerToken m_token = new();
    private readonly List<string> m_events = new();
    private DateTime m_now = s_start;

    public LivesTests()
    {
        var config = m_world.config.lives[0];
        config.maxLivesCount = 5;
        config.cooldown.secondsValue = Cooldown;
        // The lambda reads the field at each call, so moving m_now later takes effect at once.
        lives.utcNow = () => m_now;
        m_token.Add<OnLivesChanged>(_ => m_events.Add("changed"));
        // Keeps the session's count and the seconds since the previous finishing, for example
        // "finished 1 0".
        m_token.Add<GameLivesFinished>(e => m_events.Add($"finished {e.livesFinishedCountInSession} {e.secondsPassedAfterPreviousFinishing}"));
        // Losses on the first island are free; these tests play on the second.
        m_world.managers.profile.islandsProgress.ConquerIsland("Island1");
        // The islands are rebuilt after the stored progress changes, so that the current island
        // follows it.
        m_world.managers.islands.Rebuild();
    }

    public void Dispose()
    {
        m_token.Dispose();
        m_world.Dispose();
    }

    private LivesManager lives => m_world.managers.lives;
    private Game.App.Profile.LivesProfileWrapper stored => m_world.managers.profile.lives;

    /// <summary>
    /// Writes the state directly, without the manager; the lives due for the time since then come
    /// with the next read of currentState.
    /// </summary>
    private void Store(int count, TimeSpan ago) => stored.SetLastLivesState(count, m_now - ago);

    [Fact]
    public void A_new_player_has_full_lives_and_no_infinite_lives()
    {
        Assert.Equal(new LivesState(5, 0f, 0f), lives.currentState);
        Assert.True(lives.hasAllLives && lives.hasLives && !lives.hasInfiniteLives);
        Assert.Equal(0f, lives.timeUntilAllLivesRestoring);
    }

    [Fact]
    public void Regeneration_keeps_the_progress_toward_the_next_life_and_is_announced()
    {
        // 75 minutes are two whole cooldowns and 15 minutes: 2 + 2 = 4 lives, 15 minutes left
        // until the next one, and the stored time moves to 15 minutes ago so that the remainder is
        // not lost.
        Store(2, TimeSpan.FromMinutes(75));
        var state = lives.currentState;
        Assert.Equal(4, state.lives);
        Assert.Equal(15 * 60f, state.secondsUntilNextLife, 1);
        Assert.Equal(m_now.AddMinutes(-15), stored.GetLastLivesState().time, TimeSpan.FromSeconds(1));
        Assert.Equal(["changed"], m_events);
        // A read that regains nothing stores and announces nothing.
        _ = lives.currentState;
        Assert.Single(m_events);
    }

    [Fact]
    public void Lives_back_in_full_show_no_next_life_timer()
    {
        // Ten hours would bring 20 lives; the count stops at 5 and the stored time becomes now,
        // with no progress carried over.
        Store(0, TimeSpan.FromHours(10));
        Assert.Equal(new LivesState(5, 0f, 0f), lives.currentState);
        Assert.Equal((5, m_now), stored.GetLastLivesState());
    }

    [Fact]
    public void Spending_from_full_starts_the_clock_and_from_fewer_keeps_it()
    {
        Assert.True(lives.TrySpendLife());
        Assert.Equal((4, m_now), stored.GetLastLivesState());
        var started = m_now;
        m_now = m_now.AddMinutes(10);
        // Already below the maximum, so the clock started by the first spend runs on and the 10
        // minutes are kept.
        Assert.True(lives.TrySpendLife());
        Assert.Equal((3, started), stored.GetLastLivesState());
        // Two lives are missing: 20 minutes for the first and a full 30 for the second.
        Assert.Equal(20 * 60f + Cooldown, lives.timeUntilAllLivesRestoring, 1);
    }

    [Fact]
    public void The_last_life_spent_finishes_the_lives_once_and_a_new_session_counts_again()
    {
        Store(1, TimeSpan.Zero);
        Assert.True(lives.TrySpendLife());
        Assert.False(lives.TrySpendLife());
        // The finish comes before the change, and the failed second spend adds no event. Seconds
        // are 0 as there was no earlier finish.
        Assert.Equal(["finished 1 0", "changed"], m_events);
        Assert.Equal(1, m_world.managers.profile.gameplayAnalytics.livesFinishedCount);

        // A started session sets the session's count back, so the next finish is number 1 again.
        EventManager.Instance.Raise(new SessionStateChanged(SessionState.Started));
        m_now = m_now.AddMinutes(90);
        // 90 minutes bring three lives back. Reading stores them, so that RemoveLives has lives to
        // take and the lives can finish a second time.
        _ = lives.currentState;
        lives.RemoveLives();
        Assert.Equal(1, lives.livesFinishedCountInSession);
        // The time since the previous finish spans sessions: 90 minutes, or 5400 seconds.
        Assert.Contains($"finished 1 {90 * 60}", m_events);
    }

    [Fact]
    public void No_life_is_spent_with_infinite_lives_nor_on_the_first_island()
    {
        lives.AddInfinityLivesDuration(600f);
        Assert.False(lives.TrySpendLife());
        Assert.Equal(600f, lives.secondsUntilEndOfInfiniteLives, 1);
        lives.RemoveInfinityLivesDuration();

        // Clearing the progress puts the player back on the first island, where a loss costs
        // nothing.
        m_world.managers.profile.islandsProgress.ClearProgress();
        m_world.managers.islands.Rebuild();
        Assert.True(lives.losesIsFree);
        Assert.False(lives.TrySpendLife());
        // The refused spend leaves this mark, which the plate uses to show that a loss was free.
        Assert.True(lives.hasFreeRestoredLife);
        Assert.Equal(5, lives.currentState.lives);
    }

    [Fact]
    public void Lives_added_beyond_the_maximum_stay_until_spent_below_it()
    {
        Store(4, TimeSpan.FromMinutes(20));
        // 4 + 3 = 7 goes past the maximum of 5. Five hours later it is still 7, with no timer
        // running.
        lives.RestoreLives(3);
        m_now = m_now.AddHours(5);
        Assert.Equal(new LivesState(7, 0f, 0f), lives.currentState);
        Assert.False(lives.TryRestoreLivesToLimit());
    }

    [Fact]
    public void Lives_added_below_the_maximum_keep_the_time_toward_the_next_one()
    {
        // One life with 20 of 30 minutes gone: the added life leaves the clock alone, so 10
        // minutes remain.
        Store(1, TimeSpan.FromMinutes(20));
        lives.RestoreLives(1);
        Assert.Equal(2, lives.currentState.lives);
        Assert.Equal(10 * 60f, lives.currentState.secondsUntilNextLife, 1);
        Assert.True(lives.TryRestoreLivesToLimit());
        Assert.Equal(5, lives.currentState.lives);
    }

    [Fact]
    public void A_reward_s_lives_and_infinite_lives_are_stored()
    {
        Store(3, TimeSpan.Zero);
        var reward = m_world.managers.rewards.CreateEmptyReward(new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
        reward.AddLives(2);
        reward.AddInfiniteLivesDuration(900f);
        Assert.True(m_world.managers.rewards.Claim(reward));
        Assert.Equal(5, lives.currentState.lives);
        Assert.Equal(900f, lives.secondsUntilEndOfInfiniteLives, 1);
    }

    [Theory]
    [InlineData(FinishReason.Lose, 4)]
    [InlineData(FinishReason.GiveUpSpendOneLife, 4)]
    [InlineData(FinishReason.ApplicationQuit, 4)]
    [InlineData(FinishReason.GiveUpFree, 5)]
    [InlineData(FinishReason.Win, 5)]
    public void A_lost_map_battle_costs_a_life(FinishReason reason, int left)
    {
        var managers = m_world.managers;
        var opponent = managers.islands.islands.current!.opponents[0];
        // The player starts with 5 lives, so 4 left means the reason cost one. Quitting the
        // application counts as a loss.
        new MapCoreController(managers, managers.gameModes.services, null, opponent).TrackFinish(reason);
        Assert.Equal(left, lives.currentState.lives);
    }

    /// <summary>
    /// Null until the answer arrives. The first value says whether the fight may go on, the second
    /// whether the popup was shown.
    /// </summary>
    private (bool, bool)? m_answer;

    // The popup's steps continue on the game loop, which the test pumps; the answer is kept when it comes.
    private async Task Ask() => m_answer = await lives.TryShopLivesLackPopup();

    /// <summary>
    /// Looks the popup up afresh at each call and gives null while the popups scene or the popup is
    /// missing, so it can serve as a loop condition.
    /// </summary>
    private static LivesLackPopup? OpenPopup() =>
        Engine.Scenes.SceneManager.GetSceneByName(Popups.PopupsManager.m_sceneName)?.FindFirst<LivesLackPopup>();

    private static Popups.TextPopup? OpenTextPopup() =>
        Engine.Scenes.SceneManager.GetSceneByName(Popups.PopupsManager.m_sceneName)?.FindFirst<Popups.TextPopup>();

    [Fact]
    public void With_a_life_the_fight_goes_on_without_the_popup()
    {
        var ask = Ask();
        // With a life in hand the call completes at once, without a frame of the loop.
        Assert.True(ask.IsCompletedSuccessfully);
        Assert.Equal((true, false), m_answer);
    }

    [Fact]
    public void The_lives_lack_popup_closes_itself_when_a_life_comes_back()
    {
        Store(0, TimeSpan.Zero);
        var ask = Ask();
        var loop = m_world.Managers.Loop;
        Assert.True(loop.RunUntil(() => OpenPopup() != null, 600), "no popup opened");
        Assert.Contains("5", OpenPopup()!.m_restorationDescrption!.Text);
        loop.RunFrames(30);
        m_now = m_now.AddSeconds(Cooldown);
        // Moving the clock alone raises nothing; this read brings the life back and announces it,
        // which is what closes the popup.
        _ = lives.currentState;
        Assert.True(loop.RunUntil(() => ask.IsCompleted, 600), "the popup stayed open");
        Assert.Equal((true, true), m_answer);
    }

    [Fact]
    public void A_refill_that_is_paid_blocks_the_screen_for_its_animation_then_closes()
    {
        Store(0, TimeSpan.Zero);
        // Enough Hard for the refill, so that the press pays instead of opening the currency-lack
        // popup.
        m_world.managers.currencies.AddCurrency(Currencies.Currency.Hard, 100, default);
        var overlayObject = new GameObject("Loading");
        var overlay = overlayObject.AddComponent<Game.App.Scenes.LoadingManager>();
        var ask = Ask();
        var loop = m_world.Managers.Loop;
        Assert.True(loop.RunUntil(() => OpenPopup() != null, 600), "no popup opened");
        loop.RunFrames(30);
        var popup = OpenPopup()!;
        // Shortens the animation so that it ends well within the 600 frames allowed below.
        popup.refillDuration = 0.5f;
        popup.baseVisualController!.singleButton!.onClick.Invoke();
        Assert.True(popup.used);
        // The lives are there as soon as the refill is paid, before the animation has ended.
        Assert.Equal(5, lives.currentState.lives);
        Assert.True(overlay.isTouchBlocking);
        // A second press, the close button and the lives coming back do nothing while the refill plays.
        popup.baseVisualController.singleButton.onClick.Invoke();
        popup.baseVisualController.closeButton!.OnClick.Invoke();
        Assert.False(popup.alreadyClosed);
        Assert.True(loop.RunUntil(() => ask.IsCompleted, 600), "the popup stayed open");
        Assert.False(overlay.isTouchBlocking);
        Assert.Equal((true, true), m_answer);
        // The refill costs 20 and was charged once, in spite of the second press.
        Assert.Equal(80, m_world.managers.currencies.GetCurrency(Currencies.Currency.Hard));
        GameObject.DestroyImmediate(overlayObject);
    }

    /// <summary>
    /// The runes are lacking: the not-enough-currency popup opens over the lives popup. A life that
    /// comes back closes the lives popup only, never the one the player is reading.
    /// </summary>
    [Fact]
    public void A_life_back_during_the_currency_lack_popup_closes_the_lives_popup_only()
    {
        Store(0, TimeSpan.Zero);
        var analytics = new List<string>();
        using var token = new EventListenerToken().Add<Analytics.CurrencyLackShown>(e => analytics.Add(e.result.ToString()));
        var ask = Ask();
        var loop = m_world.Managers.Loop;
        Assert.True(loop.RunUntil(() => OpenPopup() != null, 600), "no popup opened");
        loop.RunFrames(30);
        // The player has no Hard here, so the press can't pay and leads to the currency-lack
        // popup.
        OpenPopup()!.baseVisualController!.singleButton!.onClick.Invoke();
        Assert.True(loop.RunUntil(() => OpenTextPopup() != null, 600), "no currency-lack popup opened");
        loop.RunFrames(30);

        m_now = m_now.AddSeconds(Cooldown);
        _ = lives.currentState;
        Assert.True(loop.RunUntil(() => ask.IsCompleted, 600), "the lives popup stayed open");
        loop.RunFrames(30);
        Assert.NotNull(OpenTextPopup());
        // The result of a lack is reported once its popup is answered, and this one is still open.
        Assert.Empty(analytics);
        Assert.Equal((true, true), m_answer);
    }

    /// <summary>
    /// The label shows the whole seconds plus one: 59.5 becomes 60 and reads 00:01:00, 3725 becomes
    /// 3726 and reads 01:02:06, and 0 still reads one second.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:01")]
    [InlineData(59.5f, "00:01:00")]
    [InlineData(1799.2f, "00:30:00")]
    [InlineData(3725f, "01:02:06")]
    public void The_plate_s_countdown_reads_hours_minutes_and_seconds(float remaining, string text) => Assert.Equal(text, LivesPlate.Label(remaining));

    // The plate as the HUD builds it, under a root the test destroys.
    private sealed class PlateView : IDisposable
    {
        private readonly GameObject m_root = new("Hud");
        public readonly LivesPlate plate;

        /// <summary>
        /// The plate is refreshed right here, so stored lives and island progress must be set up
        /// before the view is made.
        /// </summary>
        public PlateView()
        {
            plate = LivesPlateView.Build(m_root.Transform, "Lives", "Count", "NextLife");
            plate.Refresh();
        }

        public string Text(string name) => Find(name).GetComponent<Engine.UI.TextLabel>()!.Text;
        /// <summary>
        /// Throws on an unknown name, so a renamed object fails with its name and not with a null
        /// reference.
        /// </summary>
        public GameObject Find(string name) => Find(plate.Transform, name) ?? throw new InvalidOperationException(name + " is not on the plate");

        /// <summary>
        /// Searches depth first, starting with the object itself, and returns the first match or
        /// null.
        /// </summary>
        private static GameObject? Find(Transform t, string name)
        {
            if (t.GameObject.Name == name) return t.GameObject;
            foreach (var child in t.Children) if (Find(child, name) is { } found) return found;
            return null;
        }

        /// <summary>
        /// Looks at the whole chain of parents, so an active object under a hidden one counts as
        /// not shown.
        /// </summary>
        public bool Shows(string name) => Find(name).ActiveInHierarchy;
        public float Alpha(string name) => Find(name).GetComponent<Engine.UI.CanvasGroup>()!.Alpha;

        public void Dispose() => GameObject.DestroyImmediate(m_root);
    }

    [Fact]
    public void The_plate_counts_down_to_the_next_life_and_greets_it()
    {
        // One second short of a cooldown, so one second remains, which the label reads as
        // 00:00:02.
        Store(2, TimeSpan.FromSeconds(Cooldown - 1));
        using var view = new PlateView();
        var loop = m_world.Managers.Loop;
        loop.RunFrames(2, 1f / 60f);
        Assert.Equal("2", view.Text("Count"));
        Assert.Equal("00:00:02", view.Text("NextLife"));
        Assert.True(view.plate.nextTimerContainer!.isShown);
        Assert.False(view.Shows("Full"));
        Assert.False(view.plate.restored);

        // The life is due: the countdown runs out, the plate reads the manager again and starts on the next one.
        m_now = m_now.AddSeconds(2);
        Assert.True(loop.RunUntil(() => view.Text("Count") == "3", 90), "the life did not come back on the plate");
        // The life was due a second ago, so 1799 seconds remain, read as 00:30:00. The pattern
        // leaves room for the time the frames take.
        Assert.Matches("^00:(29:5[89]|30:00)$", view.Text("NextLife"));
        Assert.True(view.plate.restored);
        Assert.True(view.Shows("RestoreFx"));
        // The burst plays once and puts itself away.
        loop.RunFrames(60, 1f / 60f);
        Assert.False(view.Shows("RestoreFx"));
    }

    [Fact]
    public void Full_lives_read_lives_and_hide_the_ribbon()
    {
        Store(4, TimeSpan.Zero);
        using var view = new PlateView();
        var loop = m_world.Managers.Loop;
        loop.RunFrames(2, 1f / 60f);
        // The plate is not refreshed by hand here; it has to follow the manager's change by
        // itself.
        lives.TryRestoreLivesToLimit();
        loop.RunFrames(30, 1f / 60f);
        Assert.Equal("5", view.Text("Count"));
        Assert.False(view.plate.nextTimerContainer!.isShown);
        Assert.True(view.Shows("Full"));
        Assert.Equal(1f, view.Alpha("Finite"));
        Assert.True(view.plate.restored);
    }

    [Fact]
    public void Infinite_lives_show_their_countdown_and_greet_only_added_time()
    {
        using var view = new PlateView();
        var loop = m_world.Managers.Loop;
        loop.RunFrames(2, 1f / 60f);
        lives.AddInfinityLivesDuration(3600);
        loop.RunFrames(2, 1f / 60f);
        Assert.True(view.Shows("InfiniteSign"));
        Assert.True(view.Shows("InfiniteTimer"));
        // The finite part is hidden through its alpha, not switched off, so Shows would not tell.
        Assert.Equal(0f, view.Alpha("Finite"));
        Assert.True(view.plate.restored);
        Assert.True(view.plate.infiniteLivesTimer!.secondsLeft > 3590f);

        // A refresh while the time runs is no new time.
        view.plate.Refresh();
        Assert.False(view.plate.restored);

        lives.RemoveInfinityLivesDuration();
        loop.RunFrames(2, 1f / 60f);
        Assert.False(view.Shows("InfiniteSign"));
        Assert.False(view.Shows("InfiniteTimer"));
        Assert.Equal(1f, view.Alpha("Finite"));
    }

    [Fact]
    public void The_plate_shows_the_count_again_as_soon_as_infinite_lives_run_out()
    {
        Store(1, TimeSpan.Zero);
        // Feeds the timers from m_now as well, so one change of m_now moves both the manager's
        // time and the plate's countdown.
        using var clock = new Game.Tests.Core.Timers.FakeClock(() => (m_now - s_start).TotalSeconds);
        using var view = new PlateView();
        var loop = m_world.Managers.Loop;
        lives.AddInfinityLivesDuration(2);
        loop.RunFrames(2, 1f / 60f);
        Assert.True(view.Shows("InfiniteSign"));

        // Nothing but the clock ends them: no lives-changed event comes.
        m_now = m_now.AddSeconds(3);
        loop.RunFrames(200, 1f / 60f);
        Assert.False(view.Shows("InfiniteSign"));
        Assert.False(view.Shows("InfiniteTimer"));
        Assert.Equal(1f, view.Alpha("Finite"));
        // Three seconds are far from a cooldown, so the count is still the stored 1.
        Assert.Equal("1", view.Text("Count"));
    }

    [Fact]
    public void A_free_loss_on_the_first_island_pops_the_plate_s_note_once()
    {
        // Must come before the view is built, whose first refresh already chooses between Free and
        // Main.
        m_world.managers.profile.islandsProgress.ClearProgress();
        m_world.managers.islands.Rebuild();
        using var view = new PlateView();
        var loop = m_world.Managers.Loop;
        Assert.True(view.Shows("Free"));
        Assert.False(view.Shows("Main"));
        Assert.Equal(VLocalizationSystem.Localization.GetText(VLocalizationSystem.LocalizationAlias.LIVES_FIRST_ISLAND_DESCRIPTION), view.Text("Note"));
        var note = view.Find("Note").Transform;

        lives.TrySpendLife();
        // The refresh shows the free loss and clears its mark, so a later refresh does not pop the
        // note again.
        view.plate.Refresh();
        Assert.False(lives.hasFreeRestoredLife);
        // 12 frames are 0.2 seconds, a moment in the middle of the pop; the 60 after them let it
        // settle back to scale 1.
        loop.RunFrames(12, 1f / 60f);
        Assert.True(note.LocalScale.X > 1.05f, "the note grows while it pops");
        loop.RunFrames(60, 1f / 60f);
        Assert.Equal(1f, note.LocalScale.X, 3);

        // A refresh without a new free loss leaves the note still.
        view.plate.Refresh();
        loop.RunFrames(12, 1f / 60f);
        Assert.Equal(1f, note.LocalScale.X, 3);
        Assert.Equal("5", view.Text("Count"));
    }
}
