/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle, a local
 * position and world corners, and which changes spread to children. Rect can be read straight
 * after a change, while the tests call the static RectTransform.UpdateDirty before they read
 * positions or listener counts that depend on pending changes. Most cases hang a child under the
 * 200 by 100 rectangle from Parent and compare it with values worked out by hand. SizeCounter
 * counts the size notifications a child receives.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : UIFixture
{
    /// <summary>
    /// A root rectangle without a parent, so its size comes from the size delta alone.
    /// </summary>
    private static RectTransform Parent()
    {
        var parent = UIObjects.Create("parent", null);
        parent.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        return parent;
    }

    // Parent 200x100 with its pivot in the middle, so its own rectangle is (-100, -50)..(100, 50).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 40, 20, -20, -10, 40, 20, 0, 0)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 5, 40, 20, 0, 0, 40, 20, -90, -45)]            // pinned to the lower-left corner
    [InlineData(1, 1, 1, 1, 1, 1, -10, -5, 40, 20, -40, -20, 40, 20, 90, 45)]        // pinned to the upper-right corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -10, -90, -45, 180, 90, 0, 0)]    // stretched with a 10/5 margin
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 30, -100, -30, 200, 30, 0, 50)]        // a top bar 30 high
    [InlineData(0.25f, 0, 0.75f, 1, 0, 0, 0, 0, 0, 0, 0, 0, 100, 100, -50, -50)]     // middle half, pivot lower-left
    public void Anchors_and_pivot_give_the_rectangle_and_the_local_position(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY, float posX, float posY, float sdX, float sdY,
        float rectX, float rectY, float rectW, float rectH, float localX, float localY)
    {
        // Size is the anchor span times the parent's size plus the size delta, and the rectangle
        // starts at minus pivot times size. In the stretched row the width is 1 * 200 - 20 = 180,
        // starting at -90. In the middle-half row it is 0.5 * 200 = 100, and the pivot lands at
        // -100 + 0.25 * 200 = -50.
        var child = UIObjects.Create("child", Parent().Transform);
        child.Set(new Vector2(aMinX, aMinY), new Vector2(aMaxX, aMaxY), new Vector2(pivotX, pivotY), new Vector2(posX, posY), new Vector2(sdX, sdY));
        var r = child.Rect;
        Assert.Equal(new Vector4(rectX, rectY, rectW, rectH), new Vector4(r.X, r.Y, r.Width, r.Height));
        // The rectangle above was read without this call, but the transform's local position is
        // checked after the pending update has been applied.
        RectTransform.UpdateDirty();
        Assert.Equal(new Vector2(localX, localY), child.Transform.LocalPosition);
    }

    [Fact]
    public void Offsets_move_the_edges_and_stretch_keeps_margins()
    {
        var child = UIObjects.Create("child", Parent().Transform);
        // The right and top margins show up as negative offsets, because OffsetMax is measured
        // from the upper-right anchor. The size left is 200 - 10 - 30 = 160 by 100 - 20 - 40 = 40.
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Vector2(160, 40), child.Rect.Size);
        // Setting one offset moves the lower-left corner and leaves the opposite one in place, so
        // the size grows to 170 by 60.
        child.OffsetMin = new Vector2(0, 0);
        Assert.Equal(new Vector2(170, 60), child.Rect.Size);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Size_changes_reach_children_and_their_listeners_once_and_moves_do_not()
    {
        var parent = Parent();
        var child = UIObjects.Create("child", parent.Transform);
        child.Stretch();
        var listener = child.GameObject.AddComponent<SizeCounter>();
        // Flushes the notifications caused by the setup, so that the count taken next is a steady
        // baseline.
        RectTransform.UpdateDirty();
        int before = listener.Count;

        parent.AnchoredPosition = new Vector2(30, 0);
        RectTransform.UpdateDirty();
        Assert.Equal(before, listener.Count);

        // The child is stretched, so the parent's new width of 300 becomes its own and the
        // listener must hear of it exactly once.
        parent.SizeDelta = new Vector2(300, 100);
        RectTransform.UpdateDirty();
        Assert.Equal(before + 1, listener.Count);
        Assert.Equal(300, child.Rect.Width);
    }

    [Fact]
    public void World_corners_follow_scaled_and_moved_parents()
    {
        var root = new GameObject("root");
        root.Transform.SetLocal(new Vector2(100, 200), 0, new Vector2(2, 2));
        var rt = UIObjects.Create("rect", root.Transform);
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(10, 20));
        RectTransform.UpdateDirty();
        // GetWorldCorners fills a buffer of four from the caller, in the order lower-left,
        // upper-left, upper-right, lower-right.
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        // Root position plus scale times offset: 100 + 2 * 5 = 110 and 200 + 2 * 5 = 210. The size
        // doubles too, which puts the far corner at 110 + 20 = 130 and 210 + 40 = 250.
        Assert.Equal(new Vector2(110, 210), c[0]);
        Assert.Equal(new Vector2(110, 250), c[1]);
        Assert.Equal(new Vector2(130, 250), c[2]);
        Assert.Equal(new Vector2(130, 210), c[3]);
    }

    [Fact]
    public void A_new_parent_dirties_the_rectangle()
    {
        var small = Parent();
        var big = UIObjects.Create("big", null);
        big.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = UIObjects.Create("child", small.Transform);
        child.Stretch();
        // Reading the width here makes the child work out its rectangle under the small parent, so
        // a stale value would show after the move. No UpdateDirty is needed before the second
        // read.
        Assert.Equal(200, child.Rect.Width);
        child.Transform.SetParent(big.Transform, worldPositionStays: false);
        Assert.Equal(400, child.Rect.Width);
    }

    [Fact]
    public void A_rectangle_placed_while_its_object_was_inactive_keeps_that_place_when_it_wakes()
    {
        var parent = Parent();
        var child = UIObjects.Create("child", parent.Transform);
        child.GameObject.SetActive(false);
        var inner = UIObjects.Create("inner", child.Transform);
        // Placed while the parent object is inactive. Waking must keep these values and not derive
        // a new anchored position from the transform, which has not been updated yet.
        inner.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-8, -6), new Vector2(20, 20));
        child.GameObject.SetActive(true);
        RectTransform.UpdateDirty();
        Assert.Equal(new Vector2(-8, -6), inner.AnchoredPosition);
        // The upper-right corner of the child's rectangle is at (50, 50), so the offset (-8, -6)
        // gives (42, 44).
        Assert.Equal(new Vector2(42, 44), inner.Transform.LocalPosition);
    }

    [Fact]
    public void A_transform_moved_by_code_or_kept_in_the_world_on_reparenting_stays_put()
    {
        var parent = Parent();
        var child = UIObjects.Create("child", parent.Transform);
        child.Set(Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        RectTransform.UpdateDirty();
        // Writing the transform directly feeds back into the anchored position: the corner anchor
        // is at (100, 50), so (80, 40) is an offset of (-20, -10).
        child.Transform.LocalPosition = new Vector2(80, 40);
        Assert.Equal(new Vector2(-20, -10), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(400, 100); // the corner anchor moves; the offset from it stays
        RectTransform.UpdateDirty();
        // The corner is now at x 200, and 200 - 20 = 180. Without the feedback above the child
        // would jump back onto the corner.
        Assert.Equal(new Vector2(180, 40), child.Transform.LocalPosition);

        var world = new GameObject("world");
        world.Transform.LocalPosition = new Vector2(5, 5);
        var label = new GameObject("label", world.Transform);
        label.Transform.LocalPosition = new Vector2(3, 4);
        // A RectTransform added to an object that already has a position must adopt it and not
        // reset it at the next update.
        label.AddComponent<RectTransform>();
        RectTransform.UpdateDirty();
        Assert.Equal(new Vector2(3, 4), label.Transform.LocalPosition);

        var before = child.Transform.Position;
        // The new parent has no rectangle. The world position has to survive both the reparenting
        // and the update that follows, so it is compared after UpdateDirty.
        child.Transform.SetParent(world.Transform, worldPositionStays: true);
        RectTransform.UpdateDirty();
        Assert.Equal(before, child.Transform.Position);
    }

    /// <summary>
    /// Count also includes notifications from setup, so tests compare differences and not totals.
    /// </summary>
    private sealed class SizeCounter : Component, IRectSizeListener
    {
        public int Count;
        public void OnRectTransformDimensionsChange() => Count++;
    }
}
