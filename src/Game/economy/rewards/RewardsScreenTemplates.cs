using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;
using VLocalizationSystem;

namespace Rewards;

/// <summary>
/// The rewards screen's pieces as templates: the gacha box, the single-reward transition and the
/// final list, each with its animator, plus the screen's own layout (places, background, skip
/// button and caption).
/// </summary>
public static class RewardsScreenTemplates
{
    public const string GachaBox = "RewardsScreen/GachaBox";
    public const string SingleReward = "RewardsScreen/SingleReward";
    public const string RewardsList = "RewardsScreen/RewardsList";

    public const string GachaBoxController = "Rewards/GachaBox";
    public const string SingleRewardController = "Rewards/SingleReward";
    public const string BackgroundController = "Rewards/Background";
    public const string SkipCaptionController = "Rewards/SkipCaption";

    private static readonly Color s_cream = new(0xFF / 255f, 0xF6 / 255f, 0xE0 / 255f, 1);
    private static readonly Color s_glow = new(1f, 0.86f, 0.42f, 0);
    private static readonly Color s_dimTop = new(0.16f, 0.2f, 0.36f, 0.86f);
    private static readonly Color s_dimBottom = new(0.07f, 0.06f, 0.16f, 0.92f);
    /// <summary>Where the box stands: its bottom a little below the screen's middle.</summary>
    private static readonly Vector2 s_boxFloor = new(0.5f, 0.36f);

    /// <summary>Registers the templates that are not registered yet.</summary>
    public static void Register()
    {
        Ensure(GachaBox, BuildGachaBox);
        Ensure(SingleReward, BuildSingleReward);
        Ensure(RewardsList, BuildRewardsList);
    }

    private static void Ensure(string name, Func<Transform?, GameObject> build)
    {
        if (!Templates.Exists(name)) Templates.Register(name, build);
    }

    /// <summary>Destroys every child of the transform (at the end of the frame while the loop runs).</summary>
    public static void DestroyChildren(Transform parent)
    {
        foreach (var child in parent.Children.ToList()) GameObject.Destroy(child.GameObject);
    }

    // ---- the screen ----

    /// <summary>The parts the controller drives, made under the screen's root rectangle.</summary>
    public readonly record struct ScreenParts(
        RectTransform gachaBoxPlace, RectTransform singleRewardPlace, RectTransform rewardsListPlace,
        SkipButton skipButton, ShowHideControllerAnimator skipTitle, ShowHideControllerAnimator background);

    public static ScreenParts BuildScreen(RectTransform root)
    {
        Register();
        // Night blue, darker at the bottom: the screen shows over what lies behind it, then hides it.
        var backgroundImage = Box("Background", root.Transform, Color.White);
        backgroundImage.RectTransform.Stretch();
        var shade = backgroundImage.GameObject.AddComponent<GradientEffect>();
        shade.From = s_dimBottom;
        shade.To = s_dimTop;
        var background = Fader(backgroundImage.GameObject, BackgroundController);

        var box = UIObjects.Create("GachaBoxPlace", root.Transform);
        box.Stretch();
        var single = UIObjects.Create("SingleRewardPlace", root.Transform);
        single.Stretch();
        var list = UIObjects.Create("RewardsListPlace", root.Transform);
        list.Stretch();

        // The whole screen takes the tap that skips; the caption tells the player so.
        var tap = Box("SkipButton", root.Transform, new Color(0, 0, 0, 0));
        tap.RectTransform.Stretch();
        tap.RaycastTarget = true;
        var button = tap.GameObject.AddComponent<Button>();
        button.TargetGraphic = tap;
        button.Transition = Selectable.TransitionKind.None;
        var skip = tap.GameObject.AddComponent<SkipButton>();
        skip.m_button = button;
        // The back key taps too while a tap is awaited.
        skip.m_backButton = tap.GameObject.AddComponent<Components.Inner.BackButton>();
        skip.m_backButton.button = button;
        tap.GameObject.SetActive(false);

        var caption = Label("SkipCaption", root.Transform, 36, TextAnchorUI.MiddleCenter, s_cream, bold: true);
        caption.Text = Localization.GetText(LocalizationAlias.TAP_TO_CONTINUE);
        caption.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(-80, 60));
        var skipTitle = Fader(caption.GameObject, SkipCaptionController);
        return new ScreenParts(box, single, list, skip, skipTitle, background);
    }

    /// <summary>A show/hide controller fading the object through its canvas group; hidden to begin with.</summary>
    private static ShowHideControllerAnimator Fader(GameObject go, string controller)
    {
        go.AddComponent<CanvasGroup>().Alpha = 0;
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(controller);
        var fader = go.AddComponent<ShowHideControllerAnimator>();
        fader.animator = animator;
        return fader;
    }

    // ---- gacha box ----

    private static GameObject BuildGachaBox(Transform? parent)
    {
        var root = UIObjects.Create("GachaBox", parent);
        root.Stretch();
        var glow = Sunburst("Glow", root.Transform, 12, 330);
        glow.Set(s_boxFloor, s_boxFloor, new Vector2(0.5f, 0.5f), new Vector2(0, 190), new Vector2(10, 10));

        // The clips move and squash the box about its bottom, where it lands.
        var place = UIObjects.Create("Place", root.Transform);
        place.Set(s_boxFloor, s_boxFloor, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(380, 380));

        var flash = Box("Flash", root.Transform, new Color(1f, 0.98f, 0.9f, 0));
        flash.RectTransform.Stretch();

        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(GachaBoxController);
        var box = root.GameObject.AddComponent<PreparedGachaBox>();
        box.animator = animator;
        box.gachaBoxPlace = place;
        return root.GameObject;
    }

    /// <summary>
    /// A container's look on the rewards screen, without its shadow: its picture closed, and opened
    /// (its open picture; a container without one looks the same open); the box's opening clip swaps them.
    /// </summary>
    public static RectTransform BuildContainerVisual(VisualRewardContainer container, Transform parent)
    {
        var rect = UIObjects.Create("Container", parent);
        float side = 340 * container.relativeScale;
        rect.SizeDelta = new Vector2(side, side);
        var closedSprite = SpriteLibrary.Get(VisualRewardContainer.ClosedPicture(container));
        var openedSprite = container.openPicture.Length > 0 ? SpriteLibrary.Get(container.openPicture) : closedSprite;
        foreach (var (name, sprite, active) in new[] { ("Closed", closedSprite, true), ("Opened", openedSprite, false) })
        {
            var image = Box(name, rect.Transform, Color.White);
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RectTransform.Stretch();
            image.GameObject.SetActive(active);
        }
        return rect;
    }

    // ---- single reward ----

    private static GameObject BuildSingleReward(Transform? parent)
    {
        var root = UIObjects.Create("SingleReward", parent);
        root.Stretch();
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        var rays = Sunburst("Rays", root.Transform, 16, 420);
        rays.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(10, 10));

        var title = YouGotTitle(root.Transform);

        var plate = UIObjects.Create("Plate", root.Transform);
        plate.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(440, 540));
        plate.Transform.LocalScale = Vector2.Zero;
        var place = UIObjects.Create("RewardPlace", plate.Transform);
        place.Stretch();

        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(SingleRewardController);
        var transition = root.GameObject.AddComponent<SingleRewardTransition>();
        transition.animator = animator;
        transition.rewardPlace = place;
        transition.title = title;
        transition.rewardPlatesSet = RewardPlatesSet.Load(RewardPlatesSet.SingleRewardPath);
        return root.GameObject;
    }

    // ---- final list ----

    private static GameObject BuildRewardsList(Transform? parent)
    {
        var root = UIObjects.Create("RewardsList", parent);
        root.Stretch();
        YouGotTitle(root.Transform);
        var area = UIObjects.Create("Rewards", root.Transform);
        area.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(660, 800));
        var list = root.GameObject.AddComponent<FinalRewardsList>();
        list.rewardsContainer = SmartRewardsContainer.Create(area.Transform);
        // A few plates a second: a full chest's list stands in about two seconds.
        list.rewardsContainer.showItemDuration = 0.35f;
        return root.GameObject;
    }

    /// <summary>The "you got" heading across the top, the same over the single rewards and the list.</summary>
    private static TextLabel YouGotTitle(Transform parent)
    {
        var title = Label("Title", parent, 60, TextAnchorUI.MiddleCenter, s_cream, bold: true);
        title.Text = Localization.GetText(LocalizationAlias.REWARD_PLATE_YOU_GOT);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(-80, 90));
        return title;
    }

    /// <summary>Light rays from a point, fading towards their tips; clips fade and turn the whole.</summary>
    private static RectTransform Sunburst(string name, Transform parent, int count, float length)
    {
        var root = UIObjects.Create(name, parent);
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0;
        float width = 2 * MathF.PI * length / count * 0.45f;
        for (int i = 0; i < count; i++)
        {
            var ray = Box("Ray" + i, root.Transform, Color.White);
            ray.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width, length));
            ray.Transform.LocalRotation = i * 360f / count;
            var fade = ray.GameObject.AddComponent<GradientEffect>();
            fade.From = s_glow with { a = 0.85f };
            fade.To = s_glow;
        }
        return root;
    }

    private static Image Box(string name, Transform parent, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(string name, Transform parent, float size, TextAnchorUI alignment, Color color, bool bold = false) =>
        UIComponents.ScreenKit.Label(name, parent, size, alignment, color, bold);
}
