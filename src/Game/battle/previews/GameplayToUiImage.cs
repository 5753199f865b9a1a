/*
 * Draws a texture as a single quad inside a UI rectangle and works out where that quad goes.
 * SetTexture stores the texture with its bounds, margins and minimum size; UpdateCache turns these
 * into two local rectangles, the fitted content and the same grown by the margins, which drawing,
 * layout and culling read. UpdateVisibility, run from Update, OnEnable and OnDisable, refreshes
 * the cache and calls the Init callbacks when the culling state flips. The owner asks for or
 * releases its texture in those callbacks, so it hears only of flips that come after Init.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace GameplayToUi;

public enum ContentAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum PreferredDirection { Horisontal = 0, Vertical = 1 }

/// <summary>A rectangle's four corners, a to d counter-clockwise from the lower left.</summary>
public readonly struct Corners
{
    public readonly Vector2 a, b, c, d;

    public Corners(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        this.a = a;
        this.b = b;
        this.c = c;
        this.d = d;
    }

    public Corners(Rect r) : this(new(r.XMin, r.YMin), new(r.XMax, r.YMin), new(r.XMax, r.YMax), new(r.XMin, r.YMax)) { }

    public Corners Transform(Matrix4x4 m) =>
        new(MatrixHelper.MultiplyPoint(m, a), MatrixHelper.MultiplyPoint(m, b), MatrixHelper.MultiplyPoint(m, c), MatrixHelper.MultiplyPoint(m, d));

    /// <summary>
    /// A rotating matrix moves the extremes to other corners, so all four are compared: a unit
    /// square turned 45 degrees about its lower left corner spans about −0.71 to 0.71 in x and 0 to
    /// 1.41 in y.
    /// </summary>
    public Rect aabb => Rect.MinMaxRect(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
}

/// <summary>
/// Shows a preview texture as one quad: the object's bounds fitted into the rectangle and anchored,
/// the rendering margins drawn outside the fitted area. Out of the root canvas it hides and tells its
/// object, so items scrolled away hold no pictures.
/// </summary>
public sealed class GameplayToUiImage : MaskableGraphic, ILayoutElement
{
    private Action? m_onTextureChanged;
    private ContentAnchor m_contentAnchor = ContentAnchor.MiddleCenter;
    private Texture? m_texture;
    private bool m_disableCulling;
    private PreferredDirection m_preferredDirection;
    private Margins m_contentMargins;
    private Vector2 m_minUnitsSize;
    private Rect m_sourceAabb;
    private Action? m_onShown, m_onHidden;
    /// <summary>
    /// This and the next field start as "visible" and "not hidden", so a first check that finds the
    /// image hidden calls m_onHidden, while one that finds it on the canvas calls nothing and
    /// leaves the first request to the owner.
    /// </summary>
    private bool m_wasVisibleContent = true;
    private bool m_wasHiddenOutOfCanvas;
    // Cached until the texture or the size changes.
    private Rect? m_contentRect, m_contentRectWithMargins;
    private bool m_isHiddenOutOfCanvas;
    /// <summary>
    /// NaN equals nothing, so the first UpdateCache sees a changed size whatever the rectangle
    /// measures.
    /// </summary>
    private Vector2 m_cachedSize = new(float.NaN, float.NaN);

    public event Action onTextureChanged { add => m_onTextureChanged += value; remove => m_onTextureChanged -= value; }
    public ContentAnchor contentAnchor { get => m_contentAnchor; set { m_contentAnchor = value; Forget(); } }
    public bool disableCulling { get => m_disableCulling; set => m_disableCulling = value; }
    public PreferredDirection preferredDirection { get => m_preferredDirection; set => m_preferredDirection = value; }
    public Texture? texture => m_texture;
    public bool hasContent => m_texture != null;
    /// <summary>
    /// The answer of the last UpdateCache, not a fresh test.
    /// </summary>
    public bool isHiddenOutOfCanvas => m_isHiddenOutOfCanvas;
    public bool isVisibleContent => !m_isHiddenOutOfCanvas && hasContent;
    public override Texture MainTexture => m_texture ?? Texture2D.WhiteTexture;

    protected override bool WantsLoop => true;

    public void Init(Action onShown, Action onHidden)
    {
        m_onShown = onShown;
        m_onHidden = onHidden;
    }

    public void SetTexture(Texture? texture, Margins contentMargins, Vector2 minUnitsSize, Rect sourceAabb)
    {
        m_texture = texture;
        m_contentMargins = contentMargins;
        m_minUnitsSize = minUnitsSize;
        m_sourceAabb = sourceAabb;
        Forget();
        m_onTextureChanged?.Invoke();
    }

    /// <summary>
    /// Leaves onTextureChanged silent; only SetTexture raises it.
    /// </summary>
    public void ResetTexture()
    {
        m_texture = null;
        Forget();
    }

    /// <summary>
    /// Both rectangles are dropped together because UpdateCache tests only m_contentRect before
    /// computing the pair.
    /// </summary>
    private void Forget()
    {
        m_contentRect = null;
        m_contentRectWithMargins = null;
        SetVerticesDirty();
    }

    /// <summary>
    /// The share of the leftover space that goes to the left of and below the content, with y
    /// pointing up; MiddleCenter is served by the default arm.
    /// </summary>
    public static Vector2 AnchorVector(ContentAnchor anchor) => anchor switch
    {
        ContentAnchor.UpperLeft => new(0f, 1f),
        ContentAnchor.UpperCenter => new(0.5f, 1f),
        ContentAnchor.UpperRight => new(1f, 1f),
        ContentAnchor.MiddleLeft => new(0f, 0.5f),
        ContentAnchor.MiddleRight => new(1f, 0.5f),
        ContentAnchor.LowerLeft => new(0f, 0f),
        ContentAnchor.LowerCenter => new(0.5f, 0f),
        ContentAnchor.LowerRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>Where the object's bounds land in the rectangle: scaled to fit, never beyond the minimum size, then anchored.</summary>
    public static Rect FitContent(Rect rect, Rect source, Vector2 minUnitsSize, ContentAnchor anchor)
    {
        // The negated comparisons catch NaN as well as zero and negative sizes; such bounds are
        // fitted as a unit square.
        if (!(source.Width > 0f) || !(source.Height > 0f)) source = new Rect(0f, 0f, 1f, 1f);
        // The minimum enlarges only the box that sets the scale, so a small object stays small: a
        // 2 by 1 source with a 4 by 4 minimum in a 200 by 100 rectangle gets the scale min(50, 25)
        // = 25, covers 50 by 25 and, centred, starts 75 from the left and 37.5 from the bottom.
        float w = MathF.Max(source.Width, minUnitsSize.X), h = MathF.Max(source.Height, minUnitsSize.Y);
        float scale = MathF.Min(rect.Width / w, rect.Height / h);
        var size = new Vector2(source.Width, source.Height) * scale;
        var min = new Vector2(rect.XMin, rect.YMin) + (new Vector2(rect.Width, rect.Height) - size) * AnchorVector(anchor);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The fitted content grown by the margins, taken relative to the object's bounds.</summary>
    public static Rect WithMargins(Rect content, Rect source, Margins margins)
    {
        // Margins are in the source's units; dividing by its size and multiplying by the content's
        // applies the fitting scale. With 0.3 around a 2 by 1 source shown at 50 by 25, each side
        // grows by 7.5. An empty axis gets no margin, which avoids dividing by zero.
        float l = source.Width > 0f ? margins.left / source.Width : 0f, r = source.Width > 0f ? margins.right / source.Width : 0f;
        float t = source.Height > 0f ? margins.top / source.Height : 0f, b = source.Height > 0f ? margins.bottom / source.Height : 0f;
        return Rect.MinMaxRect(content.XMin - l * content.Width, content.YMin - b * content.Height,
            content.XMax + r * content.Width, content.YMax + t * content.Height);
    }

    private void UpdateCache()
    {
        var rect = RectTransform.Rect;
        var size = new Vector2(rect.Width, rect.Height);
        if (size != m_cachedSize)
        {
            m_cachedSize = size;
            m_contentRect = null;
            m_contentRectWithMargins = null;
        }
        if (m_contentRect == null)
        {
            m_contentRect = m_texture == null ? rect : FitContent(rect, m_sourceAabb, m_minUnitsSize, m_contentAnchor);
            m_contentRectWithMargins = m_texture == null ? rect : WithMargins(m_contentRect.Value, m_sourceAabb, m_contentMargins);
        }
        // Computed on each call, outside the cached part, because scrolling changes the world
        // position while the local size stays the same.
        m_isHiddenOutOfCanvas = ComputeHidden();
    }

    public Rect? contentRect { get { UpdateCache(); return m_contentRect; } }
    public Rect? contentRectWithMargins { get { UpdateCache(); return m_contentRectWithMargins; } }

    private bool ComputeHidden()
    {
        // Comes first, so with culling disabled neither the active state nor the canvas is looked
        // at.
        if (m_disableCulling) return false;
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas == null || !canvas.IsActiveAndEnabled) return true;
        var rootRect = canvas.RootCanvas.RectTransform().WorldRect;
        // The margins may reach past the element's own rectangle, so the test takes the box around
        // both in world space; otherwise the picture would vanish while its edge was still on the
        // canvas.
        var own = RectTransform.WorldRect;
        if (m_texture != null && m_contentRectWithMargins is { } withMargins)
            own = Union(own, new Corners(withMargins).Transform(Transform.LocalToWorldMatrix).aabb);
        return !Overlaps(rootRect, own);
    }

    /// <summary>
    /// The comparisons are strict, so ranges that only touch, such as 0 to 10 and 10 to 20, do not
    /// overlap.
    /// </summary>
    public static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    /// <summary>Refreshes the cache and reports a change of visibility to the owning object.</summary>
    public void UpdateVisibility()
    {
        UpdateCache();
        bool visible = isVisibleContent;
        if (visible != m_wasVisibleContent)
        {
            m_wasVisibleContent = visible;
            SetVerticesDirty();
        }
        if (m_isHiddenOutOfCanvas == m_wasHiddenOutOfCanvas) return;
        // Stored before the callback runs, so a handler that leads back here finds no change left
        // to report.
        m_wasHiddenOutOfCanvas = m_isHiddenOutOfCanvas;
        if (m_isHiddenOutOfCanvas) m_onHidden?.Invoke();
        else m_onShown?.Invoke();
    }

    protected override void Update() => UpdateVisibility();

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisibility();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UpdateVisibility();
    }

    public override void OnRectTransformDimensionsChange()
    {
        m_contentRect = null;
        m_contentRectWithMargins = null;
        base.OnRectTransformDimensionsChange();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        UpdateCache();
        // The whole texture is stretched over the rectangle with margins. Without a texture no
        // quad is added, so the white fallback of MainTexture is not drawn from here.
        if (m_isHiddenOutOfCanvas || m_texture == null || m_contentRectWithMargins is not { } r) return;
        vh.AddQuad(new Vector2(r.XMin, r.YMin), new Vector2(r.XMax, r.YMax), Color, Vector2.Zero, Vector2.One);
    }

    public float aspectRatio
    {
        get
        {
            if (contentRect is not { } r || r.Width < 0f || r.Height < 0f) return 1f;
            float ratio = r.Width / r.Height;
            // An empty rectangle gives 0 / 0, which is NaN, and counts as square.
            return float.IsNaN(ratio) ? 1f : ratio;
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    /// <summary>
    /// Fitting scales both axes alike, so with a texture and valid bounds the ratio comes from the
    /// bounds and not from the current rectangle: a 2 by 1 source at height 100 prefers a width of
    /// 200. The axis that is not preferred reports 0.
    /// </summary>
    public float PreferredWidth => m_preferredDirection == PreferredDirection.Horisontal ? RectTransform.Rect.Height * aspectRatio : 0f;
    public float PreferredHeight => m_preferredDirection == PreferredDirection.Vertical ? RectTransform.Rect.Width / aspectRatio : 0f;
    public float MinWidth => PreferredWidth;
    public float MinHeight => PreferredHeight;
    public float FlexibleWidth => -1f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}
