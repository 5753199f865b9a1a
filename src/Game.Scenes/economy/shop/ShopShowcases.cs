using System.Numerics;
using Analytics;
using Currencies;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Offers;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Shop;

/// <summary>
/// The shop opened on its favourites over the sea, with enough runes and coins for a purchase:
/// the free coins, the coin packs, the box and the rune packs that this build shows but does not sell.
/// </summary>
public sealed class ShopShowcase : Component
{
    public const string SceneName = "ShopShowcase";

    private readonly LazyManagers m_managers = new();
    private bool m_opened;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static ShopShowcase Build()
    {
        var root = UIComponents.ScreenKit.Create();
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        return root.GameObject.AddComponent<ShopShowcase>();
    }

    protected override void Update()
    {
        if (m_opened || !m_managers.dependencies.isReady) return;
        m_opened = true;
        // The progress grants the initial resources as it starts; the balances are set after that.
        _ = m_managers.progress;
        Seed(m_managers, soft: 1000, hard: 40);
        _ = ShopController.ShowShop(null, ShopCategory.Favorites);
    }

    /// <summary>Sets the balances a developer scene starts from.</summary>
    public static void Seed(LazyManagers managers, int soft, int hard)
    {
        var currencies = managers.currencies;
        var gain = new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);
        var spend = new SpentMetadata(CurrencySpentReason.Debug, null, null);
        foreach (var (currency, value) in new[] { (Currency.Soft, soft), (Currency.Hard, hard) })
        {
            int balance = currencies.GetCurrency(currency);
            if (balance < value) currencies.AddCurrency(currency, value - balance, gain);
            else currencies.TrySpendCurrency(currency, balance - value, spend);
        }
    }
}

/// <summary>
/// A start screen's place with its offer button row; the starter pack's conditions hold (the first
/// island is won), so the screen's forcer shows its popup as the screen opens.
/// </summary>
public sealed class ForcedOfferShowcase : Component
{
    public const string SceneName = "ForcedOfferShowcase";

    private readonly LazyManagers m_managers = new();
    private OfferForcer m_forcer = null!;
    private bool m_started;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static ForcedOfferShowcase Build()
    {
        var root = UIComponents.ScreenKit.Create();
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var showcase = root.GameObject.AddComponent<ForcedOfferShowcase>();

        // Seen behind the popup once it hides the screens.
        var cameraObject = new GameObject("SeaCamera");
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Hex(0x2FA6D6);
        camera.CullingMask = ~(1 << 5);
        camera.Depth = 5f;

        var title = Plate("Title", root.Transform);
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(560, 120));
        var text = Label("Text", title.Transform, 46, TextAnchorUI.MiddleCenter, Ink, bold: true);
        text.RectTransform.Stretch();
        text.Text = "Start screen";

        var row = UIObjects.Create("OfferButtons", root.Transform);
        Place(row, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(200, 230));
        OfferButtonsHolder.Create(row);

        showcase.m_forcer = root.GameObject.AddComponent<OfferForcer>();
        showcase.m_forcer.placement = OfferPlacement.MainScreen;
        showcase.m_forcer.canvas = root.GameObject.GetComponent<Canvas>();
        return showcase;
    }

    protected override void Update()
    {
        if (m_started || !m_managers.dependencies.isReady) return;
        m_started = true;
        // A developer scene starts each run afresh: no offer shown before, the first island won.
        var profile = m_managers.profile;
        profile.data.newOffers.offers?.Clear();
        profile.data.newOffers.lastForceTimeUtc = 0;
        profile.islandsProgress.ConquerIsland("Island1");
        m_managers.islands.Rebuild();
        m_managers.offers.ClearManager();
        _ = Show();
    }

    private async Task Show()
    {
        try
        {
            await m_forcer.TryShow();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }
}

/// <summary>
/// The popup of an offer that sells a castle: the shipped castle drawn from its blueprint, with its
/// kings, blocks, damage and durability. No shipped offer sells one, so the scene makes the offer.
/// </summary>
public sealed class CastleOfferShowcase : Component
{
    public const string SceneName = "CastleOfferShowcase";
    private const string CastleId = "Castle9";

    private readonly LazyManagers m_managers = new();
    private bool m_started;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static CastleOfferShowcase Build()
    {
        var root = UIComponents.ScreenKit.Create();
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        UIComponents.ScreenKit.Sea(root.Transform);
        return root.GameObject.AddComponent<CastleOfferShowcase>();
    }

    protected override void Update()
    {
        if (m_started || !m_managers.dependencies.isReady) return;
        m_started = true;
        _ = Show();
    }

    private async Task Show()
    {
        try
        {
            var template = new Rewards.RewardTemplate(new Game.App.Config.Rewards { id = "CastleOfferShowcase", presavedCastles = [CastleId] }, m_managers);
            var row = new Game.App.Config.Offers
            {
                id = "CastleOfferShowcase", storeItemId = "starter_pack", name = "A castle of your own", isLimited = true,
                offerDuration = new VModules.GameConfiguration.SpecialTypes.Duration { secondsValue = 2 * 86400 },
                maxNumberOfPurchases = -1, maxNumberOfAppearances = -1,
            };
            var saver = new OffersSaver(m_managers, () => DateTime.UtcNow);
            var offer = new Offer(m_managers, saver, m_managers.offers.storage, row, template);
            offer.TryMarkAsActive();
            await m_managers.offers.ShowOfferPopup(offer, OfferPlacement.None, isForced: false, fromShop: false);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }
}
