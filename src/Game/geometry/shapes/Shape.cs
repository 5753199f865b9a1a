using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Serialization;

namespace Shapes;

/// <summary>
/// An ordered set of contours in integer units: closed positive contours are outlines, closed
/// negative ones holes, open ones polylines. Derived values are cached; every operation that
/// changes the contours runs the clearing step that its change calls for.
/// </summary>
[Serializable]
public sealed partial class Shape : IEquatable<Shape>, IJsonOnDeserialized
{
    private readonly List<IReadOnlyList<Vector2>> m_verticesCache = new();
    private bool m_hasVerticesCache;
    private Rect? m_aabbCache;
    private Vector2? m_centroidCache;
    private int? m_hashCache;
    [SerializeField] private List<Path> m_pathes = new();
    // Contours a reused shape had before it was made smaller, kept for when it grows again.
    private List<Path>? m_sparePathes;

    [JsonConstructor]
    private Shape() { }

    private Shape(int capacity) => m_pathes = new List<Path>(capacity);

    void IJsonOnDeserialized.OnDeserialized()
    {
        m_pathes ??= new List<Path>();
        // A null entry carries no contour; dropping it keeps every operation safe on stored data.
        m_pathes.RemoveAll(p => p is null);
    }

    /// <summary>True when the shape has no contour at all (contours without vertices still count).</summary>
    public bool isEmpty => m_pathes.Count == 0;

    /// <summary>The contours, in order.</summary>
    public IReadOnlyList<Path> pathes => m_pathes;

    private bool hasOpened
    {
        get
        {
            foreach (var p in m_pathes) if (!p.isClosed) return true;
            return false;
        }
    }

    public Rect aabb => cachedAabb;

    private Rect cachedAabb
    {
        get
        {
            if (m_aabbCache is { } cached) return cached;
            Rect result;
            if (m_pathes.Count == 0) result = new Rect(0, 0, 0, 0);
            else
            {
                var first = m_pathes[0].aabb;
                Vector2 min = first.Min, max = first.Max;
                for (int i = 1; i < m_pathes.Count; i++)
                {
                    var r = m_pathes[i].aabb;
                    min = Vector2.Min(min, r.Min);
                    max = Vector2.Max(max, r.Max);
                }
                result = Rect.MinMaxRect(min, max);
            }
            m_aabbCache = result;
            return result;
        }
    }

    /// <summary>Mean of all vertices of all contours (not the area centroid); none without vertices.</summary>
    public Vector2? centroid => cachedCentroid;

    private Vector2? cachedCentroid
    {
        get
        {
            if (m_pathes.Count == 0) return null;
            if (m_centroidCache is { } cached) return cached;
            var sum = Vector2.Zero;
            int count = 0;
            foreach (var p in m_pathes) p.AddToCentroid(ref sum, ref count);
            if (count == 0) return null;
            m_centroidCache = sum / count;
            return m_centroidCache;
        }
    }

    /// <summary>Per contour, that contour's cached float vertices.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> vertices => cachedVertices;

    private IReadOnlyList<IReadOnlyList<Vector2>> cachedVertices
    {
        get
        {
            if (m_hasVerticesCache) return m_verticesCache;
            m_verticesCache.Clear();
            foreach (var p in m_pathes) m_verticesCache.Add(p.vertices);
            m_hasVerticesCache = true;
            return m_verticesCache;
        }
    }

    public float GetArea(int index) => (uint)index < (uint)m_pathes.Count ? m_pathes[index].area : 0f;

    public float GetAreaAbs(int index) => MathF.Abs(GetArea(index));

    public Vector2 GetVertex(int path, int index) =>
        (uint)path < (uint)m_pathes.Count ? m_pathes[path].GetVertex(index) : Vector2.Zero;

    // ----- factories -----

    public static Shape CreateEmpty() => new();

    public static Shape CreateFromShape(Shape other)
    {
        var src = other.m_pathes;
        if (src == null) return new Shape();
        var shape = new Shape(src.Capacity);
        foreach (var p in src) shape.m_pathes.Add(new Path(p));
        return shape;
    }

    public Shape CreateCopy() => CreateFromShape(this);

    public static Shape CreateFromPath(Shape other, int pathIndex)
    {
        var src = other.m_pathes;
        if (src == null || (uint)pathIndex >= (uint)src.Count) return new Shape();
        var shape = new Shape(1);
        shape.m_pathes.Add(new Path(src[pathIndex]));
        return shape;
    }

    /// <summary>A shape holding that very path object.</summary>
    private static Shape CreateFromPath(Path path)
    {
        var shape = new Shape(1);
        shape.m_pathes.Add(path);
        return shape;
    }

    /// <summary>One contour through the points, in order; its orientation is left as the points give it.</summary>
    public static Shape CreateFromVertices(IReadOnlyCollection<Vector2>? vertices, bool isClosed)
    {
        if (vertices == null || vertices.Count == 0) return new Shape();
        var shape = new Shape(1);
        shape.m_pathes.Add(new Path(vertices) { isClosed = isClosed });
        return shape;
    }

    /// <summary>One closed contour per inner collection, in order; orientations are kept.</summary>
    public static Shape CreateFromVertices(IReadOnlyCollection<IReadOnlyCollection<Vector2>>? vertices)
    {
        if (vertices == null || vertices.Count == 0) return new Shape();
        var shape = new Shape(vertices.Count);
        foreach (var inner in vertices) shape.m_pathes.Add(new Path(inner));
        return shape;
    }

    public static Shape CreateFromSegment(Vector2 a, Vector2 b)
    {
        var path = new Path(2) { isClosed = false };
        path.Add(a);
        path.Add(b);
        return CreateFromPath(path);
    }

    private static Shape CreateAndFill(List<List<IntegerPoint>> innerVertices)
    {
        var shape = new Shape(innerVertices.Count);
        shape.Fill(innerVertices);
        return shape;
    }

    private static Shape CreateAndFill(List<List<IntegerPoint>> openedInnerVertices, List<List<IntegerPoint>> closedInnerVertices)
    {
        var shape = new Shape(openedInnerVertices.Count + closedInnerVertices.Count);
        shape.Fill(openedInnerVertices, closedInnerVertices);
        return shape;
    }

    // ----- editing -----

    public void Assign(Shape other)
    {
        m_pathes.Clear();
        ClearLocalCache();
        var src = other.m_pathes;
        if (src == null) return;
        if (m_pathes.Capacity < src.Count) m_pathes.Capacity = src.Count;
        foreach (var p in src) m_pathes.Add(new Path(p));
    }

    /// <summary>
    /// Makes this shape what <see cref="Transformed"/> of the other one gives, in its own contour
    /// objects and lists: a shape kept for placing the same cutter again and again makes nothing anew.
    /// </summary>
    public void AssignTransformed(Shape other, Matrix4x4 matrix)
    {
        var src = other.m_pathes;
        Resize(src.Count);
        for (int i = 0; i < src.Count; i++) m_pathes[i].SetTransformed(src[i], matrix);
        ClearLocalCache();
    }

    /// <summary>Keeps exactly <paramref name="count"/> contours, reusing kept ones first; the contours are left as they were.</summary>
    private void Resize(int count)
    {
        while (m_pathes.Count > count)
        {
            (m_sparePathes ??= new List<Path>()).Add(m_pathes[^1]);
            m_pathes.RemoveAt(m_pathes.Count - 1);
        }
        while (m_pathes.Count < count)
        {
            if (m_sparePathes is { Count: > 0 } spare)
            {
                m_pathes.Add(spare[^1]);
                spare.RemoveAt(spare.Count - 1);
            }
            else m_pathes.Add(new Path(0));
        }
    }

    /// <summary>
    /// A shape holding that very contour of <paramref name="other"/>, not a copy: for taking a result
    /// apart that is cleared right after, so that no contour ends up in two shapes.
    /// </summary>
    internal static Shape AdoptPath(Shape other, int pathIndex) => CreateFromPath(other.m_pathes[pathIndex]);

    /// <summary>
    /// As <see cref="AdoptPath"/>, into this shape, whose own contours are dropped without clearing their
    /// caches: for a shape its last holder gave up, to serve again.
    /// </summary>
    internal Shape AdoptOnlyPath(Shape other, int pathIndex)
    {
        m_pathes.Clear();
        m_pathes.Add(other.m_pathes[pathIndex]);
        ClearLocalCache();
        return this;
    }

    /// <summary>Adds that very contour of <paramref name="other"/>, not a copy; see <see cref="AdoptPath"/>.</summary>
    internal void AdoptPathFrom(Shape other, int pathIndex)
    {
        m_pathes.Add(other.m_pathes[pathIndex]);
        ClearCache();
    }

    /// <summary>Forgets its contours without clearing their caches: they live on in the shapes that adopted them.</summary>
    internal void ReleasePathes()
    {
        m_pathes.Clear();
        ClearLocalCache();
    }

    /// <summary>One closed contour per point list, each adopting its list.</summary>
    private void Fill(List<List<IntegerPoint>> innerVertices)
    {
        m_pathes.Clear();
        foreach (var list in innerVertices) m_pathes.Add(new Path(list));
        ClearLocalCache();
    }

    /// <summary>Open contours first, then closed ones, each adopting its list.</summary>
    private void Fill(List<List<IntegerPoint>> openedInnerVertices, List<List<IntegerPoint>> closedInnerVertices)
    {
        m_pathes.Clear();
        foreach (var list in openedInnerVertices) m_pathes.Add(new Path(list) { isClosed = false });
        foreach (var list in closedInnerVertices) m_pathes.Add(new Path(list));
        ClearLocalCache();
    }

    public void Clear()
    {
        m_pathes.Clear();
        ClearCache();
    }

    /// <summary>Clears no cache: callers that read derived values afterwards call <see cref="ClearCache"/>.</summary>
    public void SetClosed(bool isClosed)
    {
        foreach (var p in m_pathes) p.isClosed = isClosed;
    }

    /// <summary>Clears no cache: callers that read derived values afterwards call <see cref="ClearCache"/>.</summary>
    public void SetVertex(int path, int index, Vector2 value)
    {
        if ((uint)path < (uint)m_pathes.Count) m_pathes[path].SetVertex(index, value);
    }

    public void MakePositive()
    {
        foreach (var p in m_pathes) p.MakePositive();
        ClearVerticesCache();
    }

    public void RemoveHoles()
    {
        for (int i = m_pathes.Count - 1; i >= 0; i--)
            if (!m_pathes[i].orientation) m_pathes.RemoveAt(i);
        ClearLocalCache();
    }

    /// <summary>Largest signed area first, so outlines lead and holes trail; equal areas in no set order.</summary>
    public void SortByArea()
    {
        m_pathes.Sort(static (a, b) => -a.area.CompareTo(b.area));
        ClearVerticesCache();
    }

    /// <summary>Moves every contour into a shape of its own appended to the list; returns the list's count.</summary>
    public int ExtractPathes(ref List<Shape> newShapes)
    {
        foreach (var p in m_pathes) newShapes.Add(CreateFromPath(p));
        Clear();
        return newShapes.Count;
    }

    public void MovePathesTo(Shape otherShape)
    {
        otherShape.m_pathes.AddRange(m_pathes);
        otherShape.ClearCache();
        Clear();
    }

    private void ClearVerticesCache()
    {
        m_verticesCache.Clear();
        m_hasVerticesCache = false;
        m_hashCache = null;
    }

    private void ClearLocalCache()
    {
        m_aabbCache = null;
        m_centroidCache = null;
        ClearVerticesCache();
    }

    public void ClearCache()
    {
        ClearLocalCache();
        foreach (var p in m_pathes) p.ClearCache();
    }

    // ----- equality -----

    public override int GetHashCode() => m_hashCache ??= MathHelper.GetArrayHashCode(m_pathes);

    public bool Equals(Shape? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        if (m_pathes.Count != other.m_pathes.Count) return false;
        for (int i = 0; i < m_pathes.Count; i++)
            if (!m_pathes[i].Equals(other.m_pathes[i])) return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is Shape s && Equals(s);

    // ----- debug drawing -----

    public void DrawGizmos(Color color) => DrawGizmos(color, Matrix4x4.Identity);

    public void DrawGizmos(Color color, float width) => DrawGizmos(color, Matrix4x4.Identity);

    public void DrawGizmos(Color color, float width, Matrix4x4 matrix) => DrawGizmos(color, matrix);

    public void DrawGizmos(Color color, Matrix4x4 matrix)
    {
        foreach (var p in m_pathes) p.DrawGizmos(color, matrix);
    }

    public void DrawDebug(Color color, float duration) => DrawDebug(color, duration, Matrix4x4.Identity);

    public void DrawDebug(Color color, float duration, Matrix4x4 matrix)
    {
        foreach (var p in m_pathes) p.DrawDebug(color, duration, matrix);
    }

    public override string ToString() => $"Shape({m_pathes.Count} contours)";
}
