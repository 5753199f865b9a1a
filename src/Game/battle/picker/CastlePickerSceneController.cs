using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle.Modes;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Hud;
using Popups;
using UIComponents;
using VLocalizationSystem;
using VModules.SceneLoader;

namespace Game.Battle.Picker;

/// <summary>One side's plate on the picker: the name, the castle's stats, and a hint when there is no castle.</summary>
public sealed class CastlePlate : Component
{
    public TextLabel? playerName { get; set; }
    public TextLabel? parametersValue { get; set; }
    public GameObject? hint { get; set; }
    public GameplayToUi.GameplayToUiCastle? castleImage { get; set; }
    public IBlueprintCastle? castle { get; private set; }

    /// <summary>The name, stats and hint at once; the picture waits for <see cref="ShowPicture"/>.</summary>
    public void Init(string name, BuildingHelper.Info info, IBlueprintCastle? shown)
    {
        castle = shown;
        if (playerName != null) playerName.Text = name;
        hint?.SetActive(shown == null);
        if (parametersValue != null) parametersValue.Text = shown != null ? info.ToStatsString() : "";
    }

    public void ShowPicture() => castleImage?.SetBlueprint(castle);
}

/// <summary>
/// The screen before a battle: the player's castle against the opponent's, the attack that starts the
/// fight once the castle can fight, and in quick fights the skip of an opponent for a price.
/// </summary>
public sealed class CastlePickerSceneController : Component
{
    public const string SceneName = k.Scenes.CASTLE_PICKER_SCENE;
    /// <summary>The height the top HUD takes at the screen's top.</summary>
    internal const float HudRows = 206;
    private const float PlateHeight = 316;

    private readonly LazyManagers m_managers = new();
    private CastlePlate m_playerPlate = null!;
    private CastlePlate m_opponentPlate = null!;
    private WoodenButton m_attackButton = null!;
    private WoodenButton m_quickFightSkipButton = null!;
    private TextLabel m_quickFightSkipButtonText = null!;
    private TextLabel m_title = null!;
    private GameObject m_mapBackground = null!;
    private ShowHud m_mapShowHud = null!;
    private ShowHud m_quickFightShowHud = null!;
    private GameObject m_quickFightBackground = null!;
    private GameObject m_attackTutorial = null!;
    private GameObject m_newBlockTutorial = null!;
    private GameMode m_gameMode;
    private IOpponent? m_opponent;
    private IBlueprintCastle? m_playerBlueprint;
    private BuildingHelper.Info m_lastPlayerCastleInfo;
    private BuildingHelper.Info m_lastOpponentCastleInfo;
    private bool m_managersLoaded;
    private bool m_initialised;
    private bool m_aloneReady;
    private readonly Queue<CastlePlate> m_pictures = new();

    public GameMode gameMode => m_gameMode;
    public IOpponent? opponent => m_opponent;
    public IBlueprintCastle? playerBlueprint => m_playerBlueprint;
    /// <summary>
    /// Runs when the picker, opened alone rather than by the game, is about to set itself up for a quick
    /// fight: the place for what a developer run needs first.
    /// </summary>
    public static Action<Game.App.Managers.LazyManagers>? openingAlone { get; set; }

    public bool attackInteractable => m_attackButton.interactable;
    public bool skipShown => m_quickFightSkipButton.GameObject.ActiveSelf;
    public string skipCaption => m_quickFightSkipButtonText.Text;
    public bool attackHintShown => m_attackTutorial.ActiveSelf;
    public bool newBlockHintShown => m_newBlockTutorial.ActiveSelf;
    public bool mapBackgroundShown => m_mapBackground.ActiveSelf;
    public bool quickFightBackgroundShown => m_quickFightBackground.ActiveSelf;
    public ShowHud mapShowHud => m_mapShowHud;
    public ShowHud quickFightShowHud => m_quickFightShowHud;
    public CastlePlate playerPlate => m_playerPlate;
    public CastlePlate opponentPlate => m_opponentPlate;

    public static void Define()
    {
        SceneManager.Define(SceneName, _ => Build());
        BattleScene.Define();
    }

    public static CastlePickerSceneController Build()
    {
        var root = ScreenKit.Create();
        // Known to the canvas manager, the screen draws under popups and the rewards screen and hides behind the canvases opened over it.
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var picker = root.GameObject.AddComponent<CastlePickerSceneController>();
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        picker.m_mapBackground = PickerBackgrounds.Map(root);
        picker.m_quickFightBackground = PickerBackgrounds.QuickFight(root);
        picker.m_mapShowHud = HudRequest(root, "MapHud", HudElementStatus.Shown);
        picker.m_quickFightShowHud = HudRequest(root, "QuickFightHud", HudElementStatus.Hidden);

        // The top HUD's two rows (the balances, then the lives, shop and help) stand above the screen's own parts.
        var header = ScreenKit.Plate("Header", root.Transform);
        header.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -HudRows), new Vector2(-48, 80));
        picker.m_title = ScreenKit.Label("Title", header.Transform, 42, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        picker.m_title.RectTransform.Stretch(24, 6, 24, 6);

        picker.m_playerPlate = Plate(root, "PlayerPlate", -HudRows - 92, out var playerHint);
        picker.m_opponentPlate = Plate(root, "OpponentPlate", -HudRows - 92 - PlateHeight - 12, out _);
        playerHint.Text = "<sprite name=Hammer> " + Localization.GetText(LocalizationAlias.CASTLE_PICKER_TUTORIAL_BUILD_BUTTON);
        var ownCastle = picker.m_playerPlate.castleImage!.GameObject.AddComponent<Button>();
        ownCastle.OnClick.AddListener(picker.OnOwnCastleButton);


        var row = ButtonRow(root.Transform, "Buttons", 150, new Vector2(-48, 110));
        var build = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Green, Text(LocalizationAlias.CASTLE_PICKER_BUTTON_BUILD), null, "BuildButton");
        build.onClick.AddListener(picker.OnBuildButton);
        picker.m_attackButton = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Yellow, Text(LocalizationAlias.CASTLE_PICKER_BUTTON_ATTACK), null, "AttackButton");
        picker.m_attackButton.onClick.AddListener(picker.OnAttack);

        var lower = ButtonRow(root.Transform, "LowerButtons", 36, new Vector2(-48, 90));
        var back = WoodenButtonTemplate.Create(lower.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, Text(LocalizationAlias.BUTTON_BACK), null, "BackButton");
        back.onClick.AddListener(picker.OnBackButton);
        back.GameObject.AddComponent<Components.Inner.WoodenBackButton>().button = back;
        picker.m_quickFightSkipButton = WoodenButtonTemplate.Create(lower.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Blue, "", null, "SkipButton");
        picker.m_quickFightSkipButton.onClick.AddListener(() => _ = picker.TrySkipQuickFightOpponent());
        picker.m_quickFightSkipButtonText = picker.m_quickFightSkipButton.GameObject.GetComponentInChildren<TextLabel>()!;
        // Each hint stands over the button it points at.
        picker.m_attackTutorial = Hint(root, "AttackHint", new Vector2(152, 300), LocalizationAlias.CASTLE_PICKER_TUTORIAL_ATTACK_BUTTON);
        picker.m_newBlockTutorial = Hint(root, "NewBlockHint", new Vector2(-152, 300), LocalizationAlias.CASTLE_PICKER_TUTORIAL_SETUP_NEW_BLOCK);
        picker.m_attackButton.interactable = false;
        return picker;
    }

    /// <summary>
    /// A row of wooden buttons along the foot of <paramref name="parent"/>, <paramref name="y"/> above it,
    /// each button at its own size and the row centred; the result plate lays its buttons out the same way.
    /// </summary>
    internal static RectTransform ButtonRow(Transform parent, string name, float y, Vector2 size)
    {
        var row = UIObjects.Create(name, parent);
        row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, y), size);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>The mode's request to the top HUD; only the mode's own one is enabled.</summary>
    private static ShowHud HudRequest(RectTransform root, string name, HudElementStatus lives)
    {
        var holder = UIObjects.Create(name, root.Transform).GameObject;
        // Added while its object is inactive, the request asks nothing of the HUD before its mode enables it.
        holder.SetActive(false);
        var hud = holder.AddComponent<ShowHud>();
        hud.ApplySettings(new HudStateSettings().Set(HudElementType.Lives, lives));
        hud.Enabled = false;
        holder.SetActive(true);
        return hud;
    }

    private static string Text(LocalizationKey key) => Localization.GetText(key).Replace("{0}", "", StringComparison.Ordinal).Trim();

    private static CastlePlate Plate(RectTransform root, string name, float y, out TextLabel hint)
    {
        var image = ScreenKit.Plate(name, root.Transform);
        image.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-64, PlateHeight));
        var plate = image.GameObject.AddComponent<CastlePlate>();
        plate.playerName = ScreenKit.Label("Name", image.Transform, 38, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        plate.playerName.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 56));
        plate.parametersValue = ScreenKit.Label("Stats", image.Transform, 34, TextAnchorUI.MiddleCenter, ScreenKit.Ink);
        plate.parametersValue.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-40, 52));
        hint = ScreenKit.Label("Hint", image.Transform, 32, TextAnchorUI.MiddleCenter, ScreenKit.Ink);
        hint.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 100));
        plate.hint = hint.GameObject;
        var picture = UIObjects.Create("Castle", image.Transform);
        picture.Stretch(24, 84, 24, 84);
        var castle = picture.GameObject.AddComponent<GameplayToUi.GameplayToUiCastle>();
        castle.preferredTextureSize = new Vector2Int(384, 256);
        castle.renderingMarginInUnits = GameplayToUi.Margins.All(0.4f);
        castle.minUnitsSize = new Vector2(6f, 6f);
        castle.isPlayer = name == "PlayerPlate";
        castle.image.contentAnchor = GameplayToUi.ContentAnchor.LowerCenter;
        // The castle picture itself is the tap area on the player's castle.
        castle.image.RaycastTarget = name == "PlayerPlate";
        plate.castleImage = castle;
        return plate;
    }

    private static GameObject Hint(RectTransform root, string name, Vector2 position, LocalizationKey text)
    {
        var plate = ScreenKit.Plate(name, root.Transform);
        plate.RaycastTarget = false;
        // A small plate keeps its corners small too.
        plate.PixelsPerUnitMultiplier = 3f;
        plate.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), position, new Vector2(300, 76));
        var label = ScreenKit.Label("Text", plate.Transform, 24, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        label.RectTransform.Stretch(14, 6, 14, 6);
        label.Text = Localization.GetText(text);
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        // One castle picture a frame: each is a castle made in the preview world and drawn, and two at
        // once made the picker's first frame a long one.
        if (m_pictures.Count > 0) m_pictures.Dequeue().ShowPicture();
        // Opened on its own (a developer run), the picker shows the next quick fight.
        if (m_initialised || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        // The game opens the picker through the scene loader; only a scene opened past it is alone.
        // What it needs first has a frame of its own.
        if (!m_aloneReady && SceneLoader.GetSceneState(SceneName).status == SceneLoader.Status.Unloaded)
        {
            m_aloneReady = true;
            openingAlone?.Invoke(m_managers);
            return;
        }
        InitQuickFightMode();
    }

    /// <summary>Opens the picker for the next quick fight.</summary>
    public static void OpenQuickFights(Analytics.GameModeOpened.Reason reason)
    {
        VEventManager.EventManager.Instance.Raise(new Analytics.GameModeOpened(GameMode.QuickFight, reason));
        ScenesManager.OpenWithController<CastlePickerSceneController>(SceneName, c => c?.InitQuickFightMode(), null, true,
            ScenesManager.ActionWithBackgroundCanvases.DisableCanvas);
    }

    public void InitMapMode(IOpponent opponent)
    {
        m_gameMode = GameMode.Map;
        m_opponent = opponent;
        m_title.Text = Localization.GetText(LocalizationAlias.CASTLE_PICKER_TITLE);
        InitCommon();
    }

    public void InitQuickFightMode()
    {
        m_gameMode = GameMode.QuickFight;
        m_opponent = m_managers.gameModes.quickFight.opponentSelector.opponent;
        m_title.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_TITLE);
        InitCommon();
    }

    /// <summary>The mode's own backdrop, HUD request and skip button; the other mode's leave.</summary>
    private void DressForMode()
    {
        bool quickFight = m_gameMode == GameMode.QuickFight;
        m_quickFightSkipButton.GameObject.SetActive(quickFight);
        // The back button stands alone in the middle when the skip button is hidden.
        LayoutRebuilder.MarkLayoutForRebuild(m_quickFightSkipButton.Transform.Parent!.GameObject.RectTransform());
        m_mapBackground.SetActive(!quickFight);
        m_quickFightBackground.SetActive(quickFight);
        // Taking the new request before dropping the old one moves the HUD straight from one to the other.
        (quickFight ? m_quickFightShowHud : m_mapShowHud).Enabled = true;
        (quickFight ? m_mapShowHud : m_quickFightShowHud).Enabled = false;
    }

    private void InitCommon()
    {
        m_initialised = true;
        DressForMode();
        m_managers.profile.gameplayAnalytics.lastGameModeOpened = m_gameMode;
        var events = VEventManager.EventManager.Instance;
        events.Raise(new Analytics.ScreenScreenShown(Analytics.ScreenScreenShown.Type.CastlePicker, Analytics.ScreenScreenShown.Reason.ButtonPressed));
        UpdatePlayerCastle();
        UpdateOpponentCastle();
        int health = Kings(m_lastPlayerCastleInfo), opponentHealth = Kings(m_lastOpponentCastleInfo);
        int damage = m_lastPlayerCastleInfo.parameters.damageUI, opponentDamage = m_lastOpponentCastleInfo.parameters.damageUI;
        events.Raise(new Analytics.CastleCastleShown(health, damage, opponentHealth, opponentDamage, false, m_gameMode));
        events.Raise(new Analytics.CastleOpponentShown(opponentHealth, opponentDamage));
        UpdateButtons();
    }

    private static int Kings(in BuildingHelper.Info info) => info.units?[UnitType.King] ?? 0;

    private void PreparePlayerBlueprint()
    {
        var profile = m_managers.profile;
        if (!profile.castle.hasSingleEditableCastle)
        {
            m_playerBlueprint = null;
            m_newBlockTutorial.SetActive(false);
            return;
        }
        BlueprintDataCastle blueprint;
        try
        {
            blueprint = new BlueprintDataCastle(m_managers, profile.castle.singleEditableCastle);
            blueprint.PrepareToPlay();
        }
        catch (CastleTooLargeException ex)
        {
            // The stored castle stays as it is in the profile; it only cannot fight.
            Log.Error("The player's castle cannot fight: " + ex.Message);
            m_playerBlueprint = null;
            m_newBlockTutorial.SetActive(false);
            return;
        }
        m_playerBlueprint = blueprint;
        int conquered = profile.islandsProgress.opponentWinsCount;
        m_attackTutorial.SetActive(CastlePickerRules.ShowAttackHint(conquered, blueprint.manualBlocksCount));
        m_newBlockTutorial.SetActive(CastlePickerRules.ShowNewBlockHint(conquered, blueprint.manualBlocksCount));
    }

    private void UpdateButtons() => m_attackButton.interactable = m_playerBlueprint != null;

    public void UpdatePlayerCastle()
    {
        PreparePlayerBlueprint();
        UpdateButtons();
        m_lastPlayerCastleInfo = UpdateCastle(Localization.GetText(LocalizationAlias.PLAYER_NAME_DEFAULT), m_playerPlate, m_playerBlueprint);
    }

    public void UpdateOpponentCastle()
    {
        m_lastOpponentCastleInfo = UpdateCastle(m_opponent?.name ?? "", m_opponentPlate, m_opponent?.castle);
        if (m_gameMode != GameMode.QuickFight) return;
        string price = m_managers.gameModes.quickFight.opponentSelector.skipPrice.humanReadable;
        m_quickFightSkipButtonText.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_SKIP_BUTTON).Replace("{0}", price, StringComparison.Ordinal);
    }

    private BuildingHelper.Info UpdateCastle(string name, CastlePlate plate, IBlueprintCastle? castle)
    {
        var info = castle != null ? BuildingHelper.GetInfo(castle, m_managers.configs.config) : default;
        plate.Init(name, info, castle);
        if (!m_pictures.Contains(plate)) m_pictures.Enqueue(plate);
        return info;
    }

    public void OnAttack()
    {
        if (!CastlePickerRules.CanFight(m_playerBlueprint))
        {
            _ = ShowCantFightPopup();
            return;
        }
        var services = m_managers.gameModes.services;
        BaseCoreController core = m_gameMode == GameMode.QuickFight
            ? new QuickFightCoreController(m_managers, services, m_managers.gameModes.quickFight, m_playerBlueprint)
            : new MapCoreController(m_managers, services, m_playerBlueprint, (IslandOpponent)m_opponent!);
        ScenesManager.OpenWithController<GameplayController>(k.Scenes.GAME_SCENE, c => c?.InitNextFrame(core), null, true,
            ScenesManager.ActionWithBackgroundCanvases.DisableCanvas);
    }

    private async Task ShowCantFightPopup()
    {
        var content = new TextPopupContent
        {
            titleId = LocalizationAlias.CASTLE_PICKER_POPUP_INVALID_CASTLE_TITLE,
            textId = LocalizationAlias.CASTLE_PICKER_POPUP_INVALID_CASTLE_MESSAGE,
            doubleLeftButtonId = LocalizationAlias.CASTLE_PICKER_POPUP_INVALID_CASTLE_BUTTON_WORKSHOP,
            doubleLeftButtonStyle = WoodenButtonFillKey.Yellow,
            doubleRightButtonId = LocalizationAlias.CASTLE_PICKER_POPUP_INVALID_CASTLE_BUTTON_OK,
        };
        var events = VEventManager.EventManager.Instance;
        events.Raise(new Analytics.ScreenScreenShown(Analytics.ScreenScreenShown.Type.CantFightPopup, Analytics.ScreenScreenShown.Reason.Forced));
        var result = await m_managers.popups.ShowTextPopup(content);
        // A popup closed from outside gives no result: that is a close, not a choice.
        switch (result?.pressedButton ?? BasePopupButtonType.Close)
        {
            case BasePopupButtonType.Close:
                events.Raise(new Analytics.ScreenButtonPressed(Analytics.ScreenButtonPressed.Type.ExitPopup, Analytics.ScreenButtonPressed.Reason.CantFight));
                break;
            case BasePopupButtonType.DoubleRight:
                events.Raise(new Analytics.ScreenButtonPressed(Analytics.ScreenButtonPressed.Type.Back, Analytics.ScreenButtonPressed.Reason.CantFight));
                break;
            default:
                events.Raise(new Analytics.ScreenButtonPressed(Analytics.ScreenButtonPressed.Type.OpenWorkshop, Analytics.ScreenButtonPressed.Reason.CantFight));
                ShowWorkshop(Analytics.CastleWorkshopShown.Reason.CantFightPopup);
                break;
        }
    }

    public void OnBackButton()
    {
        if (m_gameMode == GameMode.QuickFight)
        {
            m_managers.gameModes.quickFight.opponentSelector.RemoveOpponentCache();
            ScenesManager.CloseCurrent(this, k.Scenes.START_SCREEN_SCENE);
        }
        else ScenesManager.CloseCurrent(this, k.Scenes.MAP_SCENE);
    }

    public void OnBuildButton() => ShowWorkshop(Analytics.CastleWorkshopShown.Reason.CastlePickerButton);

    public void OnOwnCastleButton() => ShowWorkshop(Analytics.CastleWorkshopShown.Reason.CastlePickerOwnCastle);

    /// <summary>Opens the workshop over the picker; coming back, the plate shows the castle as stored.</summary>
    private void ShowWorkshop(Analytics.CastleWorkshopShown.Reason reason) => _ = Workshop.WorkshopController.Open(reason, null, UpdatePlayerCastle);

    public async Task TrySkipQuickFightOpponent()
    {
        var selector = m_managers.gameModes.quickFight.opponentSelector;
        if (!await selector.TrySkipOpponent()) return;
        m_opponent = selector.opponent;
        UpdateOpponentCastle();
    }
}
