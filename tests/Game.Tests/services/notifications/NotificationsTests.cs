/*
 * Checks which notifications are scheduled when the game goes to the background, and how the
 * desktop package delivers them. The decision tests run NotificationsScheduler against Package,
 * which only notes its calls, with fixed game sources and a fixed clock. The desktop tests use a
 * real D-Bus daemon: PrivateBus starts it, FakeNotificationServer takes the notification service's
 * name on it, and DesktopNotificationsPackage is pointed at its address. Bus messages arrive on
 * other threads, so the server's lists are read under their locks and results are awaited by
 * polling. The program dbus-daemon must be installed for the bus test.
 */
using System.Diagnostics;
using DeviceInformation;
using Notifications;
using Tmds.DBus.Protocol;
using VLocalizationSystem;
using Game.Tests.Core;
using Game.Tests.Economy.Shop;
using Xunit;

namespace Game.Tests.Services.Notifications;

/// <summary>A notifications package that notes what it was asked.</summary>
internal sealed class Package : INotificationsPackage
{
    public readonly List<string> calls = new();
    public readonly List<LocalNotification> scheduled = new();
    /// <summary>
    /// The zero-based number of the CreateNotification call that returns null. The count starts at
    /// 0, so the default of -1 refuses none.
    /// </summary>
    public int refuseCreate = -1;
    private int m_created;

    public void Initialize(string channelId, string channelName, string channelDescription) => calls.Add($"init {channelId} {channelName} {channelDescription}");
    public LocalNotification? CreateNotification() => m_created++ == refuseCreate ? null : new LocalNotification();
    public void Schedule(LocalNotification notification)
    {
        calls.Add("schedule " + notification.data);
        scheduled.Add(notification);
    }
    public void CancelAll() => calls.Add("cancel");
    public string? GetLastNotificationData() => null;
    public bool AreNotificationsEnabled() => true;
}

public sealed class NotificationDecisionsTests
{
    /// <summary>
    /// Fixed answers in place of the running game. Times are in seconds, and a null freeIn means
    /// that no item is waiting on a timer.
    /// </summary>
    private sealed class Sources(bool allLives, double livesIn, bool shop, double? freeIn) : NotificationGameSources
    {
        public override bool hasAllLives => allLives;
        public override double timeUntilAllLivesRestoring => livesIn;
        public override bool isShopAvailable => shop;
        public override double? nearestDurationToTimerItem => freeIn;
    }

    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Lives are announced only while some are missing. The chest needs an open shop and a wait
    /// above zero: a time of 0 means it can be taken already, and null that there is none. When
    /// both are due, the lives come first.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false, null, "")]
    [InlineData(false, 600, false, 300.0, "lives_restore")]
    [InlineData(false, 0, true, 300.0, "free_chest")]
    [InlineData(true, 0, true, 0.0, "")]
    [InlineData(false, 600, true, 300.0, "lives_restore free_chest")]
    [InlineData(false, 600, true, null, "lives_restore")]
    public void Going_to_the_background_schedules_what_is_due(bool allLives, double livesIn, bool shop, double? freeIn, string expected)
    {
        var package = new Package();
        var scheduler = new NotificationsScheduler(package, new Sources(allLives, livesIn, shop, freeIn), k => "text " + k, () => Now);
        scheduler.Initialize();
        scheduler.Reschedule();
        Assert.Equal("init default_channel Default Default notifications channel", package.calls[0]);
        // Both cancels come ahead of any scheduling, so notifications left from an earlier run are
        // dropped and not doubled.
        Assert.Equal(["cancel", "cancel"], package.calls.Skip(1).Take(2));
        Assert.Equal(expected, string.Join(" ", package.scheduled.Select(n => n.data)));
    }

    [Fact]
    public void A_notification_carries_its_texts_icons_and_time_and_one_that_cannot_be_made_is_skipped()
    {
        // The lives notification is made first, so call 0 is the one refused. The chest must still
        // go out, which shows that a null skips one notification and does not stop the rest.
        var package = new Package { refuseCreate = 0 };
        var scheduler = new NotificationsScheduler(package, new Sources(false, 600, true, 90), k => "text " + k, () => Now);
        scheduler.Reschedule();
        var chest = Assert.Single(package.scheduled);
        Assert.Equal("free_chest", chest.data);
        Assert.Equal("text NOTIFICATION_FREE_BOX_TITLE", chest.title);
        Assert.Equal("text NOTIFICATION_FREE_BOX_TEXT", chest.body);
        Assert.Equal(("chest", "app_icon", "default_channel"), (chest.smallIcon, chest.largeIcon, chest.group));
        Assert.Equal(Now.AddSeconds(90), chest.deliveryTime);
    }

    // The free item's cooldown is an hour on the shop's own clock; the lives are all spent or all there.
    [Theory]
    [InlineData(false, true, "free_chest")]
    [InlineData(true, false, "lives_restore")]
    [InlineData(true, true, "lives_restore free_chest")]
    public void The_manager_schedules_from_the_lives_and_the_shop(bool livesSpent, bool shopOpen, string expected)
    {
        using var shop = new ShopWorld([ShopWorld.Row("Free", cooldown: 3600)], shopOpen);
        var package = new Package();
        // The factory is static, so it is replaced before the manager makes its package, and the
        // finally block puts the desktop one back for other tests.
        LocalNotificationsManager.createPackage = () => package;
        try
        {
            // This starts the item's one-hour cooldown; an item that is ready to take would give
            // no notification.
            shop["Free"].TryResetCooldown();
            if (livesSpent) shop.managers.lives.RemoveLives();
            // The manager uses the real clock, so the delivery time is checked against a range: an
            // hour after the moment before the call up to an hour after the check.
            var before = DateTime.Now;
            Game.App.Managers.ManagersLocator.Get<LocalNotificationsManager>().Reschedule();
            Assert.Equal(expected, string.Join(" ", package.scheduled.Select(n => n.data)));
            if (package.scheduled.Find(n => n.data == NotificationsScheduler.FreeChestData) is { } chest)
                Assert.InRange(chest.deliveryTime, before.AddSeconds(3600), DateTime.Now.AddSeconds(3600));
        }
        finally
        {
            LocalNotificationsManager.createPackage = () => new DesktopNotificationsPackage();
        }
    }

    [Fact]
    public void A_phone_field_that_reads_none_is_unknown_and_the_system_is_android_whatever_it_says()
    {
        // The reader answers for two fields and returns null for the rest, which must come out as
        // Unknown. The system name is not read from a field at all.
        var device = new AndroidDevice((type, field) => field == "MODEL" ? "Pixel" : field == "RELEASE" ? "15" : null);
        Assert.Equal(("Unknown", "Pixel", "Unknown", "15", "Android"),
            (device.GetManufacturer(), device.GetModel(), device.GetBrand(), device.GetOSVersion(), device.GetOSName()));
        Assert.Equal("Unknown", new DefaultDevice().GetManufacturer());
    }
}

/// <summary>A private session bus with a notification server of the test's own on it.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process m_daemon;
    public readonly string address;
    public readonly FakeNotificationServer server;

    private PrivateBus(Process daemon, string address, FakeNotificationServer server)
    {
        m_daemon = daemon;
        this.address = address;
        this.server = server;
    }

    public static async Task<PrivateBus> StartAsync()
    {
        // Standard output is redirected because the daemon prints its address there. The --nofork
        // option keeps it in the process started here, so killing that process really ends it.
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--session", "--print-address", "--nofork" }) start.ArgumentList.Add(a);
        var daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // Waiting for this line also waits until the daemon has an address to connect to. A null
        // line means that the output ended without one.
        string address = (await daemon.StandardOutput.ReadLineAsync())?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        var server = await FakeNotificationServer.StartAsync(address);
        return new PrivateBus(daemon, address, server);
    }

    public void Dispose()
    {
        server.Dispose();
        // Ending the daemon is best effort: the wait is limited to five seconds, and an
        // InvalidOperationException is swallowed so that the process object is still disposed.
        try
        {
            m_daemon.Kill();
            m_daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        m_daemon.Dispose();
    }
}

internal sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// The members stand in the order of the arguments in the message. HandleMethodAsync reads them
    /// in one constructor call, left to right, so changing the order here means changing the reads
    /// as well.
    /// </summary>
    public sealed record Notify(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions, Dictionary<string, VariantValue> hints, int timeout);

    private readonly DBusConnection m_connection;
    /// <summary>
    /// Raised before use, so the first id handed out is 41. An id that the package made up itself,
    /// such as 0 or 1, would not match it.
    /// </summary>
    private uint m_nextId = 40;
    public readonly List<Notify> notified = new();
    public readonly List<uint> closed = new();

    private FakeNotificationServer(DBusConnection connection) => m_connection = connection;

    public static async Task<FakeNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new FakeNotificationServer(connection);
        // The handler is added before the name is requested, so a client that finds the service
        // never meets a connection that cannot answer.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(FreedesktopNotifications.Service);
        return server;
    }

    public string Path => FreedesktopNotifications.ObjectPath;
    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var n = new Notify(reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(),
                    reader.ReadArrayOfString(), reader.ReadDictionaryOfStringToVariantValue(), reader.ReadInt32());
                uint id;
                // The handler runs on the connection's side while the test reads the list, so
                // adding the entry and taking the id happen under one lock.
                lock (notified)
                {
                    notified.Add(n);
                    id = ++m_nextId;
                }
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                lock (closed) closed.Add(reader.ReadUInt32());
                // The reply has no body but must still be sent, or the caller would go on waiting
                // for it.
                using var writer = context.CreateReplyWriter(null);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "GetServerInformation":
            {
                using var writer = context.CreateReplyWriter("ssss");
                writer.WriteString("fake");
                writer.WriteString("tests");
                writer.WriteString("1.0");
                writer.WriteString("1.2");
                context.Reply(writer.CreateMessage());
                break;
            }
            default:
                // Answering with an error lets a call to any other method fail at once instead of
                // waiting for a reply.
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void ActionInvoked(uint id, string action)
    {
        using var writer = m_connection.GetMessageWriter();
        // The null destination makes this a broadcast, as with a real server. The signature us is
        // an unsigned id and then a string, so the two writes below must keep that order.
        writer.WriteSignalHeader(null, FreedesktopNotifications.ObjectPath, FreedesktopNotifications.Interface, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(action);
        m_connection.TrySendMessage(writer.CreateMessage());
    }

    public void Dispose() => m_connection.Dispose();
}

public sealed class DesktopNotificationsTests
{
    /// <summary>
    /// Polls every 10 ms for up to 10 seconds. The condition is tested before the clock, so one
    /// that already holds returns at once, and running out of time gives false so that the caller's
    /// assert can say what was missing.
    /// </summary>
    private static async Task<bool> Eventually(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10) return false;
            await Task.Delay(10);
        }
        return true;
    }

    [Fact]
    public async Task A_due_notification_is_sent_over_the_bus_and_cancelling_closes_only_ours()
    {
        using var bus = await PrivateBus.StartAsync();
        using var package = new DesktopNotificationsPackage(() => bus.address);
        var activated = new List<string>();
        package.Activated += d => { lock (activated) activated.Add(d); };
        package.Initialize("default_channel", "Default", "Default notifications channel");
        // The connection is made in the background after Initialize, so whether notifications are
        // enabled is only settled once ready completes.
        await package.ready;
        Assert.True(package.AreNotificationsEnabled());

        package.Schedule(new LocalNotification { title = "Lives", body = "All back", smallIcon = "life", largeIcon = "app_icon", deliveryTime = DateTime.Now, data = "lives_restore" });
        // The id is known to the package only after the server has replied, so this waits for the
        // full round trip.
        Assert.True(await Eventually(() => package.shownIds.Count == 1), "the notification was never shown");
        FakeNotificationServer.Notify sent;
        lock (bus.server.notified) sent = Assert.Single(bus.server.notified);
        // A replaced id of 0 asks for a new notification, and a timeout of -1 leaves it to the
        // server how long to show it.
        Assert.Equal(("Lives", "All back", 0u, -1), (sent.summary, sent.body, sent.replacesId, sent.timeout));
        Assert.Equal(DesktopNotificationsPackage.AppName, sent.appName);
        // Without the default action a click on the notification would not be reported back.
        Assert.Contains("default", sent.actions);
        Assert.Equal("default_channel", sent.hints["category"].GetString());
        uint ours = package.shownIds.Single();

        // Signals reach every client: another application's id is not ours to act on.
        bus.server.ActionInvoked(ours + 100, "default");
        // Sent after the foreign id on the same connection, so it arrives later. Once this one has
        // been handled, the other has been too, and the single entry in activated proves that it
        // was ignored.
        bus.server.ActionInvoked(ours, "default");
        Assert.True(await Eventually(() => package.GetLastNotificationData() != null));
        Assert.Equal("lives_restore", package.GetLastNotificationData());
        lock (activated) Assert.Equal(["lives_restore"], activated);

        // One not yet due is dropped; the shown one is closed.
        package.Schedule(new LocalNotification { title = "Later", deliveryTime = DateTime.Now.AddHours(1), data = "free_chest" });
        // A notification that is not yet due waits inside the package and has not been handed to
        // the server, so cancelling it needs no message on the bus.
        Assert.Equal(1, package.pendingCount);
        package.CancelAll();
        Assert.Equal(0, package.pendingCount);
        Assert.True(await Eventually(() => { lock (bus.server.closed) return bus.server.closed.Count == 1; }));
        lock (bus.server.closed) Assert.Equal([ours], bus.server.closed);
        // Still only the first one: the cancelled notification never reached the server.
        lock (bus.server.notified) Assert.Single(bus.server.notified);
    }

    [Fact]
    public async Task Without_a_session_bus_notifications_are_off_and_the_absence_is_logged_once()
    {
        using var log = new LogCapture();
        // A null address stands for a desktop without a session bus. Even then ready has to
        // complete, or the awaits below would hang.
        using var package = new DesktopNotificationsPackage(() => null);
        package.Initialize("default_channel", "Default", "Default notifications channel");
        await package.ready;
        package.Initialize("default_channel", "Default", "Default notifications channel");
        await package.ready;
        package.Schedule(new LocalNotification { deliveryTime = DateTime.Now, data = "lives_restore" });
        Assert.False(package.AreNotificationsEnabled());
        // While notifications are off, Schedule drops the notification instead of queueing one
        // that could never be shown.
        Assert.Equal(0, package.pendingCount);
        // Initialize ran twice, so a single entry shows that the second attempt did not repeat the
        // message.
        Assert.Single(log.Entries, e => e.Message.Contains("no session bus", StringComparison.Ordinal));
    }
}
