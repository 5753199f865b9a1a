using System.Numerics;
using Analytics;
using Boxes.UI;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using GameplayToUi;
using Hud;
using Offers;
using Popups;
using Tutorials;
using VEventManager;
using VLocalizationSystem;

namespace StartScreen;

/// <summary>
/// The game's home: the player's castle as a live picture, the box slots, the two game modes and the
/// settings; after a short pause it lets a due offer force itself.
/// </summary>
public sealed class StartScreenController : Component
{
    /// <summary>Seconds of real time the screen waits, touches blocked, before a due offer may show.</summary>
    public const float OffersDelaySeconds = 0.75f;

    internal RectTransform m_visualCastleHint = null!;
    internal GameplayToUiCastle m_visualCastle = null!;
    internal RectTransform m_visualCastleTransform = null!;
    internal float m_visualCastleHintDistanceAboveCastle = 24f;
    internal float m_visualCastleHintMinOffsetWithCastle = 140f;
    internal float m_visualCastleHintOffsetWithoutCastle = 300f;
    internal GameObject m_scaffolding = null!;
    internal BoxesVisual? m_boxes;
    internal StartScreenTutorialController m_tutorialsController = null!;
    internal ShowHud? m_hud;
    internal OfferForcer m_offerForcer = null!;
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    private bool m_inOffersShow;

    /// <summary>Builds the screen's parts that need the managers; the layout hands over the rest.</summary>
    internal Func<StartScreenController, BoxesVisual>? buildBoxes;

    public bool scaffoldingShown => m_scaffolding.ActiveSelf;
    /// <summary>Whether the top HUD shows its shop button, which it does once the shop is open.</summary>
    public bool shopButtonShown => Hud.TopHudScene.Find()?.view?.buttons?.buttons
        .FirstOrDefault(b => b.buttonType == HudButton.Shop) is { previousState: not HudExtendebleButton.State.Hidden };
    public float castleHintOffset => m_visualCastleHint.AnchoredPosition.Y;
    public bool inOffersShow => m_inOffersShow;
    public GameplayToUiCastle visualCastle => m_visualCastle;
    public BoxesVisual? boxes => m_boxes;

    protected override void Start()
    {
        // The picture comes some frames later; the marker then goes above what is drawn, roof and flags included.
        m_visualCastle.image.onTextureChanged += PlaceHintOverDrawing;
        RegenerateCastle();
        Init();
        _ = OnCanvasShown();
        Log.Info("The start screen is open.");
    }

    protected override void OnDisable() => m_events.StopListen();

    protected override void OnDestroy()
    {
        m_visualCastle.image.onTextureChanged -= PlaceHintOverDrawing;
        m_events.Dispose();
    }

    private void PlaceHintOverDrawing()
    {
        var image = m_visualCastle.image;
        if (m_scaffolding.ActiveSelf || !image.hasContent || image.contentRect is not { } content) return;
        m_visualCastleHint.AnchoredPosition = new Vector2(m_visualCastleHint.AnchoredPosition.X,
            HintOffsetOverDrawing(content, m_visualCastleTransform.Rect, m_visualCastleHintDistanceAboveCastle, m_visualCastleHintMinOffsetWithCastle));
    }

    /// <summary>
    /// The marker's height over the preview's foot once the castle is drawn: just above the top of
    /// the drawing (<paramref name="content"/>, in the preview's space), which parts and units
    /// standing above the top cell lift, never below the lowest height with a castle.
    /// </summary>
    public static float HintOffsetOverDrawing(Rect content, Rect preview, float distanceAbove, float minOffsetWithCastle) =>
        MathF.Max(minOffsetWithCastle, content.YMax - preview.YMin + distanceAbove);

    /// <summary>The preview takes the stored castle again; the marker goes above it, the scaffolding shows on an empty one.</summary>
    public void RegenerateCastle()
    {
        var data = m_managers.profile.castle.singleEditableCastle;
        BlueprintDataCastle? castle = null;
        try
        {
            castle = new BlueprintDataCastle(m_managers, data);
            castle.PrepareToPlay();
        }
        catch (CastleTooLargeException ex)
        {
            // The stored castle stays in the profile untouched; it is only not shown.
            Log.Error("The player's castle cannot be shown: " + ex.Message);
            castle = null;
        }
        m_visualCastle.SetBlueprint(castle);
        int height = castle?.castleHeight ?? 0;
        m_visualCastleHint.AnchoredPosition = new Vector2(m_visualCastleHint.AnchoredPosition.X,
            HintOffset(height, m_visualCastleTransform.Rect.Height, m_visualCastle.minUnitsSize.Y,
                m_visualCastleHintDistanceAboveCastle, m_visualCastleHintMinOffsetWithCastle, m_visualCastleHintOffsetWithoutCastle));
        m_scaffolding.SetActive(castle is not { hasBlocks: true });
    }

    /// <summary>
    /// The marker's height over the preview's foot: a fixed one over an empty castle, else just above
    /// the castle's top cell, never below the lowest height with a castle. A preview without a
    /// minimum height in units has no cell height, so the marker keeps that lowest height.
    /// </summary>
    public static float HintOffset(int castleHeight, float previewHeight, float minUnitsHeight,
        float distanceAbove, float minOffsetWithCastle, float offsetWithoutCastle)
    {
        if (castleHeight <= 0) return offsetWithoutCastle;
        if (minUnitsHeight <= 0f) return minOffsetWithCastle;
        return MathF.Max(minOffsetWithCastle, distanceAbove + previewHeight / minUnitsHeight * castleHeight);
    }

    private void Init()
    {
        if (buildBoxes != null) m_boxes = buildBoxes(this);
        m_tutorialsController.TryShow();
        UpdateShopButton();
        m_events.Add<Progress.PlayerStageChanged>(_ => UpdateShopButton());
    }

    // The HUD reads the shop's availability when its state is applied: a stage that opens the shop applies it again.
    private void UpdateShopButton() => m_hud?.TryChangeState();

    /// <summary>Each time the screen shows: a short pause with touches blocked, then a due offer's popup, if any.</summary>
    public async Task OnCanvasShown()
    {
        if (m_inOffersShow) return;
        var token = LoadingManager.DisableTouches();
        try
        {
            await Awaitable.WaitForSecondsRealtimeAsync(OffersDelaySeconds);
        }
        finally
        {
            token.Release();
        }
        m_inOffersShow = true;
        // An offer that fails must not leave the flag set, or no offer would be forced again until a reload.
        try
        {
            await m_offerForcer.TryShow();
        }
        finally
        {
            m_inOffersShow = false;
        }
    }

    public void OpenSettingsPopup() => _ = OpenSettings();

    /// <summary>The settings button's one entry.</summary>
    public Task OpenSettings() => Game.App.Settings.SettingsPopup.ShowAsync();

    public void OpenWorkshop() => _ = OpenWorkshopAsync();

    public async Task OpenWorkshopAsync()
    {
        EventManager.Instance.Raise(new ScreenScreenShown(ScreenScreenShown.Type.OwnCastle, ScreenScreenShown.Reason.ButtonPressed));
        await Workshop.WorkshopController.Open(CastleWorkshopShown.Reason.StartScreenOwnCastle,
            () => m_visualCastle.SetBlueprint(null),
            () =>
            {
                if (IsDestroyed) return;
                RegenerateCastle();
                m_tutorialsController.TryShow();
            });
    }

    public void OpenMap()
    {
        var reason = m_managers.tutorials.IsAvailableStage(TutorialStage.StartScreenOpenMap) ? GameModeOpened.Reason.Tutorial : GameModeOpened.Reason.ButtonPressed;
        EventManager.Instance.Raise(new GameModeOpened(Game.Battle.GameMode.Map, reason));
        ScenesManager.OpenMap();
        ScenesManager.CloseCurrent(this);
    }
}

/// <summary>The start screen's hints, each shown while its tutorial stage is available.</summary>
public sealed class StartScreenTutorialController : Component
{
    internal GameObject m_buildTutorial = null!;
    internal GameObject m_mapTutorial = null!;
    internal GameObject m_quickFightTutorial = null!;
    internal GameObject m_quickFightTutorialSecondOpponent = null!;
    internal GameObject[] m_buildTutorialHiddenElements = [];
    /// <summary>The box slots over the mode buttons, once they are built; the quick-fight hints go above them while they show.</summary>
    internal RectTransform? m_boxesRow;
    internal float m_quickFightHintsHeight = 236f;
    internal float m_quickFightHintsGapAboveBoxes = 4f;
    private readonly LazyManagers m_managers = new();

    public void TryShow()
    {
        float y = m_boxesRow is { } row && row.GameObject.ActiveInHierarchy
            ? row.AnchoredPosition.Y + (1 - row.Pivot.Y) * row.SizeDelta.Y + m_quickFightHintsGapAboveBoxes
            : m_quickFightHintsHeight;
        foreach (var hint in new[] { m_quickFightTutorial, m_quickFightTutorialSecondOpponent })
        {
            var rect = hint.RectTransform();
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
        }
        var tutorials = m_managers.tutorials;
        bool build = tutorials.IsAvailableStage(TutorialStage.MapBuildCastle);
        m_buildTutorial.SetActive(build);
        foreach (var element in m_buildTutorialHiddenElements) element.SetActive(!build);
        m_mapTutorial.SetActive(tutorials.IsAvailableStage(TutorialStage.StartScreenOpenMap));
        m_quickFightTutorial.SetActive(tutorials.IsAvailableStage(TutorialStage.QuickFight));
        m_quickFightTutorialSecondOpponent.SetActive(tutorials.IsAvailableStage(TutorialStage.QuickFightSecondOpponent));
    }

    public void OnOpenMap()
    {
        m_managers.tutorials.SetTutorialShown(TutorialStage.StartScreenOpenMap);
        TryShow();
    }

    public void OnOpenQuickFight()
    {
        var tutorials = m_managers.tutorials;
        if (tutorials.IsAvailableStage(TutorialStage.QuickFight)) tutorials.SetTutorialShown(TutorialStage.QuickFight);
        if (tutorials.IsAvailableStage(TutorialStage.QuickFightSecondOpponent)) tutorials.SetTutorialShown(TutorialStage.QuickFightSecondOpponent);
        TryShow();
    }
}
