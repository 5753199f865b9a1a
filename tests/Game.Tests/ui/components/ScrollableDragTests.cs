/*
 * Exercises `ScrollableDragHandler`, which sits on an item inside a list and decides whether a
 * drag belongs to the list or to the item. The constructor builds Canvas, List and Item; one spy
 * on the list records what bubbles up to it, another records what the handler passes to the
 * draggable element. Tests call the handler's event methods directly with hand-made deltas and
 * compare both records. The game loop is stepped only where time matters, because the motion owed
 * to the item at the hand-over is paid out over several frames.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Tests.UI.Components;

public sealed class ScrollableDragTests : IDisposable
{
    /// <summary>
    /// Sits on the item's parent, so the order of its entries shows which events the handler let
    /// through and when.
    /// </summary>
    private sealed class ListSpy : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");
        public void OnDrag(PointerEventData eventData) => Events.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }

    private sealed class ItemSpy : IScrollableDraggableElement
    {
        /// <summary>
        /// Returned from `OnBeginDrag`; false plays an item that refuses the drag.
        /// </summary>
        public bool Accept = true;
        /// <summary>
        /// Holds the `manually` flag of each request, refused ones included, so its count is the
        /// number of times the item was asked.
        /// </summary>
        public readonly List<bool> Begins = new();
        public Vector2 Received;
        public int Drags, Ends, Downs;
        public void OnPointerDown() => Downs++;
        public void OnPointerUp() { }
        public bool OnBeginDrag(bool manually) { Begins.Add(manually); return Accept; }
        public void OnDrag(Vector2 delta) { Received += delta; Drags++; }
        public void OnEndDrag() => Ends++;
    }

    private sealed class Stopper : BubbleEventTrigger
    {
        protected override BubbleBehaviour OnBubblePointerClick(PointerEventData eventData) => BubbleBehaviour.Skip;
    }

    /// <summary>
    /// Field initializers run before the constructor body, so the loop exists before the first
    /// `GameObject` is made.
    /// </summary>
    private readonly GameLoop m_loop = new();
    private readonly ListSpy m_list;
    private readonly RectTransform m_item;
    private readonly ScrollableDragHandler m_handler;
    private readonly ItemSpy m_element = new();

    public ScrollableDragTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var list = UIObjects.Create("List", canvas.Transform);
        m_list = list.GameObject.AddComponent<ListSpy>();
        m_item = UIObjects.Create("Item", list.Transform);
        m_handler = m_item.GameObject.AddComponent<ScrollableDragHandler>();
        // With a vertical list, motion in Y is the list's own and motion in X is what can pull the
        // item out.
        m_handler.m_scrollDirection = ScrollableDragHandler.Direction.Vertical;
        m_handler.SetDraggableElement(m_element);
    }

    public void Dispose() => m_loop.Dispose();

    private static PointerEventData Move(float x, float y) => new(null) { Delta = new Vector2(x, y) };

    [Fact]
    public void Motion_along_the_list_stays_with_the_list()
    {
        m_handler.OnBeginDrag(Move(20, 40));
        // X adds up to 20 + 10 * 15 = 170 while Y reaches 40 - 10 * 30 = -260, and the item is
        // still never asked.
        for (int i = 0; i < 10; i++) m_handler.OnDrag(Move(15, -30));
        m_handler.OnEndDrag(Move(0, 0));
        Assert.Equal(["begin", .. Enumerable.Repeat("drag", 10), "end"], m_list.Events);
        Assert.Empty(m_element.Begins);
    }

    [Fact]
    public void The_item_takes_over_past_the_threshold_and_gets_the_motion_less_what_the_list_carried()
    {
        m_handler.OnBeginDrag(Move(0, 10));
        // Plays the list scrolling by 50 and carrying the item along. The pointer moves (0, 10) +
        // (250, 50) = (250, 60) in all, so the item is owed (250, 10).
        m_item.AnchoredPosition += new Vector2(0, 50);
        m_handler.OnDrag(Move(250, 50));
        Assert.Equal([false], m_element.Begins);
        Assert.Equal(Vector2.Zero, m_element.Received);

        // Spread over 0.15 s: partly there after 0.1 s, all of it after 0.15 s.
        m_loop.RunFrames(2, 0.05f);
        Assert.InRange(m_element.Received.X, 1, 249);
        m_loop.RunFrames(1, 0.05f);
        Assert.Equal(250, m_element.Received.X, 3);
        Assert.Equal(10, m_element.Received.Y, 3);

        // With the catch-up paid out, a step goes straight to the item without waiting for a
        // frame.
        m_handler.OnDrag(Move(5, 5));
        Assert.Equal(new Vector2(255, 15), m_element.Received);
        m_handler.OnEndDrag(Move(0, 0));
        Assert.Equal(1, m_element.Ends);
        // The list gets its "end" at the hand-over, and the item's own end does not send it a
        // second one.
        Assert.Equal(["begin", "end"], m_list.Events);
    }

    [Fact]
    public void The_drag_step_the_event_system_sends_with_the_beginning_is_not_counted_twice()
    {
        // The event system hands one event to the beginning and, in the same frame, to the first step.
        var motion = Move(-200, 0);
        // This move alone crosses the threshold, so the item takes over at the beginning; counting
        // the same event again in the next call would give -400.
        m_handler.OnBeginDrag(motion);
        m_handler.OnDrag(motion);
        // Four frames make 0.2 s, enough for the 0.15 s catch-up to finish.
        m_loop.RunFrames(4, 0.05f);
        Assert.Equal(new Vector2(-200, 0), m_element.Received);
        // The next frame's step, even of the same event object, counts.
        m_handler.OnDrag(motion);
        Assert.Equal(new Vector2(-400, 0), m_element.Received);
        Assert.Empty(m_list.Events);
    }

    [Fact]
    public void A_first_move_already_across_the_threshold_never_reaches_the_list()
    {
        m_handler.OnBeginDrag(Move(-200, 0));
        Assert.Empty(m_list.Events);
        Assert.Single(m_element.Begins);
    }

    [Fact]
    public void A_refused_drag_leaves_the_gesture_to_the_list_and_the_next_one_tries_again()
    {
        m_element.Accept = false;
        m_handler.OnBeginDrag(Move(0, 0));
        // The refused step still reaches the list as a "drag", and the second wide step does not
        // ask the item again within the same gesture.
        m_handler.OnDrag(Move(300, 0));
        m_handler.OnDrag(Move(300, 0));
        m_handler.OnEndDrag(Move(0, 0));
        Assert.Single(m_element.Begins);
        Assert.Equal(["begin", "drag", "drag", "end"], m_list.Events);

        m_element.Accept = true;
        // A new beginning clears the earlier refusal, so the same motion leads to a second
        // request.
        m_handler.OnBeginDrag(Move(0, 0));
        m_handler.OnDrag(Move(300, 0));
        Assert.Equal(2, m_element.Begins.Count);
    }

    [Fact]
    public void A_drag_started_by_code_has_no_threshold_and_no_hand_over()
    {
        m_handler.DragStartManually(new Vector2(3, 4));
        Assert.Equal([true], m_element.Begins);
        Assert.Equal(new Vector2(3, 4), m_element.Received);
        m_handler.DragManually(new Vector2(1, 1), Vector2.Zero);
        // If a catch-up were pending, these frames would add to the received motion; the sum stays
        // (3, 4) + (1, 1).
        m_loop.RunFrames(10, 0.05f);
        Assert.Equal(new Vector2(4, 5), m_element.Received);
        m_handler.DragEndManually(Vector2.Zero);
        Assert.Equal(1, m_element.Ends);
        Assert.Empty(m_list.Events);
    }

    [Fact]
    public void Events_bubble_to_the_parent_unless_a_decision_stops_them()
    {
        m_handler.OnPointerClick(new PointerEventData(null));
        m_handler.OnPointerDown(new PointerEventData(null));
        Assert.Equal(["click"], m_list.Events);
        Assert.Equal(1, m_element.Downs);

        // The stopper is a direct child of the list, so a click that bubbled would add a second
        // "click" to the record.
        var stopper = UIObjects.Create("Stopper", m_list.Transform).GameObject.AddComponent<Stopper>();
        stopper.OnPointerClick(new PointerEventData(null));
        Assert.Equal(["click"], m_list.Events);
    }
}
