using System.Collections;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using UIComponents;
using VEventManager;

namespace Hud;

/// <summary>
/// Watches one condition that a HUD button announces (a ready box, a claimable stage, a free shop
/// item) and tells its listeners only when the condition turns on or off.
/// </summary>
public abstract class HudNotificator : Component
{
    public delegate void NotificationChanged();

    protected readonly LazyManagers m_managers = new();
    protected EventListenerToken? m_events;
    private bool? m_wasNotification;

    public event NotificationChanged? OnNotificationChanged;

    public abstract bool hasNotification { get; }
    public abstract Sprite? icon { get; }

    /// <summary>Subscribes the events that may change the condition; each handler calls <see cref="RaiseChanges"/>.</summary>
    protected abstract void Init();

    protected override void Start()
    {
        m_events = new EventListenerToken();
        Init();
    }

    protected override void OnDestroy()
    {
        m_events?.Dispose();
        m_events = null;
    }

    /// <summary>Announces the condition when it differs from the last announcement (the first always does).</summary>
    public void RaiseChanges()
    {
        bool has = hasNotification;
        if (m_wasNotification == has) return;
        m_wasNotification = has;
        OnNotificationChanged?.Invoke();
    }
}

/// <summary>A box is ready to open; the icon is the first finished box's container.</summary>
public sealed class BoxNotificator : HudNotificator
{
    [SerializeField] internal Sprite? m_baseIcon;

    public Sprite? baseIcon { get => m_baseIcon; set => m_baseIcon = value; }

    /// <summary>The boxes watched; the game's held boxes unless a test puts others in.</summary>
    public IReadOnlyList<Boxes.IBox>? boxes { get; set; }

    /// <summary>The picture of a ready box; its container's closed picture unless a test says otherwise.</summary>
    public Func<Boxes.IBox, Sprite?> boxIcon { get; set; } = b =>
        b.rewardContainerTemplate is { } container ? SpriteLibrary.Get(Rewards.VisualRewardContainer.ClosedPicture(container)) : null;

    public override bool hasNotification => boxes == null ? m_managers.boxes.readyBoxesCount > 0 : boxes.Any(IsReady);

    public override Sprite? icon =>
        (boxes ?? m_managers.boxes.boxes).FirstOrDefault(IsReady) is { } ready ? boxIcon(ready) ?? m_baseIcon : m_baseIcon;

    private static bool IsReady(Boxes.IBox box) => box.state.real == Boxes.State.Finished;

    protected override void Init()
    {
        m_events!.Add<Boxes.BoxChanged>(_ => RaiseChanges())
            .Add<Boxes.BoxRemoved>(_ => RaiseChanges())
            .Add<Boxes.BoxAdded>(_ => RaiseChanges())
            .Add<Boxes.BoxesChanged>(_ => RaiseChanges());
    }
}

/// <summary>A crown-hunt stage can be claimed (and the hunt is on).</summary>
public sealed class CrownHuntNotificator : HudNotificator
{
    [SerializeField] internal Sprite? m_icon;

    public Sprite? iconSprite { get => m_icon; set => m_icon = value; }

    /// <summary>The hunt watched; the game's own unless a test puts another in.</summary>
    public Func<Missions.CrownHuntStatus>? status { get; set; }

    public override bool hasNotification
    {
        get
        {
            var state = status?.Invoke() ?? m_managers.missions.crownHuntState;
            return state.progress >= state.target && state.isAvailable;
        }
    }

    public override Sprite? icon => m_icon;

    protected override void Init() => m_events!.Add<Missions.CrownHuntStateChanged>(_ => RaiseChanges());
}

/// <summary>The shop has an item free to take.</summary>
public sealed class AvailableShopItemNotificator : HudNotificator
{
    [SerializeField] internal Sprite? m_icon;

    public Sprite? iconSprite { get => m_icon; set => m_icon = value; }

    public override bool hasNotification => ShopAvailability.source.hasFreeItem;

    public override Sprite? icon => m_icon;

    protected override void Init() => m_events!.Add<Shop.ShopFreeItemAvailabilityChanged>(_ => RaiseChanges());
}

/// <summary>Marks a HUD notification's object.</summary>
public sealed class HudNotification : Component
{
}

/// <summary>
/// The badge of a HUD button: visible while any assigned notificator is on, and meanwhile the
/// button's icon cycles through the active notifications' icons and back to its own.
/// </summary>
public sealed class ButtonNotifications : Component
{
    [SerializeField] internal AnimationPlayer? m_iconAnimation;
    [SerializeField] internal AnimationClip? m_iconAnimationHideClip;
    [SerializeField] internal Image? m_icon;
    [SerializeField] internal WoodenButton? m_button;
    [SerializeField] internal float m_mainIconDuration = 2;
    [SerializeField] internal float m_notificationIconDuration = 1.5f;
    private Sprite? m_mainSprite;
    private bool m_prepared;
    private readonly List<Sprite?> m_notifications = new();
    private readonly List<HudNotificator> m_notificators = new();
    private FrameRoutine? m_notificationLoop;

    public AnimationPlayer? iconAnimation { get => m_iconAnimation; set => m_iconAnimation = value; }
    public AnimationClip? iconAnimationHideClip { get => m_iconAnimationHideClip; set => m_iconAnimationHideClip = value; }
    public Image? icon { get => m_icon; set => m_icon = value; }
    public WoodenButton? button { get => m_button; set => m_button = value; }
    public float mainIconDuration { get => m_mainIconDuration; set => m_mainIconDuration = Math.Max(0, value); }
    public float notificationIconDuration { get => m_notificationIconDuration; set => m_notificationIconDuration = Math.Max(0, value); }

    public IReadOnlyList<Sprite?> notifications => m_notifications;
    public bool isCycling => m_notificationLoop != null;

    protected override void Start() => Prepare();

    // Deactivating the object ends its routines, so the cycle is dropped here and taken up again
    // when the button comes back with notifications still on.
    protected override void OnEnable()
    {
        if (m_notifications.Count > 0) StartCycle();
    }

    protected override void OnDisable() => StopCycle();

    private void Prepare()
    {
        if (m_prepared) return;
        m_prepared = true;
        if (m_iconAnimation != null && m_iconAnimationHideClip != null) AnimationHelper.SetClip(m_iconAnimation, m_iconAnimationHideClip);
        m_mainSprite = m_icon?.Sprite;
    }

    public void AddNotificators(IReadOnlyList<HudNotificator?>? notificators)
    {
        if (notificators == null) return;
        foreach (var notificator in notificators)
        {
            if (notificator == null) continue;
            notificator.OnNotificationChanged += Reevaluate;
            m_notificators.Add(notificator);
        }
        Reevaluate();
    }

    public void ClearNotificators()
    {
        foreach (var notificator in m_notificators) notificator.OnNotificationChanged -= Reevaluate;
        m_notificators.Clear();
        Reevaluate();
    }

    protected override void OnDestroy()
    {
        foreach (var notificator in m_notificators) notificator.OnNotificationChanged -= Reevaluate;
        m_notificators.Clear();
    }

    private void Reevaluate()
    {
        Prepare();
        RemoveAll();
        foreach (var notificator in m_notificators)
            if (notificator.hasNotification) Add(notificator.icon);
    }

    private void RemoveAll()
    {
        if (m_button?.badge is { } badge) badge.isVisible = false;
        m_notifications.Clear();
        StopCycle();
    }

    private void Add(Sprite? sprite)
    {
        if (m_button?.badge is { } badge) badge.isVisible = true;
        m_notifications.Add(sprite);
        StartCycle();
    }

    private void StartCycle()
    {
        if (m_notificationLoop == null && IsActiveAndEnabled) m_notificationLoop = StartCoroutine(Cycle());
    }

    private void StopCycle()
    {
        if (m_notificationLoop == null) return;
        StopCoroutine(m_notificationLoop);
        m_notificationLoop = null;
        RestoreMainIcon();
    }

    private void RestoreMainIcon()
    {
        if (m_icon != null) m_icon.Sprite = m_mainSprite;
        if (m_iconAnimation != null && m_iconAnimation.Clip != null)
            AnimationHelper.MoveToFirstFrame(m_iconAnimation, AnimationHelper.Direction.Straight);
    }

    private IEnumerator Cycle()
    {
        RestoreMainIcon();
        yield return new WaitForSeconds(m_mainIconDuration);
        while (true)
        {
            for (int i = 0; i < m_notifications.Count; i++)
            {
                yield return ChangeIcon(m_notifications[i]);
                yield return new WaitForSeconds(m_notificationIconDuration);
            }
            yield return ChangeIcon(m_mainSprite);
            yield return new WaitForSeconds(m_mainIconDuration);
        }
    }

    private IEnumerator ChangeIcon(Sprite? sprite)
    {
        if (m_iconAnimation != null && m_iconAnimation.Clip is { } clip)
        {
            AnimationHelper.PlayFromFirstFrame(m_iconAnimation, AnimationHelper.Direction.Straight);
            yield return new WaitForSeconds(clip.Length);
        }
        if (m_icon != null) m_icon.Sprite = sprite;
        if (m_iconAnimation != null && m_iconAnimation.Clip != null)
            AnimationHelper.PlayFromFirstFrame(m_iconAnimation, AnimationHelper.Direction.Inversed);
    }
}
