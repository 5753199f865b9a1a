/*
 * Builds and holds the meshes for an island's territory fills, frontier lines and roads.
 * AreaPolygons, AreaBorders and AreasPaths each compute a mesh in their build step and pass it to
 * TakeStream in StreamGraphic, which stores it as a vertex stream and marks the graphic dirty;
 * OnPopulateMesh later copies that stream to the canvas. Styles and shapes must be set before
 * building, since line widths, tints and outlines are baked into the stream. AreaPolygons and
 * AreaBorders can also take a cached stream through BuildFromCache and skip the geometry work.
 * Lines and roads share AddLineStrip.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Meshes;
using Shapes;

namespace Game.IslandsMap.Areas;

/// <summary>The finished vertex stream of one graphic, as the area cache keeps it.</summary>
public readonly record struct VertexStreamCache(List<UIVertex> vertices, List<int> triangles)
{
    public static VertexStreamCache Empty => new(new List<UIVertex>(), new List<int>());

    /// <summary>
    /// Makes new lists, so adding to or clearing one stream leaves the other alone. A default
    /// struct has null lists, which become empty ones here.
    /// </summary>
    public VertexStreamCache Copy() => new(new List<UIVertex>(vertices ?? new()), new List<int>(triangles ?? new()));
}

/// <summary>
/// A canvas graphic that keeps its own vertex stream: the canvas only copies the stream, so layout
/// and colour changes never rebuild geometry, and the stream can go to the cache and come back.
/// </summary>
public abstract class StreamGraphic : MaskableGraphic
{
    /// <summary>
    /// TakeStream replaces both lists as a whole and nothing here edits them in place, so lists
    /// adopted from the cache can stay shared with it. Triangles are index triples into m_vertices.
    /// </summary>
    protected List<UIVertex> m_vertices = new();
    protected List<int> m_triangles = new();

    public IReadOnlyList<UIVertex> vertices => m_vertices;
    public IReadOnlyList<int> triangles => m_triangles;
    public bool raycastTarget { get => RaycastTarget; set => RaycastTarget = value; }

    public VertexStreamCache GetCacheCopy() => new VertexStreamCache(m_vertices, m_triangles).Copy();

    public void MarkDirty() => SetAllDirty();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!IsActiveAndEnabled) return;
        int n = m_vertices.Count;
        for (int i = 0; i < n; i++) vh.AddVert(m_vertices[i]);
        // Takes whole triples only and drops a triangle whose index lies past the last vertex, so
        // a stream whose two lists disagree still draws the rest.
        for (int i = 0; i + 2 < m_triangles.Count; i += 3)
            if (m_triangles[i] < n && m_triangles[i + 1] < n && m_triangles[i + 2] < n)
                vh.AddTriangle(m_triangles[i], m_triangles[i + 1], m_triangles[i + 2]);
    }

    protected void TakeStream(List<UIVertex> vertices, List<int> triangles)
    {
        m_vertices = vertices;
        m_triangles = triangles;
        SetAllDirty();
    }

    /// <summary>
    /// Converts a mesh to a stream: a vertex without a colour counts as white and one without a uv
    /// as zero. With uvsAsSecond the mesh uv goes to uv1 and uv0 becomes the position within rect,
    /// 0 to 1 from its minimum to its maximum on each axis; otherwise rect is not read, so callers
    /// pass default.
    /// </summary>
    protected void TakeStream(MeshData data, Color tint, bool uvsAsSecond, Rect rect)
    {
        var vertices = new List<UIVertex>(data.vertices.Count);
        for (int i = 0; i < data.vertices.Count; i++)
        {
            var position = data.vertices[i];
            var color = i < data.colors.Count ? data.colors[i] : Color.White;
            var uv = i < data.uvs.Count ? data.uvs[i] : Vector2.Zero;
            var vertex = new UIVertex { position = position, color = color * tint };
            if (uvsAsSecond)
            {
                vertex.uv0 = new Vector2(
                    rect.Width > 0 ? (position.X - rect.XMin) / rect.Width : 0f,
                    rect.Height > 0 ? (position.Y - rect.YMin) / rect.Height : 0f);
                vertex.uv1 = uv;
            }
            else
                vertex.uv0 = uv;
            vertices.Add(vertex);
        }
        // The triangles are copied because AreasPaths clears and refills its MeshData on each
        // rebuild.
        TakeStream(vertices, new List<int>(data.triangles));
    }

    /// <summary>
    /// A polyline as a strip: a core of the style's width and a fading fringe on each side, u running
    /// along it in repeats of <c>size.x</c>, v 0 on the minus side and 1 on the plus side.
    /// </summary>
    public static void AddLineStrip(MeshBuilder builder, IReadOnlyList<Vector2>? points, LineStyle style)
    {
        if (points == null || points.Count == 0) return;
        // The core reaches h to each side and the fringe goes a further: with size.Y 4 and
        // antialiasing 1, the core ends at 2 and the transparent edge at 3.
        float h = style.size.Y * 0.5f, a = style.antialiasing, repeat = style.size.X;
        var core = Color.White;
        var fringe = Color.White.WithAlpha(0f);
        int n = points.Count;
        float u = 0f;
        var p0 = points[0];
        var normal = MathHelper.GetNormal(points, 0, n, false);
        // The first point lays down four vertices but no triangles, so a single point draws
        // nothing.
        int minusCore = builder.AddVertex(new Vector3(p0 - normal * h, 0), new Vector2(u, 0), core);
        int plusCore = builder.AddVertex(new Vector3(p0 + normal * h, 0), new Vector2(u, 1), core);
        int minusFringe = builder.AddVertex(new Vector3(p0 - normal * (h + a), 0), new Vector2(u, 0), fringe);
        int plusFringe = builder.AddVertex(new Vector3(p0 + normal * (h + a), 0), new Vector2(u, 1), fringe);
        for (int i = 1; i < n; i++)
        {
            var p = points[i];
            // u grows with the distance covered, so the picture keeps its scale over unevenly
            // spaced points: with a repeat of 40, a piece of 100 units adds 2.5. A repeat of 0
            // leaves u at 0 instead of dividing by it.
            u += repeat != 0f ? Vector2.Distance(p, points[i - 1]) / repeat : 0f;
            normal = MathHelper.GetNormal(points, i, n, false);
            int plus = builder.AddVertex(new Vector3(p + normal * h, 0), new Vector2(u, 1), core);
            int minus = builder.AddVertex(new Vector3(p - normal * h, 0), new Vector2(u, 0), core);
            int plusOuter = builder.AddVertex(new Vector3(p + normal * (h + a), 0), new Vector2(u, 1), fringe);
            int minusOuter = builder.AddVertex(new Vector3(p - normal * (h + a), 0), new Vector2(u, 0), fringe);
            // Each piece reuses the previous point's vertices, and its own then become the start
            // of the next, so the strip has no gaps at bends.
            builder.AddRect(minusCore, plusCore, plus, minus);
            builder.AddRect(plusCore, plus, plusOuter, plusFringe);
            builder.AddRect(minusCore, minus, minusOuter, minusFringe);
            (minusCore, plusCore, minusFringe, plusFringe) = (minus, plus, minusOuter, plusOuter);
        }
    }
}

/// <summary>The territory fills: one shape per kind, the kind and the relative height handed to the shader in uv1.</summary>
public sealed class AreaPolygons : StreamGraphic
{
    /// <summary>The shader that blends each kind's two colours by the height the stream carries.</summary>
    public const string TerritoryShader = "Islands/Territory";
    /// <summary>
    /// These names must match the properties the territory shader declares, or the values written
    /// in SetColors do not reach it.
    /// </summary>
    public const string PlayerColorTop = "_PlayerColorTop";
    public const string PlayerColorBottom = "_PlayerColorBottom";
    public const string NearOpponentColorTop = "_NearOpponentColorTop";
    public const string NearOpponentColorBottom = "_NearOpponentColorBottom";
    public const string FarOpponentColorTop = "_FarOpponentColorTop";
    public const string FarOpponentColorBottom = "_FarOpponentColorBottom";
    public const string TextureScale = "_TextureScale";
    public const string TextureForce = "_TextureForce";

    /// <summary>
    /// Shapes are built in the order their kinds were first set; SetShape keeps a kind's place when
    /// it replaces the shape.
    /// </summary>
    private readonly List<(AreaType kind, Shape? shape)> m_shapes = new();
    private TerritoryStyle? m_style;

    public float antialiasingWidth { get; set; } = 1.5f;
    public TerritoryStyle? style => m_style;

    public override Texture MainTexture => m_style?.textureSprite?.Texture ?? Texture2D.WhiteTexture;

    /// <summary>
    /// Only stores the style; its colours reach the material through SetColors, which Build and
    /// BuildFromCache call.
    /// </summary>
    public void SetStyle(TerritoryStyle surface) => m_style = surface;

    public void SetShape(AreaType kind, Shape? shape)
    {
        int index = m_shapes.FindIndex(e => e.kind == kind);
        if (index >= 0) m_shapes[index] = (kind, shape);
        else m_shapes.Add((kind, shape));
    }

    /// <summary>
    /// The value travels in uv1.x to tell the shader which kind a vertex belongs to, so a change
    /// here needs a matching one in the shader.
    /// </summary>
    public static float AreaToUv(AreaType kind) => kind switch
    {
        AreaType.Player => 0f,
        AreaType.NearOpponent => 0.5f,
        _ => 1f,
    };

    public void Build()
    {
        var rect = RectTransform.Rect;
        var color = Color;
        var data = new MeshData();
        var builder = new MeshBuilder(data);
        foreach (var (kind, shape) in m_shapes)
        {
            if (shape == null || shape.isEmpty) continue;
            int first = data.vertices.Count;
            shape.ExportAsMeshBuilder(builder, false);
            while (data.colors.Count < data.vertices.Count) data.colors.Add(color);
            if (antialiasingWidth > 0f) shape.ExportAntialiasingAsMeshBuilder(builder, false, color, antialiasingWidth);
            while (data.colors.Count < data.vertices.Count) data.colors.Add(color);
            while (data.uvs.Count < first) data.uvs.Add(Vector2.Zero);
            // x carries the kind and y the height within the graphic's rect: a near opponent
            // vertex halfway up gets (0.5, 0.5). The loop covers the fill and its antialiasing rim
            // alike, and TakeStream moves the pair to uv1.
            for (int i = first; i < data.vertices.Count; i++)
                data.uvs.Add(new Vector2(AreaToUv(kind), rect.Height > 0 ? (data.vertices[i].Y - rect.YMin) / rect.Height : 0f));
        }
        SetColors();
        // The graphic's colour already went into the vertex colours above, so a white tint keeps
        // it from being applied twice.
        TakeStream(data, Color.White, true, rect);
    }

    public void SetColors()
    {
        // The values are written into the material itself. AreasController hands one material to
        // both area states, so both show them.
        if (m_style == null || Material == null) return;
        Material.SetColor(PlayerColorTop, m_style.playerArea.top);
        Material.SetColor(PlayerColorBottom, m_style.playerArea.bottom);
        Material.SetColor(NearOpponentColorTop, m_style.nearOpponentArea.top);
        Material.SetColor(NearOpponentColorBottom, m_style.nearOpponentArea.bottom);
        Material.SetColor(FarOpponentColorTop, m_style.farOpponentArea.top);
        Material.SetColor(FarOpponentColorBottom, m_style.farOpponentArea.bottom);
        Material.SetVector(TextureScale, new Vector4(m_style.textureScale.X, m_style.textureScale.Y, 0, 0));
        Material.SetFloat(TextureForce, m_style.textureForce);
    }

    /// <summary>
    /// m_shapes is not refilled here, so a later Build without new SetShape calls replaces the
    /// cached picture with whatever m_shapes holds.
    /// </summary>
    public void BuildFromCache(List<UIVertex> vertices, List<int> triangles)
    {
        TakeStream(vertices, triangles);
        SetColors();
    }

    public void Clear()
    {
        m_shapes.Clear();
        TakeStream(new List<UIVertex>(), new List<int>());
    }
}

/// <summary>
/// The frontier lines of one territory kind, drawn as strips in the border style. The style's colour
/// tints them: with no line picture it is the only colour they have, and white lines would not read
/// as the frontier of a territory.
/// </summary>
public sealed class AreaBorders : StreamGraphic
{
    private LineStyle m_style = new(Color.White, new Vector2(40, 4), 1f);
    private IReadOnlyList<Shape> m_borders = Array.Empty<Shape>();

    public LineStyle style => m_style;

    public override Texture MainTexture => m_style.sprite?.Texture ?? Texture2D.WhiteTexture;

    /// <summary>
    /// The texture follows the new style at once, but width, repeat and tint are baked into the
    /// stream and change only with the next Build.
    /// </summary>
    public void SetStyle(LineStyle border)
    {
        m_style = border;
        SetAllDirty();
    }

    /// <summary>
    /// Replaces the lines of the previous call, with null meaning none; they show only after Build.
    /// </summary>
    public void AddBorders(IReadOnlyList<Shape>? lines) => m_borders = lines ?? Array.Empty<Shape>();

    public Sprite? GetSourceImage() => m_style.sprite;

    public void Build()
    {
        var data = new MeshData();
        var builder = new MeshBuilder(data);
        foreach (var line in m_borders)
            foreach (var path in line.vertices)
                AddLineStrip(builder, path, m_style);
        TakeStream(data, Color * m_style.color, false, default);
    }

    public void BuildFromCache(List<UIVertex> vertices, List<int> triangles) => TakeStream(vertices, triangles);

    public void Clear() => TakeStream(new List<UIVertex>(), new List<int>());
}

/// <summary>The roads: one strip with round caps along every link that touches the player's land.</summary>
public sealed class AreasPaths : StreamGraphic
{
    /// <summary>
    /// Eight turns of 20 degrees cover 160, and a ninth step in AddCap closes the half disc at 180.
    /// </summary>
    private const int CapSteps = 8;
    private const float CapStepDegrees = 20f;

    private readonly MeshData m_meshData = new();
    private readonly List<Vector2> m_lineCache = new();
    private LiveTopology? m_topology;
    private LineStyle m_style = new(Color.White, new Vector2(40, 8), 1f);

    public void Init(LiveTopology topology, LineStyle road)
    {
        m_topology = topology;
        m_style = road;
        RebuildRoads();
    }

    /// <summary>
    /// Needs another call when a node moves or changes kind, because the stream holds a snapshot of
    /// the links. Without a topology the result is an empty stream.
    /// </summary>
    public void RebuildRoads()
    {
        m_meshData.Clear();
        var builder = new MeshBuilder(m_meshData);
        if (m_topology != null)
        {
            foreach (var (first, second) in m_topology.validLinks)
            {
                if (first.type != AreaType.Player && second.type != AreaType.Player) continue;
                m_lineCache.Clear();
                m_lineCache.Add(first.position);
                m_lineCache.Add(second.position);
                AddRoad(builder, m_lineCache, m_style);
            }
        }
        Color = m_style.color;
        TakeStream(m_meshData, m_style.color, false, default);
    }

    /// <summary>A road along the points: the strip with a round cap at each end.</summary>
    public static void AddRoad(MeshBuilder builder, IReadOnlyList<Vector2> points, LineStyle style)
    {
        if (points.Count == 0) return;
        AddLineStrip(builder, points, style);
        AddCap(builder, points, 0, false, style);
        AddCap(builder, points, points.Count - 1, true, style);
    }

    /// <summary>A half disc behind the start (from its plus side round to its minus side), or ahead of the end.</summary>
    private static void AddCap(MeshBuilder builder, IReadOnlyList<Vector2> points, int index, bool atEnd, LineStyle style)
    {
        float h = style.size.Y * 0.5f, a = style.antialiasing;
        var p = points[index];
        var normal = MathHelper.GetNormal(points, index, points.Count, false);
        // Flipping the normal lets the same clockwise sweep run round the opposite side of the
        // point.
        if (atEnd) normal = -normal;
        var core = Color.White;
        var fringe = Color.White.WithAlpha(0f);
        int centre = builder.AddVertex(new Vector3(p, 0), Vector2.Zero, core);
        int previousCore = builder.AddVertex(new Vector3(p + normal * h, 0), Vector2.Zero, core);
        int previousFringe = builder.AddVertex(new Vector3(p + normal * (h + a), 0), Vector2.Zero, fringe);
        for (int k = 1; k <= CapSteps + 1; k++)
        {
            // The last step takes -normal itself rather than a rotated copy, so the cap ends
            // exactly on the strip's edge with no rounding drift.
            var direction = k <= CapSteps ? TurnClockwise(normal, k * CapStepDegrees) : -normal;
            int newCore = builder.AddVertex(new Vector3(p + direction * h, 0), Vector2.Zero, core);
            int newFringe = builder.AddVertex(new Vector3(p + direction * (h + a), 0), Vector2.Zero, fringe);
            builder.AddTriangle(centre, previousCore, newCore);
            builder.AddRect(previousCore, newCore, newFringe, previousFringe);
            previousCore = newCore;
            previousFringe = newFringe;
        }
    }

    private static Vector2 TurnClockwise(Vector2 v, float degrees)
    {
        // The angle is negated because the formula below turns counter-clockwise for positive
        // angles with y up: (0, 1) turned by 90 degrees gives (1, 0).
        float r = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
