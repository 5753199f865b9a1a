using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A ribbon behind a moving object: the world positions the object passed, each kept for
/// <see cref="Time"/> seconds, drawn as one strip from the object (start width and colour) to the
/// oldest point (end). It records late in each frame, after things have moved.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector2 Position, double Born)> m_points = new();
    private double m_clock;
    private readonly Mesh m_mesh = new() { Name = "Trail" };
    private Vector3[] m_vertices = [];
    private Color32[] m_colors = [];
    private int m_builtFor = -1;

    static TrailRenderer()
    {
        AnimatableProperties.RegisterFloat<TrailRenderer>("Time", t => t.Time, (t, v) => t.Time = v);
        AnimatableProperties.RegisterBool<TrailRenderer>("Emitting", t => t.Emitting, (t, v) => t.Emitting = v);
    }

    /// <summary>Seconds each point lives.</summary>
    public float Time { get; set; } = 1f;
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }
    /// <summary>Colour from the head (0) to the tail (1).</summary>
    public Gradient ColorGradient { get; set; } = new();
    /// <summary>A new point is kept only this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Whether new points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Points kept, the object's own position not counted.</summary>
    public int PositionCount => m_points.Count;
    public Vector2 GetPosition(int index) => m_points[index].Position;

    /// <summary>Forgets every point: the trail starts again from where the object is.</summary>
    public void Clear() => m_points.Clear();

    protected override void OnEnable()
    {
        base.OnEnable();
        m_points.Clear();
    }

    protected internal override void LateUpdate()
    {
        m_clock += UseUnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime;
        double oldest = m_clock - Math.Max(0, Time);
        int expired = 0;
        while (expired < m_points.Count && m_points[expired].Born < oldest) expired++;
        if (expired > 0) m_points.RemoveRange(0, expired);
        if (!Emitting) return;
        var head = Transform.Position;
        if (m_points.Count == 0 || Vector2.DistanceSquared(m_points[^1].Position, head) >= MinVertexDistance * MinVertexDistance)
            m_points.Add((head, m_clock));
    }

    public override Bounds2D? Bounds
    {
        get
        {
            if (m_points.Count == 0) return null;
            var min = Transform.Position; var max = min;
            foreach (var (p, _) in m_points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            var h = new Vector2(Math.Max(StartWidth, EndWidth) * 0.5f);
            return new Bounds2D(min - h, max + h);
        }
    }

    protected internal override bool HasContent => m_points.Count > 0;

    protected internal override void Draw(IRenderBackend backend)
    {
        int n = m_points.Count + 1; // the object itself leads
        var head = Transform.Position;
        if (m_points.Count > 0 && m_points[^1].Position == head) n--;
        if (n < 2) return;
        if (n != m_builtFor)
        {
            m_builtFor = n;
            m_vertices = new Vector3[n * 2];
            m_colors = new Color32[n * 2];
            var tris = new int[(n - 1) * 6];
            for (int i = 0; i < n - 1; i++)
            {
                int v = i * 2, t = i * 6;
                tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 3;
                tris[t + 3] = v; tris[t + 4] = v + 3; tris[t + 5] = v + 2;
            }
            var uv = new Vector2[n * 2];
            for (int i = 0; i < n; i++) { float u = i / (float)(n - 1); uv[i * 2] = new(u, 0); uv[i * 2 + 1] = new(u, 1); }
            m_mesh.Clear();
            m_mesh.Vertices = m_vertices;
            m_mesh.Colors = m_colors;
            m_mesh.SetUVs(0, uv);
            m_mesh.SetTriangles(tris, 0);
        }
        float life = Math.Max(1e-4f, Time);
        for (int i = 0; i < n; i++)
        {
            // Index 0 is the head (the object), then the points from newest to oldest.
            int pi = m_points.Count - i - (n == m_points.Count ? 1 : 0);
            var p = i == 0 && n != m_points.Count ? head : m_points[pi].Position;
            double born = i == 0 && n != m_points.Count ? m_clock : m_points[pi].Born;
            float age = Math.Clamp((float)((m_clock - born) / life), 0, 1);
            var prev = i == 0 ? p : PointAt(i - 1, n, head);
            var next = i == n - 1 ? p : PointAt(i + 1, n, head);
            var along = next - prev;
            var normal = along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
            float half = (StartWidth + (EndWidth - StartWidth) * age) * 0.5f;
            m_vertices[i * 2] = new Vector3(p + normal * half, 0);
            m_vertices[i * 2 + 1] = new Vector3(p - normal * half, 0);
            Color32 c = ColorGradient.Evaluate(age);
            m_colors[i * 2] = m_colors[i * 2 + 1] = c;
        }
        m_mesh.Vertices = m_vertices;
        backend.DrawMesh(m_mesh, Matrix4x4.Identity, MaterialSpan);
    }

    private Vector2 PointAt(int i, int n, Vector2 head)
    {
        bool headLeads = n != m_points.Count;
        if (i == 0 && headLeads) return head;
        return m_points[m_points.Count - i - (headLeads ? 0 : 1)].Position;
    }
}
