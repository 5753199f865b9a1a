/*
 * Styles that carry polygon settings, and the stylizer components that push them into a
 * ProceduralPolygon. A stylizer's ApplyStyle finds its polygon and calls ApplyTo on its style,
 * which hands the values to the polygon's Set methods; those store them and mark the graphic for
 * rebuilding. Body, stroke and shadow styles replace a whole settings record, while the corner
 * styles rewrite one aspect of each existing corner. ProceduralPolygonStyle chains four of these
 * styles and leaves rounding and vertex settings untouched.
 */
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using VModules.Stylizer;

namespace VModules.ProceduralPolygons;

/// <summary>A style that writes into one procedural polygon at the moment it is applied.</summary>
public abstract class AProceduralPolygonStyle : AStyle
{
    public abstract void ApplyTo(ProceduralPolygon polygon);
}

/// <summary>Applies its polygon style to the polygon it is given (or the one on its own object).</summary>
public abstract class AProceduralPolygonStylizer<T> : AStylizer<T> where T : AProceduralPolygonStyle
{
    /// <summary>
    /// May be assigned beforehand; when null, the first ApplyStyle looks it up and keeps what it
    /// finds.
    /// </summary>
    [SerializeField] protected ProceduralPolygon? m_proceduralPolygon;

    public ProceduralPolygon? proceduralPolygon { get => m_proceduralPolygon; set => m_proceduralPolygon = value; }

    /// <summary>
    /// Does nothing when the style or the polygon is missing. A failed lookup leaves the field
    /// null, so the next call searches again.
    /// </summary>
    public override void ApplyStyle()
    {
        m_proceduralPolygon ??= GameObject.GetComponent<ProceduralPolygon>();
        if (m_style != null && m_proceduralPolygon != null) m_style.ApplyTo(m_proceduralPolygon);
    }

    /// <summary>
    /// Applying the same style again sets the same values, so there is nothing to repeat over time.
    /// </summary>
    protected override bool WantsLoop => false;
}

public sealed class BodyStyle : AProceduralPolygonStyle
{
    /// <summary>
    /// Passed to the polygon by value: the polygon clamps its own copy, and this field keeps what
    /// was entered. An antialiasing width of -2 stays -2 here and becomes 0 in the polygon.
    /// </summary>
    public BodySettings body = BodySettings.DefaultValues;

    public override void ApplyTo(ProceduralPolygon polygon) => polygon.SetBodySettings(body);
}

public sealed class StrokeStyle : AProceduralPolygonStyle
{
    public StrokeSettings stroke = StrokeSettings.DefaultValues;

    public override void ApplyTo(ProceduralPolygon polygon) => polygon.SetStrokeSettings(stroke);
}

public sealed class ShadowStyle : AProceduralPolygonStyle
{
    /// <summary>
    /// The default shadow is switched off, so applying an unedited ShadowStyle removes the
    /// polygon's shadow.
    /// </summary>
    public ShadowSettings shadow = ShadowSettings.DefaultValues;

    public override void ApplyTo(ProceduralPolygon polygon) => polygon.SetShadowSettings(shadow);
}

/// <summary>Changes every corner on a copy that is stored only when the style has an entry for each corner.</summary>
public abstract class ACornerListStyle<TEntry> : AProceduralPolygonStyle
{
    protected abstract TEntry[] entries { get; }

    /// <summary>
    /// Returns the changed corner; it should alter only the aspect this style owns, since the
    /// result replaces the old corner entirely.
    /// </summary>
    protected abstract ShapeGenerator.Corner Change(ShapeGenerator.Corner corner, TEntry entry);

    public override void ApplyTo(ProceduralPolygon polygon)
    {
        var corners = polygon.corners;
        var list = entries;
        // Checked before anything is copied, so the change covers all corners or none. With four
        // corners, three entries log an error and change nothing, while six entries use the first
        // four.
        if (list.Length < corners.Count)
        {
            Log.Error($"{GetType().Name} has {list.Length} entries for the {corners.Count} corners of {polygon}; the polygon keeps its corners.");
            return;
        }
        // A new list is needed because SetCorners keeps the list it receives and marks the
        // vertices dirty; writing into the polygon's current list would skip that mark.
        var copy = new List<ShapeGenerator.Corner>(corners.Count);
        for (int i = 0; i < corners.Count; i++) copy.Add(Change(corners[i], list[i]));
        polygon.SetCorners(copy);
    }
}

/// <summary>One colour per corner, in corner order; extra entries are ignored.</summary>
public sealed class CornersStyle : ACornerListStyle<Color>
{
    /// <summary>
    /// Empty until filled, so an unedited style logs the error on any polygon that has corners.
    /// </summary>
    public Color[] cornersColors = [];

    protected override Color[] entries => cornersColors;

    /// <summary>
    /// Only the colour is replaced. Rounding survives, so CornersStyle and RoundingStyle can be
    /// applied in either order.
    /// </summary>
    protected override ShapeGenerator.Corner Change(ShapeGenerator.Corner corner, Color entry) => corner with { color = entry };
}

/// <summary>One rounding per corner, in corner order; extra entries are ignored.</summary>
public sealed class RoundingStyle : ACornerListStyle<RoundingStyle.CornerRounding>
{
    public struct CornerRounding
    {
        public bool isPercentage;
        public float value;

        public CornerRounding(bool isPercentage, float value)
        {
            this.isPercentage = isPercentage;
            this.value = value;
        }
    }

    /// <summary>
    /// Needs at least as many entries as the polygon has corners; All builds such an array, for
    /// example four equal entries for the default rectangle.
    /// </summary>
    public CornerRounding[] cornersRoundings = [];

    protected override CornerRounding[] entries => cornersRoundings;

    /// <summary>
    /// Flag and value are set together, because the flag decides how the number is read.
    /// </summary>
    protected override ShapeGenerator.Corner Change(ShapeGenerator.Corner corner, CornerRounding entry) =>
        corner with { isPercentValue = entry.isPercentage, value = entry.value };

    /// <summary>The same rounding on every one of <paramref name="corners"/> corners.</summary>
    public static RoundingStyle All(int corners, bool isPercentage, float value) =>
        new() { cornersRoundings = Enumerable.Repeat(new CornerRounding(isPercentage, value), corners).ToArray() };
}

/// <summary>Body, stroke, shadow and corner colours together, applied in that order; all four are needed.</summary>
public sealed class ProceduralPolygonStyle : AProceduralPolygonStyle
{
    public BodyStyle? bodyStyle;
    public StrokeStyle? strokeStyle;
    public ShadowStyle? shadowStyle;
    public CornersStyle? cornersStyle;

    /// <summary>
    /// Each part is checked just as its turn comes, and a null one throws an exception that names
    /// the field.
    /// </summary>
    public override void ApplyTo(ProceduralPolygon polygon)
    {
        Required(bodyStyle, nameof(bodyStyle)).ApplyTo(polygon);
        Required(strokeStyle, nameof(strokeStyle)).ApplyTo(polygon);
        Required(shadowStyle, nameof(shadowStyle)).ApplyTo(polygon);
        Required(cornersStyle, nameof(cornersStyle)).ApplyTo(polygon);
    }

    private static TStyle Required<TStyle>(TStyle? style, string name) where TStyle : AProceduralPolygonStyle =>
        style ?? throw new InvalidOperationException($"A procedural polygon style needs its {name}.");
}

/// <summary>
/// These classes only bind the shared stylizer to one style type; the behaviour is all in the base
/// class.
/// </summary>
public sealed class BodyStylizer : AProceduralPolygonStylizer<BodyStyle> { }
public sealed class StrokeStylizer : AProceduralPolygonStylizer<StrokeStyle> { }
public sealed class ShadowStylizer : AProceduralPolygonStylizer<ShadowStyle> { }
public sealed class CornersStylizer : AProceduralPolygonStylizer<CornersStyle> { }
public sealed class RoundingStylizer : AProceduralPolygonStylizer<RoundingStyle> { }
public sealed class ProceduralPolygonStylizer : AProceduralPolygonStylizer<ProceduralPolygonStyle> { }
