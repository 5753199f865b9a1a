using Components;
using Game.Battle.Modes;
using System.Numerics;
using Analytics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Async;
using Game.IslandsMap.Teaser;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle;
using Game.Battle.Picker;
using Hud;
using Popups;
using Tutorials;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using VModules.Buttons;
using VModules.SceneLoader;
using VModules.UIGoodies;

namespace Game.IslandsMap.Map;

/// <summary>What the map's castle presses lead to outside the map: warnings, lives, the picker, the workshop.</summary>
public interface IMapSceneActions
{
    /// <summary>True while the player has neither a win nor a castle of their own: the map first asks for a castle.</summary>
    bool needsOwnCastle { get; }
    Task<(bool, bool)> TryShopLivesLackPopup();
    void ShowWarning(LocalizationKey text);
    void OpenCastlePicker(IslandOpponent opponent);
    Task OpenWorkshop(Action onClose);
}

/// <summary>The map's reactions to its castles, by kind.</summary>
public sealed class MapCastlePresses(IMapSceneActions actions, Action onWorkshopClosed) : ICastlesEventHandler
{
    public void OnPlayerCastlePressed()
    {
        EventManager.Instance.Raise(new ScreenScreenShown(ScreenScreenShown.Type.OwnCastle, ScreenScreenShown.Reason.ButtonPressed));
        _ = actions.OpenWorkshop(onWorkshopClosed);
    }

    public void OnFarOpponentCastlePressed(IslandOpponent opponent) => actions.ShowWarning(LocalizationAlias.MAP_FAR_OPPONENT_WARNING);

    public void OnOpponentCastlePressed(IslandOpponent opponent) => _ = PressNearOpponent(opponent);

    /// <summary>No castle yet: a warning, and lives are not asked about. No life: the popup, and the player presses again after it.</summary>
    public async Task PressNearOpponent(IslandOpponent opponent)
    {
        if (actions.needsOwnCastle)
        {
            actions.ShowWarning(LocalizationAlias.MAP_NO_CASTLE_WARNING);
            return;
        }
        var result = await actions.TryShopLivesLackPopup();
        if (result == (true, false)) actions.OpenCastlePicker(opponent);
    }
}

/// <summary>The game's own answers to the map's presses.</summary>
internal sealed class ManagersMapSceneActions(LazyManagers managers, Warning warning) : IMapSceneActions
{
    public bool needsOwnCastle => managers.tutorials.IsAvailableStage(TutorialStage.MapBuildCastle);

    public Task<(bool, bool)> TryShopLivesLackPopup() => managers.lives.TryShopLivesLackPopup();

    public void ShowWarning(LocalizationKey text) => warning.Show(Localization.GetText(text));

    public void OpenCastlePicker(IslandOpponent opponent) =>
        ScenesManager.OpenWithController<CastlePickerSceneController>(CastlePickerSceneController.SceneName, c => c?.InitMapMode(opponent), null, true,
            ScenesManager.ActionWithBackgroundCanvases.DisableCanvas);

    public Task OpenWorkshop(Action onClose) => Workshop.WorkshopController.Open(CastleWorkshopShown.Reason.MapOwnCastle, null, onClose);
}

/// <summary>The map's hints: build a castle first, then attack the first opponent, and quick fights once they open.</summary>
public sealed class MapSceneTutorialController : Component
{
    internal MapIslandsSequence? m_islandsSequence;
    internal MapSceneController? m_controller;
    internal RectTransform? m_buildTutorial;
    internal RectTransform? m_attackTutorial;
    internal GameObject? m_quickFightTutorial;
    private readonly LazyManagers m_managers = new();
    private ITutorialStages? m_stages;

    /// <summary>Where the hints read their stages; the tutorial manager unless a test gives its own.</summary>
    public ITutorialStages stages { get => m_stages ??= new ManagersTutorialStages(m_managers); set => m_stages = value; }

    /// <summary>The map is at rest when neither its opening nor its story plays, and the strip of islands is not over it.</summary>
    private bool atRest => m_islandsSequence is { inAnimations: false } && m_controller is { inAnimations: false, isTeaserMapOpen: false };

    public void TryShow()
    {
        bool rest = atRest;
        var visual = m_islandsSequence?.islandVisual;
        var stages = this.stages;

        bool build = rest && visual != null && stages.IsAvailableStage(TutorialStage.MapBuildCastle);
        Place(m_buildTutorial, build ? visual!.GetPlayerCastleWorldPosition() : null);
        if (build) stages.SetTutorialShown(TutorialStage.MapBuildCastle);

        Vector2? attackAt = null;
        if (rest && visual != null && stages.IsAvailableStage(TutorialStage.MapAttackOpponent))
        {
            if (m_islandsSequence!.island?.GetOpponentByIndex(0) is { } first) attackAt = visual.GetCastleWorldPosition(first);
            stages.SetTutorialShown(TutorialStage.MapAttackOpponent);
        }
        Place(m_attackTutorial, attackAt);

        m_quickFightTutorial?.SetActive(rest && stages.IsAvailableStage(TutorialStage.QuickFight));
    }

    private static void Place(RectTransform? pointer, Vector2? world)
    {
        if (pointer == null) return;
        pointer.GameObject.SetActive(world != null);
        if (world is { } p) pointer.Transform.Position = p;
    }
}

/// <summary>What the map's hints ask of the tutorial stages.</summary>
public interface ITutorialStages
{
    bool IsAvailableStage(TutorialStage stage);
    void SetTutorialShown(TutorialStage stage);
}

internal sealed class ManagersTutorialStages(LazyManagers managers) : ITutorialStages
{
    public bool IsAvailableStage(TutorialStage stage) => managers.tutorials.IsAvailableStage(stage);
    public void SetTutorialShown(TutorialStage stage) => managers.tutorials.SetTutorialShown(stage);
}

/// <summary>
/// The map of the current island: its opening sequence, the presses on its castles and the way out.
/// Opened on its own (a developer run), it loads the managers first.
/// </summary>
public sealed class MapSceneController : Component, ICastlesEventHandler
{
    public const string SceneName = k.Scenes.MAP_SCENE;

    private readonly LazyManagers m_managers = new();
    internal MapSceneTutorialController m_tutorials = null!;
    internal MapIslandsSequence m_islandsSequence = null!;
    internal Warning m_warning = null!;
    internal ShowHud? m_showHud;
    internal Offers.OfferForcer? m_offerForcer;
    internal Func<Transform, TeaserMapController> m_teaserMapTemplate = TeaserMapTemplates.Create;
    internal RectTransform? m_teaserMapParent;
    private MapCastlePresses? m_presses;
    private IMapSceneActions? m_actions;
    private bool m_managersLoaded;
    private bool m_started;
    private bool m_ready;
    private int m_teaserMapsOpen;

    public bool inAnimations { get; set; }
    /// <summary>True while the strip of islands is over the map, whose hints would show through it.</summary>
    public bool isTeaserMapOpen => m_teaserMapsOpen > 0;
    public bool ready => m_ready;
    public MapIslandsSequence islandsSequence => m_islandsSequence;

    public IMapSceneActions actions
    {
        get => m_actions ??= new ManagersMapSceneActions(m_managers, m_warning);
        set
        {
            m_actions = value;
            m_presses = null;
        }
    }

    private MapCastlePresses presses => m_presses ??= new MapCastlePresses(actions, () => m_tutorials.TryShow());

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        if (m_started || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        m_started = true;
        if (m_showHud != null) m_showHud.Enabled = true;
        m_managers.profile.gameplayAnalytics.lastGameModeOpened = GameMode.Map;
        _ = ShowInitialSequence();
    }

    public async Task ShowInitialSequence()
    {
        inAnimations = true;
        int before = m_managers.islands.islands.current?.index ?? -1;
        try
        {
            await m_islandsSequence.Init(this);
            m_tutorials.TryShow();
            await Awaitable.EndOfFrameAsync();
            m_ready = true;
            await TryForceOffer();
            await m_islandsSequence.ShowAppearanceAnimations();
            int after = m_managers.islands.islands.current?.index ?? -1;
            if (after != before) EventManager.Instance.Raise(new GameEvents.IslandChanged());
            // The win just shown may have made another offer due.
            await TryForceOffer();
        }
        finally
        {
            inAnimations = false;
            m_ready = true;
            m_tutorials.TryShow();
        }
    }

    private Task TryForceOffer() => m_offerForcer != null ? m_offerForcer.TryShow() : Task.CompletedTask;

    public void OnPlayerCastlePressed() => presses.OnPlayerCastlePressed();

    public void OnFarOpponentCastlePressed(IslandOpponent opponent) => presses.OnFarOpponentCastlePressed(opponent);

    public void OnOpponentCastlePressed(IslandOpponent opponent) => presses.OnOpponentCastlePressed(opponent);

    /// <summary>The manual button: the strip on the player's request, until they leave it.</summary>
    public void OnTeaserMapButtonManual() => _ = OpenTeaserMap(false).closed;

    /// <summary>
    /// Opens the strip of islands; the first task completes when it is about to close (by then a
    /// forced showing has claimed the final reward), the second when it has closed and is gone.
    /// </summary>
    public (Task beforeClosing, Task closed) OpenTeaserMap(bool isForcedSequence)
    {
        var token = new AsyncToken();
        var beforeClosing = token.Run();
        return (beforeClosing, ShowTeaserMap(isForcedSequence, token.Finish));
    }

    private async Task ShowTeaserMap(bool isForcedSequence, Action onBeforeClosing)
    {
        EventManager.Instance.Raise(new GameTeasermapShown(isForcedSequence ? GameTeasermapShown.Reason.ForcedIslandCompleted : GameTeasermapShown.Reason.ButtonPressed));
        var parent = m_teaserMapParent ?? GameObject.RectTransform();
        TeaserMapController? teaserMap = null;
        m_teaserMapsOpen++;
        m_tutorials?.TryShow();
        try
        {
            teaserMap = m_teaserMapTemplate(parent.Transform);
            var rect = teaserMap.RectTransform();
            rect.Transform.LocalPosition = default;
            rect.Stretch();
            teaserMap.Init();
            await Awaitable.EndOfFrameAsync();
            await Awaitable.EndOfFrameAsync();
            var mapIsland = m_islandsSequence.m_islandPlace ?? parent;
            // The map's island heads for its picture on the strip while the strip comes from the island.
            var transition = m_islandsSequence.transitionToTeaserMap;
            var transitionAnimation = m_islandsSequence.transitionToTeaserMapAnimation;
            if (transition != null) transition.endAnchoredPosition = transition.GetAnchoredPositionFor(teaserMap.currentIsland);
            transitionAnimation?.Hide();
            if (isForcedSequence)
            {
                await teaserMap.RunForcedSequence(mapIsland);
                if (teaserMap.currentIsland != null)
                {
                    // The strip has scrolled on to the next island: the map's comes back from that one.
                    if (transition != null) transition.endAnchoredPosition = transition.GetAnchoredPositionFor(teaserMap.currentIsland);
                    var disappearing = teaserMap.RunDisappearanceSequence(mapIsland);
                    var returning = transitionAnimation?.ShowAsync() ?? Task.CompletedTask;
                    onBeforeClosing();
                    await Task.WhenAll(disappearing, returning);
                }
                else
                {
                    onBeforeClosing();
                    transitionAnimation?.ShowNow();
                }
            }
            else
            {
                await teaserMap.ShowManually(mapIsland);
                onBeforeClosing();
                transitionAnimation?.ShowNow();
            }
        }
        catch
        {
            // A strip that failed must not leave the map without its island.
            m_islandsSequence.transitionToTeaserMapAnimation?.ShowNow();
            throw;
        }
        finally
        {
            // AsyncToken forgets its task once finished, so a second call does nothing.
            onBeforeClosing();
            if (teaserMap != null) GameObject.Destroy(teaserMap.GameObject);
            m_teaserMapsOpen--;
            m_tutorials?.TryShow();
        }
    }

    public void OnExit() => ScenesManager.CloseCurrent(this, k.Scenes.START_SCREEN_SCENE);

    public async Task Rebuild()
    {
        await m_islandsSequence.Init(this);
        await m_islandsSequence.ShowAppearanceAnimations();
    }

    public static MapSceneController Build() => MapSceneLayout.Build();
}
