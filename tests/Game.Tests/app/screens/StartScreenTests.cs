/*
 * Boots the whole game for every test and checks the start screen with its mode buttons, hints,
 * offers, help and celebration effect, along with the map's out-of-lives offer. Nothing advances
 * by itself: the tests request something and then run frames on m_loop, with a frame limit that
 * turns a hang into a failure. Open brings up the screen, Find looks up its components, and
 * OpenFeature wins fights to reach a given point of progress. The constructor replaces
 * process-wide state that Dispose has to put back. A few theories call static calculations
 * directly and use neither the screen nor the loop.
 */
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Managers;
using Game.App.Scenes;
using Game.IslandsMap;
using Hud;
using Progress;
using StartScreen;
using Tutorials;
using VModules.ObjectManager;
using VModules.ProceduralPolygons;

namespace Game.Tests.App.Screens;

public sealed class StartScreenTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    /// <summary>
    /// Taken by the field initialiser, which runs before the constructor body replaces the default
    /// store, so Dispose can restore the real one.
    /// </summary>
    private readonly KeyValueStore m_previous = KeyValueStore.Default;
    private readonly KeyValueStore m_store = KeyValueStore.InMemory();
    private readonly LazyManagers m_managers;

    /// <summary>
    /// The order matters: old instances are dropped and the in-memory store is put in place before
    /// the boot begins, so the boot works on an empty store. The managers are created last, once
    /// the boot has ended.
    /// </summary>
    public StartScreenTests()
    {
        InstanceLocator.Reset();
        KeyValueStore.Default = m_store;
        var boot = GameBoot.Begin();
        Assert.True(m_loop.RunUntil(boot, maxFrames: 600), "the boot never ended");
        // RunUntil only tells that the boot ended within 600 frames; the result tells whether it
        // succeeded.
        Assert.True(boot.Result);
        m_managers = new LazyManagers();
    }

    /// <summary>
    /// xUnit calls this after every test case. The date source, the celebration's run state, the
    /// instances and the default store are static and would leak into the next test; the default is
    /// switched back before the in-memory store is disposed.
    /// </summary>
    public void Dispose()
    {
        BdFx.today = () => DateTime.Now;
        BdFx.ResetRun();
        m_loop.Dispose();
        InstanceLocator.Reset();
        KeyValueStore.Default = m_previous;
        m_store.Dispose();
    }

    /// <summary>
    /// Waits until the controller can be found in the loaded scene, then runs three more frames
    /// before handing it over. The null-forgiving return is sound because the wait has just been
    /// asserted.
    /// </summary>
    private StartScreenController Open()
    {
        ScenesManager.OpenStartScreen();
        Assert.True(m_loop.RunUntil(() => Find<StartScreenController>() != null, maxFrames: 300), "the start screen never opened");
        m_loop.RunFrames(3);
        return Find<StartScreenController>()!;
    }

    /// <summary>
    /// Returns null while the scene is missing or not yet loaded, so it can be polled from
    /// RunUntil. It searches the start screen scene and no other.
    /// </summary>
    private static T? Find<T>() where T : class => SceneManager.GetSceneByName(k.Scenes.START_SCREEN_SCENE) is { IsLoaded: true } scene ? scene.FindFirst<T>() : null;

    /// <summary>Beats map opponents in order, as won fights would, until the feature is open.</summary>
    private void OpenFeature(UnlockingFeature feature)
    {
        // The cap of 100 steps keeps a feature that cannot be reached from looping forever; the
        // assertion after the loop then reports it.
        for (int i = 0; i < 100 && !m_managers.progress.IsFeatureAvailable(feature); i++)
        {
            // Read again on every pass, since conquering an island can change which one is
            // current. An island is conquered once all its opponents are; until then the first
            // opponent in reach is beaten.
            var island = m_managers.islands.islands.current!;
            if (island.isAllOpponentsConquered) island.Conquer();
            else island.topology.validNodes.First(n => n.type == AreaType.NearOpponent).opponent!.Сonquer();
        }
        Assert.True(m_managers.progress.IsFeatureAvailable(feature));
    }

    /// <summary>
    /// Boxes come before quick fights in the progress, so the last row expects both. With null
    /// nothing is won and the screen must stay as it opened.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(UnlockingFeature.Boxes, true, false)]
    [InlineData(UnlockingFeature.QuickFights, true, true)]
    public void The_modes_and_the_boxes_follow_the_players_progress_while_the_screen_is_open(UnlockingFeature? reached, bool boxes, bool quickFights)
    {
        // The screen is opened before any progress is made, so the later checks prove that it
        // updates while open and not just when it is built.
        var screen = Open();
        var quickFight = Find<QuickFightModeButton>()!;
        Assert.True(quickFight.placeholderShown);
        Assert.False(quickFight.unlocked);
        Assert.False(screen.boxes!.GameObject.ActiveSelf);
        Assert.False(screen.shopButtonShown);

        if (reached is { } feature) OpenFeature(feature);
        m_loop.RunFrames(2);

        Assert.Equal(quickFights, quickFight.unlocked);
        Assert.Equal(!quickFights, quickFight.placeholderShown);
        Assert.Equal(boxes, screen.boxes.GameObject.ActiveSelf);
        // The shop opens before the boxes; the HUD shows it over the screen once no popup the wins brought is open.
        m_managers.popups.CloseAllOpenedPopups();
        m_loop.RunFrames(2);
        Assert.Equal(reached != null, screen.shopButtonShown);
        var island = m_managers.islands.islands.currentOrLast!;
        // The expected numbers come from the islands manager, so the text is checked against the
        // real progress in all three rows.
        Assert.EndsWith($": {island.winsCount}/{island.opponentsCount}", Find<MapModeButton>()!.description);
    }

    [Fact]
    public void The_shop_buttons_free_item_notice_has_a_picture_to_cycle_in_the_buttons_icon()
    {
        Open();
        Assert.NotNull(Find<AvailableShopItemNotificator>()!.icon);
    }

    [Fact]
    public void The_start_screens_mode_buttons_are_styled_through_their_stylizer()
    {
        var screen = Open();
        var stylizers = screen.GameObject.GetComponentsInChildren<ModeButtonStylizer>(includeInactive: true);
        // Hidden objects are included because the placeholder and the unlocked button are shown in
        // turn. The order is asserted as well, and the map button is taken by index 0 below.
        Assert.Equal(new[] { "MapModeButton", "QuickFightPlaceholder", "QuickFightModeButton" }, stylizers.Select(s => s.GameObject.Name).ToArray());
        // White counts as unstyled here, so a single white polygon anywhere under the screen,
        // hidden or not, fails the test.
        Assert.DoesNotContain(screen.GameObject.GetComponentsInChildren<ProceduralPolygon>(includeInactive: true), p => p.GetBodySettings().color == Color.White);
        Assert.All(stylizers, s => Assert.NotNull(s.style));
        var map = stylizers[0];
        Assert.Equal(map.style!.topLeftColor, map.m_topLeft!.GetBodySettings().color);
        // The map's title sits on the upper face, its description on the lower one.
        var labels = map.GameObject.GetComponentsInChildren<TextLabel>();
        Assert.Same(map.m_topLeftContent!.Transform, labels.Single(l => l.GameObject.Name == "MapTitle").Transform.Parent);
        Assert.Same(map.m_bottomLeftContent!.Transform, labels.Single(l => l.GameObject.Name == "MapDescription").Transform.Parent);
    }

    // Which quick-fight hint is up when the button is pressed, and the reason the opening reports.
    [Theory]
    [InlineData("first", true)]
    [InlineData("second opponent", true)]
    [InlineData("none", false)]
    public void Opening_quick_fights_while_a_hint_is_up_reports_the_tutorial_as_its_reason(string hint, bool tutorial)
    {
        OpenFeature(UnlockingFeature.QuickFights);
        var tutorials = m_managers.tutorials;
        var quickFight = m_managers.gameModes.quickFight;
        // For "first" no stage is marked and the box progress is 0. For "second opponent" the
        // first stage is marked shown and the progress is one win short of a box, so 4 if a box
        // took 5. For "none" both stages are marked, leaving no hint to show.
        if (hint != "first") tutorials.SetTutorialShown(TutorialStage.QuickFight);
        quickFight.boxProgress = hint == "second opponent" ? quickFight.winsForBox - 1 : 0;
        if (hint == "none") tutorials.SetTutorialShown(TutorialStage.QuickFightSecondOpponent);
        Open();
        var reasons = new List<Analytics.GameModeOpened.Reason>();
        using var events = new VEventManager.EventListenerToken();
        // Listening starts after the screen is open, so the list holds what the press reports and
        // nothing from the opening.
        events.Add<Analytics.GameModeOpened>(e => reasons.Add(e.reason));

        // Goes through the button's own click event, so the wiring between button and handler is
        // tested too.
        Find<QuickFightModeButton>()!.m_button.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();

        Assert.Equal([tutorial ? Analytics.GameModeOpened.Reason.Tutorial : Analytics.GameModeOpened.Reason.ButtonPressed], reasons);
        // The press marks the hint's stage shown all the same.
        Assert.False(tutorials.IsAvailableStage(TutorialStage.QuickFight));
        Assert.False(tutorials.IsAvailableStage(TutorialStage.QuickFightSecondOpponent));
    }

    [Fact]
    public void Opening_the_map_while_its_hint_is_up_reports_the_tutorial_as_its_reason()
    {
        var tutorials = m_managers.tutorials;
        // Takes the first preset castle that the cache can actually supply, since an id alone
        // would not give the player a castle.
        var castle = m_managers.configs.config.presavedCastles.First(r => m_managers.castles.cache.GetCastle(r.id) != null);
        m_managers.castles.AddCastleToPlayer(castle.id);
        tutorials.SetTutorialShown(TutorialStage.MapBuildCastle);
        // A precondition: owning a castle, with the build hint already marked shown, must make the
        // open-map hint available. Without it the reason checked below would prove nothing.
        Assert.True(tutorials.IsAvailableStage(TutorialStage.StartScreenOpenMap));
        Open();
        var reasons = new List<Analytics.GameModeOpened.Reason>();
        using var events = new VEventManager.EventListenerToken();
        events.Add<Analytics.GameModeOpened>(e => reasons.Add(e.reason));

        Find<MapModeButton>()!.GameObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();

        Assert.Equal([Analytics.GameModeOpened.Reason.Tutorial], reasons);
        Assert.True(tutorials.IsTutorialShown(TutorialStage.StartScreenOpenMap));
    }

    [Fact]
    public void An_empty_castle_shows_the_scaffolding_and_a_built_one_lifts_the_marker_above_its_top()
    {
        // A new player has no castle, so the scaffolding and the fixed marker height are expected
        // first.
        var screen = Open();
        Assert.True(screen.scaffoldingShown);
        Assert.Equal(screen.m_visualCastleHintOffsetWithoutCastle, screen.castleHintOffset);

        var castle = m_managers.configs.config.presavedCastles.First(r => m_managers.castles.cache.GetCastle(r.id) != null);
        m_managers.castles.AddCastleToPlayer(castle.id);
        screen.RegenerateCastle();

        Assert.False(screen.scaffoldingShown);
        Assert.NotNull(screen.visualCastle.blueprint);
        // Only the lower limit is checked, because the exact height depends on which castle was
        // picked. The next line rules out that the height for an empty place was simply kept.
        Assert.True(screen.castleHintOffset >= screen.m_visualCastleHintMinOffsetWithCastle);
        Assert.NotEqual(screen.m_visualCastleHintOffsetWithoutCastle, screen.castleHintOffset);
    }

    [Fact]
    public void An_offer_that_fails_to_show_does_not_stop_the_next_showing_from_forcing_offers()
    {
        var screen = Open();
        // Lets the offers step started by the opening finish first, so that it cannot overlap with
        // the showing made to fail below.
        m_loop.RunUntil(() => !screen.inOffersShow, maxFrames: 300);
        var forcer = screen.m_offerForcer;
        screen.m_offerForcer = null!; // the next showing throws inside the offers step
        // The task is polled while the loop runs frames, because it can advance only as frames do.
        // The exception has to stay in the task, where IsFaulted shows it.
        var failed = screen.OnCanvasShown();
        Assert.True(m_loop.RunUntil(() => failed.IsCompleted, maxFrames: 300));
        Assert.True(failed.IsFaulted);
        // The flag must be cleared even when the step throws, or later showings would take offers
        // to be still in progress.
        Assert.False(screen.inOffersShow);

        screen.m_offerForcer = forcer;
        var next = screen.OnCanvasShown();
        Assert.True(m_loop.RunUntil(() => next.IsCompleted, maxFrames: 300));
        Assert.False(next.IsFaulted);
    }

    /// <summary>
    /// Arguments are castle height in cells, preview height and cells per preview. One cell gives
    /// 400 / 6 + 24, about 90.7, which is raised to 140; six give 400 + 24 = 424. Height 0 skips
    /// the calculation and takes 300.
    /// </summary>
    [Theory]
    [InlineData(0, 400f, 6f, 300f)] // empty: the fixed height
    [InlineData(1, 400f, 6f, 140f)] // low: never below the lowest height with a castle
    [InlineData(6, 400f, 6f, 424f)] // 24 above six cells of 400 / 6
    [InlineData(3, 400f, 0f, 140f)] // no cell height: the lowest height, no division by zero
    public void The_marker_stands_just_above_the_castles_top_cell(int height, float previewHeight, float minUnits, float expected) =>
        Assert.Equal(expected, StartScreenController.HintOffset(height, previewHeight, minUnits, 24f, 140f, 300f), 3);

    /// <summary>
    /// The height is the drawing's top minus the preview's foot plus 24, and at least 140. So 60 -
    /// 0 + 24 = 84 becomes 140, while 100 - (-200) + 24 gives 324.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 324f)]     // a roof drawn 300 over the foot: the marker 24 above it, not over it
    [InlineData(0f, 60f, 140f)]      // a low castle: never below the lowest height with a castle
    [InlineData(-200f, 100f, 324f)]  // a preview whose foot is not its origin: measured from its foot
    public void Once_drawn_the_marker_stands_just_above_the_drawing(float previewFoot, float drawingTop, float expected)
    {
        var preview = new Rect(-210, previewFoot, 420, 400);
        var content = Rect.MinMaxRect(new System.Numerics.Vector2(-150, previewFoot), new System.Numerics.Vector2(150, drawingTop));
        Assert.Equal(expected, StartScreenController.HintOffsetOverDrawing(content, preview, 24f, 140f), 3);
    }

    [Fact]
    public void The_first_visit_opens_the_help_by_itself_and_the_huds_help_button_opens_it_again()
    {
        Open();
        var popups = m_managers.popups;
        Assert.True(m_loop.RunUntil(() => popups.hasOpenedPopups, maxFrames: 60), "the first visit's help did not open");
        Assert.True(m_managers.tutorials.IsTutorialPopupShown(TutorialPopupStage.Initial));
        popups.CloseAllOpenedPopups();
        // The first popup must be gone before the button is pressed, otherwise the next wait would
        // be satisfied by it.
        Assert.True(m_loop.RunUntil(() => !popups.hasOpenedPopups, maxFrames: 120));

        var help = m_managers.hud.GetButtonState(HudButton.Help)?.callback;
        Assert.NotNull(help);
        help();
        Assert.True(m_loop.RunUntil(() => popups.hasOpenedPopups, maxFrames: 60), "the help button did not open the help");
        // The visit that opened by itself and the one from the button both count, hence 2.
        Assert.Equal(2, m_managers.profile.gameplayAnalytics.mainTutorialSeen);
        popups.CloseAllOpenedPopups();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_pushes_the_out_of_lives_offer_only_once_the_lives_are_gone(bool outOfLives)
    {
        // The lives are taken before the map opens, because the offer is decided during its
        // opening.
        if (outOfLives) m_managers.lives.RemoveLives();
        var offer = m_managers.offers.storage.GetOffer("OutOfLives")!;
        Game.IslandsMap.Map.MapSceneController.Define();
        ScenesManager.OpenMap();
        var popups = m_managers.popups;
        Game.IslandsMap.Map.MapSceneController? map = null;
        // The lambda stores the controller in map as it polls, and the wait ends once the scene is
        // loaded, the controller exists and it is ready. The following wait can therefore use map
        // without a null check.
        Assert.True(m_loop.RunUntil(() => (map = SceneManager.GetSceneByName(k.Scenes.MAP_SCENE) is { IsLoaded: true } scene
            ? scene.FindFirst<Game.IslandsMap.Map.MapSceneController>() : null) is { ready: true }, maxFrames: 600), "the map never got ready");
        // The opening ends only once a pushed offer is closed: either outcome ends the wait, not a count of frames.
        Assert.True(m_loop.RunUntil(() => popups.hasOpenedPopups || !map!.inAnimations, maxFrames: 200_000), "the map's opening never ended");
        // The wait ends on either outcome, so this line decides which one was right. The shown
        // count also catches an offer pushed twice.
        Assert.Equal(outOfLives, popups.hasOpenedPopups);
        Assert.Equal(outOfLives ? 1 : 0, offer.popupShownCount);
        popups.CloseAllOpenedPopups();
    }

    [Theory]
    [InlineData(5, 2, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 0.25f)] // the bar reaches the second point
    [InlineData(5, 0, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 0f)]    // nothing counted: clamped at the left end
    [InlineData(2, 1, new[] { 0f, 1f }, 0f)]                         // only the two ends, no copies
    [InlineData(3, 5, new[] { 0f, 0.5f, 1f }, 1f)]                   // past the box: clamped at the right end
    [InlineData(1, 1, new[] { 0f, 1f }, 0f)]                         // a box of one win still has two ends
    [InlineData(0, 0, new[] { 0f, 1f }, 0f)]                         // a configured 0 divides by nothing
    public void The_box_line_spreads_its_points_evenly_and_fills_up_to_the_last_win(int winsForBox, int progress, float[] anchors, float barEnd)
    {
        // A line has at least two points, so 0 and 1 wins both give 2. Point i stands at i /
        // (count - 1), and the bar ends at (progress - 1) / (count - 1), held between 0 and 1: 2
        // of 5 gives 1 / 4, and 5 of 3 gives 2, cut to 1.
        int count = QuickFightModeButton.PointsCount(winsForBox);
        Assert.Equal(anchors, Enumerable.Range(0, count).Select(i => QuickFightModeButton.PointAnchor(i, winsForBox)));
        Assert.Equal(barEnd, QuickFightModeButton.BarEnd(progress, winsForBox), 4);
    }

    [Fact]
    public void The_quick_fight_line_is_built_with_one_point_per_win_and_the_first_wins_reached()
    {
        OpenFeature(UnlockingFeature.QuickFights);
        Open();
        var button = Find<QuickFightModeButton>()!;
        var quickFight = m_managers.gameModes.quickFight;
        Assert.Equal(QuickFightModeButton.PointsCount(quickFight.winsForBox), button.boxProgressPoints.Count);
        // Compared with the manager's own values, so a change in the configured streak does not
        // break the test.
        Assert.Contains($"{quickFight.winStreak}/{quickFight.nextWinStreakWithStarBadge}", button.winStreakText);
        Assert.Equal(Engine.Rendering.Color.White, button.boxProgressPoints[^1].Color);
    }

    [Fact]
    public void The_quick_fight_hint_stands_clear_of_the_box_slots()
    {
        OpenFeature(UnlockingFeature.QuickFights);
        var screen = Open();
        var hint = screen.m_tutorialsController.m_quickFightTutorial;
        // Both objects must be active, since a hidden hint would pass the overlap check without
        // showing anything.
        Assert.True(hint.ActiveInHierarchy);
        Assert.True(screen.boxes!.GameObject.ActiveInHierarchy);
        // Applies pending layout changes first, so that the world rectangles read below are
        // current.
        RectTransform.UpdateDirty();
        var a = hint.RectTransform().WorldRect;
        var b = screen.boxes.RectTransform().WorldRect;
        // Two rectangles overlap only if their ranges cross on both axes. The comparisons are
        // strict, so edges that merely touch are allowed.
        Assert.False(a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax, $"the hint {a} covers the box slots {b}");
    }

    /// <summary>
    /// The listed day is 6/1 without a year, and 2031 is just a year to build a date with. The
    /// swapped row would pass if month and day were mixed up.
    /// </summary>
    [Theory]
    [InlineData(6, 1, false, true)]
    [InlineData(6, 2, false, false)]
    [InlineData(1, 6, false, false)] // month and day are not interchangeable
    [InlineData(3, 14, true, true)]  // the test switch shows it on any day
    public void The_celebration_days_match_by_month_and_day_whatever_the_year(int month, int day, bool testShow, bool suitable) =>
        Assert.Equal(suitable, BdFx.IsSuitableDay(new DateTime(2031, month, day), [new BdFx.Day { month = 6, day = 1 }], testShow));

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_celebration_shows_on_the_first_visit_of_a_later_session_and_hides_on_the_next(int sessions, bool shown)
    {
        // The run state is static and remembers visits across screens, so it is cleared before the
        // first opening. The date and the session count must also be set before Open, which is
        // when the effect is decided.
        BdFx.ResetRun();
        BdFx.today = () => new DateTime(2031, 6, 1);
        m_managers.profile.techAnalytics.sessionsCount = sessions;
        Open();
        // Kept to tell the screens apart: after the reload request the old screen can still be
        // found, so the wait below looks for a different effect object.
        var fx = Find<BdFx>()!.m_fx;
        Assert.Equal(shown, fx.ActiveSelf);

        ScenesManager.OpenStartScreen(reloadIfExists: true);
        Assert.True(m_loop.RunUntil(() => Find<BdFx>() is { } again && again.m_fx != fx, maxFrames: 300), "the start screen did not open again");
        m_loop.RunFrames(3);
        // Hidden in both rows: in session 1 it never showed, and in session 2 the first visit has
        // used up its one showing in this run.
        Assert.False(Find<BdFx>()!.m_fx.ActiveSelf);
    }
}
