using System.Numerics;
using Clipper2Lib;

namespace Shapes;

// Boolean operations, transforms and offsetting.
public sealed partial class Shape
{
    private const double OffsetMiterLimit = 2.0;
    private const double OffsetArcTolerance = 0.25;

    // Coordinates beyond this range overflow the clipping arithmetic; they are refused rather than
    // silently giving a wrong polygon.
    private const long MaxCoordinate = 0x3FFFFFFFFFFFFFFF;

    public static Shape operator +(Shape a, Shape b) => Operation(a, b, ClipType.Union);
    public static Shape operator |(Shape a, Shape b) => Operation(a, b, ClipType.Union);
    public static Shape operator -(Shape a, Shape b) => Operation(a, b, ClipType.Difference);
    public static Shape operator &(Shape a, Shape b) => Operation(a, b, ClipType.Intersection);
    public static Shape operator ^(Shape a, Shape b) => Operation(a, b, ClipType.Xor);

    /// <summary>
    /// The boolean operation under the even-odd rule, so contours overlapping within one operand
    /// cancel. An empty operand gives a copy of the other one, whatever the operation: callers that
    /// need the set-theoretic answer for empty shapes test <see cref="isEmpty"/> first.
    /// </summary>
    private static Shape Operation(Shape a, Shape b, ClipType clipType)
    {
        var result = new Shape();
        Operation(a, b, clipType, result);
        return result;
    }

    /// <summary>
    /// <paramref name="a"/> less <paramref name="b"/>, written into <paramref name="result"/> (which may be
    /// either operand): a cut that splits its result at once keeps one result shape instead of making one.
    /// </summary>
    public static void Difference(Shape a, Shape b, Shape result) => Operation(a, b, ClipType.Difference, result);

    /// <summary>What <paramref name="a"/> and <paramref name="b"/> share, written into <paramref name="result"/> (which may be either operand).</summary>
    public static void Intersection(Shape a, Shape b, Shape result) => Operation(a, b, ClipType.Intersection, result);

    private static void Operation(Shape a, Shape b, ClipType clipType, Shape result)
    {
        if (b.isEmpty) { if (!ReferenceEquals(result, a)) result.Assign(a); return; }
        if (a.isEmpty) { if (!ReferenceEquals(result, b)) result.Assign(b); return; }

        var scratch = t_clip ??= new ClipScratch();
        var clipper = scratch.clipper;
        try
        {
            a.AddPathToClipper(scratch, PathType.Subject);
            b.AddPathToClipper(scratch, PathType.Clip);

            if (a.hasOpened || b.hasOpened)
            {
                var tree = new PolyTree64();
                var open = new Paths64();
                if (!clipper.Execute(clipType, FillRule.EvenOdd, tree, open))
                    throw new ClipperLibException("The boolean operation failed.");
                result.Fill(ToPointLists(open), ToPointLists(Clipper.PolyTreeToPaths64(tree)));
                return;
            }

            var closed = scratch.closed;
            if (!clipper.Execute(clipType, FillRule.EvenOdd, closed))
                throw new ClipperLibException("The boolean operation failed.");
            result.m_pathes.Clear();
            if (result.m_pathes.Capacity < closed.Count) result.m_pathes.Capacity = closed.Count;
            foreach (var p in closed) result.m_pathes.Add(new Path(Path.FromPath64(p)));
            result.ClearLocalCache();
        }
        finally
        {
            scratch.Reset();
        }
    }

    /// <summary>A boolean operation with no options: no reversed output, collinear vertices merged.</summary>
    internal static Clipper64 NewClipper() => new() { PreserveCollinear = false, ReverseSolution = false };

    /// <summary>
    /// What the boolean operations work with, kept per thread: the clipper itself and the library's
    /// paths the contours are copied into, so an operation makes only what the library makes inside
    /// its own calls and the contours of its result.
    /// </summary>
    private sealed class ClipScratch
    {
        public readonly Clipper64 clipper = NewClipper();
        public readonly Paths64 closed = new();
        private readonly Paths64 m_one = new(1);
        private readonly List<Path64> m_paths = new();
        private int m_used;

        // What a split by a line works with: its two half-planes, one outline's group, the owners and the pieces.
        public readonly Path64 rightBox = new(4), leftBox = new(4);
        public readonly Paths64 group = new();
        public readonly List<int> owners = new(), groups = new();
        public readonly List<Path> pieces = new();

        /// <summary>A library copy of the contour, valid until <see cref="Reset"/>.</summary>
        public Path64 Copy(Path path)
        {
            if (m_used == m_paths.Count) m_paths.Add(new Path64(path.Count));
            var copy = m_paths[m_used++];
            path.CopyTo(copy);
            return copy;
        }

        public void AddClip(Path64 path)
        {
            m_one.Clear();
            m_one.Add(path);
            clipper.AddClip(m_one);
        }

        /// <summary>One contour at a time, in the shape's order, as the library's own single-path adds do.</summary>
        public void Add(Path path, PathType polyType)
        {
            var copy = Copy(path);
            m_one.Clear();
            m_one.Add(copy);
            path.AddPathToClipper(clipper, polyType, m_one);
        }

        public void Reset()
        {
            clipper.Clear();
            closed.Clear();
            m_one.Clear();
            group.Clear();
            owners.Clear();
            groups.Clear();
            pieces.Clear();
            for (int i = 0; i < m_used; i++) m_paths[i].Clear();
            m_used = 0;
        }
    }

    [ThreadStatic] private static ClipScratch? t_clip;

    internal static List<List<IntegerPoint>> ToPointLists(Paths64 paths, int minimumCount = 0)
    {
        var lists = new List<List<IntegerPoint>>(paths.Count);
        foreach (var p in paths)
            if (p.Count >= minimumCount) lists.Add(Path.FromPath64(p));
        return lists;
    }

    private void AddPathToClipper(ClipScratch scratch, PathType polyType)
    {
        foreach (var p in m_pathes)
        {
            CheckRange(p);
            scratch.Add(p, polyType);
        }
    }

    /// <summary>
    /// Adds the contours to an offsetting operation: the closed ones together, so that holes are
    /// offset against their outlines, and the open ones with rounded ends.
    /// </summary>
    private void AddPathToClipper(ClipperOffset offsetter, JoinType joinType, EndType endType)
    {
        var closed = new Paths64();
        var open = new Paths64();
        foreach (var p in m_pathes)
        {
            CheckRange(p);
            (p.isClosed ? closed : open).Add(p.ToPath64());
        }
        if (closed.Count > 0) offsetter.AddPaths(closed, joinType, endType);
        if (open.Count > 0) offsetter.AddPaths(open, joinType, EndType.Round);
    }

    private static void CheckRange(Path path)
    {
        foreach (var v in path.points)
            if (v.X > MaxCoordinate || v.X < -MaxCoordinate || v.Y > MaxCoordinate || v.Y < -MaxCoordinate)
                throw new ClipperLibException("Coordinate outside allowed range.");
    }

    // ----- transforms -----

    /// <summary>Transforms every contour in place; a mirroring matrix keeps each contour's orientation.</summary>
    public void Transform(Matrix4x4 matrix)
    {
        foreach (var p in m_pathes) p.Transform(matrix);
        ClearLocalCache();
    }

    public Shape Transformed(Matrix4x4 matrix) => CreateFromShape(this, matrix);

    public static Shape CreateFromShape(Shape other, Matrix4x4 matrix)
    {
        var src = other.m_pathes;
        if (src == null) return new Shape();
        var shape = new Shape(src.Count);
        foreach (var p in src) shape.m_pathes.Add(p.Transformed(matrix));
        return shape;
    }

    /// <summary>The box of the transformed vertices, without building a transformed shape.</summary>
    public Segment CalculateTransformedAabb(Matrix4x4 matrix)
    {
        if (m_pathes.Count == 0) return new Segment(Vector2.Zero, Vector2.Zero);
        var box = m_pathes[0].GetTransformedAabb(matrix);
        for (int i = 1; i < m_pathes.Count; i++)
        {
            var b = m_pathes[i].GetTransformedAabb(matrix);
            box.min = Vector2.Min(box.min, b.min);
            box.max = Vector2.Max(box.max, b.max);
        }
        return box;
    }

    // ----- offsetting -----

    /// <summary>Grows (positive value) or shrinks the closed contours as areas, in place.</summary>
    public void Outline(float value, JoinType joinType) => Outline(value, joinType, EndType.Polygon);

    /// <summary>Replaces the shape by a band of half-width <paramref name="value"/> around its contour lines.</summary>
    public void Contour(float value, JoinType joinType) => Outline(value, joinType, EndType.Joined);

    public Shape Outlined(float value, JoinType joinType) => Outlined(value, joinType, EndType.Polygon);

    public Shape Contoured(float value, JoinType joinType) => Outlined(value, joinType, EndType.Joined);

    private void Outline(float value, JoinType joinType, EndType endType)
    {
        if (isEmpty) return;
        Fill(Offset(value, joinType, endType));
    }

    private Shape Outlined(float value, JoinType joinType, EndType endType) =>
        isEmpty ? CreateEmpty() : CreateAndFill(Offset(value, joinType, endType));

    private List<List<IntegerPoint>> Offset(float value, JoinType joinType, EndType endType)
    {
        var offsetter = new ClipperOffset(OffsetMiterLimit, OffsetArcTolerance);
        AddPathToClipper(offsetter, joinType, endType);
        var solution = new Paths64();
        offsetter.Execute((double)(value * Casts.INT_SCALE), solution);
        return ToPointLists(solution);
    }
}
