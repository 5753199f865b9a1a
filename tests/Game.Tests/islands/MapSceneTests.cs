/*
 * Boots the game on an in-memory store, opens the map scene and drives it frame by frame the way a
 * player would. The constructor swaps global state (the instance locator and the default store)
 * and runs the boot to its end; Dispose puts the store back. Tests then wait on conditions with a
 * frame limit, tap buttons or call the controller, and read which objects are active. Teaser
 * events are collected by reason, so a test can tell why the strip was opened.
 */
using Analytics;
using Currencies;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Managers;
using Game.App.Scenes;
using Game.IslandsMap;
using Game.IslandsMap.Map;
using Game.IslandsMap.Teaser;
using Tutorials;
using VEventManager;
using UIComponents;
using VModules.Buttons;
using VModules.ObjectManager;

namespace Game.Tests.Islands;

/// <summary>The map scene as the game opens it: its controller, its island's story and its hints.</summary>
public sealed class MapSceneTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    /// <summary>
    /// Read before the constructor replaces the default, because field initializers run first;
    /// Dispose needs it to restore the global store.
    /// </summary>
    private readonly KeyValueStore m_previous = KeyValueStore.Default;
    private readonly KeyValueStore m_store = KeyValueStore.InMemory();
    private readonly LazyManagers m_managers;
    private readonly List<GameTeasermapShown.Reason> m_teaserShown = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that was added.
    /// </summary>
    private readonly EventManager.EventDelegate<GameTeasermapShown> m_onTeaser;

    public MapSceneTests()
    {
        InstanceLocator.Reset();
        // The store must be swapped before the boot begins, so that the game starts from empty
        // saved data and writes nothing to the real store.
        KeyValueStore.Default = m_store;
        var boot = GameBoot.Begin();
        Assert.True(m_loop.RunUntil(boot, maxFrames: 600), "the boot never ended");
        m_managers = new LazyManagers();
        m_onTeaser = e => m_teaserShown.Add(e.reason);
        EventManager.Instance.AddListener(m_onTeaser);
    }

    public void Dispose()
    {
        EventManager.Instance.RemoveListener(m_onTeaser);
        m_loop.Dispose();
        InstanceLocator.Reset();
        // The default is pointed back before the in-memory store is disposed, so it does not refer
        // to a disposed store in between.
        KeyValueStore.Default = m_previous;
        m_store.Dispose();
    }

    private MapSceneController OpenMap()
    {
        MapSceneController.Define();
        ScenesManager.OpenMap();
        MapSceneController? map = null;
        // The condition does the lookup as well: each time it is evaluated it stores the
        // controller it found, or null while the scene is not loaded yet. A null never matches the
        // ready pattern, so once the wait succeeds map is set.
        Assert.True(m_loop.RunUntil(() => (map = SceneManager.GetSceneByName(k.Scenes.MAP_SCENE) is { IsLoaded: true } scene
            ? scene.FindFirst<MapSceneController>() : null) is { ready: true }, maxFrames: 600), "the map never got ready");
        return map!;
    }

    /// <summary>
    /// When the button sits in a WoodenButton, that parent's object decides whether it is shown,
    /// not the button's own. A missing button counts as not shown.
    /// </summary>
    private static bool Shown(VButtonUI? button) =>
        button != null && (button.GameObject.GetComponentInParent<WoodenButton>()?.GameObject ?? button.GameObject).ActiveInHierarchy;

    /// <summary>
    /// Press and release are separate events with frames between them, and 30 more frames let the
    /// button's reaction play out before the caller looks at the result.
    /// </summary>
    private void Tap(VButtonUI button)
    {
        button.OnPointerDown(new PointerEventData(null));
        m_loop.RunFrames(2);
        button.OnPointerUp(new PointerEventData(null));
        m_loop.RunFrames(30);
    }

    /// <summary>
    /// Null while no strip is open, which is what the waits below test for.
    /// </summary>
    private TeaserMapController? TeaserMap(MapSceneController map) => map.m_teaserMapParent?.GameObject.GetComponentInChildren<TeaserMapController>();

    [Fact]
    public void A_finished_island_s_story_hides_the_hud_and_the_way_out_and_gives_back_what_it_hid()
    {
        var island = m_managers.islands.islands.current!;
        // The opponents are beaten and their wins marked as shown before the map opens, so the map
        // has no conquest left to play and goes straight to the story of the finished island.
        foreach (var opponent in island.opponents)
        {
            opponent.Сonquer();
            opponent.SetСonqueringAsShown();
        }
        var map = OpenMap();
        var sequence = map.islandsSequence;
        var exit = sequence.m_objectsToHideInTransition[0]; // the way out; the offer buttons follow it
        Assert.True(m_loop.RunUntil(() => Shown(sequence.m_teaserMapButtonForced), maxFrames: 600), "\"Great!\" never came");

        Assert.True(sequence.m_hideHud!.GameObject.ActiveSelf);
        Assert.False(m_managers.hud.IsCurrencyShown(Currency.Soft));
        Assert.False(m_managers.hud.IsElementShown(Hud.HudElementType.Lives));
        Assert.False(exit.ActiveSelf);
        Assert.False(Shown(sequence.m_teaserMapButtonManual));

        Tap(sequence.m_teaserMapButtonForced!);
        Assert.True(m_loop.RunUntil(() => TeaserMap(map) != null, maxFrames: 120), "the strip never opened");
        // The list is compared whole, so a second opening or another reason would fail too.
        Assert.Equal([GameTeasermapShown.Reason.ForcedIslandCompleted], m_teaserShown);

        // Left before the claim: the island waits for its claim and the map comes back as it was.
        TeaserMap(map)!.OnClose();
        Assert.True(m_loop.RunUntil(() => !map.inAnimations, maxFrames: 600), "the story never ended");
        Assert.False(sequence.m_hideHud.GameObject.ActiveSelf);
        Assert.True(m_managers.hud.IsCurrencyShown(Currency.Soft));
        Assert.True(exit.ActiveSelf);
        Assert.True(Shown(sequence.m_teaserMapButtonManual));
        Assert.False(island.isConquered);
    }

    [Fact]
    public void Objects_hidden_for_the_story_come_back_as_they_were_inactive_ones_included()
    {
        var sequence = new GameObject("Sequence").AddComponent<MapIslandsSequence>();
        var shown = new GameObject("Shown");
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        // One active and one inactive object: a restore that just switched everything on would
        // pass for the first and fail for the second. The states returned by the hiding call are
        // what tells them apart.
        sequence.m_objectsToHideInTransition = [shown, hidden];
        var states = sequence.HideObjectsBeforeFinishing();
        Assert.False(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        sequence.RestoreObjectsAfterFinishing(states);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    /// <summary>
    /// Answers from a fixed set and only records the marks, so a stage stays available after it was
    /// marked and a later TryShow can offer it again.
    /// </summary>
    private sealed class Stages(params TutorialStage[] available) : ITutorialStages
    {
        public readonly List<TutorialStage> marked = new();
        public bool IsAvailableStage(TutorialStage stage) => available.Contains(stage);
        public void SetTutorialShown(TutorialStage stage) => marked.Add(stage);
    }

    [Fact]
    public void The_hints_follow_the_tutorial_stages_mark_them_shown_and_step_aside_for_the_strip()
    {
        var map = OpenMap();
        Assert.True(m_loop.RunUntil(() => !map.inAnimations, maxFrames: 600), "the opening never ended");
        var hints = map.m_tutorials;
        var stages = new Stages(TutorialStage.MapBuildCastle, TutorialStage.QuickFight);
        hints.stages = stages;
        hints.TryShow();
        Assert.True(hints.m_buildTutorial!.GameObject.ActiveSelf);
        Assert.False(hints.m_attackTutorial!.GameObject.ActiveSelf);
        Assert.True(hints.m_quickFightTutorial!.ActiveSelf);
        // Both hints are visible, yet only the castle stage gets marked; showing the quick fight
        // hint does not mark its own stage.
        Assert.Equal([TutorialStage.MapBuildCastle], stages.marked);

        // The strip over the map: its hints would show through it.
        map.OnTeaserMapButtonManual();
        m_loop.RunFrames(5);
        Assert.Equal([GameTeasermapShown.Reason.ButtonPressed], m_teaserShown);
        Assert.True(map.isTeaserMapOpen);
        Assert.False(hints.m_buildTutorial.GameObject.ActiveSelf);
        Assert.False(hints.m_quickFightTutorial.ActiveSelf);
        // The strip is closed only once its back button is showing, the point from which a player
        // could close it.
        Assert.True(m_loop.RunUntil(() => TeaserMap(map) is { } t && t.backButtonShown, maxFrames: 300));
        TeaserMap(map)!.OnClose();
        Assert.True(m_loop.RunUntil(() => !map.isTeaserMapOpen, maxFrames: 300), "the strip never closed");
        Assert.True(hints.m_buildTutorial.GameObject.ActiveSelf);

        // With a castle, the attack hint stands at the first opponent and its stage is marked, even with nothing to point at.
        var attack = new Stages(TutorialStage.MapAttackOpponent);
        // A new stage set replaces the old one, and TryShow must also hide the hints whose stages
        // are gone, not just show the new one.
        hints.stages = attack;
        hints.TryShow();
        Assert.False(hints.m_buildTutorial.GameObject.ActiveSelf);
        Assert.True(hints.m_attackTutorial.GameObject.ActiveSelf);
        Assert.False(hints.m_quickFightTutorial.ActiveSelf);
        var first = map.islandsSequence.island!.GetOpponentByIndex(0)!;
        var at = map.islandsSequence.islandVisual!.GetCastleWorldPosition(first)!.Value;
        // The positions are compared by distance with a small tolerance, since both come out of
        // floating-point transforms.
        Assert.True(System.Numerics.Vector2.Distance(at, hints.m_attackTutorial.Transform.Position) < 0.01f, $"the hint at {hints.m_attackTutorial.Transform.Position}, the castle at {at}");
        Assert.Equal([TutorialStage.MapAttackOpponent], attack.marked);
    }
}
