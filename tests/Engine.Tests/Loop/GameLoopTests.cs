/*
 * Steps a GameLoop by hand with chosen frame times and checks the fixed-step count, the clocks,
 * and the points at which coroutines and awaits resume. The Counter component logs each phase it
 * is called in, so a resumed routine can read the last entry to see where in the frame it is.
 * Trace entries join that with the frame number. Time is static and shared with the loop, and the
 * exact numbers rely on it starting from zero for each test.
 */
using System.Collections;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Loop;

public sealed class GameLoopTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    private sealed class Counter : Component
    {
        public int Fixed, Frames;
        /// <summary>
        /// The last entry tells a routine which phase has just run.
        /// </summary>
        public List<string> Log = new();
        protected internal override void FixedUpdate() { Fixed++; Log.Add("fixed"); }
        protected internal override void Update() { Frames++; Log.Add("update"); }
        protected internal override void LateUpdate() => Log.Add("late");
        /// <summary>
        /// Passes through each kind of wait in turn and notes the frame in which it resumes; the
        /// expected list in the test below follows these yields one by one.
        /// </summary>
        public IEnumerator Routine(List<string> trace)
        {
            trace.Add($"start@{Time.FrameCount}");
            yield return null;
            trace.Add($"null@{Time.FrameCount}");
            // A wait of zero seconds still costs a frame, so this resumes in frame 3 and not in
            // frame 2.
            yield return new WaitForSeconds(0);
            trace.Add($"zero@{Time.FrameCount}");
            // The nested routine starts at once in frame 3 and ends in frame 4, and the outer one
            // carries on in that same frame.
            yield return Nested(trace);
            yield return new WaitForEndOfFrame();
            trace.Add($"eof@{Time.FrameCount}:{Log[^1]}");
            // At 60 frames a second 0.1 s takes six frames, from frame 4 to frame 10.
            yield return new WaitForSeconds(0.1f);
            trace.Add($"secs@{Time.FrameCount}");
        }
        private static IEnumerator Nested(List<string> trace)
        {
            trace.Add($"nested@{Time.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// Time left over carries into the next frame: 0.05 s gives 2 steps with 0.01 s left, then 0.06
    /// s gives 3. For the capped hitch, 0.333 s gives 16 steps with about 0.013 s left, then 0.347
    /// s gives 17.
    /// </summary>
    [Theory]
    // frame time, time scale, expected fixed steps over the frames (0.02 s fixed step)
    [InlineData(0.02f, 1f, new[] { 1, 1, 1 })]
    [InlineData(0.01f, 1f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.05f, 1f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.02f, 0.5f, new[] { 0, 1, 0, 1 })]
    [InlineData(0.02f, 0f, new[] { 0, 0, 0 })]
    // A one-second hitch is capped to a third of a second of game time: about 16 steps, not 50.
    [InlineData(1f, 1f, new[] { 16, 17 })]
    public void Fixed_steps_follow_the_accumulator_with_a_capped_catch_up(float dt, float scale, int[] expected)
    {
        Time.TimeScale = scale;
        var c = new GameObject("c").AddComponent<Counter>();
        var steps = new List<int>();
        foreach (var _ in expected) { m_loop.Frame(dt); steps.Add(m_loop.LastFixedSteps); }
        Assert.Equal(expected, steps);
        // The loop's own step count must agree with the FixedUpdate calls the component received.
        Assert.Equal(expected.Sum(), c.Fixed);
    }

    [Fact]
    public void Real_time_ignores_the_time_scale_and_game_time_does_not()
    {
        Time.TimeScale = 0.25f;
        m_loop.RunFrames(10, 0.1f);
        // Ten frames of 0.1 s make 1 s of real time and, at a quarter speed, 0.25 s of game time.
        Assert.Equal(1.0, Time.RealtimeSinceStartup, 5);
        Assert.Equal(0.25, Time.GameTime, 5);
        Assert.Equal(10, Time.FrameCount);
    }

    [Fact]
    public void Frame_routines_resume_at_the_phases_they_wait_for()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var trace = new List<string>();
        // Brings the frame count to 1 while staying far below one fixed step.
        m_loop.Frame(0.001f);
        c.StartCoroutine(c.Routine(trace));
        // The part before the first yield runs inside StartCoroutine, with no frame in between.
        Assert.Equal(new[] { "start@1" }, trace);

        m_loop.RunFrames(20, 1f / 60f);
        Assert.Equal(new[] { "start@1", "null@2", "zero@3", "nested@3", "eof@4:late", "secs@10" }, trace);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        var trace = new List<string>();
        m_loop.Frame(0.001f);
        c.StartCoroutine(c.Routine(trace));
        // The routine is waiting at its first yield here; deactivation removes it from the loop,
        // so it never reaches the second trace entry.
        c.GameObject.SetActive(false);
        m_loop.RunFrames(20);
        Assert.Equal(new[] { "start@1" }, trace);
        Assert.Equal(0, m_loop.Routines.Count);
    }

    [Fact]
    public async Task Awaits_resume_on_the_main_thread_in_their_phase()
    {
        var c = new GameObject("c").AddComponent<Counter>();
        int mainThread = Environment.CurrentManagedThreadId;
        var trace = new List<string>();

        // Runs straight through to its first await when called. Each entry notes the last logged
        // phase, which shows where in the frame the await came back.
        async Task Flow()
        {
            await Awaitable.NextFrameAsync();
            trace.Add($"next@{Time.FrameCount}:{c.Log[^1]}:{Environment.CurrentManagedThreadId == mainThread}");
            await Awaitable.EndOfFrameAsync();
            trace.Add($"eof@{Time.FrameCount}:{c.Log[^1]}");
            await Awaitable.FixedUpdateAsync();
            trace.Add($"fixed@{Time.FrameCount}:{c.Log[^1]}");
            await Awaitable.WaitForSecondsAsync(0.5f);
            trace.Add($"game@{Time.GameTime:0.00}");
            await Task.Run(() => Thread.Sleep(1)); // leave the main thread...
            trace.Add($"back:{Environment.CurrentManagedThreadId == mainThread}"); // ...and come back to it
        }

        m_loop.Frame(0.001f);
        var flow = Flow();
        // The frames run without real waiting, so all 200 may pass before the thread pool work is
        // done; SpinFrames then sleeps between frames to give it time.
        Assert.True(m_loop.RunUntil(flow, 200, 0.1f) || SpinFrames(flow));
        // Rethrows any exception from the flow before the trace is checked.
        await flow;
        Assert.Equal("next@2:update:True", trace[0]);
        Assert.Equal("eof@2:late", trace[1]);
        Assert.Equal("fixed@3:fixed", trace[2]);
        // Frame 3 ends at 0.001 + 0.1 + 0.1 = 0.201 s, and five more frames reach 0.701 s, printed
        // as 0.70.
        Assert.Equal("game@0.70", trace[3]);
        Assert.Equal("back:True", trace[4]);
    }

    // The hop back from the thread pool lands in the context queue; pump a few frames for it.
    private bool SpinFrames(Task t)
    {
        // The limit turns a lost continuation into a failed assertion instead of an endless loop.
        for (int i = 0; i < 1000 && !t.IsCompleted; i++) { Thread.Sleep(1); m_loop.Frame(0.01f); }
        return t.IsCompleted;
    }

    [Fact]
    public void A_cancelled_wait_ends_as_cancelled()
    {
        using var cts = new CancellationTokenSource();
        var wait = Awaitable.WaitForSecondsAsync(10, cts.Token);
        m_loop.RunFrames(2);
        cts.Cancel();
        // The wait is given one more frame after the cancel before its state is read.
        m_loop.RunFrames(1);
        Assert.True(wait.IsCanceled);
    }
}
