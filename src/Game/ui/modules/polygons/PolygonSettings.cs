/*
 * Value records that describe how a procedural polygon looks: body, stroke and shadow settings,
 * which nest LineWidth and StrokeTilingSettings, plus the corner sampling limits. They are
 * structs, so a getter on the polygon hands out a copy, and a change shows only after that copy
 * goes back through the matching Set method. Factories and setters store what they are given; the
 * polygon's Set methods then run OnValidate on their stored copy, which clamps the values.
 * Equality goes field by field, with colours and vectors compared through Approx.Same and plain
 * floats exactly. For body, stroke and shadow, normalizedForKey reduces a switched-off record to
 * zeros, so its leftover values no longer count in a comparison.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;

namespace VModules.ProceduralPolygons;

/// <summary>Where a band lies relative to the edge it belongs to.</summary>
public enum OutlinePosition
{
    /// <summary>
    /// Zero makes this the position of a zeroed LineWidth, whereas WithoutLine uses Center. The two
    /// therefore differ under Equals although both have width 0.
    /// </summary>
    Outside = 0,
    Inside = 1,
    Center = 2,
}

/// <summary>The width of a band and where it lies against its edge.</summary>
public struct LineWidth : IEquatable<LineWidth>
{
    /// <summary>
    /// May be negative until OnValidate runs, because neither the setter nor Custom clamps it.
    /// </summary>
    [SerializeField] internal float m_width;
    [SerializeField] internal OutlinePosition m_position;

    public float width { readonly get => m_width; set => m_width = value; }
    public OutlinePosition position { readonly get => m_position; set => m_position = value; }

    /// <summary>
    /// Builds a new value on each call, so a caller may change the result without affecting others.
    /// </summary>
    public static LineWidth WithoutLine => new() { m_width = 0, m_position = OutlinePosition.Center };
    public static LineWidth DefaultValues => WithoutLine;
    public static LineWidth Custom(float width, OutlinePosition position) => new() { m_width = width, m_position = position };

    /// <summary>
    /// Raises a negative width to 0 and leaves the position alone: -2 becomes 0, 3 stays 3.
    /// </summary>
    public void OnValidate() => m_width = Math.Max(m_width, 0);

    /// <summary>
    /// The width is compared exactly, so 1 and 1.001 are different lines, and the position counts
    /// even when both widths are 0.
    /// </summary>
    public readonly bool Equals(LineWidth other) => m_width == other.m_width && m_position == other.m_position;
    public override readonly bool Equals(object? obj) => obj is LineWidth o && Equals(o);
    public override readonly int GetHashCode() => m_width.GetHashCode() ^ ((int)m_position).GetHashCode();
}

/// <summary>The filled body of a polygon.</summary>
public struct BodySettings : IEquatable<BodySettings>
{
    [SerializeField] internal bool m_hasBody;
    [SerializeField] internal Color m_color;
    [SerializeField] internal LineWidth m_antialiasing;

    public bool hasBody { readonly get => m_hasBody; set => m_hasBody = value; }
    public Color color { readonly get => m_color; set => m_color = value; }
    /// <summary>
    /// Writes through to the nested LineWidth in place, so the position next to it is kept. The
    /// same holds for the other forwarding setters in these records.
    /// </summary>
    public float antialiasingWidth { readonly get => m_antialiasing.width; set => m_antialiasing.width = value; }
    public OutlinePosition antialiasingPosition { readonly get => m_antialiasing.position; set => m_antialiasing.position = value; }

    public static BodySettings DefaultValues => Colored(Color.White);
    /// <summary>
    /// Keeps the white colour and the 1-wide outside edge, so setting hasBody to true on this value
    /// gives exactly DefaultValues.
    /// </summary>
    public static BodySettings WithoutBody => new() { m_hasBody = false, m_color = Color.White, m_antialiasing = LineWidth.Custom(1, OutlinePosition.Outside) };
    public static BodySettings Colored(Color color) => Custom(color, LineWidth.Custom(1, OutlinePosition.Outside));
    /// <summary>
    /// Always switches the body on; start from WithoutBody, or clear hasBody afterwards, to get one
    /// that is off.
    /// </summary>
    public static BodySettings Custom(Color color, LineWidth antialiasing) => new() { m_hasBody = true, m_color = color, m_antialiasing = antialiasing };

    /// <summary>Itself when on; otherwise the all-zero record, so a switched-off body does not split the mesh cache.</summary>
    public readonly BodySettings normalizedForKey => m_hasBody ? this : default;

    public void OnValidate() => m_antialiasing.OnValidate();

    /// <summary>
    /// Colour and soft edge are compared even when both bodies are off: a switched-off red body and
    /// a switched-off white one differ here, but match once both have gone through
    /// normalizedForKey.
    /// </summary>
    public readonly bool Equals(BodySettings other) =>
        m_hasBody == other.m_hasBody && Approx.Same(m_color, other.m_color) && m_antialiasing.Equals(other.m_antialiasing);
    public override readonly bool Equals(object? obj) => obj is BodySettings o && Equals(o);
    public override readonly int GetHashCode() => m_hasBody.GetHashCode() ^ m_color.GetHashCode() ^ m_antialiasing.GetHashCode();
}

/// <summary>How the stroke's texture runs: once around the outline (u) and once across the band (v), scaled, offset, maybe turned.</summary>
public struct StrokeTilingSettings : IEquatable<StrokeTilingSettings>
{
    [SerializeField] internal bool m_hasTiling;
    [SerializeField] internal Vector2 m_scale;
    [SerializeField] internal Vector2 m_offset;
    [SerializeField] internal bool m_rotated;

    public bool hasTiling { readonly get => m_hasTiling; set => m_hasTiling = value; }
    public Vector2 scale { readonly get => m_scale; set => m_scale = value; }
    public Vector2 offset { readonly get => m_offset; set => m_offset = value; }
    public bool rotated { readonly get => m_rotated; set => m_rotated = value; }

    /// <summary>
    /// Scale is one rather than zero, so switching hasTiling on later starts from an unscaled
    /// texture. A plain default value of this struct has scale zero instead.
    /// </summary>
    public static StrokeTilingSettings DefaultValues => new() { m_hasTiling = false, m_scale = Vector2.One, m_offset = Vector2.Zero, m_rotated = false };
    public static StrokeTilingSettings WithoutTiling => DefaultValues;
    public static StrokeTilingSettings Custom(Vector2 scale, Vector2 offset, bool rotated) => new() { m_hasTiling = true, m_scale = scale, m_offset = offset, m_rotated = rotated };

    /// <summary>
    /// Scale, offset and rotation count even when tiling is off on both sides, so two untiled
    /// records with different scales are not equal.
    /// </summary>
    public readonly bool Equals(StrokeTilingSettings other) =>
        m_hasTiling == other.m_hasTiling && Approx.Same(m_scale, other.m_scale) && Approx.Same(m_offset, other.m_offset) && m_rotated == other.m_rotated;
    public override readonly bool Equals(object? obj) => obj is StrokeTilingSettings o && Equals(o);
    public override readonly int GetHashCode() => m_hasTiling.GetHashCode() ^ m_scale.GetHashCode() ^ m_offset.GetHashCode() ^ m_rotated.GetHashCode();
}

/// <summary>The band drawn along the outline.</summary>
public struct StrokeSettings : IEquatable<StrokeSettings>
{
    [SerializeField] internal bool m_hasStroke;
    /// <summary>
    /// Width and position of the band itself; m_antialiasing holds a separate pair for its soft
    /// edge, so changing one leaves the other as it was.
    /// </summary>
    [SerializeField] internal LineWidth m_stroke;
    [SerializeField] internal Color m_color;
    [SerializeField] internal LineWidth m_antialiasing;
    [SerializeField] internal StrokeTilingSettings m_tiling;

    public bool hasStroke { readonly get => m_hasStroke; set => m_hasStroke = value; }
    public OutlinePosition position { readonly get => m_stroke.position; set => m_stroke.position = value; }
    public float width { readonly get => m_stroke.width; set => m_stroke.width = value; }
    public Color color { readonly get => m_color; set => m_color = value; }
    public float antialiasingWidth { readonly get => m_antialiasing.width; set => m_antialiasing.width = value; }
    public OutlinePosition antialiasingPosition { readonly get => m_antialiasing.position; set => m_antialiasing.position = value; }
    /// <summary>
    /// The getter returns a copy of the nested record. To change one part in place use tiling,
    /// tilingScale, tilingOffset or tilingRotate, or assign a whole record here.
    /// </summary>
    public StrokeTilingSettings tilingSettings { readonly get => m_tiling; set => m_tiling = value; }
    public bool tiling { readonly get => m_tiling.hasTiling; set => m_tiling.hasTiling = value; }
    public Vector2 tilingScale { readonly get => m_tiling.scale; set => m_tiling.scale = value; }
    public Vector2 tilingOffset { readonly get => m_tiling.offset; set => m_tiling.offset = value; }
    public bool tilingRotate { readonly get => m_tiling.rotated; set => m_tiling.rotated = value; }

    /// <summary>
    /// Unlike the shadow's defaults these are switched on: a new polygon gets a black band 3 wide,
    /// inside the edge, with a 1-wide soft edge centred on its border and no tiling.
    /// </summary>
    public static StrokeSettings DefaultValues => new()
    {
        m_hasStroke = true,
        m_stroke = LineWidth.Custom(3, OutlinePosition.Inside),
        m_color = Color.Black,
        m_antialiasing = LineWidth.Custom(1, OutlinePosition.Center),
        m_tiling = StrokeTilingSettings.DefaultValues,
    };

    public static StrokeSettings WithoutStroke
    {
        // The flag is cleared on a local copy of the defaults, so width, colour and soft edge are
        // still there if hasStroke is turned on again.
        get { var s = DefaultValues; s.m_hasStroke = false; return s; }
    }

    /// <summary>
    /// Replaces only the band and its colour; the soft edge and tiling come from DefaultValues.
    /// With width 2 and Outside, the result still has a 1-wide centred soft edge. Use Custom to
    /// choose those as well.
    /// </summary>
    public static StrokeSettings Colored(Color color, float width, OutlinePosition position)
    {
        var s = DefaultValues;
        s.m_color = color;
        s.m_stroke = LineWidth.Custom(width, position);
        return s;
    }

    public static StrokeSettings Custom(LineWidth strokeLine, Color color, LineWidth antialiasing, StrokeTilingSettings tiling) =>
        new() { m_hasStroke = true, m_stroke = strokeLine, m_color = color, m_antialiasing = antialiasing, m_tiling = tiling };

    /// <summary>Itself when on (tiling record kept even when tiling is off); otherwise the all-zero record.</summary>
    public readonly StrokeSettings normalizedForKey => m_hasStroke ? this : default;

    /// <summary>
    /// Clamps both widths to 0 or more. Tiling is left as given, so negative scales and offsets
    /// pass through.
    /// </summary>
    public void OnValidate()
    {
        m_stroke.OnValidate();
        m_antialiasing.OnValidate();
    }

    public readonly bool Equals(StrokeSettings other) =>
        m_hasStroke == other.m_hasStroke && m_stroke.Equals(other.m_stroke) && Approx.Same(m_color, other.m_color)
        && m_antialiasing.Equals(other.m_antialiasing) && m_tiling.Equals(other.m_tiling);
    public override readonly bool Equals(object? obj) => obj is StrokeSettings o && Equals(o);
    public override readonly int GetHashCode() =>
        m_hasStroke.GetHashCode() ^ m_stroke.GetHashCode() ^ m_color.GetHashCode() ^ m_antialiasing.GetHashCode() ^ m_tiling.GetHashCode();
}

/// <summary>A drop shadow: how far it reaches beyond the outline, and how far and where it is moved.</summary>
public struct ShadowSettings : IEquatable<ShadowSettings>
{
    [SerializeField] internal bool m_hasShadow;
    [SerializeField] internal float m_width;
    [SerializeField] internal float m_offset;
    [SerializeField] internal float m_angle;
    [SerializeField] internal Color m_color;
    [SerializeField] internal LineWidth m_antialiasing;

    public bool hasShadow { readonly get => m_hasShadow; set => m_hasShadow = value; }
    public float width { readonly get => m_width; set => m_width = value; }
    public float offset { readonly get => m_offset; set => m_offset = value; }

    /// <summary>Degrees counter-clockwise from +x: the direction the shadow is moved.</summary>
    public float angle { readonly get => m_angle; set => m_angle = value; }
    public Color color { readonly get => m_color; set => m_color = value; }
    public float antialiasingWidth { readonly get => m_antialiasing.width; set => m_antialiasing.width = value; }
    public OutlinePosition antialiasingPosition { readonly get => m_antialiasing.position; set => m_antialiasing.position = value; }

    /// <summary>
    /// Off by default, yet with usable values: setting hasShadow to true gives a black shadow of
    /// width 5, moved 5 units along +x because the angle is 0.
    /// </summary>
    public static ShadowSettings DefaultValues => new()
    {
        m_hasShadow = false, m_width = 5, m_offset = 5, m_angle = 0, m_color = Color.Black,
        m_antialiasing = LineWidth.Custom(1, OutlinePosition.Outside),
    };

    public static ShadowSettings WithoutShadow => DefaultValues;

    public static ShadowSettings Custom(float width, float offset, float angle, Color color, LineWidth antialiasing) =>
        new() { m_hasShadow = true, m_width = width, m_offset = offset, m_angle = angle, m_color = color, m_antialiasing = antialiasing };

    /// <summary>
    /// Two switched-off shadows of widths 5 and 8 both become the zeroed record here and so count
    /// as the same look.
    /// </summary>
    public readonly ShadowSettings normalizedForKey => m_hasShadow ? this : default;

    /// <summary>
    /// Only the two widths are clamped; offset and angle keep their sign and size.
    /// </summary>
    public void OnValidate()
    {
        m_width = Math.Max(m_width, 0);
        m_antialiasing.OnValidate();
    }

    /// <summary>
    /// Width, offset and angle are compared exactly and the angle is not wrapped, so 0 and 360
    /// degrees count as different settings.
    /// </summary>
    public readonly bool Equals(ShadowSettings other) =>
        m_hasShadow == other.m_hasShadow && m_width == other.m_width && m_offset == other.m_offset && m_angle == other.m_angle
        && Approx.Same(m_color, other.m_color) && m_antialiasing.Equals(other.m_antialiasing);
    public override readonly bool Equals(object? obj) => obj is ShadowSettings o && Equals(o);
    public override readonly int GetHashCode() =>
        m_hasShadow.GetHashCode() ^ m_width.GetHashCode() ^ m_offset.GetHashCode() ^ m_angle.GetHashCode() ^ m_color.GetHashCode() ^ m_antialiasing.GetHashCode();
}

/// <summary>How densely rounded corners are sampled.</summary>
public struct VerticesSettings : IEquatable<VerticesSettings>
{
    /// <summary>
    /// At least 0 after OnValidate. Zero is let through, so code that divides by this value must
    /// handle it.
    /// </summary>
    [SerializeField] internal float m_unitsPerVertexInRounds;
    /// <summary>
    /// At least 1 after OnValidate; a zeroed record holds 0 until then.
    /// </summary>
    [SerializeField] internal int m_maxVerticesInRound;

    public float unitsPerVertexInRounds { readonly get => m_unitsPerVertexInRounds; set => m_unitsPerVertexInRounds = value; }
    public int maxVerticesInRound { readonly get => m_maxVerticesInRound; set => m_maxVerticesInRound = value; }

    /// <summary>
    /// Spacing of 10 units per vertex, with an upper limit of 32 vertices in one round.
    /// </summary>
    public static VerticesSettings DefaultValues => Custom(10, 32);
    public static VerticesSettings Custom(float unitsPerVertexInRounds, int maxVerticesInRound) =>
        new() { m_unitsPerVertexInRounds = unitsPerVertexInRounds, m_maxVerticesInRound = maxVerticesInRound };

    /// <summary>
    /// Custom(-1, 0) becomes a spacing of 0 and a limit of 1; there is no upper bound on either
    /// value.
    /// </summary>
    public void OnValidate()
    {
        m_unitsPerVertexInRounds = Math.Max(m_unitsPerVertexInRounds, 0);
        m_maxVerticesInRound = Math.Max(1, m_maxVerticesInRound);
    }

    public readonly bool Equals(VerticesSettings other) =>
        m_unitsPerVertexInRounds == other.m_unitsPerVertexInRounds && m_maxVerticesInRound == other.m_maxVerticesInRound;
    public override readonly bool Equals(object? obj) => obj is VerticesSettings o && Equals(o);
    public override readonly int GetHashCode() => m_unitsPerVertexInRounds.GetHashCode() ^ m_maxVerticesInRound.GetHashCode();
}
