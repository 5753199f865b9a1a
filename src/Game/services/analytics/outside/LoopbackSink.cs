using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace VModules.Analytics;

/// <summary>
/// A stand-in service on this machine only (127.0.0.1, a free port): it records every request it
/// receives and answers with a chosen status, for the debug scene and the tests. It never listens
/// beyond the loopback address.
/// </summary>
public sealed class LoopbackSink : IDisposable
{
    public readonly record struct Request(string method, string path, string body, IReadOnlyDictionary<string, string> headers);

    private readonly HttpListener m_listener = new();
    private readonly ConcurrentQueue<Request> m_requests = new();
    private readonly Thread m_thread;
    private volatile bool m_stopped;

    /// <summary>The status every answer carries; 200 unless a test asks for a failure.</summary>
    public volatile int status = 200;

    /// <summary>Milliseconds each answer waits first, to play a slow service.</summary>
    public volatile int delayMilliseconds;

    /// <summary>Raised on the listener's thread for every request received.</summary>
    public event Action<Request>? Received;

    public LoopbackSink()
    {
        port = FreePort();
        url = $"http://127.0.0.1:{port}/";
        m_listener.Prefixes.Add(url);
        m_listener.Start();
        m_thread = new Thread(Serve) { IsBackground = true, Name = "LoopbackSink" };
        m_thread.Start();
    }

    public int port { get; }
    public string url { get; }
    public int count => m_requests.Count;
    public IReadOnlyList<Request> requests => m_requests.ToArray();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void Serve()
    {
        while (!m_stopped)
        {
            HttpListenerContext context;
            try
            {
                context = m_listener.GetContext();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                string body;
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (string? key in context.Request.Headers.AllKeys)
                    if (key != null) headers[key] = context.Request.Headers[key] ?? "";
                var request = new Request(context.Request.HttpMethod, context.Request.Url?.AbsolutePath ?? "", body, headers);
                m_requests.Enqueue(request);
                Received?.Invoke(request);
                if (delayMilliseconds > 0) Thread.Sleep(delayMilliseconds);
                context.Response.StatusCode = status;
                context.Response.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                // A client that went away (a timed-out post) is no fault of the sink.
            }
        }
    }

    public void Dispose()
    {
        m_stopped = true;
        try
        {
            m_listener.Stop();
            m_listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
