/*
 * Measures what a screen of 300 widgets costs per frame, first without a window and then in one.
 * Headless builds the screen, drives the event system and UISystem by hand for one of four cases,
 * and reports time, bytes, layouts and rebuilds per frame. Drawn opens a window and lets Measure
 * run the same screen and then an empty one through the loop's frame events. The UI system and the
 * layout counter are static, so Build resets the UI first, and the counters are read as
 * differences.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

/// <summary>
/// A screen of 300 widgets — 50 buttons, 50 rich texts and a scroll list of 200 rows — measured
/// headless per frame (layout, rebuilds and event dispatch) when nothing changes, while the pointer
/// moves over buttons, while the list glides and while a text changes every frame; and, under a
/// display, the drawn frame against an empty one.
/// </summary>
public sealed class UiCanvasBenchmark : IBenchmark
{
    public string Name => "ui-canvas";

    private const int Frames = 300;

    public string Run()
    {
        var csv = new System.Text.StringBuilder("case,median_ms,p90_ms,bytes_per_frame,layouts_per_frame,rebuilds_per_frame,samples\n");
        foreach (var c in new[] { "idle", "pointer_moving", "list_gliding", "text_changing" })
            csv.Append(Headless(c));
        csv.Append(Drawn());
        return csv.ToString();
    }

    /// <summary>
    /// The parts of the built screen that a headless case drives or reads: events for the pointer,
    /// the list for gliding, one label to change, and the graphics whose rebuilds are summed.
    /// </summary>
    private sealed class Screen300
    {
        public required EventSystem Events;
        public required ScrollRect List;
        public required TextLabel Counter;
        public required List<Graphic> Graphics;
    }

    private static Screen300 Build()
    {
        UISystem.Reset();
        var events = new GameObject("events").AddComponent<EventSystem>();
        // Headless passes the pointer to Process itself, so the event system must not read a real
        // device.
        events.ReadsInput = false;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var root = canvas.GameObject.RectTransform();
        var graphics = new List<Graphic>();

        // 50 buttons in a 5 x 10 grid over the top half.
        for (int i = 0; i < 50; i++)
        {
            var rt = UIObjects.Create("button " + i, root.Transform);
            // Five columns 140 apart and ten rows 60 apart, filled row by row: button 7 is in
            // column 2, row 1, at (0, 540). The pointer path in Headless relies on these steps.
            rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-280 + (i % 5) * 140, 600 - (i / 5) * 60), new Vector2(130, 50));
            var image = rt.GameObject.AddComponent<Image>();
            rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = UIObjects.Create("caption", rt.Transform);
            label.Stretch();
            var text = label.GameObject.AddComponent<TextLabel>();
            text.Text = "<b>Play</b> " + i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 22;
            text.RaycastTarget = false;
            graphics.Add(image); graphics.Add(text);
        }
        // 50 rich texts along the left of the lower half.
        TextLabel? counter = null;
        for (int i = 0; i < 50; i++)
        {
            var rt = UIObjects.Create("text " + i, root.Transform);
            rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-250, -20 - i * 12), new Vector2(200, 40));
            var text = rt.GameObject.AddComponent<TextLabel>();
            text.Text = "<color=#FFD54A>Win</color> <b>3</b> battles <sprite name=Life> <link=x>rules</link>";
            text.FontSize = 18;
            // Keeps the first of the 50 texts; it is the one the text_changing case rewrites.
            counter ??= text;
            graphics.Add(text);
        }
        // The list: 200 rows in a masked viewport, laid out by a column with a fitter.
        var viewport = UIObjects.Create("viewport", root.Transform);
        viewport.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(120, -300), new Vector2(420, 560));
        viewport.GameObject.AddComponent<RectMask2D>();
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear;
        var content = UIObjects.Create("content", viewport.Transform);
        // The content starts with no height of its own; the fitter takes it from the column. 200
        // rows of 48 with 199 gaps of 4 prefer 10,396, far more than the viewport's 560, so the
        // list has room to glide.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        column.Spacing = 4;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 200; i++)
        {
            var row = UIObjects.Create("row " + i, content.Transform);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48;
            graphics.Add(row.GameObject.AddComponent<Image>());
            var label = UIObjects.Create("label", row.Transform);
            label.Stretch(12, 0, 12, 0);
            var text = label.GameObject.AddComponent<TextLabel>();
            text.Text = "Item " + i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 20;
            text.RaycastTarget = false;
            graphics.Add(text);
        }
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        // Runs the first update here, so the work of a newly built screen is done before a caller
        // starts its frames.
        UISystem.Update();
        return new Screen300 { Events = events, List = scroll, Counter = counter!, Graphics = graphics };
    }

    /// <summary>
    /// Sums the running rebuild counts of the listed graphics, so only the difference of two calls
    /// means anything. The viewport's own image is not in the list and is not counted.
    /// </summary>
    private static int Rebuilds(Screen300 s)
    {
        int n = 0;
        foreach (var g in s.Graphics) n += g.RebuildCount;
        return n;
    }

    private static string Headless(string kind)
    {
        using var loop = new GameLoop();
        var s = Build();
        // The first button's offset (-280, 600) added to (360, 640), which gives (80, 1240). Cases
        // that do not move the pointer leave it resting there.
        var button = new Vector2(360 - 280, 640 + 600);
        var samples = new List<double>();
        long bytes = 0;
        int layouts0 = LayoutRebuilder.Rebuilds, rebuilds0 = Rebuilds(s);
        // The texts are made ahead of the frames, so building strings does not count towards the
        // bytes of the text_changing case.
        var labels = new string[16];
        for (int i = 0; i < labels.Length; i++) labels[i] = "<b>" + i.ToString(CultureInfo.InvariantCulture) + "</b> battles";
        // Frames -60 to -1 are warm-up: they do the same calls but leave no sample. The counters
        // are read again at frame 0 so that their differences cover just the 300 timed frames.
        for (int frame = -60; frame < Frames; frame++)
        {
            if (frame == 0) { layouts0 = LayoutRebuilder.Rebuilds; rebuilds0 = Rebuilds(s); }
            // From frame 0 the pointer visits a new button each frame, all 50 in 50 frames. Frame
            // 7 adds (280, -60) and lands on (360, 1180), the place of button 7.
            Vector2 pointer = kind == "pointer_moving" ? button + new Vector2((frame % 5) * 140, -(frame / 5 % 10) * 60) : button;
            // Pushes the list at frames 0, 120 and 240 with the sign alternating, 3000, -3000,
            // 3000, so it is set moving again during the run. No warm-up frame is a multiple of
            // 120, so the list gets no push before frame 0.
            if (kind == "list_gliding" && frame % 120 == 0) s.List.Velocity = new Vector2(0, frame % 240 == 0 ? 3000 : -3000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            // Adding 64, a multiple of 16, keeps the index from going negative in warm-up: frame
            // -60 gives 4. Consecutive frames get different texts, and the assignment is inside
            // the timed span, so its cost is counted.
            if (kind == "text_changing") s.Counter.Text = labels[(frame + 64) % labels.Length];
            if (kind == "list_gliding") s.List.Step(1f / 60f);
            s.Events.Process(pointer, false, Vector2.Zero);
            UISystem.Update();
            long end = Stopwatch.GetTimestamp();
            long after = GC.GetAllocatedBytesForCurrentThread();
            // Both end readings are taken before this point, so storing the sample adds neither
            // time nor bytes to the frame.
            if (frame < 0) continue;
            samples.Add(BenchRegistry.Ms(end - start));
            bytes += after - before;
        }
        var (median, p90) = BenchRegistry.Percentiles(samples);
        double layouts = (LayoutRebuilder.Rebuilds - layouts0) / (double)Frames, rebuilds = (Rebuilds(s) - rebuilds0) / (double)Frames;
        UISystem.Reset();
        return string.Create(CultureInfo.InvariantCulture, $"headless_{kind},{median:0.0000},{p90:0.0000},{bytes / Frames},{layouts:0.##},{rebuilds:0.##},{samples.Count}\n");
    }

    /// <summary>Frame times in the window: the screen of 300 widgets, then nothing at all.</summary>
    private static string Drawn()
    {
        // Without a window the benchmark still returns a row, with empty figures and 0 samples,
        // and the headless results are kept.
        var window = RaylibWindow.TryOpen(new WindowOptions { Title = "ui-canvas bench", TargetFrameRate = 0 }, out var error);
        if (window == null) return $"drawn_skipped,,,,,,0\n";
        using (window)
        {
            var full = Measure(window, build: true);
            var empty = Measure(window, build: false);
            return full + empty;
        }
    }

    private static string Measure(RaylibWindow window, bool build)
    {
        using var loop = new GameLoop();
        if (build) Build(); else UISystem.Reset();
        var samples = new List<double>();
        var drawing = new List<double>();
        long last = 0, renderStart = 0;
        int frame = 0;
        loop.BeforeFrame += () =>
        {
            long now = Stopwatch.GetTimestamp();
            // The first call only sets the start time. The counter then rises once per call, and
            // the 33rd call is the first to add a sample. A sample runs from one frame's start to
            // the next, so it includes presenting the picture.
            if (last != 0 && frame++ > 30) samples.Add(BenchRegistry.Ms(now - last));
            last = now;
        };
        // The drawing phase alone: from the loop's render step (this handler runs before the
        // pipeline's) to the end of the frame, without presenting the picture.
        loop.Render += () => renderStart = Stopwatch.GetTimestamp();
        // BeforeFrame has already raised the counter for this frame, so drawing samples begin with
        // the 32nd frame.
        loop.EndOfFrame += () => { if (frame > 30) drawing.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - renderStart)); };
        window.Run(loop, Frames, null);
        UISystem.Reset();
        string kind = build ? "300_widgets" : "empty";
        var (median, p90) = BenchRegistry.Percentiles(samples);
        var (drawMedian, drawP90) = BenchRegistry.Percentiles(drawing);
        // Gives two rows, the whole frame and the drawing phase; the byte, layout and rebuild
        // columns stay empty because they are measured only headless.
        return string.Create(CultureInfo.InvariantCulture,
            $"drawn_frame_{kind},{median:0.0000},{p90:0.0000},,,,{samples.Count}\ndrawn_render_phase_{kind},{drawMedian:0.0000},{drawP90:0.0000},,,,{drawing.Count}\n");
    }
}
