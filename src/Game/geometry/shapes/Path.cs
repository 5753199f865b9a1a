using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Serialization;
using Clipper2Lib;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;

namespace Shapes;

/// <summary>
/// One contour in integer units: a closed ring or an open polyline. Everything derived from the
/// vertices is cached until the path is transformed, re-oriented or its caches are cleared;
/// <see cref="Add(IntegerPoint)"/> and <see cref="SetVertex"/> are for building and leave the caches alone.
/// </summary>
[Serializable]
public sealed class Path : IEquatable<Path>, IJsonOnDeserialized
{
    [SerializeField] private List<IntegerPoint> m_vertices;
    [SerializeField] private bool m_isClosed = true;

    private List<Vector2>? m_outerVerticesCache;
    private bool m_hasOuterVerticesCache;
    private List<ContourVertex>? m_contourVerticesCache;
    private bool m_hasContourVerticesCache;
    private float? m_areaCache;
    private bool? m_orientationCache;
    private Rect? m_aabbCache;
    private int? m_hash;

    [JsonConstructor]
    private Path() => m_vertices = new List<IntegerPoint>();

    public Path(int capacity) => m_vertices = new List<IntegerPoint>(capacity);

    /// <summary>Copy: points, closed flag, area and orientation, and the vertex caches when valid.</summary>
    public Path(Path other)
    {
        m_vertices = new List<IntegerPoint>(other.m_vertices);
        m_isClosed = other.m_isClosed;
        m_areaCache = other.m_areaCache;
        m_orientationCache = other.m_orientationCache;
        if (other.m_hasOuterVerticesCache && other.m_outerVerticesCache != null)
        {
            m_outerVerticesCache = new List<Vector2>(other.m_outerVerticesCache);
            m_hasOuterVerticesCache = true;
        }
        if (other.m_hasContourVerticesCache && other.m_contourVerticesCache != null)
        {
            m_contourVerticesCache = new List<ContourVertex>(other.m_contourVerticesCache);
            m_hasContourVerticesCache = true;
        }
    }

    /// <summary>The transformed copy; a mirroring matrix walks the source backwards so orientation is kept.</summary>
    public Path(Path other, Matrix4x4 matrix)
    {
        var src = other.m_vertices;
        int n = src.Count;
        m_vertices = new List<IntegerPoint>(n);
        m_isClosed = other.m_isClosed;
        bool reverse = MathHelper.IsMatrixChangesDirection(matrix);
        for (int k = 0; k < n; k++)
            m_vertices.Add(TransformPoint(src[reverse ? n - 1 - k : k], matrix));
    }

    public Path(Vector2[] points, Matrix4x4 matrix) : this((IReadOnlyList<Vector2>)points, matrix) { }

    public Path(List<Vector2> points, Matrix4x4 matrix) : this((IReadOnlyList<Vector2>)points, matrix) { }

    private Path(IReadOnlyList<Vector2> points, Matrix4x4 matrix)
    {
        int n = points.Count;
        m_vertices = new List<IntegerPoint>(n);
        bool reverse = MathHelper.IsMatrixChangesDirection(matrix);
        for (int k = 0; k < n; k++)
            m_vertices.Add(Casts.ToClipperVector(MatrixHelper.MultiplyPoint(matrix, points[reverse ? n - 1 - k : k])));
    }

    public Path(IReadOnlyCollection<Vector2> points)
    {
        m_vertices = new List<IntegerPoint>(points.Count);
        foreach (var p in points) m_vertices.Add(Casts.ToClipperVector(p));
    }

    /// <summary>Adopts the given list itself as the vertex list.</summary>
    public Path(List<IntegerPoint> vertices) => m_vertices = vertices;

    void IJsonOnDeserialized.OnDeserialized() => m_vertices ??= new List<IntegerPoint>();

    public int Count => m_vertices.Count;

    /// <summary>The vertex list itself, in integer units.</summary>
    public List<IntegerPoint> points => m_vertices;

    public bool isClosed { get => m_isClosed; set => m_isClosed = value; }

    public void Add(IntegerPoint point) => m_vertices.Add(point);
    public void Add(Vector2 point) => m_vertices.Add(Casts.ToClipperVector(point));
    public void Add(Vector3 point) => m_vertices.Add(Casts.ToClipperVector(point));

    public Vector2 GetVertex(int index) =>
        (uint)index < (uint)m_vertices.Count ? Casts.ToVector2(m_vertices[index]) : Vector2.Zero;

    public void SetVertex(int index, Vector2 value)
    {
        if ((uint)index < (uint)m_vertices.Count) m_vertices[index] = Casts.ToClipperVector(value);
    }

    /// <summary>Signed area in square world units; positive when the vertices run counter-clockwise.</summary>
    public float area => m_areaCache ??= (float)IntegerArea() / (Casts.INT_SCALE * Casts.INT_SCALE);

    /// <summary>True for a non-negative area (degenerate paths count as positive).</summary>
    public bool orientation => m_orientationCache ??= IntegerArea() >= 0.0;

    public bool isHole => !orientation;

    private double IntegerArea()
    {
        int n = m_vertices.Count;
        if (n < 3) return 0.0;
        var span = CollectionsMarshal.AsSpan(m_vertices);
        double sum = 0.0;
        var prev = span[n - 1];
        for (int i = 0; i < n; i++)
        {
            var p = span[i];
            sum += (double)prev.X * p.Y - (double)p.X * prev.Y;
            prev = p;
        }
        return sum * 0.5;
    }

    /// <summary>Reverses a negative path; the box stays valid, the order-dependent caches go.</summary>
    public Path MakePositive()
    {
        float a = area;
        if (a < 0f)
        {
            m_vertices.Reverse();
            m_areaCache = -a;
            m_orientationCache = null;
            m_hash = null;
            InvalidateVertexCaches();
        }
        return this;
    }

    /// <summary>Inside or on the boundary, by the even-odd crossing test on the vertex list.</summary>
    public bool Contains(IntegerPoint position) => PointInPolygon(position) != PointInPolygonResult.IsOutside;

    internal PointInPolygonResult PointInPolygon(IntegerPoint pt)
    {
        var span = CollectionsMarshal.AsSpan(m_vertices);
        int n = span.Length;
        if (n < 3) return PointInPolygonResult.IsOutside;
        bool inside = false;
        var a = span[n - 1];
        for (int i = 0; i < n; i++)
        {
            var b = span[i];
            if (b.Y == pt.Y && (b.X == pt.X || (a.Y == pt.Y && (b.X > pt.X) != (a.X > pt.X))))
                return PointInPolygonResult.IsOn;
            if ((a.Y < pt.Y) != (b.Y < pt.Y))
            {
                // Sign of the cross product tells on which side of edge a-b the point lies.
                Int128 cross = (Int128)(a.X - pt.X) * (b.Y - pt.Y) - (Int128)(b.X - pt.X) * (a.Y - pt.Y);
                if (cross == 0) return PointInPolygonResult.IsOn;
                if ((cross > 0) == (b.Y > a.Y)) inside = !inside;
            }
            a = b;
        }
        return inside ? PointInPolygonResult.IsInside : PointInPolygonResult.IsOutside;
    }

    /// <summary>Smallest squared distance from the point to an edge; the closing edge only when closed.</summary>
    public float SqrScaledDistanceToPoint(Vector2 point)
    {
        var v = vertices;
        int n = v.Count;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < n; i++)
            best = MathF.Min(best, MathHelper.SquaredDistanceBetweenPointsAndSegment(point, v[i], v[i + 1]));
        if (m_isClosed && n > 0)
            best = MathF.Min(best, MathHelper.SquaredDistanceBetweenPointsAndSegment(point, v[n - 1], v[0]));
        return best;
    }

    public void Transform(Matrix4x4 matrix)
    {
        var span = CollectionsMarshal.AsSpan(m_vertices);
        for (int i = 0; i < span.Length; i++) span[i] = TransformPoint(span[i], matrix);
        if (MathHelper.IsMatrixChangesDirection(matrix)) m_vertices.Reverse();
        ClearCache();
    }

    public Path Transformed(Matrix4x4 matrix) => new(this, matrix);

    /// <summary>Becomes what <see cref="Transformed"/> of the other path gives, in this path's own vertex list.</summary>
    internal void SetTransformed(Path other, Matrix4x4 matrix)
    {
        var src = other.m_vertices;
        int n = src.Count;
        m_vertices.Clear();
        if (m_vertices.Capacity < n) m_vertices.Capacity = n;
        m_isClosed = other.m_isClosed;
        bool reverse = MathHelper.IsMatrixChangesDirection(matrix);
        for (int k = 0; k < n; k++)
            m_vertices.Add(TransformPoint(src[reverse ? n - 1 - k : k], matrix));
        ClearCache();
    }

    /// <summary>Becomes the closed contour through the points, as a path made from them would be, in its own vertex list.</summary>
    internal void SetPoints(List<Vector2> points)
    {
        m_vertices.Clear();
        if (m_vertices.Capacity < points.Count) m_vertices.Capacity = points.Count;
        foreach (var p in points) m_vertices.Add(Casts.ToClipperVector(p));
        m_isClosed = true;
        ClearCache();
    }

    /// <summary>Empty and closed again, keeping its vertex list for the next contour built in it.</summary>
    internal void Reset()
    {
        m_vertices.Clear();
        m_isClosed = true;
        ClearCache();
    }

    private static IntegerPoint TransformPoint(IntegerPoint p, in Matrix4x4 matrix) =>
        Casts.ToClipperVector(MatrixHelper.MultiplyPoint(matrix, Casts.ToVector2(p)));

    public void ClearCache()
    {
        m_areaCache = null;
        m_orientationCache = null;
        m_aabbCache = null;
        m_hash = null;
        InvalidateVertexCaches();
    }

    private void InvalidateVertexCaches()
    {
        m_hasOuterVerticesCache = false;
        m_outerVerticesCache?.Clear();
        m_hasContourVerticesCache = false;
        m_contourVerticesCache?.Clear();
    }

    /// <summary>Float vertices (÷ 10000); the list is the cache itself and is refilled in place after a change.</summary>
    public IReadOnlyList<Vector2> vertices
    {
        get
        {
            if (m_hasOuterVerticesCache && m_outerVerticesCache != null) return m_outerVerticesCache;
            var list = m_outerVerticesCache ??= new List<Vector2>(m_vertices.Count);
            list.Clear();
            if (list.Capacity < m_vertices.Count) list.Capacity = m_vertices.Count;
            foreach (var p in CollectionsMarshal.AsSpan(m_vertices)) list.Add(Casts.ToVector2(p));
            m_hasOuterVerticesCache = true;
            return list;
        }
    }

    public List<Vector2> clonedVertices => new(vertices);

    public IReadOnlyList<ContourVertex> contourVertices
    {
        get
        {
            if (m_hasContourVerticesCache && m_contourVerticesCache != null) return m_contourVerticesCache;
            var list = m_contourVerticesCache ??= new List<ContourVertex>(m_vertices.Count);
            list.Clear();
            if (list.Capacity < m_vertices.Count) list.Capacity = m_vertices.Count;
            foreach (var p in CollectionsMarshal.AsSpan(m_vertices)) list.Add(new ContourVertex(Casts.ToVectorTess(p)));
            m_hasContourVerticesCache = true;
            return list;
        }
    }

    public Rect aabb
    {
        get
        {
            if (m_aabbCache is { } cached) return cached;
            Rect result;
            var v = vertices;
            if (v.Count == 0) result = new Rect(0, 0, 0, 0);
            else
            {
                Vector2 min = v[0], max = v[0];
                for (int i = 1; i < v.Count; i++) { min = Vector2.Min(min, v[i]); max = Vector2.Max(max, v[i]); }
                result = Rect.MinMaxRect(min, max);
            }
            m_aabbCache = result;
            return result;
        }
    }

    public Segment GetTransformedAabb(Matrix4x4 matrix)
    {
        var v = vertices;
        if (v.Count == 0) return new Segment(Vector2.Zero, Vector2.Zero);
        var first = MatrixHelper.MultiplyPoint(matrix, v[0]);
        Vector2 min = first, max = first;
        for (int i = 1; i < v.Count; i++)
        {
            var p = MatrixHelper.MultiplyPoint(matrix, v[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Segment(min, max);
    }

    public void AddToCentroid(ref Vector2 centroid, ref int pointsCount)
    {
        var v = vertices;
        for (int i = 0; i < v.Count; i++) centroid += v[i];
        pointsCount += v.Count;
    }

    /// <summary>
    /// Widens a running segment by the crossings of the infinite line through <paramref name="point"/>
    /// along <paramref name="direction"/> with this path's edges. Parameters count multiples of the
    /// direction from the point and may be negative.
    /// </summary>
    public void FindIntersectionSegment(Vector2 point, Vector2 direction, ref bool isFirst, ref Vector2 min, ref Vector2 max,
        ref float minT, ref float maxT)
    {
        var v = vertices;
        int n = v.Count;
        int edges = m_isClosed ? n : n - 1;
        var p1 = point;
        var p2 = point + direction;
        for (int i = 0; i < edges; i++)
        {
            var e1 = v[i];
            var e2 = v[i + 1 < n ? i + 1 : 0];
            float d = (p1.X - p2.X) * (e1.Y - e2.Y) - (p1.Y - p2.Y) * (e1.X - e2.X);
            if (d == 0f) continue;
            float c1 = p1.X * p2.Y - p1.Y * p2.X;
            float c2 = e1.X * e2.Y - e1.Y * e2.X;
            var x = new Vector2(
                (c1 * (e1.X - e2.X) - (p1.X - p2.X) * c2) / d,
                (c1 * (e1.Y - e2.Y) - (p1.Y - p2.Y) * c2) / d);
            float s = e1.X != e2.X ? (x.X - e1.X) / (e2.X - e1.X) : (x.Y - e1.Y) / (e2.Y - e1.Y);
            if (!(s >= 0f && s <= 1f)) continue;
            float t = p1.X != p2.X ? (x.X - p1.X) / (p2.X - p1.X) : (x.Y - p1.Y) / (p2.Y - p1.Y);
            if (isFirst)
            {
                minT = maxT = t;
                min = max = x;
                isFirst = false;
            }
            else
            {
                if (t < minT) { minT = t; min = x; }
                if (t > maxT) { maxT = t; max = x; }
            }
        }
    }

    /// <summary>Adds the vertices to a boolean operation; an open path can only be a subject.</summary>
    public void AddPathToClipper(Clipper64 clipper, PathType polyType) => AddPathToClipper(clipper, polyType, new Paths64(1) { ToPath64() });

    /// <summary>As the other, with the vertices already copied into <paramref name="copy"/>, a list of that one library path.</summary>
    internal void AddPathToClipper(Clipper64 clipper, PathType polyType, Paths64 copy)
    {
        if (polyType == PathType.Subject)
        {
            if (m_isClosed) clipper.AddSubject(copy);
            else clipper.AddOpenSubject(copy);
        }
        else
        {
            if (!m_isClosed) throw new ClipperLibException("Open paths can only be subjects of a boolean operation.");
            clipper.AddClip(copy);
        }
    }

    /// <summary>Adds the vertices to an offsetting operation; an open path always gets rounded ends.</summary>
    public void AddPathToClipper(ClipperOffset offsetter, JoinType joinType, EndType endType) =>
        offsetter.AddPath(ToPath64(), joinType, m_isClosed ? endType : EndType.Round);

    internal Path64 ToPath64()
    {
        var path = new Path64(m_vertices.Count);
        CollectionsMarshal.SetCount(path, m_vertices.Count);
        MemoryMarshal.Cast<IntegerPoint, Point64>(CollectionsMarshal.AsSpan(m_vertices))
            .CopyTo(CollectionsMarshal.AsSpan(path));
        return path;
    }

    /// <summary>Writes the vertices into a library path, replacing what it held.</summary>
    internal void CopyTo(Path64 path)
    {
        path.Clear();
        if (path.Capacity < m_vertices.Count) path.Capacity = m_vertices.Count;
        CollectionsMarshal.SetCount(path, m_vertices.Count);
        MemoryMarshal.Cast<IntegerPoint, Point64>(CollectionsMarshal.AsSpan(m_vertices))
            .CopyTo(CollectionsMarshal.AsSpan(path));
    }

    internal static List<IntegerPoint> FromPath64(Path64 path)
    {
        var list = new List<IntegerPoint>(path.Count);
        CollectionsMarshal.SetCount(list, path.Count);
        MemoryMarshal.Cast<Point64, IntegerPoint>(CollectionsMarshal.AsSpan(path)).CopyTo(CollectionsMarshal.AsSpan(list));
        return list;
    }

    public override int GetHashCode()
    {
        m_hash ??= MathHelper.GetArrayHashCode(m_vertices);
        return MathHelper.GetHashCode(m_hash.Value, m_isClosed ? 1 : 0);
    }

    public bool Equals(Path? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (m_isClosed != other.m_isClosed || m_vertices.Count != other.m_vertices.Count) return false;
        return CollectionsMarshal.AsSpan(m_vertices).SequenceEqual(CollectionsMarshal.AsSpan(other.m_vertices));
    }

    public override bool Equals(object? obj) => obj is Path p && Equals(p);

    public void DrawGizmos(Color color, Matrix4x4 matrix) => Draw(color, matrix, 0f, ShapeDebugDraw.Kind.Gizmo);

    /// <summary>The width is accepted for symmetry with other gizmo calls and ignored.</summary>
    public void DrawGizmos(Color color, float width, Matrix4x4 matrix) => Draw(color, matrix, 0f, ShapeDebugDraw.Kind.Gizmo);

    public void DrawDebug(Color color, float duration, Matrix4x4 matrix) => Draw(color, matrix, duration, ShapeDebugDraw.Kind.Timed);

    private void Draw(Color color, Matrix4x4 matrix, float duration, ShapeDebugDraw.Kind kind)
    {
        if (!ShapeDebugDraw.IsListening) return;
        color.a *= orientation ? 1f : 0.5f;
        var v = vertices;
        int n = v.Count;
        int edges = m_isClosed ? n : n - 1;
        for (int i = 0; i < edges; i++)
            ShapeDebugDraw.Line(kind, MatrixHelper.MultiplyPoint(matrix, v[i]), MatrixHelper.MultiplyPoint(matrix, v[(i + 1) % n]), color, duration);
    }

    public override string ToString() => $"Path({m_vertices.Count} vertices, {(m_isClosed ? "closed" : "open")})";
}
