/*
 * Builds a screen of localized panels and cards, then shows and hides them in an endless loop.
 * Build creates the pieces, and Plan turns them into a list of timed actions sorted by time.
 * Update moves a clock through that list with m_next as its cursor and starts again after each
 * Period. The two panels share the components added by Slides but are driven by different
 * controllers, one through an animator and one through a clip made in code. The cards are
 * scheduled one by one, so they must exist before Plan runs.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Popups;
using TextUtils;
using Timers;
using UIComponents;
using VLocalizationSystem;

namespace UIShowcases;

/// <summary>
/// A screen made of localized texts: a header of counters with inline icons, a victory panel that
/// slides in from the left (driven by the standard show/hide machine), a give-up panel that slides
/// in from the right (show clip played forwards, then backwards to hide), block cards that pop in
/// one after another, and a next-life countdown. Every word comes from the language data; the
/// panels come and go in a loop.
/// </summary>
public sealed class LocalizationShowcase : Component
{
    public const string SceneName = "LocalizationShowcase";
    /// <summary>
    /// Length of one round in seconds. It has to stay above the last scheduled time, 7.84 with five
    /// cards; the remaining 1.66 seconds are the pause with everything hidden or hiding.
    /// </summary>
    private const float Period = 9.5f;

    private static readonly Color s_ink = Hex(0x2B2135);
    private static readonly Color s_cream = Hex(0xFFF6E0);
    private static readonly Color s_paperShade = Hex(0xD9B977);

    /// <summary>
    /// Filled and sorted once by Plan, then only read. Update depends on the ascending order.
    /// </summary>
    private readonly List<(float At, Action Act)> m_schedule = new();
    private float m_time;
    /// <summary>
    /// Index of the first action not yet run in this round; those before it are done.
    /// </summary>
    private int m_next;

    public ShowHideControllerAnimator? Victory { get; private set; }
    public ShowHideControllerAnimations? GiveUp { get; private set; }
    /// <summary>
    /// In the order of their keys in BuildCards, which is also the order in which they pop in and
    /// leave.
    /// </summary>
    public List<AnimatedContainer> Cards { get; } = new();

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static LocalizationShowcase Build()
    {
        var root = ScreenKit.Create();
        var showcase = root.GameObject.AddComponent<LocalizationShowcase>();

        showcase.BuildHeader(root);
        showcase.BuildVictory(root);
        showcase.BuildGiveUp(root);
        showcase.BuildCards(root);
        BuildTimer(root);
        // Comes last because it walks through Cards at once; with an empty list only the two
        // panels would be scheduled.
        showcase.Plan();
        return showcase;
    }

    // ---- the loop of shows and hides ----

    private void Plan()
    {
        m_schedule.Add((0.3f, () => Victory!.Show()));
        m_schedule.Add((0.8f, () => GiveUp!.Show()));
        for (int i = 0; i < Cards.Count; i++)
        {
            var card = Cards[i];
            // Five cards show at 0.5, 0.62, 0.74, 0.86 and 0.98, and hide at 7.6, 7.66, 7.72, 7.78
            // and 7.84, so they leave at twice the pace.
            m_schedule.Add((0.5f + 0.12f * i, card.Show));
            m_schedule.Add((7.6f + 0.06f * i, card.Hide));
        }
        m_schedule.Add((7.0f, () => GiveUp!.Hide()));
        m_schedule.Add((7.4f, () => Victory!.Hide()));
        // Needed because the entries are added by piece and not by time, and Update stops at the
        // first one that is not yet due: unsorted, an early action behind a late one would be held
        // up.
        m_schedule.Sort((a, b) => a.At.CompareTo(b.At));
    }

    protected override void Update()
    {
        // The loop below runs every action that has come due, so a long frame catches up in order
        // instead of dropping some. It also runs before the wrap, so the last actions of a round
        // are not lost.
        m_time += Time.DeltaTime;
        while (m_next < m_schedule.Count && m_schedule[m_next].At <= m_time) m_schedule[m_next++].Act();
        if (m_time >= Period)
        {
            // Subtracting keeps the remainder, so 9.52 becomes 0.02 and the rounds do not drift,
            // as they would if the clock were set to zero.
            m_time -= Period;
            m_next = 0;
        }
    }

    // ---- pieces ----

    private void BuildHeader(RectTransform root)
    {
        var bar = Plate("Header", root.Transform);
        Place(bar.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 104));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(28, 28, 14, 14);
        row.ChildControlWidth = row.ChildControlHeight = true;
        // Shares the spare width among the counters, so a further one needs no positions of its
        // own. The padding leaves each cell 104 - 28 = 76 high.
        row.ChildForceExpandWidth = true;
        Counter(bar.Transform, "<sprite name=Life> 5", LocalizationAlias.LIVES_TITLE);
        Counter(bar.Transform, $"<sprite name=Coin> {NumbersFormatter.ToKMB(1250)}", LocalizationAlias.REWARD_NAME_SOFT_CURRENCY);
        Counter(bar.Transform, "<sprite name=Rune> 40", LocalizationAlias.REWARD_NAME_HARD_CURRENCY);
    }

    private static void Counter(Transform parent, string amount, LocalizationKey caption)
    {
        var cell = UIObjects.Create("Counter", parent);
        var value = Label("Amount", cell.Transform, 36, TextAnchorUI.UpperCenter, s_ink);
        value.Text = "<b>" + amount + "</b>";
        // The inset of 28 keeps the amount clear of the caption, which fills the same cell but is
        // aligned to its lower edge.
        value.RectTransform.Stretch(0, 28, 0, 0);
        var name = Localized("Caption", cell.Transform, caption, 22, TextAnchorUI.LowerCenter, s_ink);
        name.RectTransform.Stretch();
    }

    private void BuildVictory(RectTransform root)
    {
        var panel = Plate("Victory", root.Transform);
        Place(panel.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(656, 430));
        var title = Localized("Title", panel.Transform, LocalizationAlias.RESULT_SCREEN_VICTORY_TITLE, 56, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-60, 66));
        var message = Localized("Message", panel.Transform, LocalizationAlias.RESULT_SCREEN_VICTORY_MESSAGE, 28, TextAnchorUI.MiddleCenter, s_ink);
        Place(message.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(-60, 40));
        var got = Localized("YouGot", panel.Transform, LocalizationAlias.REWARD_PLATE_YOU_GOT, 24, TextAnchorUI.MiddleLeft, s_ink);
        Place(got.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(-96, 32));

        Reward(panel.Transform, 0, LocalizationAlias.REWARD_NAME_SOFT_CURRENCY, "+250");
        Reward(panel.Transform, 1, LocalizationAlias.REWARD_NAME_HARD_CURRENCY, "+5");
        Reward(panel.Transform, 2, LocalizationAlias.REWARD_NAME_XP_CURRENCY, "+30");

        var claim = WoodenButton(panel.Transform, LocalizationAlias.CLAIM_BUTTON, WoodenButtonFillKey.Green);
        // Uses the overload without a size, so the button keeps the one its template gave it.
        Place(claim, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24));

        // The end point repeats the position given to Place above, and has to follow it if the
        // panel moves. Only x differs at the start, so the slide is level and comes from the left.
        Slides(panel, new Vector2(-760, -140), new Vector2(0, -140));
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController("UI/ShowHidePanel");
        Victory = panel.GameObject.AddComponent<ShowHideControllerAnimator>();
        // Called once the group, translator and animator are in place, so the panel is out of
        // sight until the first scheduled Show.
        Victory.HideNow();
    }

    private static void Reward(Transform panel, int index, LocalizationKey name, string amount)
    {
        var row = Box("Reward", panel, s_paperShade.WithAlpha(0.55f));
        // Rows are 40 high and 44 apart, which leaves a gap of 4: the tops lie at 178, 222 and 266
        // below the panel's top.
        Place(row.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -178 - index * 44), new Vector2(-96, 40));
        var icon = UIObjects.Create("Icon", row.Transform);
        Place(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(36, 36));
        icon.GameObject.AddComponent<Image>().PreserveAspect = true;
        // The same key picks the icon here and the words below, so a reward's picture and name
        // cannot come from different entries.
        icon.GameObject.AddComponent<LocalizeSprite>().SetLocalizationKey(name);
        var text = Localized("Name", row.Transform, name, 26, TextAnchorUI.MiddleLeft, s_ink);
        text.RectTransform.Stretch(56, 0, 120, 0);
        var value = Label("Amount", row.Transform, 26, TextAnchorUI.MiddleRight, s_ink);
        value.Text = "<b>" + amount + "</b>";
        value.RectTransform.Stretch(0, 0, 14, 0);
    }

    private void BuildGiveUp(RectTransform root)
    {
        var panel = Plate("GiveUp", root.Transform);
        Place(panel.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -592), new Vector2(656, 300));
        var title = Localized("Title", panel.Transform, LocalizationAlias.GIVE_UP_POPUP_TITLE, 44, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-60, 56));
        var message = Localized("Message", panel.Transform, LocalizationAlias.GIVE_UP_POPUP_MESSAGE, 28, TextAnchorUI.MiddleCenter, s_ink);
        Place(message.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(-80, 90));
        message.EnableWordWrapping = true;

        // The buttons of the give-up popup: giving up in red paint, going back in plain wood.
        var giveUp = WoodenButton(panel.Transform, LocalizationAlias.GIVE_UP_POPUP_BUTTON_GIVE_UP, WoodenButtonFillKey.Red);
        // The pivot is the button's right corner here and the left corner for the other one, so
        // they keep 12 each from the panel's middle, 24 between them, whatever their widths.
        Place(giveUp, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-12, 24));
        var back = WoodenButton(panel.Transform, LocalizationAlias.BUTTON_BACK, WoodenButtonFillKey.Regular);
        Place(back, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(12, 24));

        // The victory panel ends at 140 + 430 = 570 below the top, so this one, resting at 592,
        // leaves 22 between them. It starts from the right, opposite the other.
        Slides(panel, new Vector2(760, -592), new Vector2(0, -592));
        var player = panel.GameObject.AddComponent<AnimationPlayer>();
        GiveUp = panel.GameObject.AddComponent<ShowHideControllerAnimations>();
        GiveUp.animationPlayer = player;
        GiveUp.showClip = SlideAndFade();
        // The player and clip are assigned first, because this controller hides by means of the
        // show clip.
        GiveUp.HideNow();
    }

    // A panel's slide runs along its translator and its fade is its group's alpha.
    private static void Slides(Image panel, Vector2 from, Vector2 to)
    {
        // The group and translator have to sit on the panel itself: the curves in SlideAndFade use
        // an empty path, which means the object being animated, and find them there by type.
        panel.GameObject.AddComponent<CanvasGroup>();
        var translator = panel.GameObject.AddComponent<AnimatedTransitionTranslator>();
        translator.startAnchoredPosition = from;
        translator.endAnchoredPosition = to;
    }

    private static AnimationClip SlideAndFade()
    {
        var clip = new AnimationClip("GiveUpShow");
        // The start slope of 4 and end slope of 0 make the fade quick at first: halfway, at 0.15
        // seconds, alpha is already 0.65. The third key holds it at 1 until 0.4, so both curves
        // have the same length; played backwards, the panel begins to move before it fades.
        clip.SetCurve("", typeof(CanvasGroup), "Alpha", new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(0.3f, 1, 0, 0), new Keyframe(0.4f, 1)));
        // Eased in the same way: at 0.2 seconds, half the time, the value has reached 0.75.
        clip.SetCurve("", typeof(AnimatedTransitionTranslator), "Value", new AnimationCurve(new Keyframe(0, 0, 0, 5), new Keyframe(0.4f, 1, 0, 0)));
        return clip;
    }

    private void BuildCards(RectTransform root)
    {
        var caption = Localized("Blocks", root.Transform, LocalizationAlias.WORKSHOP_BLOCKS, 34, TextAnchorUI.MiddleLeft, s_cream, bold: true);
        Place(caption.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 326), new Vector2(-64, 44));

        var shelf = UIObjects.Create("Cards", root.Transform);
        Place(shelf, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(-32, 224));
        var row = shelf.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildAlignment = TextAnchorUI.MiddleCenter;
        row.ChildControlWidth = row.ChildControlHeight = true;
        // Cells keep the size they ask for instead of stretching. Five of 128 with four gaps of 10
        // take 680, and the shelf is 32 narrower than its parent, so a sixth card would need 818
        // and smaller cells.
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var controller = AnimationLibrary.GetController("UI/ShowHideContainer");
        foreach (var key in new[] { LocalizationAlias.BLOCK_KING, LocalizationAlias.BLOCK_CANNON, LocalizationAlias.BLOCK_MORTAR, LocalizationAlias.BLOCK_LASER, LocalizationAlias.BLOCK_SHIELD })
        {
            var cell = UIObjects.Create("Cell", shelf.Transform);
            cell.GameObject.AddComponent<CanvasGroup>();
            var container = cell.GameObject.AddComponent<AnimatedContainer>();
            container.type = AnimatedContainer.Type.Scale;
            // The same size as the card below; change both together, or the room kept in the row
            // will no longer match what is drawn.
            container.baseSize = new Vector2(128, 200);
            container.animatorController = controller;

            var card = Plate("Card " + key, cell.Transform);
            card.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(128, 200));
            container.child = card.RectTransform;
            var picture = UIObjects.Create("Unit", card.Transform);
            Place(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(104, 104));
            picture.GameObject.AddComponent<Image>().PreserveAspect = true;
            picture.GameObject.AddComponent<LocalizeSprite>().SetLocalizationKey(key);
            var name = Localized("Name", card.Transform, key, 24, TextAnchorUI.MiddleCenter, s_ink, bold: true);
            Place(name.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-12, 50));
            // The names differ in length with key and language, so the text may shrink from 24
            // down to 16 to fit its box of 50 in height.
            name.EnableAutoSizing = true;
            name.FontSizeMin = 16;
            name.FontSizeMax = 24;
            // Comes after the size, controller and child are set, so the container has what it
            // needs to start out hidden.
            container.HideNow();
            Cards.Add(container);
        }
    }

    private static void BuildTimer(RectTransform root)
    {
        var plate = Plate("NextLife", root.Transform);
        Place(plate.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(420, 62));
        var text = Label("Countdown", plate.Transform, 28, TextAnchorUI.MiddleCenter, s_ink);
        text.RectTransform.Stretch(0, 2, 0, 0);
        var timer = plate.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = text;
        timer.template = Localization.GetText(LocalizationAlias.NEXT_LIFE_POPUP_TIMER);
        // 12 * 60 + 30 is 750 seconds, twelve and a half minutes. The label and the template are
        // handed over first, so the countdown has its words from the start.
        timer.Launch(12 * 60 + 30);
    }

    // ---- building blocks ----

    private static Color Hex(int rgb) => ScreenKit.Hex(rgb);

    private static Image Box(string name, Transform parent, Color color) => ScreenKit.Box(name, parent, color);

    private static Image Plate(string name, Transform parent) => ScreenKit.Plate(name, parent);

    /// <summary>A medium wooden button of the given paint, its caption following the language.</summary>
    private static RectTransform WoodenButton(Transform parent, LocalizationKey caption, WoodenButtonFillKey fill)
    {
        var (button, label) = StandardPopupTemplates.WoodButton("Button", parent, WoodenButtonSizeKey.Medium, fill, extraCells: 1);
        // The template's own label gets the key, so callers pass a key and never a finished text.
        label.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(caption);
        return button.GameObject.RectTransform();
    }

    /// <summary>
    /// Leaves the size alone, for buttons whose template has already set it; use the overload with
    /// sizeDelta for the rest.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
    }

    private static TextLabel Label(string name, Transform parent, float size, TextAnchorUI alignment, Color color) =>
        ScreenKit.Label(name, parent, size, alignment, color);

    /// <summary>A text that shows its key's words, bold when asked, and follows language changes.</summary>
    private static TextLabel Localized(string name, Transform parent, LocalizationKey key, float size, TextAnchorUI alignment, Color color, bool bold = false)
    {
        var label = ScreenKit.Label(name, parent, size, alignment, color, bold);
        // The label gets no text here: the component fills it in from the key. Amounts and other
        // text without a key go through Label instead.
        label.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(key);
        return label;
    }

    /// <summary>
    /// With anchors apart the size is relative to the parent, so the header's (-32, 104) is 32
    /// narrower than the screen root; with anchors together it is absolute.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta) =>
        rt.Set(anchorMin, anchorMax, pivot, position, sizeDelta);
}
