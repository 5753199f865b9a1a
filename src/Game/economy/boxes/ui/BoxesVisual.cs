/*
 * Draws the start screen's row of box slots and animates what the player has not seen yet.
 * BoxesVisual builds a fixed number of BoxVisual slots and, on BoxAdded or BoxRemoved, hands the
 * boxes out again from the changed index on. Each slot redraws in ReInit, which compares the box's
 * shown state with its real one to choose a clip and then marks the changes as shown. StarBadges
 * makes the same comparison for badges, and BoxClips supplies the clips and players for them all.
 * Because marking ends the difference, whatever depends on the shown state must read it before the
 * slot redraws.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Rewards;
using Timers;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Boxes.UI;

/// <summary>The start screen's box clips: a box or a decor arriving, a box finishing, a finished box idling, a badge appearing.</summary>
public static class BoxClips
{
    public const string Appearance = "BoxAppearance";
    public const string Finishing = "BoxFinishing";
    public const string FinishingIdle = "BoxFinishingIdle";
    public const string BadgeAppearance = "StarBadgeAppearance";
    public const string FirstDecorAppearance = "FirstBoxDecorAppearance";
    public const string SecondDecorAppearance = "SecondBoxDecorAppearance";

    /// <summary>
    /// Builds a clip that drives the x and y scale from one curve, so the target keeps its
    /// proportions. The path is relative to the object holding the player: empty for that object
    /// itself, or a child's name as the decor clips use.
    /// </summary>
    private static AnimationClip Scale(string name, string path, params (float time, float value)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.time, k.value)).ToArray());
        var clip = new AnimationClip(name);
        clip.SetCurve(path, typeof(Transform), "LocalScale.x", curve);
        clip.SetCurve(path, typeof(Transform), "LocalScale.y", curve);
        return clip;
    }

    /// <summary>Grows from nothing past its size and settles.</summary>
    public static AnimationClip Appear(string name, string path = "") => Scale(name, path, (0f, 0f), (0.25f, 1.15f), (0.35f, 1f));

    /// <summary>A finished box jumps once.</summary>
    public static AnimationClip Finish() => Scale(Finishing, "", (0f, 1f), (0.15f, 1.3f), (0.3f, 0.92f), (0.45f, 1f));

    /// <summary>Then breathes while it waits to be opened.</summary>
    public static AnimationClip Idle()
    {
        // The first and last keys are both 1, so the loop repeats without a jump and also joins
        // smoothly to the finishing clip, which ends at 1.
        var clip = Scale(FinishingIdle, "", (0f, 1f), (0.6f, 1.06f), (1.2f, 1f));
        clip.WrapMode = WrapMode.Loop;
        return clip;
    }

    public static AnimationPlayer Player(GameObject target, params AnimationClip[] clips)
    {
        var player = target.AddComponent<AnimationPlayer>();
        // Nothing plays by itself, since the shown and real states decide which clip is due.
        // Unscaled time keeps the clips moving even if game time is slowed or stopped.
        player.PlayAutomatically = false;
        player.UseUnscaledTime = true;
        foreach (var clip in clips) player.AddClip(clip);
        return player;
    }

    /// <summary>A clip under way is brought to its end pose (the first frame of it played backwards) and stopped.</summary>
    public static void Settle(AnimationPlayer? player)
    {
        // An appearance clip starts at scale 0, so one cut short without this could leave its
        // target tiny or invisible. With no player or no current clip there is nothing to settle.
        if (player?.CurrentClip is not { } clip) return;
        AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(player, clip), AnimationHelper.Direction.Inversed);
    }
}

/// <summary>A box's star badges: one per badge it holds, the ones earned since the player last looked appearing with their clip.</summary>
public sealed class StarBadges : Component
{
    /// <summary>
    /// Filled by BoxVisual.Build with one object per possible badge, from left to right; Init only
    /// switches them on and off.
    /// </summary>
    internal readonly List<GameObject> m_badges = new();
    internal AnimationClip m_badgeAppearanceAnimation = BoxClips.Appear(BoxClips.BadgeAppearance);
    internal bool m_showAppearanceAnimations = true;

    public IReadOnlyList<GameObject> badges => m_badges;

    public void Init(IBox? box)
    {
        // A null box gives (0, 0) and hides all badges. With 1 shown and 3 real, badges 0 to 2 are
        // switched on, and 1 and 2 play their appearance.
        var (shown, real) = box?.starBadges ?? (0, 0);
        for (int i = 0; i < m_badges.Count; i++)
        {
            var badge = m_badges[i];
            bool appears = i < real && i >= shown && m_showAppearanceAnimations;
            badge.SetActive(i < real);
            if (!appears) continue;
            // The player is added the first time a badge appears and reused afterwards, so
            // repeated calls do not pile up components.
            var player = badge.GetComponent<AnimationPlayer>() ?? BoxClips.Player(badge, m_badgeAppearanceAnimation);
            AnimationHelper.PlayFromFirstFrame(AnimationHelper.SetClip(player, m_badgeAppearanceAnimation), AnimationHelper.Direction.Straight);
        }
    }
}

/// <summary>
/// One slot of the start screen's row: the box's picture with its badges and its timer (the full
/// time while locked, the time left while running, a mark once it can be opened), or a faint
/// placeholder when the slot is empty.
/// </summary>
public sealed class BoxVisual : Component
{
    public const float PlaceholderDefaultAlpha = 0.3f;

    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_eventToken = new();
    private Image m_placeholder = null!;
    private Image m_picture = null!;
    private TextLabel m_timer = null!;
    private Image m_openedMark = null!;
    private StarBadges m_starBadges = null!;
    private AnimationPlayer m_boxAnimation = null!;
    private IBox? m_box;
    /// <summary>
    /// The real state at the last redraw; Update compares it with the box's current state to notice
    /// that a timer has run out.
    /// </summary>
    private State m_drawnState;

    /// <summary>Opens the popup of a box that is not finished; the row gives it.</summary>
    public Action<IBox>? showPopup { get; set; }

    public IBox? box => m_box;
    public AnimationPlayer boxAnimation => m_boxAnimation;
    public StarBadges starBadges => m_starBadges;

    /// <summary>
    /// Creates the slot's objects, wires the click and the BoxChanged listener, and ends with a
    /// ReInit that draws the empty placeholder, since no box is set yet. The row assigns showPopup
    /// and the box afterwards.
    /// </summary>
    public static BoxVisual Build(string name, Transform parent, int maxBadges)
    {
        var plate = Plate(name, parent);
        var slot = plate.GameObject.AddComponent<BoxVisual>();
        slot.m_placeholder = plate;
        slot.m_picture = Icon(name + "Picture", plate.Transform, "Chest");
        slot.m_picture.RectTransform.Stretch(10, 44, 10, 30);
        slot.m_boxAnimation = BoxClips.Player(slot.m_picture.GameObject, BoxClips.Appear(BoxClips.Appearance), BoxClips.Finish(), BoxClips.Idle());
        var badges = UIObjects.Create("StarBadges", plate.Transform);
        // The strip is 30 units wide per badge and star i sits at 30 * i: 3 badges make a strip of
        // 90 with stars at 0, 30 and 60.
        Place(badges, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(30 * maxBadges, 30));
        slot.m_starBadges = badges.GameObject.AddComponent<StarBadges>();
        for (int i = 0; i < maxBadges; i++)
        {
            var star = Icon("Star" + i, badges.Transform, "Star");
            Place(star.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30 * i, 0), new Vector2(30, 30));
            slot.m_starBadges.m_badges.Add(star.GameObject);
        }
        var timerBack = Box(name + "TimerBack", plate.Transform, Ink.WithAlpha(0.8f));
        Place(timerBack.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(136, 38));
        slot.m_timer = Label(name + "Timer", timerBack.Transform, 24, TextAnchorUI.MiddleCenter, Cream, bold: true);
        slot.m_timer.RectTransform.Stretch();
        slot.m_openedMark = Box(name + "Open", plate.Transform, Grass);
        // The mark has the same place and size as the timer plate. ReInit never shows both, as the
        // timer is for a box locked or running and the mark for a finished one.
        Place(slot.m_openedMark.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(136, 38));
        var open = Label("OpenCaption", slot.m_openedMark.Transform, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
        open.RectTransform.Stretch();
        open.Text = Localization.GetText(LocalizationAlias.BOX_SLOT_OPEN);
        var button = plate.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(slot.OnClick);
        slot.m_eventToken.Add<BoxChanged>(e =>
        {
            // The slot's box is read when the event arrives, not captured here, because the row
            // gives the slot other boxes as they move up.
            if (e.box == slot.m_box) slot.ReInit();
        });
        slot.ReInit();
        return slot;
    }

    public void Init(IBox? box)
    {
        m_box = box;
        ReInit();
    }

    public void ReInit()
    {
        // Settling comes first because the slot may be taking another box, and a clip still under
        // way from the previous one would carry over to its picture.
        BoxClips.Settle(m_boxAnimation);
        bool has = m_box != null;
        m_placeholder.Color = Color.White.WithAlpha(has ? 1f : PlaceholderDefaultAlpha);
        m_picture.GameObject.SetActive(has);
        // Both captions are hidden before the empty-slot return below, so a slot that lost its box
        // keeps neither.
        m_timer.Transform.Parent!.GameObject.SetActive(false);
        m_openedMark.GameObject.SetActive(false);
        if (m_box == null)
        {
            m_starBadges.Init(null);
            return;
        }

        m_picture.Sprite = SpriteLibrary.Get(VisualRewardContainer.ClosedPicture(m_box.rewardContainerTemplate));
        // Both states are read here, ahead of MarkChangesShown at the end, and passed on to the
        // animation step.
        var (shown, real) = m_box.state;
        m_drawnState = real;
        m_timer.Transform.Parent!.GameObject.SetActive(real is State.NotLaunched or State.Launched);
        m_openedMark.GameObject.SetActive(real == State.Finished);
        UpdateTimer();
        m_starBadges.Init(m_box);
        ShowBoxAnimations(shown, real);
        // This has to stay last: the badges and the box animation above find out what is new by
        // comparing shown with real.
        m_box.MarkChangesShown();
    }

    /// <summary>What the player has not seen yet plays once: a box arriving, or a running box that finished, which then idles.</summary>
    public void ShowBoxAnimations(State shown, State real)
    {
        // Equal states mean the player has already seen this one, so redrawing a slot replays
        // nothing. Other changes, such as from locked to running, redraw without a clip.
        if (shown == real) return;
        if (shown == State.Launched && real == State.Finished)
        {
            m_boxAnimation.Play(BoxClips.Finishing);
            m_idleQueued = true;
        }
        else if (shown == State.NotShown && real == State.NotLaunched) m_boxAnimation.Play(BoxClips.Appearance);
    }

    /// <summary>
    /// Set as the finishing clip starts and cleared by Update once that clip is over, when the idle
    /// one may follow.
    /// </summary>
    private bool m_idleQueued;

    private void UpdateTimer()
    {
        if (m_box == null) return;
        // Time left is rounded up to whole seconds, so 89.2 is formatted as 90; a box not running
        // shows its full duration.
        m_timer.Text = m_drawnState == State.Launched
            ? TimeFormatter.ShortestFormat(Math.Ceiling(m_box.secondsUntilFinish)).value
            : TimeFormatter.ShortestFormat(m_box.secondsDuration).value;
    }

    protected override void Update()
    {
        // Only a slot drawn as running needs work each frame. When its box is no longer running,
        // ReInit finds the change from Launched to Finished and plays the finishing clip, with no
        // event needed.
        if (m_box != null && m_drawnState == State.Launched)
        {
            if (m_box.state.real != State.Launched) ReInit();
            else UpdateTimer();
        }
        // The finishing clip is followed by the idle one, as a queued clip would be.
        if (m_idleQueued && !m_boxAnimation.IsPlaying)
        {
            m_idleQueued = false;
            // The state is checked again because the box may have been opened or replaced by
            // another while the clip played.
            if (m_box?.state.real == State.Finished) m_boxAnimation.Play(BoxClips.FinishingIdle);
        }
    }

    public void OnClick()
    {
        // An empty slot ignores the click. A locked or running box goes to the popup, a finished
        // one opens directly, and the remaining states do nothing.
        if (m_box == null) return;
        switch (m_box.state.real)
        {
            case State.NotLaunched:
            case State.Launched:
                showPopup?.Invoke(m_box);
                break;
            case State.Finished:
                // The task is not awaited; the slot is redrawn when the row hears that the box was
                // removed.
                _ = m_box.Open();
                break;
        }
    }

    /// <summary>
    /// Ends the BoxChanged subscription so that events no longer reach a destroyed slot.
    /// </summary>
    protected override void OnDestroy() => m_eventToken.Dispose();
}

/// <summary>The start screen's row of box slots, shown once the boxes feature is open.</summary>
public sealed class BoxesVisual : Component
{
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_eventsToken = new();
    private readonly List<BoxVisual> m_boxesVisual = new();
    private RectTransform m_content = null!;
    private readonly List<GameObject> m_firstBoxDecor = new();
    private readonly List<GameObject> m_secondBoxDecor = new();
    private AnimationPlayer m_decorAnimation = null!;

    public IReadOnlyList<BoxVisual> slots => m_boxesVisual;
    public IReadOnlyList<GameObject> firstBoxDecor => m_firstBoxDecor;
    public IReadOnlyList<GameObject> secondBoxDecor => m_secondBoxDecor;
    public AnimationPlayer decorAnimation => m_decorAnimation;

    /// <summary>
    /// Builds the slots, the decor and its player, then subscribes and fills the slots from the
    /// boxes held. Subscribing after building means a listener never meets a half-made row.
    /// </summary>
    public static BoxesVisual Build(Transform parent, Action<IBox> showPopup)
    {
        var content = UIObjects.Create("BoxesRow", parent);
        var row = content.GameObject.AddComponent<BoxesVisual>();
        row.m_content = content;
        var managers = row.m_managers;
        // At least one slot is built even when the configuration allows none, and a negative badge
        // limit is treated as 0.
        int count = Math.Max(1, managers.boxes.config.maxBoxesCount);
        int badges = Math.Max(0, managers.boxes.config.maxStarBadgesCount);
        const float width = 160, gap = 12;
        // The row is centred on its parent: 4 slots give 4 * 160 + 3 * 12 = 676, so their left
        // edges lie at -338, -166, 6 and 178.
        float total = count * width + (count - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            var slot = BoxVisual.Build("BoxSlot" + i, content.Transform, badges);
            Place(slot.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(-total / 2 + i * (width + gap), 0), new Vector2(width, 196));
            slot.showPopup = showPopup;
            row.m_boxesVisual.Add(slot);
        }
        // Sparkles over the first and the second slot while a box is there, arriving with it.
        GameObject Decor(string name, int index)
        {
            // The name doubles as the path by which the decor clips find this object under the
            // row, so renaming one without the other leaves the clip with no target.
            var decor = UIObjects.Create(name, content.Transform);
            // Half a width is added because the decor is placed by its centre and the slot by its
            // left edge: -338 + 80 = -258 for the first of 4.
            Place(decor, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-total / 2 + index * (width + gap) + width / 2, 0), new Vector2(width, 196));
            foreach (var (x, y, size) in new[] { (-width / 2 + 6, 90f, 34f), (width / 2 - 10, 78f, 24f) })
            {
                var sparkle = Icon("Sparkle", decor.Transform, "Star");
                sparkle.Color = Hex(0xFFD36B);
                // The sparkles overlap the slot, so they must not catch the taps meant for its
                // button.
                sparkle.RaycastTarget = false;
                Place(sparkle.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));
            }
            decor.GameObject.SetActive(false);
            return decor.GameObject;
        }
        if (count > 0) row.m_firstBoxDecor.Add(Decor("FirstBoxDecor", 0));
        // A row of one slot has no second decor; the list then stays empty and UpdateDecor has
        // nothing to switch.
        if (count > 1) row.m_secondBoxDecor.Add(Decor("SecondBoxDecor", 1));
        row.m_decorAnimation = BoxClips.Player(content.GameObject,
            BoxClips.Appear(BoxClips.FirstDecorAppearance, "FirstBoxDecor"), BoxClips.Appear(BoxClips.SecondDecorAppearance, "SecondBoxDecor"));
        // An added or removed box leaves the slots before its index untouched. A stage change can
        // open the boxes feature, so the row's visibility is checked again.
        row.m_eventsToken.Add<BoxAdded>(e => row.InitFrom(e.index))
            .Add<BoxRemoved>(e => row.InitFrom(e.index))
            .Add<Progress.PlayerStageChanged>(_ => row.CheckIsAvailable());
        row.Reinit();
        row.CheckIsAvailable();
        return row;
    }

    /// <summary>
    /// This switches the row's own object, so Update stops in its slots while hidden; the event
    /// subscription lasts until OnDestroy and can bring the row back.
    /// </summary>
    public void CheckIsAvailable() =>
        m_content.GameObject.SetActive(m_managers.progress.IsFeatureAvailable(Progress.UnlockingFeature.Boxes));

    public void Reinit() => InitFrom(0);

    /// <summary>Slots from the index on take the boxes now in them (after a removal they have moved up).</summary>
    private void InitFrom(int index)
    {
        var boxes = m_managers.boxes.boxes;
        // The decor goes first because each slot's Init marks its box as shown, after which
        // UpdateDecor could no longer tell that the box is new.
        UpdateDecor(boxes);
        // Slots past the last box get null and turn into placeholders. With 3 boxes left after
        // removing index 1 of 4, slots 1 and 2 take the boxes that moved up and slot 3 becomes
        // empty.
        for (int i = Math.Max(0, index); i < m_boxesVisual.Count; i++) m_boxesVisual[i].Init(i < boxes.Count ? boxes[i] : null);
    }

    /// <summary>The decor of the first and second slots is there with their boxes; a box the player has not seen yet brings its decor in with a clip.</summary>
    public void UpdateDecor(IReadOnlyList<IBox> boxes)
    {
        foreach (var decor in m_firstBoxDecor) decor.SetActive(boxes.Count > 0);
        foreach (var decor in m_secondBoxDecor) decor.SetActive(boxes.Count > 1);
        // A decor clip still running is brought to full size before another may start, since both
        // decors share one player. If both boxes are unseen, the first slot's clip is the one
        // played.
        BoxClips.Settle(m_decorAnimation);
        if (boxes.Count > 0 && boxes[0].state.shown == State.NotShown) m_decorAnimation.Play(BoxClips.FirstDecorAppearance);
        else if (boxes.Count > 1 && boxes[1].state.shown == State.NotShown) m_decorAnimation.Play(BoxClips.SecondDecorAppearance);
    }

    /// <summary>
    /// Ends the row's three subscriptions, whose handlers would otherwise reach destroyed slots.
    /// </summary>
    protected override void OnDestroy() => m_eventsToken.Dispose();
}
