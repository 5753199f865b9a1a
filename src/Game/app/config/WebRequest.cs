using System.Net;
using Engine.Platform;

namespace VModules.GameConfiguration;

/// <summary>
/// One HTTP request and, once done, its outcome: the response code, the body (capped), and whether it
/// failed on the way (network) or by its status (HTTP).
/// </summary>
public sealed class WebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError }

    /// <summary>The most a response body may hold; a larger one fails the request.</summary>
    public const long DefaultMaxResponseBytes = 8L * 1024 * 1024;

    private readonly HttpRequestMessage m_message;
    private readonly CancellationTokenSource m_cancel = new();
    private bool m_disposed;

    public WebRequest(HttpMethod method, Uri url)
    {
        m_message = new HttpRequestMessage(method, url);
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

    public void SetRequestHeader(string name, string value) => m_message.Headers.TryAddWithoutValidation(name, value);

    public void SetJsonBody(string json) =>
        m_message.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");

    /// <summary>Sends the request; never throws, the outcome is in <see cref="result"/>.</summary>
    public async Task SendAsync()
    {
        try
        {
            using var response = await Http.Client.SendAsync(m_message, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token).ConfigureAwait(false);
            responseCode = (long)response.StatusCode;
            var body = await ReadCappedAsync(response.Content).ConfigureAwait(false);
            if (body == null)
            {
                Fail(Result.ProtocolError, $"the response is larger than {maxResponseBytes} bytes");
                return;
            }
            downloadedBytes = body;
            if (response.IsSuccessStatusCode) result = Result.Success;
            else Fail(Result.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            Fail(Result.ConnectionError, ex is OperationCanceledException ? "the request timed out or was cancelled" : ex.Message);
        }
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
        m_message.Dispose();
    }

    internal static bool IsHttpUrl(Uri url) => url.IsAbsoluteUri && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    internal static HttpStatusCode Status(long code) => (HttpStatusCode)code;
}
