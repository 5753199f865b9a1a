/*
 * Runs the shop from request to screen. ShowShop either switches the controller recorded in the
 * static m_openedController or asks ScenesManager for the shop scene, whose callbacks record the
 * controller, hand it the category and finish the returned tasks. Create has to wire the button
 * row, scroll view and items parent before Start calls Init, which sets up the buttons and fills
 * the list. After that a change of category takes two steps, storing it and calling RefillItems,
 * which rebuilds the plates, recolours the buttons and lays everything out. ShopCategoryButtons
 * keeps no selection itself; it works on the controller's category.
 */
using System.Globalization;
using System.Numerics;
using Analytics;
using Async;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Shop;

/// <summary>
/// The shop screen, a scene of its own over the current screen: a row of category buttons and a
/// horizontal list of the active items of one category (offer cards among them). At most one is
/// open; asking again only switches its category.
/// </summary>
public sealed class ShopController : Component
{
    public const float PlateWidth = 300f;
    public const float LargePlateWidth = 360f;
    public const float PlateHeight = 600f;
    public const float PlateSpacing = 24f;
    private const float SafeAreaSpacer = 36f;

    /// <summary>
    /// Set and cleared by the scene callbacks in ShowShop, and cleared in OnDestroy. Create does
    /// not set it, so a controller built directly through Create does not count as the open shop.
    /// </summary>
    private static ShopController? m_openedController;

    private ShopCategoryButtons m_categories = null!;
    private ScrollRect m_scroll = null!;
    private RectTransform m_itemsParent = null!;
    private readonly LazyManagers m_managers = new();
    private ShopCategory m_category;
    private readonly List<BaseVisualShopItem> m_plates = new();
    private bool m_initialized;

    /// <summary>
    /// The IsDestroyed test makes a destroyed controller count as closed even while the static
    /// field still refers to it.
    /// </summary>
    public static bool shopIsOpened => m_openedController != null && !m_openedController.IsDestroyed;

    /// <summary>The open shop's controller, or none.</summary>
    public static ShopController? opened => shopIsOpened ? m_openedController : null;

    public IReadOnlyList<BaseVisualShopItem> plates => m_plates;

    /// <summary>
    /// The setter only stores the value. The plates and the highlighted button stay as they were
    /// until RefillItems runs.
    /// </summary>
    public ShopCategory category
    {
        get => m_category;
        set => m_category = value;
    }

    /// <summary>Opens the shop on <paramref name="category"/>, or switches the open one; the tasks end when it is open and when it has closed.</summary>
    public static (Task opened, Task closed) ShowShop(ShopScreenShown.Reason? reason, ShopCategory category)
    {
        // Raised before the check for an open shop, so a request that only switches the category
        // is reported too.
        EventManager.Instance.Raise(new ShopScreenShown(GetReason(reason)));
        if (opened is { } open)
        {
            if (open.category != category)
            {
                open.category = category;
                open.RefillItems();
            }
            // Nothing is opened here, so both tasks are already complete: a caller awaiting the
            // closed task goes on at once while the shop stays on screen.
            return (Task.CompletedTask, Task.CompletedTask);
        }
        // Both tokens are running before the scene is requested, so the tasks to return exist
        // before either callback can finish them.
        var openToken = new AsyncToken();
        var closeToken = new AsyncToken();
        var openTask = openToken.Run();
        var closeTask = closeToken.Run();
        ScenesManager.OpenWithController<ShopController>(k.Scenes.SHOP_SCENE, controller =>
        {
            m_openedController = controller;
            if (controller != null)
            {
                controller.category = category;
                // If Start has already run, the list was filled for the earlier category and must
                // be rebuilt. If not, Init will fill it later with the category just stored.
                if (controller.m_initialized) controller.RefillItems();
            }
            // Finished even when no controller was delivered, so a caller awaiting the opening is
            // not left hanging.
            openToken.Finish();
        }, () =>
        {
            m_openedController = null;
            closeToken.Finish();
        }, reloadIfExists: true, ScenesManager.ActionWithBackgroundCanvases.DisableCanvas);
        return (openTask, closeTask);
    }

    public static ShopScreenShown.Reason GetReason(ShopScreenShown.Reason? reason) => GetReason(reason, ScenesManager.activeSceneName);

    /// <summary>
    /// The first match wins: an explicit reason, then the two exact scene names, then any name
    /// containing "Popup" with that capital letter. For example, "SettingsPopup" gives Popup, while
    /// "settingspopup" or null gives Unknown.
    /// </summary>
    public static ShopScreenShown.Reason GetReason(ShopScreenShown.Reason? reason, string? activeSceneName)
    {
        if (reason is { } given) return given;
        if (activeSceneName == k.Scenes.MAP_SCENE) return ShopScreenShown.Reason.MapScreen;
        if (activeSceneName == k.Scenes.WORKSHOP_SCENE) return ShopScreenShown.Reason.WorkshopScreen;
        if (activeSceneName?.Contains("Popup", StringComparison.Ordinal) == true) return ShopScreenShown.Reason.Popup;
        return ShopScreenShown.Reason.Unknown;
    }

    /// <summary>
    /// Held for the controller's lifetime; disposing it in OnDestroy ends this screen's request for
    /// the HUD elements.
    /// </summary>
    private Hud.IToken? m_hudToken;

    protected override void Start()
    {
        // The balances stay in sight while the player shops.
        m_hudToken = m_managers.hud.ShowHud(new Hud.HudStateSettings()
            .Set(Currencies.Currency.Soft, Hud.HudElementStatus.Shown)
            .Set(Currencies.Currency.Hard, Hud.HudElementStatus.Shown)
            .Set(Currencies.Currency.Xp, Hud.HudElementStatus.Shown));
        Init();
    }

    protected override void OnDestroy()
    {
        m_hudToken?.Dispose();
        m_hudToken = null;
        // Another controller may already be recorded by the time this one is destroyed, so only a
        // reference to this one is cleared.
        if (m_openedController == this) m_openedController = null;
    }

    /// <summary>
    /// Does its work once; later calls return at the flag. The buttons are initialised before the
    /// list because RefillItems ends by colouring them, and Select skips buttons that are not
    /// active.
    /// </summary>
    public void Init()
    {
        if (m_initialized) return;
        m_initialized = true;
        m_categories.Init(this, m_managers.purchases.shopItems);
        RefillItems();
    }

    /// <summary>Rebuilds the list for the current category: the spacers at both ends, the active items between them.</summary>
    public void RefillItems()
    {
        foreach (var plate in m_plates)
            if (!plate.IsDestroyed) GameObject.Destroy(plate.GameObject);
        m_plates.Clear();
        // A category without a list counts as empty. An item whose card cannot be made yields null
        // and is left out, so m_plates holds only real plates.
        foreach (var item in m_managers.purchases.shopItems.GetCategoryItems(m_category) ?? [])
            if ((item.isActive || IsShownUnavailable(item)) && CreateVisualItem(item) is { } plate) m_plates.Add(plate);
        m_categories.Select(m_category);
        LayoutPlates();
    }

    /// <summary>Real-money items have no seller here; they are listed, their price button says so.</summary>
    private static bool IsShownUnavailable(ShopItem item) => !item.isInGameProduct && !item.isOffer;

    /// <summary>
    /// Makes and initialises one plate but does not add it to m_plates; RefillItems does that, and
    /// only listed plates are laid out or destroyed with the list. Returns null for an offer whose
    /// type has no card template, and throws when the template lacks the offer card component.
    /// </summary>
    public BaseVisualShopItem? CreateVisualItem(ShopItem item)
    {
        float width = item.useLargePlate ? LargePlateWidth : PlateWidth;
        BaseVisualShopItem plate;
        if (item.offer is { } offer)
        {
            // The card of the offer's type; a type without one has no card.
            if (m_managers.offers.GetVisual(offer.offerType).shopOffer is not { Length: > 0 } template) return null;
            Offers.OfferTemplates.Register();
            plate = Templates.Instantiate(template).GetComponent<Offers.ShopOfferVisual>()
                ?? throw new InvalidOperationException($"The shop card template '{template}' has no offer card.");
            plate.Transform.SetParent(m_itemsParent.Transform, worldPositionStays: false);
            var rect = plate.GameObject.RectTransform();
            // Only the width matters for long: LayoutPlates keeps each plate's width and replaces
            // its height with PlateHeight.
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
        else plate = VisualShopItem.Create(m_itemsParent.Transform, width);
        plate.Init(this, item, m_managers);
        return plate;
    }

    /// <summary>
    /// Takes out a single plate without rebuilding the others, which move together to close the
    /// gap.
    /// </summary>
    public void RemoveItem(BaseVisualShopItem plate)
    {
        m_plates.Remove(plate);
        if (!plate.IsDestroyed) GameObject.Destroy(plate.GameObject);
        LayoutPlates();
    }

    /// <summary>
    /// Places the plates left to right and sizes the scroll content to fit. Two regular plates
    /// stand at 36 and 360, leaving x at 684.
    /// </summary>
    private void LayoutPlates()
    {
        float x = SafeAreaSpacer;
        foreach (var plate in m_plates)
        {
            var rt = plate.GameObject.RectTransform();
            rt.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(rt.SizeDelta.X, PlateHeight));
            x += rt.SizeDelta.X + PlateSpacing;
        }
        // The last plate added a gap that nothing follows, so it is swapped for the end spacer:
        // 684 + 36 - 24 = 696, which equals 36 + 300 + 24 + 300 + 36.
        x += SafeAreaSpacer - PlateSpacing;
        m_itemsParent.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(Math.Max(x, 0), 0));
    }

    public void Close() => ScenesManager.CloseCurrent(this);

    // ---- the scene ----

    public static void BuildScene(Scene scene)
    {
        var canvasObject = new GameObject("ShopCanvas") { Layer = 5 };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 40;
        // The sizes and offsets in Create are in units of this 720 by 1280 layout, such as the 680
        // wide header.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        canvasObject.AddComponent<Canvases.CanvasCameraFinder>();
        Create(canvasObject.RectTransform());
    }

    public static ShopController Create(RectTransform root)
    {
        UIComponents.ScreenKit.Sea(root.Transform);
        var controller = root.GameObject.AddComponent<ShopController>();

        // Below the top HUD's currency plates.
        var header = Plate("Header", root.Transform);
        // Starts 118 below the top and is 210 tall, so it ends at 328; the item view's margin of
        // 350 clears it.
        Place(header.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(680, 210));
        var title = Label("Title", header.Transform, 50, TextAnchorUI.MiddleCenter, Ink, bold: true);
        title.Text = Localization.GetText(LocalizationAlias.SHOP_TITLE);
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(460, 64));

        var close = Icon("CloseButton", header.Transform, "Close");
        close.RaycastTarget = true;
        Place(close.RectTransform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-18, -14), new Vector2(72, 72));
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.OnClick.AddListener(controller.Close);
        // The back key presses the same button, so both ways out go through Close.
        close.GameObject.AddComponent<Components.Inner.BackButton>().button = closeButton;

        var row = UIObjects.Create("Categories", header.Transform);
        Place(row, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(640, 88));
        controller.m_categories = ShopCategoryButtons.Create(row);

        var view = UIObjects.Create("Items", root.Transform);
        view.Stretch(0, 150, 0, 350);
        // Invisible, but it gives the view a graphic of its own to receive drags that start
        // between plates.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        controller.m_scroll = scroll;
        controller.m_itemsParent = content;
        return controller;
    }

    /// <summary>
    /// The invariant culture keeps number formatting the same whatever the device's language.
    /// </summary>
    internal static string Format(string template, object value) => string.Format(CultureInfo.InvariantCulture, template, value);
}

/// <summary>One button per category; only categories with an active item are shown.</summary>
public sealed class ShopCategoryButtons : Component
{
    /// <summary>
    /// Sets the buttons' order from left to right and which categories can have one; a category
    /// missing here never gets a button.
    /// </summary>
    private static readonly (ShopCategory category, LocalizationKey caption)[] s_order =
    [
        (ShopCategory.Favorites, LocalizationAlias.SHOP_CATEGORY_FAVORITES),
        (ShopCategory.Gacha, LocalizationAlias.SHOP_CATEGORY_GACHA),
        (ShopCategory.Soft, LocalizationAlias.SHOP_CATEGORY_SOFT),
        (ShopCategory.Hard, LocalizationAlias.SHOP_CATEGORY_HARD),
    ];

    private readonly Dictionary<ShopCategory, WoodenButton> m_buttons = new();
    private ShopController? m_controller;

    /// <summary>
    /// Makes every button at the same spot; Init later hides the unneeded ones and spreads out the
    /// rest.
    /// </summary>
    public static ShopCategoryButtons Create(RectTransform row)
    {
        var buttons = row.GameObject.AddComponent<ShopCategoryButtons>();
        foreach (var (category, caption) in s_order)
        {
            var c = category;
            var button = WoodenButton("Category" + category, row.Transform, Localization.GetText(caption), WoodenButtonFillKey.Regular,
                WoodenButtonSizeKey.SmallRectangular, 0, () => buttons.OnButtonPressed(c), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            buttons.m_buttons[category] = button;
        }
        return buttons;
    }

    public void Init(ShopController controller, ShopItems catalog)
    {
        m_controller = controller;
        // Adds the categories of real-money items that are not offers, whether active or not,
        // because RefillItems lists those as well. This condition has to match IsShownUnavailable,
        // or a category with plates could lack its button.
        var existing = catalog.existingCategories.Concat(catalog.items.Where(i => !i.isInGameProduct && !i.isOffer)
            .SelectMany(CategoriesOf(catalog))).ToHashSet();
        var shown = s_order.Where(c => existing.Contains(c.category)).Select(c => c.category).ToList();
        // Splits the 640 wide row evenly and centres a button in each part: four buttons stand at
        // 80, 240, 400 and 560. The minimum of 1 avoids dividing by zero when no category is
        // shown.
        float step = 640f / Math.Max(shown.Count, 1);
        foreach (var (category, button) in m_buttons)
        {
            int index = shown.IndexOf(category);
            button.GameObject.SetActive(index >= 0);
            if (index >= 0) button.RectTransform().AnchoredPosition = new Vector2(step * (index + 0.5f), 0);
        }
        Select(controller.category);
    }

    /// <summary>
    /// Finds an item's categories by looking it up in each category's list; a category without a
    /// list does not match.
    /// </summary>
    private static Func<ShopItem, IEnumerable<ShopCategory>> CategoriesOf(ShopItems catalog) =>
        item => s_order.Select(c => c.category).Where(c => catalog.GetCategoryItems(c)?.Contains(item) == true);

    public bool IsShown(ShopCategory category) => m_buttons.TryGetValue(category, out var b) && b.GameObject.ActiveSelf;

    /// <summary>
    /// Ignored until Init has supplied the controller. Pressing the current category rebuilds
    /// nothing and only reapplies the colours.
    /// </summary>
    public void OnButtonPressed(ShopCategory pressed)
    {
        if (m_controller == null) return;
        if (m_controller.category != pressed)
        {
            m_controller.category = pressed;
            m_controller.RefillItems();
        }
        Select(pressed);
    }

    /// <summary>
    /// Colours only active buttons, so choosing a category whose button is hidden leaves none
    /// highlighted.
    /// </summary>
    public void Select(ShopCategory category)
    {
        foreach (var (c, button) in m_buttons)
            if (button.GameObject.ActiveSelf) button.fillKey = c == category ? WoodenButtonFillKey.Yellow : WoodenButtonFillKey.Regular;
    }
}
