namespace Timers;

/// <summary>A stopwatch over a monotonic clock of seconds; paused stretches do not count.</summary>
public sealed class MonotonicStopwatch(Func<double> clock)
{
    private double m_elapsedBeforeStart;
    private double m_startedAt;
    private bool m_running;

    public bool isRunning => m_running;

    public double elapsedSeconds => m_elapsedBeforeStart + (m_running ? clock() - m_startedAt : 0);

    public void Start()
    {
        if (m_running) return;
        m_startedAt = clock();
        m_running = true;
    }

    public void Stop()
    {
        if (!m_running) return;
        m_elapsedBeforeStart += clock() - m_startedAt;
        m_running = false;
    }

    public void Restart()
    {
        m_elapsedBeforeStart = 0;
        m_running = false;
        Start();
    }

    public static double SystemSeconds() => Engine.Platform.WallClock.MonotonicSeconds;
}

/// <summary>
/// A countdown on elapsed real time (not scaled game time) that can be paused. An expired timer
/// keeps running, reading 0 seconds left, until it is paused.
/// </summary>
public class Timer
{
    /// <summary>The clock new timers measure with; tests put a fake one here.</summary>
    internal static Func<double> clock = MonotonicStopwatch.SystemSeconds;

    private readonly MonotonicStopwatch m_watch;
    private double m_initialSecondsPassed;
    private double m_initialFullDuration;

    public Timer() => m_watch = new MonotonicStopwatch(clock);

    public Timer(double secondsLeft)
        : this() => Restart(secondsLeft, secondsLeft);

    public double secondsPassed => m_initialSecondsPassed + m_watch.elapsedSeconds;

    public double secondsLeft => Math.Max(0, m_initialFullDuration - secondsPassed);

    public bool isExpired => secondsLeft <= 0;

    public bool isRunning => m_watch.isRunning;

    public float progress
    {
        get
        {
            if (!isRunning) return 0;
            if (m_initialFullDuration <= 0) return 1;
            return (float)Math.Clamp(secondsPassed / m_initialFullDuration, 0, 1);
        }
    }

    public void Restart(double secondsLeft) => Restart(secondsLeft, secondsLeft);

    /// <summary>Starts from zero elapsed time with the given remaining time; a remaining time above the full duration becomes the full duration.</summary>
    public void Restart(double secondsLeft, double fullDuration)
    {
        m_initialFullDuration = Math.Max(fullDuration, secondsLeft);
        m_initialSecondsPassed = m_initialFullDuration - secondsLeft;
        m_watch.Restart();
    }

    public void Pause() => m_watch.Stop();

    public void Unpause() => m_watch.Start();
}
