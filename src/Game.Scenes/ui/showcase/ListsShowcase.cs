/*
 * Builds a screen of scrolling lists in code and plays a fixed demonstration on it once. Build
 * makes the event system, cameras and canvas, attaches the component, and has one method for each
 * area of the screen fill it and store the pieces needed later. Update then walks m_step through
 * its stages: it scrolls the strip, feeds a made-up finger drag to a block row, opens the news
 * sheet and wakes its skip button. The drag reaches the nested BlockCard through the row's
 * ScrollableDragHandler, and the card reports back by setting DraggedCard on its owner. Build must
 * finish before the first Update, as the stages rely on the stored pieces.
 */
using System.Numerics;
using Cameras;
using Components;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using TextUtils;
using UIComponents;
using VModules.BetterScrollRect;
using VModules.BetterScrollRect.Animation;
using VModules.BetterScrollRect.Effector;
using VModules.LinkOpener;

namespace UIShowcases;

/// <summary>
/// A workshop screen of lists: a snapping strip of coming islands whose cards fade and shrink
/// towards its edges, a list of blocks one of which is dragged out of it onto the building yard
/// (the list scrolls until the drag turns sideways, then the block takes over), and a news sheet
/// whose backdrop is a blur of the screen behind it, with links and a skip button that wakes late.
/// </summary>
public sealed class ListsShowcase : Component
{
    public const string SceneName = "ListsShowcase";
    private const int UiLayer = 5;
    /// <summary>
    /// The card and row sizes, the strip's height and side padding, the finger's starting point and
    /// the ghost's offset come from these, so a change here moves them together. Six rows of 92
    /// with five gaps of 10 make 602, against a list view 472 high, which leaves the block list 130
    /// to scroll.
    /// </summary>
    private const float CardWidth = 220, CardHeight = 270, RowHeight = 92;

    private static readonly Color s_ink = ScreenKit.Ink;
    private static readonly Color s_cream = ScreenKit.Cream;
    private static readonly Color s_paperShade = ScreenKit.Hex(0xD9B977);
    private static readonly Color s_wood = ScreenKit.Hex(0xB8733A);
    private static readonly Color s_woodShade = ScreenKit.Hex(0x8A4F26);
    private static readonly Color s_seaShade = ScreenKit.Hex(0x1F78B0);
    private static readonly Color s_blueShade = ScreenKit.Hex(0x2A5BB0);

    /// <summary>
    /// The order is the item index in the strip: the script scrolls to index 2, Old Harbour, so
    /// moving an entry changes where it stops.
    /// </summary>
    private static readonly (string Name, string Sprite, bool Locked)[] s_islands =
    [
        ("Sunny Cove", "Island", false), ("Gull Rock", "Island", false), ("Old Harbour", "Island", false),
        ("Misty Reef", "Island", true), ("King's Keep", "Island", true), ("Far Isle", "Island", true),
    ];

    /// <summary>
    /// The scripted drag takes the item at index 2, here the iron plate, so the order decides which
    /// block is dragged.
    /// </summary>
    private static readonly (string Name, string Sprite, int Count)[] s_blocks =
    [
        ("Oak plank", "Wood", 12), ("Granite", "Stone", 8), ("Iron plate", "Metal", 5), ("Hard oak", "WoodTierTwo", 3),
        ("Marble", "StoneTierTwo", 2), ("Steel", "MetalTierTwo", 1),
    ];

    /// <summary>
    /// Only ever added to, so the stage limits in Update are times since the start and not pauses
    /// between stages.
    /// </summary>
    private float m_time;
    /// <summary>
    /// The stage waiting to run, 0 to 4; at 5 no case matches and the script is over.
    /// </summary>
    private int m_step;
    private Canvas? m_canvas;
    private ScrollableDragHandler? m_dragged;
    /// <summary>
    /// One event object serves the whole gesture: BeginGesture makes it, and StepGesture changes
    /// its delta and position in place, so the handler sees a single unbroken drag.
    /// </summary>
    private PointerEventData? m_gesture;
    private int m_dragFrames;
    private GameObject? m_ownCameras;

    /// <summary>
    /// Null until the matching build method runs: BuildStrip sets this one, BuildBlocks sets Blocks
    /// and Yard, and BuildNews sets Blur, Links and Skip.
    /// </summary>
    public HorizontalScrollRectLayouter? Strip { get; private set; }
    public VerticalScrollRectLayouter? Blocks { get; private set; }
    /// <summary>
    /// Set by a card when its drag begins and not cleared when it ends, so it names the last block
    /// dragged; ask the card's Dragging whether it is still in motion.
    /// </summary>
    public BlockCard? DraggedCard { get; private set; }
    public BlurredBackground? Blur { get; private set; }
    public HyperlinkText? Links { get; private set; }
    public SkipButton? Skip { get; private set; }
    public RectTransform? Yard { get; private set; }

    /// <summary>
    /// Registers Build under the scene's name; the screen itself is made when the scene manager
    /// runs the callback.
    /// </summary>
    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>
    /// The cameras come first because the canvas takes the UI camera, and m_canvas is set before
    /// the script runs because both the gesture and CanvasRect read it. Later children draw over
    /// earlier ones, so the sea has to be made before the header, strip and blocks.
    /// </summary>
    public static ListsShowcase Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var cameras = new GameObject("Cameras");
        var gameplay = MakeCamera("GameplayCamera", cameras.Transform, 0, 0);
        // Replaces the Nothing set by MakeCamera. With an empty culling mask this camera draws no
        // objects and only fills the screen with the sea colour; at depth 0 it goes before the UI
        // camera at 10, which clears nothing and so keeps that colour behind the canvas.
        gameplay.ClearFlags = CameraClearFlags.SolidColor;
        gameplay.BackgroundColor = s_seaShade;
        var brain = gameplay.GameObject.AddComponent<CameraBrain>();
        // 1 << 5 is 32, the mask of the UI layer alone. An object on another layer is not drawn by
        // this camera, so cards and rows made without a parent are given UiLayer by hand.
        var ui = MakeCamera("UICamera", cameras.Transform, 1 << UiLayer, 10);
        // Stand-ins for the game's own cameras, until the booting game brings them.
        cameras.AddComponent<CamerasManager>().Setup(gameplay, brain, ui);

        var canvasObject = new GameObject("Canvas") { Layer = UiLayer };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = ui;
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();
        var showcase = canvasObject.AddComponent<ListsShowcase>();
        showcase.m_canvas = canvas;
        showcase.m_ownCameras = cameras;

        ScreenKit.Sea(root.Transform);

        showcase.BuildHeader(root);
        showcase.BuildStrip(root);
        showcase.BuildBlocks(root);
        showcase.BuildNews();
        return showcase;
    }

    private static Camera MakeCamera(string name, Transform parent, int mask, float depth)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalZ = -10f;
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.OrthographicSize = 6.4f;
        camera.CullingMask = mask;
        camera.Depth = depth;
        return camera;
    }

    // ---- the script of the demonstration ----

    protected override void Update()
    {
        // Goes first so that a stage run in this frame already works with the current camera.
        FollowTheGameCameras();
        m_time += Time.DeltaTime;
        // At most one stage advances per frame, so even after one very long frame the stages still
        // run in order. Stages 0, 1, 3 and 4 wait for the clock, while stage 2 counts frames.
        switch (m_step)
        {
            case 0 when m_time > 0.15f:
                // Started just after 0.15 and lasting 0.6, the scroll is over at about 0.75,
                // before the sheet may open at 0.95.
                Strip!.ScrollToItemIndex(2, 0.6f, Ease.OutBack);
                m_step++;
                break;
            case 1 when m_time > 0.2f:
                BeginGesture();
                m_step++;
                break;
            case 2:
                // The 30 steps take half a second at 60 frames a second. At a lower rate the clock
                // can pass 0.95 meanwhile, and the sheet then waits until the finger is lifted.
                if (!StepGesture()) m_step++;
                break;
            case 3 when m_time > 0.95f:
                // The sheet opens over what the lists show now.
                Blur!.GameObject.SetActive(true);
                m_step++;
                break;
            case 4 when m_time > 1.25f:
                // Ends the wait that BuildNews asked for with disableEarlySkip, 0.3 seconds after
                // the earliest moment the sheet can open.
                Skip!.LateSkipTime();
                m_step++;
                break;
        }
    }

    // Drags convert and the blur captures through the game's UI camera, so the canvas draws with it too.
    private void FollowTheGameCameras()
    {
        var ui = CamerasManager.uiCamera;
        // Once the canvas holds the manager's camera this returns at once, so calling it every
        // frame costs little and a later change of camera is still noticed.
        if (ui == null || m_canvas == null || m_canvas.WorldCamera == ui) return;
        m_canvas.WorldCamera = ui;
        // The cameras made by Build go off only when the new one hangs under another root. If it
        // were one of their own, switching them off would take away the camera the canvas has just
        // been given.
        if (m_ownCameras != null && ui.Transform.Root != m_ownCameras.Transform) m_ownCameras.SetActive(false);
    }

    // A finger on the third block: a little down the list first, then sideways onto the yard.
    private void BeginGesture()
    {
        var item = Blocks!.allItems[2];
        m_dragged = item.GameObject.GetComponent<ScrollableDragHandler>();
        var start = m_canvas!.WorldToScreen(item.Transform.Position + new Vector2(120, -RowHeight / 2));
        // Position and PressPosition start equal, so travel measured from the press begins at
        // zero. The delta points straight down, which makes the gesture start along the list's own
        // scroll axis.
        m_gesture = new PointerEventData(EventSystem.Current) { Position = start, PressPosition = start, Delta = new Vector2(0, -6) };
        // The handler is called directly, so the usual order of a press that turns into a drag has
        // to be kept by hand: down, potential drag, begin, and later drag, end and up.
        m_dragged!.OnPointerDown(m_gesture);
        m_dragged.OnInitializePotentialDrag(m_gesture);
        m_dragged.OnBeginDrag(m_gesture);
    }

    private bool StepGesture()
    {
        // Returns true while more steps are to come. With no handler or gesture it returns false
        // straight away, so Update moves on to the next stage instead of waiting.
        if (m_dragged == null || m_gesture == null) return false;
        m_dragFrames++;
        // Frames 1 to 7 add up to (14, -35), mostly down the list. Frames 8 to 30 are 23 steps of
        // (19, 7), or (437, 161), so the finger ends (451, 126) from its start. Its sideways
        // travel first exceeds 120, the value given to the row's handler as threshold, on frame
        // 13: 14 + 6 * 19 = 128.
        var delta = m_dragFrames < 8 ? new Vector2(2, -5) : new Vector2(19, 7);
        // The steps are in canvas units but the event is in screen pixels: at a scale factor of
        // 1.5, (19, 7) becomes (28.5, 10.5). Without this the finger would cover a different part
        // of the screen at each window size.
        m_gesture.Delta = delta * (m_canvas!.ScaleFactor);
        m_gesture.Position += m_gesture.Delta;
        m_dragged.OnDrag(m_gesture);
        if (m_dragFrames < 30) return true;
        m_dragged.OnEndDrag(m_gesture);
        m_dragged.OnPointerUp(m_gesture);
        return false;
    }

    // ---- pieces ----

    private void BuildHeader(RectTransform root)
    {
        var bar = ScreenKit.Plate("Header", root.Transform);
        Place(bar.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 104));
        var title = ScreenKit.Label("Title", bar.Transform, 48, TextAnchorUI.MiddleLeft, s_ink, bold: true);
        title.Text = "WORKSHOP";
        // The inset of 250 on the right clears the coin plate, which takes 210 plus its margin of
        // 28, or 238.
        title.RectTransform.Stretch(36, 8, 250, 8);
        var coins = ScreenKit.Box("Coins", bar.Transform, s_paperShade);
        coins.Sprite = SpriteLibrary.Get("PaperPlate");
        coins.Type = Image.ImageType.Sliced;
        coins.PixelsPerUnitMultiplier = 2.4f;
        Place(coins.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(210, 64));
        var amount = ScreenKit.Label("Amount", coins.Transform, 34, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        amount.Text = $"<sprite name=Coin> {NumbersFormatter.ToKMB(1250)}";
        amount.RectTransform.Stretch();
    }

    private static TextLabel Caption(Transform parent, string text, float y)
    {
        var label = ScreenKit.Label(text, parent, 30, TextAnchorUI.MiddleLeft, s_cream, bold: true);
        label.Text = text;
        // Has to come before Shadowed, which copies the rectangle as it is at that moment. The y
        // is counted from the parent's top edge, so going down is negative.
        Place(label.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(32, y), new Vector2(-64, 40));
        Shadowed(label);
        return label;
    }

    private static (RectTransform View, ScrollRect Scroll) ScrollView(string name, Transform parent, bool horizontal)
    {
        var view = UIObjects.Create(name, parent);
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        // Exactly one axis scrolls, as the next line takes the opposite value. The view serves as
        // its own viewport and its mask clips the content, so anything that must be seen leaving
        // the list has to live outside it.
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        return (view, scroll);
    }

    private void BuildStrip(RectTransform root)
    {
        Caption(root.Transform, "COMING ISLANDS", -128);
        var (view, scroll) = ScrollView("IslandStrip", root.Transform, horizontal: true);
        // The height of 290 is the card's 270 plus the padding of 10 above and 10 below.
        Place(view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -172), new Vector2(0, CardHeight + 20));
        var strip = view.GameObject.AddComponent<HorizontalScrollRectLayouter>();
        strip.m_spacing = new Vector2(16, 0);
        // At the reference width of 720 the side padding is 360 - 110 = 250, so the first card's
        // centre lies at 250 + 110 = 360, the middle of the view. Without it the end cards could
        // not come to rest in the centre. The 360 is half the reference width and has to change
        // with it.
        strip.m_padding = new RectOffset((int)(360 - CardWidth / 2), (int)(360 - CardWidth / 2), 10, 10);
        strip.m_contentAlignment = EHorizontalContentAlignment.Middle;
        strip.m_snapOnCentralItem = ESnapOption.ON_STOP;
        strip.m_onSnapAnimationDuration = 0.35f;
        strip.m_onSnapAnimationEase = Ease.OutCubic;
        Strip = strip;
        var items = new List<ScrollLayoutItem>();
        foreach (var (name, sprite, locked) in s_islands) items.Add(IslandCard(name, sprite, locked));
        strip.AddItem(items);
        _ = scroll;
    }

    private static ScrollLayoutItem IslandCard(string name, string sprite, bool locked)
    {
        var card = UIObjects.Create("Island " + name, null, UiLayer);
        card.SizeDelta = new Vector2(CardWidth, CardHeight);
        var item = card.GameObject.AddComponent<ScrollLayoutItem>();

        // The body shrinks and fades; the card keeps its place in the strip.
        var body = ScreenKit.Plate("Body", card.Transform);
        body.RectTransform.Stretch();
        var group = body.GameObject.AddComponent<CanvasGroup>();
        var alpha = card.GameObject.AddComponent<AlphaEffector>();
        alpha.m_target = group;
        alpha.minAlpha = 0.55f;
        var scale = card.GameObject.AddComponent<ScaleEffector>();
        scale.m_target = body.RectTransform;
        // The effectors sit on the card but act on the body, and they get the distance to the
        // centre only through this event. A further effect needs both a target and a listener
        // here.
        item.OnUpdateDistanceToCenter.AddListener(alpha.UpdateDistance);
        item.OnUpdateDistanceToCenter.AddListener(scale.UpdateDistance);

        var picture = ScreenKit.Box("Picture", body.Transform, locked ? new Color(0.62f, 0.66f, 0.74f) : Color.White);
        picture.Sprite = SpriteLibrary.Get(sprite);
        picture.PreserveAspect = true;
        Place(picture.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(176, 150));
        if (locked)
        {
            var padlock = ScreenKit.Box("Lock", body.Transform, Color.White);
            padlock.Sprite = SpriteLibrary.Get("Lock");
            // The picture reaches from 22 to 172 below the card's top, with its middle at 97, so a
            // padlock centred at 100 lies over it.
            Place(padlock.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(64, 64));
        }
        var title = ScreenKit.Label("Name", body.Transform, 28, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        title.Text = name;
        // Counted from the bottom edge, the note takes 20 to 50 and the name 52 to 88, both below
        // the picture, which ends at 270 - 172 = 98.
        Place(title.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(-24, 36));
        var note = ScreenKit.Label("Note", body.Transform, 22, TextAnchorUI.MiddleCenter, s_woodShade);
        note.Text = locked ? "Coming soon" : "<sprite name=Coin> 300 to sail";
        Place(note.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-24, 30));
        return item;
    }

    private void BuildBlocks(RectTransform root)
    {
        Caption(root.Transform, "BLOCKS", -470);
        var shelf = ScreenKit.Box("Shelf", root.Transform, s_woodShade);
        shelf.Sprite = SpriteLibrary.Get("PaperPlate");
        shelf.Type = Image.ImageType.Sliced;
        shelf.PixelsPerUnitMultiplier = 1.6f;
        // At the reference width the shelf covers 16 to 404 across and the yard 420 to 704,
        // leaving a gap of 16; widening one means narrowing the other.
        Place(shelf.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -514), new Vector2(388, 500));

        var (view, _) = ScrollView("BlockList", shelf.Transform, horizontal: false);
        // 388 less 14 on each side is 360, the width BlockRow gives its rows, so these numbers
        // have to agree.
        view.Stretch(14, 14, 14, 14);
        var list = view.GameObject.AddComponent<VerticalScrollRectLayouter>();
        list.m_spacing = new Vector2(0, 10);
        list.m_focusMode = EFocusOption.NEVER;
        Blocks = list;
        var items = new List<ScrollLayoutItem>();
        foreach (var (name, sprite, count) in s_blocks) items.Add(BlockRow(name, sprite, count));
        list.AddItem(items);

        var yard = ScreenKit.Box("Yard", root.Transform, s_wood);
        yard.Sprite = SpriteLibrary.Get("PaperPlate");
        yard.Type = Image.ImageType.Sliced;
        yard.PixelsPerUnitMultiplier = 1.6f;
        Place(yard.RectTransform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -514), new Vector2(284, 500));
        Yard = yard.RectTransform;
        var hint = ScreenKit.Label("Hint", yard.Transform, 26, TextAnchorUI.UpperCenter, s_cream, bold: true);
        hint.Text = "BUILDING YARD";
        Place(hint.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-20, 40));
        Shadowed(hint);
        var sub = ScreenKit.Label("Sub", yard.Transform, 22, TextAnchorUI.UpperCenter, s_cream);
        sub.Text = "Drag a block here";
        Place(sub.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -58), new Vector2(-20, 30));
    }

    private ScrollLayoutItem BlockRow(string name, string sprite, int count)
    {
        var row = ScreenKit.Plate("Block " + name, null!);
        row.GameObject.Layer = UiLayer;
        row.RectTransform.SizeDelta = new Vector2(360, RowHeight);
        var item = row.GameObject.AddComponent<ScrollLayoutItem>();
        var card = row.GameObject.AddComponent<BlockCard>();
        // A card without an owner refuses to begin a drag, so this has to happen before the row
        // can be touched. The handler below then gets the card as the element it drives.
        card.Setup(this, sprite, name);
        var handler = row.GameObject.AddComponent<ScrollableDragHandler>();
        handler.m_scrollDirection = ScrollableDragHandler.Direction.Vertical;
        handler.m_thresholdDistance = 120;
        handler.SetDraggableElement(card);

        var picture = ScreenKit.Box("Picture", row.Transform, Color.White);
        picture.Sprite = SpriteLibrary.Get(sprite);
        Place(picture.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(64, 64));
        var title = ScreenKit.Label("Name", row.Transform, 28, TextAnchorUI.MiddleLeft, s_ink, bold: true);
        title.Text = name;
        title.RectTransform.Stretch(96, 8, 90, 8);
        var amount = ScreenKit.Label("Count", row.Transform, 28, TextAnchorUI.MiddleRight, s_woodShade, bold: true);
        amount.Text = "×" + count;
        amount.RectTransform.Stretch(260, 8, 20, 8);
        return item;
    }

    private void BuildNews()
    {
        var overlay = new GameObject("NewsCanvas") { Layer = UiLayer };
        var canvas = overlay.AddComponent<Canvas>();
        // Puts this canvas above the main one, so the sheet also covers a ghost that was dragged
        // there.
        canvas.SortingOrder = 10;
        overlay.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = overlay.RectTransform();

        // The sheet's backdrop: the whole screen, blurred and dimmed, so what lies behind reads as one
        // soft picture; a backdrop with an edge of its own would cut a row of the list through its text.
        var backdrop = UIObjects.Create("Backdrop", root.Transform, UiLayer);
        backdrop.Stretch();
        var raw = backdrop.GameObject.AddComponent<RawImage>();
        raw.UvRect = new Rect(0, 0, 1, 1);
        raw.Color = new Color(0.62f, 0.6f, 0.68f);
        // Switched off before the blur is added, so the blur is not enabled while the screen is
        // still being built. Update activates the backdrop later, when the lists show what should
        // lie behind the sheet.
        backdrop.GameObject.SetActive(false);
        Blur = backdrop.GameObject.AddComponent<BlurredBackground>();
        Blur.framesPerAnimatedBlurStep = 1;
        Blur.animatedBlurSteps = 6;

        var sheet = ScreenKit.Plate("News", backdrop.Transform);
        Place(sheet.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(-56, 316));
        var title = ScreenKit.Label("Title", sheet.Transform, 42, TextAnchorUI.UpperCenter, s_ink, bold: true);
        title.Text = "HARBOUR NEWS";
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(-40, 50));
        var body = ScreenKit.Label("Body", sheet.Transform, 26, TextAnchorUI.UpperCenter, s_ink);
        body.Text = "New islands rise from the mist every week.\nBefore you sail, read our "
            + "<link=terms><color=#2A5BB0><b>Terms of Service</b></color></link>\nand the "
            + "<link=privacy><color=#2A5BB0><b>Privacy Policy</b></color></link>.";
        body.RaycastTarget = true;
        Place(body.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(-60, 120));
        Links = body.GameObject.AddComponent<HyperlinkText>();
        // The entries stand in the order of the link tags in the text, terms and then privacy, and
        // are given no link name of their own, so change the text and this list together.
        Links.links.Add(new Hyperlink { url = "game:Legal/terms.html", useInAppBrowser = true });
        Links.links.Add(new Hyperlink { url = "game:Legal/privacy.html", useInAppBrowser = false });

        var button = ScreenKit.Box("SkipButton", sheet.Transform, Color.White);
        button.Sprite = SpriteLibrary.Get("WoodenButton");
        button.Type = Image.ImageType.Sliced;
        button.PixelsPerUnitMultiplier = 1.2f;
        Place(button.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(240, 84));
        var press = button.GameObject.AddComponent<Button>();
        press.TargetGraphic = button;
        var colors = ColorBlock.Default;
        colors.DisabledColor = new Color(0.6f, 0.6f, 0.62f, 1);
        press.Colors = colors;
        var caption = ScreenKit.Label("Caption", button.Transform, 32, TextAnchorUI.MiddleCenter, s_cream, bold: true);
        caption.Text = "SKIP";
        caption.RectTransform.Stretch(18, 6, 18, 10);
        Skip = button.GameObject.AddComponent<SkipButton>();
        Skip.m_button = press;
        // The sheet is a child of the backdrop, so this closes both. The script opens them only
        // once, and they stay closed afterwards.
        press.OnClick.AddListener(() => backdrop.GameObject.SetActive(false));
        Skip.Init(disableEarlySkip: true);
    }

    /// <summary>A dark copy of the text just behind it, a little down and right, kept in step by a text shadow.</summary>
    private static void Shadowed(TextLabel source)
    {
        var rt = source.RectTransform;
        var shadow = ScreenKit.Label(source.Name + " shadow", rt.Transform.Parent!, source.FontSize, source.Alignment, s_ink);
        shadow.Font = source.Font;
        shadow.RectTransform.Set(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition + new Vector2(2, -3), rt.SizeDelta);
        // The new label starts as the last child. Taking the source's index pushes the source one
        // place up: with the source at 4, the shadow becomes 4 and the source 5, so the source is
        // drawn on top.
        shadow.Transform.SetSiblingIndex(rt.Transform.GetSiblingIndex());
        var mirror = shadow.GameObject.AddComponent<TextShadow>();
        mirror.m_sourceText = source;
        mirror.Mirror();
    }

    internal RectTransform CanvasRect => m_canvas!.GameObject.RectTransform();

    /// <summary>
    /// Where the anchors are apart, the size is added to the span between them: the header's (-24,
    /// 104) means 24 narrower than its parent and 104 high. Where they meet, it is the plain size.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta) =>
        rt.Set(anchorMin, anchorMax, pivot, position, sizeDelta);

    /// <summary>A block row that can be dragged out of its list: a copy follows the finger onto the yard.</summary>
    public sealed class BlockCard : Component, IScrollableDraggableElement
    {
        private ListsShowcase? m_owner;
        private string m_sprite = string.Empty, m_name = string.Empty;

        /// <summary>
        /// Made anew by each drag and not removed at its end, so the copy stays where it was
        /// dropped.
        /// </summary>
        public RectTransform? Ghost { get; private set; }
        public bool Dragging { get; private set; }
        public int PointerDowns { get; private set; }

        internal void Setup(ListsShowcase owner, string sprite, string name)
        {
            m_owner = owner;
            m_sprite = sprite;
            m_name = name;
        }

        public void OnPointerDown() => PointerDowns++;
        public void OnPointerUp() { }

        public bool OnBeginDrag(bool manually)
        {
            // Refuses before anything has changed, so a refused drag leaves no ghost and no faded
            // row behind.
            if (m_owner == null) return false;
            Dragging = true;
            m_owner.DraggedCard = this;
            var canvas = m_owner.CanvasRect;
            // The parent is the canvas and not the row, because the list's mask would clip a copy
            // inside it. As the newest child it is also drawn over the pieces made before it.
            var ghost = ScreenKit.Plate("Dragged " + m_name, canvas.Transform);
            Ghost = ghost.RectTransform;
            Ghost.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124, 124));
            RectTransform.UpdateDirty();
            // Row and ghost have different parents, so the row's world position is first brought
            // into the canvas's space; the ghost then starts 80 to the right of that point and 46
            // below it.
            Ghost.AnchoredPosition = canvas.Transform.InverseTransformPoint(Transform.Position) + new Vector2(80, -RowHeight / 2);
            var picture = ScreenKit.Box("Picture", ghost.Transform, Color.White);
            picture.Sprite = SpriteLibrary.Get(m_sprite);
            picture.RectTransform.Stretch(20, 20, 20, 20);
            // Marks the row as the source while its copy is being moved; OnEndDrag puts the full
            // colour back.
            GameObject.RectTransform().GameObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.45f);
            return true;
        }

        public void OnDrag(Vector2 delta)
        {
            // The delta is added to an anchored position as it is, so it has to arrive in canvas
            // units and not in screen pixels.
            if (Ghost != null) Ghost.AnchoredPosition += delta;
        }

        public void OnEndDrag()
        {
            Dragging = false;
            GameObject.GetComponent<Image>()!.Color = Color.White;
        }

        /// <summary>
        /// The card has no Update of its own; it works only when its handler calls it.
        /// </summary>
        protected override bool WantsLoop => false;
    }
}
