using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Serialization;

namespace VModules.ProceduralPolygons;

/// <summary>Something with a place in the plane, for the convexity test of points that are not corners.</summary>
public interface IPositionHolder
{
    Vector2 position { get; }
}

/// <summary>
/// The edge of a procedural polygon: from corners anchored to a rectangle it builds one closed
/// outline of vertices (position, outward normal, uv, miter factor, colour), rounding corners into
/// arcs tangent to their edges. Coordinates are measured from the rectangle's centre, y up. It keeps
/// no state; it writes only into the list it is given.
/// </summary>
public static class ShapeGenerator
{
    public const string ReversedOrderMessage = "Incorrect vertices ordering in convex polygon";

    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;

    public enum ConvexStatus
    {
        NonConvex = 0,
        Convex = 1,
        ReversedConvex = 2,
    }

    /// <summary>One corner of a polygon: an anchored point of the rectangle plus an offset, and how round it is.</summary>
    public struct Corner : IEquatable<Corner>, IJsonOnDeserialized
    {
        public Vector2 offset;
        public Vector2 anchor;

        /// <summary>The tangent length of the rounding: how far along each edge the arc begins.</summary>
        public float value;

        /// <summary><see cref="value"/> is a fraction of the largest possible rounding, not a length.</summary>
        public bool isPercentValue;

        public Color color;

        // Corners stored before they had colours come back white.
        [SerializeField] internal bool m_hasColorSerializedData;

        public static Corner Create(Vector2 offset, Vector2 anchor, float value, bool isPercentValue, Color color) =>
            new() { offset = offset, anchor = anchor, value = value, isPercentValue = isPercentValue, color = color, m_hasColorSerializedData = true };

        public readonly bool hasColorSerializedData => m_hasColorSerializedData;

        public readonly Vector2 GetPosition(Vector2 size) => (anchor - new Vector2(0.5f)) * size + offset;

        public void SetPosition(Vector2 size, Vector2 position) => offset = position - (anchor - new Vector2(0.5f)) * size;

        public static Corner Lerp(Corner a, Corner b, float t)
        {
            t = Math.Clamp(t, 0, 1);
            bool sameMode = a.isPercentValue == b.isPercentValue;
            return new Corner
            {
                offset = Vector2.Lerp(a.offset, b.offset, t),
                anchor = Vector2.Lerp(a.anchor, b.anchor, t),
                color = Color.Lerp(a.color, b.color, t),
                value = sameMode ? a.value + (b.value - a.value) * t : 0,
                isPercentValue = !sameMode || a.isPercentValue,
                m_hasColorSerializedData = true,
            };
        }

        /// <summary>Gives a corner read from data of before corner colours its white colour.</summary>
        public void OnDeserialized()
        {
            if (m_hasColorSerializedData) return;
            color = Color.White;
            m_hasColorSerializedData = true;
        }

        public readonly bool Equals(Corner other) =>
            Approx.Same(offset, other.offset) && Approx.Same(anchor, other.anchor) && value == other.value
            && isPercentValue == other.isPercentValue && Approx.Same(color, other.color);

        public override readonly bool Equals(object? obj) => obj is Corner c && Equals(c);

        public override readonly int GetHashCode() =>
            offset.GetHashCode() ^ anchor.GetHashCode() ^ value.GetHashCode() ^ isPercentValue.GetHashCode() ^ color.GetHashCode();

        public override readonly string ToString() => $"Corner(anchor {anchor}, offset {offset}, {(isPercentValue ? value * 100 + "%" : value.ToString())})";
    }

    /// <summary>A vertex of the outline.</summary>
    public struct Vertex
    {
        public Vector2 position;

        /// <summary>Unit length, pointing out of the polygon.</summary>
        public Vector2 normal;
        public Vector2 uv;

        /// <summary>0 on a straight run, 1 at a right angle: how much further a ring must move along the normal.</summary>
        public float deviationRatio;
        public Color color;
    }

    public static float CrossProductLength(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = a - b;
        var cb = c - b;
        return ab.X * cb.Y - ab.Y * cb.X;
    }

    /// <summary>Convex means clockwise with y up (the order the mesh needs); reversed means counter-clockwise.</summary>
    public static ConvexStatus CheckPolygonIsConvex(IReadOnlyList<Corner> corners, Vector2 rectSize)
    {
        int n = corners.Count;
        if (n < 3) return ConvexStatus.NonConvex;
        bool negative = false, positive = false;
        for (int i = 0; i < n; i++)
        {
            float x = CrossProductLength(corners[i].GetPosition(rectSize), corners[(i + 1) % n].GetPosition(rectSize), corners[(i + 2) % n].GetPosition(rectSize));
            if (x < 0) negative = true; else if (x > 0) positive = true;
            if (negative && positive) return ConvexStatus.NonConvex;
        }
        return negative ? ConvexStatus.ReversedConvex : ConvexStatus.Convex;
    }

    public static ConvexStatus CheckPolygonIsConvex<T>(IReadOnlyList<T> points) where T : IPositionHolder
    {
        int n = points.Count;
        if (n < 3) return ConvexStatus.NonConvex;
        bool negative = false, positive = false;
        for (int i = 0; i < n; i++)
        {
            float x = CrossProductLength(points[i].position, points[(i + 1) % n].position, points[(i + 2) % n].position);
            if (x < 0) negative = true; else if (x > 0) positive = true;
            if (negative && positive) return ConvexStatus.NonConvex;
        }
        return negative ? ConvexStatus.ReversedConvex : ConvexStatus.Convex;
    }

    /// <summary>
    /// Fills <paramref name="vertices"/> with the closed outline. A dented list or one of fewer than
    /// three corners leaves it empty; corners in counter-clockwise order are an error.
    /// </summary>
    public static void CalculateShape(List<Vertex> vertices, IReadOnlyList<Corner> corners, Vector2 size, bool tiledUv, float unitsPerVertexInRounds, int maxVerticesInRound)
    {
        vertices.Clear();
        var status = CheckPolygonIsConvex(corners, size);
        if (status == ConvexStatus.NonConvex) return;
        if (status == ConvexStatus.ReversedConvex) throw new InvalidOperationException(ReversedOrderMessage);

        int n = corners.Count;
        bool previousFull = false, firstFull = false;
        // The last corner first, then the first up to the second-to-last.
        for (int visit = 0; visit < n; visit++)
        {
            int index = visit == 0 ? n - 1 : visit - 1;
            var corner = corners[index];
            var c = corner.GetPosition(size);
            var p = corners[(index + n - 1) % n].GetPosition(size);
            var q = corners[(index + 1) % n].GetPosition(size);
            var a = c - p;
            var b = q - c;
            float la = a.Length(), lb = b.Length();
            // Two corners on one point have no edge to round along.
            if (la <= 0 || lb <= 0)
            {
                vertices.Add(new Vertex { position = c, color = corner.color });
                previousFull = false;
                if (visit == 0) firstFull = false;
                continue;
            }
            var g = new Vector2(-a.Y, a.X) / la;
            var h = new Vector2(-b.Y, b.X) / lb;
            var d = -Vector2.Normalize(g + h);
            float phi = UnsignedAngle(a, -b) * DegToRad;
            float theta = phi / 2;
            float half = Math.Min(la, lb) / 2;
            float t = corner.isPercentValue ? half * corner.value : corner.value;
            t = Math.Min(t, half);
            if (MathF.Abs(theta - MathF.PI / 2) <= 0.001f) t = 0;

            bool full;
            if (t > 0)
            {
                var o = c + d * (t / MathF.Cos(theta));
                float r = t * MathF.Tan(theta);
                full = t >= half;
                bool lastVisit = visit == n - 1;
                AddArc(vertices, phi, d, o, r, visit > 0 && previousFull, lastVisit && firstFull, unitsPerVertexInRounds, maxVerticesInRound, corner.color);
            }
            else
            {
                vertices.Add(new Vertex { position = c, color = corner.color });
                full = false;
            }
            if (visit == 0) firstFull = full;
            previousFull = full;
        }
        GenerateAdditionalVertexData(vertices, size, tiledUv);
    }

    /// <summary>The number of segments of an arc: by its length, at least 4 and (above that) at most the maximum.</summary>
    public static int ArcSegments(float sweepDegrees, float radius, float unitsPerVertexInRounds, int maxVerticesInRound)
    {
        double length = sweepDegrees * DegToRad * radius;
        double raw = Math.Round(length / unitsPerVertexInRounds, MidpointRounding.ToEven);
        if (double.IsNaN(raw)) raw = maxVerticesInRound;
        if (raw < 4) return 4;
        if (raw > maxVerticesInRound) return maxVerticesInRound;
        return (int)raw;
    }

    /// <summary>Appends the arc of a rounded corner from its incoming tangent point to its outgoing one, clockwise.</summary>
    public static void AddArc(List<Vertex> vertices, float phi, Vector2 bisector, Vector2 centre, float radius, bool previousArkIsFull, bool nextArkIsFull,
        float unitsPerVertexInRounds, int maxVerticesInRound, Color color)
    {
        float sweep = 180f - phi * RadToDeg;
        int count = ArcSegments(sweep, radius, unitsPerVertexInRounds, maxVerticesInRound);
        float sigma = MathF.Atan2(bisector.Y, bisector.X) * RadToDeg;
        var v = Rotate(new Vector2(radius, 0), sigma + 180f + sweep / 2);
        float step = -sweep / count;
        for (int i = 0; i <= count; i++)
        {
            if (!(i == 0 && previousArkIsFull) && !(i == count && nextArkIsFull))
                vertices.Add(new Vertex { position = centre + v, color = color });
            v = Rotate(v, step);
        }
    }

    /// <summary>Normals, miter factors and uvs of the outline; a tiled outline gets a closing copy of its first vertex.</summary>
    public static void GenerateAdditionalVertexData(List<Vertex> vertices, Vector2 size, bool tiledUv)
    {
        int m = vertices.Count;
        if (m == 0) return;
        float f = 1;
        if (tiledUv)
        {
            float length = GetLength(vertices, m);
            f = length > 0 ? 1 / length : 1;
        }
        float along = 0;
        for (int k = 0; k < m; k++)
        {
            var prev = vertices[(k + m - 1) % m].position;
            var next = vertices[(k + 1) % m].position;
            var v = vertices[k];
            var incoming = v.position - prev;
            float inLength = incoming.Length();
            var uIn = inLength > 0 ? incoming / inLength : Vector2.Zero;
            var e = v.position - next;
            float eLength = e.Length();
            if (eLength > 0) e /= eLength;
            v.deviationRatio = 1 - MathF.Abs(Vector2.Dot(uIn, e));
            var s = uIn + e;
            if (s.LengthSquared() > float.Epsilon) v.normal = s / s.Length();
            else
            {
                var w = next - v.position;
                float wl = w.Length();
                if (wl > 0) w /= wl;
                v.normal = new Vector2(-w.Y, w.X);
            }
            if (tiledUv)
            {
                if (k > 0) along += inLength;
                v.uv = new Vector2(f * along, 0);
            }
            else v.uv = new Vector2(v.position.X / size.X + 0.5f, v.position.Y / size.Y + 0.5f);
            vertices[k] = v;
        }
        if (tiledUv)
        {
            var seam = vertices[0];
            seam.uv.X = 1;
            vertices.Add(seam);
        }
    }

    /// <summary>The closed perimeter of the first <paramref name="count"/> vertices.</summary>
    public static float GetLength(List<Vertex> vertices, int count)
    {
        if (count <= 0) return 0;
        float length = 0;
        var previous = vertices[count - 1].position;
        for (int i = 0; i < count; i++)
        {
            var p = vertices[i].position;
            length += Vector2.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    private static float UnsignedAngle(Vector2 from, Vector2 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0;
        float dot = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * RadToDeg;
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float rad = degrees * DegToRad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}

/// <summary>The tolerance equality of the polygon records: squared distance below 1e-10.</summary>
internal static class Approx
{
    public static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    public static bool Same(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
