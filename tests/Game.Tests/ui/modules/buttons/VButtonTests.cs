/*
 * Tests the press logic of VButton on its own, without a UI component or a game loop. Time comes
 * from the test: Press takes the moment of the press and KeepPressing adds held time, so the cases
 * are exact and need no waiting. Recorded turns the button's events into a list of short words,
 * which the tests join with commas to compare order and number in one step. Between them the cases
 * cover double taps, long presses, press limits and disabling.
 */
using VModules.Buttons;

namespace Game.Tests.UI.Modules.Buttons;

public sealed class VButtonTests
{
    /// <summary>A button whose events are written to a list, as "press 1", "release", "tap", "double", "long".</summary>
    private sealed class Recorded
    {
        public readonly VButton button;
        public readonly List<string> events = new();

        public Recorded(VButton? button = null, int longPressListeners = 1)
        {
            this.button = button ?? new VButton();
            // The press event repeats every frame while held; the list keeps the first of each press.
            this.button.OnPress += d =>
            {
                string press = "press " + d.timesPressed;
                // Repeats are dropped in two ways: by a held time above zero, and by matching the
                // last entry. The second also merges two separate presses with the same number
                // when nothing was written between them, which later expectations rely on.
                if (d.lastPressDuration == 0 && (events.Count == 0 || events[^1] != press)) events.Add(press);
            };
            this.button.OnRelease += _ => events.Add("release");
            this.button.OnTap += () => events.Add("tap");
            this.button.OnDoubleTap += () => events.Add("double");
            // The UI component always counts as one listener; the test adds the others.
            for (int i = 0; i < longPressListeners; i++) this.button.OnLongPress += () => events.Add("long");
        }

        /// <summary>
        /// Release takes no time and KeepPressing is not called, so a tap made here has no held
        /// time and cannot become a long press.
        /// </summary>
        public void Tap(float at)
        {
            button.Press(at);
            button.Release();
        }
    }

    /// <summary>
    /// The gap runs from one press to the next. A gap of 0.3 still continues the series and 0.31
    /// starts a new one at "press 1"; a gap of zero counts as a double tap too.
    /// </summary>
    [Theory]
    [InlineData(0.3f, "press 1,release,tap,press 2,release,tap,double")]
    [InlineData(0.31f, "press 1,release,tap,press 1,release,tap")]
    [InlineData(0.0f, "press 1,release,tap,press 2,release,tap,double")]
    public void A_second_press_within_the_delay_of_the_first_start_is_a_double_tap(float gap, string expected)
    {
        var r = new Recorded();
        r.Tap(10f);
        r.Tap(10f + gap);
        Assert.Equal(expected, string.Join(",", r.events));
    }

    [Fact]
    public void A_third_quick_press_taps_without_a_double_tap_and_a_cancel_starts_a_new_series()
    {
        var r = new Recorded();
        r.Tap(10f);
        r.Tap(10.2f);
        // This press comes 0.4 after the first but 0.2 after the second, and still reads "press
        // 3". The delay is therefore measured from the previous press, not from the start of the
        // series.
        r.Tap(10.4f);
        Assert.Equal("press 1,release,tap,press 2,release,tap,double,press 3,release,tap", string.Join(",", r.events));

        r.events.Clear();
        r.button.Press(20f);
        // Cancel writes neither "release" nor "tap" to the list; a "release" here would show up in
        // the expected text below.
        r.button.Cancel();
        Assert.Equal(EVButtonState.ENABLED, r.button.state);
        r.Tap(20.1f);
        // A second "press 1" right after the first folds into it: a continued series would read "press 2".
        Assert.Equal("press 1,release,tap", string.Join(",", r.events));
    }

    /// <summary>
    /// Two "long" entries mean two listeners called once each, not two long presses: eight steps
    /// hold for 2 seconds and the result equals that of five. A long press that fired replaces the
    /// tap, while with a single listener even a 2 second hold ends in a normal tap.
    /// </summary>
    [Theory]
    // Held time after each 0.25 s step: 0.25, 0.5, 0.75, 1.0 (not yet: strictly more), 1.25.
    [InlineData(2, 4, false, "press 1,release,tap")]
    [InlineData(2, 5, true, "press 1,long,long,release")]
    [InlineData(2, 8, true, "press 1,long,long,release")]
    [InlineData(1, 8, false, "press 1,release,tap")]
    public void A_long_press_needs_a_listener_besides_the_components_own(int listeners, int steps, bool fires, string expected)
    {
        var r = new Recorded(longPressListeners: listeners);
        r.button.Press(5f);
        for (int i = 0; i < steps; i++) r.button.KeepPressing(0.25f);
        Assert.Equal(fires, r.button.eventData.longPressHasBeenInvoked);
        r.button.Release();
        Assert.Equal(expected, string.Join(",", r.events));
    }

    [Fact]
    public void A_press_limit_of_three_taps_three_times_then_expires_until_the_count_is_reset()
    {
        var r = new Recorded();
        r.button.SetPressLimit(3);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(EVButtonState.ENABLED, r.button.state);
            // Taps 10 seconds apart each start a new series, so the limit is reached by single
            // taps alone.
            r.Tap(i * 10f);
        }
        Assert.Equal(3, r.events.Count(e => e == "tap"));
        Assert.Equal(EVButtonState.EXPIRED, r.button.state);

        // An expired button ignores the press entirely: no tap is raised and the count stays at 3.
        r.Tap(100f);
        Assert.Equal(3, r.events.Count(e => e == "tap"));
        Assert.Equal(3, r.button.pressCount);

        r.button.ResetPressCount();
        Assert.Equal(EVButtonState.ENABLED, r.button.state);
        Assert.Equal(0, r.button.pressCount);
        r.Tap(200f);
        Assert.Equal(4, r.events.Count(e => e == "tap"));

        r.button.SetPressLimit(1);
        r.Tap(300f);
        Assert.Equal(EVButtonState.EXPIRED, r.button.state);
        // Lifting the limit is enough to enable the button again; the count is not reset here.
        r.button.RemovePressLimit();
        Assert.Equal(EVButtonState.ENABLED, r.button.state);
    }

    /// <summary>
    /// Disabling in the middle of a press drops it, so the later Release writes nothing, and
    /// neither does a press while disabled.
    /// </summary>
    [Fact]
    public void A_disabled_button_ignores_presses_and_enabling_starts_afresh()
    {
        var r = new Recorded();
        r.button.Press(1f);
        r.button.Disable();
        r.button.Release();
        r.button.Press(1.1f);
        Assert.Equal("press 1", string.Join(",", r.events));

        r.button.Enable();
        Assert.Equal(EVButtonState.ENABLED, r.button.state);
        r.Tap(1.2f);
        // The series was reset: the press within the delay is a first press again (not "press 2").
        Assert.Equal("press 1,release,tap", string.Join(",", r.events));
    }
}
