using System.Diagnostics;
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Game";
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Whether the picture waits for the display's refresh (off for runs that go as fast as they can).</summary>
    public bool VSync { get; init; } = true;
}

/// <summary>
/// A resizable desktop window that shows the logical screen (<see cref="Screen"/>) scaled to fit,
/// with bars where the shapes differ, and feeds the mouse (as the one touch), the keyboard (Escape
/// is the back key), focus and minimising into the engine.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly RaylibBackend m_backend = new();
    private readonly FrameLimiter m_limiter;
    private bool m_disposed;

    private RaylibWindow(WindowOptions options)
    {
        m_limiter = new FrameLimiter(options.TargetFrameRate);
    }

    public RaylibBackend Backend => m_backend;

    /// <summary>
    /// Opens the window, or explains why it cannot: no display, no raylib library, or a display that
    /// refuses an OpenGL context.
    /// </summary>
    public static RaylibWindow? TryOpen(WindowOptions options, out string error)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            error = "No display to open a window on (DISPLAY is not set). Run it inside a desktop session or under xvfb-run, or use --headless.";
            return null;
        }
        try
        {
            RaylibLog.Install();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(options.VSync ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
            var (w, h) = InitialSize();
            RL.InitWindow(w, h, options.Title);
            if (!RL.IsWindowReady())
            {
                error = "The window could not be opened: the display refused an OpenGL context.";
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"The window could not be opened: the raylib library did not load ({ex.Message}).";
            return null;
        }

        if (!GlfwMouseClicks.TryInstall(out var clicks)) Log.Info($"A click shorter than a frame may be missed: {clicks}.");
        var window = new RaylibWindow(options);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        RL.SetWindowMinSize(Screen.Width / 8, Screen.Height / 8);
        FitToMonitor();
        error = string.Empty;
        return window;
    }

    private static (int, int) InitialSize() => (Screen.Width, Screen.Height);

    /// <summary>A portrait window taller than the monitor is shrunk, keeping its shape.</summary>
    private static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mh = RL.GetMonitorHeight(monitor), mw = RL.GetMonitorWidth(monitor);
        if (mh <= 0 || mw <= 0) return;
        float scale = Math.Min(1f, Math.Min((mh - 80f) / Screen.Height, (mw - 40f) / Screen.Width));
        if (scale >= 1f || scale <= 0.1f) return;
        RL.SetWindowSize((int)(Screen.Width * scale), (int)(Screen.Height * scale));
    }

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>
    /// Lets the window show one more screen after the player asked it to close (an error they must
    /// read): one empty frame takes in the window's events afresh.
    /// </summary>
    public void ForgetCloseRequest()
    {
        RL.BeginDrawing();
        RL.EndDrawing();
    }

    public Letterbox CurrentLetterbox => Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), Screen.Width, Screen.Height);

    /// <summary>
    /// When set, a scripted player feeds the input in place of the mouse and keyboard: called at each
    /// frame's start, it writes the raw state (<see cref="Input.Input.SetPointer"/> and the rest).
    /// </summary>
    public Action? ScriptedInput { get; set; }

    /// <summary>Saves what the window shows at the end of the current frame (one request at a time).</summary>
    public void ScreenshotAfterFrame(string path) => m_frameScreenshot = path;

    /// <summary>
    /// When set, every frame tells the loop it took exactly this long, whatever the clock says, so
    /// animations stand at the same place at the same frame on a busy machine and an idle one.
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>
    /// 1 (the default): every frame is drawn and shown, at most at the target rate. Above 1, only
    /// every Nth frame is, and each frame a screenshot was asked for and a <c>maxFrames</c> run's
    /// last, and frames follow each other at once: the loop runs the same frames, but a run of many
    /// of them (a scripted play under a fixed frame time) is not held up drawing pictures nobody sees.
    /// </summary>
    public int DrawEvery { get; set; } = 1;

    private string? m_frameScreenshot;

    /// <summary>
    /// Runs frames until the window is closed, the game quits or <paramref name="maxFrames"/> frames
    /// have run; then saves the last picture to <paramref name="screenshotPath"/> when given. Returns
    /// the loop's exit code, or 1 when the screenshot could not be written.
    /// </summary>
    public int Run(GameLoop loop, int? maxFrames, string? screenshotPath)
    {
        RenderPipeline.Backend = m_backend;
        RenderPipeline.Attach(loop);
        using var audio = RaylibAudio.Start();
        Clipboard.Provider = new RaylibClipboardProvider();
        int frames = 0;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        var stats = FrameStats.FromEnvironment(maxFrames);
        try
        {
            while (!loop.QuitRequested && !(maxFrames is { } max && frames >= max))
            {
                if (RL.WindowShouldClose()) break;
                FeedInput();
                Application.RaiseFocusChanged(RL.IsWindowFocused());
                Application.RaisePauseChanged(RL.IsWindowMinimized());

                double now = clock.Elapsed.TotalSeconds;
                float dt = FixedFrameSeconds ?? (float)Math.Clamp(now - last, 0, 0.25);
                last = now;

                var box = CurrentLetterbox;
                if (box.Scale > 0) m_backend.CanvasPixels = ((int)MathF.Round(box.Width), (int)MathF.Round(box.Height));

                // The screenshot of a play's step is asked for as its input is fed, before the frame runs.
                bool shown = DrawEvery <= 1 || m_frameScreenshot != null || frames % DrawEvery == DrawEvery - 1
                    || (maxFrames is { } lastFrame && frames == lastFrame - 1);
                RenderPipeline.ShowsScreen = shown;
                stats?.BeginFrame();
                if (shown)
                {
                    RL.BeginDrawing();
                    loop.Frame(dt);
                    string? shot = m_frameScreenshot;
                    m_frameScreenshot = null;
                    Present(shot);
                    RL.EndDrawing();
                }
                else
                {
                    loop.Frame(dt);
                    RL.PollInputEvents();
                }
                stats?.EndFrame(m_backend);
                frames++;
                if (DrawEvery <= 1) m_limiter.Wait();
            }
        }
        finally
        {
            RenderPipeline.ShowsScreen = true;
        }

        stats?.Write();
        int code = loop.ExitCode;
        if (screenshotPath != null)
        {
            RL.BeginDrawing();
            bool saved = Present(screenshotPath);
            RL.EndDrawing();
            if (!saved) code = code == 0 ? 1 : code;
        }
        Application.RaiseQuitting();
        RenderPipeline.Detach(loop);
        return code;
    }

    /// <summary>Shows the logical screen letterboxed; with a path, also saves what the window shows.</summary>
    private bool Present(string? screenshotPath)
    {
        var canvas = m_backend.Canvas;
        var box = CurrentLetterbox;
        // The copy below covers the letterbox; only the bars beside it need the window's black.
        if (canvas.Id == 0 || !CoversWindow(box)) RL.ClearBackground(new RlColor(0, 0, 0, 255));
        if (canvas.Id != 0)
        {
            // Render textures are stored bottom row first; a negative source height shows them upright.
            var source = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
            var dest = new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height);
            // The screen shows the picture as it is: copied, not blended over the window's black. Blending
            // off (not merely factors that replace) lets a software rasteriser write without reading.
            Rlgl.SetBlendFactors(1, 0, 0x8006);
            RL.BeginBlendMode(BlendMode.Custom);
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(canvas.Texture, source, dest, Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
            RL.EndBlendMode();
            Rlgl.EnableColorBlend();
        }
        if (screenshotPath == null) return true;
        return SaveScreenshot(screenshotPath);
    }

    /// <summary>Whether the letterboxed canvas leaves no bar: the window's shape is the screen's.</summary>
    private static bool CoversWindow(in Letterbox box) =>
        box.Scale > 0 && box.OffsetX < 0.01f && box.OffsetY < 0.01f;

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still batched is not on the screen yet
            var image = RL.LoadImageFromScreen();
            try
            {
                if (!RL.ExportImage(image, full))
                {
                    Log.Error($"The screenshot could not be written to '{full}'.");
                    return false;
                }
            }
            finally
            {
                RL.UnloadImage(image);
            }
            Log.Info($"Screenshot saved to '{full}'.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    private void FeedInput()
    {
        if (ScriptedInput is { } script)
        {
            script();
            Input.Input.BeginFrame();
            return;
        }
        var box = CurrentLetterbox;
        var mouse = RL.GetMousePosition();
        bool onCanvas = box.Contains(mouse) && RL.IsCursorOnScreen();
        Input.Input.SetPointer(box.WindowToLogical(mouse), onCanvas);
        FeedButton(0, MouseButton.Left, onCanvas);
        FeedButton(1, MouseButton.Right, onCanvas);
        FeedButton(2, MouseButton.Middle, onCanvas);
        Input.Input.SetScroll(RL.GetMouseWheelMoveV());
        m_keys.Feed();
        Input.Input.BeginFrame();
    }

    private readonly MouseButtonFeed m_buttons = new();
    private readonly KeyFeed m_keys = new();

    private void FeedButton(int index, MouseButton button, bool onCanvas) =>
        m_buttons.Feed(index, GlfwMouseClicks.TakePress(index) || RL.IsMouseButtonPressed(button), RL.IsMouseButtonDown(button), onCanvas);

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        if (RenderPipeline.Backend == m_backend) RenderPipeline.Backend = new NullRenderBackend();
        if (Clipboard.Provider is RaylibClipboardProvider) Clipboard.Provider = null!;
        m_backend.Dispose();
        GlfwMouseClicks.Forget();
        RL.CloseWindow();
    }
}

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboardProvider : IClipboardProvider
{
    public string GetText() => RL.GetClipboardText_() ?? string.Empty;
    public void SetText(string text) => RL.SetClipboardText(text);
}

/// <summary>
/// Keeps frames at most at the target rate by sleeping, since swap intervals are not honoured
/// everywhere (a virtual display has none).
/// </summary>
internal sealed class FrameLimiter
{
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private readonly double m_frameSeconds;
    private double m_next;

    public FrameLimiter(int targetFrameRate)
    {
        m_frameSeconds = targetFrameRate > 0 ? 1.0 / targetFrameRate : 0;
        m_next = m_frameSeconds;
    }

    public void Wait()
    {
        if (m_frameSeconds <= 0) return;
        double now = m_clock.Elapsed.TotalSeconds;
        double wait = m_next - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (m_clock.Elapsed.TotalSeconds < m_next) Thread.SpinWait(64);
        // After a long stall start afresh instead of racing to catch up.
        m_next = Math.Max(m_next + m_frameSeconds, m_clock.Elapsed.TotalSeconds);
    }
}

/// <summary>Engine keys and the window's key codes.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode Key, KeyboardKey Code)[] All = Build();

    private static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, (KeyboardKey)(65 + i)));
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, (KeyboardKey)(48 + i)));
            list.Add((KeyCode.Keypad0 + i, (KeyboardKey)(320 + i)));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, (KeyboardKey)(290 + i)));
        list.AddRange([
            (KeyCode.KeypadPeriod, (KeyboardKey)330), (KeyCode.KeypadDivide, (KeyboardKey)331), (KeyCode.KeypadMultiply, (KeyboardKey)332),
            (KeyCode.KeypadMinus, (KeyboardKey)333), (KeyCode.KeypadPlus, (KeyboardKey)334), (KeyCode.KeypadEnter, (KeyboardKey)335),
            (KeyCode.Escape, (KeyboardKey)256), (KeyCode.Return, (KeyboardKey)257), (KeyCode.Tab, (KeyboardKey)258),
            (KeyCode.Backspace, (KeyboardKey)259), (KeyCode.Insert, (KeyboardKey)260), (KeyCode.Delete, (KeyboardKey)261),
            (KeyCode.RightArrow, (KeyboardKey)262), (KeyCode.LeftArrow, (KeyboardKey)263), (KeyCode.DownArrow, (KeyboardKey)264),
            (KeyCode.UpArrow, (KeyboardKey)265), (KeyCode.PageUp, (KeyboardKey)266), (KeyCode.PageDown, (KeyboardKey)267),
            (KeyCode.Home, (KeyboardKey)268), (KeyCode.End, (KeyboardKey)269), (KeyCode.Space, (KeyboardKey)32),
            (KeyCode.Quote, (KeyboardKey)39), (KeyCode.Comma, (KeyboardKey)44), (KeyCode.Minus, (KeyboardKey)45),
            (KeyCode.Period, (KeyboardKey)46), (KeyCode.Slash, (KeyboardKey)47), (KeyCode.Semicolon, (KeyboardKey)59),
            (KeyCode.Equals, (KeyboardKey)61), (KeyCode.LeftBracket, (KeyboardKey)91), (KeyCode.Backslash, (KeyboardKey)92),
            (KeyCode.RightBracket, (KeyboardKey)93), (KeyCode.BackQuote, (KeyboardKey)96),
            (KeyCode.LeftShift, (KeyboardKey)340), (KeyCode.LeftControl, (KeyboardKey)341), (KeyCode.LeftAlt, (KeyboardKey)342),
            (KeyCode.RightShift, (KeyboardKey)344), (KeyCode.RightControl, (KeyboardKey)345), (KeyCode.RightAlt, (KeyboardKey)346),
        ]);
        return list.ToArray();
    }
}

/// <summary>
/// The keyboard into the engine's input, once a frame. raylib's key states are read once a frame, so
/// a key pressed and released before the frame reads them (a quick tap, a tool's key press) leaves the
/// state as it was; every press also lands in raylib's queue of pressed keys, which the frame empties,
/// so such a tap is a press now and a release next frame, as for the mouse.
/// </summary>
internal sealed class KeyFeed
{
    private readonly HashSet<int> m_queued = [];

    public void Feed()
    {
        m_queued.Clear();
        for (int code = (int)RL.GetKeyPressed(); code != 0; code = (int)RL.GetKeyPressed()) m_queued.Add(code);
        foreach (var (key, code) in KeyMap.All)
        {
            if (m_queued.Contains((int)code) || RL.IsKeyPressed(code)) Input.Input.SetKey(key, true);
            Input.Input.SetKey(key, RL.IsKeyDown(code));
        }
    }
}

/// <summary>
/// One mouse button into the engine's input, once a frame: whether it was pressed since the last
/// frame (a press already released counts), whether it is down now, and whether the pointer is on
/// the canvas. A press that begins on a bar is no touch (a phone has no screen there); one that
/// began on the canvas may leave it.
/// </summary>
internal sealed class MouseButtonFeed
{
    private readonly bool[] m_pressOnCanvas = new bool[3];

    public void Feed(int index, bool pressedSinceLastFrame, bool down, bool onCanvas)
    {
        if (pressedSinceLastFrame) m_pressOnCanvas[index] = onCanvas;
        bool counts = m_pressOnCanvas[index];
        // Raised and lowered again before the frame, the engine still sees a press now and a release next frame.
        if (pressedSinceLastFrame && counts) Input.Input.SetMouseButton(index, true);
        Input.Input.SetMouseButton(index, counts && down);
    }
}
