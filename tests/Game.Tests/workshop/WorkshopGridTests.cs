/*
 * Covers the workshop grid from its data to its drawing. GridOverlayData keeps state, colour,
 * highlight, selection and blocks for each cell; GridRenderer turns cells into border indexes,
 * colours and parents. The renderer tests change the overlay first and then call ApplyRecolor or
 * ColorBorders, since the view is brought up to date by those passes. A last test covers the paper
 * plate's back, whose height follows an anchor.
 */
using System.Numerics;
using Containers;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Gameplay.Blueprints;
using Workshop;
using State = Workshop.GridOverlayData.State;

namespace Game.Tests.Workshop;

public sealed class GridOverlayDataTests
{
    /// <summary>
    /// Builds a set of block numbers. The variable is typed as the interface, so if the bitset is a
    /// struct it is boxed once and the writes all reach the same object.
    /// </summary>
    private static ComparableBitsets.IComparableBitset Bits(params int[] set)
    {
        ComparableBitsets.IComparableBitset bits = new ComparableBitsets.ComparableBitset64();
        foreach (int i in set) bits[i] = true;
        return bits;
    }

    [Fact]
    public void A_resize_keeps_the_cells_in_place_so_their_contents_move_to_other_coordinates()
    {
        var overlay = new GridOverlayData(3, 2);
        overlay.SetState(2, 0, State.Error);
        overlay.Resize(2, 3);
        // Cell index 2 was (2, 0) on the wide grid and is (0, 1) on the tall one.
        Assert.Equal(State.Error, overlay.GetState(0, 1));
        // Cell index is y * width + x, so (1, 2) on the 2 × 3 grid is index 5, the last cell, and
        // it is still blank after the resize.
        Assert.Equal(State.None, overlay.GetState(1, 2));
        overlay.ClearData();
        Assert.Equal(State.None, overlay.GetState(0, 1));
        // Clear goes further than ClearData: it also takes the size down to 0 × 0, after which
        // each coordinate is out of bounds.
        overlay.Clear();
        Assert.Equal((0, 0), (overlay.width, overlay.height));
    }

    /// <summary>
    /// The rows step just past each of the four edges of a 3 × 2 grid. A blank read is State.None,
    /// a colour variation of -1, false for the flags and null for blocks.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 2)]
    public void Outside_the_grid_every_read_is_blank_and_every_write_changes_nothing(int x, int y)
    {
        var overlay = new GridOverlayData(3, 2);
        overlay.SetState(x, y, State.Error);
        overlay.Highlight(x, y);
        overlay.SetSelection(x, y, true);
        overlay.SetBlocks(x, y, Bits(1));
        overlay.SetColorVariation(x, y, 0.5f);
        Assert.True(overlay.IsOutOfBounds(x, y));
        Assert.Equal((State.None, -1f, false, false), (overlay.GetState(x, y), overlay.GetColorVariation(x, y), overlay.IsHighlighted(x, y), overlay.IsSelected(x, y)));
        Assert.Null(overlay.GetBlocks(x, y));
        // The whole grid is read back because a missing bounds check can hit a real cell: (3, 0)
        // would give index 0 * 3 + 3 = 3, which is cell (0, 1).
        for (int cx = 0; cx < 3; cx++)
            for (int cy = 0; cy < 2; cy++)
                Assert.Equal((State.None, -1f, false, false, true), (overlay.GetState(cx, cy), overlay.GetColorVariation(cx, cy),
                    overlay.IsHighlighted(cx, cy), overlay.IsSelected(cx, cy), overlay.GetBlocks(cx, cy) == null));
    }

    [Fact]
    public void Clearing_colours_keeps_highlight_selection_and_blocks()
    {
        var overlay = new GridOverlayData(2, 2);
        overlay.SetState(0, 0, State.Warning);
        overlay.SetColorVariation(0, 0, 0.3f);
        overlay.Highlight(0, 0);
        overlay.SetSelection(0, 0, true);
        overlay.SetBlocks(0, 0, Bits(2));
        // Only state and colour variation are reset. Highlights have their own clearing call, so a
        // recolouring pass can start afresh without losing what the player points at or has
        // selected.
        overlay.ClearColors();
        Assert.Equal((State.None, -1f, true, true), (overlay.GetState(0, 0), overlay.GetColorVariation(0, 0), overlay.IsHighlighted(0, 0), overlay.IsSelected(0, 0)));
        Assert.NotNull(overlay.GetBlocks(0, 0));
        overlay.ClearHighlights();
        Assert.False(overlay.IsHighlighted(0, 0));
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(new[] { 1 }, null, true)]
    [InlineData(null, new[] { 1 }, true)]
    [InlineData(new[] { 1 }, new[] { 1 }, false)]
    [InlineData(new[] { 1 }, new[] { 1, 2 }, true)]
    public void Blocks_differ_when_exactly_one_cell_has_blocks_or_their_sets_differ(int[]? first, int[]? second, bool differ)
    {
        var overlay = new GridOverlayData(3, 1);
        if (first != null) overlay.SetBlocks(0, 0, Bits(first));
        if (second != null) overlay.SetBlocks(1, 0, Bits(second));
        // Sets are compared by content: the two cells get separate bitset objects, and {1} against
        // {1} still counts as equal.
        Assert.Equal(differ, overlay.HasDifferenceInBlocks(new Vector2Int(0, 0), new Vector2Int(1, 0)));
        // Outside the grid counts as no blocks.
        Assert.Equal(first != null, overlay.HasDifferenceInBlocks(new Vector2Int(0, 0), new Vector2Int(-1, 0)));
    }
}

public sealed class GridRendererTests
{
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(10, 10, 180)]
    [InlineData(3, 2, 7)]
    public void The_borders_are_those_between_neighbouring_cells_each_at_its_own_index(int width, int height, int count)
    {
        // There are width * (height - 1) horizontal and (width - 1) * height vertical borders. For
        // 3 × 2 that is 3 + 4 = 7, for 10 × 10 it is 90 + 90 = 180, and a single cell has none.
        Assert.Equal(count, GridRenderer.BordersCount(width, height));
        var seen = new HashSet<int>();
        for (int x = 0; x < width; x++)
            for (int y = 0; y + 1 < height; y++) Assert.True(seen.Add(GridRenderer.HorizontalBorderIndex(x, y, height)));
        // Starts at 1 because a vertical border is named by the cell on its right; x = 0 would be
        // the outer edge, which has no border.
        for (int x = 1; x < width; x++)
            for (int y = 0; y < height; y++) Assert.True(seen.Add(GridRenderer.VerticalBorderIndex(x, y, width, height)));
        // Add has already refused duplicates, so this shows that the indexes fill 0 to count - 1
        // without gaps and can address a plain list of borders.
        Assert.Equal(Enumerable.Range(0, count), seen.Order());
    }

    private static readonly Color[] s_variations = [Color.Red, Color.Green, Color.Blue, Color.Yellow];

    /// <summary>
    /// The variation is a fraction of the colour list: with four colours 0.3 gives 1.2 and so index
    /// 1, and 0.99 gives 3.96 and so index 3. A value of 1 would give 4 and is held at 3. A
    /// negative value means no variation and takes the active colour.
    /// </summary>
    [Theory]
    [InlineData(-1f, -1)]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.99f, 3)]
    [InlineData(1f, 3)]
    public void A_cell_takes_the_variation_colour_of_its_block_or_the_active_colour_without_one(float variation, int expected)
    {
        var style = new GridRendererStyle { activeCellColor = Color.White, activeCellColorVariations = s_variations };
        Assert.Equal(expected < 0 ? Color.White : s_variations[expected], GridRenderer.CellColor(style, variation));
    }

    /// <summary>
    /// The offset is added before flooring: 2.5 + 0.5 gives cell 3, where 2.5 alone gives 2. On a
    /// grid of 10 the result is held between 0 and 9 + max, so 9.9 + 0.5 = 10.4 becomes 9 with max
    /// 0 and 10 with max 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 0f, 0f, 0, 2, 3)]
    [InlineData(2.5f, 3.5f, 0.5f, 0.5f, 0, 3, 4)]
    [InlineData(-40f, 90f, 0f, 0f, 0, 0, 9)]
    [InlineData(9.9f, 9.9f, 0.5f, 0.5f, 0, 9, 9)]
    [InlineData(9.9f, 9.9f, 0.5f, 0.5f, 1, 10, 10)]
    public void A_grid_point_becomes_a_cell_floored_with_the_offset_and_clamped(float x, float y, float ox, float oy, int max, int cx, int cy) =>
        Assert.Equal(new Vector2Int(cx, cy), GridRenderer.CellIndex(new Vector2(x, y), new Vector2(ox, oy), new Vector2Int(max, max), 10, 10));

    [Fact]
    public void The_hit_test_tries_the_point_then_a_quarter_cell_each_way_straight_then_diagonally()
    {
        // The comparison is by sequence, so the order counts as well: the exact point comes first,
        // and straight shifts come before diagonal ones.
        Assert.Equal(new Vector2[]
        {
            new(0, 0), new(0.25f, 0), new(-0.25f, 0), new(0, 0.25f), new(0, -0.25f),
            new(0.25f, 0.25f), new(-0.25f, 0.25f), new(0.25f, -0.25f), new(-0.25f, -0.25f),
        }, WorkshopController.GetBlocksPositionHints());
    }

    /// <summary>
    /// Builds a canvas with a 300 × 300 plate and a completely filled grid on it, so that each cell
    /// exists and the borders between them can be checked by count.
    /// </summary>
    private static GridRenderer View(GridOverlayRendererStyle overlay, int width, int height)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var plate = UIObjects.Create("Plate", canvas.Transform);
        plate.SizeDelta = new Vector2(300, 300);
        var view = WorkshopScene.BuildGrid(plate, out _, overlay);
        view.SetGrid(new BlueprintGrid("_Test", width, height, fill: true));
        return view;
    }

    [Fact]
    public void Errors_show_markers_reused_between_passes_and_a_highlighted_cell_shows_the_highlight_without_one()
    {
        var style = WorkshopScene.OverlayStyle;
        var view = View(style, 4, 3);
        Assert.Equal(GridRenderer.BordersCount(4, 3), view.borders.Count);
        var overlay = view.gridOverlayData;
        overlay.SetState(0, 0, State.Error);
        overlay.SetState(1, 0, State.Error);
        overlay.SetState(2, 0, State.Error);
        overlay.SetState(3, 0, State.Warning);
        overlay.SetState(0, 1, State.Error);
        overlay.Highlight(0, 1);
        view.ApplyRecolor();
        // Four cells hold errors but only three markers show, because (0, 1) is highlighted and
        // the highlight takes the marker's place. The warning at (3, 0) gets its colour and no
        // marker.
        Assert.Equal(3, view.warnings!.shownCount);
        // The style's colour is cast to Color32 to match the overlay's stored 8-bit channels;
        // comparing it unrounded could fail on tiny differences.
        Assert.Equal((Color32)style.highlightColor, view.cellsOverlay.GetColor(0, 1));
        Assert.Equal((Color32)style.errorColor, view.cellsOverlay.GetColor(0, 0));
        Assert.Equal((Color32)style.warningColor, view.cellsOverlay.GetColor(3, 0));

        overlay.ClearColors();
        overlay.SetState(2, 2, State.Error);
        view.ApplyRecolor();
        Assert.Equal(1, view.warnings.shownCount);
        // One marker shows but three still exist: surplus markers are hidden and kept for the next
        // pass, so shownCount is the number to trust, not the list's length.
        Assert.Equal(3, view.warnings.warnings.Count);
    }

    [Fact]
    public void Without_an_overlay_the_data_stays_empty_and_no_marker_shows()
    {
        var view = View(WorkshopScene.OverlayStyle with { hasOverlay = false }, 4, 3);
        var overlay = view.gridOverlayData;
        Assert.Equal((0, 0), (overlay.width, overlay.height));
        // The overlay is 0 × 0 here, so this write is out of bounds and changes nothing.
        overlay.SetState(0, 0, State.Error);
        view.ApplyRecolor();
        Assert.Equal(0, view.warnings!.shownCount);
    }

    [Fact]
    public void Borders_move_to_the_layer_of_what_lies_on_their_two_sides()
    {
        var view = View(WorkshopScene.OverlayStyle, 3, 1);
        var overlay = view.gridOverlayData;
        // One bitset serves cells 0 and 1, so they have no difference in blocks and the border
        // between them stays in the default layer.
        ComparableBitsets.IComparableBitset block = new ComparableBitsets.ComparableBitset64();
        block[0] = true;
        overlay.SetBlocks(0, 0, block);
        overlay.SetBlocks(1, 0, block);
        overlay.SetSelection(2, 0, true);
        view.ColorBorders();
        // Vertical borders of a 3 × 1 grid: between 0 and 1 (same block), between 1 and 2 (selection changes).
        Assert.Same(view.defaultBordersParent.Transform, view.borders[GridRenderer.VerticalBorderIndex(1, 0, 3, 1)].Transform.Parent);
        Assert.Same(view.selectionBordersParent.Transform, view.borders[GridRenderer.VerticalBorderIndex(2, 0, 3, 1)].Transform.Parent);
        // Selection goes before blocks: this border also had a block on one side and none on the
        // other while cell 2 was selected. Once the selection is gone, that difference moves it to
        // the blocks layer.
        overlay.SetSelection(2, 0, false);
        view.ColorBorders();
        Assert.Same(view.blocksBordersParent.Transform, view.borders[GridRenderer.VerticalBorderIndex(2, 0, 3, 1)].Transform.Parent);
    }
}

public sealed class StatsPaperPlateBackExpanderTests
{
    /// <summary>The back's height is the anchor's height above the canvas's bottom edge, in whole units, and follows it.</summary>
    [Theory]
    [InlineData(0f, 640f)]
    [InlineData(100.4f, 740f)]
    [InlineData(-639.6f, 0f)]
    public void The_plates_back_reaches_from_the_screens_bottom_to_the_plates_top(float anchorY, float height)
    {
        // The anchor's position counts from the middle of a canvas 1280 high, so the height is 640
        // + y in whole units: 300 gives 940, 100.4 gives 740 and -639.6 gives 0.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var screen = canvas.RectTransform();
        screen.SizeDelta = new Vector2(720, 1280);
        var anchor = UIObjects.Create("TopAnchor", canvas.Transform);
        anchor.AnchoredPosition = new Vector2(50, 300);
        var back = UIObjects.Create("Back", canvas.Transform);
        var element = back.GameObject.AddComponent<LayoutElement>();
        var expander = back.GameObject.AddComponent<NewWorkshop.Components.StatsPaperPlateBackExpander>();
        expander.Setup(element, screen, anchor);
        // Pending layout changes have to be applied before Expand, which would otherwise measure
        // the anchor where it was before the move.
        RectTransform.UpdateDirty();
        expander.Expand();
        Assert.Equal((940f, 940f), (element.PreferredHeight, element.MinHeight));
        anchor.AnchoredPosition = new Vector2(50, anchorY);
        RectTransform.UpdateDirty();
        expander.Expand();
        // The preferred and minimum heights are set together, so a layout group cannot squeeze the
        // back below the measured height.
        Assert.Equal((height, height), (element.PreferredHeight, element.MinHeight));
    }
}
