using System.Net;
using Engine.Platform;

namespace VModules.GameConfiguration;

/// <summary>
/// One HTTP request and, once done, its outcome: the response code, the body (capped), and whether it
/// failed on the way (network) or by its status (HTTP).
/// </summary>
/// <remarks>
/// Redirects are followed here, by hand, and only to the same scheme, host and port: the headers of a
/// request carry tokens, and an automatic redirect would send them wherever the answer points.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError }

    /// <summary>The most a response body may hold; a larger one fails the request.</summary>
    public const long DefaultMaxResponseBytes = 8L * 1024 * 1024;

    /// <summary>Redirects followed before the request fails.</summary>
    public const int MaxRedirects = 5;

    private readonly HttpMethod m_method;
    private readonly List<(string name, string value)> m_headers = new();
    private string? m_jsonBody;
    private readonly CancellationTokenSource m_cancel = new();
    private bool m_disposed;

    public WebRequest(HttpMethod method, Uri url)
    {
        m_method = method;
        this.url = url;
    }

    public Uri url { get; }
    public long maxResponseBytes { get; set; } = DefaultMaxResponseBytes;
    public Result result { get; private set; } = Result.InProgress;
    public bool isDone => result != Result.InProgress;
    public long responseCode { get; private set; }
    public string error { get; private set; } = "";
    public byte[] downloadedBytes { get; private set; } = [];

    public static WebRequest Get(Uri url) => new(HttpMethod.Get, url);

    /// <summary>Adds a header to send.</summary>
    /// <exception cref="ArgumentException">The name or the value holds CR, LF or NUL, which would start another header.</exception>
    public void SetRequestHeader(string name, string value)
    {
        if (!IsSafeHeaderText(name) || !IsSafeHeaderText(value))
            throw new ArgumentException($"The value of the header '{(IsSafeHeaderText(name) ? name : "?")}' holds a line break (CR or LF) or a NUL; it is not sent.", nameof(value));
        m_headers.Add((name, value));
    }

    /// <summary>False for a text that would end the header line it is written in.</summary>
    public static bool IsSafeHeaderText(string? text) => text != null && text.AsSpan().IndexOfAny('\r', '\n', '\0') < 0;

    public void SetJsonBody(string json) => m_jsonBody = json;

    /// <summary>Sends the request; never throws, the outcome (and why it failed) is in <see cref="result"/>.</summary>
    public async Task SendAsync()
    {
        try
        {
            await SendFollowingRedirectsAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Fail(Result.ConnectionError, "the request timed out or was cancelled");
        }
        catch (Exception ex)
        {
            // Whatever the client throws, the request ends; one left in progress would hold its caller for ever.
            Fail(Result.ConnectionError, ex.Message);
        }
    }

    private async Task SendFollowingRedirectsAsync()
    {
        var target = url;
        var method = m_method;
        bool withBody = true;
        for (int redirects = 0; ; redirects++)
        {
            using var message = Message(method, target, withBody);
            using var response = await Http.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token).ConfigureAwait(false);
            responseCode = (long)response.StatusCode;
            int code = (int)response.StatusCode;
            if (code is >= 300 and < 400 && code != 304)
            {
                var location = response.Headers.Location;
                if (location == null)
                {
                    Fail(Result.ProtocolError, $"HTTP {code}: a redirect without a location");
                    return;
                }
                var next = location.IsAbsoluteUri ? location : new Uri(target, location);
                if (!SameOrigin(target, next))
                {
                    Fail(Result.ProtocolError, $"HTTP {code}: a redirect to another scheme, host or port ({Origin(next)}) is not followed");
                    return;
                }
                if (redirects >= MaxRedirects)
                {
                    Fail(Result.ProtocolError, $"HTTP {code}: more than {MaxRedirects} redirects");
                    return;
                }
                // As browsers do: 303, and 301 or 302 after a POST, fetch the new place with a GET.
                if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
                {
                    method = HttpMethod.Get;
                    withBody = false;
                }
                target = next;
                continue;
            }

            var body = await ReadCappedAsync(response.Content).ConfigureAwait(false);
            if (body == null)
            {
                Fail(Result.ProtocolError, $"the response is larger than {maxResponseBytes} bytes");
                return;
            }
            downloadedBytes = body;
            if (response.IsSuccessStatusCode) result = Result.Success;
            else Fail(Result.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}");
            return;
        }
    }

    private HttpRequestMessage Message(HttpMethod method, Uri target, bool withBody)
    {
        var message = new HttpRequestMessage(method, target);
        foreach (var (name, value) in m_headers) message.Headers.TryAddWithoutValidation(name, value);
        if (withBody && m_jsonBody != null)
            message.Content = new StringContent(m_jsonBody, System.Text.Encoding.UTF8, "application/json");
        return message;
    }

    private static bool SameOrigin(Uri a, Uri b) =>
        Uri.Compare(a, b, UriComponents.SchemeAndServer, UriFormat.SafeUnescaped, StringComparison.OrdinalIgnoreCase) == 0;

    private static string Origin(Uri url) => url.Scheme + "://" + url.Authority;

    /// <summary>The address as it may be logged: no user name or password, no query.</summary>
    public static string ForLog(Uri url)
    {
        if (!url.IsAbsoluteUri) return url.OriginalString;
        return url.Scheme + "://" + url.Authority + url.AbsolutePath;
    }

    private async Task<byte[]?> ReadCappedAsync(HttpContent content)
    {
        if (content.Headers.ContentLength is long length && length > maxResponseBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(m_cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, m_cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxResponseBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private void Fail(Result kind, string text)
    {
        result = kind;
        error = text;
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_cancel.Cancel();
        m_cancel.Dispose();
    }

    internal static bool IsHttpUrl(Uri url) => url.IsAbsoluteUri && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    internal static HttpStatusCode Status(long code) => (HttpStatusCode)code;
}
