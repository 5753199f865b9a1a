using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Per-frame figures of a window run, written as CSV when the run ends: the whole frame, the drawing
/// phase (the backend's frame), the draw calls the GPU was given and the bytes the main thread
/// allocated. Switched on by <see cref="Variable"/> naming the file; the frame benchmark reads it.
/// Recording allocates nothing per frame, so it does not disturb what it measures.
/// </summary>
internal sealed class FrameStats
{
    public const string Variable = "GAME_FRAME_STATS";
    private const int MaxFrames = 100_000;

    private readonly string m_path;
    private readonly double[] m_frameMs, m_renderMs;
    private readonly int[] m_drawCalls;
    private readonly long[] m_bytes;
    private int m_count;
    private long m_frameStart, m_bytesStart;

    private FrameStats(string path, int capacity)
    {
        m_path = path;
        m_frameMs = new double[capacity];
        m_renderMs = new double[capacity];
        m_drawCalls = new int[capacity];
        m_bytes = new long[capacity];
    }

    /// <summary>The recorder the environment asks for, or null.</summary>
    public static FrameStats? FromEnvironment(int? maxFrames)
    {
        var path = Environment.GetEnvironmentVariable(Variable);
        return string.IsNullOrEmpty(path) ? null : new FrameStats(path, Math.Min(MaxFrames, maxFrames ?? MaxFrames));
    }

    public void BeginFrame()
    {
        m_bytesStart = GC.GetAllocatedBytesForCurrentThread();
        m_frameStart = Stopwatch.GetTimestamp();
    }

    public void EndFrame(RaylibBackend backend)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - m_bytesStart;
        if (m_count >= m_frameMs.Length) return;
        m_frameMs[m_count] = (now - m_frameStart) * 1000.0 / Stopwatch.Frequency;
        m_renderMs[m_count] = backend.LastRenderTicks * 1000.0 / Stopwatch.Frequency;
        m_drawCalls[m_count] = backend.DrawCalls;
        m_bytes[m_count] = bytes;
        m_count++;
    }

    public void Write()
    {
        var csv = new StringBuilder("frame,frame_ms,render_ms,draw_calls,allocated_bytes\n");
        for (int i = 0; i < m_count; i++)
            csv.Append(CultureInfo.InvariantCulture, $"{i},{m_frameMs[i]:0.0000},{m_renderMs[i]:0.0000},{m_drawCalls[i]},{m_bytes[i]}\n");
        try { File.WriteAllText(m_path, csv.ToString()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Engine.Platform.Log.Error($"The frame figures could not be written to '{m_path}': {ex.Message}"); }
    }
}
