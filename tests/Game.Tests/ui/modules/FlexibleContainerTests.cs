/*
 * Checks how FlexibleContainer splits its children into lines, scales them to fit and places them.
 * The Container helper builds a container with equal children, Recalculate runs the layout at
 * once, and the tests then read sizes and anchored positions from the children. The line splitting
 * is also tested directly on MultilineLayoutSolver with bare widths. Positions grow to the right
 * in X and become more negative downwards in Y.
 */
using System.Numerics;
using Components;
using Components.Inner;
using Engine.Objects;
using Engine.UI;

namespace Game.Tests.UI.Modules;

public sealed class FlexibleContainerTests
{
    /// <summary>
    /// The setup action runs before the children exist, and no layout is requested here, so each
    /// test calls Recalculate itself after its last change.
    /// </summary>
    private static (FlexibleContainer Container, RectTransform[] Children) Container(Vector2 size, int count, Vector2 childSize, Action<FlexibleContainer>? setup = null)
    {
        var rt = UIObjects.Create("Container", null);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, size);
        var container = rt.GameObject.AddComponent<FlexibleContainer>();
        setup?.Invoke(container);
        var children = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            children[i] = UIObjects.Create("Child" + i, rt.Transform);
            children[i].SizeDelta = childSize;
        }
        return (container, children);
    }

    /// <summary>
    /// Children of one line share a Y, so distinct values count the lines. Rounding keeps float
    /// noise from splitting a line, and the count holds only for horizontal lines of equally tall
    /// children.
    /// </summary>
    private static int Lines(RectTransform[] children) => children.Select(c => MathF.Round(c.AnchoredPosition.Y, 2)).Distinct().Count();

    [Fact]
    public void Equal_widths_split_into_lines_of_equal_length()
    {
        var widths = Enumerable.Repeat(100f, 6).ToArray();
        // Each pair is the first and last index of a line, both inclusive: six elements in two
        // lines are 0 to 2 and 3 to 5.
        Assert.Equal([new(0, 2), new(3, 5)], MultilineLayoutSolver.SplitToEqualLines(widths, 2, 0));
        Assert.Equal([new(0, 1), new(2, 3), new(4, 5)], MultilineLayoutSolver.SplitToEqualLines(widths, 3, 0));
        Assert.Equal([new(0, 5)], MultilineLayoutSolver.SplitToEqualLines(widths, 1, 0));
        // Lines are balanced by length and not by number of elements: 300 + 100 equals 400, so the
        // last element stands alone.
        Assert.Equal([new(0, 1), new(2, 2)], MultilineLayoutSolver.SplitToEqualLines([300f, 100f, 400f], 2, 0));
    }

    [Fact]
    public void As_a_box_six_squares_in_a_square_take_three_lines_of_two()
    {
        var (container, children) = Container(new Vector2(600, 600), 6, new Vector2(100, 100), c => c.m_tryLayoutAsBox = true);
        container.Recalculate();
        // Two lines of three would also allow scale 2, as min(600 / 300, 600 / 200) = 2. Three
        // lines of two reach the same scale, and this pins which one the box mode takes.
        Assert.Equal(3, Lines(children));
        Assert.All(children, c => Assert.Equal(new Vector2(200, 200), c.SizeDelta));
        Assert.Equal(children[0].AnchoredPosition.Y, children[1].AnchoredPosition.Y);
        Assert.NotEqual(children[1].AnchoredPosition.Y, children[2].AnchoredPosition.Y);
    }

    /// <summary>
    /// At 900 × 100 one line fits at scale min(900 / 300, 100 / 100) = 1, while three lines would
    /// need 1/3. At 100 × 900 the numbers swap and three lines win. The winning scale is 1, so the
    /// children keep their size.
    /// </summary>
    [Theory]
    [InlineData(900, 100, 1)]
    [InlineData(100, 900, 3)]
    public void The_largest_scale_picks_the_number_of_lines(float width, float height, int lines)
    {
        var (container, children) = Container(new Vector2(width, height), 3, new Vector2(100, 100));
        container.Recalculate();
        Assert.Equal(lines, Lines(children));
        Assert.All(children, c => Assert.Equal(new Vector2(100, 100), c.SizeDelta));
    }

    [Fact]
    public void Expanding_spreads_the_elements_of_a_line_with_equal_gaps()
    {
        var (container, children) = Container(new Vector2(500, 100), 2, new Vector2(100, 100), c => { c.m_expandHorisontal = true; c.m_maxScale = 1; });
        container.Recalculate();
        // (500 − 200) / 3 = 100 before, between and after; the pivot is the child's centre.
        Assert.Equal(150, children[0].AnchoredPosition.X, 3);
        // The second centre lies one gap, one child, another gap and half a child from the left:
        // 100 + 100 + 100 + 50.
        Assert.Equal(350, children[1].AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_capped_scale_keeps_the_base_size_and_aligns_the_block()
    {
        var (container, children) = Container(new Vector2(600, 400), 2, new Vector2(100, 50), c =>
        {
            // Without the cap the two children and their spacing, 220 wide, could grow to fill
            // 600. With it the block stays small, which leaves free room for the alignment to act
            // on.
            c.m_maxScale = 1;
            c.m_spacing = new Vector2(20, 0);
            c.ChildAlignment = TextAnchorUI.LowerRight;
            c.Padding = new RectOffset(0, 0, 10, 30);
        });
        container.Recalculate();
        Assert.All(children, c => Assert.Equal(new Vector2(100, 50), c.SizeDelta));
        // Right-aligned: the second ends at 600. Lower-aligned: the line starts at 360 − 50 in the
        // 360 left by the paddings, and is placed one unit and the bottom padding further down.
        Assert.Equal(600 - 50, children[1].AnchoredPosition.X, 3);
        // The 25 is half the child height, since the pivot is its centre; the sum is −366.
        Assert.Equal(-(310 + 1 + 25) - 30, children[1].AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_vertical_place_counts_one_unit_more_and_the_bottom_padding()
    {
        var (container, children) = Container(new Vector2(300, 200), 1, new Vector2(100, 100), c => { c.m_maxScale = 1; c.Padding = new RectOffset(0, 0, 10, 30); });
        container.Recalculate();
        // −(0 + 1 + 100 × 0.5) − 30.
        Assert.Equal(-81, children[0].AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Vertical_lines_are_columns_and_inactive_children_stay_where_they_are()
    {
        var (container, children) = Container(new Vector2(100, 900), 4, new Vector2(100, 100), c => c.m_orientation = FlexibleContainerMath.Orientation.Vertical);
        children[3].GameObject.SetActive(false);
        // Read after deactivation and before the layout, so the comparison below covers
        // Recalculate alone.
        var untouched = children[3].AnchoredPosition;
        container.Recalculate();
        // With vertical orientation a line is a column: the three active children share one X and
        // differ in Y.
        Assert.Single(children.Take(3).Select(c => c.AnchoredPosition.X).Distinct());
        Assert.Equal(3, children.Take(3).Select(c => c.AnchoredPosition.Y).Distinct().Count());
        Assert.Equal(untouched, children[3].AnchoredPosition);
        // The layout must leave the anchors of an inactive child alone as well as its position.
        Assert.Equal(new Vector2(0.5f, 0.5f), children[3].AnchorMin);
    }
}
