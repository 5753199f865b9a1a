/*
 * Turns a list of points into a flat ribbon mesh and hands it to the backend. Changing the points,
 * widths, colours or loop flag only sets a dirty flag; the geometry is rebuilt when BakeMesh is
 * next called, which both Bounds and Draw do. Rebuild places two vertices at each point, offset to
 * either side by JoinNormal, and joins neighbouring pairs with two triangles. Fewer than two
 * points give no bounds and no draw call.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A line through points, drawn as a strip of the given width (tapering from start to end) and
/// colours. Points are in world space by default, or in the object's own space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] m_positions = [];
    private readonly Mesh m_mesh = new() { Name = "Line" };
    /// <summary>
    /// Starts true so the first bake builds the strip; a new setting that affects the geometry must
    /// set it too, or the old mesh stays.
    /// </summary>
    private bool m_dirty = true;
    private float m_startWidth = 0.1f, m_endWidth = 0.1f;
    private Color m_startColor = Color.White, m_endColor = Color.White;
    private bool m_loop;

    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get => m_startWidth; set { m_startWidth = value; m_dirty = true; } }
    public float EndWidth { get => m_endWidth; set { m_endWidth = value; m_dirty = true; } }
    public Color StartColor { get => m_startColor; set { m_startColor = value; m_dirty = true; } }
    public Color EndColor { get => m_endColor; set { m_endColor = value; m_dirty = true; } }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => m_loop; set { m_loop = value; m_dirty = true; } }

    public int PositionCount
    {
        get => m_positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            // Points already set survive a resize up to the new count; added ones start at (0, 0).
            Array.Resize(ref m_positions, value);
            m_dirty = true;
        }
    }

    public void SetPosition(int index, Vector2 position)
    {
        m_positions[index] = position;
        m_dirty = true;
    }

    public Vector2 GetPosition(int index) => m_positions[index];

    public void SetPositions(IReadOnlyList<Vector2> positions)
    {
        m_positions = positions.ToArray();
        m_dirty = true;
    }

    /// <summary>The strip as a mesh, in the space of the points.</summary>
    public Mesh BakeMesh()
    {
        // The same Mesh instance is refilled on each rebuild, so a caller that keeps it sees later
        // changes.
        if (m_dirty) Rebuild();
        return m_mesh;
    }

    public override Bounds2D? Bounds
    {
        get
        {
            if (m_positions.Length < 2) return null;
            var mesh = BakeMesh();
            mesh.RecalculateBounds();
            return UseWorldSpace ? mesh.Bounds : TransformBounds(mesh.Bounds);
        }
    }

    protected internal override bool HasContent => m_positions.Length >= 2;

    protected internal override void Draw(IRenderBackend backend)
    {
        if (m_positions.Length < 2) return;
        backend.DrawMesh(BakeMesh(), UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix, MaterialSpan);
    }

    private void Rebuild()
    {
        // Cleared before the early return, so a line that is too short is not rebuilt on every
        // call.
        m_dirty = false;
        int n = m_positions.Length;
        if (n < 2) { m_mesh.Clear(); return; }
        // A loop repeats its first point at the end: 4 points give 5 vertex pairs and 4 segments,
        // the last running from point 3 back to point 0.
        int count = m_loop ? n + 1 : n;
        var vertices = new Vector3[count * 2];
        var colors = new Color32[count * 2];
        for (int i = 0; i < count; i++)
        {
            int at = i % n;
            // Progress goes by point index, not by distance: of three points the middle one gets
            // 0.5 however unequal the segments are.
            float t = count == 1 ? 0 : i / (float)(count - 1);
            float half = (m_startWidth + (m_endWidth - m_startWidth) * t) * 0.5f;
            var normal = JoinNormal(at, closed: m_loop) * half;
            var p = m_positions[at];
            vertices[i * 2] = new Vector3(p + normal, 0);
            vertices[i * 2 + 1] = new Vector3(p - normal, 0);
            Color32 c = Color.Lerp(m_startColor, m_endColor, t);
            colors[i * 2] = colors[i * 2 + 1] = c;
        }
        var triangles = new int[(count - 1) * 6];
        for (int i = 0; i < count - 1; i++)
        {
            int a = i * 2, k = i * 6;
            // Pair i holds vertices 2i and 2i+1, so segment 1 gives the triangles 2,3,4 and 4,3,5,
            // which share an edge.
            triangles[k] = a; triangles[k + 1] = a + 1; triangles[k + 2] = a + 2;
            triangles[k + 3] = a + 2; triangles[k + 4] = a + 1; triangles[k + 5] = a + 3;
        }
        m_mesh.Clear();
        // Vertices go in before the triangles because SetTriangles checks each index against the
        // current vertex count.
        m_mesh.Vertices = vertices;
        m_mesh.Colors = colors;
        m_mesh.SetTriangles(triangles, 0);
    }

    /// <summary>Unit normal at a point, scaled up at corners so both edges keep their width (capped for sharp turns).</summary>
    private Vector2 JoinNormal(int i, bool closed)
    {
        int n = m_positions.Length;
        // At the ends of an open line one direction is missing and the other stands in for it; a
        // closed line uses the joining segment instead.
        Vector2? before = i > 0 ? m_positions[i] - m_positions[i - 1] : closed ? m_positions[0] - m_positions[n - 1] : null;
        Vector2? after = i < n - 1 ? m_positions[i + 1] - m_positions[i] : closed ? m_positions[0] - m_positions[n - 1] : null;
        var na = Perpendicular(before ?? after ?? Vector2.UnitX);
        var nb = Perpendicular(after ?? before ?? Vector2.UnitX);
        var sum = na + nb;
        // When the line doubles straight back the two normals cancel and cannot be normalised, so
        // the incoming one is used.
        if (sum.LengthSquared() < 1e-8f) return na;
        var miter = Vector2.Normalize(sum);
        float cos = Vector2.Dot(miter, na);
        // A right-angle turn has cos 0.707 and a factor of 1.41. The floor of 0.25 limits the
        // factor to 4, so hairpins do not grow long spikes.
        return miter / MathF.Max(cos, 0.25f);
    }

    private static Vector2 Perpendicular(Vector2 d)
    {
        // Turns the direction a quarter left, (1, 0) to (0, 1); coincident points have no
        // direction and get the up vector instead of a division by zero.
        float len = d.Length();
        return len < 1e-8f ? Vector2.UnitY : new Vector2(-d.Y, d.X) / len;
    }
}
