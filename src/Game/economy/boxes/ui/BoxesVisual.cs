using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Rewards;
using Timers;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Boxes.UI;

/// <summary>
/// One slot of the start screen's row: the box's picture with its badges and its timer (the full
/// time while locked, the time left while running, a mark once it can be opened), or a faint
/// placeholder when the slot is empty.
/// </summary>
public sealed class BoxVisual : Component
{
    public const float PlaceholderDefaultAlpha = 0.3f;
    private const float AppearSeconds = 0.35f;

    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_eventToken = new();
    private Image m_placeholder = null!;
    private Image m_picture = null!;
    private TextLabel m_timer = null!;
    private Image m_openedMark = null!;
    private readonly List<Image> m_badges = new();
    private IBox? m_box;
    private State m_drawnState;
    private float m_popTime = -1f;

    /// <summary>Opens the popup of a box that is not finished; the row gives it.</summary>
    public Action<IBox>? showPopup { get; set; }

    public IBox? box => m_box;

    public static BoxVisual Build(string name, Transform parent, int maxBadges)
    {
        var plate = Plate(name, parent);
        var slot = plate.GameObject.AddComponent<BoxVisual>();
        slot.m_placeholder = plate;
        slot.m_picture = Icon(name + "Picture", plate.Transform, "Chest");
        slot.m_picture.RectTransform.Stretch(10, 44, 10, 30);
        var badges = UIObjects.Create("StarBadges", plate.Transform);
        Place(badges, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(30 * maxBadges, 30));
        for (int i = 0; i < maxBadges; i++)
        {
            var star = Icon("Star" + i, badges.Transform, "Star");
            Place(star.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30 * i, 0), new Vector2(30, 30));
            slot.m_badges.Add(star);
        }
        var timerBack = Box(name + "TimerBack", plate.Transform, Ink.WithAlpha(0.8f));
        Place(timerBack.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(136, 38));
        slot.m_timer = Label(name + "Timer", timerBack.Transform, 24, TextAnchorUI.MiddleCenter, Cream, bold: true);
        slot.m_timer.RectTransform.Stretch();
        slot.m_openedMark = Box(name + "Open", plate.Transform, Grass);
        Place(slot.m_openedMark.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(136, 38));
        var open = Label("OpenCaption", slot.m_openedMark.Transform, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
        open.RectTransform.Stretch();
        open.Text = Localization.GetText(LocalizationAlias.BOX_SLOT_OPEN);
        var button = plate.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(slot.OnClick);
        slot.m_eventToken.Add<BoxChanged>(e =>
        {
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
        bool has = m_box != null;
        m_placeholder.Color = Color.White.WithAlpha(has ? 1f : PlaceholderDefaultAlpha);
        m_picture.GameObject.SetActive(has);
        m_timer.Transform.Parent!.GameObject.SetActive(false);
        m_openedMark.GameObject.SetActive(false);
        foreach (var badge in m_badges) badge.GameObject.SetActive(false);
        if (m_box == null) return;

        m_picture.Sprite = SpriteLibrary.Get(VisualRewardContainer.ClosedPicture(m_box.rewardContainerTemplate));
        var (shown, real) = m_box.state;
        m_drawnState = real;
        m_timer.Transform.Parent!.GameObject.SetActive(real is State.NotLaunched or State.Launched);
        m_openedMark.GameObject.SetActive(real == State.Finished);
        UpdateTimer();
        int badges = m_box.starBadges.real;
        for (int i = 0; i < m_badges.Count; i++) m_badges[i].GameObject.SetActive(i < badges);
        // A box the player has not seen arrive, or finish, pops once as the slot shows it.
        if (shown != real && (real == State.NotLaunched || real == State.Finished)) m_popTime = 0f;
        m_box.MarkChangesShown();
    }

    private void UpdateTimer()
    {
        if (m_box == null) return;
        m_timer.Text = m_drawnState == State.Launched
            ? TimeFormatter.ShortestFormat(Math.Ceiling(m_box.secondsUntilFinish)).value
            : TimeFormatter.ShortestFormat(m_box.secondsDuration).value;
    }

    protected override void Update()
    {
        if (m_box != null && m_drawnState == State.Launched)
        {
            if (m_box.state.real != State.Launched) ReInit();
            else UpdateTimer();
        }
        if (m_popTime >= 0f)
        {
            m_popTime += Engine.Loop.Time.UnscaledDeltaTime;
            float t = Math.Min(1f, m_popTime / AppearSeconds);
            float scale = 1f + 0.25f * MathF.Sin(t * MathF.PI);
            m_picture.Transform.LocalScale = new Vector2(scale, scale);
            if (t >= 1f) m_popTime = -1f;
        }
    }

    public void OnClick()
    {
        if (m_box == null) return;
        switch (m_box.state.real)
        {
            case State.NotLaunched:
            case State.Launched:
                showPopup?.Invoke(m_box);
                break;
            case State.Finished:
                _ = m_box.Open();
                break;
        }
    }

    protected override void OnDestroy() => m_eventToken.Dispose();
}

/// <summary>The start screen's row of box slots, shown once the boxes feature is open.</summary>
public sealed class BoxesVisual : Component
{
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_eventsToken = new();
    private readonly List<BoxVisual> m_boxesVisual = new();
    private RectTransform m_content = null!;

    public IReadOnlyList<BoxVisual> slots => m_boxesVisual;

    public static BoxesVisual Build(Transform parent, Action<IBox> showPopup)
    {
        var content = UIObjects.Create("BoxesRow", parent);
        var row = content.GameObject.AddComponent<BoxesVisual>();
        row.m_content = content;
        var managers = row.m_managers;
        int count = Math.Max(1, managers.boxes.config.maxBoxesCount);
        int badges = Math.Max(0, managers.boxes.config.maxStarBadgesCount);
        const float width = 160, gap = 12;
        float total = count * width + (count - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            var slot = BoxVisual.Build("BoxSlot" + i, content.Transform, badges);
            Place(slot.RectTransform(), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(-total / 2 + i * (width + gap), 0), new Vector2(width, 196));
            slot.showPopup = showPopup;
            row.m_boxesVisual.Add(slot);
        }
        row.m_eventsToken.Add<BoxAdded>(e => row.InitFrom(e.index))
            .Add<BoxRemoved>(e => row.InitFrom(e.index))
            .Add<Progress.PlayerStageChanged>(_ => row.CheckIsAvailable());
        row.Reinit();
        row.CheckIsAvailable();
        return row;
    }

    public void CheckIsAvailable() =>
        m_content.GameObject.SetActive(m_managers.progress.IsFeatureAvailable(Progress.UnlockingFeature.Boxes));

    public void Reinit() => InitFrom(0);

    /// <summary>Slots from the index on take the boxes now in them (after a removal they have moved up).</summary>
    private void InitFrom(int index)
    {
        var boxes = m_managers.boxes.boxes;
        for (int i = Math.Max(0, index); i < m_boxesVisual.Count; i++) m_boxesVisual[i].Init(i < boxes.Count ? boxes[i] : null);
    }

    protected override void OnDestroy() => m_eventsToken.Dispose();
}
