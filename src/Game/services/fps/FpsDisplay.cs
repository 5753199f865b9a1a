/*
 * Measures the frame rate and draws it as a coloured text readout and as histograms of seconds per
 * frame-rate band. Each frame FpsDisplay feeds a sliding window, which gives the text, and then
 * the histogram tables. A table only adds up time when a frame arrives; its own Update redraws the
 * bars later, when something has changed. Tables and bars are made by their Create methods, which
 * set the private fields, and need Init before use.
 */
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using static Currencies.UI.EconomyWidgets;

namespace Fps;

/// <summary>One row of a histogram: the lowest frame rate of its band, a bar and the seconds spent in it.</summary>
public sealed class FpsBar : Component
{
    private TextLabel m_titleText = null!;
    private TextLabel m_percentText = null!;
    private Image m_bar = null!;

    public float fill { get; private set; }

    public static FpsBar Create(Transform parent, float width)
    {
        var row = UIObjects.Create("Bar", parent);
        row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(width, 24));
        var bar = row.GameObject.AddComponent<FpsBar>();
        bar.m_titleText = Label("Title", row.Transform, 20, TextAnchorUI.MiddleLeft, Ink, bold: true);
        bar.m_titleText.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(64, 0));
        var track = Box("Track", row.Transform, Hex(0xD9B977));
        track.RectTransform.Set(new Vector2(0, 0.15f), new Vector2(1, 0.85f), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        // The insets leave room for the 64-wide title and the 80-wide seconds, with a gap of 4
        // beside each; the vertical offsets stay as set above.
        track.RectTransform.OffsetMin = new Vector2(68, track.RectTransform.OffsetMin.Y);
        track.RectTransform.OffsetMax = new Vector2(-84, track.RectTransform.OffsetMax.Y);
        bar.m_bar = Box("Fill", track.Transform, Color.White);
        bar.m_percentText = Label("Seconds", row.Transform, 20, TextAnchorUI.MiddleRight, Ink);
        bar.m_percentText.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(80, 0));
        return bar;
    }

    public void Init(int minValue, int? maxValue, Color color)
    {
        m_titleText.Text = string.Format(CultureInfo.InvariantCulture, ">{0}", minValue);
        m_bar.Color = color;
        // The bar starts full, and the table's first Update then sets it to its real share.
        SetValues(0, 1);
    }

    public void SetValues(float seconds, float fillValue)
    {
        fill = Math.Clamp(fillValue, 0, 1);
        // The fill is set through the right anchor, so 0.25 covers a quarter of the track whatever
        // its width in pixels.
        m_bar.RectTransform.Set(Vector2.Zero, new Vector2(fill, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        m_percentText.Text = seconds.ToString("0.0", CultureInfo.InvariantCulture);
    }
}

/// <summary>A histogram of time per frame-rate band, coloured from the critical rates up to the good ones.</summary>
public sealed class FpsBarTable : Component
{
    public sealed class BarCounter(FpsBar bar)
    {
        public readonly FpsBar bar = bar;
        public float summaryTime;
    }

    public int m_maxBarFpsValue = 60;
    /// <summary>
    /// Must be above zero: Init's loop advances by it and AddFrame divides by it.
    /// </summary>
    public int m_stepBarFpsValue = 10;
    /// <summary>
    /// Bands starting below this rate take the critical colours, those from it upwards the normal
    /// ones.
    /// </summary>
    public int m_stepBarFpsMaxCritical = 30;
    public Color m_startBarColor = Hex(0xFFCB3D);
    public Color m_endBarColor = Hex(0x7FCB4A);
    public Color m_criticalStartBarColor = Hex(0xA82B35);
    public Color m_criticalEndBarColor = Hex(0xE8473F);

    private readonly List<BarCounter> m_barCounters = new();
    private Transform m_barsParent = null!;
    private TextLabel m_summaryBarsTimeText = null!;
    private string m_name = "";
    /// <summary>
    /// Set by Init, AddFrame and Clear, and reset by Update once the bars are redrawn.
    /// </summary>
    private bool m_hasChanges;
    /// <summary>
    /// Kept up to date by AddFrame itself, so FpsDisplay can read it straight after adding a frame,
    /// without waiting for Update.
    /// </summary>
    private float m_summaryTime;

    public string barName => m_name;
    public float summaryTime => m_summaryTime;
    public IReadOnlyList<BarCounter> bars => m_barCounters;

    public static FpsBarTable Create(Transform parent, Vector2 size)
    {
        var plate = Plate("FpsBarTable", parent);
        plate.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, size);
        var table = plate.GameObject.AddComponent<FpsBarTable>();
        table.m_summaryBarsTimeText = Label("Summary", plate.Transform, 22, TextAnchorUI.MiddleCenter, Ink, bold: true);
        Place(table.m_summaryBarsTimeText.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(size.X - 40, 28));
        var bars = UIObjects.Create("Bars", plate.Transform);
        bars.Stretch(24, 16, 24, 46);
        table.m_barsParent = bars.Transform;
        return table;
    }

    /// <summary>
    /// Builds one row and one counter per band; with the defaults these are seven, starting at 0,
    /// 10 and so on up to 60. Call it once, after any change to the limits and colours, because a
    /// second call would add another set of rows.
    /// </summary>
    public void Init(string name)
    {
        m_name = name;
        var start = HSV.From(m_startBarColor);
        var end = HSV.From(m_endBarColor);
        var criticalStart = HSV.From(m_criticalStartBarColor);
        var criticalEnd = HSV.From(m_criticalEndBarColor);
        float width = m_barsParent.GameObject.RectTransform().Rect.Width;
        int row = 0;
        for (int v = 0; v <= m_maxBarFpsValue; v += m_stepBarFpsValue, row++)
        {
            // Each ramp runs over its own range: with the defaults 20 lies 20/30 along the
            // critical one, 30 starts the normal one and 60 ends it. The two equality checks avoid
            // a division by zero when a range is empty.
            var color = v >= m_stepBarFpsMaxCritical
                ? HSV.Lerp(start, end, m_maxBarFpsValue == m_stepBarFpsMaxCritical ? 1 : (float)(v - m_stepBarFpsMaxCritical) / (m_maxBarFpsValue - m_stepBarFpsMaxCritical))
                : HSV.Lerp(criticalStart, criticalEnd, m_stepBarFpsMaxCritical == 0 ? 0 : (float)v / m_stepBarFpsMaxCritical);
            // The fallback of 282 is a 330-wide plate less 24 on either side, for when the parent
            // has no width yet.
            var bar = FpsBar.Create(m_barsParent, width > 0 ? width : 282);
            bar.RectTransform().AnchoredPosition = new Vector2(0, -row * 26);
            int next = v + m_stepBarFpsValue;
            bar.Init(v, next <= m_maxBarFpsValue ? next : null, color);
            m_barCounters.Add(new BarCounter(bar));
        }
        SetSummaryText(0);
        m_hasChanges = true;
    }

    /// <summary>
    /// Adds the frame's duration, not a count, to its band, so the bars show time spent. Frames
    /// without a positive duration are ignored, as are those that come before Init.
    /// </summary>
    public void AddFrame(float dt)
    {
        if (dt <= 0 || m_barCounters.Count == 0) return;
        // With the default step, 0.04 s is 25 frames a second, 25 / 10 rounds down to 2 and the
        // time goes to the ">20" row. A frame of 0.005 s gives 20, which is clamped to the last
        // row, so that row has no upper end.
        int index = (int)Math.Clamp(Math.Floor(1.0 / dt / m_stepBarFpsValue), 0, m_barCounters.Count - 1);
        m_barCounters[index].summaryTime += dt;
        m_summaryTime += dt;
        m_hasChanges = true;
    }

    protected override void Update()
    {
        if (!m_hasChanges) return;
        float sum = 0, largest = 0;
        foreach (var c in m_barCounters)
        {
            sum += c.summaryTime;
            largest = Math.Max(largest, c.summaryTime);
        }
        // Bars are relative to the longest band, not to the total: 3 s and 1.5 s give fills of 1
        // and 0.5. With no time recorded the fill is 0, which avoids dividing by zero.
        foreach (var c in m_barCounters) c.bar.SetValues(c.summaryTime, largest > 0 ? c.summaryTime / largest : 0);
        SetSummaryText(sum);
        m_hasChanges = false;
    }

    public void SetSummaryText(float seconds) => m_summaryBarsTimeText.Text = m_name.Length > 0
        ? string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.0} s", m_name, seconds)
        : string.Format(CultureInfo.InvariantCulture, "{0:0.0} s", seconds);

    /// <summary>
    /// Zeroes the times but keeps the rows; the summary text changes at once, the bars at the next
    /// Update.
    /// </summary>
    public void Clear()
    {
        foreach (var c in m_barCounters) c.summaryTime = 0;
        SetSummaryText(0);
        m_hasChanges = true;
        m_summaryTime = 0;
    }

    /// <summary>A colour as hue, saturation and value, for blends that stay bright.</summary>
    internal readonly record struct HSV(float h, float s, float v)
    {
        public static HSV From(Color c)
        {
            float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b)), d = max - min;
            // The hue is counted in sixths of the circle and scaled to 0..1 below. The remainder
            // keeps its sign in C#, hence the added 6: red 1, green 0, blue 0.5 gives -0.5, which
            // becomes 5.5. Greys have no hue and get 0.
            float h = d == 0 ? 0 : max == c.r ? ((c.g - c.b) / d % 6 + 6) % 6 : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
            return new HSV(h / 6, max == 0 ? 0 : d / max, max);
        }

        public static Color Lerp(HSV a, HSV b, float t)
        {
            t = Math.Clamp(t, 0, 1);
            // The hue goes the short way round, so two reds never blend through blue.
            float dh = b.h - a.h;
            // From 0.9 to 0.1 the difference of -0.8 becomes 0.2, so the halfway hue is 1.0, which
            // the next step wraps to 0.
            if (dh > 0.5f) dh -= 1;
            else if (dh < -0.5f) dh += 1;
            float h = ((a.h + dh * t) % 1 + 1) % 1, s = a.s + (b.s - a.s) * t, v = a.v + (b.v - a.v) * t;
            // Here c is the spread between the strongest and weakest channel, x the middle channel
            // and m the amount added to all three. Hue 1/12 at full saturation and value gives c =
            // 1, x = 0.5, m = 0 and sector 0, so the colour is (1, 0.5, 0).
            float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
            (float r, float g, float bl) = Math.Min((int)(h * 6), 5) switch
            {
                0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x),
            };
            return new Color(r + m, g + m, bl + m, 1);
        }
    }
}

/// <summary>
/// The frame-rate debug display: the average and the lowest rate of a sliding window, coloured by
/// how good they are, and histograms of time per band, one for the whole run and one per scene.
/// </summary>
public sealed class FpsDisplay : Component
{
    public TextLabel m_text = null!;
    public Color m_badColor = Hex(0xE8473F);
    public Color m_normalColor = Hex(0xE38B1C);
    public Color m_goodColor = Hex(0x4C8A2A);
    public float m_badLimit = 30;
    public float m_normalLimit = 50;
    /// <summary>
    /// Length of the sliding window, in seconds of unscaled time.
    /// </summary>
    public float m_measurementDuration = 2;
    /// <summary>
    /// Seconds a scene must gather before its histogram appears.
    /// </summary>
    public float m_minBarDuration = 1;
    public int m_barCountersStatesCount = 3;

    private readonly LazyManagers m_managers = new();
    private readonly Dictionary<string, FpsBarTable> m_barTables = new(StringComparer.Ordinal);
    /// <summary>
    /// Oldest first, so the window is trimmed from the front.
    /// </summary>
    private readonly List<(float fps, float dt)> m_measurements = new();
    private FpsBarTable m_mainBarTable = null!;
    private RectTransform m_barTablesParent = null!;
    /// <summary>
    /// 0 shows no histogram, 1 the run's, 2 the run's and the scenes'.
    /// </summary>
    private int m_barCountersState;

    public int barCountersState => m_barCountersState;
    public IReadOnlyDictionary<string, FpsBarTable> barTables => m_barTables;

    public static FpsDisplay Create(Transform parent, int barCountersState = 0)
    {
        var root = UIObjects.Create("FpsDisplay", parent);
        root.Stretch();
        var display = root.GameObject.AddComponent<FpsDisplay>();
        var plate = Plate("Readout", root.Transform);
        Place(plate.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(250, 96));
        display.m_text = Label("Text", plate.Transform, 24, TextAnchorUI.MiddleLeft, Ink, bold: true);
        display.m_text.RectTransform.Stretch(22, 12, 12, 12);
        display.m_text.EnableWordWrapping = false;
        display.m_mainBarTable = FpsBarTable.Create(root.Transform, new Vector2(330, 240));
        display.m_mainBarTable.RectTransform().AnchoredPosition = new Vector2(16, -124);
        display.m_mainBarTable.Init("");
        var list = UIObjects.Create("Scenes", root.Transform);
        list.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(360, -124), new Vector2(344, 900));
        display.m_barTablesParent = list;
        display.m_barCountersState = barCountersState;
        // Comes last because it switches the main table and the scene list, which both have to
        // exist by now.
        display.ApplyVisibility();
        return display;
    }

    protected override void Update()
    {
        UpdateFps();
        UpdateBarCounters(Time.UnscaledDeltaTime);
    }

    /// <summary>Appends the frame and returns the window's average and lowest rate, taken before old frames drop out.</summary>
    public (float average, float minimum) AddFrame(float fps, float dt)
    {
        // The average is the plain mean of the frames' rates, not weighted by duration: 60 and 20
        // give 40. The new frame is added first, so there is at least one entry to divide by.
        m_measurements.Add((fps, dt));
        float min = float.MaxValue, sum = 0, time = 0;
        foreach (var (f, d) in m_measurements)
        {
            min = MathF.Min(min, f);
            sum += f;
            time += d;
        }
        // Counted before trimming, since the sum still includes the frames about to be dropped.
        int count = m_measurements.Count;
        // Durations of 1.0, 0.8 and 0.5 s total 2.3, so the first is dropped and 1.3 s remain. A
        // single frame longer than the window drops itself too and leaves the list empty.
        while (time > m_measurementDuration && m_measurements.Count > 0)
        {
            time -= m_measurements[0].dt;
            m_measurements.RemoveAt(0);
        }
        return (sum / count, min);
    }

    private void UpdateFps()
    {
        var manager = m_managers.fps;
        // Only the label is switched; measuring goes on, so the window is current when the counter
        // is turned on again.
        m_text.Enabled = manager.showFpsCounter;
        var (average, minimum) = AddFrame(manager.fps, Time.UnscaledDeltaTime);
        m_text.Text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", FpsToString("avg fps:", average), FpsToString("min fps:", minimum));
    }

    public string FpsToString(string prefix, float value)
    {
        // Both limits belong to the lower grade: with the defaults exactly 30 is bad and exactly
        // 50 is normal.
        var color = value <= m_badLimit ? m_badColor : value <= m_normalLimit ? m_normalColor : m_goodColor;
        return string.Format(CultureInfo.InvariantCulture, "{1} <color=#{0}>{2:0.00}</color>", VModules.LinkOpener.InAppBrowserOptions.Hex(color), prefix, value);
    }

    /// <summary>The histogram name of a scene: its name without digits and dashes.</summary>
    public static string BarTableName(string sceneName) => new(sceneName.Where(c => !char.IsAsciiDigit(c) && c != '-').ToArray());

    private void UpdateBarCounters(float dt)
    {
        // The run's table gathers time only while it is shown, whereas the scene tables below
        // gather it in every state.
        if (m_barCountersState > 0) m_mainBarTable.AddFrame(dt);
        // Scenes whose names differ only in digits and dashes share one table: "Level-1" and
        // "Level-2" both become "Level".
        string name = BarTableName(SceneManager.ActiveScene.Name);
        if (!m_barTables.TryGetValue(name, out var table))
        {
            table = FpsBarTable.Create(m_barTablesParent.Transform, new Vector2(330, 240));
            // Tables are 240 high and placed 250 apart. The count is read before this table is
            // added, so the first one lands at 0.
            table.RectTransform().AnchoredPosition = new Vector2(0, -m_barTables.Count * 250);
            table.GameObject.SetActive(false);
            table.Init(name);
            m_barTables[name] = table;
        }
        table.AddFrame(dt);
        // Scenes passed through briefly stay out of the list. This switches the table's own flag;
        // whether the list as a whole shows is up to ApplyVisibility.
        if (table.summaryTime >= m_minBarDuration && !table.GameObject.ActiveSelf) table.GameObject.SetActive(true);
    }

    /// <summary>Cycles nothing, the run's histogram, and the run's with the scenes'.</summary>
    public void ChangeBarCountersVisubility()
    {
        // Read before the state advances, so the two can be compared below.
        bool mainWasVisible = m_barCountersState > 0;
        m_barCountersState = (m_barCountersState + 1) % m_barCountersStatesCount;
        // The run's histogram is emptied when it appears or disappears (0 to 1, 2 to 0) and kept
        // from 1 to 2, so it covers the time since it was last turned on.
        if (mainWasVisible != m_barCountersState > 0) m_mainBarTable.Clear();
        ApplyVisibility();
    }

    private void ApplyVisibility()
    {
        m_barTablesParent.GameObject.SetActive(m_barCountersState > 1);
        m_mainBarTable.GameObject.SetActive(m_barCountersState > 0);
    }
}
