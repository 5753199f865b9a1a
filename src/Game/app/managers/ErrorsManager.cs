/*
 * Listens to the log from Start until the manager is destroyed and keeps what a report needs. Each
 * message passes through InterceptLog, which lets errors and exceptions on to Add; ToHumanReadable
 * later turns the collected state into text. Both Add and the report take the same lock, so a
 * report never sees a half-made change.
 */
using System.Text;
using Engine.Platform;

namespace Game.App.Managers;

/// <summary>
/// Collects the errors and exceptions of the run's log, so a player can copy a readable report:
/// the first error, the first exception, the last 100 entries and how many there were in all.
/// </summary>
public sealed class ErrorsManager : IndependentManager
{
    public readonly struct LogElement
    {
        public readonly string text;
        public readonly string stackTrace;
        public readonly LogType type;

        public LogElement(string text, string stackTrace, LogType type)
        {
            this.text = text;
            this.stackTrace = stackTrace;
            this.type = type;
        }

        public override string ToString() => type + ": " + text + Environment.NewLine + stackTrace + Environment.NewLine;
    }

    /// <summary>
    /// Bounds the memory a run with endless errors can use; the total count goes on rising past it.
    /// </summary>
    private const int m_maxLogElements = 100;

    // The log raises its entries on the thread that wrote them (task continuations, the finalizer
    // thread's unobserved task exceptions), so the collection is shared between threads.
    private readonly object m_lock = new();
    private int m_totalCount;
    private readonly Queue<LogElement> m_log = new();
    /// <summary>
    /// Copies held outside the queue, so the first failures survive after their entries are
    /// dropped.
    /// </summary>
    private LogElement? m_firstException;
    private LogElement? m_firstError;
    private bool m_listening;

    protected override void Start()
    {
        if (m_listening) return;
        // Paired with the removal in OnDestroyed; the flag keeps a repeated Start from subscribing
        // twice, which would count each entry twice.
        Log.MessageReceived += HandleMessage;
        m_listening = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!m_listening) return;
        Log.MessageReceived -= HandleMessage;
        m_listening = false;
    }

    private void HandleMessage(LogMessage message) => InterceptLog(message.Message, message.StackTrace, message.Type);

    public void InterceptLog(string text, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) Add(text, stackTrace, type);
    }

    /// <summary>
    /// Does not filter by type: a direct call with another type is queued and counted, but never
    /// becomes the first error or exception.
    /// </summary>
    public void Add(string text, string stackTrace, LogType type)
    {
        var element = new LogElement(text, stackTrace, type);
        lock (m_lock)
        {
            // Drops the oldest before adding. After 250 errors the queue holds entries 151 to 250,
            // the total is 250 and the first error is still entry 1.
            if (m_log.Count >= m_maxLogElements) m_log.Dequeue();
            if (type == LogType.Exception && m_firstException == null) m_firstException = element;
            if (type == LogType.Error && m_firstError == null) m_firstError = element;
            m_log.Enqueue(element);
            m_totalCount++;
        }
    }

    public string ToHumanReadable()
    {
        lock (m_lock) return BuildReport();
    }

    /// <summary>
    /// Call only with the lock held: it walks the queue, and an entry added meanwhile would make
    /// the enumeration throw.
    /// </summary>
    private string BuildReport()
    {
        var report = new StringBuilder();
        if (m_firstException is { } firstException)
        {
            report.AppendLine("First exception: ");
            report.AppendLine(firstException.ToString());
            report.AppendLine();
        }
        if (m_firstError is { } firstError)
        {
            report.AppendLine("First error: ");
            report.AppendLine(firstError.ToString());
            report.AppendLine();
        }
        if (m_log.Count > 0)
        {
            report.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Last {0} exceptions and errors from {1}: \n", m_log.Count, m_totalCount));
            foreach (var element in m_log)
            {
                report.AppendLine(element.ToString());
                report.AppendLine();
            }
        }
        // Trims the blank lines left after the last entry; with nothing collected the result is an
        // empty string.
        return report.ToString().Trim();
    }
}
