using System.Numerics;
using System.Text.Json.Serialization;
using Containers;
using Engine.Assets;
using Engine.Rendering;
using Engine.Serialization;
using VModules.Stylizer;

namespace UIComponents;

public enum WoodenButtonFillKey
{
    Regular = 0,
    Undefined = 1,
    Blue = 2,
    Green = 3,
    Red = 4,
    Yellow = 5,
}

public enum WoodenButtonSizeKey
{
    Medium = 0,
    Undefined = 1,
    SmallSquare = 2,
    SmallRectangular = 3,
    Big = 4,
}

/// <summary>Whether a wooden button is painted over its wood, and in which colour.</summary>
public sealed class WoodenButtonFillStyle : AStyle
{
    [SerializeField] internal WoodenButtonFillKey m_key = WoodenButtonFillKey.Undefined;
    [SerializeField] internal bool m_hasFill;
    [SerializeField] internal Color m_fillColor;

    public WoodenButtonFillKey key => m_key;
    public bool hasFill => m_hasFill;
    public Color fillColor => m_fillColor;

    /// <summary>A painted fill is opaque; no fill is fully transparent.</summary>
    public void Validate() => m_fillColor = m_hasFill ? m_fillColor.WithAlpha(1) : Color.Clear;
}

/// <summary>A length on the button grid: whole cells and paddings.</summary>
public struct WoodenButtonRelativeSize
{
    public int cells;
    public int paddings;

    public WoodenButtonRelativeSize(int cells, int paddings)
    {
        this.cells = Math.Max(0, cells);
        this.paddings = Math.Max(0, paddings);
    }

    /// <summary>The same size with negative parts raised to zero.</summary>
    public readonly WoodenButtonRelativeSize Clamped => new(cells, paddings);

    public override readonly string ToString() => $"{cells} cells + {paddings} paddings";
}

/// <summary>
/// A size of wooden button: a base width and height on the grid, which parts of a button's own extra
/// size it accepts, how far the touch area reaches out and how far the content is inset, and the
/// largest font of its caption.
/// </summary>
public sealed class WoodenButtonSizeStyle : AStyle
{
    public struct RelativeSizeFlags
    {
        public bool cells;
        public bool paddings;

        public RelativeSizeFlags(bool cells, bool paddings)
        {
            this.cells = cells;
            this.paddings = paddings;
        }

        public readonly bool isAvailable => cells || paddings;
    }

    [SerializeField] internal WoodenButtonSizeKey m_key = WoodenButtonSizeKey.Undefined;
    [JsonIgnore] internal WoodenButtonSettings? m_settings;
    [SerializeField] internal WoodenButtonRelativeSize m_baseWidth, m_baseHeight;
    [SerializeField] internal RelativeSizeFlags m_flexibleWidth, m_flexibleHeight;
    [SerializeField] internal Vector2 m_touchAreaPadding, m_contentAreaPadding;
    [SerializeField] internal float m_maxFontSize = 75;

    public WoodenButtonSizeKey key => m_key;
    public WoodenButtonSettings? settings { get => m_settings; set => m_settings = value; }
    public WoodenButtonRelativeSize baseWidth => m_baseWidth;
    public WoodenButtonRelativeSize baseHeight => m_baseHeight;
    public RelativeSizeFlags flexibleWidth => m_flexibleWidth;
    public RelativeSizeFlags flexibleHeight => m_flexibleHeight;
    public Vector2 touchAreaPadding => m_touchAreaPadding;
    public Vector2 contentAreaPadding => m_contentAreaPadding;
    public float maxFontSize => m_maxFontSize;

    public (WoodenButtonRelativeSize Width, WoodenButtonRelativeSize Height) CalculateRelativeSize(WoodenButtonRelativeSize flexibleWidth, WoodenButtonRelativeSize flexibleHeight) =>
        (Grow(m_baseWidth, m_flexibleWidth, flexibleWidth), Grow(m_baseHeight, m_flexibleHeight, flexibleHeight));

    public Vector2 CalculateAbsoluteSize(WoodenButtonRelativeSize flexibleWidth, WoodenButtonRelativeSize flexibleHeight)
    {
        var settings = m_settings ?? throw new InvalidOperationException($"The wooden button size style {m_key} has no settings to take its grid from.");
        var (w, h) = CalculateRelativeSize(flexibleWidth, flexibleHeight);
        int cell = settings.baseCellSize, padding = settings.basePaddingSize;
        return new Vector2(w.cells * cell + w.paddings * padding, h.cells * cell + h.paddings * padding);
    }

    private static WoodenButtonRelativeSize Grow(WoodenButtonRelativeSize size, RelativeSizeFlags accepts, WoodenButtonRelativeSize extra) =>
        new(size.cells + (accepts.cells ? extra.cells : 0), size.paddings + (accepts.paddings ? extra.paddings : 0));

    /// <summary>Sizes and paddings are never negative.</summary>
    public void Validate()
    {
        m_baseWidth = m_baseWidth.Clamped;
        m_baseHeight = m_baseHeight.Clamped;
        m_touchAreaPadding = Vector2.Max(Vector2.Zero, m_touchAreaPadding);
        m_contentAreaPadding = Vector2.Max(Vector2.Zero, m_contentAreaPadding);
    }
}

/// <summary>
/// The grid of every wooden button (cell and padding sizes) and the fill and size styles by key,
/// the asset "UI/WoodenButtonSettings".
/// </summary>
public sealed class WoodenButtonSettings
{
    public const string AssetName = "UI/WoodenButtonSettings";

    [SerializeField] internal int m_baseCellSize;
    [SerializeField] internal int m_basePaddingSize;
    [SerializeField] internal WoodenButtonFillStyle[] m_fills = [];
    [SerializeField] internal WoodenButtonSizeStyle[] m_sizes = [];
    private ArrayByEnum<WoodenButtonFillStyle?, WoodenButtonFillKey>? m_fillsCache;
    private ArrayByEnum<WoodenButtonSizeStyle?, WoodenButtonSizeKey>? m_sizesCache;
    private bool m_hasCache;

    public int baseCellSize => m_baseCellSize;
    public int basePaddingSize => m_basePaddingSize;
    public IReadOnlyList<WoodenButtonFillStyle> fills => m_fills;
    public IReadOnlyList<WoodenButtonSizeStyle> sizes => m_sizes;

    /// <summary>The shipped settings, every style tied to them and validated; null when the asset is missing.</summary>
    public static WoodenButtonSettings? Load()
    {
        var settings = Resources.Load<WoodenButtonSettings>(AssetName);
        settings?.Prepare();
        return settings;
    }

    public static WoodenButtonSettings Create(int cellSize, int paddingSize, WoodenButtonFillStyle[] fills, WoodenButtonSizeStyle[] sizes)
    {
        var settings = new WoodenButtonSettings { m_baseCellSize = cellSize, m_basePaddingSize = paddingSize, m_fills = fills, m_sizes = sizes };
        settings.Prepare();
        return settings;
    }

    private void Prepare()
    {
        m_fills ??= [];
        m_sizes ??= [];
        foreach (var f in m_fills) f?.Validate();
        foreach (var s in m_sizes)
            if (s != null) { s.m_settings ??= this; s.Validate(); }
        m_hasCache = false;
    }

    public WoodenButtonFillStyle? GetStyle(WoodenButtonFillKey key)
    {
        BuildCache();
        return m_fillsCache![key];
    }

    public WoodenButtonSizeStyle? GetStyle(WoodenButtonSizeKey key)
    {
        BuildCache();
        return m_sizesCache![key];
    }

    private void BuildCache()
    {
        if (m_hasCache) return;
        m_hasCache = true;
        m_fillsCache = new ArrayByEnum<WoodenButtonFillStyle?, WoodenButtonFillKey>();
        m_sizesCache = new ArrayByEnum<WoodenButtonSizeStyle?, WoodenButtonSizeKey>();
        // In array order, so a later style under the same key replaces an earlier one.
        foreach (var f in m_fills) if (f != null) m_fillsCache[f.key] = f;
        foreach (var s in m_sizes) if (s != null) m_sizesCache[s.key] = s;
    }
}
