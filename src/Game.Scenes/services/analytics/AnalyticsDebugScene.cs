/*
 * Restarts the analytics module against a local sink and shows how events move from the held queue
 * to the services and on to the sink. Update goes through three stages: it waits until the normal
 * start has initialised the module, then calls Restart, BuildScreen and PlanDemo once, and after
 * the restart task has ended it runs the due script steps and refreshes the text each frame. The
 * buttons call the same methods as the script or switch the consent. Consent and the module's
 * setup are static, so they are shared with the rest of the program and not owned by the scene.
 */
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using UIComponents;
using VEventManager;
using VModules.Analytics;
using static Currencies.UI.EconomyWidgets;

namespace Analytics;

/// <summary>
/// The analytics pipeline laid open: the module restarted against a loopback sink on this machine,
/// the events it holds back, those it handed to the services, and the requests the sink received.
/// At start it raises a few game events, delivers install data and, a moment later, accepts the
/// legal terms, so the sink's list fills only then; after that the buttons are the player's.
/// </summary>
public sealed class AnalyticsDebugScene : Component
{
    public const string SceneName = "AnalyticsDebug";
    /// <summary>
    /// Lines in a full list, the summary line included: the held and sent panels show one summary
    /// and up to eight entries.
    /// </summary>
    private const int ListLines = 9;

    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Steps with the frame they are due at. They must be added in ascending order, because Update
    /// stops at the first step that is not due yet.
    /// </summary>
    private readonly List<(int At, Action Act)> m_script = new();
    private LoopbackSink? m_sink;
    private RectTransform m_root = null!;
    private TextLabel m_status = null!;
    private TextLabel m_held = null!;
    private TextLabel m_sent = null!;
    private TextLabel m_received = null!;
    private TextLabel m_consentCaption = null!;
    private Task? m_restart;
    private bool m_built;
    private int m_frame;
    /// <summary>
    /// Index of the next step to run; it moves past a step as that step is called, so none runs
    /// twice.
    /// </summary>
    private int m_next;
    private int m_raised;

    public LoopbackSink? sink => m_sink;
    /// <summary>
    /// Completed also covers a task that failed or was cancelled, so this means the start attempt
    /// is over, not that it worked. Refresh checks for that separately.
    /// </summary>
    public bool ready => m_restart is { IsCompleted: true };

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static AnalyticsDebugScene Build()
    {
        var root = UIComponents.ScreenKit.Create();
        var scene = root.GameObject.AddComponent<AnalyticsDebugScene>();
        scene.m_root = root;
        return scene;
    }

    protected override void Update()
    {
        if (!m_built)
        {
            // The boot starts the module from the shipped settings; the scene restarts it once that has run.
            if (!m_managers.dependencies.isReady || !m_managers.analytics.moduleWasInitialized) return;
            m_built = true;
            Restart();
            BuildScreen();
            PlanDemo();
        }
        // Frames are not counted until the restart has ended, so the script's numbers are measured
        // from that moment however long the start takes.
        if (!ready) return;
        m_frame++;
        while (m_next < m_script.Count && m_script[m_next].At <= m_frame) m_script[m_next++].Act();
        // Comes after the script, so the effects of a step can show in the same frame.
        Refresh();
    }

    protected override void OnDestroy() => m_sink?.Dispose();

    /// <summary>
    /// The order matters: the sink comes first because its address goes into the settings, the
    /// terms are withdrawn so the module starts without consent, and the old module is shut down
    /// before Initialize runs with the new setup.
    /// </summary>
    private void Restart()
    {
        m_sink = new LoopbackSink();
        m_sink.Received += r => Log.Info($"Loopback sink received {r.method} {r.path} ({r.body.Length} bytes)");
        var sinkUrl = m_sink.url;
        AnalyticsConsent.SetTermsAccepted(false);
        AnalyticsModule.Shutdown();
        AnalyticsModule.setupOverride = () =>
        {
            // Keeps the loaded settings and their trackers, or falls back to two trackers when
            // there are none. The services are replaced in both cases, so both endpoints point to
            // the sink.
            var settings = AnalyticsModuleSettings.Load() ?? new AnalyticsModuleSettings { trackers = [nameof(AnalyticsModuleTracker), nameof(GameAnalyticsTracker)] };
            settings.services = new AnalyticsServiceSettings
            {
                amplitudeEndpoint = sinkUrl, amplitudeApiKey = "debug-key",
                appsflyerEndpoint = sinkUrl, appsflyerDevKey = "debug-dev-key", appsflyerAppId = "debug.app",
            };
            return (settings, AnalyticsTrackers.Resolve(settings.trackers));
        };
        // Not awaited here; Update watches the stored task through ready.
        m_restart = AnalyticsModule.Initialize();
    }

    /// <summary>
    /// Consent comes last, at frame 50, so the events from frame 5 and the install data from frame
    /// 20 arrive while the terms are still not accepted and the held list can be seen filled.
    /// </summary>
    private void PlanDemo()
    {
        m_script.Add((5, RaiseEvents));
        m_script.Add((20, DeliverInstallData));
        m_script.Add((50, () => AnalyticsConsent.SetTermsAccepted(true)));
    }

    private void RaiseEvents()
    {
        var events = EventManager.Instance;
        events.Raise(new ScreenScreenShown(ScreenScreenShown.Type.CastlePicker, ScreenScreenShown.Reason.ButtonPressed));
        events.Raise(new CastleWorkshopAction(CastleWorkshopAction.Type.BlockAdded));
        events.Raise(new SceneObjectTapped(SceneObjectTapped.Reason.OpponentKing));
        events.Raise(new GameModeOpened(Game.Battle.GameMode.QuickFight, GameModeOpened.Reason.ButtonPressed));
        // Kept by hand, so it must match the number of Raise calls above. The script's run gives
        // 4, and one press of the button makes it 8.
        m_raised += 4;
    }

    /// <summary>
    /// Calls the success callback directly with a JSON string, as if the service had answered.
    /// Without a module instance or registered callbacks, nothing happens.
    /// </summary>
    private static void DeliverInstallData() =>
        AnalyticsModule.instance?.appsFlyer.callbacks?.onConversionDataSuccess("{\"media_source\":\"debug_scene\",\"af_status\":\"Organic\"}");

    private void ToggleConsent() => AnalyticsConsent.SetTermsAccepted(!AnalyticsConsent.termsAccepted);

    // ---- screen ----

    private void BuildScreen()
    {
        var head = Plate("Status", m_root.Transform);
        Place(head.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(672, 300));
        Title(head.Transform, "Analytics");
        m_status = Label("Lines", head.Transform, 24, TextAnchorUI.UpperLeft, Ink);
        m_status.RectTransform.Stretch(40, 112, 40, 80);
        m_status.EnableWordWrapping = false;

        var consent = WoodenButton("Consent", head.Transform, "Accept terms", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 0,
            ToggleConsent, new Vector2(0, 0), new Vector2(0, 0), new Vector2(28, 24));
        // Kept because Refresh rewrites the caption to follow the consent, whether the button or
        // the script changed it.
        m_consentCaption = consent.GameObject.GetComponentInChildren<TextLabel>()!;
        WoodenButton("Event", head.Transform, "Raise events", WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 0,
            RaiseEvents, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-28, 24));

        // The panels follow one another 20 apart: the status plate ends at -324, this one runs
        // from -344 to -644, and the last ends at -1256.
        m_held = Panel("Held", "Held back", -344, 300);
        m_sent = Panel("Sent", "Handed to the services", -664, 300);
        m_received = Panel("Received", "Loopback sink", -984, 272);
    }

    private TextLabel Panel(string name, string title, float top, float height)
    {
        var panel = Plate(name, m_root.Transform);
        Place(panel.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(672, height));
        Title(panel.Transform, title);
        var lines = Label("Lines", panel.Transform, 22, TextAnchorUI.UpperLeft, Ink);
        lines.RectTransform.Stretch(40, 24, 40, 76);
        lines.EnableWordWrapping = false;
        return lines;
    }

    private static void Title(Transform panel, string text)
    {
        var title = Label("Title", panel, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        title.Text = text;
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(560, 44));
    }

    private void Refresh()
    {
        var module = AnalyticsModule.instance;
        // After a failed start just the status text is replaced; the lists and the button's
        // caption keep what they had.
        if (module == null || !AnalyticsModule.isInitialized)
        {
            m_status.Text = "The analytics module did not start; see the log.";
            return;
        }
        bool accepted = AnalyticsConsent.termsAccepted;
        m_consentCaption.Text = accepted ? "Withdraw" : "Accept terms";
        var data = module.conversionData;
        // Received data is tested first, so it wins over a timeout if both are set.
        string install = data.hasConversionData ? "received" : data.hasTimedout ? "timed out" : "waiting";
        m_status.Text = string.Join("\n",
            $"Legal terms: <b>{(accepted ? "accepted" : "not accepted")}</b>",
            $"Install data: <b>{install}</b>   Session: <b>{(module.HasOpenSession ? "open" : "closed")}</b>",
            $"Game events raised here: <b>{m_raised}</b>");

        var held = new List<string> { $"Queue: <b>{module.pendingEventsCount}</b>   Outboxes: <b>{Waiting(module)}</b> waiting" };
        held.AddRange(module.pendingEvents.Take(ListLines - 1).Select(e => $"{e.endPoint}  {e.eventName}"));
        m_held.Text = string.Join("\n", held);

        var sent = new List<string> { $"Amplitude: <b>{module.amplitude.recent.total}</b>   AppsFlyer: <b>{module.appsFlyer.recent.total}</b>" };
        // The names come from Amplitude alone; AppsFlyer is represented by its total in the line
        // above.
        sent.AddRange(module.amplitude.recent.names.Take(ListLines - 1));
        m_sent.Text = string.Join("\n", sent);

        var requests = m_sink?.requests ?? [];
        var received = new List<string> { $"Requests received: <b>{requests.Count}</b>" + (accepted ? "" : "   (none leave before the terms)") };
        // Reversed so that the end of the request list comes first. It takes one entry fewer than
        // the other lists because this panel is lower: 272 against 300.
        received.AddRange(requests.Reverse().Take(ListLines - 2).Select(Describe));
        m_received.Text = string.Join("\n", received);
    }

    /// <summary>
    /// A service without an outbox counts as zero waiting.
    /// </summary>
    private static int Waiting(AnalyticsModule module) => (module.amplitude.outbox?.pendingCount ?? 0) + (module.appsFlyer.outbox?.pendingCount ?? 0);

    /// <summary>
    /// Tells the two kinds of request apart by their JSON: a body with "events" is shown with the
    /// array's length, one with "eventName" by that name. A body with neither, or one that is not
    /// valid JSON, falls through to the method and path.
    /// </summary>
    private static string Describe(LoopbackSink.Request r)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(r.body);
            var root = document.RootElement;
            if (root.TryGetProperty("events", out var events))
                return $"{r.method} {r.path}  {events.GetArrayLength().ToString(CultureInfo.InvariantCulture)} events";
            // The path starts with a slash, so the first piece of the split is empty and index 1
            // is the first real segment: "/a/b" gives "a".
            if (root.TryGetProperty("eventName", out var name)) return $"{r.method} {r.path.Split('/')[1]}  {name.GetString()}";
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return $"{r.method} {r.path}";
    }
}
