/*
 * Checks how scroll list layouters place their items, size the content, scroll, snap, cull and
 * track focus. List builds a root with a ScrollRect and the layouter under test, Item and Items
 * make entries of a known size, and AddItem then lays them out. No frames are run: a scroll with
 * duration 0 lands within the call, while an eased scroll or a snap advances when the test calls
 * LateStep with a time in seconds. Scrolling right shows as a negative X on the content's
 * AnchoredPosition, and rows run down in negative Y.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using VModules.BetterScrollRect;
using VModules.BetterScrollRect.Animation;

namespace Game.Tests.UI.Modules;

public sealed class ScrollLayouterTests : IDisposable
{
    /// <summary>
    /// Each test gets its own loop, since xUnit builds a new instance of the class per test and
    /// disposes it afterwards. The tests never step it.
    /// </summary>
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// The root serves as the viewport and carries both the ScrollRect and the layouter, with the
    /// content as its child. The setup callback runs once the layouter exists but before any item
    /// is added, so padding, spacing and flags are in place for the first AddItem.
    /// </summary>
    private static (T Layouter, ScrollRect Scroll) List<T>(Vector2 viewport, Action<T>? setup = null) where T : AScrollRectLayouter, new()
    {
        var root = UIObjects.Create("List", null);
        root.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, viewport);
        var content = UIObjects.Create("Content", root.Transform);
        var scroll = root.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = root;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        var layouter = root.GameObject.AddComponent<T>();
        setup?.Invoke(layouter);
        return (layouter, scroll);
    }

    private static ScrollLayoutItem Item(float width, float height)
    {
        var rt = UIObjects.Create("Item", null);
        rt.SizeDelta = new Vector2(width, height);
        return rt.GameObject.AddComponent<ScrollLayoutItem>();
    }

    /// <summary>
    /// ToArray matters because Select is lazy: without it each pass over the sequence would create
    /// new objects, and items[1] would not be the item the layouter holds.
    /// </summary>
    private static ScrollLayoutItem[] Items(int count, float width, float height) =>
        Enumerable.Range(0, count).Select(_ => Item(width, height)).ToArray();

    /// <summary>
    /// With no spacing set, the expected numbers rest on a gap of 10: the left padding gives 5,
    /// then 5 + 100 + 10 = 115 and 115 + 110 = 225. The width is 5 + 3 * 100 + 2 * 10 + 5 = 330.
    /// The pivot is the top left corner, so X is an item's left edge.
    /// </summary>
    [Fact]
    public void Columns_sit_one_after_another_inside_the_padding()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(200, 120), l => l.m_padding = new RectOffset(5, 5, 0, 0));
        layouter.AddItem(Items(3, 100, 100));
        Assert.Equal([5f, 115f, 225f], layouter.allItems.Select(i => i.GetPosition().X));
        Assert.Equal(330, layouter.m_content!.SizeDelta.X);
        Assert.Equal(new Vector2(0, 1), layouter.allItems[0].rect.Pivot);
    }

    /// <summary>
    /// Two items need 140 + 10 + 140 = 290 of the 300 available, so the second goes below the first
    /// at -(140 + 10). A third would need 440, so it opens a new column at 100 + 10 = 110.
    /// </summary>
    [Fact]
    public void Compact_columns_take_items_while_they_fit_the_height()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(400, 300), l => { l.m_compactMode = true; l.m_spacing = new Vector2(10, 10); });
        layouter.AddItem(Items(3, 100, 140));
        var positions = layouter.allItems.Select(i => i.GetPosition()).ToArray();
        Assert.Equal(new Vector2(0, 0), positions[0]);
        Assert.Equal(new Vector2(0, -150), positions[1]);
        Assert.Equal(new Vector2(110, 0), positions[2]);
    }

    /// <summary>
    /// The top padding puts the first row at -4, and each further row lies 50 + 10 = 60 lower. Both
    /// paddings and the two gaps count towards the content height, 180 in all.
    /// </summary>
    [Fact]
    public void Rows_of_a_vertical_list_run_downwards()
    {
        var (layouter, _) = List<VerticalScrollRectLayouter>(new Vector2(300, 200), l => { l.m_spacing = new Vector2(0, 10); l.m_padding = new RectOffset(0, 0, 4, 6); });
        layouter.AddItem(Items(3, 300, 50));
        Assert.Equal([-4f, -64f, -124f], layouter.allItems.Select(i => i.GetPosition().Y));
        Assert.Equal(4 + 3 * 50 + 2 * 10 + 6, layouter.m_content!.SizeDelta.Y);
    }

    [Fact]
    public void An_empty_list_lays_out_its_padding_and_scrolls_nowhere()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(200, 100), l => l.m_padding = new RectOffset(7, 3, 0, 0));
        // Nothing is added here, so the layout has to be requested by hand before the size is
        // read.
        layouter.ForceRelayout();
        // The gaps count as items minus one, so zero items contribute one negative gap of 10. The
        // paddings 7 and 3 cancel it, and the width comes out as 0.
        Assert.Equal(7 - 10 + 3, layouter.m_content!.SizeDelta.X);
        var start = layouter.m_content.AnchoredPosition;
        Assert.False(layouter.GetIndexOfCentralItem(out _));
        // Neither an index beyond the list nor a percentage may throw or shift the content when
        // there is nothing to scroll.
        layouter.ScrollToItemIndex(2, 0, Ease.Linear);
        layouter.ScrollToPercent(1, 0, Ease.Linear);
        Assert.Equal(start, layouter.m_content.AnchoredPosition);
        Assert.False(layouter.RemoveItemAt(-1));
        Assert.False(layouter.RemoveItemAt(0));
    }

    /// <summary>
    /// Two items and one gap take 210 of the 500 wide viewport, so there is no room to centre item
    /// 1. The target becomes the start, which pulls the content back from -40 to 0, and the
    /// requested item still takes the focus.
    /// </summary>
    [Fact]
    public void A_list_shorter_than_its_viewport_scrolls_to_its_start_instead_of_nowhere()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(500, 100));
        var items = Items(2, 100, 100);
        layouter.AddItem(items);
        layouter.m_content!.AnchoredPosition = new Vector2(-40, 0);
        layouter.ScrollToItemIndex(1, 0, Ease.Linear);
        Assert.Equal(Vector2.Zero, layouter.m_content.AnchoredPosition);
        Assert.True(items[1].isFocus);
    }

    /// <summary>
    /// The viewport centre is at 105 and the first two items have their centres at 50 and 160, both
    /// 55 away. The tie must go to the lower index.
    /// </summary>
    [Fact]
    public void Of_two_items_equally_far_from_the_centre_the_earlier_is_central()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(210, 100), l => l.m_useCulling = false);
        layouter.AddItem(Items(3, 100, 100));
        Assert.True(layouter.GetIndexOfCentralItem(out int index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void Items_report_their_distance_and_hide_outside_the_viewport()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(300, 100), l => l.m_spacing = Vector2.Zero);
        var distances = new List<float>();
        var items = Items(5, 100, 100);
        // The listener is attached before AddItem so that it also catches the distance reported by
        // the first layout.
        items[1].OnUpdateDistanceToCenter.AddListener(distances.Add);
        layouter.AddItem(items);
        // Item 1 spans 100 to 200, so its centre of 150 is that of the viewport. Item 3 starts at
        // 300, exactly on the right edge, and touching the edge does not count as visible.
        Assert.Equal(0, distances[^1], 4);
        Assert.True(items[2].IsVisible());
        Assert.False(items[3].IsVisible());
        Assert.Equal(0, items[3].canvasGroup.Alpha);

        layouter.ScrollToItemIndex(3, 0, Ease.Linear);
        // Item 3 has its centre at 350, and 150 - 350 = -200 brings it to the middle. Item 1 then
        // has its centre at -50, which is 200 from the middle; divided by half the viewport, 150,
        // this gives the 4/3 expected below.
        Assert.Equal(-200, layouter.m_content!.AnchoredPosition.X, 3);
        Assert.True(items[3].IsVisible());
        Assert.Equal(1, items[3].canvasGroup.Alpha);
        Assert.False(items[0].IsVisible());
        // Past the left edge the distance grows beyond 1.
        Assert.Equal(4 / 3f, distances[^1], 3);
        Assert.True(items[3].isFocus);
    }

    /// <summary>
    /// Centring item 3 needs -200, so starting at -199.5 leaves only half a unit to go. The content
    /// must stay there even after half of the requested second, yet the focus moves and the
    /// deceleration rate drops to 0, as for a real scroll.
    /// </summary>
    [Fact]
    public void Scrolls_within_the_thresholds_move_nothing_but_still_stop_and_focus()
    {
        var (layouter, scroll) = List<HorizontalScrollRectLayouter>(new Vector2(300, 100), l => { l.m_spacing = Vector2.Zero; l.m_useCulling = false; });
        var items = Items(5, 100, 100);
        layouter.AddItem(items);
        layouter.m_content!.AnchoredPosition = new Vector2(-199.5f, 0);
        layouter.ScrollToItemIndex(3, 1, Ease.Linear);
        Assert.Equal(-199.5f, layouter.m_content.AnchoredPosition.X);
        layouter.LateStep(0.5f);
        Assert.Equal(-199.5f, layouter.m_content.AnchoredPosition.X);
        Assert.True(items[3].isFocus);
        Assert.Equal(0, scroll.DecelerationRate);

        // The content is 500 wide and the viewport 300, so the scrollable range is 200 and a
        // change of 0.0005 is worth about 0.1 units. That is also too small to start a movement.
        var before = scroll.NormalizedPosition;
        layouter.ScrollToPercent(before.X + 0.0005f, 1, Ease.Linear);
        layouter.LateStep(0.5f);
        Assert.Equal(-199.5f, layouter.m_content.AnchoredPosition.X);
    }

    /// <summary>
    /// Item 4 has its centre at 450, so the target is 150 - 450 = -300. Half of a linear one-second
    /// scroll reaches -150, and beginning a drag there ends the scroll and gives the ScrollRect its
    /// deceleration rate of 0.135 back.
    /// </summary>
    [Fact]
    public void An_eased_scroll_runs_late_in_the_frame_and_a_drag_stops_it_where_it_stands()
    {
        var (layouter, scroll) = List<HorizontalScrollRectLayouter>(new Vector2(300, 100), l => l.m_spacing = Vector2.Zero);
        layouter.AddItem(Items(6, 100, 100));
        layouter.ScrollToItemIndex(4, 1, Ease.Linear);
        layouter.LateStep(0.5f);
        Assert.Equal(-150, layouter.m_content!.AnchoredPosition.X, 2);
        layouter.OnBeginDrag(new PointerEventData(null));
        Assert.Equal(0.135f, scroll.DecelerationRate, 4);
        layouter.LateStep(0.5f);
        Assert.Equal(-150, layouter.m_content.AnchoredPosition.X, 2);

        layouter.ScrollToItemIndex(4, 1, Ease.Linear);
        // A step longer than the whole scroll must end on the target and not run past it.
        layouter.LateStep(2);
        Assert.Equal(-300, layouter.m_content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void With_snapping_a_released_drag_settles_on_the_central_item()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(300, 100), l =>
        {
            l.m_spacing = Vector2.Zero;
            l.m_snapOnCentralItem = ESnapOption.ON_STOP;
        });
        var items = Items(6, 100, 100);
        layouter.AddItem(items);
        layouter.LateStep(0.016f);
        // At -130 the viewport centre lies at 280 in the content. Item 2 with its centre at 250 is
        // 30 away and item 3 is 70 away, so the snap goes to item 2 at 150 - 250 = -100.
        layouter.m_content!.AnchoredPosition = new Vector2(-130, 0);
        // The position was written directly, so culling and distances are refreshed by hand before
        // the drag ends.
        layouter.ApplyCullingAndReportDistance();
        layouter.OnEndDrag(new PointerEventData(null));
        layouter.LateStep(0.016f);
        Assert.Equal(-100, layouter.m_content.AnchoredPosition.X, 3);
        Assert.True(items[2].isFocus);
        Assert.Equal(1, items.Count(i => i.isFocus));
    }

    [Fact]
    public void A_stretched_strip_gives_every_item_the_full_height_and_keeps_its_width()
    {
        var (layouter, _) = List<global::Components.HorizontalScrollRectLayouterStretched>(new Vector2(400, 180));
        var items = Items(2, 120, 40);
        layouter.AddItem(items);
        // Rect sizes of stretched items are read only after pending transform changes have been
        // worked out.
        RectTransform.UpdateDirty();
        Assert.All(items, i => Assert.Equal(new Vector2(120, 180), i.rect.Rect.Size));
        Assert.Equal([0f, 130f], items.Select(i => i.GetPosition().X));
        Assert.Equal(new Vector2(0, 1), layouter.m_content!.AnchorMin);
    }

    /// <summary>
    /// Stepping back from the first item and forward from the last leaves the focus where it is.
    /// Item 0 therefore hears one true when the list is filled and one false when the focus leaves,
    /// with no repeat for the blocked step back.
    /// </summary>
    [Fact]
    public void Focus_moves_item_by_item_and_stays_inside_the_list()
    {
        var (layouter, _) = List<HorizontalScrollRectLayouter>(new Vector2(300, 100), l => l.m_spacing = Vector2.Zero);
        var items = Items(3, 100, 100);
        var focusEvents = new List<bool>();
        items[0].OnFocus.AddListener(focusEvents.Add);
        layouter.AddItem(items);
        Assert.True(items[0].isFocus);
        layouter.ScrollToPreviousItem(0, Ease.Linear);
        Assert.True(items[0].isFocus);
        layouter.ScrollToNextItem(0, Ease.Linear);
        layouter.ScrollToNextItem(0, Ease.Linear);
        layouter.ScrollToNextItem(0, Ease.Linear);
        Assert.True(items[2].isFocus);
        Assert.Equal([true, false], focusEvents);
        // Removing an item closes the gap, so item 2 moves from 200 to 100. A second removal of
        // the same item finds nothing and returns false.
        Assert.True(layouter.RemoveItem(items[1]));
        Assert.False(layouter.RemoveItem(items[1]));
        Assert.Equal(100, items[2].GetPosition().X);
    }
}
