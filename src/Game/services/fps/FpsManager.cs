using System.Globalization;
using System.Text;
using Engine.Loop;
using Game.App.Managers;

namespace Fps;

/// <summary>
/// How a battle's time spreads over frame-rate bands: band k holds the frames from k × step up to
/// (k + 1) × step frames a second, the last band every faster frame too. It records only between
/// the start and the stop of a fight.
/// </summary>
public class FpsBarCounter
{
    private readonly List<float> m_intervalSummaryTime = new();
    private float m_summaryTime;
    private bool m_recording;

    public FpsBarCounter(int maxBarFpsValue = 60, int stepBarFpsValue = 10)
    {
        if (stepBarFpsValue <= 0) throw new ArgumentOutOfRangeException(nameof(stepBarFpsValue), "The band step must be positive.");
        m_maxBarFpsValue = maxBarFpsValue;
        m_stepBarFpsValue = stepBarFpsValue;
        Init();
    }

    private readonly int m_maxBarFpsValue;
    private readonly int m_stepBarFpsValue;

    public bool recording => m_recording;
    public int bandsCount => m_intervalSummaryTime.Count;
    public float summaryTime => m_summaryTime;

    private void Init()
    {
        m_intervalSummaryTime.Clear();
        for (int v = 0; v <= m_maxBarFpsValue; v += m_stepBarFpsValue) m_intervalSummaryTime.Add(0);
    }

    public void StartRecording()
    {
        Clear();
        m_recording = true;
    }

    public void AddFrame(float seconds)
    {
        if (!m_recording || seconds <= 0) return;
        m_intervalSummaryTime[BandOf(seconds)] += seconds;
        m_summaryTime += seconds;
    }

    /// <summary>The band of a frame that took that many seconds.</summary>
    public int BandOf(float seconds)
    {
        double index = Math.Floor(1.0 / seconds / m_stepBarFpsValue);
        return (int)Math.Clamp(index, 0, m_intervalSummaryTime.Count - 1);
    }

    /// <summary>Stops and returns each band's share of the recorded time in percent, joined by commas.</summary>
    public virtual string StopRecording()
    {
        m_recording = false;
        var text = new StringBuilder();
        for (int i = 0; i < m_intervalSummaryTime.Count; i++)
        {
            if (i > 0) text.Append(',');
            float share = m_summaryTime > 0 ? m_intervalSummaryTime[i] / m_summaryTime * 100 : 0;
            text.Append(share.ToString("0.00", CultureInfo.InvariantCulture));
        }
        Clear();
        return text.ToString();
    }

    public virtual void Clear()
    {
        for (int i = 0; i < m_intervalSummaryTime.Count; i++) m_intervalSummaryTime[i] = 0;
        m_summaryTime = 0;
    }
}

/// <summary>
/// The frame rate: the current one, a smoothed one sent to analytics, and the band counter fed
/// every frame. The frame-rate cap stays the window's: lifting it on a desktop would spin the
/// machine for frames nobody sees.
/// </summary>
public sealed class FpsManager : IndependentManager
{
    public const float Smoothing = 0.03f;

    /// <summary>The window's frame-rate cap, the smoothed rate's starting point.</summary>
    public static int targetFrameRate { get; set; } = 60;

    private readonly FpsBarCounter m_fpsBarCounter = new();
    private float m_averageFps;
    private float m_fps;
    private bool m_initialized;

    public bool showFpsCounter { get; set; } = true;
    public float fps => m_fps;
    public float averageFps => m_averageFps;
    public int analyticsAverageFps => (int)m_averageFps;
    public FpsBarCounter fpsBarCounter => m_fpsBarCounter;

    /// <summary>The manager of the run once one is made, for readers that must not make it.</summary>
    public static FpsManager? current => s_current is { IsDestroyed: false } ? s_current : null;

    private static FpsManager? s_current;

    protected override void OnInitialize()
    {
        s_current = this;
        m_averageFps = targetFrameRate;
        m_initialized = true;
    }

    protected override void Update()
    {
        if (m_initialized) AddFrame(Time.UnscaledDeltaTime);
    }

    /// <summary>One frame of that many unscaled seconds.</summary>
    public void AddFrame(float dt)
    {
        if (dt <= 0) return;
        m_averageFps += (1 / dt - m_averageFps) * Smoothing;
        m_fps = 1 / dt;
        m_fpsBarCounter.AddFrame(dt);
    }
}
