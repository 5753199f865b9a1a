using Engine.Platform;
using Game.App.Managers;
using VLocalizationSystem;

namespace Notifications;

/// <summary>When the lives will all be back and when a free shop item is ready again, as the lives and purchases managers say.</summary>
public class NotificationGameSources
{
    private readonly LazyManagers m_managers = new();

    public virtual bool hasAllLives => m_managers.lives.hasAllLives;
    public virtual double timeUntilAllLivesRestoring => m_managers.lives.timeUntilAllLivesRestoring;
    public virtual bool isShopAvailable => m_managers.purchases.isShopAvailable;
    public virtual double? nearestDurationToTimerItem => m_managers.purchases.shopItems.nearestDurationToTimerItem;
}

/// <summary>
/// The reminders of the background: what is scheduled when the game goes away, all of it gone when
/// it comes back. At most one notification of each kind is pending.
/// </summary>
public sealed class NotificationsScheduler(INotificationsPackage package, NotificationGameSources sources, Func<LocalizationKey, string> text, Func<DateTime> localNow)
{
    public const string DefaultChannel = "default_channel";
    public const string LivesRestoreData = "lives_restore";
    public const string FreeChestData = "free_chest";

    public void Initialize()
    {
        package.Initialize(DefaultChannel, "Default", "Default notifications channel");
        CancelAll();
    }

    public void Reschedule()
    {
        CancelAll();
        ScheduleLivesRestoredNotification();
        ScheduleStoreFreeItemsNotification();
    }

    public void CancelAll() => package.CancelAll();

    private void ScheduleLivesRestoredNotification()
    {
        if (sources.hasAllLives) return;
        double seconds = sources.timeUntilAllLivesRestoring;
        if (seconds <= 0) return;
        Schedule(LocalizationAlias.NOTIFICATION_LIVES_RESTORED_TITLE, LocalizationAlias.NOTIFICATION_LIVES_RESTORED_TEXT, "life", seconds, LivesRestoreData);
    }

    private void ScheduleStoreFreeItemsNotification()
    {
        if (!sources.isShopAvailable) return;
        if (sources.nearestDurationToTimerItem is not { } seconds || seconds <= 0) return;
        Schedule(LocalizationAlias.NOTIFICATION_FREE_BOX_TITLE, LocalizationAlias.NOTIFICATION_FREE_BOX_TEXT, "chest", seconds, FreeChestData);
    }

    private void Schedule(LocalizationKey title, LocalizationKey body, string smallIcon, double seconds, string data)
    {
        // A notification the platform cannot make is skipped; the other kind still goes.
        var notification = package.CreateNotification();
        if (notification == null) return;
        notification.title = text(title);
        notification.body = text(body);
        notification.smallIcon = smallIcon;
        notification.largeIcon = "app_icon";
        notification.group = DefaultChannel;
        notification.deliveryTime = localNow().AddSeconds(seconds);
        notification.data = data;
        package.Schedule(notification);
    }
}

/// <summary>Schedules the game's reminders when the window goes to the background and clears them when it returns.</summary>
public sealed class LocalNotificationsManager : DependentManager
{
    /// <summary>The package every manager uses; tests put another here.</summary>
    internal static Func<INotificationsPackage> createPackage = () => new DesktopNotificationsPackage();

    /// <summary>What says when lives and free items are due.</summary>
    public static NotificationGameSources sources { get; set; } = new();

    private static LocalNotificationsManager? s_current;
    private INotificationsPackage? m_package;
    private NotificationsScheduler? m_scheduler;
    private bool m_inBackground;

    public static LocalNotificationsManager? current => s_current is { IsDestroyed: false } ? s_current : null;

    internal INotificationsPackage? package => m_package;

    protected override void OnInitialize()
    {
        s_current = this;
        m_package ??= createPackage();
        m_scheduler = new NotificationsScheduler(m_package, sources, Localization.GetText, () => DateTime.Now);
        m_scheduler.Initialize();
        Application.PauseChanged -= OnBackgroundChanged;
        Application.FocusChanged -= OnFocusChanged;
        Application.PauseChanged += OnBackgroundChanged;
        Application.FocusChanged += OnFocusChanged;
    }

    private void OnFocusChanged(bool focused) => OnBackgroundChanged(!focused || Application.IsPaused);

    private void OnBackgroundChanged(bool _)
    {
        bool background = Application.IsPaused || !Application.IsFocused;
        if (background == m_inBackground || m_scheduler == null) return;
        m_inBackground = background;
        if (background) m_scheduler.Reschedule();
        else m_scheduler.CancelAll();
    }

    public void Reschedule() => m_scheduler?.Reschedule();

    public void CancelAll() => m_scheduler?.CancelAll();

    public string? GetLastNotificationData() => m_package?.GetLastNotificationData();

    public bool AreNotificationsEnabled() => m_package?.AreNotificationsEnabled() ?? false;

    protected override void OnClearManager() => CancelAll();

    protected override void OnDestroyed()
    {
        Application.PauseChanged -= OnBackgroundChanged;
        Application.FocusChanged -= OnFocusChanged;
        CancelAll();
        (m_package as IDisposable)?.Dispose();
        base.OnDestroyed();
    }
}
