/*
 * Tests the on-screen countdown as a component driven by a game loop. A rig builds the label and
 * the timer, ties the timer clock to the loop's time and records each event with the label text of
 * that moment. Launching raises events at once, and running frames then lets the tick routine
 * wake, redraw and finally expire. The recorded order therefore shows whether an event came before
 * or after the text changed.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using Timers;
using VLocalizationSystem;

namespace Game.Tests.Core.Timers;

public class VisualTimerTests
{
    private static string S => Localization.GetText(LocalizationAlias.TIME_SHORT_SECONDS);

    /// <summary>
    /// Owns the loop and the replaced clock, so a test must dispose of it to give the static clock
    /// back.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameLoop loop = new();
        /// <summary>
        /// Reads the engine's time, so frames run by the loop also advance the timers, and the
        /// clock's own now field plays no part.
        /// </summary>
        public readonly FakeClock clock = new(() => Time.RealtimeSinceStartup);
        public readonly TextLabel label;
        public readonly VisualTimer timer;
        public readonly List<string> events = new();

        public Rig(LocalizationKey? template = null)
        {
            var go = new GameObject("timer");
            // The object stays inactive until the label, template and listeners are set, so
            // activation finds them in place.
            go.SetActive(false);
            label = go.AddComponent<TextLabel>();
            timer = go.AddComponent<VisualTimer>();
            timer.m_timerText = label;
            if (template is { } key) timer.m_templateKey = key;
            timer.onTick.AddListener(() => events.Add("tick " + label.Text));
            timer.onTickWithProgress.AddListener(p => events.Add($"progress {p:0.##}"));
            timer.onExpired.AddListener(() => events.Add("expired " + label.Text));
            go.SetActive(true);
        }

        public void Dispose()
        {
            clock.Dispose();
            loop.Dispose();
        }
    }

    [Fact]
    public void A_countdown_shows_one_second_more_ticks_when_the_text_can_change_and_expires_once()
    {
        using var rig = new Rig();
        rig.timer.Launch(2);
        // The label is still empty in the first tick because the event fires before the new text
        // is written.
        Assert.Equal(new[] { "tick ", "progress 0" }, rig.events);
        Assert.Equal($"3{S}", rig.label.Text);

        rig.loop.RunFrames(40, 0.1f);
        // The first wait is 0 (a whole number of seconds left), then the label sleeps until its text can change.
        Assert.Equal(new[] { "tick ", "progress 0", $"tick 3{S}", "progress 0.05", $"tick 2{S}", "progress 0.5", $"tick 1{S}", $"expired 1{S}" }, rig.events);
        Assert.False(rig.timer.timer.isRunning);
    }

    [Fact]
    public void Launching_a_running_timer_again_keeps_one_tick_routine()
    {
        using var rig = new Rig();
        rig.timer.Launch(5);
        rig.loop.RunFrames(3, 0.1f);
        rig.timer.Launch(1);
        rig.loop.RunFrames(60, 0.1f);
        // A leftover routine from the first launch would add further ticks here. Progress starts
        // again from 0 with the new duration.
        Assert.Equal(new[] { "tick ", "progress 0", $"tick 6{S}", "progress 0.02", $"tick 5{S}", "progress 0", $"tick 2{S}", "progress 0.1", $"tick 1{S}", $"expired 1{S}" }, rig.events);
    }

    [Fact]
    public void Zero_seconds_expire_at_once_showing_one_second()
    {
        using var rig = new Rig();
        rig.timer.Launch(0);
        // Expiry happens inside the launch itself, without a progress event, and later frames add
        // nothing.
        Assert.Equal(new[] { $"tick 1{S}", $"expired 1{S}" }, rig.events);
        Assert.False(rig.timer.timer.isRunning);
        rig.loop.RunFrames(10, 0.1f);
        Assert.Equal(2, rig.events.Count);
    }

    [Fact]
    public void Deactivation_stops_the_ticks_and_activation_resumes_a_running_timer()
    {
        using var rig = new Rig();
        rig.timer.Launch(3);
        // Only the ticks stop: the clock runs on for 2 of the 3 seconds. The 2 seconds after
        // activation then pass the end, giving one expiry.
        rig.timer.GameObject.SetActive(false);
        rig.loop.RunFrames(20, 0.1f);
        Assert.Equal(2, rig.events.Count);
        rig.timer.GameObject.SetActive(true);
        rig.loop.RunFrames(20, 0.1f);
        Assert.Single(rig.events, e => e.StartsWith("expired", StringComparison.Ordinal));

        rig.events.Clear();
        rig.timer.Launch(3);
        rig.timer.Stop();
        rig.loop.RunFrames(50, 0.1f);
        // The two events are those of the launch; stopping adds none and prevents the expiry.
        Assert.Equal(2, rig.events.Count);
        Assert.False(rig.timer.timer.isRunning);
    }

    [Fact]
    public void A_localized_template_wraps_the_time_and_a_new_template_shows_at_once()
    {
        using var rig = new Rig(LocalizationAlias.SETTINGS_POPUP_CHANGE_QUALITY_BUTTON);
        string localized = Localization.GetText(LocalizationAlias.SETTINGS_POPUP_CHANGE_QUALITY_BUTTON);
        Assert.Equal(localized, rig.timer.template);
        rig.timer.Launch(9);
        Assert.Equal(localized.Replace("{0}", $"10{S}", StringComparison.Ordinal), rig.label.Text);
        // Setting the template rewrites the label straight away, with no frame run in between. The
        // text shows 10 while 9 seconds are left, because the display adds one.
        rig.timer.template = "left {0}!";
        Assert.Equal($"left 10{S}!", rig.label.Text);
        Assert.Equal(9f, rig.timer.secondsLeft);
    }
}
