using System.Numerics;
using Components;
using Engine.Animation;
using Engine.Objects;
using Engine.UI;
using Timers;
using UIComponents;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Lives;

/// <summary>
/// Builds the lives plate: the heart with the count on the left over one of two plates, the main one
/// (the next-life ribbon, "Lives" when all are there, the infinite-lives countdown while it runs) or
/// the first island's one saying that fights there are free. The plate's animators switch between
/// these looks from the flags the plate sets.
/// </summary>
public static class LivesPlateView
{
    public static readonly Vector2 Size = new(280, 76);

    private const float HeartSize = 60;
    private const float TextLeft = 78;
    private const float Border = 14;

    /// <summary>
    /// A plate named <paramref name="name"/> under <paramref name="parent"/>, its count and next-life
    /// labels named as the caller's scripts know them. Place the returned rectangle; it has
    /// <see cref="Size"/>.
    /// </summary>
    public static LivesPlate Build(Transform parent, string name, string countName, string timerName)
    {
        var root = UIObjects.Create(name, parent);
        root.SizeDelta = Size;

        var main = Plate("Main", root.Transform);
        main.RectTransform.Stretch();
        var finite = UIObjects.Create("Finite", main.Transform);
        finite.Stretch(TextLeft, 8, Border, 8);
        finite.GameObject.AddComponent<CanvasGroup>();
        var full = Label("Full", finite.Transform, 28, TextAnchorUI.MiddleCenter, Ink, bold: true);
        full.RectTransform.Stretch();
        full.Text = Localization.GetText(LocalizationAlias.LIVES_TITLE);
        var ribbon = UIObjects.Create("Ribbon", finite.Transform);
        ribbon.Stretch();
        var (_, timer) = TitledValue(ribbon.Transform, "NextLifeTitle", LocalizationAlias.LIVES_TITLE_NEXT_LIFE, timerName);
        var ribbonPlayer = ribbon.GameObject.AddComponent<AnimationPlayer>();
        ribbonPlayer.PlayAutomatically = false;
        var ribbonController = ribbon.GameObject.AddComponent<ShowHideControllerAnimations>();
        ribbonController.animationPlayer = ribbonPlayer;
        ribbonController.showClip = PopClip("LivesRibbonShow");

        var infinite = UIObjects.Create("Infinite", main.Transform);
        infinite.Stretch(TextLeft, 8, Border, 8);
        var (_, infiniteText) = TitledValue(infinite.Transform, "InfiniteTitle", LocalizationAlias.LIVES_PLATE_INFINITE_LIVES, "InfiniteTimer");
        // Settings first: the countdown reads them when it wakes.
        infinite.GameObject.SetActive(false);
        var infiniteTimer = infiniteText.GameObject.AddComponent<VisualTimer>();
        infiniteTimer.m_timerText = infiniteText;

        var free = Plate("Free", root.Transform);
        free.RectTransform.Stretch();
        var note = Label("Note", free.Transform, 20, TextAnchorUI.MiddleCenter, Ink, bold: true);
        note.RectTransform.Stretch(TextLeft, 8, Border, 8);
        note.EnableWordWrapping = true;
        note.Text = Localization.GetText(LocalizationAlias.LIVES_FIRST_ISLAND_DESCRIPTION);
        TextResizer.Fit(note, 14, 20);
        var freeAnimator = free.GameObject.AddComponent<Animator>();
        freeAnimator.RuntimeAnimatorController = AnimationLibrary.GetController("Lives/FreePlate");
        free.GameObject.SetActive(false);

        var heart = HeartIcon(root.Transform, "Heart", "Life");
        var count = Label(countName, heart.Transform, 28, TextAnchorUI.MiddleCenter, Cream, bold: true);
        count.RectTransform.Stretch();
        var counter = heart.GameObject.AddComponent<ResourcePlateCounter>();
        counter.limitedValue = count.GameObject;
        counter.limitedValueText = count;
        var settings = ResourcePlateCounter.CounterSettings.GetDefault();
        // Lives above the maximum (a reward's) are good news, not a warning.
        settings.overflowColor = Cream;
        settings.showAnimation = false;
        counter.settings = settings;

        var sign = HeartIcon(root.Transform, "InfiniteSign", "LifeInfinite");
        sign.GameObject.SetActive(false);
        var fx = HeartIcon(root.Transform, "RestoreFx", "Life");
        var fxAnimator = fx.GameObject.AddComponent<Animator>();
        fxAnimator.RuntimeAnimatorController = AnimationLibrary.GetController("Lives/Restore");
        fx.GameObject.SetActive(false);

        var common = root.GameObject.AddComponent<Animator>();
        common.RuntimeAnimatorController = AnimationLibrary.GetController("Lives/Plate");
        // A plate switched off and on again keeps its look until the next refresh sets it.
        common.KeepAnimatorStateOnDisable = true;

        var plate = root.GameObject.AddComponent<LivesPlate>();
        plate.counters.Add(counter);
        plate.nextTimerContainer = ribbonController;
        plate.nextTimer = timer;
        plate.mainPlate = main.GameObject;
        plate.freePlate = free.GameObject;
        plate.freePlateAnimator = freeAnimator;
        plate.commonPlateAnimator = common;
        plate.restoreFx = fx.GameObject;
        plate.infiniteLivesTimer = infiniteTimer;
        return plate;
    }

    private static Image HeartIcon(Transform parent, string name, string sprite)
    {
        var icon = Icon(name, parent, sprite);
        Place(icon.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(HeartSize, HeartSize));
        return icon;
    }

    // A small caption over a larger value, the pair filling the parent.
    private static (TextLabel title, TextLabel value) TitledValue(Transform parent, string titleName, LocalizationKey title, string valueName)
    {
        var caption = Label(titleName, parent, 18, TextAnchorUI.MiddleCenter, Ink);
        caption.RectTransform.Set(new Vector2(0, 0.55f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        caption.Text = Localization.GetText(title);
        TextResizer.Fit(caption, 12, 18);
        var value = Label(valueName, parent, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
        value.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0.6f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        TextResizer.Fit(value, 18, 26);
        return (caption, value);
    }

    private static AnimationClip PopClip(string name)
    {
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, 1.1f), new Keyframe(0.3f, 1));
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(Transform), "LocalScale.x", curve);
        clip.SetCurve("", typeof(Transform), "LocalScale.y", curve);
        return clip;
    }
}
