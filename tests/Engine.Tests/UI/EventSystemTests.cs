/*
 * Feeds an EventSystem made-up pointer input and checks which objects get hit and which handlers
 * run, in what order. The tests build boxes on canvases, then either ask RaycastAll for the hit
 * list or call Process with a position, a pressed flag and a wheel delta. Process works by
 * comparison with the state left by the previous call, so the order of calls is part of each
 * scenario. Recorder components write down the callbacks they receive, and the tests compare those
 * logs. Positions passed through At use the same centred coordinates as the boxes.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UIFixture
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so hover, press and drag state
    /// does not carry over from one test to the next.
    /// </summary>
    private readonly EventSystem m_events;

    public EventSystemTests()
    {
        m_events = new GameObject("events").AddComponent<EventSystem>();
        // Leaves the pointer to the explicit Process calls, so a test does not depend on the real
        // mouse of the machine running it.
        m_events.ReadsInput = false;
    }

    /// <summary>
    /// Implements the whole set of pointer, drag, drop and scroll interfaces, so whichever event
    /// reaches the object leaves a word in Log. A missing interface would make the system look
    /// further up the hierarchy for a handler and change the result.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
        public void OnDrop(PointerEventData e) => Log.Add("drop");
        public void OnScroll(PointerEventData e) => Log.Add("scroll");
    }

    /// <summary>
    /// The first call hovers with the button up, so "enter" is logged before "down". Press and
    /// release then share one point, which makes the pair a click and not a drag.
    /// </summary>
    private void Tap(Vector2 p)
    {
        m_events.Process(p, false, Vector2.Zero);
        m_events.Process(p, true, Vector2.Zero);
        m_events.Process(p, false, Vector2.Zero);
    }

    [Fact]
    public void Raycasts_take_canvases_by_sort_order_and_graphics_by_drawing_order()
    {
        // The names run against the numbers: "low" has order 5 and so is hit before "high" with
        // order 1.
        var low = MakeCanvas("low", order: 5);
        var high = MakeCanvas("high", order: 1);
        var under = Box(low.Transform, "under", Vector2.Zero, new Vector2(100, 100));
        var over = Box(low.Transform, "over", Vector2.Zero, new Vector2(50, 50));
        Box(high.Transform, "other", Vector2.Zero, new Vector2(200, 200));
        // The nested canvas sits under the order 1 canvas but overrides sorting with 9, so its box
        // must come ahead of both others. Without the override it would have no claim to beat
        // order 5.
        var nested = UIObjects.Create("nested", high.Transform).GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 9;
        Box(nested.Transform, "top", new Vector2(80, 0), new Vector2(20, 20));
        var results = new List<RaycastResult>();

        // The origin lies in three boxes. "over" precedes "under" because the later sibling is
        // drawn on top, and "top" is missed since it spans x 70 to 90.
        m_events.RaycastAll(At(0, 0), results);
        Assert.Equal(new[] { "over", "under", "other" }, results.Select(r => r.GameObject.Name));
        // At x 80 "under" is out of reach, as it ends at 50, while "other" extends to 100. The
        // same list is passed again, and the exact comparison requires that old hits are gone.
        m_events.RaycastAll(At(80, 0), results);
        Assert.Equal(new[] { "top", "other" }, results.Select(r => r.GameObject.Name));

        // Two separate ways of opting out: "over" by its own flag, "under" through a CanvasGroup
        // on its object. They are siblings, so the group does not account for "over" vanishing.
        over.RaycastTarget = false;
        under.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        m_events.RaycastAll(At(0, 0), results);
        Assert.Equal(new[] { "other" }, results.Select(r => r.GameObject.Name));
    }

    /// <summary>An element scaled to nothing (growing in from zero) catches no tap, here or anywhere else on the screen.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    public void An_element_scaled_to_nothing_catches_no_tap(float x, float y)
    {
        var canvas = MakeCanvas();
        var button = Box(canvas.Transform, "button", new Vector2(0, 200), new Vector2(100, 100));
        var grown = Box(canvas.Transform, "grown", new Vector2(0, -300), new Vector2(100, 100));
        // A zero on one axis is enough to make the transform impossible to invert, which is why
        // (0, 1) is tested beside (0, 0).
        grown.Transform.LocalScale = new Vector2(x, y);
        var results = new List<RaycastResult>();

        // The button must be found first, otherwise the empty results below could come from a
        // raycast that hits nothing at all.
        m_events.RaycastAll(At(0, 200), results);
        Assert.Equal(new[] { "button" }, results.Select(r => r.GameObject.Name));
        // The last point lies near the world origin, where a transform without an inverse would put the element.
        foreach (var (px, py) in new[] { (0f, -300f), (0f, 0f), (-340f, -620f) })
        {
            m_events.RaycastAll(At(px, py), results);
            Assert.Empty(results);
        }
    }

    [Fact]
    public void Events_go_to_the_first_handler_at_or_above_the_hit_object()
    {
        var canvas = MakeCanvas();
        var panel = Box(canvas.Transform, "panel", Vector2.Zero, new Vector2(300, 300));
        var card = UIObjects.Create("card", panel.Transform);
        // The icon is the graphic that gets hit but has no handler. The search climbs to the card,
        // which has a Recorder and no graphic of its own.
        Box(card.Transform, "icon", Vector2.Zero, new Vector2(40, 40));
        var outer = panel.GameObject.AddComponent<Recorder>();
        var inner = card.GameObject.AddComponent<Recorder>();

        Tap(At(0, 0));
        Assert.Equal(new[] { "enter", "down", "up", "click" }, inner.Log);
        Assert.Equal(new[] { "enter" }, outer.Log); // entering reaches every object on the way up; the press stops at the card
    }

    /// <summary>
    /// Hover is updated before the drag starts, so "exit" comes before "begin" in the log of a. The
    /// pressed object keeps receiving drag, up and end while the pointer is over b, which gets the
    /// drop.
    /// </summary>
    [Fact]
    public void A_release_off_the_pressed_object_drops_there_instead_of_clicking()
    {
        var canvas = MakeCanvas();
        var a = Box(canvas.Transform, "a", new Vector2(-100, 0), new Vector2(50, 50)).GameObject.AddComponent<Recorder>();
        var b = Box(canvas.Transform, "b", new Vector2(100, 0), new Vector2(50, 50)).GameObject.AddComponent<Recorder>();
        // Pressing without an earlier hover call still gives "enter" and then "down" within this
        // one call.
        m_events.Process(At(-100, 0), true, Vector2.Zero);
        m_events.Process(At(100, 0), true, Vector2.Zero);
        m_events.Process(At(100, 0), false, Vector2.Zero);
        Assert.Equal(new[] { "enter", "down", "exit", "begin", "drag", "up", "end" }, a.Log);
        Assert.Equal(new[] { "enter", "drop" }, b.Log);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_drag_begins_at_the_threshold(float distance, bool begins)
    {
        var canvas = MakeCanvas();
        var target = Box(canvas.Transform, "target", Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        m_events.PixelDragThreshold = 10;
        m_events.Process(At(0, 0), true, Vector2.Zero);
        // The factors 0.6 and 0.8 form a 3-4-5 triangle, so the pointer travels exactly the given
        // distance: 10 gives (6, 8), of length 10. The threshold is inclusive and measured along
        // the diagonal, not per axis.
        m_events.Process(At(distance * 0.6f, distance * 0.8f), true, Vector2.Zero);
        Assert.Equal(begins, target.Log.Contains("begin"));
        Assert.Equal(begins, target.Log.Contains("drag"));
        // The release is still inside the 200 by 200 target, so leaving the object cannot be the
        // reason a click is missing.
        m_events.Process(At(distance * 0.6f, distance * 0.8f), false, Vector2.Zero);
        // A drag that began ends without a click; one that did not clicks.
        Assert.Equal(begins, target.Log.Contains("end"));
        Assert.Equal(!begins, target.Log.Contains("click"));
    }

    [Fact]
    public void A_viewport_mask_clips_hits_and_draws_of_what_lies_outside_it()
    {
        var canvas = MakeCanvas();
        var viewport = Rect(canvas.Transform, "viewport", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        Box(viewport.Transform, "inside", Vector2.Zero, new Vector2(40, 40));
        Box(viewport.Transform, "cut", new Vector2(0, 60), new Vector2(200, 60));   // half above the viewport
        Box(viewport.Transform, "gone", new Vector2(0, 200), new Vector2(40, 40)); // wholly outside
        var results = new List<RaycastResult>();
        // The viewport covers y -50 to 50 and "cut" covers 30 to 90. A point at 80 is inside the
        // graphic but clipped away, while 40 is inside both and above "inside", which ends at 20.
        m_events.RaycastAll(At(0, 80), results);
        Assert.Empty(results);
        m_events.RaycastAll(At(0, 40), results);
        Assert.Equal("cut", results[0].GameObject.Name);

        var backend = new RecordingBackend();
        // The backend is static and shared, so the old one is put back in a finally block.
        // Otherwise a failing frame would leave later tests drawing into this recorder.
        var previous = RenderPipeline.Backend;
        RenderPipeline.Backend = backend;
        try { RenderPipeline.RenderFrame(); }
        finally { RenderPipeline.Backend = previous; }
        // The viewport spans x 260..460 and y 590..690 on screen; the graphic wholly outside is not drawn.
        Assert.Contains("clip:260,590,200,100", backend.Calls);
        // The two draws are "inside" and "cut". The viewport has a mask but no graphic, so it adds
        // none.
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("UI")));
    }

    [Fact]
    public void A_blocker_above_swallows_presses_and_the_wheel_scrolls_the_handler_under_the_pointer()
    {
        var canvas = MakeCanvas();
        var button = Box(canvas.Transform, "button", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Recorder>();
        var blockerCanvas = MakeCanvas("blocker", order: 100);
        var cover = UIObjects.Create("cover", blockerCanvas.Transform);
        cover.Stretch();
        // A fully transparent image still takes raycasts, so the cover blocks the button although
        // nothing of it can be seen.
        cover.GameObject.AddComponent<Image>().Color = Color.Clear;

        Tap(At(0, 0));
        m_events.Process(At(0, 0), false, new Vector2(0, 1));
        Assert.Empty(button.Log);

        blockerCanvas.GameObject.SetActive(false);
        // The first call after the cover is gone brings "enter" and "scroll" together. The Tap
        // that follows adds no second "enter", because the pointer is already over the button.
        m_events.Process(At(0, 0), false, new Vector2(0, 1));
        Tap(At(0, 0));
        Assert.Equal(new[] { "enter", "scroll", "down", "up", "click" }, button.Log);
    }
}
