/*
 * Builds a scene that plays a fixed script of popups over a drawn map, repeating it endlessly.
 * Build lays out the map sprites and the screen canvas, adds this component to the canvas object
 * and has Plan fill the schedule. Update then advances a clock, runs each entry that has come due
 * and, at the end of the period, closes the popups and starts over. Popups are reached through
 * PopupsManager, and the scripted back presses through the Escape key state, which Update releases
 * one frame later.
 */
using System.Numerics;
using Canvases;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Popups;
using TextUtils;
using Tutorials;
using UIComponents;
using VLocalizationSystem;
using static Popups.StandardPopupTemplates;

namespace UIShowcases;

/// <summary>
/// The islands map with its screen canvas, and the popups over it in a loop: a question with two
/// buttons, a notice stacked over it, both closed by the back key one after the other, then the
/// forced workshop help paged to its end. The back key closes the top popup at any time.
/// </summary>
public sealed class PopupsShowcase : Component
{
    public const string SceneName = "PopupsShowcase";
    /// <summary>
    /// Seconds in one lap. It has to stay above the last entry's time, now 14.2, or the clock
    /// restarts before that entry runs.
    /// </summary>
    private const float Period = 16.5f;

    /// <summary>
    /// Kept in ascending order of At: Update looks only at the entry at m_next, so an earlier time
    /// placed after a later one would run late.
    /// </summary>
    private readonly List<(float At, Action Act)> m_schedule = new();
    private float m_time;
    /// <summary>
    /// Index of the first entry not yet run in this lap; it equals the count once all have run.
    /// </summary>
    private int m_next;
    private bool m_releaseEscape;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static PopupsShowcase Build()
    {
        // Skipped when the popup templates are already registered, so the scene can be built again
        // in the same run.
        if (!Templates.Exists(PopupCanvas)) Register();
        BuildMap();
        var screen = new GameObject("MapScreen") { Layer = 5 };
        screen.AddComponent<Canvas>();
        screen.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        screen.AddComponent<CanvasCameraFinder>();
        var root = screen.RectTransform();
        BuildHeader(root);
        BuildBottom(root);
        var showcase = screen.AddComponent<PopupsShowcase>();
        showcase.Plan();
        return showcase;
    }

    /// <summary>
    /// Looked up on each use, so Build itself does not need the manager; the first lookup comes
    /// with the entry at 0.2 seconds.
    /// </summary>
    private static PopupsManager popups => ManagersLocator.Get<PopupsManager>();

    private void Plan()
    {
        // The result is discarded, not awaited: the question must still be open at 4.0 when the
        // notice goes over it. The presses at 5.8 and 7.2 then close the notice first and the
        // question second.
        m_schedule.Add((0.2f, () => _ = popups.ShowTextPopup(Question())));
        m_schedule.Add((4.0f, () => _ = popups.ShowTextPopup(Notice())));
        m_schedule.Add((5.8f, PressBack));
        m_schedule.Add((7.2f, PressBack));
        m_schedule.Add((8.0f, () => _ = popups.Show<AnimatedHelpPopup, AnimatedHelpPopup.Content, IPopupResult>(StandardPopupTemplates.AnimatedHelpPopup, new AnimatedHelpPopup.Content
        {
            suitableStages = [TutorialPopupStage.Building, TutorialPopupStage.SellAndUpgrade],
            isForced = true,
        })));
        // Does nothing when the help is no longer open, for example after the player closed it
        // early.
        m_schedule.Add((10.2f, () => { Help()?.OnNextButton(); }));
        m_schedule.Add((12.2f, () => { Help()?.OnNextButton(); }));
        m_schedule.Add((14.2f, () => { Help()?.finishButton?.onClick.Invoke(); }));
    }

    /// <summary>
    /// Searched for again at each step, because every lap shows the help anew; null when the popups
    /// scene or the help is absent.
    /// </summary>
    private static AnimatedHelpPopup? Help() =>
        SceneManager.GetSceneByName(PopupsManager.m_sceneName)?.FindFirst<AnimatedHelpPopup>();

    private static TextPopupContent Question()
    {
        var content = new TextPopupContent
        {
            titleId = LocalizationAlias.GIVE_UP_POPUP_TITLE,
            textId = LocalizationAlias.GIVE_UP_POPUP_MESSAGE,
            // Laid out as the battle asks it: give up on the left, back on the right.
            doubleLeftButtonId = LocalizationAlias.GIVE_UP_POPUP_BUTTON_GIVE_UP,
            doubleRightButtonId = LocalizationAlias.BUTTON_BACK,
        };
        // Only the left button gets a style here; the right one keeps the content's default.
        content.doubleLeftButtonStyle = WoodenButtonFillKey.Red;
        return content;
    }

    private static TextPopupContent Notice() => new()
    {
        titleId = LocalizationAlias.AD_POPUP_NOT_AVAILABLE_TITLE,
        textId = LocalizationAlias.AD_POPUP_NOT_AVAILABLE_MESSAGE,
        singleButtonId = LocalizationAlias.BUTTON_OK,
        singleButtonStyle = WoodenButtonFillKey.Green,
    };

    // The scripted presses go through the same key the player uses.
    private void PressBack()
    {
        // The key stays down until the next Update, so code reading it in between sees a real
        // press.
        Input.SetKey(KeyCode.Escape, true);
        m_releaseEscape = true;
    }

    /// <summary>
    /// The release comes before the schedule: placed after it, a press made in this Update would be
    /// undone at once. Several entries that are due together run in the same frame, in list order.
    /// </summary>
    protected override void Update()
    {
        if (m_releaseEscape)
        {
            Input.SetKey(KeyCode.Escape, false);
            m_releaseEscape = false;
        }
        // At most a thirtieth of a second a frame, so a slow start still shows every step.
        m_time += Math.Min(Time.DeltaTime, 1f / 30f);
        while (m_next < m_schedule.Count && m_schedule[m_next].At <= m_time) m_schedule[m_next++].Act();
        if (m_time >= Period)
        {
            popups.CloseAllOpenedPopups();
            // Subtracting keeps the overshoot, so laps do not drift: 16.52 becomes 0.02, still
            // before the first entry at 0.2.
            m_time -= Period;
            m_next = 0;
        }
    }

    // ---- the map below the screen canvas ----

    private static void BuildMap()
    {
        var cameraObject = new GameObject("MapCamera");
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Hex(0x2FA6D6);
        // Leaves out layer 5, the one Build gives the screen object; the two numbers must change
        // together.
        camera.CullingMask = ~(1 << 5);
        // Above the shared gameplay camera, below the UI camera that draws the canvases.
        camera.Depth = 5f;

        var sea = SpriteLibrary.Get("Sea");
        // Odd rows are shifted to break up the grid. The remainder keeps its sign in C#, so row 1
        // moves by 1.3 and row -1 by -1.3.
        for (int row = -3; row <= 3; row++)
            for (int col = -1; col <= 1; col++)
                Sprite("Sea", sea, new Vector2(col * 5.1f + (row % 2) * 1.3f, row * 2.5f), 1f, -10);
        Island(new Vector2(-1.5f, 2.6f), 0.6f, "King");
        Island(new Vector2(1.6f, 0.2f), 0.7f, "Cannon");
        Island(new Vector2(-1.2f, -2.7f), 0.55f, "Mortar");
    }

    private static void Island(Vector2 at, float scale, string unit)
    {
        Sprite("Island", SpriteLibrary.Get("Island"), at, scale, 0);
        // The offset follows the scale, so the unit sits at the same spot on any island: at scale
        // 0.6 it is raised by 0.15 and drawn at 0.54.
        Sprite(unit, SpriteLibrary.Get(unit), at + new Vector2(0, 0.25f * scale), scale * 0.9f, 1);
    }

    /// <summary>
    /// Higher orders draw on top: sea at -10, islands at 0, units at 1.
    /// </summary>
    private static void Sprite(string name, Sprite sprite, Vector2 at, float scale, int order)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector2(scale, scale);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }

    // ---- the screen canvas ----

    private static void BuildHeader(RectTransform root)
    {
        var bar = Plate("Header", root.Transform);
        Place(bar.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(-32, 96));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(28, 28, 12, 12);
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        foreach (var amount in new[] { "<sprite name=Life> 5", $"<sprite name=Coin> {NumbersFormatter.ToKMB(1250)}", "<sprite name=Rune> 40" })
        {
            var value = Label("Amount", bar.Transform, 36, TextAnchorUI.MiddleCenter, Ink);
            value.Text = "<b>" + amount + "</b>";
        }
        var title = Localized("Title", root.Transform, LocalizationAlias.MAP_BUTTON_NAME, 56, Cream);
        // Offsets from the top are worked out by hand: the bar ends at 16 + 96 = 112, the title
        // runs from 130 to 200, and the hint starts there. A taller element means moving those
        // below it.
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(-64, 70));
        var hint = Localized("Hint", root.Transform, LocalizationAlias.ISLAND_TUTORIAL_TAP_TO_OPPONENT, 30, Cream);
        Place(hint.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(-64, 44));
    }

    private static void BuildBottom(RectTransform root)
    {
        var row = UIObjects.Create("Buttons", root.Transform);
        Place(row, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-48, 110));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        // Without forced expansion the buttons keep their own size and stand centred as a pair.
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var fight = WoodButton("QuickFight", row.Transform, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Green);
        fight.Text.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.QUICK_FIGHT_BUTTON_NAME);
        var workshop = WoodButton("Workshop", row.Transform, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Regular);
        workshop.Text.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.WORKSHOP_TITLE);
    }

    private static Image Plate(string name, Transform parent)
    {
        var image = Box(name, parent, Color.White);
        image.Sprite = SpriteLibrary.Get("PaperPlate");
        // Slicing stretches the middle of the sprite and keeps its corners in shape on a wide bar.
        image.Type = Image.ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 1.6f;
        return image;
    }

    private static TextLabel Localized(string name, Transform parent, LocalizationKey key, float size, Color color)
    {
        var label = Label(name, parent, size, TextAnchorUI.MiddleCenter, color);
        label.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        label.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(key);
        return label;
    }
}
