/*
 * Checks the parts that animate UI layout: a container that folds and holds one child, a
 * translator that moves its rectangle between two points, and a controller that reports list items
 * entering and leaving view. The container and translator tests set inputs, run one frame where
 * the result is applied in the loop, and read the layout back. The visibility test needs no
 * frames, since it calls CheckVisibility itself and reads the calls its Listener recorded.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Tests.UI.Components;

public sealed class AnimatedPartsTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    [Theory]
    [InlineData(AnimatedContainer.Type.Size, 0f, 1f, 1f, 1f)]
    [InlineData(AnimatedContainer.Type.Size, 0.5f, 40f, 30f, 1f)]
    [InlineData(AnimatedContainer.Type.Scale, 0f, 80f, 60f, 0.01f)]
    [InlineData(AnimatedContainer.Type.Scale, 0.5f, 80f, 60f, 0.5f)]
    public void A_container_folds_to_its_ratio_but_never_to_nothing(AnimatedContainer.Type type, float ratio, float width, float height, float scale)
    {
        // Size shrinks the layout and leaves the scale at 1: half of 80 x 60 is 40 x 30, and ratio
        // 0 stops at 1 x 1. Scale keeps the layout at 80 x 60 and shrinks the transform instead,
        // stopping at 0.01.
        var container = new GameObject("Cell").AddComponent<AnimatedContainer>();
        container.type = type;
        container.baseSize = new Vector2(80, 60);
        container.sizeRatio = ratio;
        m_loop.RunFrames(1);
        Assert.Equal((width, height), (container.layoutElement.PreferredWidth, container.layoutElement.MinHeight));
        Assert.Equal(scale, container.Transform.LocalScale.X, 4);

        // A negative side is raised to zero on its own; the other side keeps its value.
        container.baseSize = new Vector2(-5, 10);
        Assert.Equal(new Vector2(0, 10), container.baseSize);
    }

    [Fact]
    public void A_container_says_shown_as_soon_as_asked_and_holds_its_child_at_its_centre()
    {
        var container = new GameObject("Cell").AddComponent<AnimatedContainer>();
        container.animatorController = AnimationLibrary.GetController("UI/ShowHidePanel");
        // No frame runs after Show, so the container already reports the requested state while its
        // animation controller still reports not shown.
        container.Show();
        Assert.True(container.IsShown());
        Assert.False(container.showHideController.isShown);
        container.HideNow();
        Assert.False(container.IsShown());

        var first = UIObjects.Create("First", null);
        // The offset is there to be lost: taking a child moves it to the container's centre.
        // Assigning another child detaches the previous one.
        first.Transform.LocalPosition = new Vector2(7, 7);
        container.child = first;
        Assert.Equal((container.Transform, Vector2.Zero), (first.Transform.Parent, first.Transform.LocalPosition));
        var second = UIObjects.Create("Second", null);
        container.child = second;
        Assert.Null(first.Transform.Parent);
    }

    [Fact]
    public void A_translator_places_its_rectangle_along_the_line_and_beyond()
    {
        var translator = new GameObject("Mover").AddComponent<AnimatedTransitionTranslator>();
        translator.startAnchoredPosition = new Vector2(0, -100);
        translator.endAnchoredPosition = new Vector2(200, 100);
        // The rectangle lies at start + value * (end - start): 0.25 gives (0 + 50, -100 + 50). The
        // value is not clamped, so 1.5 goes past the end to (300, 200).
        translator.value = 0.25f;
        m_loop.RunFrames(1);
        Assert.Equal(new Vector2(50, -50), translator.rect.AnchoredPosition);
        translator.value = 1.5f;
        m_loop.RunFrames(1);
        Assert.Equal(new Vector2(300, 200), translator.rect.AnchoredPosition);

        // Applied only on a change: a hand-placed rectangle stays while the inputs do.
        translator.rect.AnchoredPosition = Vector2.Zero;
        m_loop.RunFrames(1);
        Assert.Equal(Vector2.Zero, translator.rect.AnchoredPosition);
    }

    [Fact]
    public void The_anchored_position_for_a_transform_centres_the_rectangle_on_it()
    {
        var parent = UIObjects.Create("Parent", null);
        parent.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        var moved = UIObjects.Create("Moved", parent.Transform);
        // The moved rectangle is anchored and pivoted at a corner while the target is centred, so
        // copying the target's position would misplace it. The target's centre is at (230, 140)
        // from the parent's corner; less half of 40 x 20, that gives (210, 130).
        moved.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 20));
        var translator = moved.GameObject.AddComponent<AnimatedTransitionTranslator>();
        var target = UIObjects.Create("Target", parent.Transform);
        target.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(30, -10), new Vector2(10, 10));
        // World rectangles are brought up to date before they are read, here and again after the
        // move.
        RectTransform.UpdateDirty();

        var position = translator.GetAnchoredPositionFor(target.Transform);
        moved.AnchoredPosition = position;
        RectTransform.UpdateDirty();
        Assert.Equal(new Vector2(30, -10), moved.WorldRect.Center - parent.WorldRect.Center);
        Assert.Equal(Vector2.Zero, translator.GetAnchoredPositionFor(null));
        // A null start counts as the zero position, so the delta equals the target's own position,
        // even though the rectangle has moved meanwhile.
        Assert.Equal(position, translator.GetDeltaInAnchoredPositionSpace(null, target.Transform));
    }

    private sealed class Listener : ItemsVisibilityController.IItemsVisibilityListener
    {
        public readonly List<string> Calls = new();
        public void OnItemShown(int index) => Calls.Add($"shown {index}");
        public void OnItemHidden(int index) => Calls.Add($"hidden {index}");
    }

    /// <summary>
    /// With anchors and pivot at zero, x is the left edge and the box covers x to x + width.
    /// </summary>
    private static RectTransform Box(string name, float x, float width)
    {
        var r = UIObjects.Create(name, null);
        r.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(width, 10));
        return r;
    }

    [Fact]
    public void An_item_in_the_band_between_the_areas_keeps_its_state()
    {
        // Showing needs overlap with the inner area, 0 to 100, and hiding needs the item to leave
        // the outer one, -50 to 150. The gap between the two rules stops an item near an edge from
        // flickering.
        var controller = new GameObject("List").AddComponent<ItemsVisibilityController>();
        controller.innerArea = Box("Inner", 0, 100);
        controller.outerArea = Box("Outer", -50, 200);
        var listener = new Listener();
        controller.Init(listener);
        var item = Box("Item", 10, 20);
        controller.Add(item);
        // This item starts outside both areas and stays there, so it adds no call: an item is not
        // reported hidden before it has been shown.
        controller.Add(Box("Far", 500, 20));

        controller.CheckVisibility();
        Assert.Equal(["shown 0"], listener.Calls);

        item.AnchoredPosition = new Vector2(110, 0); // touching the inner area is no overlap
        controller.CheckVisibility();
        Assert.Equal(["shown 0"], listener.Calls);

        // At 150 the item only touches the outer edge, which counts as outside, so it is hidden.
        // Back at 120 it is in the band and stays hidden; at 90 it covers 90 to 110, overlaps the
        // inner area and is shown again.
        item.AnchoredPosition = new Vector2(150, 0);
        controller.CheckVisibility();
        item.AnchoredPosition = new Vector2(120, 0);
        controller.CheckVisibility();
        Assert.Equal(["shown 0", "hidden 0"], listener.Calls);

        item.AnchoredPosition = new Vector2(90, 0);
        controller.CheckVisibility();
        Assert.Equal(["shown 0", "hidden 0", "shown 0"], listener.Calls);
        Assert.Equal(2, controller.Count);
    }
}
