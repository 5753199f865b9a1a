using Tmds.DBus.Protocol;

namespace Notifications;

/// <summary>
/// The desktop's notification server, spoken to over the session bus in the freedesktop
/// notifications protocol: show, close, ask whether a server answers, and hear which notification
/// was clicked or closed. Signals are broadcast to every client, so the caller checks the ids.
/// </summary>
public sealed class FreedesktopNotifications : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    private readonly DBusConnection m_connection;
    private readonly List<IDisposable> m_watchers = new();

    private FreedesktopNotifications(DBusConnection connection) => m_connection = connection;

    /// <summary>Raised on a worker thread with the id and the action key of an invoked notification.</summary>
    public event Action<uint, string>? ActionInvoked;

    /// <summary>Raised on a worker thread with the id of a closed notification.</summary>
    public event Action<uint>? NotificationClosed;

    /// <summary>Connects to the bus at that address; none when there is no bus to reach.</summary>
    public static async Task<FreedesktopNotifications?> ConnectAsync(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync();
            var client = new FreedesktopNotifications(connection);
            await client.WatchSignalsAsync();
            return client;
        }
        catch (Exception ex) when (IsBusFault(ex) || ex is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            connection.Dispose();
            return null;
        }
    }

    private async Task WatchSignalsAsync()
    {
        m_watchers.Add(await m_connection.WatchSignalAsync(null, ObjectPath, Interface, "ActionInvoked",
            static (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                return (reader.ReadUInt32(), reader.ReadString());
            },
            (Notification<(uint id, string action)> n) => { if (n.HasValue) ActionInvoked?.Invoke(n.Value.id, n.Value.action); },
            (SynchronizationContext?)null, ObserverFlags.None, null));
        m_watchers.Add(await m_connection.WatchSignalAsync(null, ObjectPath, Interface, "NotificationClosed",
            static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
            (Notification<uint> n) => { if (n.HasValue) NotificationClosed?.Invoke(n.Value); },
            (SynchronizationContext?)null, ObserverFlags.None, null));
    }

    /// <summary>Shows a notification; the server's id for it.</summary>
    public Task<uint> NotifyAsync(string appName, string appIcon, string summary, string body,
        IReadOnlyList<string> actions, IReadOnlyDictionary<string, VariantValue> hints, int expireTimeoutMs)
    {
        using var writer = m_connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(appIcon);
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(actions.ToArray());
        var dict = writer.WriteDictionaryStart();
        foreach (var (key, value) in hints)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(key);
            writer.WriteVariant(value);
        }
        writer.WriteDictionaryEnd(dict);
        writer.WriteInt32(expireTimeoutMs);
        return m_connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }

    public Task CloseNotificationAsync(uint id)
    {
        using var writer = m_connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "CloseNotification", "u");
        writer.WriteUInt32(id);
        return m_connection.CallMethodAsync(writer.CreateMessage());
    }

    /// <summary>The server's name, vendor, version and protocol version.</summary>
    public Task<(string name, string vendor, string version, string specVersion)> GetServerInformationAsync()
    {
        using var writer = m_connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Interface, "GetServerInformation");
        return m_connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            return (reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadString());
        });
    }

    /// <summary>Whether the exception is the bus failing or refusing, which the caller lives with.</summary>
    public static bool IsBusFault(Exception ex) =>
        ex is DBusErrorReplyException or DBusConnectionException or ObjectDisposedException or IOException or System.Net.Sockets.SocketException;

    public void Dispose()
    {
        foreach (var w in m_watchers) w.Dispose();
        m_watchers.Clear();
        m_connection.Dispose();
    }
}
