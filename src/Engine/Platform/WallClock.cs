using System.Diagnostics;
using Engine.Loop;

namespace Engine.Platform;

/// <summary>
/// The date and the monotonic seconds the game reads for countdowns and cooldowns. Normally the
/// system's; a run that must draw the same pictures every time (golden screenshots) follows the
/// loop's own real time instead, counted from a fixed date, so a countdown shows the same digits at
/// the same frame however loaded the machine is.
/// </summary>
public static class WallClock
{
    /// <summary>The date a frame-driven clock starts at.</summary>
    public static readonly DateTime FixedStartUtc = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>True once <see cref="FollowFrames"/> has been asked for.</summary>
    public static bool FollowsFrames { get; private set; }

    /// <summary>From now on the clock is <see cref="FixedStartUtc"/> plus the loop's real time.</summary>
    public static void FollowFrames() => FollowsFrames = true;

    /// <summary>Back to the system's clock (tests).</summary>
    public static void FollowSystem() => FollowsFrames = false;

    public static DateTime UtcNow => FollowsFrames ? FixedStartUtc.AddSeconds(Time.RealtimeSinceStartup) : DateTime.UtcNow;

    public static DateTime Now => FollowsFrames ? UtcNow.ToLocalTime() : DateTime.Now;

    /// <summary>Seconds of a clock that never goes back; only differences between readings mean anything.</summary>
    public static double MonotonicSeconds => FollowsFrames ? Time.RealtimeSinceStartup : Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
