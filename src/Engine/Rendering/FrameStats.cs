using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Rendering;

/// <summary>What a backend counts of its last frame, for <see cref="FrameStats"/>.</summary>
public interface IFrameFigures
{
    /// <summary>How long the last frame's drawing took (Stopwatch ticks); 0 where nothing is drawn.</summary>
    long LastRenderTicks { get; }

    int DrawCalls { get; }

    /// <summary>Triangle corners handed to the GPU (or, headless, that would have been).</summary>
    int VerticesDrawn { get; }

    /// <summary>Meshes whose GPU copy was written (first uploads and rewrites).</summary>
    int MeshWrites { get; }

    /// <summary>Bytes of vertex and index data written to the GPU; 0 where nothing is drawn.</summary>
    long UploadedBytes { get; }
}

/// <summary>
/// Per-frame figures of a run, windowed or headless, written as CSV when the run ends: the whole
/// frame, the drawing phase (the backend's frame), the draw calls, the vertices drawn, the GPU meshes
/// written, the bytes uploaded to the GPU and the bytes the main thread allocated. Switched on by <see cref="Variable"/> naming the
/// file; the frame benchmarks read it. Recording allocates nothing per frame, so it does not disturb
/// what it measures.
/// </summary>
public sealed class FrameStats
{
    public const string Variable = "GAME_FRAME_STATS";
    private const int MaxFrames = 100_000;

    private readonly string m_path;
    private readonly double[] m_frameMs, m_renderMs;
    private readonly int[] m_drawCalls, m_vertices, m_meshWrites;
    private readonly long[] m_bytes, m_uploaded;
    private int m_count;
    private long m_frameStart, m_bytesStart;

    private FrameStats(string path, int capacity)
    {
        m_path = path;
        m_frameMs = new double[capacity];
        m_renderMs = new double[capacity];
        m_drawCalls = new int[capacity];
        m_vertices = new int[capacity];
        m_meshWrites = new int[capacity];
        m_bytes = new long[capacity];
        m_uploaded = new long[capacity];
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

    public void EndFrame(IFrameFigures backend)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - m_bytesStart;
        if (m_count >= m_frameMs.Length) return;
        m_frameMs[m_count] = (now - m_frameStart) * 1000.0 / Stopwatch.Frequency;
        m_renderMs[m_count] = backend.LastRenderTicks * 1000.0 / Stopwatch.Frequency;
        m_drawCalls[m_count] = backend.DrawCalls;
        m_vertices[m_count] = backend.VerticesDrawn;
        m_meshWrites[m_count] = backend.MeshWrites;
        m_bytes[m_count] = bytes;
        m_uploaded[m_count] = backend.UploadedBytes;
        m_count++;
    }

    public void Write()
    {
        var csv = new StringBuilder("frame,frame_ms,render_ms,draw_calls,allocated_bytes,vertices,gpu_mesh_writes,uploaded_bytes\n");
        for (int i = 0; i < m_count; i++)
            csv.Append(CultureInfo.InvariantCulture, $"{i},{m_frameMs[i]:0.0000},{m_renderMs[i]:0.0000},{m_drawCalls[i]},{m_bytes[i]},{m_vertices[i]},{m_meshWrites[i]},{m_uploaded[i]}\n");
        try { File.WriteAllText(m_path, csv.ToString()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Engine.Platform.Log.Error($"The frame figures could not be written to '{m_path}': {ex.Message}"); }
    }
}
