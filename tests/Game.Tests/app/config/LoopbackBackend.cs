/*
 * Answers the configuration requests of a loader over real HTTP, so that tests can run the whole
 * download path on one machine. The constructor starts an accept loop, which hands each request to
 * its own task; that task records the request, then applies a stall, a redirect or the normal
 * answer, in that order. Tests set the answer members before loading, usually through
 * ServePackage, and read Requests or Paths afterwards. Requests is shared between the serving
 * tasks and the test, and its own lock guards it.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.App.Config;

/// <summary>
/// A configuration backend on 127.0.0.1: login, catalog lookup and the zipped package, each with an
/// answer a test can change. Every request is recorded.
/// </summary>
internal sealed class LoopbackBackend : IDisposable
{
    private readonly HttpListener m_listener = new();
    /// <summary>
    /// Cancelled by Dispose to release answers that are still waiting out a stall.
    /// </summary>
    private readonly CancellationTokenSource m_stopping = new();
    private readonly Task m_serving;

    public LoopbackBackend()
    {
        int port = FreePort();
        BaseUrl = $"http://127.0.0.1:{port}/api/";
        // The prefix is the root rather than /api/, because the package is served under
        // /packages/.
        m_listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // The listener must be started before the loop runs, since ServeAsync ends at once when
        // IsListening is false.
        m_listener.Start();
        m_serving = Task.Run(ServeAsync);
    }

    /// <summary>A loopback port nothing listens on (for the moment).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the number is known only after Start.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public string BaseUrl { get; }
    public string PackageUrl => BaseUrl.Replace("/api/", "/packages/config.zip", StringComparison.Ordinal);

    public (int status, string body) Login = (200, """{"playerId":"player-1","catalogVersion":"7","accessToken":"access-1"}""");
    /// <summary>The answers of a tool's player: made, and logged in with its id and secret.</summary>
    public (int status, string body) CreatePlayer = (200, """{"chilliConnectId":"tool-1","chilliConnectSecret":"secret-1"}""");
    /// <summary>
    /// A function of the request body, so a test can refuse one secret and accept another.
    /// </summary>
    public Func<string, (int status, string body)> PlayerLogin = _ => (200, """{"playerId":"tool-1","catalogVersion":"7","accessToken":"access-2"}""");
    /// <summary>
    /// While this is null, the catalog path falls through to the 404 answer.
    /// </summary>
    public Func<string, (int status, string body)>? Catalog;
    public (int status, byte[] body) Package = (200, []);

    /// <summary>Paths answered with a redirect (status and location) instead of their answer.</summary>
    public readonly Dictionary<string, (int status, string location)> Redirects = new();

    /// <summary>Paths whose answer comes only after the given time.</summary>
    public readonly Dictionary<string, TimeSpan> Stalls = new();

    public int Port => new Uri(BaseUrl).Port;

    public readonly List<(string method, string path, string? appToken, string? authorization, string body)> Requests = new();

    public IEnumerable<string> Paths
    {
        // ToList copies the paths inside the lock; a lazy query would read the list after the lock
        // was released.
        get { lock (Requests) return Requests.Select(r => r.path).ToList(); }
    }

    /// <summary>Serves the configuration text zipped under the entry name.</summary>
    public void ServePackage(string text, string entry = "GameConfig.json", string? catalogVersionFiles = null)
    {
        Package = (200, Zip(entry, text));
        // The parameter is inserted as raw JSON, so a test can pass any value for "files", even
        // one that does not name the zipped entry.
        string files = catalogVersionFiles ?? $"[\"{entry}\"]";
        Catalog = _ => (200, $$"""{"items":[{"key":"GameConfig_10","packages":[{"url":"{{PackageUrl}}","files":{{files}}}]}]}""");
    }

    public static byte[] Zip(string entry, string text)
    {
        // The archive writes its directory when disposed, so the inner block must end before
        // ToArray. With leaveOpen the buffer survives that, and the encoding adds no byte order
        // mark.
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            using var writer = new StreamWriter(zip.CreateEntry(entry).Open(), new UTF8Encoding(false));
            writer.Write(text);
        }
        return buffer.ToArray();
    }

    private async Task ServeAsync()
    {
        while (m_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this wait throw, which is how the loop ends during
                // Dispose.
                context = await m_listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Each request on its own, so a stalled answer holds up no other.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        string body = new StreamReader(request.InputStream, Encoding.UTF8).ReadToEnd();
        string path = request.Url!.AbsolutePath;
        // Recorded before any stall or redirect, so a request is listed even if its answer is
        // never sent.
        lock (Requests) Requests.Add((request.HttpMethod, path, request.Headers["X-App-Token"], request.Headers["Authorization"], body));
        if (Stalls.TryGetValue(path, out var stall))
        {
            try { await Task.Delay(stall, m_stopping.Token); }
            catch (OperationCanceledException) { return; }
        }
        // A redirect replaces the normal answer, even for a path that would otherwise be found.
        if (Redirects.TryGetValue(path, out var redirect))
        {
            try
            {
                context.Response.StatusCode = redirect.status;
                context.Response.RedirectLocation = redirect.location;
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException) { }
            return;
        }
        (int status, byte[] bytes) answer = path switch
        {
            "/api/player/login-mobile-device" => (Login.status, Encoding.UTF8.GetBytes(Login.body)),
            "/api/player/create" => Text(CreatePlayer),
            "/api/player/login" => Text(PlayerLogin(body)),
            "/api/catalog/zip-packages" when Catalog != null => Text(Catalog(request.QueryString["key"] ?? "")),
            "/packages/config.zip" => Package,
            _ => (404, Encoding.UTF8.GetBytes("""{"code":404,"name":"NotFound","description":"no such path"}""")),
        };
        // A client may have given up in the meantime, for example after a deadline; a failed write
        // then ends quietly.
        try
        {
            context.Response.StatusCode = answer.status;
            context.Response.ContentLength64 = answer.bytes.Length;
            await context.Response.OutputStream.WriteAsync(answer.bytes);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
        {
        }
    }

    private static (int, byte[]) Text((int status, string body) answer) => (answer.status, Encoding.UTF8.GetBytes(answer.body));

    public void Dispose()
    {
        // Stalled answers are released first, then the listener is stopped so that the accept loop
        // can end. The wait for that loop is limited to five seconds.
        m_stopping.Cancel();
        m_listener.Stop();
        m_listener.Close();
        try { m_serving.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
        m_stopping.Dispose();
    }
}
