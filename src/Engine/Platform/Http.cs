namespace Engine.Platform;

/// <summary>
/// The one HTTP client of the process. HttpClient is meant to be shared: one instance reuses its
/// connections, where one per request would exhaust sockets.
/// </summary>
public static class Http
{
    private static readonly Lazy<HttpClient> s_client = new(Create);

    public static HttpClient Client => s_client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Picks up DNS changes on long runs.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            // An automatic redirect re-sends the request's own headers (tokens) to wherever the answer
            // points; callers follow redirects themselves, and only where they may.
            AllowAutoRedirect = false,
        };
        var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        client.DefaultRequestHeaders.UserAgent.TryParseAdd($"{Application.ProductName}/{Application.Version}");
        return client;
    }
}
