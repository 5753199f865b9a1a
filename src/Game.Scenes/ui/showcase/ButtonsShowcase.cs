/*
 * Builds a whole test screen in one call and then only reacts to input. Build makes the root,
 * attaches the component, loads the button settings and lays out the header, the grid and the log
 * plate, in that order. BuildGrid walks down the screen with a single y offset that Section and
 * Rows lower as they place captions and rows, while Add fills the rows. The click and long-press
 * listeners that Add attaches end in Write, which feeds the engine log, the list of lines and the
 * plate.
 */
using System.Numerics;
using Components.Inner;
using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using UIComponents;
using VLocalizationSystem;

namespace UIShowcases;

/// <summary>
/// Every wooden button the game has: each size in each fill, with captions that shrink to fit (the
/// medium ones share one size), icons, badges of every look, an unavailable and a locked button, and
/// a back button that answers Escape. Taps, long presses and Escape are written to the plate below
/// and to the log.
/// </summary>
public sealed class ButtonsShowcase : Component
{
    public const string SceneName = "ButtonsShowcase";
    private const int ShownLines = 7;

    private static readonly Color s_ink = ScreenKit.Ink;
    private static readonly Color s_cream = ScreenKit.Cream;

    private readonly List<string> m_lines = new();
    /// <summary>
    /// Stays null until BuildLog runs as the last step of Build; Write checks for that, so a line
    /// written earlier would be kept in m_lines without being drawn.
    /// </summary>
    private TextLabel? m_logText;

    public List<WoodenButton> Buttons { get; } = new();
    public IReadOnlyList<string> Lines => m_lines;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static ButtonsShowcase Build()
    {
        var root = ScreenKit.Create();
        var showcase = root.GameObject.AddComponent<ButtonsShowcase>();

        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        showcase.BuildHeader(root);
        showcase.BuildGrid(root, settings);
        showcase.BuildLog(root);
        return showcase;
    }

    private void BuildHeader(RectTransform root)
    {
        var plate = ScreenKit.Plate("Header", root.Transform);
        plate.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-32, 80));
        var title = ScreenKit.Label("Title", plate.Transform, 40, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        title.Text = "<sprite name=Hammer> Wooden buttons";
        title.RectTransform.Stretch(24, 6, 24, 4);
    }

    private void BuildGrid(RectTransform root, WoodenButtonSettings settings)
    {
        // The header starts 14 below the top edge and is 80 high, so it ends at -94; the grid
        // begins 12 further down.
        float y = -106;
        y = Section(root, "Big", y);
        // Rows changes y through the ref: after the caption it is -144, the three rows start at
        // -144, -252 and -360, and y comes back as -468 for the next section.
        var big = Rows(root, ref y, 96, 3);
        Number(Add(big[0], settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Regular, LocalizationAlias.CASTLE_PICKER_BUTTON_ATTACK), 3);
        Add(big[0], settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Green, LocalizationAlias.CASTLE_PICKER_BUTTON_BUILD);
        Badge(Add(big[1], settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Blue, LocalizationAlias.SHOP_BUTTON), WoodenButtonBadge.Type.Attention);
        Add(big[1], settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Red, LocalizationAlias.GIVE_UP_POPUP_BUTTON_GIVE_UP);
        Badge(Add(big[2], settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Yellow, LocalizationAlias.WATCH_ADD_BUTTON), WoodenButtonBadge.Type.Dot);
        var back = Add(big[2], settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Regular, LocalizationAlias.BUTTON_BACK, escape: true);
        back.GameObject.AddComponent<WoodenBackButton>();

        y = Section(root, "Medium", y);
        var medium = Rows(root, ref y, 80, 2);
        // The medium captions share one size: the longest decides for all.
        var group = medium[0].GameObject.AddComponent<TextSizeGroup>();
        // The order matters: the entries at 3 and 4 are picked by index below to be the locked and
        // the unavailable button.
        var mediums = new[]
        {
            Add(medium[0], settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, LocalizationAlias.WORKSHOP_BUTTON_EXIT),
            Add(medium[0], settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Blue, LocalizationAlias.RATE_ME_BUTTON_RATE),
            Add(medium[0], settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green, LocalizationAlias.CLAIM_BUTTON),
            Add(medium[1], settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Red, LocalizationAlias.WORKSHOP_SELL_BUTTON),
            Add(medium[1], settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Yellow, LocalizationAlias.MAP_BUTTON_NEXT_ISLAND),
        };
        foreach (var button in mediums)
            if (button.GameObject.GetComponentInChildren<TextResizer>() is { } resizer)
            {
                // The group is assigned while the resizer is disabled, so when it is enabled again
                // it starts with the group already set. Buttons without a resizer in their
                // children are skipped.
                resizer.Enabled = false;
                resizer.group = group;
                resizer.Enabled = true;
            }
        // Two different states: available is also read by the listener in Add, which marks such a
        // tap as not available, while interactable is left to the button itself.
        mediums[3].interactable = false;
        mediums[4].available = false;

        y = Section(root, "Small", y);
        var small = Rows(root, ref y, 64, 1);
        Add(small[0], settings, WoodenButtonSizeKey.SmallRectangular, WoodenButtonFillKey.Regular, LocalizationAlias.WAIT_BUTTON);
        Add(small[0], settings, WoodenButtonSizeKey.SmallRectangular, WoodenButtonFillKey.Blue, LocalizationAlias.ROTATE_BUTTON);
        Add(small[0], settings, WoodenButtonSizeKey.SmallRectangular, WoodenButtonFillKey.Green, LocalizationAlias.HELP_POPUP_BUTTON);
        Add(small[0], settings, WoodenButtonSizeKey.SmallRectangular, WoodenButtonFillKey.Red, LocalizationAlias.WORKSHOP_BUTTON_CLEAR);
        Add(small[0], settings, WoodenButtonSizeKey.SmallRectangular, WoodenButtonFillKey.Yellow, LocalizationAlias.RATE_ME_BUTTON_SKIP);

        y = Section(root, "Square", y);
        var square = Rows(root, ref y, 80, 1);
        Add(square[0], settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Regular, null, "Coin");
        Add(square[0], settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Blue, null, "Rune");
        Number(Add(square[0], settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Green, null, "Hammer"), 12);
        Number(Add(square[0], settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Red, null, "Life"), 5);
        Badge(Add(square[0], settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Yellow, null, "Damage"), WoodenButtonBadge.Type.Attention);
    }

    /// <summary>
    /// Places the caption with its top at y and returns where the next row may start: 34 for the
    /// caption plus a gap of 4, so -106 becomes -144.
    /// </summary>
    private static float Section(RectTransform root, string name, float y)
    {
        var caption = ScreenKit.Label(name, root.Transform, 26, TextAnchorUI.MiddleLeft, s_cream, bold: true);
        caption.Text = name;
        caption.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-56, 34));
        return y - 38;
    }

    /// <summary>
    /// Each row takes its height plus a gap of 12 from y, the last one included, so the next
    /// section starts clear of it. A count of 0 gives an empty array and leaves y as it was.
    /// </summary>
    private static RectTransform[] Rows(RectTransform root, ref float y, float height, int count)
    {
        var rows = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            var row = UIObjects.Create("Row", root.Transform);
            row.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-24, height));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 8;
            layout.ChildAlignment = TextAnchorUI.MiddleCenter;
            layout.ChildControlWidth = layout.ChildControlHeight = true;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            rows[i] = row;
            y -= height + 12;
        }
        return rows;
    }

    private WoodenButton Add(RectTransform row, WoodenButtonSettings settings, WoodenButtonSizeKey size, WoodenButtonFillKey fill,
        LocalizationKey? caption, string? icon = null, bool escape = false)
    {
        // A caption loses its {0} placeholder and the spaces left at its ends, so a text such as
        // "Watch {0}" would become "Watch". It is read once here, so the log wording stays as it
        // was when the button was built.
        string text = caption is { } key ? Localization.GetText(key).Replace("{0}", "", StringComparison.Ordinal).Trim() : icon ?? "";
        var button = WoodenButtonTemplate.Create(row.Transform, settings, size, fill, caption != null ? text : null, icon, text);
        string what = $"{text} ({size}, {fill})";
        button.onClick.AddListener(() =>
        {
            // A click from the Escape key and one from a pointer arrive through the same event, so
            // the key's release in this frame tells them apart. Buttons with escape left false
            // take the second branch even while the key is released.
            if (escape && Input.GetKeyUp(KeyCode.Escape)) Write("Escape: " + what);
            else Write((button.available ? "Tap: " : "Tap (not available): ") + what);
        });
        button.technicalSettings.vButton!.OnLongPress += () => Write("Long press: " + what);
        Buttons.Add(button);
        return button;
    }

    /// <summary>
    /// Needs a button that has a badge. The look is chosen before the badge is shown; Number
    /// instead sets a value and leaves the type alone.
    /// </summary>
    private static void Badge(WoodenButton button, WoodenButtonBadge.Type type)
    {
        button.badge!.type = type;
        button.badge.isVisible = true;
    }

    private static void Number(WoodenButton button, int value)
    {
        button.badge!.value = value;
        button.badge.isVisible = true;
    }

    private void BuildLog(RectTransform root)
    {
        var plate = ScreenKit.Plate("Log", root.Transform);
        plate.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(-32, 300));
        var title = ScreenKit.Label("Title", plate.Transform, 28, TextAnchorUI.UpperLeft, s_ink, bold: true);
        title.Text = "What the buttons heard";
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(-64, 36));
        m_logText = ScreenKit.Label("Lines", plate.Transform, 23, TextAnchorUI.UpperLeft, s_ink);
        m_logText.RectTransform.Stretch(34, 20, 30, 66);
        m_logText.LineSpacing = 1.15f;
        // One entry has to stay one line, or seven entries could outgrow the plate; long ones are
        // cut with an ellipsis.
        m_logText.EnableWordWrapping = false;
        m_logText.OverflowMode = TextOverflow.Ellipsis;
        // Only a hint, not an entry in m_lines, so the first Write replaces it.
        m_logText.Text = "Tap a button, hold one for a second,\nor press Escape.";
    }

    /// <summary>Adds a line on the plate (newest first) and in the log.</summary>
    public void Write(string line)
    {
        Log.Info("ButtonsShowcase: " + line);
        m_lines.Insert(0, line);
        // One removal is enough because each call adds exactly one line: 8 becomes 7. The engine
        // log keeps what is dropped here.
        if (m_lines.Count > ShownLines) m_lines.RemoveAt(m_lines.Count - 1);
        if (m_logText != null) m_logText.Text = string.Join("\n", m_lines);
    }
}
