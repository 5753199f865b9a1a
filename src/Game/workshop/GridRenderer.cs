/*
 * Draws the workshop's grid from a blueprint grid and a GridOverlayData, and converts between
 * world points and cells. Setup stores the parts and SetGrid the grid; both end in CreateGrid,
 * which sizes the overlay data, the two cell meshes and the pool of border images, then applies
 * the style. After that, callers edit gridOverlayData and call ApplyRecolor for cells, overlay and
 * markers, and ColorBorders for the lines, since editing the data redraws nothing.
 * GridCellsRenderer holds the quads and IntersectionWarnings the reusable markers. Without a grid
 * the drawing methods return early.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Gameplay.Blueprints;

namespace Workshop;

public struct GridRendererStyle
{
    public struct BorderStyle
    {
        public float thickness;
        public Color color;
        public Sprite? horisontalSprite;
        public Sprite? verticalSprite;
    }

    public Color activeCellColor;
    /// <summary>
    /// May be null or empty, as in a default struct; CellColor then uses activeCellColor for the
    /// enabled cells.
    /// </summary>
    public Color[] activeCellColorVariations;
    public Color inactiveCellColor;
    public BorderStyle defaultBorders;
    public BorderStyle blockBorders;
    public BorderStyle selectedBlockBorders;
    public float outlineBorderOffset;
    public BorderStyle outlineBorders;
}

public struct GridOverlayRendererStyle
{
    /// <summary>
    /// When false, CreateGrid shrinks the overlay data to 0 by 0, so its reads give blank cells,
    /// and ApplyRecolor leaves the overlay mesh alone.
    /// </summary>
    public bool hasOverlay;
    public Color warningColor;
    public Color errorColor;
    public Color highlightColor;
}

/// <summary>
/// One coloured quad per cell in a single mesh: recolouring rewrites vertex colours in place, and the
/// lists are rebuilt only when the cell count changes.
/// </summary>
public sealed class GridCellsRenderer : MaskableGraphic
{
    private int m_width;
    private int m_height;
    private readonly List<UIVertex> m_vertices = new();
    private readonly List<int> m_indices = new();
    /// <summary>
    /// True while the vertex positions fit the current rect and cell counts. Init, a rect change
    /// and a rebuild of the lists clear it, and EnsureVertices then lays the quads out again.
    /// </summary>
    private bool m_hasIndices;

    public int width => m_width;
    public int height => m_height;
    public IReadOnlyList<UIVertex> vertices => m_vertices;
    public IReadOnlyList<int> indices => m_indices;

    /// <summary>
    /// Only records the size; the lists follow on the next EnsureVertices. They are rebuilt when
    /// the cell total differs, so going from 4 by 6 to 6 by 4 keeps all 96 vertices with their old
    /// colours until SetColor replaces them.
    /// </summary>
    public void Init(int width, int height)
    {
        m_width = Math.Max(0, width);
        m_height = Math.Max(0, height);
        m_hasIndices = false;
        SetVerticesDirty();
    }

    /// <summary>
    /// Cells outside the grid are ignored. The mesh is not marked dirty here, so the caller must
    /// call SetVerticesDirty once after a batch of changes. Cells run row by row with four vertices
    /// each: in a grid 5 wide, cell (2, 1) starts at (2 + 1 * 5) * 4 = 28 and owns 28 to 31.
    /// </summary>
    public void SetColor(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= m_width || y >= m_height) return;
        EnsureVertices();
        Color32 c = color;
        int q = (x + y * m_width) * 4;
        for (int i = q; i < q + 4; i++)
        {
            var v = m_vertices[i];
            v.color = c;
            m_vertices[i] = v;
        }
    }

    /// <summary>
    /// Reads the first vertex, as SetColor gives all four the same colour. Expects a cell of the
    /// grid, and returns the default colour while the vertices are not built yet.
    /// </summary>
    public Color32 GetColor(int x, int y) => m_vertices.Count > (x + y * m_width) * 4 ? m_vertices[(x + y * m_width) * 4].color : default;

    private void EnsureVertices()
    {
        int cells = m_width * m_height;
        // The lists depend on the cell total alone, the positions on the rect and on both counts,
        // so the two are checked separately. Colours survive a plain change of the rect.
        if (m_vertices.Count != cells * 4)
        {
            m_vertices.Clear();
            m_indices.Clear();
            for (int q = 0; q < cells; q++)
            {
                for (int i = 0; i < 4; i++) m_vertices.Add(new UIVertex { color = new Color32(0, 0, 0, 0) });
                int b = q * 4;
                // Two triangles share the diagonal from the first corner to the third. For the
                // fourth quad b is 12, giving 12, 13, 14 and 12, 14, 15.
                m_indices.Add(b); m_indices.Add(b + 1); m_indices.Add(b + 2);
                m_indices.Add(b); m_indices.Add(b + 2); m_indices.Add(b + 3);
            }
            m_hasIndices = false;
        }
        if (m_hasIndices) return;
        var size = RectTransform.Rect.Size;
        float w = size.X, h = size.Y;
        var centre = RectTransform.Rect.Center;
        for (int y = 0; y < m_height; y++)
            for (int x = 0; x < m_width; x++)
            {
                int q = (x + y * m_width) * 4;
                // Neighbours compute their common edge from the same expression, so no gap opens
                // between them. With a width of 300 and 3 columns, column 1 runs from -50 to 50
                // and column 2 starts at 50. An empty grid never gets here, so the counts divided
                // by are above zero.
                float x0 = -w / 2 + x * w / m_width, x1 = -w / 2 + (x + 1) * w / m_width;
                float y0 = -h / 2 + y * h / m_height, y1 = -h / 2 + (y + 1) * h / m_height;
                Place(q, new Vector2(x0, y0) + centre);
                Place(q + 1, new Vector2(x1, y0) + centre);
                Place(q + 2, new Vector2(x1, y1) + centre);
                Place(q + 3, new Vector2(x0, y1) + centre);
            }
        m_hasIndices = true;
    }

    private void Place(int index, Vector2 position)
    {
        var v = m_vertices[index];
        v.position = new Vector3(position, 0);
        m_vertices[index] = v;
    }

    /// <summary>
    /// Positions may be stale after a rect change, so they are brought up to date first. The
    /// indices count from vertex 0, which relies on the helper being empty on entry.
    /// </summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        EnsureVertices();
        vh.Vertices.AddRange(m_vertices);
        vh.Indices.AddRange(m_indices);
    }

    /// <summary>
    /// Only marks the layout as stale, so several changes of the rect before the next use cost one
    /// pass over the quads.
    /// </summary>
    public override void OnRectTransformDimensionsChange()
    {
        m_hasIndices = false;
        SetVerticesDirty();
    }

    protected override void Start() => SetVerticesDirty();
}

/// <summary>Warning markers on the cells in error, reused from one pass to the next.</summary>
public sealed class IntersectionWarnings : Component
{
    private RectTransform? m_warningsParent;
    private readonly List<RectTransform> m_warnings = new();
    /// <summary>
    /// How many markers the current pass has used. Those before it in m_warnings are in use; those
    /// from it on are left over from earlier passes.
    /// </summary>
    private int m_currentIndex;
    private Func<Transform, RectTransform>? m_markerFactory;

    public RectTransform? warningsParent { get => m_warningsParent; set => m_warningsParent = value; }
    /// <summary>Makes one more marker under the layer (templates are code here, not copies of an object).</summary>
    public Func<Transform, RectTransform>? markerFactory { get => m_markerFactory; set => m_markerFactory = value; }
    /// <summary>The markers made so far; the first is the pattern for more.</summary>
    public List<RectTransform> warnings => m_warnings;
    public int shownCount => m_warnings.Count(w => w.GameObject.ActiveSelf);

    /// <summary>
    /// Hides nothing: the markers are taken again from the start, and StopAddition must follow to
    /// turn off the rest.
    /// </summary>
    public void StartAddition() => m_currentIndex = 0;

    public void SetWarning(float x, float y)
    {
        RectTransform marker;
        if (m_currentIndex < m_warnings.Count) marker = m_warnings[m_currentIndex];
        else
        {
            // With no marker left to reuse and no factory, the warning is skipped and not counted.
            if (m_markerFactory == null) return;
            marker = m_markerFactory(m_warningsParent?.Transform ?? Transform);
            m_warnings.Add(marker);
        }
        marker.GameObject.SetActive(true);
        m_currentIndex++;
        // x and y are fractions of the parent, from 0 to 1. With both anchors on that point the
        // marker keeps its place when the parent is resized.
        marker.AnchorMin = marker.AnchorMax = new Vector2(x, y);
        marker.AnchoredPosition = Vector2.Zero;
    }

    public void StopAddition()
    {
        // If the last pass showed three markers and this one used one, the markers at 1 and 2 are
        // switched off here and kept for later.
        for (int i = m_currentIndex; i < m_warnings.Count; i++) m_warnings[i].GameObject.SetActive(false);
    }
}

/// <summary>
/// The castle grid under the castle picture: a quad per cell, an overlay of errors, warnings and the
/// dragged block's cells, thin borders whose look follows the blocks and the selection on either side,
/// an outline around it all and a marker on every cell in error. It also turns world points into cells.
/// </summary>
public sealed class GridRenderer : Component
{
    private GridRendererStyle m_style;
    private GridOverlayRendererStyle m_overlayStyle;
    private RectTransform m_mainContent = null!;
    private GridCellsRenderer m_cells = null!;
    private GridCellsRenderer m_cellsOverlay = null!;
    private RectTransform m_defaultBordersParent = null!;
    private RectTransform m_blocksBordersParent = null!;
    private RectTransform m_selectionBordersParent = null!;
    private Image? m_leftOutlineBorder, m_rightOutlineBorder, m_topOutlineBorder, m_bottomOutlineBorder;
    private IntersectionWarnings? m_warnings;
    private Material? m_bordersMaterial;
    private IBlueprintGrid? m_grid;
    /// <summary>
    /// Horizontal borders come first, then vertical ones, in the order of the two index methods.
    /// Moving a border to another layer does not change its index.
    /// </summary>
    private readonly List<Image> m_borders = new();
    private readonly GridOverlayData m_gridOverlayData = new();

    public RectTransform contentArea => m_mainContent;
    public IBlueprintGrid? grid => m_grid;
    public GridOverlayData gridOverlayData => m_gridOverlayData;
    public RectTransform rectTransform => GameObject.RectTransform();
    public IReadOnlyList<Image> borders => m_borders;
    public GridCellsRenderer cells => m_cells;
    public GridCellsRenderer cellsOverlay => m_cellsOverlay;
    public IntersectionWarnings? warnings => m_warnings;
    public RectTransform defaultBordersParent => m_defaultBordersParent;
    public RectTransform blocksBordersParent => m_blocksBordersParent;
    public RectTransform selectionBordersParent => m_selectionBordersParent;
    public GridRendererStyle style => m_style;
    public GridOverlayRendererStyle overlayStyle => m_overlayStyle;

    /// <summary>Wires the parts a scene builder made; the grid is built when one is set.</summary>
    public void Setup(GridRendererStyle style, GridOverlayRendererStyle overlayStyle, RectTransform mainContent,
        GridCellsRenderer cells, GridCellsRenderer overlay, RectTransform defaultBorders, RectTransform blockBorders,
        RectTransform selectionBorders, Image? left, Image? right, Image? top, Image? bottom, IntersectionWarnings? warnings, Material? bordersMaterial)
    {
        m_style = style;
        m_overlayStyle = overlayStyle;
        m_mainContent = mainContent;
        m_cells = cells;
        m_cellsOverlay = overlay;
        m_defaultBordersParent = defaultBorders;
        m_blocksBordersParent = blockBorders;
        m_selectionBordersParent = selectionBorders;
        (m_leftOutlineBorder, m_rightOutlineBorder, m_topOutlineBorder, m_bottomOutlineBorder) = (left, right, top, bottom);
        m_warnings = warnings;
        m_bordersMaterial = bordersMaterial;
        CreateGrid();
    }

    /// <summary>The index of the border between (x, y) and (x, y + 1).</summary>
    public static int HorizontalBorderIndex(int x, int y, int height) => x * (height - 1) + y;

    /// <summary>The index of the border between (x − 1, y) and (x, y), for x from 1.</summary>
    public static int VerticalBorderIndex(int x, int y, int width, int height) => width * (height - 1) + (x - 1) * height + y;

    /// <summary>
    /// Counts inner borders only; the outer edge belongs to the outline. A 4 by 3 grid has 4 * 2 =
    /// 8 horizontal ones at 0 to 7 and 3 * 3 = 9 vertical ones at 8 to 16, so 17 in all.
    /// </summary>
    public static int BordersCount(int width, int height) => width * (height - 1) + height * (width - 1);

    /// <summary>
    /// With null, CreateGrid returns at once: the cells and borders already built stay, and later
    /// drawing calls do nothing until a grid is set.
    /// </summary>
    public void SetGrid(IBlueprintGrid? grid)
    {
        m_grid = grid;
        CreateGrid();
    }

    /// <summary>
    /// Needs the parts from Setup. ApplyStyle goes first because it puts plain colours on the cells
    /// and moves the borders to the default layer; the two calls after it bring back variations,
    /// overlay, selection and block borders from the overlay data.
    /// </summary>
    public void SetStyle(GridRendererStyle style)
    {
        m_style = style;
        ApplyStyle();
        ApplyRecolor();
        ColorBorders();
    }

    public void CreateGrid()
    {
        if (m_grid == null || m_mainContent == null) return;
        int width = m_grid.width, height = m_grid.height;
        // Resize keeps the contents of existing cells, so blanking them first is what stops the
        // previous grid's state from showing in the new one.
        m_gridOverlayData.ClearData();
        if (m_overlayStyle.hasOverlay) m_gridOverlayData.Resize(width, height);
        else m_gridOverlayData.Resize(0, 0);
        m_cells.Init(width, height);
        m_cellsOverlay.Init(width, height);

        // The formula goes negative when one side is empty: 0 by 5 gives 0 * 4 + 5 * -1 = -5,
        // which must count as none.
        int count = Math.Max(0, BordersCount(width, height));
        while (m_borders.Count < count)
        {
            var rt = UIObjects.Create("Border", m_defaultBordersParent.Transform);
            rt.Transform.LocalPosition = Vector2.Zero;
            rt.Transform.LocalScale = Vector2.One;
            var image = rt.GameObject.AddComponent<Image>();
            image.Type = Image.ImageType.Sliced;
            image.RaycastTarget = false;
            image.Material = m_bordersMaterial;
            m_borders.Add(image);
        }
        // Surplus borders are taken from the end of the list. What an index means depends on the
        // grid's size, so ApplyStyle below places the remaining ones anew.
        while (m_borders.Count > count)
        {
            var last = m_borders[^1];
            m_borders.RemoveAt(m_borders.Count - 1);
            GameObject.Destroy(last.GameObject);
        }
        ApplyStyle();
    }

    private void ApplyStyle()
    {
        ApplyOutline();
        ApplyBaseColors();
        LayoutBorders();
    }

    private void ApplyOutline()
    {
        var outline = m_style.outlineBorders;
        float offset = m_style.outlineBorderOffset;
        Outline(m_leftOutlineBorder, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(-offset, 0), new Vector2(outline.thickness, offset));
        Outline(m_rightOutlineBorder, new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(offset, 0), new Vector2(outline.thickness, offset));
        Outline(m_bottomOutlineBorder, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, -offset), new Vector2(offset, outline.thickness));
        Outline(m_topOutlineBorder, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, offset), new Vector2(offset, outline.thickness));
        // The content starts where the outline ends. With a thickness of 6 and an offset of 2, the
        // left line covers -2 to 4 and the inset is 6 - 2 = 4.
        float inset = outline.thickness - offset;
        m_mainContent.Stretch(inset, inset, inset, inset);
    }

    private void Outline(Image? image, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size)
    {
        if (image == null) return;
        var outline = m_style.outlineBorders;
        image.Sprite = outline.horisontalSprite;
        image.Type = Image.ImageType.Sliced;
        image.Material = m_bordersMaterial;
        image.Color = outline.color;
        image.RaycastTarget = false;
        image.RectTransform.Set(min, max, pivot, position, size);
    }

    /// <summary>
    /// Colours by the grid's flags alone, without variations or overlay; ApplyRecolor adds those.
    /// The mesh is marked dirty once, after the last cell.
    /// </summary>
    private void ApplyBaseColors()
    {
        if (m_grid == null) return;
        for (int x = 0; x < m_grid.width; x++)
            for (int y = 0; y < m_grid.height; y++)
                m_cells.SetColor(x, y, m_grid.GetFlag(x, y) ? m_style.activeCellColor : m_style.inactiveCellColor);
        m_cells.SetVerticesDirty();
    }

    private void LayoutBorders()
    {
        if (m_grid == null) return;
        int width = m_grid.width, height = m_grid.height;
        for (int x = 0; x < width; x++)
            for (int y = 0; y + 1 < height; y++)
            {
                var rt = m_borders[HorizontalBorderIndex(x, y, height)].RectTransform;
                // The anchors span one cell's width at the height of its upper edge, so the line
                // follows any resize. In a 4 by 3 grid the border above cell (1, 0) goes from 0.25
                // to 0.5 across, at one third of the height. SizeDelta adds the thickness.
                rt.AnchorMin = new Vector2((float)x / width, (float)(y + 1) / height);
                rt.AnchorMax = new Vector2((float)(x + 1) / width, (float)(y + 1) / height);
                rt.AnchoredPosition = Vector2.Zero;
                ApplyBorderStyle(m_borders[HorizontalBorderIndex(x, y, height)], true, m_style.defaultBorders, m_defaultBordersParent, true);
            }
        for (int x = 1; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var image = m_borders[VerticalBorderIndex(x, y, width, height)];
                var rt = image.RectTransform;
                rt.AnchorMin = new Vector2((float)x / width, (float)y / height);
                rt.AnchorMax = new Vector2((float)x / width, (float)(y + 1) / height);
                rt.AnchoredPosition = Vector2.Zero;
                ApplyBorderStyle(image, false, m_style.defaultBorders, m_defaultBordersParent, true);
            }
    }

    /// <summary>
    /// The parent layer doubles as the record of which style a border has, so the three layers must
    /// be different objects. Unforced calls skip a border already on its layer, which keeps
    /// repeated passes cheap but misses a changed colour or thickness; LayoutBorders therefore
    /// forces the default style after a style change.
    /// </summary>
    private static void ApplyBorderStyle(Image border, bool horizontal, GridRendererStyle.BorderStyle style, RectTransform layer, bool forced)
    {
        if (!forced && border.Transform.Parent == layer.Transform) return;
        border.RectTransform.SizeDelta = horizontal ? new Vector2(0, style.thickness) : new Vector2(style.thickness, 0);
        border.Transform.SetParent(layer.Transform, false);
        border.Color = style.color;
        border.Sprite = horizontal ? style.horisontalSprite : style.verticalSprite;
    }

    public void ApplyBorders() => ColorBorders();

    /// <summary>
    /// Reads selection and blocks from the overlay data, so it has to be called after either
    /// changes. ApplyRecolor does not touch the borders.
    /// </summary>
    public void ColorBorders()
    {
        if (m_grid == null) return;
        int width = m_grid.width, height = m_grid.height;
        var overlay = m_gridOverlayData;
        for (int x = 0; x < width; x++)
            for (int y = 0; y + 1 < height; y++)
                Restyle(m_borders[HorizontalBorderIndex(x, y, height)], true, new Vector2Int(x, y), new Vector2Int(x, y + 1));
        for (int x = 1; x < width; x++)
            for (int y = 0; y < height; y++)
                Restyle(m_borders[VerticalBorderIndex(x, y, width, height)], false, new Vector2Int(x - 1, y), new Vector2Int(x, y));

        void Restyle(Image border, bool horizontal, Vector2Int a, Vector2Int b)
        {
            // Selection is checked before blocks, so the edge of the selected block keeps its own
            // look where it also parts two blocks.
            if (overlay.IsSelected(a.x, a.y) != overlay.IsSelected(b.x, b.y))
                ApplyBorderStyle(border, horizontal, m_style.selectedBlockBorders, m_selectionBordersParent, false);
            else if (overlay.HasDifferenceInBlocks(a, b))
                ApplyBorderStyle(border, horizontal, m_style.blockBorders, m_blocksBordersParent, false);
            else
                ApplyBorderStyle(border, horizontal, m_style.defaultBorders, m_defaultBordersParent, false);
        }
    }

    /// <summary>The base colour of an enabled cell: the active colour, or the variation colour of its block.</summary>
    public static Color CellColor(in GridRendererStyle style, float variation)
    {
        var variations = style.activeCellColorVariations;
        // A negative variation means no tint; blank cells of the overlay data hold -1.
        if (variation < 0 || variations == null || variations.Length == 0) return style.activeCellColor;
        int n = variations.Length;
        // Maps 0 to 1 onto the array in equal steps. With four colours 0.5 gives index 2, and 1
        // gives 4, which the clamp brings back to 3.
        return variations[(int)MathF.Floor(Math.Clamp(variation * n, 0, n - 1))];
    }

    public void ApplyRecolor()
    {
        if (m_grid == null) return;
        m_warnings?.StartAddition();
        int width = m_grid.width, height = m_grid.height;
        var overlay = m_gridOverlayData;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                m_cells.SetColor(x, y, m_grid.GetFlag(x, y) ? CellColor(m_style, overlay.GetColorVariation(x, y)) : m_style.inactiveCellColor);
                if (!m_overlayStyle.hasOverlay) continue;
                Color color;
                // A highlight hides the state below it, so a highlighted cell in error gets
                // neither the error colour nor a marker.
                if (overlay.IsHighlighted(x, y)) color = m_overlayStyle.highlightColor;
                else
                    switch (overlay.GetState(x, y))
                    {
                        case GridOverlayData.State.Error:
                            color = m_overlayStyle.errorColor;
                            // The half steps aim at the cell's centre: cell (1, 0) of a 4 by 3
                            // grid gives 0.375 and about 0.167.
                            m_warnings?.SetWarning((x + 0.5f) / width, (y + 0.5f) / height);
                            break;
                        case GridOverlayData.State.Warning: color = m_overlayStyle.warningColor; break;
                        default: color = new Color(0, 0, 0, 0); break;
                    }
                m_cellsOverlay.SetColor(x, y, color);
            }
        // Runs without an overlay too. No warning is added in that case, so this hides the markers
        // made earlier.
        m_warnings?.StopAddition();
        m_cells.SetVerticesDirty();
        if (m_overlayStyle.hasOverlay) m_cellsOverlay.SetVerticesDirty();
    }

    public void ClearHighlight()
    {
        m_gridOverlayData.ClearHighlights();
        ApplyRecolor();
    }

    /// <summary>Highlights the enabled cells of a block grid put at a cell (clamped into the grid) and recolours.</summary>
    public void Highlight(Vector2Int position, IBlueprintGrid blockGrid)
    {
        if (m_grid == null) return;
        m_gridOverlayData.ClearHighlights();
        // Only the block's origin is clamped; cells that reach past the far edge are dropped by
        // the overlay data. In a grid 4 wide, a block 2 wide put at x = 3 lights column 3 and
        // loses column 4. The grid needs at least one cell each way, because Math.Clamp throws
        // when the maximum is below the minimum.
        int px = Math.Clamp(position.x, 0, m_grid.width - 1), py = Math.Clamp(position.y, 0, m_grid.height - 1);
        for (int x = 0; x < blockGrid.width; x++)
            for (int y = 0; y < blockGrid.height; y++)
                if (blockGrid.GetFlag(x, y)) m_gridOverlayData.Highlight(px + x, py + y);
        ApplyRecolor();
    }

    /// <summary>
    /// Gives (0, 0) at the content rect's minimum corner and (1, 1) at its maximum. The result is
    /// not clamped, so points outside fall below 0 or above 1.
    /// </summary>
    public Vector2 GetNormalizedGridPositionFromWorldPosition(Vector2 worldPosition)
    {
        var local = m_mainContent.Transform.InverseTransformPoint(worldPosition);
        var r = m_mainContent.Rect;
        return new Vector2((local.X - r.XMin) / r.Width, (local.Y - r.YMin) / r.Height);
    }

    public Vector2Int GetCellIndexFromWorldPosition(Vector2 worldPosition, Vector2 cellOffset, Vector2Int maxOffset)
    {
        var grid = m_grid;
        // Without a grid the answer is cell (0, 0), which looks the same as a real hit on that
        // cell.
        if (grid == null) return Vector2Int.zero;
        // Scales the fraction to cells: (0.6, 0.5) in a 4 by 3 grid becomes (2.4, 1.5), which is
        // cell (2, 1) with no offset. With a cellOffset of 0.5 it rounds instead and gives (2, 2).
        // A maxOffset.x of 1 allows columns up to 4; the lower limit stays 0.
        var v = GetNormalizedGridPositionFromWorldPosition(worldPosition) * new Vector2(grid.width, grid.height);
        return CellIndex(v, cellOffset, maxOffset, grid.width, grid.height);
    }

    /// <summary>A grid-space point to a cell: floored with the offset and clamped into the grid grown by the max offset.</summary>
    public static Vector2Int CellIndex(Vector2 v, Vector2 cellOffset, Vector2Int maxOffset, int width, int height) => new(
        Math.Clamp((int)MathF.Floor(v.X + cellOffset.X), 0, width + maxOffset.x - 1),
        Math.Clamp((int)MathF.Floor(v.Y + cellOffset.Y), 0, height + maxOffset.y - 1));

    public Vector2 GetWorldPositionFromNormalizedGridPosition(Vector2 normalized)
    {
        var r = m_mainContent.Rect;
        var local = new Vector2(r.XMin, r.YMin) + normalized * new Vector2(r.Width, r.Height);
        return m_mainContent.Transform.TransformPoint(local);
    }

    /// <summary>
    /// Gives the cell's minimum corner, not its centre.
    /// </summary>
    public Vector2 GetWorldPositionFromCellIndex(Vector2Int cell)
    {
        if (m_grid == null) return Vector2.Zero;
        return GetWorldPositionFromNormalizedGridPosition(new Vector2((float)cell.x / m_grid.width, (float)cell.y / m_grid.height));
    }

    /// <summary>
    /// Measured in the content area's own units, before any scale of its transform.
    /// </summary>
    public Vector2 cellSize => m_grid == null ? Vector2.Zero : m_mainContent.Rect.Size / new Vector2(m_grid.width, m_grid.height);
}
