using System.Collections.Concurrent;
using Engine.Assets;
using Engine.Platform;
using Tmds.DBus.Protocol;

namespace Notifications;

/// <summary>One local notification as the game fills it in.</summary>
public sealed class LocalNotification
{
    public string title = "";
    public string body = "";
    public string smallIcon = "";
    public string largeIcon = "";
    public string group = "";
    public DateTime deliveryTime;
    public string data = "";
}

/// <summary>What the game asks of the platform's local notifications.</summary>
public interface INotificationsPackage
{
    void Initialize(string channelId, string channelName, string channelDescription);

    /// <summary>A new notification to fill in, or none when the platform cannot make one.</summary>
    LocalNotification? CreateNotification();

    void Schedule(LocalNotification notification);

    /// <summary>Drops every scheduled notification and dismisses every shown one.</summary>
    void CancelAll();

    string? GetLastNotificationData();

    bool AreNotificationsEnabled();
}

/// <summary>
/// Local notifications on a desktop: the notification server of the session bus shows them. It
/// cannot schedule, so a timer of ours shows each at its time while the game runs in the
/// background; nothing is delivered after the game quits. Only notifications we showed are closed
/// or listened to, since the server's signals reach every client of the bus.
/// </summary>
public sealed class DesktopNotificationsPackage : INotificationsPackage, IDisposable
{
    public const string AppName = "Castle game";

    private readonly Func<string?> m_busAddress;
    private readonly object m_lock = new();
    private readonly List<Timer> m_pending = new();
    private readonly ConcurrentDictionary<uint, string> m_shown = new();
    private Task<FreedesktopNotifications?>? m_connecting;
    private FreedesktopNotifications? m_client;
    private volatile bool m_enabled;
    private volatile string? m_lastData;
    private bool m_loggedNoBus;
    private string m_channelId = "";

    /// <param name="busAddress">The session bus address; by default the environment's.</param>
    public DesktopNotificationsPackage(Func<string?>? busAddress = null) =>
        m_busAddress = busAddress ?? (() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));

    /// <summary>Raised on a worker thread when the player clicks one of our notifications, with its data.</summary>
    public event Action<string>? Activated;

    /// <summary>The connection attempt; done when the bus answered or there is none.</summary>
    public Task ready => m_connecting ?? Task.CompletedTask;

    /// <summary>Ids of our notifications the server shows now.</summary>
    public IReadOnlyCollection<uint> shownIds => m_shown.Keys.ToArray();

    public int pendingCount
    {
        get { lock (m_lock) return m_pending.Count; }
    }

    public void Initialize(string channelId, string channelName, string channelDescription)
    {
        // The server has no channels; the id goes with each notification as its category hint.
        m_channelId = channelId;
        m_connecting ??= ConnectAsync();
    }

    private async Task<FreedesktopNotifications?> ConnectAsync()
    {
        var client = await FreedesktopNotifications.ConnectAsync(m_busAddress()).ConfigureAwait(false);
        if (client == null)
        {
            LogNoBus();
            return null;
        }
        try
        {
            var info = await client.GetServerInformationAsync().ConfigureAwait(false);
            Log.Info($"Notifications go to the desktop's server {info.name} {info.version}.");
            m_enabled = true;
        }
        catch (Exception ex) when (FreedesktopNotifications.IsBusFault(ex))
        {
            Log.Info("No notification server answers on the session bus; notifications are off.");
        }
        client.ActionInvoked += OnActionInvoked;
        client.NotificationClosed += OnNotificationClosed;
        m_client = client;
        return client;
    }

    private void LogNoBus()
    {
        lock (m_lock)
        {
            if (m_loggedNoBus) return;
            m_loggedNoBus = true;
        }
        Log.Info("There is no session bus: desktop notifications are off.");
    }

    public LocalNotification? CreateNotification() => new();

    public void Schedule(LocalNotification notification)
    {
        if (!m_enabled || m_client == null) return;
        var delay = notification.deliveryTime - DateTime.Now;
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        lock (m_lock)
        {
            Timer? timer = null;
            timer = new Timer(_ => { _ = Deliver(notification, timer!); }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            m_pending.Add(timer);
            timer.Change(delay, Timeout.InfiniteTimeSpan);
        }
    }

    private async Task Deliver(LocalNotification notification, Timer timer)
    {
        lock (m_lock)
        {
            // Cancelled before it was due.
            if (!m_pending.Remove(timer)) return;
        }
        timer.Dispose();
        var client = m_client;
        if (client == null) return;
        try
        {
            var hints = new Dictionary<string, VariantValue> { ["category"] = m_channelId };
            string largeIcon = IconPath(notification.largeIcon);
            if (largeIcon.Length > 0) hints["image-path"] = largeIcon;
            uint id = await client.NotifyAsync(AppName, IconPath(notification.smallIcon), notification.title, notification.body,
                ["default", "Open"], hints, -1).ConfigureAwait(false);
            m_shown[id] = notification.data;
        }
        catch (Exception ex) when (FreedesktopNotifications.IsBusFault(ex))
        {
            Log.Warning("A notification could not be shown: " + ex.Message);
        }
    }

    /// <summary>The icon's picture file, when the game ships one; the server then draws it.</summary>
    private static string IconPath(string name) =>
        name.Length > 0 && Resources.ResolvePath("Notifications/" + name + ".png") is { } path && File.Exists(path) ? path : "";

    public void CancelAll()
    {
        lock (m_lock)
        {
            foreach (var timer in m_pending) timer.Dispose();
            m_pending.Clear();
        }
        var client = m_client;
        if (client == null) return;
        foreach (var id in m_shown.Keys)
        {
            if (!m_shown.TryRemove(id, out _)) continue;
            _ = Close(client, id);
        }
    }

    private static async Task Close(FreedesktopNotifications client, uint id)
    {
        try
        {
            await client.CloseNotificationAsync(id).ConfigureAwait(false);
        }
        catch (Exception ex) when (FreedesktopNotifications.IsBusFault(ex))
        {
        }
    }

    private void OnActionInvoked(uint id, string action)
    {
        if (action != "default" || !m_shown.TryGetValue(id, out var data)) return;
        m_lastData = data;
        Activated?.Invoke(data);
    }

    private void OnNotificationClosed(uint id) => m_shown.TryRemove(id, out _);

    public string? GetLastNotificationData() => m_lastData;

    public bool AreNotificationsEnabled() => m_enabled;

    public void Dispose()
    {
        CancelAll();
        m_client?.Dispose();
        m_client = null;
        m_enabled = false;
    }
}
