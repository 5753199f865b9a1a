/*
 * Plays a looping, frame-counted script over a HUD and a menu. Build only makes the camera and the
 * two canvases; the layout waits in Update until the managers' dependencies are ready, then start
 * balances are set, BuildMenu and BuildHud create the widgets, and Plan fills the script. From
 * then on Update counts frames, runs the entries that are due and starts over after the last one.
 * The entries change currencies through the managers or call widgets that BuildMenu stored in
 * fields. The HUD itself is requested through a token that OnDestroy gives back.
 */
using System.Numerics;
using Analytics;
using Components;
using Currencies;
using DynamicBlocks;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Hud;
using Rewards;
using UIComponents;
using VEventManager;
using static Currencies.UI.EconomyWidgets;

namespace UIShowcases;

/// <summary>
/// The top HUD over the castle menu: the three currency plates count every balance change, the
/// shop button stands expanded with its badge cycling through a ready chest and a free item, the
/// lives plate sits under the row, and the menu below shows the plate counters, stars, tier icons,
/// a new-blocks badge and a warning. Every change is scripted by frame, so a screenshot after a
/// given number of frames always catches the same moment.
/// </summary>
public sealed class HudShowcase : Component
{
    public const string SceneName = "HudShowcase";

    private static readonly GainMetadata s_gain = new(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown);
    private static readonly SpentMetadata s_spend = new(CurrencySpentReason.Debug, null, null);

    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Must stay sorted by At: Update stops at the first entry that is not due, so one placed
    /// behind a later frame waits for that frame. An entry for 50 after one for 60 would run at 60.
    /// </summary>
    private readonly List<(int At, Action Act)> m_script = new();
    private RectTransform m_menu = null!;
    private RectTransform m_hud = null!;
    private IToken? m_token;
    private TierIcon? m_tierIcon;
    private ResourcePlateCounter? m_blocksCounter;
    private Warning? m_warning;
    private NewBlocksBadge? m_newBlocks;
    /// <summary>
    /// Read through the callback given to the badge, so a change shows only after UpdateMark.
    /// </summary>
    private bool m_unseenBlocks = true;
    private bool m_built;
    private int m_frame;
    private int m_next;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static HudShowcase Build()
    {
        HudGap.RegisterAnimatable();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var cameraObject = new GameObject("SeaCamera");
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Hex(0x2FA6D6);
        // Clears the bit of layer 5, which both canvas objects below use, so this camera leaves
        // them out and supplies the background colour.
        camera.CullingMask = ~(1 << 5);
        camera.Depth = 5f;

        var menuObject = new GameObject("Menu") { Layer = 5 };
        menuObject.AddComponent<Canvas>();
        menuObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var showcase = menuObject.AddComponent<HudShowcase>();
        showcase.m_menu = menuObject.RectTransform();

        // The top HUD is no screen: it stays above every screen.
        var hudObject = new GameObject("Hud") { Layer = 5 };
        hudObject.AddComponent<Canvas>().SortingOrder = 100;
        hudObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        showcase.m_hud = hudObject.RectTransform();
        return showcase;
    }

    protected override void Update()
    {
        // The balances live in the profile, which the boot loads; the screen is laid out once it is there.
        if (!m_built)
        {
            // Frames spent waiting are not counted, so the script starts at frame 1 in the very
            // frame that builds the screen, however long loading takes.
            if (!m_managers.dependencies.isReady) return;
            // Set before the work, so the block runs once even if a step in it throws.
            m_built = true;
            // The balances come first, so that the HUD is built on them and the script starts from
            // known numbers whatever the profile held.
            SetBalance(Currency.Soft, 980);
            SetBalance(Currency.Hard, 12);
            SetBalance(Currency.Xp, 85);
            // Three lives, the fourth seven minutes on its way: the plate counts the rest of its cooldown down.
            m_managers.profile.lives.SetLastLivesState(3, Engine.Platform.WallClock.UtcNow.AddMinutes(-7));
            BuildMenu();
            BuildHud();
            Plan();
        }
        // The loop below can run several due entries in one frame, and m_next moves on before the
        // action is called, so an action that throws is not repeated in the next frame.
        m_frame++;
        while (m_next < m_script.Count && m_script[m_next].At <= m_frame) m_script[m_next++].Act();
        // After the entry at 400 has run, counting starts over: the next Update is frame 1 again,
        // so a pass is 400 frames long.
        if (m_next >= m_script.Count)
        {
            m_frame = 0;
            m_next = 0;
        }
    }

    protected override void OnDestroy()
    {
        // The token is still null if the scene goes before the profile was ready; otherwise
        // disposing it ends the HUD request made in BuildHud.
        m_token?.Dispose();
        m_token = null;
    }

    /// <summary>
    /// Changes are undone before the pass ends, so the next one starts alike. With the amounts
    /// applied in full, Soft goes 980, 2230, 130 and back to 980; Hard 12, 100, 10, 12; Xp 85,
    /// 10035, 135, 85. The block counter, the tier and the badge return at 210, 260 and 280.
    /// </summary>
    private void Plan()
    {
        m_script.Add((20, () => Add(Currency.Soft, 1250)));
        m_script.Add((45, () => m_warning?.Show("A new block is waiting in the workshop!")));
        m_script.Add((60, () => Add(Currency.Hard, 88)));
        m_script.Add((70, () => m_blocksCounter?.SetLimitedValue(11, 10)));
        m_script.Add((80, () => Add(Currency.Xp, 9950)));
        m_script.Add((120, () => Spend(Currency.Soft, 2100)));
        m_script.Add((150, () => m_tierIcon?.Init(new Tier(9))));
        m_script.Add((180, () => { m_unseenBlocks = false; m_newBlocks?.UpdateMark(); }));
        m_script.Add((200, () => Spend(Currency.Xp, 9900)));
        m_script.Add((210, () => m_blocksCounter?.SetLimitedValue(7, 10)));
        m_script.Add((240, () => Spend(Currency.Hard, 90)));
        m_script.Add((260, () => m_tierIcon?.Init(new Tier(2))));
        m_script.Add((280, () => { m_unseenBlocks = true; m_newBlocks?.UpdateMark(); }));
        m_script.Add((300, () => SetBalance(Currency.Soft, 980)));
        m_script.Add((330, () => SetBalance(Currency.Hard, 12)));
        m_script.Add((360, () => SetBalance(Currency.Xp, 85)));
        // Does nothing itself; it holds the final state for 40 more frames, from 360 to 400,
        // before Update restarts the list.
        m_script.Add((400, () => { }));
    }

    private void Add(Currency currency, int amount) => m_managers.currencies.AddCurrency(currency, amount, s_gain);

    private void Spend(Currency currency, int amount) => m_managers.currencies.TrySpendCurrency(currency, amount, s_spend);

    /// <summary>
    /// Works out the difference and sends it through Add or Spend, so it takes the same path as a
    /// scripted change: from 130 to 980 it adds 850, from 135 to 85 it spends 50. An equal balance
    /// causes no call.
    /// </summary>
    private void SetBalance(Currency currency, int value)
    {
        int balance = m_managers.currencies.GetCurrency(currency);
        if (balance < value) Add(currency, value - balance);
        else if (balance > value) Spend(currency, balance - value);
    }

    // ---- the top HUD ----

    private void BuildHud()
    {
        // The game's own top HUD draws the showcase's requests; alone (no HUD scene), it makes one.
        var hud = TopHudScene.Find()?.view ?? HudViewBuilder.BuildView(m_hud);
        var hudRoot = m_hud;

        var box = hudRoot.GameObject.AddComponent<BoxNotificator>();
        box.baseIcon = SpriteLibrary.Get("Chest");
        var free = hudRoot.GameObject.AddComponent<AvailableShopItemNotificator>();
        free.iconSprite = SpriteLibrary.Get("Coin");
        // A ready box, so the shop button shows its notification.
        var boxes = m_managers.boxes;
        // Adds a box only when none is ready, and each step runs only if the one before succeeded.
        // Launch starts the box, and Speedup by its full duration finishes it without waiting for
        // the timer.
        if (boxes.readyBoxesCount == 0 && boxes.TryAddBox(0, out var ready) && ready!.Launch()) ready.Speedup(ready.secondsDuration);
        // Fixes the answer to an open shop with a free item, so the second notificator has
        // something to show on each run.
        ShopAvailability.source = new FixedShopAvailability { hasFreeItem = true, isShopAvailable = true };

        // The request lasts as long as the token. The shop button gets both notificators, while
        // Settings and Help pass null; the handlers read m_warning only when pressed.
        m_token = m_managers.hud.ShowHud(new HudStateSettings()
            .Set(Currency.Soft, HudElementStatus.Shown)
            .Set(Currency.Hard, HudElementStatus.Shown)
            .Set(Currency.Xp, HudElementStatus.Shown)
            .Set(HudElementType.Lives, HudElementStatus.Shown)
            .Set(HudButton.Shop, HudElementStatus.ExpandedShown, () => m_warning?.Show("The shop opens soon."), [box, free])
            .Set(HudButton.Settings, HudElementStatus.Shown, () => m_warning?.Show("Settings"), null)
            .Set(HudButton.Help, HudElementStatus.Shown, () => m_warning?.Show("Build, then battle!"), null)
            .Set(HudButton.Back, HudElementStatus.Hidden));
        hud.ChangeHudState();
    }

    // ---- the menu under the HUD ----

    private void BuildMenu()
    {
        ScreenKit.Sea(m_menu.Transform);

        var island = Icon("Island", m_menu.Transform, "Island");
        Place(island.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(560, 340));
        var castle = Icon("Castle", island.Transform, "King");
        Place(castle.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(150, 150));

        var card = Plate("BlockCard", m_menu.Transform);
        // The parts of the card are placed by hand from its top left corner: the tier picture and
        // the block counter start at 30, the stats at 200 and 410, with the second column ending
        // at 610 of the 640 width.
        Place(card.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(640, 300));
        var title = Label("Title", card.Transform, 40, TextAnchorUI.MiddleLeft, Ink, bold: true);
        title.Text = "Tower Block";
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, -26), new Vector2(400, 50));

        m_tierIcon = BuildTierIcon(card.RectTransform);
        BuildStats(card.RectTransform);

        m_blocksCounter = BuildLimitedCounter(card.RectTransform);
        m_blocksCounter.SetLimitedValue(7, 10);

        BuildReward(card.RectTransform);

        var battle = WoodenButton("Battle", m_menu.Transform, "BATTLE", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Big, 0,
            () => m_warning?.Show("To battle!"), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(160, 130));
        var workshop = WoodenButton("Workshop", m_menu.Transform, "WORKSHOP", WoodenButtonFillKey.Yellow, WoodenButtonSizeKey.Medium, 0,
            () => { m_unseenBlocks = false; m_newBlocks?.UpdateMark(); }, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-180, 140));
        workshop.badge!.type = WoodenButtonBadge.Type.Attention;
        m_newBlocks = workshop.GameObject.AddComponent<NewBlocksBadge>();
        m_newBlocks.woodenMark = workshop.badge;
        // The callback reads the field at each call, so the script and the button's own click only
        // have to change m_unseenBlocks and call UpdateMark. It must be set before the first
        // UpdateMark below.
        m_newBlocks.hasUnshownBlocks = () => m_unseenBlocks;
        m_newBlocks.UpdateMark();

        m_warning = BuildWarning();
    }

    private TierIcon BuildTierIcon(RectTransform card)
    {
        var holder = UIObjects.Create("TierIcon", card.Transform);
        holder.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -24), new Vector2(150, 170));
        var frame = Box("Frame", holder.Transform, PaperShade.WithAlpha(0.6f));
        frame.RectTransform.Stretch(0, 34, 0, 0);
        var material = Icon("Material", frame.Transform, "Stone");
        material.RectTransform.Stretch(14, 14, 14, 14);
        var row = UIObjects.Create("Stars", holder.Transform);
        row.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(150, 30));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        var stars = row.GameObject.AddComponent<RarityStars>();
        stars.stars = Enumerable.Range(0, Tier.starsCount).Select(i =>
        {
            var star = Icon("Star" + i, row.Transform, "Star");
            var element = star.GameObject.AddComponent<LayoutElement>();
            // The row controls child widths, so equal minimum and preferred widths fix each star
            // at 30; five of them would fill the row of 150.
            element.PreferredWidth = element.MinWidth = 30;
            return star.GameObject;
        }).ToArray();
        var icon = holder.GameObject.AddComponent<TierIcon>();
        icon.stars = stars;
        icon.materialIcon = material;
        var materials = m_managers.partMaterials.materials;
        // With no configured material there is nothing to pass to Init, so only the stars are set.
        // The script later calls Init with a tier alone.
        if (materials.Count > 0) icon.Init(new Tier(2), materials[0]);
        else icon.stars.SetStar(new Tier(2));
        // Keep the stone picture while a configured material has none of its own.
        if (material.Sprite == null) material.Sprite = SpriteLibrary.Get("Stone");
        return icon;
    }

    /// <summary>
    /// Builds a counter for a single value: only the unlimited parts are wired, so SetLimitedValue
    /// belongs to the counter from BuildLimitedCounter. It serves both the stats and the reward
    /// templates and, being static, ties neither to a showcase instance.
    /// </summary>
    private static ResourcePlateCounter Counter(Transform parent, string name, string icon, Vector2 position)
    {
        var rt = UIObjects.Create(name, parent);
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), position, new Vector2(200, 52));
        var back = Box("Back", rt.Transform, Cream.WithAlpha(0.7f));
        back.RectTransform.Stretch();
        var picture = Icon("Icon", rt.Transform, icon);
        Place(picture.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(44, 44));
        var single = UIObjects.Create("Single", rt.Transform);
        single.Stretch(54, 0, 6, 0);
        var text = Label("Text", single.Transform, 28, TextAnchorUI.MiddleLeft, Ink, bold: true);
        text.RichText = true;
        text.EnableWordWrapping = false;
        text.EnableAutoSizing = true;
        text.FontSizeMin = 18;
        text.FontSizeMax = 28;
        text.RectTransform.Stretch();
        var counter = rt.GameObject.AddComponent<ResourcePlateCounter>();
        counter.unlimitedValue = single.GameObject;
        counter.unlimitedValueText = text;
        return counter;
    }

    private void BuildStats(RectTransform card)
    {
        var stats = card.GameObject.AddComponent<BlockStatsPlateCounters>();
        // Two columns between the tier picture and a right margin as wide as the left one.
        var durability = Counter(card.Transform, "Durability", "Life", new Vector2(200, -86));
        var damage = Counter(card.Transform, "Damage", "Damage", new Vector2(410, -86));
        var power = Counter(card.Transform, "Power", "Hammer", new Vector2(200, -146));
        var mana = Counter(card.Transform, "Mana", "Rune", new Vector2(410, -146));
        stats.SetCounters(durability, damage, power, mana);
        var settings = ResourcePlateCounter.CounterSettings.GetDefault();
        settings.showPlus = false;
        settings.upgradeColor = Grass;
        stats.settings = settings;
        // The upgrade preview as the workshop shows it: current numbers and what the next level adds.
        durability.SetUpgradedValue(120, 150);
        damage.SetUpgradedValue(35, 40);
        power.SetUpgradedValue(-4, -3);
        mana.SetUpgradedValue(-2, -2);
    }

    private ResourcePlateCounter BuildLimitedCounter(RectTransform card)
    {
        var rt = UIObjects.Create("Blocks", card.Transform);
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -210), new Vector2(150, 50));
        var back = Box("Back", rt.Transform, Cream.WithAlpha(0.7f));
        back.RectTransform.Stretch();
        var limited = UIObjects.Create("Limited", rt.Transform);
        limited.Stretch();
        var value = Label("Value", limited.Transform, 30, TextAnchorUI.MiddleRight, Ink, bold: true);
        // The value ends 8 left of the middle and the maximum starts 8 right of it, so both grow
        // away from the slash, which stays put whether the value is 7 or 11.
        value.RectTransform.Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(1, 0.5f), new Vector2(-8, 0), Vector2.Zero);
        var slash = Label("Slash", limited.Transform, 30, TextAnchorUI.MiddleCenter, Ink, bold: true);
        slash.Text = "/";
        slash.RectTransform.Stretch();
        var max = Label("Max", limited.Transform, 30, TextAnchorUI.MiddleLeft, Ink, bold: true);
        max.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(8, 0), Vector2.Zero);
        var counter = rt.GameObject.AddComponent<ResourcePlateCounter>();
        counter.limitedValue = limited.GameObject;
        counter.limitedValueText = value;
        counter.limitedMaxValueText = max;
        var settings = ResourcePlateCounter.CounterSettings.GetDefault();
        settings.overflowColor = Red;
        counter.settings = settings;
        return counter;
    }

    private void BuildReward(RectTransform card)
    {
        var caption = Label("RewardCaption", card.Transform, 28, TextAnchorUI.MiddleLeft, Ink, bold: true);
        caption.Text = "Win:";
        Place(caption.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, -210), new Vector2(80, 50));
        var row = UIObjects.Create("Reward", card.Transform);
        row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(270, -210), new Vector2(350, 50));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        // Each counter of the set is its currency's picture and number.
        foreach (var currency in new[] { Currency.Soft, Currency.Hard, Currency.Xp })
        {
            // The names built here, such as HudShowcase/CounterSoft, must match the ones in the
            // counters set below, and must be registered before SetReward needs them.
            string template = "HudShowcase/Counter" + currency;
            // Templates is shared beyond this component, so a second build of the scene finds the
            // names taken and skips them. The factory captures only its own currency, as C# makes
            // a fresh loop variable per pass, and holds no reference to this showcase.
            if (!Templates.Exists(template))
                Templates.Register(template, parent =>
                {
                    var c = Counter(parent!, "Counter" + currency, IconOf(currency), Vector2.Zero);
                    // The row leaves child sizes alone, so the width is set here: 120 in place of
                    // the 200 that Counter gives.
                    c.RectTransform().SizeDelta = new Vector2(120, 50);
                    return c.GameObject;
                });
        }
        var counters = row.GameObject.AddComponent<RewardPlateCounters>();
        counters.countersSet = new ResourcePlateCountersSet
        {
            m_counters =
            [
                new(RewardType.CurrencySoft, "HudShowcase/CounterSoft"),
                new(RewardType.CurrencyHard, "HudShowcase/CounterHard"),
                new(RewardType.CurrencyXp, "HudShowcase/CounterXp"),
            ],
        };
        counters.SetReward([(RewardType.CurrencySoft, 250), (RewardType.CurrencyHard, 0), (RewardType.CurrencyXp, 40)]);
    }

    private Warning BuildWarning()
    {
        var plate = Plate("Warning", m_menu.Transform);
        Place(plate.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(600, 100));
        var text = Label("Message", plate.Transform, 30, TextAnchorUI.MiddleCenter, Ink, bold: true);
        text.RectTransform.Stretch(HudViewBuilder.PlateBorder + 12, HudViewBuilder.PlateBorder, HudViewBuilder.PlateBorder + 12, HudViewBuilder.PlateBorder);
        text.EnableWordWrapping = true;
        TextResizer.Fit(text, 20, 30);
        var group = plate.GameObject.AddComponent<CanvasGroup>();
        HudViewBuilder.Player(plate.GameObject);
        var controller = plate.GameObject.AddComponent<ShowHideControllerAnimations>();
        // The empty path points at the plate itself, so the clip needs the CanvasGroup added above
        // on the same object; it raises Alpha from 0 to 1 in a quarter of a second.
        controller.showClip = HudViewBuilder.Clip("WarningShow", ("", typeof(CanvasGroup), "Alpha", AnimationCurve.EaseInOut(0, 0, 0.25f, 1)));
        // Keeps the plate invisible until the first Show; without this it would stand there from
        // the start.
        group.Alpha = 0;
        var warning = plate.GameObject.AddComponent<Warning>();
        warning.showHideController = controller;
        warning.message = text;
        warning.showDuration = 2.5f;
        return warning;
    }
}
