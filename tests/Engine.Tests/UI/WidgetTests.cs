/*
 * Plays the user against real widgets: a test builds a canvas through the base fixture, adds a
 * widget, then feeds pointer samples to the event system by hand and checks values, states and
 * events. Each sample gives a screen point and whether the pointer is down, so presses, drags and
 * clicks arise from the order of the Process calls. The canvas tests go round the pointer and
 * check scale, size and hiding instead. The base constructor resets the UI system before the event
 * system here is made.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class WidgetTests : UIFixture
{
    private readonly EventSystem m_events;

    public WidgetTests()
    {
        m_events = new GameObject("events").AddComponent<EventSystem>();
        // Leaves the samples given to Process as the pointer input of these tests.
        m_events.ReadsInput = false;
    }

    /// <summary>
    /// The first sample brings the pointer to the point while up, so the second is a fresh press
    /// there and the third a release over the same widget, which makes the click.
    /// </summary>
    private void Tap(Vector2 p)
    {
        m_events.Process(p, false, Vector2.Zero);
        m_events.Process(p, true, Vector2.Zero);
        m_events.Process(p, false, Vector2.Zero);
    }

    [Fact]
    public void A_button_clicks_only_while_it_and_its_groups_allow_it_and_tints_its_states()
    {
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 60));
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(At(0, 0));
        Assert.Equal(1, clicks);

        // Press and release are split here to see the state between them: the click counts on
        // release, and the pointer, still over the button, leaves it Highlighted rather than
        // Normal.
        m_events.Process(At(0, 0), true, Vector2.Zero);
        Assert.Equal(Selectable.SelectionState.Pressed, button.CurrentSelectionState);
        m_events.Process(At(0, 0), false, Vector2.Zero);
        Assert.Equal(Selectable.SelectionState.Highlighted, button.CurrentSelectionState);
        Assert.Equal(2, clicks);
        // The point lies far outside the 100x60 button, so the highlight must go.
        m_events.Process(At(300, 300), false, Vector2.Zero);
        Assert.Equal(Selectable.SelectionState.Normal, button.CurrentSelectionState);

        button.Interactable = false;
        Tap(At(0, 0));
        Assert.Equal(2, clicks);
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);

        button.Interactable = true;
        // The button itself is interactable again, so only the group on its parent canvas can stop
        // this click.
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(At(0, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_slider_takes_the_value_under_the_pointer_and_clamps_it()
    {
        var canvas = MakeCanvas();
        var track = Rect(canvas.Transform, "track", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 20));
        track.GameObject.AddComponent<Image>();
        var fill = UIObjects.Create("fill", track.Transform);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The track is 200 wide and centred, so it runs from -100 to 100; -50 is a quarter of the
        // way, and a quarter of 0..10 is 2.5.
        m_events.Process(At(-50, 0), true, Vector2.Zero);
        Assert.Equal(2.5f, slider.Value, 3);
        // The pointer is still down and now far past the track's end, so the drag goes on outside
        // it and the value stops at 10.
        m_events.Process(At(500, 0), true, Vector2.Zero);
        m_events.Process(At(500, 0), false, Vector2.Zero);
        Assert.Equal(10, slider.Value);
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3, slider.Value);
        // The release at the same point adds no entry, and 3.4 is reported as the rounded 3.
        Assert.Equal(new[] { 2.5f, 10f, 3f }, values);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_it()
    {
        var canvas = MakeCanvas();
        var toggle = Box(canvas.Transform, "toggle", Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Tap(At(0, 0));
        Tap(At(0, 0));
        // Sets the toggle on without a third entry in the list, which holds just the two taps: on,
        // then off.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// Against the 720x1280 reference a 1440x1280 screen has a width ratio of 2 and a height ratio
    /// of 1. Match 0 takes the width, 1 the height, and 0.5 the geometric mean, the square root of
    /// 2, not the average 1.5.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 0f, 1f)]
    [InlineData(1440, 2560, 0f, 2f)]
    [InlineData(1440, 1280, 0f, 2f)]
    [InlineData(1440, 1280, 1f, 1f)]
    [InlineData(1440, 1280, 0.5f, 1.41421f)]
    public void The_scaler_matches_width_height_or_a_blend(int width, int height, float match, float scale)
    {
        var scaler = new GameObject("canvas").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(scale, scaler.ScaleFor(new Vector2(width, height)), 4);
    }

    [Fact]
    public void A_scaled_overlay_canvas_covers_the_screen_in_its_own_units()
    {
        Screen.SetResolution(1440, 2560);
        var canvas = MakeCanvas();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var corner = Rect(canvas.Transform, "corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100, 100));
        int changes = 0;
        canvas.ScreenChanged += _ => changes++;
        Frame();
        Frame();
        // The second frame finds the same screen and must not raise the event again.
        Assert.Equal(1, changes);
        Assert.Equal(2, canvas.ScaleFactor);
        Assert.Equal(new Vector2(720, 1280), canvas.Size);
        // World units are pixels here: the 100-unit square doubles to 200 and hangs from the top
        // right corner, so it starts at 1440 - 200 = 1240 and 2560 - 200 = 2360.
        Assert.Equal(new Rect(1240, 2360, 200, 200), corner.WorldRect);
    }

    [Fact]
    public void Hiding_handles_hold_canvases_until_the_last_is_disposed()
    {
        var a = MakeCanvas("a");
        var b = MakeCanvas("b");
        var first = CanvasHiding.HideAll();
        var second = CanvasHiding.HideAll(c => c.Name == "a");
        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        first.Dispose();
        // A second Dispose must do nothing; if it released another hold, canvas a would lose the
        // one that the second handle still has.
        first.Dispose();
        Assert.False(a.Enabled);
        Assert.True(b.Enabled);
        second.Dispose();
        Assert.True(a.Enabled);
    }

    [Fact]
    public void A_hidden_canvas_hides_and_unblocks_the_canvases_inside_it()
    {
        var root = MakeCanvas("root");
        var nested = UIObjects.Create("nested", root.Transform).GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        Box(nested.Transform, "inner", Vector2.Zero, new Vector2(100, 100));
        var results = new List<RaycastResult>();
        m_events.RaycastAll(At(0, 0), results);
        Assert.Single(results);
        using (CanvasHiding.HideAll())
        {
            // The list still holds the hit from the call before, so this also shows that
            // RaycastAll clears it first.
            m_events.RaycastAll(At(0, 0), results);
            Assert.Empty(results);
        }
        nested.Enabled = false;
        m_events.RaycastAll(At(0, 0), results);
        Assert.Empty(results);
    }
}
