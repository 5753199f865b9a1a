/*
 * Builds the meshes of procedural polygons and shares them between the graphics that need the same
 * one. A polygon calls AddMesh with its key: a cached mesh is handed out again, otherwise a spare
 * or new buffer is filled by FillMesh, which computes the outline and the ring offsets and then
 * appends shadow, body and stroke. Rings are laid one after another in the vertex list, each with
 * as many vertices as the outline, so a ring's number is enough to find its vertices. The outline
 * list and the ring counter are static scratch state that belongs to the mesh being generated.
 * RemoveMesh takes an owner away, and a mesh without owners gives its buffer back for reuse.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;

namespace VModules.ProceduralPolygons;

/// <summary>The vertex and index buffer a cached mesh owns.</summary>
public sealed class CustomVertexHelper
{
    public readonly List<UIVertex> vertices = new();
    public readonly List<int> indices = new();

    /// <summary>
    /// The position in the list is the vertex's index, so the order of the calls decides what
    /// AddTriangle refers to.
    /// </summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0 });

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }
}

/// <summary>
/// Offsets a polygon's outline into rings (shadow, body, stroke and their soft edges), joins them
/// with triangles, and keeps every mesh in one cache keyed by all its inputs, so that polygons of
/// equal settings and size share one mesh. Main thread only: the cache, its spares and the outline
/// list are shared by the whole run.
/// </summary>
public static class MeshGenerator
{
    /// <summary>
    /// Checked before a new mesh goes in, so the cache can hold 21 for a while.
    /// </summary>
    private const int m_maxCacheSize = 20;
    private const int m_maxHelperCacheSize = 20;
    /// <summary>
    /// About √2 − 1. At a deviationRatio of 1 the offset grows by √2, the length of the diagonal at
    /// a right-angled corner.
    /// </summary>
    private const float Miter = 0.41421354f;

    private static readonly Dictionary<Key, CachedData> m_cache = new(Key.EqualityComparer);
    private static readonly Queue<CachedData> m_unusedDataCache = new();
    /// <summary>
    /// The outline of the mesh being generated, overwritten by each GetShape; the ring and fill
    /// methods read both its points and its count.
    /// </summary>
    private static readonly List<ShapeGenerator.Vertex> m_shapeCache = new();
    /// <summary>
    /// The number the next ring gets. Ring r starts at vertex r × outline count, so FillMesh has to
    /// reset this for each mesh.
    /// </summary>
    private static int s_ringCounter;

    /// <summary>Distances along the outline normal, positive outwards.</summary>
    public struct RingOffsets
    {
        public float body, bodyAntialiasing, strokeInnerAntialiasing, strokeInner, strokeOuter, strokeOuterAntialiasing;
    }

    /// <summary>A cached mesh, the graphics that show it and when one last asked for it.</summary>
    public sealed class CachedData
    {
        public readonly CustomVertexHelper vertexHelper = new();
        /// <summary>
        /// An empty set means the mesh can go; RemoveUnusedFromCache tests this after each removal.
        /// </summary>
        public readonly HashSet<ProceduralPolygon> owners = new();
        /// <summary>
        /// Unscaled time, renewed by AddMesh only; it breaks ties when a mesh must be evicted.
        /// </summary>
        public float lastUsedTime;
    }

    /// <summary>Everything a mesh is made from; switched-off parts are normalised so they do not split the cache.</summary>
    public readonly struct Key
    {
        public readonly BodySettings body;
        public readonly StrokeSettings stroke;
        public readonly ShadowSettings shadow;
        public readonly VerticesSettings vertices;
        public readonly ShapeGenerator.Corner[] corners;
        public readonly Vector2 size;
        private readonly int m_cornersLength;
        /// <summary>
        /// Computed once in the constructor, as the dictionary asks for it at each lookup.
        /// </summary>
        private readonly int m_hashCode;

        public Key(BodySettings body, StrokeSettings stroke, ShadowSettings shadow, VerticesSettings vertices, IReadOnlyList<ShapeGenerator.Corner> corners, Vector2 size)
        {
            this.body = body.normalizedForKey;
            this.stroke = stroke.normalizedForKey;
            this.shadow = shadow.normalizedForKey;
            this.vertices = vertices;
            // Copied, so that later changes to the caller's list cannot alter a key already in the
            // dictionary.
            this.corners = new ShapeGenerator.Corner[corners.Count];
            for (int i = 0; i < this.corners.Length; i++) this.corners[i] = corners[i];
            this.size = size;
            m_cornersLength = this.corners.Length;
            // Taken from the normalised settings, so that keys differing only in a switched-off
            // part hash alike. XOR ignores the order of the corners; IsEquals compares them one by
            // one.
            int hash = this.body.GetHashCode() ^ this.stroke.GetHashCode() ^ this.shadow.GetHashCode()
                ^ vertices.unitsPerVertexInRounds.GetHashCode() ^ vertices.maxVerticesInRound.GetHashCode() ^ size.GetHashCode();
            foreach (var c in this.corners) hash ^= c.GetHashCode();
            m_hashCode = hash;
        }

        /// <summary>Whether this key is the one these inputs would make (so a rebuild need not make another).</summary>
        public bool Matches(BodySettings body, StrokeSettings stroke, ShadowSettings shadow, VerticesSettings vertices, IReadOnlyList<ShapeGenerator.Corner> corners, Vector2 size)
        {
            // Compares the raw inputs with the stored key without copying the corners into a new
            // array. The settings are normalised first because the key holds them in that form.
            if (corners.Count != m_cornersLength || !Approx.Same(size, this.size)) return false;
            if (!this.body.Equals(body.normalizedForKey) || !this.stroke.Equals(stroke.normalizedForKey) || !this.shadow.Equals(shadow.normalizedForKey)) return false;
            if (this.vertices.unitsPerVertexInRounds != vertices.unitsPerVertexInRounds || this.vertices.maxVerticesInRound != vertices.maxVerticesInRound) return false;
            for (int i = 0; i < m_cornersLength; i++)
                if (!this.corners[i].Equals(corners[i])) return false;
            return true;
        }

        public bool strokeConnectedToBody => body.hasBody && stroke.hasStroke;

        public int cornersLength => m_cornersLength;

        public static bool IsEquals(in Key x, in Key y)
        {
            // The hash goes first as the cheapest test. It includes the exact size, so two sizes
            // that Approx.Same accepts still make different keys if their hashes differ.
            if (x.m_hashCode != y.m_hashCode || !Approx.Same(x.size, y.size) || x.m_cornersLength != y.m_cornersLength) return false;
            if (!x.body.Equals(y.body) || !x.stroke.Equals(y.stroke) || !x.shadow.Equals(y.shadow)) return false;
            if (x.vertices.unitsPerVertexInRounds != y.vertices.unitsPerVertexInRounds || x.vertices.maxVerticesInRound != y.vertices.maxVerticesInRound) return false;
            for (int i = 0; i < x.m_cornersLength; i++)
                if (!x.corners[i].Equals(y.corners[i])) return false;
            return true;
        }

        public override int GetHashCode() => m_hashCode;

        public override bool Equals(object? obj) => obj is Key k && IsEquals(this, k);

        public static IEqualityComparer<Key> EqualityComparer { get; } = new Comparer();

        /// <summary>
        /// Passes keys as structs; without it the dictionary would box them to call Equals(object).
        /// </summary>
        private sealed class Comparer : IEqualityComparer<Key>
        {
            public bool Equals(Key x, Key y) => IsEquals(x, y);
            public int GetHashCode(Key key) => key.m_hashCode;
        }
    }

    /// <summary>How many meshes the cache holds now.</summary>
    public static int cachedCount => m_cache.Count;

    /// <summary>How many released buffers wait for reuse.</summary>
    public static int spareCount => m_unusedDataCache.Count;

    /// <summary>Whether a mesh of this key is cached, and who shows it.</summary>
    public static bool TryGetCached(in Key key, out CachedData data) => m_cache.TryGetValue(key, out data!);

    /// <summary>Forgets every cached mesh and spare (a fresh run, or a test).</summary>
    public static void ResetCache()
    {
        m_cache.Clear();
        m_unusedDataCache.Clear();
        m_shapeCache.Clear();
    }

    /// <summary>The mesh of <paramref name="key"/>, shared or newly made; the owner leaves its previous key when that differs.</summary>
    public static CustomVertexHelper AddMesh(ProceduralPolygon owner, Key? previousKey, Key key)
    {
        // The owner leaves its old mesh first, so a buffer freed here can be the one GetData hands
        // out below.
        if (previousKey is { } previous && !Key.IsEquals(previous, key)) RemoveUnusedFromCache(owner, previous);
        while (m_cache.Count > m_maxCacheSize) RemoveOutdatedMesh();
        float now = (float)Time.UnscaledTime;
        if (m_cache.TryGetValue(key, out var found))
        {
            // The owners are a set, so asking again for the same key does not count an owner
            // twice.
            found.owners.Add(owner);
            found.lastUsedTime = now;
            return found.vertexHelper;
        }
        var data = GetData();
        data.lastUsedTime = now;
        data.owners.Add(owner);
        FillMesh(key, data.vertexHelper);
        m_cache[key] = data;
        return data.vertexHelper;
    }

    /// <summary>The owner stops showing the mesh of <paramref name="key"/>.</summary>
    public static void RemoveMesh(ProceduralPolygon owner, Key key) => RemoveUnusedFromCache(owner, key);

    private static void RemoveUnusedFromCache(ProceduralPolygon owner, Key key)
    {
        // The mesh may have been evicted meanwhile; then there is nothing to leave.
        if (!m_cache.TryGetValue(key, out var data)) return;
        data.owners.Remove(owner);
        if (data.owners.Count > 0) return;
        m_cache.Remove(key);
        AddUnusedDataToCache(data);
    }

    private static void AddUnusedDataToCache(CachedData data)
    {
        // Buffers beyond the limit are left to the garbage collector.
        if (m_unusedDataCache.Count <= m_maxHelperCacheSize) m_unusedDataCache.Enqueue(data);
    }

    // The fewest owners first, among those the longest unused; the evicted buffers are dropped.
    private static void RemoveOutdatedMesh()
    {
        bool any = false;
        Key candidate = default;
        int owners = int.MaxValue;
        float time = float.MaxValue;
        foreach (var (key, data) in m_cache)
        {
            int count = data.owners.Count;
            // Example: owners 2, 1, 1 with times 5, 9, 3 evict the third: fewer owners beat the
            // first, the older time beats the second.
            if (!any || count < owners || (count == owners && data.lastUsedTime <= time))
            {
                any = true;
                candidate = key;
                owners = count;
                time = data.lastUsedTime;
            }
        }
        // The evicted mesh may still have owners that were given its buffer, so it must not go to
        // the spares, where it would be overwritten.
        if (any) m_cache.Remove(candidate);
    }

    private static CachedData GetData()
    {
        if (m_unusedDataCache.Count == 0) return new CachedData();
        var data = m_unusedDataCache.Dequeue();
        // A spare still holds its old mesh. Clearing keeps the capacity of the lists, which is the
        // gain of reusing it.
        data.vertexHelper.Clear();
        data.owners.Clear();
        return data;
    }

    /// <summary>Generates the mesh of a key into a buffer: shadow first, then body, then stroke.</summary>
    public static void FillMesh(in Key key, CustomVertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        GetShape(key);
        var offsets = CalculateRingOffsets(key);
        // Must come before the first AddRing, or the ring numbers would point past this mesh's
        // vertices.
        s_ringCounter = 0;
        // Without an outline the buffer stays cleared, and the caller gets an empty mesh.
        if (m_shapeCache.Count == 0) return;
        FillShadow(key, vertexHelper);
        // The body's ring number is passed on because the stroke is joined to that ring; it is -1
        // without a body.
        int bodyRing = FillBody(key, offsets, vertexHelper);
        FillStroke(key, offsets, bodyRing, vertexHelper);
    }

    /// <summary>The outline of the key as the mesh reads it (the shared list; valid until the next generation).</summary>
    public static IReadOnlyList<ShapeGenerator.Vertex> GetShape(in Key key)
    {
        bool tiled = key.stroke.hasStroke && key.stroke.tiling;
        ShapeGenerator.CalculateShape(m_shapeCache, key.corners, key.size, tiled, key.vertices.unitsPerVertexInRounds, key.vertices.maxVerticesInRound);
        return m_shapeCache;
    }

    /// <summary>
    /// Times a band's width, this is the distance from the edge to the band's middle. A width of 4
    /// gives 2 for Outside (covering 0 to 4), -2 for Inside (-4 to 0) and 0 otherwise (-2 to 2).
    /// </summary>
    public static float PositionToCenter(OutlinePosition position) => position switch
    {
        OutlinePosition.Outside => 0.5f,
        OutlinePosition.Inside => -0.5f,
        _ => 0f,
    };

    /// <summary>
    /// Keeps red, green and blue, so a soft edge fades out without shifting towards another colour.
    /// </summary>
    public static Color Transparent(Color color) => color.WithAlpha(0);

    public static RingOffsets CalculateRingOffsets(in Key key)
    {
        var stroke = key.stroke;
        // A switched-off stroke counts as width 0, which puts the body's edge on the outline
        // itself.
        float w = stroke.hasStroke ? stroke.width : 0;
        float aw = stroke.hasStroke ? stroke.antialiasingWidth : 0;
        float bw = key.body.antialiasingWidth;
        float sc = w * PositionToCenter(stroke.position);
        // Inner and outer edge of the stroke; the body's edge follows the inner one.
        float si = sc - w / 2, so = sc + w / 2;
        float shift = aw * PositionToCenter(stroke.antialiasingPosition);
        float bodyCentre = si + bw * PositionToCenter(key.body.antialiasingPosition);
        // Example: a centred stroke of width 4 with centred soft edges of 1 has rings at -2.5,
        // -1.5, 1.5 and 2.5. Min and max against the stroke's middle keep the inner and outer
        // rings from crossing: with width 1 and soft edges of 3, both fall on 0.
        var r = new RingOffsets
        {
            strokeInnerAntialiasing = si - shift - aw / 2,
            strokeInner = Math.Min(sc, si - shift + aw / 2),
            strokeOuter = Math.Max(sc, so + shift - aw / 2),
            strokeOuterAntialiasing = so + shift + aw / 2,
            body = bodyCentre - bw / 2,
            bodyAntialiasing = bodyCentre + bw / 2,
        };
        // A stroke on a body has no soft inner edge of its own: the three offsets become one ring,
        // where the body's colour has passed into the stroke's. It is held at or inside the
        // stroke's middle.
        if (key.strokeConnectedToBody)
            r.bodyAntialiasing = r.strokeInnerAntialiasing = r.strokeInner = Math.Min(r.bodyAntialiasing, sc);
        return r;
    }

    private static void FillShadow(in Key key, CustomVertexHelper vh)
    {
        var shadow = key.shadow;
        if (!shadow.hasShadow) return;
        // The angle is in degrees, counted from the positive x axis: 90 with an offset of 10 moves
        // the shadow by about (0, 10).
        float alpha = shadow.angle * (MathF.PI / 180f);
        var move = new Vector2(MathF.Cos(alpha), MathF.Sin(alpha)) * shadow.offset;
        float a = shadow.antialiasingWidth;
        float d = PositionToCenter(shadow.antialiasingPosition) * a;
        // The solid part ends where the soft edge begins. Example: width 5 with a centred soft
        // edge of 2 puts the solid ring at 4 and the transparent one at 6.
        int solid = AddRing(vh, d - a / 2 + shadow.width, move, shadow.color, useVertexColor: false);
        FillCircle(vh, solid);
        if (a > 0)
        {
            int soft = AddRing(vh, d + a / 2 + shadow.width, move, Transparent(shadow.color), useVertexColor: false);
            FillRing(vh, solid, soft);
        }
    }

    private static int FillBody(in Key key, in RingOffsets offsets, CustomVertexHelper vh)
    {
        var body = key.body;
        if (!body.hasBody) return -1;
        int ring = AddRing(vh, offsets.body, Vector2.Zero, body.color, useVertexColor: true);
        FillCircle(vh, ring);
        // With a stroke present, FillStroke fills the gap from the body's ring to the stroke, so
        // no fading edge is added here.
        if (body.antialiasingWidth > 0 && !key.stroke.hasStroke)
        {
            int soft = AddRing(vh, offsets.bodyAntialiasing, Vector2.Zero, Transparent(body.color), useVertexColor: true);
            FillRing(vh, ring, soft);
        }
        return ring;
    }

    private static void FillStroke(in Key key, in RingOffsets offsets, int bodyRing, CustomVertexHelper vh)
    {
        var stroke = key.stroke;
        if (!stroke.hasStroke) return;
        bool connected = key.body.hasBody;
        float aw = stroke.antialiasingWidth;
        // On a body the inner side blends into the body's colour instead of fading out.
        bool innerAntialiasing = aw > 0 && !connected;
        var inner = new UvTransform(stroke.tilingRotate, stroke.tiling ? stroke.tilingScale : Vector2.One, stroke.tiling ? stroke.tilingOffset : Vector2.Zero, 0);
        // The outer edge reads the texture one v further than the inner, before scaling, so the
        // pattern runs across the stroke's width.
        var outer = stroke.tiling ? inner with { preShift = 1 } : inner;
        // False when the stroke has no solid part left, as with a soft edge at least as wide as
        // the stroke.
        bool band = offsets.strokeInner < offsets.strokeOuter;
        int innerRing = -1;
        if (aw > 0 || band || connected) innerRing = AddRing(vh, offsets.strokeInner, inner, stroke.color);
        // Without a solid band, both soft edges start from the same ring.
        int outerRing = band ? AddRing(vh, offsets.strokeOuter, outer, stroke.color) : innerRing;
        // The body's ring has the body's colour and the inner ring the stroke's, so these
        // triangles blend from one to the other.
        if (connected && innerRing >= 0 && bodyRing >= 0) FillRing(vh, bodyRing, innerRing);
        if (band) FillRing(vh, innerRing, outerRing);
        if (innerAntialiasing)
        {
            int soft = AddRing(vh, offsets.strokeInnerAntialiasing, inner, Transparent(stroke.color));
            // The transparent ring lies further in here, so it goes first; FillRing is given the
            // inner ring first throughout, which keeps the triangles' winding the same.
            FillRing(vh, soft, innerRing);
        }
        if (aw > 0)
        {
            int soft = AddRing(vh, offsets.strokeOuterAntialiasing, outer, Transparent(stroke.color));
            FillRing(vh, outerRing, soft);
        }
    }

    // The uv of a stroke ring: scaled, then offset, then turned by 90° when asked; the outer edge is shifted one v up first.
    private readonly record struct UvTransform(bool rotated, Vector2 scale, Vector2 offset, float preShift)
    {
        public Vector2 Apply(Vector2 uv)
        {
            // Example: uv (0.5, 0) with a shift of 1, scale (2, 2) and no offset becomes (1, 2),
            // and turned (-2, 1).
            var p = (uv + new Vector2(0, preShift)) * scale + offset;
            return rotated ? new Vector2(-p.Y, p.X) : p;
        }
    }

    private static Vector3 RingPosition(in ShapeGenerator.Vertex v, float offset, Vector2 move)
    {
        // Moves the point along its normal, further where deviationRatio is larger: an offset of
        // 10 stays 10 at ratio 0 and becomes about 14.14 at ratio 1.
        var p = v.position + v.normal * (offset * (1 + v.deviationRatio * Miter)) + move;
        return new Vector3(p, 0);
    }

    /// <summary>
    /// Appends one vertex for each outline point, in outline order, and returns the ring's number;
    /// the fill methods depend on both.
    /// </summary>
    private static int AddRing(CustomVertexHelper vh, float offset, Vector2 move, Color color, bool useVertexColor)
    {
        for (int i = 0; i < m_shapeCache.Count; i++)
        {
            var v = m_shapeCache[i];
            // The body is tinted by the outline's own vertex colours; the shadow takes its colour
            // as it is.
            Color32 c = useVertexColor ? v.color * color : color;
            vh.AddVert(RingPosition(v, offset, move), c, v.uv);
        }
        return s_ringCounter++;
    }

    /// <summary>
    /// The stroke's variant: one colour for the whole ring, and texture coordinates changed by the
    /// given transform.
    /// </summary>
    private static int AddRing(CustomVertexHelper vh, float offset, in UvTransform uv, Color color)
    {
        Color32 c = color;
        for (int i = 0; i < m_shapeCache.Count; i++)
        {
            var v = m_shapeCache[i];
            vh.AddVert(RingPosition(v, offset, Vector2.Zero), c, uv.Apply(v.uv));
        }
        return s_ringCounter++;
    }

    private static void FillCircle(CustomVertexHelper vh, int ring)
    {
        int m = m_shapeCache.Count, b = ring * m;
        // A fan from the ring's first vertex: 4 points give (0, 1, 2) and (0, 2, 3), fewer than 3
        // give nothing. It covers the shape properly only if the first vertex can see the whole
        // outline, as in a convex one.
        for (int k = 1; k <= m - 2; k++) vh.AddTriangle(b, b + k, b + k + 1);
    }

    private static void FillRing(CustomVertexHelper vh, int first, int second)
    {
        int m = m_shapeCache.Count, f = first * m, s = second * m;
        for (int i = 0; i < m; i++)
        {
            // Wraps round to close the ring. With 4 points and rings 0 and 1, the last step joins
            // (3, 4, 0) and (3, 7, 4).
            int j = (i + 1) % m;
            vh.AddTriangle(f + i, s + j, f + j);
            vh.AddTriangle(f + i, s + i, s + j);
        }
    }
}
