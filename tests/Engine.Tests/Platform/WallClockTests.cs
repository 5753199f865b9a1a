/*
 * Checks WallClock when it follows game frames and when it follows the system, and UnseededRandom
 * with and without a seed. Both are static and outlive a test, so Dispose puts them back to their
 * system-driven state after each one.
 */
using Engine.Loop;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class WallClockTests : IDisposable
{
    public void Dispose()
    {
        WallClock.FollowSystem();
        UnseededRandom.Unseed();
    }

    [Fact]
    public void AClockThatFollowsTheFramesStartsAtItsDateAndMovesOnlyWithThem()
    {
        using var loop = new GameLoop();
        WallClock.FollowFrames();
        Assert.Equal(WallClock.FixedStartUtc, WallClock.UtcNow);

        double before = WallClock.MonotonicSeconds;
        Thread.Sleep(20);
        Assert.Equal(before, WallClock.MonotonicSeconds);

        // 90 frames of 0.5 s make the 45 s expected below; the sleep above must add nothing.
        for (int i = 0; i < 90; i++) loop.Frame(0.5f);

        Assert.Equal(WallClock.FixedStartUtc.AddSeconds(45), WallClock.UtcNow);
        Assert.Equal(45, WallClock.MonotonicSeconds - before, 6);
        Assert.Equal(DateTimeKind.Local, WallClock.Now.Kind);
    }

    [Fact]
    public void TheSystemClockIsReadWhenNothingElseIsAsked()
    {
        var before = DateTime.UtcNow;
        var read = WallClock.UtcNow;
        Assert.InRange(read, before, DateTime.UtcNow);
        double a = WallClock.MonotonicSeconds;
        Thread.Sleep(20);
        // The margin below 20 ms allows for coarse timers.
        Assert.True(WallClock.MonotonicSeconds - a >= 0.015);
    }

    [Fact]
    public void SeededPlatformNumbersRepeatAndUnseededOnesDoNot()
    {
        // Adds a float draw and an integer draw, so both overloads must repeat for the lists to
        // match.
        static List<float> Draw() => Enumerable.Range(0, 8).Select(i => UnseededRandom.Range(0f, 1f) + UnseededRandom.Range(-50, 50)).ToList();

        UnseededRandom.UseSeed(3);
        var first = Draw();
        UnseededRandom.UseSeed(3);
        Assert.Equal(first, Draw());

        UnseededRandom.Unseed();
        Assert.NotEqual(Draw(), Draw());
    }
}
