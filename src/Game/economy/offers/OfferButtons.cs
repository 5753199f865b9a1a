/*
 * Shows offers to the player in two places: as a button in a screen's row and as a card among the
 * shop's plates. The row's holder waits until the managers are ready, asks the storage for an
 * offer, instantiates the button template of its type and passes the offer to Init. For both
 * widgets, the static Build methods create the tree and wire the fields, and Init later fills them
 * from an offer. Expiry travels the other way: a button asks its holder for a rebuild, while a
 * card has the shop remove it. The holder and the card also react to OffersListChanged, through a
 * token each disposes when destroyed.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Shop;
using Timers;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using VModules.ProceduralPolygons;
using static Currencies.UI.EconomyWidgets;

namespace Offers;

/// <summary>
/// The row of offer buttons on a screen: at most one button, for the first active offer that may
/// be shown as a button; rebuilt when the offers change and when the shown offer runs out.
/// </summary>
public sealed class OfferButtonsHolder : Component
{
    /// <summary>
    /// Null until Create assigns it, right after adding the component; new buttons are parented to
    /// it.
    /// </summary>
    private RectTransform m_offersParent = null!;
    private readonly EventListenerToken m_eventListenerToken = new();
    /// <summary>
    /// Filled by Update once the managers are ready, or by RecreateButtons if that is called
    /// earlier.
    /// </summary>
    private OffersManager? m_manager;
    /// <summary>
    /// Keyed by offer id. RecreateButtons empties it before adding, so old entries do not pile up
    /// and ignoredByLayout follows the current result.
    /// </summary>
    private readonly Dictionary<string, OfferButton> m_buttons = new();
    /// <summary>
    /// True from a deferred request until the next rebuild. A direct rebuild clears it too, which
    /// turns a callback still waiting for the end of the frame into a no-op.
    /// </summary>
    private bool m_recreatePending;

    /// <summary>
    /// Copied into a button when that button is made, so a new value takes effect only with the
    /// next RecreateButtons.
    /// </summary>
    public OfferPlacement placement { get; set; } = OfferPlacement.MainScreen;
    public IReadOnlyDictionary<string, OfferButton> buttons => m_buttons;

    /// <summary>Whether the row takes space in its layout: only while it holds a button.</summary>
    public bool ignoredByLayout => m_buttons.Count == 0;

    /// <summary>
    /// Adds the holder to the parent's own game object, so the row and its buttons share that
    /// object's lifetime.
    /// </summary>
    public static OfferButtonsHolder Create(RectTransform parent)
    {
        var holder = parent.GameObject.AddComponent<OfferButtonsHolder>();
        holder.m_offersParent = parent;
        return holder;
    }

    /// <summary>
    /// Lets the setup in Update run once; a second pass would subscribe again and rebuild the row
    /// twice for one event.
    /// </summary>
    private bool m_started;

    // The offers live in the profile, which the boot loads; the row fills once it is there.
    protected override void Update()
    {
        if (m_started) return;
        var managers = new LazyManagers();
        if (!managers.dependencies.isReady) return;
        m_started = true;
        m_manager = managers.offers;
        // Built directly first, so the row does not depend on a change event arriving after the
        // listener is added.
        RecreateButtons();
        m_eventListenerToken.Add<OffersListChanged>(_ => RecreateButtons());
    }

    protected override void OnDestroy() => m_eventListenerToken.Dispose();

    /// <summary>
    /// Removes the old button, then looks for an offer and its type's button template. With no
    /// offer, or with a null or empty template name, the row stays empty. Runs at start, on
    /// OffersListChanged and after a countdown ends.
    /// </summary>
    public void RecreateButtons()
    {
        // Any rebuild answers a waiting deferred request, so the flag is dropped here rather than
        // in the callback.
        m_recreatePending = false;
        RemoveButtons();
        m_manager ??= new LazyManagers().offers;
        if (m_manager.storage.GetButtonOffer() is { } offer && m_manager.GetVisual(offer.offerType).button is { Length: > 0 } template)
        {
            // Must precede Instantiate, which looks the template up by its name.
            OfferTemplates.Register();
            var button = Templates.Instantiate(template).GetComponent<OfferButton>()
                ?? throw new InvalidOperationException($"The offer button template '{template}' has no offer button.");
            // Keeps the template's local placement relative to the row instead of recalculating it
            // to hold its world position.
            button.Transform.SetParent(m_offersParent.Transform, worldPositionStays: false);
            button.placement = placement;
            button.Init(offer, this);
            m_buttons[offer.id] = button;
        }
    }

    /// <summary>Recreates the buttons at the end of this frame (the shown offer's timer ran out).</summary>
    public void RecreateButtonsDeferred()
    {
        // The request comes from the shown button's own timer event, and a rebuild destroys that
        // button, hence the wait. Repeated requests within a frame collapse into one.
        if (m_recreatePending) return;
        m_recreatePending = true;
        var loop = Engine.Loop.GameLoop.Current;
        // With no loop running there is no end of frame to wait for, so the rebuild happens at
        // once and also resets the flag.
        if (loop == null)
        {
            RecreateButtons();
            return;
        }
        void Once()
        {
            // Unsubscribes from the captured loop, the same one it was added to, so the callback
            // fires for one frame only.
            loop.EndOfFrame -= Once;
            // The row may have been destroyed since the request, or already rebuilt: if the timer
            // runs out and OffersListChanged follows in the same frame, the flag is false by now
            // and a second rebuild is skipped.
            if (!IsDestroyed && m_recreatePending) RecreateButtons();
        }
        loop.EndOfFrame += Once;
    }

    public void RemoveButtons()
    {
        // A button may already be gone, for instance along with its parent; it is then not
        // destroyed again, but its entry is still dropped below.
        foreach (var button in m_buttons.Values)
            if (!button.IsDestroyed) GameObject.Destroy(button.GameObject);
        m_buttons.Clear();
    }
}

/// <summary>An offer's button: its picture and countdown; a press opens the shop on its favourites and the offer's popup over it.</summary>
public sealed class OfferButton : Component
{
    /// <summary>
    /// Build sets either this, for a bundle, or m_picture, for the other types, so Init must accept
    /// null in both.
    /// </summary>
    [SerializeField] internal OfferSkin? m_skin;
    [SerializeField] internal VisualTimer m_timer = null!;
    /// <summary>
    /// Occupies the same spot as m_timerReplacement; Init shows exactly one of the two.
    /// </summary>
    [SerializeField] internal GameObject m_timerArea = null!;
    [SerializeField] internal GameObject m_timerReplacement = null!;
    [SerializeField] internal Image? m_picture;
    private Offer? m_offer;
    private OfferButtonsHolder? m_parent;
    private readonly LazyManagers m_managers = new();

    public OfferPlacement placement { get; set; }
    public Offer? offer => m_offer;
    public OfferSkin? skin => m_skin;

    /// <summary>The button template of an offer type: a bundle's shows its single block or its picture, the others their picture.</summary>
    public static GameObject Build(Transform? parent, OfferType type)
    {
        // The plate is the button's root and takes the presses for the whole area.
        var plate = UIObjects.Create("OfferButton", parent).GameObject.AddComponent<Image>();
        plate.Sprite = SpriteLibrary.Get("PaperPlate");
        plate.Type = Image.ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = 1.6f;
        Place(plate.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 230));
        plate.RaycastTarget = true;
        var button = plate.GameObject.AddComponent<OfferButton>();
        // The task is not awaited, so the listener returns as soon as OnClick reaches an await
        // that has not finished.
        plate.GameObject.AddComponent<Button>().OnClick.AddListener(() => _ = button.OnClick());

        // Made for all types: a bundle's skin receives it as the alternative to the block, the
        // others keep it as m_picture.
        var picture = Icon("Picture", plate.Transform, "Chest");
        Place(picture.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(150, 150));
        if (type == OfferType.Bundle)
        {
            var skin = plate.GameObject.AddComponent<OfferButtonBundleSkin>();
            var preview = UIObjects.Create("Block", plate.Transform);
            // Same place and size as the picture, because the skin swaps one for the other.
            Place(preview, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(150, 150));
            var block = preview.GameObject.AddComponent<GameplayToUi.GameplayToUiBlock>();
            block.preferredTextureSize = new Vector2Int(160, 160);
            block.renderingMarginInUnits = GameplayToUi.Margins.All(0.15f);
            // Lets a press on the block fall through to the plate behind it.
            block.image.RaycastTarget = false;
            // Hidden until the skin's Init finds a bundle of exactly one block.
            preview.GameObject.SetActive(false);
            skin.m_block = block;
            skin.m_bundleImage = picture.GameObject;
            button.m_skin = skin;
        }
        else button.m_picture = picture;

        var timerArea = Box("Timer", plate.Transform, Red);
        Place(timerArea.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(176, 48));
        var timerText = Label("Text", timerArea.Transform, 28, TextAnchorUI.MiddleCenter, Cream, bold: true);
        timerText.RectTransform.Stretch();
        var timer = timerArea.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = timerText;
        button.m_timer = timer;
        // The whole box is kept, not just the text, so that hiding it removes the red background
        // as well.
        button.m_timerArea = timerArea.GameObject;

        var replacement = Label("TimerReplacement", plate.Transform, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
        // Matches the timer box exactly, since it stands in for it when the offer is not active.
        Place(replacement.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(176, 48));
        replacement.Text = Localization.GetText(LocalizationAlias.OFFER_TIMER_REPLACEMENT);
        button.m_timerReplacement = replacement.GameObject;
        return plate.GameObject;
    }

    /// <summary>
    /// Binds the button to an offer and its row. An inactive offer gets the replacement text and no
    /// running timer, so it never asks the row for a rebuild through expiry.
    /// </summary>
    public void Init(Offer offer, OfferButtonsHolder parent)
    {
        m_offer = offer;
        m_parent = parent;
        m_skin?.Init(m_managers, offer);
        if (m_picture != null) m_picture.Sprite = SpriteLibrary.Get(OfferTemplates.PictureOf(m_managers, offer));
        bool active = offer.isActive;
        m_timerArea.SetActive(active);
        m_timerReplacement.SetActive(!active);
        if (!active) return;
        // Removing before adding keeps a single subscription if Init is called again on the same
        // button.
        m_timer.onExpired.RemoveListener(OnExpired);
        m_timer.onExpired.AddListener(OnExpired);
        // Launched after the listener is attached, so that even an immediate expiry would be
        // heard.
        m_timer.Launch(offer.activeSecondsLeft, offer.activeSecondsFullDuration);
    }

    /// <summary>
    /// Does nothing before Init has set the parent.
    /// </summary>
    public void OnExpired() => m_parent?.RecreateButtonsDeferred();

    public async Task OnClick()
    {
        // A press before Init has no offer to show.
        if (m_offer == null) return;
        var (opened, _) = ShopController.ShowShop(Analytics.ShopScreenShown.Reason.Offer, ShopCategory.Favorites);
        // The popup has to lie over the shop, so the shop's opening is awaited first.
        await opened;
        await m_managers.offers.ShowOfferPopup(m_offer, placement, isForced: false, fromShop: false);
    }
}

/// <summary>An offer's card among the shop's plates; it goes as soon as its offer is no longer active.</summary>
public sealed class ShopOfferVisual : BaseVisualShopItem
{
    [SerializeField] internal ShopOfferStylizer? m_stylizer;
    [SerializeField] internal OfferSkin? m_skin;
    [SerializeField] internal TextLabel m_title = null!;
    [SerializeField] internal TextLabel m_buyButtonText = null!;
    [SerializeField] internal GameObject m_limitedOfferFlag = null!;
    [SerializeField] internal VisualTimer m_timer = null!;
    /// <summary>
    /// Stays null for a castle offer, whose skin draws the castle instead.
    /// </summary>
    [SerializeField] internal Image? m_picture;
    /// <summary>
    /// Set only in the default branch of Build; castle and infinite-lives cards describe their
    /// contents through their skins.
    /// </summary>
    [SerializeField] internal TextLabel? m_gives;
    private WoodenButton m_buyButton = null!;
    /// <summary>
    /// Both the countdown and OffersListChanged can end the card; this makes the second call do
    /// nothing.
    /// </summary>
    private bool m_removed;
    private ShopController? m_parent;
    private ShopItem? m_item;
    /// <summary>
    /// Null until Init, which is why the button handler checks it.
    /// </summary>
    private LazyManagers? m_managers;
    private readonly EventListenerToken m_token = new();

    public override ShopItem? item => m_item;
    public bool removed => m_removed;
    public OfferSkin? skin => m_skin;
    public ShopOfferStylizer? stylizer => m_stylizer;

    /// <summary>The style asset of an offer type's card.</summary>
    public static string StylePath(OfferType type) => type == OfferType.InfiniteLives ? "Offers/ShopOfferStyleLives" : "Offers/ShopOfferStyleBundle";

    /// <summary>
    /// The card template of an offer type, at the shop's plate width; everything stretches across
    /// it, so the shop widens a card for a large plate by its size alone.
    /// </summary>
    public static GameObject Build(Transform? parent, OfferType type)
    {
        // Builds the card from the back forwards: polygons, title and flag, the skin for the type,
        // then the countdown ribbon and the button.
        var root = UIObjects.Create("ShopOffer", parent);
        root.SizeDelta = new Vector2(ShopController.PlateWidth, ShopController.PlateHeight);
        var card = root.GameObject.AddComponent<ShopOfferVisual>();
        var stylizer = root.GameObject.AddComponent<ShopOfferStylizer>();
        card.m_stylizer = stylizer;

        // The edge, then the two backgrounds inside it: the upper one behind the title and the
        // picture, the lower one behind what it gives, its countdown and its button.
        ProceduralPolygon Polygon(string name, Vector2 anchorMin, Vector2 anchorMax, float inset)
        {
            var rect = UIObjects.Create(name, root.Transform);
            // The anchors stretch, so the size is relative to the anchor box: an inset of 6 gives
            // -12, which takes 6 off each side around the centred pivot.
            rect.Set(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * inset, -2 * inset));
            var polygon = rect.GameObject.AddComponent<ProceduralPolygon>();
            polygon.raycastTarget = false;
            // The with expression copies each corner, leaving the shared default corners
            // unchanged.
            polygon.SetCorners(ProceduralPolygon.defaultCorners.Select(c => c with { value = 18 }).ToList());
            polygon.SetStrokeSettings(StrokeSettings.WithoutStroke);
            polygon.SetBodySettings(BodySettings.Colored(Color.White));
            return polygon;
        }
        stylizer.m_backgroundEdgePolygon = Polygon("Edge", Vector2.Zero, Vector2.One, 0);
        // The two backgrounds meet at 42% of the height and each is inset by 6, so a strip of 12
        // of the edge polygon shows between them.
        stylizer.m_topBackgroundPolygon = Polygon("TopBackground", new Vector2(0, 0.42f), Vector2.One, 6);
        stylizer.m_bottomBackgroundPolygon = Polygon("BottomBackground", Vector2.Zero, new Vector2(1, 0.42f), 6);

        // Across the card, a fixed margin on each side.
        void Across(RectTransform rect, float anchorY, float y, float margin, float height) =>
            rect.Set(new Vector2(0, anchorY), new Vector2(1, anchorY), new Vector2(0.5f, anchorY), new Vector2(0, y), new Vector2(-2 * margin, height));

        card.m_title = Label("Title", root.Transform, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        card.m_title.EnableAutoSizing = true;
        card.m_title.FontSizeMin = 22;
        card.m_title.FontSizeMax = 34;
        // With anchorY 1 the pivot is the top edge, so y counts down from the card's top: the
        // title covers 28 to 84, the flag 88 to 128, and the skin area starts at 136.
        Across(card.m_title.RectTransform, 1, -28, 24, 56);

        var flag = Box("LimitedOffer", root.Transform, Red);
        Across(flag.RectTransform, 1, -88, 40, 40);
        var flagText = Label("Text", flag.Transform, 24, TextAnchorUI.MiddleCenter, Cream, bold: true);
        flagText.RectTransform.Stretch();
        flagText.Text = Localization.GetText(LocalizationAlias.OFFER_LIMITED_OFFER);
        card.m_limitedOfferFlag = flag.GameObject;

        var area = UIObjects.Create("Skin", root.Transform);
        Across(area, 1, -136, 16, 270);
        // Each branch decides which optional fields exist; Init tests those for null instead of
        // testing the type again.
        switch (type)
        {
            case OfferType.Castle:
                card.m_skin = CastleSkin(area);
                break;
            case OfferType.InfiniteLives:
                card.m_picture = Picture(area);
                var duration = Label("Duration", root.Transform, 32, TextAnchorUI.MiddleCenter, Ink, bold: true);
                TextResizer.Fit(duration, 20, 32);
                Across(duration.RectTransform, 1, -356, 18, 54);
                var lives = area.GameObject.AddComponent<ShopOfferInfiniteLivesSkin>();
                // The label hangs from the card's root, outside the skin's area, so the skin
                // reaches it through this field.
                lives.m_intiniteLivesTimer = duration;
                card.m_skin = lives;
                break;
            default:
                card.m_picture = Picture(area);
                card.m_skin = area.GameObject.AddComponent<ShopOfferBundleSkin>();
                // Sits below the picture: the area starts at 136 and the picture is 210 high,
                // ending at 346, while this text starts at 356.
                card.m_gives = Label("Gives", root.Transform, 32, TextAnchorUI.MiddleCenter, Ink, bold: true);
                card.m_gives.EnableAutoSizing = true;
                card.m_gives.FontSizeMin = 20;
                card.m_gives.FontSizeMax = 32;
                Across(card.m_gives.RectTransform, 1, -356, 18, 54);
                break;
        }

        var ribbon = Box("TimerRibbon", root.Transform, Red);
        // Anchored to the bottom, so y counts upwards: the ribbon covers 134 to 182 above the
        // card's lower edge.
        Across(ribbon.RectTransform, 0, 134, 6, 48);
        var timerText = Label("Timer", ribbon.Transform, 28, TextAnchorUI.MiddleCenter, Cream, bold: true);
        timerText.RectTransform.Stretch();
        var timer = timerText.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = timerText;
        timer.m_templateKey = LocalizationAlias.OFFER_END;
        // The template is read as the timer wakes, which adding it has already done.
        timer.template = Localization.GetText(LocalizationAlias.OFFER_END);
        // Attached here rather than in Init, so calling Init again adds no second listener.
        timer.onExpired.AddListener(card.OnOfferExpired);
        card.m_timer = timer;
        stylizer.m_timerRibbon = ribbon;
        stylizer.m_timerText = timerText;

        card.m_buyButton = WoodenButton("BuyButton", root.Transform, " ", WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 1,
            () => _ = card.OnInfoButtonPressed(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30));
        // The caption starts as a blank; the label is looked up among the button's children so
        // that Init can write the real text.
        card.m_buyButtonText = card.m_buyButton.GameObject.GetComponentInChildren<TextLabel>()!;
        // Assigned last, once the polygons, the ribbon and the timer text it may restyle are all
        // in the stylizer's fields.
        stylizer.style = ShopOfferStyle.Load(StylePath(type));
        return root.GameObject;
    }

    /// <summary>
    /// The chest is only a placeholder until Init sets the picture of the actual offer.
    /// </summary>
    private static Image Picture(RectTransform area)
    {
        var picture = Icon("Picture", area.Transform, "Chest");
        Place(picture.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(210, 210));
        return picture;
    }

    private static ShopOfferCastleSkin CastleSkin(RectTransform area)
    {
        var skin = area.GameObject.AddComponent<ShopOfferCastleSkin>();
        var picture = UIObjects.Create("Castle", area.Transform);
        // In the 270-high area the castle gets 270 - 60 = 210, raised by 30, so it covers 60 to
        // 270 and leaves the bottom free for the 54-high figures.
        picture.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(-20, -60));
        var castle = picture.GameObject.AddComponent<GameplayToUi.GameplayToUiCastle>();
        castle.preferredTextureSize = new Vector2Int(256, 256);
        castle.renderingMarginInUnits = GameplayToUi.Margins.All(0.4f);
        castle.minUnitsSize = new Vector2(6f, 6f);
        castle.image.RaycastTarget = false;
        skin.m_castle = castle;
        TextLabel Figure(string name, string icon, int index)
        {
            var cell = UIObjects.Create(name, area.Transform);
            // Each figure takes a quarter of the width: index 2 spans 0.5 to 0.75. A fifth figure
            // would need a different fraction.
            cell.Set(new Vector2(index * 0.25f, 0), new Vector2((index + 1) * 0.25f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 54));
            var iconImage = Icon("Icon", cell.Transform, icon);
            // The icon's 28 at the top and the value's 26 at the bottom add up to the cell's 54.
            Place(iconImage.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(28, 28));
            var value = Label("Value", cell.Transform, 22, TextAnchorUI.MiddleCenter, Ink, bold: true);
            value.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 26));
            // Without wrapping, a long number shrinks to fit instead of breaking into a second
            // line.
            value.EnableWordWrapping = false;
            value.EnableAutoSizing = true;
            TextResizer.Fit(value, 12, 22);
            return value;
        }
        skin.m_kingsValue = Figure("Kings", "King", 0);
        skin.m_partsValue = Figure("Parts", "Block", 1);
        skin.m_damageValue = Figure("Damage", "Damage", 2);
        skin.m_durabilityValue = Figure("Durability", "Shield", 3);
        return skin;
    }

    /// <summary>
    /// Stores its arguments before checking the offer, so an item without one is still reported by
    /// item, but starts no timer and no subscription.
    /// </summary>
    public override void Init(ShopController? parent, ShopItem item, LazyManagers managers)
    {
        m_parent = parent;
        m_item = item;
        m_managers = managers;
        var offer = item.offer;
        if (offer == null) return;
        GameObject.Name = "ShopOffer" + item.id;
        m_skin?.Init(managers, offer);
        m_title.Text = offer.name;
        m_limitedOfferFlag.SetActive(offer.isLimited);
        if (m_picture != null) m_picture.Sprite = SpriteLibrary.Get(OfferTemplates.PictureOf(managers, offer));
        // A missing reward template gives an empty text rather than leaving the previous one.
        if (m_gives != null) m_gives.Text = offer.rewardTemplate != null ? Rewards.ResourcesExtensions.GetHumanReadable(offer.rewardTemplate, true).Trim() : "";
        m_timer.Launch(offer.activeSecondsLeft, offer.activeSecondsFullDuration);
        // Real money is not taken here; the card's button opens the offer's popup, which says so.
        m_buyButtonText.Text = Localization.GetText(LocalizationAlias.OFFER_BUTTON_INFO);
        // Catches an offer that becomes inactive before its countdown ends.
        m_token.Add<OffersListChanged>(OnOffersListChanged);
    }

    public void OnOffersListChanged(OffersListChanged _)
    {
        // The pattern does not match null, so a card without an item or offer stays.
        if (m_item?.offer is { isActive: false }) OnOfferExpired();
    }

    public void OnOfferExpired()
    {
        if (m_removed) return;
        m_removed = true;
        // In a shop, the shop takes the card out of its own list; a card built without one
        // destroys its own object.
        if (m_parent != null) m_parent.RemoveItem(this);
        else if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    public async Task OnInfoButtonPressed()
    {
        // Does nothing before Init or for an item without an offer.
        if (m_item?.offer is not { } offer || m_managers == null) return;
        // Passes no placement and marks the popup as opened from the shop, unlike OfferButton,
        // which passes its own placement.
        await m_managers.offers.ShowOfferPopup(offer, OfferPlacement.None, isForced: false, fromShop: true);
    }

    protected override void OnDestroy() => m_token.Dispose();
}
