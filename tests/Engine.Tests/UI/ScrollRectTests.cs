/*
 * Checks the motion of a ScrollRect: gliding, springing back, clamping and dragging. List builds a
 * viewport over taller content and runs one Frame so that the rectangles are settled before motion
 * starts. The tests then call Step with a fixed time step, which makes the motion repeatable, and
 * read the content's AnchoredPosition.Y. The drag test also sends pointer input through an
 * EventSystem.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : UIFixture
{
    /// <summary>
    /// Sixty steps make one second, which the deceleration figures below depend on.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A 200x200 viewport over a content 1000 high that starts with its top at the viewport's top.</summary>
    private static (ScrollRect Scroll, RectTransform Content) List(ScrollRect.MovementType movement)
    {
        var canvas = MakeCanvas();
        var viewport = Rect(canvas.Transform, "viewport", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask2D>();
        viewport.GameObject.AddComponent<Image>();
        // Anchors and pivot sit on the top edge, so Y is 0 at the top and grows as the list
        // scrolls down. The range is 0 to 1000 - 200 = 800.
        var content = Rect(viewport.Transform, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = movement;
        Frame();
        return (scroll, content);
    }

    [Fact]
    public void Let_go_content_glides_and_slows_by_the_deceleration_rate_per_second()
    {
        var (scroll, content) = List(ScrollRect.MovementType.Elastic);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        scroll.Velocity = new Vector2(0, 1000);
        float last = 0;
        for (int i = 0; i < 60; i++)
        {
            scroll.Step(Dt);
            Assert.True(content.AnchoredPosition.Y > last);
            last = content.AnchoredPosition.Y;
        }
        // After one second 0.135 of the speed is left: 1000 * 0.135 = 135. The distance is about
        // (1000 - 135) / -ln(0.135), or 432, inside the range below.
        Assert.Equal(135, scroll.Velocity.Y, 1);
        Assert.InRange(last, 380, 480);
        // Exponential decay alone would approach zero slowly, so the exact zero checked next needs
        // a cut-off for small speeds.
        for (int i = 0; i < 600; i++) scroll.Step(Dt);
        Assert.Equal(0, scroll.Velocity.Y);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.01f, 0.6f);
    }

    [Fact]
    public void Overstretched_content_springs_back_without_overshooting()
    {
        var (scroll, content) = List(ScrollRect.MovementType.Elastic);
        // Negative Y pulls the content 120 below its top edge. The loop requires a steady return
        // that does not pass 0.
        content.AnchoredPosition = new Vector2(0, -120);
        float last = -120;
        for (int i = 0; i < 40; i++)
        {
            scroll.Step(Dt);
            float y = content.AnchoredPosition.Y;
            Assert.True(y >= last && y <= 0.001f, $"frame {i}: {y}");
            last = y;
        }
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_range()
    {
        var (scroll, content) = List(ScrollRect.MovementType.Clamped);
        // The speed is worth about 333 units a step, enough to pass the end at 800 within a few
        // steps.
        scroll.Velocity = new Vector2(0, 20000);
        for (int i = 0; i < 120; i++)
        {
            scroll.Step(Dt);
            Assert.InRange(content.AnchoredPosition.Y, 0, 800.001f);
        }
        Assert.Equal(800, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_resists_past_the_edge()
    {
        var (scroll, content) = List(ScrollRect.MovementType.Elastic);
        var events = new GameObject("events").AddComponent<EventSystem>();
        events.ReadsInput = false;
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        events.Process(At(0, 0), true, Vector2.Zero);
        events.Process(At(0, 20), true, Vector2.Zero);
        events.Process(At(0, 60), true, Vector2.Zero);
        // The drag began where the pointer passed the threshold (20 up): the content follows it from there.
        Assert.Equal(60 - 20, content.AnchoredPosition.Y, 1);
        scroll.Step(Dt);
        Assert.NotEmpty(seen);
        events.Process(At(0, -200), true, Vector2.Zero);
        // Following the pointer freely from the drag start at 20 would give -200 - 20 = -220, so
        // staying above -200 shows the resistance.
        Assert.InRange(content.AnchoredPosition.Y, -200, -1);
        events.Process(At(0, -200), false, Vector2.Zero);
        Assert.False(scroll.IsDragging);
    }
}
