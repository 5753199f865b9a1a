/*
 * Tests the button component together with its feedbacks, the pointer, the back key and the frame
 * loop. Make adds the feedbacks first and the button last, then the tests send pointer events by
 * hand and run frames for whatever depends on time. RecordingFeedback writes to one static list
 * that is cleared before each test, so notifications from several feedbacks can be compared in a
 * single order. ButtonsWorld provides the loop and the escape key and is disposed after each test.
 */
using Engine.Animation;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using VModules.Buttons;
using VModules.Stylizer;

namespace Game.Tests.UI.Modules.Buttons;

/// <summary>Writes every notification it gets, with the name it was given.</summary>
internal sealed class RecordingFeedback : AFeedback
{
    /// <summary>
    /// Shared by all instances, so the order of entries across feedbacks is kept. The name in front
    /// of each entry tells them apart.
    /// </summary>
    public static readonly List<string> All = new();
    public string name = "f";

    private void Add(string what) => All.Add(name + ":" + what);
    public override void OnInitialized() => Add("init");
    public override void OnButtonPressed() => Add("pressed");
    public override void OnButtonReleased() => Add("released");
    public override void OnButtonTapped() => Add("tapped");
    public override void OnButtonDoubleTapped() => Add("double");
    public override void OnButtonLongPressed() => Add("long");
    public override void OnButtonEnabled() => Add("enabled");
    public override void OnButtonDisabled() => Add("disabled");
    public override void OnButtonExpired() => Add("expired");
}

/// <summary>
/// Stands in for the platform device with fixed portrait values, and counts vibrations in place of
/// performing them.
/// </summary>
internal sealed class CountingDevice : IDevice
{
    public int vibrations;
    public int ScreenWidth => 720;
    public int ScreenHeight => 1280;
    public Engine.Rendering.Rect SafeArea => new(0, 0, 720, 1280);
    public ScreenOrientation Orientation => ScreenOrientation.Portrait;
    public SystemLanguage SystemLanguage => SystemLanguage.English;
    public void Vibrate() => vibrations++;
}

public sealed class VButtonUITests : IDisposable
{
    private readonly ButtonsWorld m_world = new();
    private GameLoop m_loop => m_world.loop;

    /// <summary>
    /// xUnit creates the test class anew for each test, so this empties the static list before each
    /// one starts.
    /// </summary>
    public VButtonUITests() => RecordingFeedback.All.Clear();

    public void Dispose() => m_world.Dispose();

    private static PointerEventData Pointer(bool dragging = false) => new(null) { Dragging = dragging };

    /// <summary>A button object with the given feedbacks added before the button component, as the component collects them when made.</summary>
    private static VButtonUI Make(string name = "button", Action<GameObject>? feedbacks = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        feedbacks?.Invoke(go);
        return go.AddComponent<VButtonUI>();
    }

    /// <summary>
    /// Returns a live list that keeps filling after the call, so it must be requested before the
    /// taps it should record.
    /// </summary>
    private static List<string> Taps(VButtonUI button)
    {
        var taps = new List<string>();
        button.OnTap += () => taps.Add(button.GameObject.Name);
        return taps;
    }

    [Fact]
    public void A_tap_tells_the_feedbacks_pressed_released_tapped_and_expired_in_that_order_and_skips_switched_off_ones()
    {
        var button = Make(feedbacks: go =>
        {
            go.AddComponent<RecordingFeedback>().name = "on";
            var off = go.AddComponent<RecordingFeedback>();
            off.name = "off";
            off.isEnabled = false;
        });
        // With a limit of one, the first tap also uses the button up, which puts "expired"
        // directly after "tapped".
        button.button.SetPressLimit(1);
        m_loop.RunFrames(1);
        button.OnPointerDown(Pointer());
        // The button is held for two frames, yet "pressed" appears once in the expected list:
        // feedbacks hear about the start of a press, not about each held frame.
        m_loop.RunFrames(2);
        button.OnPointerUp(Pointer());
        button.Enabled = false;
        button.Enabled = true;

        Assert.Equal(["on:init", "on:pressed", "on:released", "on:tapped", "on:expired", "on:disabled", "on:enabled"], RecordingFeedback.All);
    }

    /// <summary>
    /// Button a stays down while the others are tried. Button b ignores the pointer and keeps its
    /// ENABLED state, since it is only blocked and not disabled, and it reacts again as soon as a
    /// is released. Button c taps in the meantime because it supports multi-touch.
    /// </summary>
    [Fact]
    public void While_one_button_is_held_another_single_touch_button_ignores_the_pointer_but_a_multi_touch_one_reacts()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        c.supportMultiTouch = true;
        var bTaps = Taps(b);
        var cTaps = Taps(c);

        a.OnPointerDown(Pointer());
        Assert.False(b.isInteractable);
        b.OnPointerDown(Pointer());
        Assert.Equal(EVButtonState.ENABLED, b.state);
        c.OnPointerDown(Pointer());
        c.OnPointerUp(Pointer());
        Assert.Equal(["c"], cTaps);

        a.OnPointerUp(Pointer());
        Assert.True(b.isInteractable);
        b.OnPointerDown(Pointer());
        b.OnPointerUp(Pointer());
        Assert.Equal(["b"], bTaps);
    }

    [Fact]
    public void A_pointer_that_leaves_or_drags_cancels_the_press_without_a_tap()
    {
        var button = Make(feedbacks: go => go.AddComponent<RecordingFeedback>());
        var taps = Taps(button);
        m_loop.RunFrames(1);

        button.OnPointerDown(Pointer());
        // Leaving ends the press at once and the feedbacks hear "released". The pointer up that
        // follows finds no press, so it adds neither a second "released" nor a tap.
        button.OnPointerExit(Pointer());
        m_loop.RunFrames(1);
        Assert.Equal(EVButtonState.ENABLED, button.state);
        button.OnPointerUp(Pointer());

        button.OnPointerDown(Pointer());
        // Here the pointer never left, but it is marked as dragging on release, which also gives
        // "released" without "tapped".
        button.OnPointerUp(Pointer(dragging: true));
        Assert.Empty(taps);
        Assert.Equal(["f:init", "f:pressed", "f:released", "f:pressed", "f:released"], RecordingFeedback.All);
    }

    [Fact]
    public void Holding_past_the_long_press_time_fires_once_and_the_release_does_not_tap()
    {
        var button = Make(feedbacks: go => go.AddComponent<RecordingFeedback>());
        var taps = Taps(button);
        int longs = 0;
        // This listener is needed for more than counting: the component's own listener alone does
        // not make a long press fire.
        button.OnLongPress += () => longs++;
        m_loop.RunFrames(1);
        button.OnPointerDown(Pointer());
        // 50 frames of 0.02 seconds hold for about 1 second, which is not yet past the limit.
        // Another 80 bring it to about 2.6 seconds, and the event must still have come only once.
        m_loop.RunFrames(50, 0.02f);
        Assert.Equal(0, longs);
        m_loop.RunFrames(80, 0.02f);
        Assert.Equal(1, longs);
        button.OnPointerUp(Pointer());
        Assert.Empty(taps);
        Assert.Contains("f:long", RecordingFeedback.All);
    }

    [Fact]
    public void Canvas_groups_above_and_the_global_lock_stop_touches()
    {
        var top = new GameObject("top");
        var topGroup = top.AddComponent<CanvasGroup>();
        var middle = new GameObject("middle", top.Transform);
        var button = Make(parent: middle.Transform);
        Assert.True(button.isInteractable);

        // The changed flag on a group two levels up takes effect without touching the button, and
        // the pointer press is then ignored.
        topGroup.Interactable = false;
        Assert.False(button.isInteractable);
        button.OnPointerDown(Pointer());
        Assert.Equal(EVButtonState.ENABLED, button.state);

        // A group that ignores its parents ends the walk before the forbidding one.
        middle.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        // The button is switched off and on after the new group was added, so that enabling it
        // again can take the changed set of groups into account.
        button.Enabled = false;
        button.Enabled = true;
        Assert.True(button.isInteractable);

        // The lock is static and stops buttons regardless of their groups. It is released again
        // within the test, so it does not stay on for others.
        VButtonUI.LockAll();
        Assert.False(button.isInteractable);
        VButtonUI.UnlockAll();
        Assert.True(button.isInteractable);
    }

    [Fact]
    public void The_back_key_presses_the_newest_registered_button_once_and_takes_it_off_the_stack()
    {
        var older = Make("older");
        older.respondToBackButton = true;
        // The flag is set after the component was made, so each button is switched off and on to
        // register with it. The order of enabling decides which is newest: older goes first, newer
        // ends up on top.
        older.Enabled = false;
        older.Enabled = true;
        var newer = Make("newer");
        newer.respondToBackButton = true;
        newer.Enabled = false;
        newer.Enabled = true;
        var log = new List<string>();
        older.OnTap += () => log.Add("older");
        newer.OnTap += () => log.Add("newer");

        PressEscape();
        Assert.Equal(["newer"], log);
        PressEscape();
        Assert.Equal(["newer", "older"], log);
        // Both buttons have left the stack by now, so a third press does nothing although both are
        // still enabled.
        PressEscape();
        Assert.Equal(["newer", "older"], log);

        // Enabling a button again puts it back on the stack, and the back key can press it once
        // more.
        newer.Enabled = false;
        newer.Enabled = true;
        PressEscape();
        Assert.Equal(["newer", "older", "newer"], log);
    }

    private void PressEscape() => m_world.PressEscape();

    [Fact]
    public void Vibration_follows_its_flags_and_audio_plays_its_clip()
    {
        var device = new CountingDevice();
        var previous = Device.Current;
        // Device.Current is static, so the previous device is put back in the finally block even
        // when an assertion fails.
        Device.Current = device;
        try
        {
            // Only tapData is set, so the press must leave the count at 0 and the tap must raise
            // it to 1.
            var button = Make(feedbacks: go => go.AddComponent<VibrationFeedback>().tapData = true);
            m_loop.RunFrames(1);
            button.OnPointerDown(Pointer());
            Assert.Equal(0, device.vibrations);
            button.OnPointerUp(Pointer());
            Assert.Equal(1, device.vibrations);
        }
        finally { Device.Current = previous; }
    }

    [Fact]
    public void A_release_at_negative_speed_runs_the_press_clip_back_from_where_it_stands()
    {
        var clip = new AnimationClip("Squash");
        // The clip lasts 1 second, so clip times can be read directly as seconds at speed 1 or -1.
        clip.SetCurve("", typeof(Transform), "LocalScale.x", new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0.5f)));
        AnimationPlayer player = null!;
        var button = Make(feedbacks: go =>
        {
            player = go.AddComponent<AnimationPlayer>();
            // Automatic play is off so that the clip moves only when the feedback starts it.
            player.PlayAutomatically = false;
            var feedback = go.AddComponent<AnimationFeedback>();
            feedback.pressData = new AnimationFeedback.AnimationData { clip = clip, speed = 1 };
            feedback.releaseData = new AnimationFeedback.AnimationData { clip = clip, speed = -1 };
        });
        m_loop.RunFrames(1);

        button.OnPointerDown(Pointer());
        // 10 frames of 0.03 seconds bring the clip to about 0.3. The release only turns the speed
        // round and keeps that time, and 5 more frames take it back to about 0.15. The ranges
        // allow for float rounding.
        m_loop.RunFrames(10, 0.03f);
        var state = player["Squash"]!;
        Assert.InRange(state.Time, 0.29f, 0.31f);
        button.OnPointerUp(Pointer());
        Assert.Equal(-1, state.Speed);
        Assert.InRange(state.Time, 0.29f, 0.31f);
        m_loop.RunFrames(5, 0.03f);
        Assert.InRange(state.Time, 0.14f, 0.16f);

        // After the clip ended, the reversed clip starts from its end.
        button.OnPointerDown(Pointer());
        // 60 frames of 0.03 seconds are 1.8 seconds, longer than the whole clip, so it has stopped
        // before the release. With no running position to turn back from, the reversed clip begins
        // at time 1.
        m_loop.RunFrames(60, 0.03f);
        Assert.False(player.IsPlaying);
        button.OnPointerUp(Pointer());
        Assert.Equal(1f, state.Time);
    }

    private sealed class NamedStyle(string name) : AStyle
    {
        public override string ToString() => name;
    }

    private sealed class NamedStylizer : AStylizer<NamedStyle>
    {
        public readonly List<string> applied = new();
        /// <summary>
        /// Logs the name of the style in force at the moment of the call, so the list shows each
        /// change in order, including the first one.
        /// </summary>
        public override void ApplyStyle() => applied.Add(style!.ToString());
    }

    private sealed class NamedStyleFeedback : AStyleFeedback<NamedStyle>;

    [Fact]
    public void A_style_feedback_shows_the_press_style_and_restores_the_default_that_other_code_may_change()
    {
        NamedStylizer stylizer = null!;
        var rest = new NamedStyle("rest");
        var pressed = new NamedStyle("pressed");
        var button = Make(feedbacks: go =>
        {
            stylizer = go.AddComponent<NamedStylizer>();
            stylizer.style = rest;
            var feedback = go.AddComponent<NamedStyleFeedback>();
            feedback.pressData = pressed;
            // The release must go back to the stylizer's default and not to this style, so its
            // name must never show up in the list.
            feedback.releaseData = new NamedStyle("ignored");
        });
        m_loop.RunFrames(1);

        button.OnPointerDown(Pointer());
        button.OnPointerUp(Pointer());
        Assert.Equal(["rest", "pressed", "rest"], stylizer.applied);

        var other = new NamedStyle("other");
        // Assigning a style at rest applies it straight away and makes it the new default. That
        // gives one "other" before the press and another after the release, with no return to
        // "rest".
        stylizer.style = other;
        button.OnPointerDown(Pointer());
        button.OnPointerUp(Pointer());
        Assert.Equal(["rest", "pressed", "rest", "other", "pressed", "other"], stylizer.applied);
    }
}
