using System.Globalization;
using System.Numerics;
using Analytics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Popups;
using UIComponents;
using Rewards;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Currencies.UI;

/// <summary>
/// The wallet on a desk: the three currency plates, buttons that add and spend each currency, three
/// purchases the balances cannot cover (one the popup converts, one that only the shop can help
/// with, one the player closes), and a log of the analytics events the economy raises. At start
/// it plays the three outcomes once by itself; after that every button is the player's.
/// </summary>
public sealed class EconomySandbox : Component
{
    public const string SceneName = "EconomySandbox";
    private const int LogLines = 12;

    private static readonly GainMetadata s_debugGain = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);

    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    private readonly List<string> m_log = new();
    private readonly List<(int At, Action Act)> m_script = new();
    private RectTransform m_root = null!;
    private RectTransform m_hud = null!;
    private GameObject? m_topHud;
    private TextLabel? m_logText;
    private RectTransform? m_shopPanel;
    private TaskCompletionSource? m_shopClosed;
    private IShopGate? m_previousShop;
    private bool m_built;
    private int m_frame;
    private int m_next;

    /// <summary>The purchases the scene offers: caption, price, reason.</summary>
    private static readonly (string caption, Currency currency, int amount, CurrencySpentReason reason)[] s_purchases =
    [
        ("Upgrade a block", Currency.Soft, 200, CurrencySpentReason.BlockUpgrade),
        ("Open a chest", Currency.Hard, 10, CurrencySpentReason.OpenTimerBoxFull),
        ("Forge a cannon", Currency.Xp, 500, CurrencySpentReason.IngamePurchase),
    ];

    public IReadOnlyList<string> log => m_log;
    public bool shopOpen => m_shopPanel != null;
    public bool ready => m_built;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static EconomySandbox Build()
    {
        if (!Templates.Exists(StandardPopupTemplates.PopupCanvas)) StandardPopupTemplates.Register();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        // A screen of the canvas manager, so that popups draw above it.
        canvasObject.AddComponent<Canvases.CanvasCameraFinder>();
        var sandbox = canvasObject.AddComponent<EconomySandbox>();
        sandbox.m_root = canvasObject.RectTransform();

        // The sea behind every screen, seen while a popup hides the desk.
        var cameraObject = new GameObject("SeaCamera");
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Hex(0x2FA6D6);
        camera.CullingMask = ~(1 << 5);
        // Above the shared gameplay camera, below the UI camera that draws the canvases.
        camera.Depth = 5f;

        // The top HUD is no screen: it stays above the desk and the popups alike.
        var hudObject = new GameObject("Hud") { Layer = 5 };
        hudObject.AddComponent<Canvas>().SortingOrder = 100;
        hudObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        sandbox.m_hud = hudObject.RectTransform();

        var sea = Box("Sea", sandbox.m_root.Transform, Color.White);
        sea.RectTransform.Stretch();
        var gradient = sea.GameObject.AddComponent<GradientEffect>();
        gradient.From = Hex(0x1F78B0);
        gradient.To = Hex(0x7FDCEB);
        return sandbox;
    }

    protected override void Update()
    {
        // The balances live in the profile, which the boot loads; the desk is laid out once it is there.
        if (!m_built)
        {
            if (!m_managers.dependencies.isReady) return;
            BuildDesk();
            m_built = true;
        }
        // The sandbox shows its own plates in the top HUD's place; the game's HUD (its scene may open
        // after the desk) would double them.
        if (m_topHud == null && Hud.TopHudScene.Find() is { } topHud)
        {
            m_topHud = topHud.GameObject;
            m_topHud.SetActive(false);
        }
        // Counted in frames, so a screenshot after a given number of frames always catches the same moment.
        m_frame++;
        while (m_next < m_script.Count && m_script[m_next].At <= m_frame) m_script[m_next++].Act();
    }

    protected override void OnDestroy()
    {
        m_events.Dispose();
        if (!m_built) return;
        var currencies = m_managers.currencies;
        if (m_previousShop != null) currencies.shop = m_previousShop;
        if (m_topHud is { IsDestroyed: false } hud) hud.SetActive(true);
    }

    private void BuildDesk()
    {
        var currencies = m_managers.currencies;
        m_previousShop = currencies.shop;
        // The sandbox has a shop of its own: a plate that says what the shop would sell, closed by its button.
        currencies.shop = new SandboxShop(this);

        BuildHud(currencies);
        BuildWallet();
        BuildPurchases();
        BuildLog();

        m_events.Add<CurrencyGained>(e => Write($"<b>CurrencyGained</b> {Sprite(e.currency)}+{e.value} {e.metadata.reason.ToWireText()}"));
        m_events.Add<CurrencySpent>(e => Write($"<b>CurrencySpent</b> {Sprite(e.currency)}-{e.value} {e.metadata.reason.ToWireText()}{(e.isPaidCurrency ? " paid" : "")} #{e.numberAfterPurchase}"));
        m_events.Add<CurrencyLackShown>(e => Write($"<b>CurrencyLackShown</b> {e.result.ToWireText()}: {e.lack.humanReadable.Trim()} as {e.convertedLack.humanReadable.Trim()}"));
        m_events.Add<ShopScreenShown>(e => Write($"<b>ShopScreenShown</b> {e.reason.ToWireText()}"));

        PlanDemo();
    }

    // ---- the three outcomes, played once ----

    private void PlanDemo()
    {
        // From a known wallet (150 coins, 2 runes, 60 hammers) the three purchases meet the three outcomes:
        // the runes cover the missing coins, nothing converts into runes, and the hammers are far out of reach.
        m_script.Add((1, () =>
        {
            SetBalance(Currency.Soft, 150);
            SetBalance(Currency.Hard, 2);
            SetBalance(Currency.Xp, 60);
        }));
        m_script.Add((12, () => Purchase(0)));
        m_script.Add((150, () => Press(CurrencyLackChoice.Button)));
        m_script.Add((190, () => Purchase(1)));
        m_script.Add((300, () => Press(CurrencyLackChoice.Button)));
        m_script.Add((400, CloseShop));
        m_script.Add((440, () => Purchase(2)));
        m_script.Add((560, () => Press(CurrencyLackChoice.Close)));
    }

    private void SetBalance(Currency currency, int value)
    {
        var currencies = m_managers.currencies;
        int balance = currencies.GetCurrency(currency);
        if (balance < value) currencies.AddCurrency(currency, value - balance, s_debugGain);
        else currencies.TrySpendCurrency(currency, balance - value, new SpentMetadata(CurrencySpentReason.Debug, null, null));
    }

    private void Purchase(int index)
    {
        var (_, currency, amount, reason) = s_purchases[index];
        Buy(currency, amount, reason);
    }

    // ---- pieces ----

    private void BuildHud(CurrencyManager currencies)
    {
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++)
            CurrencyPlate.CreateInHud(m_hud.Transform, currency, currencies.GetCurrency(currency));
    }

    private void BuildWallet()
    {
        var panel = Plate("Wallet", m_root.Transform);
        Place(panel.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(656, 352));
        Title(panel.Transform, "Wallet");
        (Currency currency, LocalizationKey name, int step)[] rows =
        [
            (Currency.Soft, LocalizationAlias.REWARD_NAME_SOFT_CURRENCY, 100),
            (Currency.Hard, LocalizationAlias.REWARD_NAME_HARD_CURRENCY, 5),
            (Currency.Xp, LocalizationAlias.REWARD_NAME_XP_CURRENCY, 50),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var (currency, name, step) = rows[i];
            var line = Box("Row " + currency, panel.Transform, PaperShade.WithAlpha(0.5f));
            Place(line.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -88 - i * 84), new Vector2(584, 76));
            var icon = Icon("Icon", line.Transform, IconOf(currency));
            Place(icon.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(60, 60));
            var label = Label("Name", line.Transform, 32, TextAnchorUI.MiddleLeft, Ink, bold: true);
            label.Text = Localization.GetText(name);
            label.RectTransform.Stretch(84, 0, 300, 0);
            WoodenButton("Add", line.Transform, "+" + step.ToString(CultureInfo.InvariantCulture), WoodenButtonFillKey.Green, WoodenButtonSizeKey.SmallRectangular, 0,
                () => m_managers.currencies.AddCurrency(currency, step, s_debugGain), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-152, 0));
            WoodenButton("Spend", line.Transform, "-" + step.ToString(CultureInfo.InvariantCulture), WoodenButtonFillKey.Red, WoodenButtonSizeKey.SmallRectangular, 0,
                () => Buy(currency, step, CurrencySpentReason.Debug), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0));
        }
    }

    private void BuildPurchases()
    {
        var panel = Plate("Purchases", m_root.Transform);
        Place(panel.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -496), new Vector2(656, 356));
        Title(panel.Transform, "Purchases");
        for (int i = 0; i < s_purchases.Length; i++)
        {
            var (caption, currency, amount, reason) = s_purchases[i];
            WoodenButton("Buy " + currency, panel.Transform, $"{caption}   {Sprite(currency)}{amount}", WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 4,
                () => Buy(currency, amount, reason), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80 - i * 86));
        }
    }

    private void BuildLog()
    {
        var panel = Plate("Events", m_root.Transform);
        Place(panel.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(656, 380));
        Title(panel.Transform, "Events raised");
        m_logText = Label("Lines", panel.Transform, 22, TextAnchorUI.UpperLeft, Ink);
        m_logText.RectTransform.Stretch(36, 24, 36, 84);
        m_logText.EnableWordWrapping = false;
        m_logText.Text = "";
    }

    private static void Title(Transform panel, string text)
    {
        var title = Label("Title", panel, 38, TextAnchorUI.MiddleCenter, Ink, bold: true);
        title.Text = text;
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(560, 48));
    }

    // ---- acting ----

    private async void Buy(Currency currency, int amount, CurrencySpentReason reason)
    {
        if (ManagersLocator.Get<PopupsManager>().hasOpenedPopups || shopOpen) return;
        var price = new Price(m_managers);
        price.AddCurrency(currency, amount);
        try
        {
            bool spent = await m_managers.currencies.TrySpend(price, new SpentMetadata(reason, null, null));
            if (!spent) Write($"not spent: {price.humanReadable.Trim()}");
        }
        catch (Exception ex)
        {
            Log.Error("The sandbox purchase failed: " + ex.Message);
        }
    }

    /// <summary>Presses the open popup's button or its close button, as the player would.</summary>
    private static void Press(CurrencyLackChoice choice)
    {
        var frame = ManagersLocator.Get<PopupsManager>().scene?.FindFirst<TextPopup>()?.baseVisualController;
        if (choice == CurrencyLackChoice.Button) frame?.singleButton?.onClick.Invoke();
        else frame?.closeButton?.OnClick.Invoke();
    }

    private void Write(string line)
    {
        m_log.Insert(0, line);
        if (m_log.Count > LogLines) m_log.RemoveAt(m_log.Count - 1);
        if (m_logText != null) m_logText.Text = string.Join("\n", m_log);
    }

    private static string Sprite(Currency currency) => CurrencyManager.GetCurrencySpriteName(currency) ?? "";

    // ---- the sandbox's shop ----

    private Task OpenShop()
    {
        m_shopClosed = new TaskCompletionSource();
        var screen = Box("Shop", m_root.Transform, Ink.WithAlpha(0.55f));
        screen.RectTransform.Stretch();
        m_shopPanel = screen.RectTransform;
        var panel = PopupPanel(screen.Transform, new Vector2(620, 420), Localization.GetText(LocalizationAlias.SHOP_TITLE),
            "Rune packs are sold here.\nThe shop opened on its <sprite name=Rune> page.");
        WoodenButton("Close", panel.Transform, Localization.GetText(LocalizationAlias.RESULT_SCREEN_DEFEAT_BUTTON_CLOSE), WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 1,
            CloseShop, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40));
        EventManager.Instance.Raise(new ShopScreenShown(ShopScreenShown.Reason.LackPopup));
        return m_shopClosed.Task;
    }

    private void CloseShop()
    {
        if (m_shopPanel == null) return;
        GameObject.Destroy(m_shopPanel.GameObject);
        m_shopPanel = null;
        m_shopClosed?.TrySetResult();
    }

    private sealed class SandboxShop(EconomySandbox sandbox) : IShopGate
    {
        public bool isShopAvailable => true;
        public bool isShopOpen => sandbox.shopOpen;
        public Task ShowShop(ShopScreenShown.Reason reason, Currency category) => sandbox.shopOpen ? Task.CompletedTask : sandbox.OpenShop();
    }
}
