using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite (or plain colour) on a canvas: stretched over the rectangle, sliced into nine parts by the
/// sprite's border so the corners keep their size, or filled to a fraction along an axis or around
/// the centre.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType { Simple = 0, Sliced = 1, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }

    private Sprite? m_sprite;
    private ImageType m_type;
    private FillMethod m_fillMethod = FillMethod.Horizontal;
    private float m_fillAmount = 1f;
    private int m_fillOrigin;
    private bool m_fillClockwise = true;
    private bool m_preserveAspect;
    private bool m_fillCenter = true;
    private float m_pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => m_sprite; set { if (m_sprite != value) { m_sprite = value; SetAllDirty(); } } }
    public ImageType Type { get => m_type; set { m_type = value; SetVerticesDirty(); } }
    public FillMethod Method { get => m_fillMethod; set { m_fillMethod = value; SetVerticesDirty(); } }

    /// <summary>The filled fraction, 0 to 1.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set { float v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (v != m_fillAmount) { m_fillAmount = v; SetVerticesDirty(); } }
    }

    /// <summary>Where filling starts: 0 left or bottom (1 right or top); for radial fills 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => m_fillOrigin; set { m_fillOrigin = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => m_fillClockwise; set { m_fillClockwise = value; SetVerticesDirty(); } }
    public bool FillCenter { get => m_fillCenter; set { m_fillCenter = value; SetVerticesDirty(); } }
    public bool PreserveAspect { get => m_preserveAspect; set { m_preserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Scales the slice borders (greater: thinner borders).</summary>
    public float PixelsPerUnitMultiplier { get => m_pixelsPerUnitMultiplier; set { m_pixelsPerUnitMultiplier = Math.Max(0.01f, value); SetVerticesDirty(); } }

    public override Texture MainTexture => m_sprite?.Texture ?? Texture2D.WhiteTexture;

    // A sliced picture squeezes its middle bands far more in one direction than in the other (a short
    // plate shows a hundred rows of its middle in twenty): a smaller copy picked for that direction
    // smears the edges sideways, out past the outline into the margin and the atlas neighbours.
    // Sliced pictures are drawn near their own size, so the full-size texture alone samples them well.
    protected override bool UsesMipmaps => base.UsesMipmaps && !(m_type == ImageType.Sliced && m_sprite != null && m_sprite.Border != Vector4.Zero);

    // As a layout element an image asks for its picture's size (a sliced one for its borders).
    public float MinWidth => m_type == ImageType.Sliced && m_sprite != null ? (m_sprite.Border.X + m_sprite.Border.Z) / m_pixelsPerUnitMultiplier : 0;
    public float MinHeight => m_type == ImageType.Sliced && m_sprite != null ? (m_sprite.Border.Y + m_sprite.Border.W) / m_pixelsPerUnitMultiplier : 0;
    public float PreferredWidth => m_sprite == null ? 0 : m_type == ImageType.Sliced ? MinWidth : m_sprite.Rect.Width;
    public float PreferredHeight => m_sprite == null ? 0 : m_type == ImageType.Sliced ? MinHeight : m_sprite.Rect.Height;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public override void SetNativeSize()
    {
        if (m_sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = m_sprite.Rect.Size;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        Color32 c = Color;
        var (uvMin, uvMax) = m_sprite?.UvRect ?? (Vector2.Zero, Vector2.One);
        var min = r.Min; var max = r.Max;
        if (m_preserveAspect && m_sprite != null) (min, max) = FitAspect(r, m_sprite.Rect.Size);
        switch (m_type)
        {
            case ImageType.Sliced when m_sprite != null && m_sprite.Border != Vector4.Zero:
                Sliced(vh, min, max, uvMin, uvMax, c);
                break;
            case ImageType.Filled:
                Filled(vh, min, max, uvMin, uvMax, c);
                break;
            default:
                vh.AddQuad(min, max, c, uvMin, uvMax);
                break;
        }
    }

    /// <summary>The largest rectangle of the picture's shape centred in the given one.</summary>
    internal static (Vector2 Min, Vector2 Max) FitAspect(Rect r, Vector2 picture)
    {
        if (picture.X <= 0 || picture.Y <= 0 || r.Width <= 0 || r.Height <= 0) return (r.Min, r.Max);
        float scale = Math.Min(r.Width / picture.X, r.Height / picture.Y);
        var size = picture * scale;
        var min = r.Center - size * 0.5f;
        return (min, min + size);
    }

    private void Sliced(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        var sprite = m_sprite!;
        var border = sprite.Border; // left, bottom, right, top in pixels of the sprite
        float k = 1f / m_pixelsPerUnitMultiplier;
        var size = max - min;
        // Borders shrink together when the rectangle is smaller than both of them.
        float bl = border.X * k, bb = border.Y * k, br = border.Z * k, bt = border.W * k;
        if (bl + br > size.X && bl + br > 0) { float f = size.X / (bl + br); bl *= f; br *= f; }
        if (bb + bt > size.Y && bb + bt > 0) { float f = size.Y / (bb + bt); bb *= f; bt *= f; }
        Span<float> xs = [min.X, min.X + bl, max.X - br, max.X];
        Span<float> ys = [min.Y, min.Y + bb, max.Y - bt, max.Y];
        var tex = sprite.Texture;
        var sr = sprite.Rect;
        Span<float> us = [uvMin.X, (sr.X + border.X) / tex.Width, (sr.XMax - border.Z) / tex.Width, uvMax.X];
        Span<float> vs = [uvMin.Y, (sr.Y + border.Y) / tex.Height, (sr.YMax - border.W) / tex.Height, uvMax.Y];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!m_fillCenter && x == 1 && y == 1) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), c, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }

    private void Filled(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c)
    {
        float f = m_fillAmount;
        if (f <= 0) return;
        if (m_fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            int axis = m_fillMethod == FillMethod.Horizontal ? 0 : 1;
            var a = min; var b = max; var ua = uvMin; var ub = uvMax;
            if (m_fillOrigin == 0)
            {
                if (axis == 0) { b.X = min.X + (max.X - min.X) * f; ub.X = uvMin.X + (uvMax.X - uvMin.X) * f; }
                else { b.Y = min.Y + (max.Y - min.Y) * f; ub.Y = uvMin.Y + (uvMax.Y - uvMin.Y) * f; }
            }
            else
            {
                if (axis == 0) { a.X = max.X - (max.X - min.X) * f; ua.X = uvMax.X - (uvMax.X - uvMin.X) * f; }
                else { a.Y = max.Y - (max.Y - min.Y) * f; ua.Y = uvMax.Y - (uvMax.Y - uvMin.Y) * f; }
            }
            vh.AddQuad(a, b, c, ua, ub);
            return;
        }
        RadialFill(vh, min, max, uvMin, uvMax, c, f);
    }

    /// <summary>A fan from the centre sweeping <paramref name="f"/> of a full turn from the origin side.</summary>
    private void RadialFill(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c, float f)
    {
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Start angle from the origin side: bottom, right, top, left.
        float start = (m_fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float dir = m_fillClockwise ? -1 : 1;
        float sweep = f * MathF.Tau;
        int steps = Math.Max(2, (int)MathF.Ceiling(f * 64));
        Vector2 Uv(Vector2 p) => uvMin + (p - min) / (max - min) * (uvMax - uvMin);
        int centerIndex = vh.CurrentVertCount;
        vh.AddVert(center, c, Uv(center));
        for (int i = 0; i <= steps; i++)
        {
            float angle = start + dir * sweep * i / steps;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Out to the rectangle's edge along the direction.
            float t = Math.Min(d.X != 0 ? 1 / MathF.Abs(d.X) : float.MaxValue, d.Y != 0 ? 1 / MathF.Abs(d.Y) : float.MaxValue);
            var p = center + d * t * half;
            vh.AddVert(p, c, Uv(p));
            if (i > 0) vh.AddTriangle(centerIndex, centerIndex + i, centerIndex + i + 1);
        }
    }
}

/// <summary>A texture (a render texture, a photo) on a canvas, showing the part given by a uv rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? m_texture;
    private Rect m_uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => m_texture; set { m_texture = value; SetVerticesDirty(); } }
    public Rect UvRect { get => m_uvRect; set { m_uvRect = value; SetVerticesDirty(); } }

    public override Texture MainTexture => m_texture ?? Texture2D.WhiteTexture;

    public override void SetNativeSize()
    {
        if (m_texture == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(m_texture.Width * m_uvRect.Width, m_texture.Height * m_uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, Color, m_uvRect.Min, m_uvRect.Max);
    }
}

/// <summary>Clips the maskable graphics below it to its rectangle (a scissor on screen; hits outside are ignored).</summary>
public sealed class RectMask2D : Engine.Objects.Component
{
    private int m_frame = -1;
    private Rect m_worldRect;

    public Vector4 Padding { get; set; }

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The clipping rectangle in the canvas's world space.</summary>
    public Rect WorldClipRect
    {
        get
        {
            int frame = UISystem.UpdateCount;
            if (m_frame != frame)
            {
                m_frame = frame;
                var r = RectTransform.WorldRect;
                var scale = Transform.LossyScale;
                m_worldRect = Rect.MinMaxRect(r.XMin + Padding.X * scale.X, r.YMin + Padding.Y * scale.Y, r.XMax - Padding.Z * scale.X, r.YMax - Padding.W * scale.Y);
            }
            return m_worldRect;
        }
    }

    protected override void Awake() => _ = RectTransform;
    protected override void OnEnable() => UISystem.HierarchyChanged();
    protected override void OnDisable() => UISystem.HierarchyChanged();
    protected internal override bool WantsLoop => false;
}

/// <summary>
/// Fades and switches off a whole subtree: its alpha multiplies every graphic below, and it can make
/// them ignore input (blocks raycasts) or make their widgets non-interactable. A group that ignores
/// parent groups starts a new chain.
/// </summary>
public sealed class CanvasGroup : Engine.Objects.Component
{
    private float m_alpha = 1f;
    private bool m_interactable = true, m_blocksRaycasts = true, m_ignoreParentGroups;

    public float Alpha { get => m_alpha; set { float v = Math.Clamp(value, 0, 1); if (v != m_alpha) { m_alpha = v; Changed?.Invoke(this); } } }
    public bool Interactable { get => m_interactable; set { if (m_interactable != value) { m_interactable = value; Changed?.Invoke(this); } } }
    public bool BlocksRaycasts { get => m_blocksRaycasts; set { if (m_blocksRaycasts != value) { m_blocksRaycasts = value; Changed?.Invoke(this); } } }
    public bool IgnoreParentGroups { get => m_ignoreParentGroups; set { m_ignoreParentGroups = value; Changed?.Invoke(this); } }

    /// <summary>Raised when a value of the group changed.</summary>
    public event Action<CanvasGroup>? Changed;

    protected override void OnEnable() => UISystem.HierarchyChanged();
    protected override void OnDisable() => UISystem.HierarchyChanged();
    protected internal override bool WantsLoop => false;

    /// <summary>The alpha of the groups at and above an object.</summary>
    public static float AlphaOf(Engine.Objects.Transform t)
    {
        float a = 1;
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled)
            {
                a *= g.m_alpha;
                if (g.m_ignoreParentGroups) break;
            }
        return a;
    }

    /// <summary>Whether the groups at and above an object let it take input (blocks raycasts) and be used (interactable).</summary>
    public static (bool BlocksRaycasts, bool Interactable) InputOf(Engine.Objects.Transform t)
    {
        bool blocks = true, interactable = true;
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { } g && g.IsActiveAndEnabled)
            {
                blocks &= g.m_blocksRaycasts;
                interactable &= g.m_interactable;
                if (g.m_ignoreParentGroups) break;
            }
        return (blocks, interactable);
    }
}

/// <summary>Sets a root canvas's scale factor from a reference resolution, matching width, height or a blend.</summary>
public sealed class CanvasScaler : Engine.Objects.Component
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 matches the width, 1 the height; between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; }
    public float ScaleFactor { get; set; } = 1f;

    protected internal override bool WantsLoop => false;

    /// <summary>The scale for a screen of the given pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / ReferenceResolution.X), logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    internal void Apply(Canvas canvas)
    {
        Vector2 screen = canvas.RenderMode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera is { } cam
            ? new Vector2(cam.PixelWidth, cam.PixelHeight) : new Vector2(Screen.Width, Screen.Height);
        canvas.ScaleFactor = ScaleFor(screen);
    }
}
