namespace Engine.Loop;

/// <summary>Clock of the running loop. Real time is the sum of the host's unscaled frame times, so a
/// headless host that steps fast also runs real-time waits fast.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the loop started.</summary>
    public static double GameTime { get; internal set; }
    public static double UnscaledTime { get; internal set; }
    public static double RealtimeSinceStartup { get; internal set; }
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static double FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static bool InFixedTimeStep { get; internal set; }

    /// <summary>Largest game time one frame may advance; beyond it the game slows instead of spiralling.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    private static float s_timeScale = 1f;
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        GameTime = UnscaledTime = RealtimeSinceStartup = FixedTime = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 1f / 3f;
        FrameCount = 0;
        InFixedTimeStep = false;
        s_timeScale = 1f;
    }
}
