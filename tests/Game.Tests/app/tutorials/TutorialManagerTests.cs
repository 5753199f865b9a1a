/*
 * Covers the tutorial rules and the components that act on them. The first class passes plain
 * facts to the static rules of TutorialManager, with tables of named cases and no world or
 * profile. The second uses the real manager over an InventoryWorld: marking a stage stores it in
 * the profile and raises an event, hints switch their targets on that event, and the help opener
 * blocks touches before it shows its popup. Components settle over frames, so those tests step the
 * loop between creating an object and checking it.
 */
using Analytics;
using Components;
using Engine.Objects;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Tests.Blocks;
using Gameplay.Blueprints.Castles;
using Progress;
using Tutorials;
using VEventManager;

namespace Game.Tests.App.Tutorial;

/// <summary>The hint and help-popup rules, read from plain facts.</summary>
public sealed class TutorialRulesTests
{
    /// <summary>
    /// With no arguments these are the facts of a new player: no win, no castle, nothing shown,
    /// every feature locked. An array left null answers false for all values. The record takes the
    /// absence of a win, so the flag is negated.
    /// </summary>
    private static TutorialManager.Facts Facts(bool win = false, bool castle = false, TutorialStage[]? shown = null,
        TutorialPopupStage[]? popupsShown = null, UnlockingFeature[]? features = null, bool oneWinToBox = false) =>
        new(!win, castle, s => shown?.Contains(s) == true, s => popupsShown?.Contains(s) == true,
            f => features?.Contains(f) == true, () => oneWinToBox);

    /// <summary>
    /// Scene names are compared exactly, so a change of case or an empty name gives false. Numbers
    /// outside the enumeration also give false and do not throw.
    /// </summary>
    public static TheoryData<string, TutorialPopupStage, string, bool> Scenes => new()
    {
        { "own scene", TutorialPopupStage.Initial, "StartScreenScene", true },
        { "own scene", TutorialPopupStage.Building, "WorkshopScene", true },
        { "own scene", TutorialPopupStage.Mana, "WorkshopScene", true },
        { "own scene", TutorialPopupStage.Ultimate, "GameScene", true },
        { "own scene", TutorialPopupStage.SellAndUpgrade, "WorkshopScene", true },
        { "another scene", TutorialPopupStage.Initial, "WorkshopScene", false },
        { "another scene", TutorialPopupStage.Ultimate, "StartScreenScene", false },
        { "another scene", TutorialPopupStage.Building, "GameScene", false },
        { "case matters", TutorialPopupStage.Building, "workshopscene", false },
        { "no scene", TutorialPopupStage.Mana, "", false },
        { "not a stage", (TutorialPopupStage)5, "WorkshopScene", false },
        { "not a stage", (TutorialPopupStage)(-1), "StartScreenScene", false },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_help_popup_stage_belongs_to_exactly_one_scene(string why, TutorialPopupStage stage, string scene, bool suitable)
    {
        // The first column goes in as the failure message, so a broken row names the rule it
        // stands for.
        Assert.True(suitable == TutorialManager.IsSuitableScene(stage, scene), why);
        // Outside its scene a stage is never offered, even one never shown and every feature open.
        var open = Facts(features: Enum.GetValues<UnlockingFeature>());
        // With all features open and nothing shown, the scene alone decides here: Unavailable
        // outside it, Forcing inside.
        if (!suitable) Assert.Equal(TutorialPopupStatus.Unavailable, TutorialManager.GetTutorialPopupStatus(stage, scene, open));
        else Assert.Equal(TutorialPopupStatus.Forcing, TutorialManager.GetTutorialPopupStatus(stage, scene, open));
    }

    /// <summary>
    /// Place-and-ready and build-castle ignore their own mark and follow progress, while upgrade,
    /// open-map and the quick-fight hints end once shown. Open-map needs the most: a castle, no
    /// win, the build hint shown and its own mark missing. Upgrade is content with either the sale
    /// or the upgrade button.
    /// </summary>
    public static TheoryData<string, TutorialStage, TutorialManager.Facts, bool> Stages => new()
    {
        { "place and ready until the first win", TutorialStage.WorkshopPlaceAndReady, Facts(), true },
        { "place and ready ignores its mark", TutorialStage.WorkshopPlaceAndReady, Facts(shown: [TutorialStage.WorkshopPlaceAndReady]), true },
        { "place and ready after a win", TutorialStage.WorkshopPlaceAndReady, Facts(win: true), false },
        { "upgrade with the sale button", TutorialStage.WorkshopUpgrade, Facts(win: true, features: [UnlockingFeature.BlockSaleButton]), true },
        { "upgrade with the upgrade button", TutorialStage.WorkshopUpgrade, Facts(win: true, features: [UnlockingFeature.BlockUpdateButton]), true },
        { "upgrade without either", TutorialStage.WorkshopUpgrade, Facts(win: true), false },
        { "upgrade once shown", TutorialStage.WorkshopUpgrade, Facts(features: [UnlockingFeature.BlockSaleButton], shown: [TutorialStage.WorkshopUpgrade]), false },
        { "build a castle without one", TutorialStage.MapBuildCastle, Facts(shown: [TutorialStage.MapBuildCastle]), true },
        { "build a castle with one", TutorialStage.MapBuildCastle, Facts(castle: true), false },
        { "build a castle after a win", TutorialStage.MapBuildCastle, Facts(win: true), false },
        { "attack with a castle", TutorialStage.MapAttackOpponent, Facts(castle: true), true },
        { "attack without a castle", TutorialStage.MapAttackOpponent, Facts(), false },
        { "attack after a win", TutorialStage.MapAttackOpponent, Facts(win: true, castle: true), false },
        { "open the map before the build hint was shown", TutorialStage.StartScreenOpenMap, Facts(castle: true), false },
        { "open the map after the build hint", TutorialStage.StartScreenOpenMap, Facts(castle: true, shown: [TutorialStage.MapBuildCastle]), true },
        { "open the map once shown itself", TutorialStage.StartScreenOpenMap, Facts(castle: true, shown: [TutorialStage.MapBuildCastle, TutorialStage.StartScreenOpenMap]), false },
        { "open the map after the first win", TutorialStage.StartScreenOpenMap, Facts(win: true, castle: true, shown: [TutorialStage.MapBuildCastle]), false },
        { "open the map without a castle", TutorialStage.StartScreenOpenMap, Facts(shown: [TutorialStage.MapBuildCastle]), false },
        { "quick fight once unlocked", TutorialStage.QuickFight, Facts(win: true, features: [UnlockingFeature.QuickFights]), true },
        { "quick fight while locked", TutorialStage.QuickFight, Facts(win: true), false },
        { "quick fight once shown", TutorialStage.QuickFight, Facts(features: [UnlockingFeature.QuickFights], shown: [TutorialStage.QuickFight]), false },
        { "second opponent one win from the box", TutorialStage.QuickFightSecondOpponent, Facts(features: [UnlockingFeature.QuickFights], oneWinToBox: true), true },
        { "second opponent further from the box", TutorialStage.QuickFightSecondOpponent, Facts(features: [UnlockingFeature.QuickFights]), false },
        { "second opponent while locked", TutorialStage.QuickFightSecondOpponent, Facts(oneWinToBox: true), false },
        { "second opponent once shown", TutorialStage.QuickFightSecondOpponent, Facts(features: [UnlockingFeature.QuickFights], oneWinToBox: true, shown: [TutorialStage.QuickFightSecondOpponent]), false },
        { "not a stage", (TutorialStage)7, Facts(castle: true, features: Enum.GetValues<UnlockingFeature>(), oneWinToBox: true), false },
    };

    /// <summary>
    /// The rule is a pure function of stage and facts, so a row needs no setup beyond its own
    /// values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void A_hint_shows_while_its_progress_rule_holds(string why, TutorialStage stage, TutorialManager.Facts facts, bool available) =>
        Assert.True(available == TutorialManager.IsAvailableStage(stage, facts), why);

    /// <summary>
    /// The hint is due when the wins needed less the progress leave exactly one: 3 - 2 and 1 - 0
    /// do, 3 - 1 leaves two, and 3 - 3 leaves none.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true)]
    [InlineData(3, 1, false)]
    [InlineData(1, 0, true)]
    [InlineData(3, 3, false)]
    public void The_second_opponent_hint_counts_one_win_left_toward_the_box(int winsForBox, int boxProgress, bool oneLeft) =>
        Assert.Equal(oneLeft, TutorialManager.IsOneWinToBox(winsForBox, boxProgress));

    /// <summary>
    /// Initial, Ultimate and Building depend on no feature. Mana needs its own feature and
    /// SellAndUpgrade either of the two block buttons; while locked they are Unavailable. Once
    /// open, a popup is Forcing until its mark is set and Available from then on, whether or not
    /// the player has won.
    /// </summary>
    public static TheoryData<string, TutorialPopupStage, string, TutorialManager.Facts, TutorialPopupStatus> Popups => new()
    {
        { "initial never shown", TutorialPopupStage.Initial, "StartScreenScene", Facts(), TutorialPopupStatus.Forcing },
        { "initial shown", TutorialPopupStage.Initial, "StartScreenScene", Facts(popupsShown: [TutorialPopupStage.Initial]), TutorialPopupStatus.Available },
        { "ultimate shown", TutorialPopupStage.Ultimate, "GameScene", Facts(win: true, popupsShown: [TutorialPopupStage.Ultimate]), TutorialPopupStatus.Available },
        { "building never shown", TutorialPopupStage.Building, "WorkshopScene", Facts(win: true), TutorialPopupStatus.Forcing },
        { "building shown, no win yet", TutorialPopupStage.Building, "WorkshopScene", Facts(popupsShown: [TutorialPopupStage.Building]), TutorialPopupStatus.Available },
        { "building shown after a win", TutorialPopupStage.Building, "WorkshopScene", Facts(win: true, popupsShown: [TutorialPopupStage.Building]), TutorialPopupStatus.Available },
        { "mana locked", TutorialPopupStage.Mana, "WorkshopScene", Facts(), TutorialPopupStatus.Unavailable },
        { "mana unlocked", TutorialPopupStage.Mana, "WorkshopScene", Facts(features: [UnlockingFeature.Mana]), TutorialPopupStatus.Forcing },
        { "mana shown", TutorialPopupStage.Mana, "WorkshopScene", Facts(features: [UnlockingFeature.Mana], popupsShown: [TutorialPopupStage.Mana]), TutorialPopupStatus.Available },
        { "sale locked", TutorialPopupStage.SellAndUpgrade, "WorkshopScene", Facts(features: [UnlockingFeature.Mana]), TutorialPopupStatus.Unavailable },
        { "upgrade unlocked", TutorialPopupStage.SellAndUpgrade, "WorkshopScene", Facts(features: [UnlockingFeature.BlockUpdateButton]), TutorialPopupStatus.Forcing },
        { "sale shown", TutorialPopupStage.SellAndUpgrade, "WorkshopScene", Facts(features: [UnlockingFeature.BlockSaleButton], popupsShown: [TutorialPopupStage.SellAndUpgrade]), TutorialPopupStatus.Available },
    };

    /// <summary>
    /// Being shown does not take a help popup away: the mark only turns Forcing into Available,
    /// unlike the hints that disappear once shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Popups))]
    public void A_help_popup_forces_until_shown_and_stays_on_its_button_after(string why, TutorialPopupStage stage, string scene,
        TutorialManager.Facts facts, TutorialPopupStatus status) =>
        Assert.True(status == TutorialManager.GetTutorialPopupStatus(stage, scene, facts), why);
}

/// <summary>The manager and its components over the shipped configuration and a fresh profile.</summary>
public sealed class TutorialManagerTests : IDisposable
{
    private readonly InventoryWorld m_world = new();
    private readonly EventListenerToken m_listener = new();
    /// <summary>
    /// Stages in the order their events arrived, repeats included, so a second event for the same
    /// stage would show up.
    /// </summary>
    private readonly List<TutorialStage> m_changed = new();

    /// <summary>
    /// Listens from construction on, so no mark made by a test can come before the listener.
    /// </summary>
    public TutorialManagerTests() => m_listener.Add<TutorialStageChanged>(e => m_changed.Add(e.stage));

    public void Dispose()
    {
        // The listener goes before the world, so nothing raised while the world shuts down reaches
        // a finished test.
        m_listener.Dispose();
        m_world.Dispose();
    }

    private TutorialManager tutorials => m_world.managers.tutorials;

    /// <summary>
    /// Writes the castle straight into the profile, with one block, without going through the
    /// workshop. That is enough for the rules that ask whether a castle exists.
    /// </summary>
    private void BuildCastle() =>
        m_world.profile.castle.singleEditableCastle = new SerializableCastleData("_Full", [new() { blockId = "Block" }], 0);

    [Fact]
    public void Only_the_first_mark_of_a_stage_tells_the_hints_and_the_profile_keeps_it_once()
    {
        // Repeated on purpose: the second mark of a stage must add neither an event nor an entry
        // in the profile.
        tutorials.SetTutorialShown(TutorialStage.MapBuildCastle);
        tutorials.SetTutorialShown(TutorialStage.MapBuildCastle);
        tutorials.SetTutorialShown(TutorialStage.QuickFight);
        tutorials.SetTutorialPopupShown(TutorialPopupStage.Mana);
        tutorials.SetTutorialPopupShown(TutorialPopupStage.Mana);

        // Three stage marks give two events, and the popup marks add none to this list.
        Assert.Equal([TutorialStage.MapBuildCastle, TutorialStage.QuickFight], m_changed);
        Assert.Equal([TutorialStage.MapBuildCastle, TutorialStage.QuickFight], m_world.profile.data.tutorials.shownStages);
        Assert.Equal([TutorialPopupStage.Mana], m_world.profile.data.tutorials.shownPopupStages);
        Assert.True(tutorials.IsTutorialShown(TutorialStage.QuickFight));
        Assert.True(tutorials.IsTutorialPopupShown(TutorialPopupStage.Mana));
    }

    [Fact]
    public void The_open_map_hint_follows_the_build_hint_and_the_castle_and_a_hint_answers_only_its_own_stage()
    {
        // The castle has to be there before the frame below, when the hints first apply their
        // rules.
        BuildCastle();
        var (openMapHint, openMap) = Hint(TutorialStage.StartScreenOpenMap);
        var (_, attack) = Hint(TutorialStage.MapAttackOpponent);
        // One frame lets both hints set their targets. Attack needs just the castle before the
        // first win; open-map still lacks the mark of the build hint.
        m_world.loop.Frame(1f / 60f);
        Assert.False(openMap.ActiveSelf);
        Assert.True(attack.ActiveSelf);

        tutorials.SetTutorialShown(TutorialStage.MapBuildCastle);
        // The rule holds now, but the news was of another stage: the hint waits for its own.
        Assert.True(tutorials.IsAvailableStage(TutorialStage.StartScreenOpenMap));
        Assert.False(openMap.ActiveSelf);

        // Applies the rule again without an event, which shows that the target was off for want of
        // news and not because the rule failed.
        openMapHint.UpdateVisibility();
        Assert.True(openMap.ActiveSelf);
        // This event carries the hint's own stage, so the hint looks again, finds itself marked as
        // shown and switches its target off.
        tutorials.SetTutorialShown(TutorialStage.StartScreenOpenMap);
        Assert.False(openMap.ActiveSelf);
        Assert.True(attack.ActiveSelf);
    }

    /// <summary>
    /// The stage and targets are assigned after the component is added, so the hint cannot be
    /// judged until a frame has run.
    /// </summary>
    private static (SimpleTutorial Hint, GameObject Target) Hint(TutorialStage stage)
    {
        var target = new GameObject("Target " + stage);
        var hint = new GameObject("Hint " + stage).AddComponent<SimpleTutorial>();
        hint.stage = stage;
        hint.targets = [target];
        return (hint, target);
    }

    [Fact]
    public void The_workshop_help_asks_the_manager_for_its_scene()
    {
        // Asks for four stages from three different situations; the result keeps those the rules
        // allow in this scene and says whether one of them is to be forced.
        var (stages, forcing) = tutorials.GetAvailablePopupStages(k.Scenes.WORKSHOP_SCENE, true,
            TutorialPopupStage.Building, TutorialPopupStage.Mana, TutorialPopupStage.SellAndUpgrade, TutorialPopupStage.Initial);
        // A new player: the building help is due, the locked ones are not there, the start screen's is another scene's.
        Assert.Equal([TutorialPopupStage.Building], stages);
        // Building has not been shown yet, so its status is Forcing, and that makes the whole
        // answer forcing.
        Assert.True(forcing);
        // The same stage, still unshown, yields nothing when asked for another scene.
        Assert.Empty(tutorials.GetAvailablePopupStages(k.Scenes.START_SCREEN_SCENE, false, TutorialPopupStage.Building).stages);
    }

    // ---- the start screen's help ----

    private LoadingManager Overlay()
    {
        // Builds the loading overlay by hand from a blocker and an indicator with short fades, in
        // place of a scene's own. The help opener blocks touches through it, so tests create it
        // before the opener.
        var root = new GameObject("Overlay");
        var blocker = new GameObject("Blocker", root.Transform);
        var indicator = new GameObject("Indicator", root.Transform);
        var manager = root.AddComponent<LoadingManager>();
        manager.Setup(blocker, indicator, indicator.AddComponent<FadePlayer>(), new FadeClip("in", 0.1f, 0, 1), new FadeClip("out", 0.1f, 1, 0), 10f);
        return manager;
    }

    [Fact]
    public void The_help_blocks_touches_for_three_frames_then_counts_marks_and_shows_itself()
    {
        var overlay = Overlay();
        // Marked as shown beforehand, or the opener would open the help by itself and spoil the
        // count of the explicit call.
        tutorials.SetTutorialPopupShown(TutorialPopupStage.Initial);
        var opener = new GameObject("Help").AddComponent<HelperOpener>();
        // The opener gets its first frame here; the check below confirms that it stayed quiet.
        m_world.loop.Frame(1f / 60f);
        var popups = m_world.managers.popups;
        Assert.False(popups.hasOpenedPopups);

        // Not awaited: the task lasts as long as the popup, and this thread has to step the frames
        // that move it forward.
        var shown = opener.InnerShowHelpPopup(forced: false);
        int blockedFrames = 0;
        // The limit of ten ends the loop if touches stay blocked, and the count then fails the
        // check for three. If they were not blocked at all, the count would be 0 and fail too.
        while (overlay.isTouchBlocking && blockedFrames < 10)
        {
            // While touches are blocked nothing has been counted yet; the seen counter moves when
            // the block ends.
            Assert.Equal(0, m_world.profile.gameplayAnalytics.mainTutorialSeen);
            m_world.loop.Frame(1f / 60f);
            blockedFrames++;
        }
        Assert.Equal(3, blockedFrames);
        Assert.Equal(1, m_world.profile.gameplayAnalytics.mainTutorialSeen);
        Assert.True(popups.hasOpenedPopups);
        Assert.False(shown.IsCompleted);
        popups.CloseAllOpenedPopups();
        // Closing the popup is what lets the task end, some frames later.
        Assert.True(m_world.loop.RunUntil(() => shown.IsCompleted, 300));
    }

    [Fact]
    public void The_help_opens_by_itself_only_until_it_was_shown()
    {
        Overlay();
        var reasons = new List<TutorialScreenShown.Reason>();
        // Subscribed before the opener is created, so the event of the help that opens by itself
        // is not missed.
        m_listener.Add<TutorialScreenShown>(e => reasons.Add(e.reason));
        // A fresh profile has no mark for the initial help, so the new component opens it without
        // being asked.
        new GameObject("Help").AddComponent<HelperOpener>();
        var popups = m_world.managers.popups;
        Assert.True(m_world.loop.RunUntil(() => popups.hasOpenedPopups, 30), "the first visit's help did not open");
        Assert.Equal([TutorialScreenShown.Reason.Forced], reasons);
        // Opening the help sets its mark, and this is what keeps the second opener below from
        // doing the same.
        Assert.True(tutorials.IsTutorialPopupShown(TutorialPopupStage.Initial));
        popups.CloseAllOpenedPopups();
        // Lets the closed popup disappear, so the later check for no open popup speaks of the new
        // opener alone.
        m_world.loop.RunFrames(5);

        // Stands for a later visit to the start screen: same profile, new component. Ten frames
        // without a popup show that the mark holds it back.
        var again = new GameObject("Help again").AddComponent<HelperOpener>();
        m_world.loop.RunFrames(10);
        Assert.False(popups.hasOpenedPopups);
        // The button opens the help in spite of the mark and reports a different reason for it.
        again.ShowHelpPopup();
        Assert.True(m_world.loop.RunUntil(() => popups.hasOpenedPopups, 30), "the help button did not open the help");
        Assert.Equal([TutorialScreenShown.Reason.Forced, TutorialScreenShown.Reason.ButtonPressed], reasons);
        // The forced showing and the one from the button both raise the counter, giving 2.
        Assert.Equal(2, m_world.profile.gameplayAnalytics.mainTutorialSeen);
        popups.CloseAllOpenedPopups();
    }
}
