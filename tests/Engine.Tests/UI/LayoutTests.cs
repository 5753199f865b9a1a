/*
 * Checks the sizes and positions that layout groups and fitters give their children. A test builds
 * a small tree, sets layout properties, calls Frame to let the layout run, and then reads the
 * rectangles; reading before Frame would show the old values. Item and Column build the common
 * vertical case, and Top turns a child's position into a distance from the column's top edge. The
 * rebuild count is static, so it is compared with an earlier reading and not with a fixed number.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    /// <summary>
    /// With the default flexible of -1 an item takes no share of leftover space. The preferred
    /// width of 50 differs from the 280 a column hands out, so a width check can tell whether the
    /// group took control.
    /// </summary>
    private static LayoutElement Item(Transform parent, string name, float min, float preferred, float flexible = -1)
    {
        var rt = UIObjects.Create(name, parent);
        var e = rt.GameObject.AddComponent<LayoutElement>();
        e.MinHeight = min;
        e.PreferredHeight = preferred;
        e.FlexibleHeight = flexible;
        e.PreferredWidth = 50;
        return e;
    }

    /// <summary>A column 300 wide with padding 10 (top 20) and spacing 5.</summary>
    private static (RectTransform Column, VerticalLayoutGroup Group) Column(float height)
    {
        var canvas = MakeCanvas();
        var column = UIObjects.Create("column", canvas.Transform);
        column.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, height));
        var group = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom. That takes 20 from the width, leaving 280 inside,
        // and 30 from the height.
        group.Padding = new RectOffset(10, 10, 20, 10);
        group.Spacing = 5;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // With forced expansion off, spare height goes to items that ask for it through
        // FlexibleHeight, which the sharing test relies on.
        group.ChildForceExpandHeight = false;
        return (column, group);
    }

    /// <summary>
    /// Y grows upward and LocalPosition is the child's pivot, so adding the child's YMax gives its
    /// top edge in column space. In a 300 high column YMax is 150; a top edge at 130 gives 20. The
    /// child must be a direct, unscaled child of the column.
    /// </summary>
    private static float Top(RectTransform column, RectTransform child) => column.Rect.YMax - (child.Transform.LocalPosition.Y + child.Rect.YMax);

    [Fact]
    public void A_column_stacks_preferred_heights_and_shares_leftover_space_by_flexibility()
    {
        var (column, _) = Column(300);
        var a = Item(column.Transform, "a", 20, 40);
        var b = Item(column.Transform, "b", 20, 60, flexible: 1);
        var c = Item(column.Transform, "c", 20, 30, flexible: 3);
        Frame();
        var ra = a.GetComponentRect(); var rb = b.GetComponentRect(); var rc = c.GetComponentRect();
        // 300 − 30 padding − 10 spacing − 130 preferred = 130 left: b gets a quarter, c three quarters.
        Assert.Equal(40, ra.Rect.Height, 3);
        Assert.Equal(60 + 32.5f, rb.Rect.Height, 3);
        Assert.Equal(30 + 97.5f, rc.Rect.Height, 3);
        Assert.Equal(20, Top(column, ra), 3);
        // Top padding 20, the 40 of a and spacing 5 put b at 65.
        Assert.Equal(65, Top(column, rb), 3);
        Assert.Equal(280, ra.Rect.Width, 3); // width controlled: the column's inner width
        Assert.Equal(-140, ra.Transform.LocalPosition.X + ra.Rect.XMin, 3); // inside the left padding
    }

    [Fact]
    public void A_short_column_lerps_between_minimum_and_preferred()
    {
        var (column, _) = Column(20 + 10 + 5 + 20 + 20 + 10); // padding, spacing, both minimums + 10
        var a = Item(column.Transform, "a", 20, 40);
        var b = Item(column.Transform, "b", 20, 40);
        Frame();
        // The height is 85, and 50 remains after padding and spacing. Minimums add up to 40 and
        // preferred heights to 80, so the blend is (50 - 40) / (80 - 40) = 0.25, and 20 + 0.25 *
        // 20 = 25.
        Assert.Equal(25, a.GetComponentRect().Rect.Height, 3);
        Assert.Equal(25, b.GetComponentRect().Rect.Height, 3);
    }

    [Fact]
    public void A_fitter_sizes_the_column_to_its_content_and_an_unchanged_frame_lays_out_nothing()
    {
        // The starting height of 10 is smaller than the padding alone, so the expected 125 can
        // only come from the fitter.
        var (column, _) = Column(10);
        column.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Item(column.Transform, "a", 10, 40);
        Item(column.Transform, "b", 10, 50);
        Frame();
        Assert.Equal(20 + 40 + 5 + 50 + 10, column.Rect.Height, 3);

        // Taken after the first layout has settled. Two idle frames must leave it unchanged, which
        // shows that the fitter's own resizing does not mark the column again.
        int rebuilds = LayoutRebuilder.Rebuilds;
        Frame();
        Frame();
        Assert.Equal(rebuilds, LayoutRebuilder.Rebuilds);

        // One changed property costs exactly one rebuild, even though the column's height changes
        // with it.
        a.PreferredHeight = 100;
        Frame();
        Assert.Equal(rebuilds + 1, LayoutRebuilder.Rebuilds);
        Assert.Equal(20 + 100 + 5 + 50 + 10, column.Rect.Height, 3);

        // An inactive child gives up its height and also the spacing beside it: 20 + 50 + 10 = 80.
        a.GameObject.SetActive(false);
        Frame();
        Assert.Equal(20 + 50 + 10, column.Rect.Height, 3);
    }

    [Fact]
    public void A_row_aligns_uncontrolled_children_in_the_middle()
    {
        var canvas = MakeCanvas();
        var row = UIObjects.Create("row", canvas.Transform);
        row.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchorUI.MiddleCenter;
        group.ChildForceExpandWidth = false;
        group.Spacing = 10;
        var a = UIObjects.Create("a", row.Transform); a.SizeDelta = new Vector2(40, 20);
        var b = UIObjects.Create("b", row.Transform); b.SizeDelta = new Vector2(60, 30);
        Frame();
        // 110 wide in 200: starts at 45 from the left edge, i.e. x = -55 about the centre.
        Assert.Equal(-55, a.Transform.LocalPosition.X + a.Rect.XMin, 3);
        // b starts after a and the spacing: -55 + 40 + 10 = -5. The children keep the widths from
        // their SizeDelta.
        Assert.Equal(-5, b.Transform.LocalPosition.X + b.Rect.XMin, 3);
        Assert.Equal(0, a.Transform.LocalPosition.Y + a.Rect.Center.Y, 3);
    }

    /// <summary>
    /// The ratio is width over height and the parent is 400 by 300. Fitting ratio 2 takes the full
    /// width, 400 by 200. Covering with ratio 2 must fill the height, so 300 * 2 = 600 wide.
    /// Fitting ratio 0.5 at full width would need a height of 800, so the height limits it to 150
    /// by 300.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 2f, 400, 200)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 2f, 600, 300)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 0.5f, 150, 300)]
    public void Aspect_fitter_fits_or_covers_its_parent(AspectRatioFitter.AspectMode mode, float ratio, float width, float height)
    {
        var canvas = MakeCanvas();
        var parent = UIObjects.Create("parent", canvas.Transform);
        parent.SizeDelta = new Vector2(400, 300);
        var child = UIObjects.Create("child", parent.Transform);
        var fitter = child.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = ratio;
        fitter.Mode = mode;
        Frame();
        Assert.Equal(new Vector2(width, height), child.Rect.Size);
    }
}

internal static class LayoutTestExtensions
{
    /// <summary>
    /// The null-forgiving mark means the caller must pass a component whose object has a
    /// RectTransform; otherwise the returned null fails at its first use.
    /// </summary>
    public static RectTransform GetComponentRect(this Component c) => c.GameObject.GetComponent<RectTransform>()!;
}
