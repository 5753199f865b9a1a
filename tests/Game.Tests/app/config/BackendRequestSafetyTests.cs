using System.Diagnostics;
using Engine.Platform;
using Game.App.Config;
using Game.Tests.Core;
using VModules.GameConfiguration;
using WebRequest = VModules.GameConfiguration.WebRequest;

namespace Game.Tests.App.Config;

/// <summary>What the backend client does with answers and settings that would leak a token or hang the start.</summary>
public class BackendRequestSafetyTests
{
    private const string LoginPath = "/api/player/login-mobile-device";
    private const string CatalogPath = "/api/catalog/zip-packages";
    private const string PackagePath = "/packages/config.zip";

    private static WebRequest Send(ConfigWorld world, WebRequest request)
    {
        WebRequest? done = null;
        WebRequestHelper.StartWebRequest(request, r => done = r, autoDispose: false);
        world.RunUntil(() => done != null);
        world.Loop.Frame(1f / 60f);
        Assert.Equal(0, WebRequestHelper.runnerCounter);
        return done!;
    }

    private static Action<ConfigData> Deliver(List<string> variants) => data =>
    {
        _ = new ProcessedConfig(null, data);
        variants.Add(data.variant);
    };

    public enum Hop { SamePlace, OtherPort, OtherScheme, File, Endless, NoLocation }

    [Theory]
    [InlineData(Hop.SamePlace, WebRequest.Result.Success, "")]
    [InlineData(Hop.OtherPort, WebRequest.Result.ProtocolError, "redirect to another scheme, host or port (http://127.0.0.1:")]
    [InlineData(Hop.OtherScheme, WebRequest.Result.ProtocolError, "redirect to another scheme, host or port (https://127.0.0.1:")]
    [InlineData(Hop.File, WebRequest.Result.ProtocolError, "redirect to another scheme, host or port (file://)")]
    [InlineData(Hop.Endless, WebRequest.Result.ProtocolError, "more than 5 redirects")]
    [InlineData(Hop.NoLocation, WebRequest.Result.ProtocolError, "a redirect without a location")]
    public void A_redirect_is_followed_only_to_the_same_scheme_host_and_port_and_never_carries_the_token_away(Hop hop, WebRequest.Result expected, string reason)
    {
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        using var elsewhere = new LoopbackBackend();
        server.Package = (200, [1, 2, 3]);
        elsewhere.Package = (200, [9]);
        string location = hop switch
        {
            Hop.SamePlace => PackagePath,
            Hop.OtherPort => elsewhere.PackageUrl,
            Hop.OtherScheme => $"https://127.0.0.1:{server.Port}{PackagePath}",
            Hop.File => "file:///etc/passwd",
            Hop.Endless => "/hop",
            _ => "",
        };
        server.Redirects["/hop"] = (hop == Hop.SamePlace ? 307 : 302, location);
        var request = WebRequest.Get(new Uri($"http://127.0.0.1:{server.Port}/hop"));
        request.SetRequestHeader(ChilliConnectClient.AppTokenHeader, "token-1");

        using var done = Send(world, request);

        Assert.Equal(expected, done.result);
        Assert.Contains(reason, done.error, StringComparison.Ordinal);
        if (hop == Hop.SamePlace)
        {
            Assert.Equal([1, 2, 3], done.downloadedBytes);
            Assert.Equal("token-1", server.Requests.Last().appToken);
        }
        Assert.Empty(elsewhere.Paths);
        if (hop == Hop.Endless) Assert.Equal(WebRequest.MaxRedirects + 1, server.Paths.Count());
    }

    [Fact]
    public void Whatever_the_client_throws_the_request_ends_failed_with_its_reason()
    {
        using var world = new ConfigWorld();
        using var done = Send(world, WebRequest.Get(new Uri("ftp://127.0.0.1/config.zip")));
        Assert.Equal(WebRequest.Result.ConnectionError, done.result);
        Assert.Contains("ftp", done.error, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    [InlineData("app", "token-1\r\nX-Injected: 1")]
    [InlineData("app", "token-1\nX-Injected: 1")]
    [InlineData("access", "access-1\r\nX-Injected: 1")]
    [InlineData("access", "access-1\rX-Injected: 1")]
    public void A_token_with_a_line_break_is_refused_and_never_sent(string which, string token)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        if (which == "access")
            server.Login = (200, System.Text.Json.JsonSerializer.Serialize(new { playerId = "player-1", catalogVersion = "7", accessToken = token }));
        var variants = new List<string>();

        Assert.True(world.Run(ConfigWorld.Loader(server.BaseUrl, appToken: which == "app" ? token : "token-1").LoadAsync(Deliver(variants))));

        Assert.Equal(["Base"], variants);
        Assert.Equal(which == "app" ? [] : [LoginPath], server.Paths);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("holds a line break (CR or LF)", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => WebRequest.Get(new Uri(server.BaseUrl)).SetRequestHeader("Authorization", "Bearer " + token));
    }

    [Theory]
    [InlineData("{}", "playerId, catalogVersion, accessToken")]
    [InlineData("""{"playerId":"player-1","catalogVersion":"7"}""", "accessToken")]
    [InlineData("""{"playerId":"","catalogVersion":"7","accessToken":"access-1"}""", "playerId")]
    [InlineData("""{"playerId":"player-1","catalogVersion":null,"accessToken":"access-1"}""", "catalogVersion")]
    [InlineData("null", "could not be read")]
    [InlineData("""[1,2]""", "could not be read")]
    public void A_login_answer_without_the_fields_the_client_needs_is_a_failed_login(string answer, string reason)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        server.Login = (200, answer);
        world.Cache(ConfigText.WithVariant("Cached"), "6");
        var loader = ConfigWorld.Loader(server.BaseUrl);
        var variants = new List<string>();

        Assert.True(world.Run(loader.LoadAsync(Deliver(variants))));

        Assert.Equal(["Cached"], variants);
        Assert.Equal([LoginPath], server.Paths);
        Assert.Equal("", loader.GetUserId());
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("Couldn't login to chilli connect", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Credentials_in_the_backend_address_never_reach_the_log(bool reachable)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        int port = reachable ? server.Port : LoopbackBackend.FreePort();
        var loader = ConfigWorld.Loader($"http://backend-user:backend-secret@127.0.0.1:{port}/api/");
        loader.useVerboseLogging = true;
        var variants = new List<string>();

        Assert.True(world.Run(loader.LoadAsync(Deliver(variants))));

        Assert.Equal([reachable ? "Downloaded" : "Base"], variants);
        Assert.Contains(log.Entries, e => e.Message.Contains($"127.0.0.1:{port}/api/player/login-mobile-device", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("backend-secret", StringComparison.Ordinal) || e.Message.Contains("backend-user", StringComparison.Ordinal));
    }

    [Fact]
    public void A_backend_that_stalls_is_given_up_at_the_deadline_and_its_late_answer_neither_delivers_nor_caches()
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        server.Stalls[PackagePath] = TimeSpan.FromSeconds(1.5);
        string cached = ConfigText.WithVariant("Cached");
        world.Cache(cached, "6");
        var variants = new List<string>();

        Assert.True(world.Run(ConfigWorld.Loader(server.BaseUrl, deadlineSeconds: 0.3f).LoadAsync(Deliver(variants))));

        Assert.Equal(["Cached"], variants);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("did not finish within 0.3 s", StringComparison.Ordinal));
        // The stalled download completes after all; nothing may come of it.
        world.RunUntil(() => WebRequestHelper.runnerCounter == 0 && server.Paths.Contains(PackagePath));
        for (int i = 0; i < 3; i++) world.Loop.Frame(1f / 60f);
        Assert.Equal(["Cached"], variants);
        Assert.Equal(cached, world.Cached);
    }

    /// <summary>A clock running at a multiple of the wall clock's speed (0: stopped).</summary>
    private sealed class ScaledClock(double speed) : TimeProvider
    {
        private readonly long m_start = Stopwatch.GetTimestamp();
        public override long TimestampFrequency => Stopwatch.Frequency;
        public override long GetTimestamp() => m_start + (long)((Stopwatch.GetTimestamp() - m_start) * speed);
    }

    // The deadline is the clock's, not the frames': a headless run steps hundreds of frames while a
    // healthy backend takes a fraction of a second to answer.
    [Theory]
    [InlineData(1.0, 0.4, 1.5f, "Downloaded")]
    [InlineData(0.0, 0.4, 0.2f, "Downloaded")]
    [InlineData(100.0, 1.0, 0.2f, "Cached")]
    public void The_backend_deadline_is_wall_clock_time_however_fast_the_frames_run(double clockSpeed, double loginSeconds, float deadline, string delivered)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        server.Stalls[LoginPath] = TimeSpan.FromSeconds(loginSeconds);
        world.Cache(ConfigText.WithVariant("Cached"), "6");
        var variants = new List<string>();
        var clock = clockSpeed == 1.0 ? TimeProvider.System : new ScaledClock(clockSpeed);

        Assert.True(world.Run(ConfigWorld.Loader(server.BaseUrl, deadlineSeconds: deadline, clock: clock).LoadAsync(Deliver(variants))));

        Assert.Equal([delivered], variants);
        Assert.Equal(delivered == "Cached", log.Of(LogType.Error).Any(e => e.Message.Contains($"did not finish within {deadline.ToString(System.Globalization.CultureInfo.InvariantCulture)} s", StringComparison.Ordinal)));
        world.RunUntil(() => WebRequestHelper.runnerCounter == 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_deadline_that_is_not_a_positive_number_takes_the_default(float seconds) =>
        Assert.Equal(ChilliConnectSettings.DefaultBackendDeadlineSeconds, new ChilliConnectSettings { backendDeadlineSeconds = seconds }.backendDeadline);
}
