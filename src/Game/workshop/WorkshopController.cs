using System.Globalization;
using System.Text;
using Analytics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Events;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using NewWorkshop;
using Popups;
using Progress;
using Tutorials;
using UIComponents;
using VEventManager;
using VLocalizationSystem;

namespace Workshop;

/// <summary>
/// The castle editor: it owns the castle under edit, keeps the castle's picture, the grid and the
/// controls in step with it, and on leaving checks the castle, asks the player what to do with one
/// that is wrong, and stores it as the player's castle, or says why it cannot be stored.
/// </summary>
public sealed partial class WorkshopController : Component
{
    public const string SceneName = k.Scenes.WORKSHOP_SCENE;
    /// <summary>How long a workshop with many blocks keeps the loading overlay before it opens.</summary>
    public const float LoadingAnimationSeconds = 0.7f;

    private WorkshopBlocksList? m_blocksList;
    private GameplayToUi.GameplayToUiCastle? m_visualCastle;
    private GameplayToUi.GameplayToUiBlock? m_draggedBlock;
    private GridRenderer m_visualGrid = null!;
    private Color m_selectionColor = new(1f, 0.85f, 0.3f, 1f);
    private WorkshopEditorDragController? m_editorDragController;
    private RectTransform? m_dragParent;
    private WorkshopTutorialController m_tutorialController = new();
    private NewWorkshop.Components.CastleStats? m_castleStats;
    private NewWorkshop.Components.StatsPaperPlate? m_statsPaperPlate;
    private WoodenButton? m_applyButton;
    private string m_helpPopupTemplate = StandardPopupTemplates.AnimatedHelpPopup;
    private WoodenButton? m_clearButton;
    private WorkshopWarning? m_warnings;
    private GameObject? m_applyRefusal;
    private GameObject? m_hudRequest;
    private bool m_clearAvailable;
    private BlueprintDataCastle m_castle = null!;
    private BlueprintDataCastle.IReadonlyBlockData? m_selectedBlockInCastle;
    private Offers.OfferForcer? m_offerForcer;
    private bool m_hasChanges;
    private DateTime m_openedTimeUtc;
    private LazyManagers? m_managers;
    private readonly EventListenerToken m_inventoryEvents = new();
    private bool m_started;
    private Task? m_init;

    /// <summary>Shows a text popup and gives its result; the popups manager's by default (tests answer for the player).</summary>
    public Func<TextPopupContent, Task<TextPopup.Result?>>? showTextPopup { get; set; }

    public BlueprintDataCastle castle
    {
        get => m_castle;
        set
        {
            m_castle = value;
            m_selectedBlockInCastle = null;
            m_visualCastle?.SetBlueprint(value);
            m_visualGrid.SetGrid(ShownGrid());
            m_blocksList?.ForcedUpdateBlocksVisibility();
            m_editorDragController?.Init(this);
            RecolorCells();
            UpdateParameters();
            UpdateApplyButton();
        }
    }

    public GridRenderer editorGrid => m_visualGrid;
    public RectTransform editorArea => m_visualGrid.rectTransform;
    public GameplayToUi.GameplayToUiBlock? draggedBlock => m_draggedBlock;
    public GameplayToUi.GameplayToUiCastle? visualCastle => m_visualCastle;
    public Gameplay.Simulation.PhysicalCastle? physicalCastle => m_visualCastle?.physicalCastle;
    public RectTransform? dragParent => m_dragParent;
    public string? selectedBlockInCastleId => m_selectedBlockInCastle?.blockId;
    public BlueprintDataCastle.IReadonlyBlockData? selectedBlockInCastle => m_selectedBlockInCastle;
    /// <summary>The selected block's cell as "x,y", or null: what a scripted play checks after a move.</summary>
    public string? selectedBlockCell => m_selectedBlockInCastle is { } b ? $"{b.position.x},{b.position.y}" : null;
    public WoodenButton? applyButton => m_applyButton;
    public WoodenButton? clearButton => m_clearButton;
    public WorkshopWarning? warnings => m_warnings;
    public WorkshopTutorialController tutorialController { get => m_tutorialController; set => m_tutorialController = value; }
    public NewWorkshop.Components.CastleStats? castleStats => m_castleStats;
    public NewWorkshop.Components.StatsPaperPlate? statsPaperPlate => m_statsPaperPlate;
    public WorkshopBlocksList? blocksList => m_blocksList;
    public bool hasChanges => m_hasChanges;
    public int blocksCount => m_castle?.manualBlocksCount ?? 0;

    /// <summary>Whether the castle under edit is the stored one, block for block (id, cell and turn).</summary>
    public bool showsStoredCastle
    {
        get
        {
            if (m_managers == null || m_castle == null) return false;
            var stored = m_managers.profile.castle.singleEditableCastle.blocks ?? [];
            var shown = m_castle.blocks.ToList();
            return stored.Count == shown.Count && stored.Zip(shown).All(p =>
                p.First.blockId == p.Second.blockId && p.First.position == p.Second.position && p.First.rotation == p.Second.rotation);
        }
    }
    public bool clearAvailable => m_clearAvailable;
    /// <summary>Whether the start sequence has run to its end.</summary>
    public bool isStarted => m_init is { IsCompleted: true };
    public Task? initTask => m_init;
    internal BlocksManager managersBlocks => managers.blocks;
    private LazyManagers managers => m_managers ?? throw new InvalidOperationException("The workshop has not started.");

    /// <summary>
    /// The grid the view draws: the castle's, or before the first win the tutorial's shape on a grid
    /// of the same size, so that the cells the first castle must fill show as the open ones.
    /// </summary>
    private IBlueprintGrid ShownGrid() => m_tutorialController.isTutorialAvailable ? m_tutorialController.tutorialGridChecker : m_castle.grid;

    /// <summary>Wires the parts the scene builder made.</summary>
    public void Setup(GridRenderer grid, GameplayToUi.GameplayToUiCastle? visualCastle, GameplayToUi.GameplayToUiBlock? draggedBlock,
        WorkshopEditorDragController? dragController, RectTransform? dragParent, NewWorkshop.Components.CastleStats? castleStats, WoodenButton? applyButton,
        WoodenButton? clearButton, WorkshopWarning? warnings, WorkshopBlocksList? blocksList = null, NewWorkshop.Components.StatsPaperPlate? statsPaperPlate = null,
        GameObject? applyRefusal = null, GameObject? hudRequest = null)
    {
        m_applyRefusal = applyRefusal;
        m_hudRequest = hudRequest;
        m_blocksList = blocksList;
        m_statsPaperPlate = statsPaperPlate;
        if (statsPaperPlate != null) statsPaperPlate.workshop = this;
        m_visualGrid = grid;
        m_visualCastle = visualCastle;
        m_draggedBlock = draggedBlock;
        m_editorDragController = dragController;
        m_dragParent = dragParent;
        m_castleStats = castleStats;
        m_applyButton = applyButton;
        m_clearButton = clearButton;
        m_warnings = warnings;
        if (warnings != null) warnings.workshopController = this;
    }

    /// <summary>
    /// Opens the workshop: the loading overlay, a short wait when the inventory is large, then the
    /// scene. The task ends once the scene has been asked to open.
    /// </summary>
    public static async Task Open(CastleWorkshopShown.Reason reason, Action? onOpen = null, Action? onClose = null)
    {
        var loading = LoadingManager.ShowLoading(touchesIsAvailable: false);
        try
        {
            var lazy = new LazyManagers();
            if (WaitsForLoadingAnimation(lazy.blocks.playerBlocksCount, lazy.configs.config.Settings.blocksCountForWorkshopLoadingAnimation))
                await Awaitable.WaitForSecondsRealtimeAsync(LoadingAnimationSeconds);
            EventManager.Instance.Raise(new CastleWorkshopShown(CastleWorkshopShown.Type.Parts, reason));
        }
        catch
        {
            loading.Dispose();
            throw;
        }
        ScenesManager.OpenWithController<WorkshopController>(SceneName, _ =>
        {
            loading.Dispose();
            onOpen?.Invoke();
            EventManager.Instance.Raise(new ScreenScreenShown(ScreenScreenShown.Type.Workshop, ScreenScreenShown.Reason.ButtonPressed));
        }, onClose, true, ScenesManager.ActionWithBackgroundCanvases.DisableCanvas);
    }

    /// <summary>Whether opening waits for the loading animation: exactly from the configured count of blocks on.</summary>
    public static bool WaitsForLoadingAnimation(int playerBlocksCount, int threshold) => playerBlocksCount >= threshold;

    protected override void Start()
    {
        // Opened on its own (a developer run) the managers come with their scene; opened by the game they are there.
        m_started = true;
        if (VModules.SceneLoader.SceneLoader.GetSceneState(k.Scenes.INITIAL_SCENE).status != VModules.SceneLoader.SceneLoader.Status.Loaded)
            VModules.SceneLoader.SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, null, reloadIfExists: false);
    }

    protected override void Update()
    {
        if (!m_started || m_init != null) return;
        var lazy = new LazyManagers();
        if (!lazy.dependencies.isReady) return;
        m_init = Init();
    }

    protected override void OnEnable()
    {
        m_inventoryEvents.Add<PlayerBlockAdded>(OnPlayerBlockAdded);
        m_inventoryEvents.Add<PlayerBlockRemoved>(OnPlayerBlockRemoved);
        m_inventoryEvents.Add<PlayerBlockChanged>(OnPlayerBlockChanged);
    }

    protected override void OnDisable() => m_inventoryEvents.StopListen();

    /// <summary>The start sequence: the stored castle into the editor, the forced help, the clear button's unlock, the offer.</summary>
    public async Task Init()
    {
        m_managers = new LazyManagers();
        m_openedTimeUtc = DateTime.UtcNow;
        var m = m_managers;
        m.blocks.MarkAllPlayerBlocksAsShown();
        m.profile.gameplayAnalytics.workshopOpenedCount += 1;
        m_hudRequest?.SetActive(true);
        bool refused;
        // The screen, the castle, the blocks list and the first help each take long to draw or make
        // the first time: each has a frame of its own, touches held off until the list is there.
        using (LoadingManager.DisableTouches())
        {
            await Awaitable.NextFrameAsync();
            refused = SetUpCastle(m);
            await Awaitable.PiecesOverFramesAsync(SetUpBlocksList(m));
        }

        if (refused)
            await AskText(new TextPopupContent
            {
                titleId = LocalizationAlias.WORKSHOP_CASTLE_REFUSED_TITLE,
                textId = LocalizationAlias.WORKSHOP_CASTLE_REFUSED_TEXT,
                singleButtonId = LocalizationAlias.BUTTON_OK,
            });
        await TryOpenHelpPopupInnerAsync(true);
        m_clearAvailable = m.progress.IsFeatureAvailable(UnlockingFeature.WorkshopClearButton);
        if (m_clearButton != null) m_clearButton.interactable = m_clearAvailable;
        UpdateApplyButton();
        if (m_offerForcer == null)
        {
            m_offerForcer = GameObject.AddComponent<Offers.OfferForcer>();
            m_offerForcer.placement = Offers.OfferPlacement.Workshop;
        }
        await m_offerForcer.TryShow();
    }

    /// <summary>The stored castle into the editor and the grid; true when it was refused (too large) and set aside.</summary>
    private bool SetUpCastle(LazyManagers m)
    {
        var stored = m.profile.castle.singleEditableCastle;
        bool refused = false;
        try
        {
            m_castle = new BlueprintDataCastle(m, new SerializableCastleData(BlueprintDataCastle.CastleGridId, stored.blocks, stored.seed));
        }
        catch (CastleTooLargeException ex)
        {
            // Refused as the start screen and the picker refuse it, but the workshop must also go on:
            // the castle is kept aside, never lost, and the grid starts empty, its blocks in the list.
            string aside = m.profile.castle.SetAsideSingleEditableCastle();
            Engine.Platform.Log.Error($"The player's castle cannot be edited: {ex.Message} It is kept under \"{aside}\"; the workshop starts from an empty grid.");
            m_castle = new BlueprintDataCastle(m, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, stored.seed));
            refused = true;
        }
        m_visualCastle?.SetBlueprint(m_castle);
        m_visualGrid.SetGrid(ShownGrid());
        m_statsPaperPlate?.SetUpButtons();
        RecolorCells();
        UpdateParameters();
        return refused;
    }

    /// <summary>The blocks list filled a piece a frame, then the drag controller and the controls.</summary>
    private IEnumerable<bool> SetUpBlocksList(LazyManagers m)
    {
        yield return true;
        if (m_blocksList != null)
        {
            m_blocksList.Init(this, m);
            foreach (var piece in m_blocksList.AddAllPlayerBlocksPieces()) yield return piece;
            // The list shows with the screen, so its new blocks have been seen.
            m_blocksList.OnShown();
        }
        m_editorDragController?.Init(this);
        UpdateControls();
        yield return true;
    }

    // ----- correctness and controls -----

    public bool CheckIsCorrectCastle()
    {
        m_castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out int weapons, out _);
        return !collisions && !outOfBounds && kings > 0 && weapons > 0 && m_tutorialController.IsCorrectCastle(m_castle);
    }

    public void UpdateApplyButton()
    {
        bool correct = CheckIsCorrectCastle();
        if (m_applyButton != null) m_applyButton.interactable = correct;
        // A press on the greyed button still says why the castle cannot leave.
        if (m_applyRefusal != null && m_applyRefusal.ActiveSelf == correct) m_applyRefusal.SetActive(!correct);
        if (m_clearButton != null) m_clearButton.interactable = m_castle.hasBlocks && m_clearAvailable;
    }

    public void UpdateControls() => UpdateApplyButton();

    public void OnBeginDragFromEditor() => UpdateApplyButton();

    // ----- help -----

    public void OpenHelpPopup() => _ = TryOpenHelpPopupInnerAsync(false);

    public Task OpenHelpPopupAsync(AnimatedHelpPopupElement.Type? type, bool isForced) =>
        type is { } t ? TryOpenHelpPopupInnerAsync(isForced, t) : TryOpenHelpPopupInnerAsync(isForced);

    private Task TryOpenHelpPopupInnerAsync(bool isForced)
    {
        var (stages, anyDue) = managers.tutorials.GetAvailablePopupStages(SceneName, isForced,
            TutorialPopupStage.Building, TutorialPopupStage.Mana, TutorialPopupStage.SellAndUpgrade);
        if (isForced && !anyDue) return Task.CompletedTask;
        return ShowHelp(new AnimatedHelpPopup.Content { suitableStages = stages, isForced = isForced });
    }

    private Task TryOpenHelpPopupInnerAsync(bool isForced, AnimatedHelpPopupElement.Type type) =>
        ShowHelp(new AnimatedHelpPopup.Content { suitableType = type, isForced = isForced });

    private async Task ShowHelp(AnimatedHelpPopup.Content content)
    {
        EventManager.Instance.Raise(new ScreenScreenShown(ScreenScreenShown.Type.WorkshopHelp,
            content.isForced ? ScreenScreenShown.Reason.Forced : ScreenScreenShown.Reason.ButtonPressed));
        managers.profile.gameplayAnalytics.workshopTutorialSeen += 1;
        await managers.popups.Show<AnimatedHelpPopup, AnimatedHelpPopup.Content, IPopupResult>(m_helpPopupTemplate, content);
    }

    // ----- leaving -----

    private Task<TextPopup.Result?> AskText(TextPopupContent content) => (showTextPopup ?? managers.popups.ShowTextPopup)(content);

    /// <summary>The leave control's action: checks the castle, asks about a wrong one, stores it and closes.</summary>
    public void OnLeave() => _ = SaveAndExit();

    /// <summary>The press on the greyed apply button: it says why the castle cannot be stored.</summary>
    public void OnRefusedLeave() => _ = ExplainRefusal();

    /// <summary>
    /// Says why the castle cannot leave as it is. A first castle off the tutorial's shape is told
    /// what to fill; any other fault is what leaving itself asks about (blocks that overlap or
    /// stick out, a missing king or weapon, the overflow warnings).
    /// </summary>
    public async Task ExplainRefusal()
    {
        if (m_tutorialController.IsCorrectCastle(m_castle))
        {
            await SaveAndExit();
            return;
        }
        Engine.Platform.Log.Info("The workshop keeps a first castle that does not fill the tutorial's shape");
        await AskText(new TextPopupContent
        {
            titleId = LocalizationAlias.WORKSHOP_POPUP_TUTORIAL_SHAPE_TITLE,
            textId = LocalizationAlias.WORKSHOP_POPUP_TUTORIAL_SHAPE_MESSAGE,
            singleButtonId = LocalizationAlias.BUTTON_OK,
        });
    }

    /// <summary>True when the castle was stored and the workshop closes; false when it stays open.</summary>
    public async Task<bool> SaveAndExit()
    {
        var events = EventManager.Instance;
        m_castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out int weapons, out _);
        bool hasCorrectKings = kings > 0, hasCorrectWeapons = weapons > 0;
        UpdateControls();

        var overflows = m_castle.CheckConsumptionOverflows();
        if (overflows.kingsOverflow || overflows.powerOverflow || overflows.manaOverflow)
        {
            if (m_warnings != null)
                await m_warnings.ShowWarnings(overflows.kingsOverflow, overflows.powerOverflow, overflows.manaOverflow, overflows.canAddKing);
            return false;
        }

        if (collisions || outOfBounds)
        {
            var content = new TextPopupContent
            {
                titleId = LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_TITLE,
                textId = outOfBounds ? LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_BORDERS_MESSAGE : LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_COLLISION_MESSAGE,
                doubleLeftButtonId = LocalizationAlias.WORKSHOP_POPUP_BAD_CONSTRUCTION_BUTTON_REMOVE,
                doubleRightButtonId = LocalizationAlias.BUTTON_BACK,
            };
            events.Raise(new ScreenScreenShown(ScreenScreenShown.Type.IncompleteCastlePopup, ScreenScreenShown.Reason.ButtonPressed));
            if (!Answer(await AskText(content), ScreenButtonPressed.Type.WorkshopSaveWithoutBlocks)) return false;
        }

        if (!(hasCorrectKings && hasCorrectWeapons))
        {
            var content = new TextPopupContent
            {
                titleId = NoKingsOrWeaponsTitle(hasCorrectKings, hasCorrectWeapons),
                textId = LocalizationAlias.WORKSHOP_POPUPS_NO_KINGS_MESSAGE,
                doubleLeftButtonId = LocalizationAlias.BUTTON_OK,
                doubleRightButtonId = LocalizationAlias.BUTTON_BACK,
            };
            events.Raise(new ScreenScreenShown(ScreenScreenShown.Type.CastleWithoutKingPopup, ScreenScreenShown.Reason.ButtonPressed));
            if (!Answer(await AskText(content), ScreenButtonPressed.Type.WorkshopSaveWithoutKings)) return false;
        }

        Store();
        ScenesManager.CloseCurrent(this);
        return true;
    }

    /// <summary>
    /// The title of the popup about a castle without kings or weapons. The keys are crossed on
    /// purpose: the no-kings key's text speaks of both, the kings-or-weapons key's of kings alone.
    /// </summary>
    public static LocalizationKey NoKingsOrWeaponsTitle(bool hasKings, bool hasWeapons) =>
        hasKings ? LocalizationAlias.WORKSHOP_POPUPS_NO_WEAPONS_TITLE
        : hasWeapons ? LocalizationAlias.WORKSHOP_POPUPS_NO_KINGS_OR_WEAPONS_TITLE
        : LocalizationAlias.WORKSHOP_POPUPS_NO_KINGS_TITLE;

    /// <summary>Reports the pressed button; true only for the left one, which goes on to store the castle.</summary>
    private static bool Answer(TextPopup.Result? result, ScreenButtonPressed.Type goOn)
    {
        // A popup closed from outside gives no result: that is a close.
        var pressed = result?.pressedButton ?? BasePopupButtonType.Close;
        var type = pressed switch
        {
            BasePopupButtonType.DoubleLeft => goOn,
            BasePopupButtonType.DoubleRight => ScreenButtonPressed.Type.WorkshopContinueEditing,
            _ => ScreenButtonPressed.Type.ExitPopup,
        };
        EventManager.Instance.Raise(new ScreenButtonPressed(type, ScreenButtonPressed.Reason.Workshop));
        return pressed == BasePopupButtonType.DoubleLeft;
    }

    /// <summary>
    /// Writes the castle to the profile. The stored castle is a copy taken after the misplaced blocks
    /// are gone, so the profile never holds a castle the editor is still changing.
    /// </summary>
    private void Store()
    {
        var m = managers;
        var data = m_castle.UpdateSerializableData();
        m.profile.castle.singleEditableCastle = new SerializableCastleData(data.gridId, data.blocks == null ? null : new(data.blocks), data.seed);
        m.tutorials.SetTutorialShown(TutorialStage.MapBuildCastle);
        if (m_hasChanges) SetCastleAnalytics();
        long seconds = (long)(DateTime.UtcNow - m_openedTimeUtc).TotalSeconds;
        m.profile.gameplayAnalytics.summaryWorkshopOpenedSeconds += seconds;
    }

    public void SetCastleAnalytics()
    {
        var m = managers;
        var analytics = m.profile.gameplayAnalytics;
        analytics.castleBuildCount += 1;
        var info = BuildingHelper.GetInfo(m_castle, m.configs.config);
        var stats = analytics.castleStats;
        stats.currentKingsCapacity = m.profile.castle.kingsCapacity;
        stats.currentKings = info.units[UnitType.King];
        stats.currentPowerCapacity = info.parameters.maxPower;
        stats.currentPower = info.parameters.powerConsumption;
        stats.currentManaCapacity = info.parameters.maxMana;
        stats.currentMana = info.parameters.manaConsumption;
        stats.currentDamage = info.parameters.damageUI;
        stats.currentDurability = info.parameters.durabilityUI;
        analytics.castleStats = stats;
        m.blocks.UpdateCastleAnalytics();
        analytics.currentCastleSetup = CastleSetupText(m_castle.grid.id, m_castle.manualBlocksCount, m_castle.GetUnitsCount);
    }

    /// <summary>"blueprint: _Full; blocks: 9; kings: 1; shields: 0; …", every unit type in value order, zeros included.</summary>
    public static string CastleSetupText(string? gridId, int blocksCount, Func<UnitType, int> unitsCount)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"blueprint: {gridId}; blocks: {blocksCount}");
        foreach (var type in UnitTypeExtensions.GetUnits())
            text.Append(CultureInfo.InvariantCulture, $"; {type.ToString().ToLowerInvariant()}s: {unitsCount(type)}");
        return text.ToString();
    }
}

