using System.Numerics;
using Clipper2Lib;
using Engine.Objects;

namespace Shapes;

// Splitting by a line.
public sealed partial class Shape
{
    /// <summary>
    /// Cuts the shape along the whole line through <paramref name="position"/> in
    /// <paramref name="direction"/> (a zero direction counts as +x). Every outline is cut together
    /// with the holes it contains, so the pieces keep their holes; per outline, the pieces on the
    /// right-hand side of the direction come first, then those on the left. A hole inside no
    /// outline is cut on its own and its pieces are solid. Open contours cannot be cut and raise
    /// the clipping error before anything changes.
    /// </summary>
    public void SplitByRay(Vector2 position, Vector2 direction)
    {
        foreach (var p in m_pathes)
            if (!p.isClosed) throw new ClipperLibException("Open contours cannot be split into closed pieces.");

        var u = MathHelper.SafeNormalize(direction);
        float angle = MathF.Atan2(u.Y, u.X);
        var rotation = MatrixHelper.TRS(Vector2.Zero, angle * -DegreesPerRadian, Vector2.One);
        var toFrame = MatrixHelper.Compose(rotation, Matrix4x4.CreateTranslation(-position.X, -position.Y, 0f));
        var fromFrame = MatrixHelper.Inverse(toFrame);

        var box = CalculateTransformedAabb(toFrame);
        float minX = box.min.X - 1f, minY = box.min.Y - 1f, maxX = box.max.X + 1f, maxY = box.max.Y + 1f;
        IntegerPoint Back(float x, float y) => Casts.ToClipperVector(MatrixHelper.MultiplyPoint(fromFrame, new Vector2(x, y)));
        var p1 = Back(minX, minY);
        var p2 = Back(minX, maxY);
        var p3 = Back(maxX, minY);
        var p4 = Back(maxX, maxY);
        var p5 = Back(minX, 0f);
        var p6 = Back(maxX, 0f);
        var rightBox = new Path(new List<IntegerPoint> { p1, p5, p6, p3 }).ToPath64();
        var leftBox = new Path(new List<IntegerPoint> { p2, p5, p6, p4 }).ToPath64();

        foreach (var p in m_pathes) CheckRange(p);
        var groups = GroupHolesWithOutlines();
        var result = new List<Path>(m_pathes.Count * 2);
        var solution = new Paths64();
        foreach (var group in groups)
        {
            ClipGroup(group, rightBox, solution, result);
            ClipGroup(group, leftBox, solution, result);
        }

        m_pathes.Clear();
        m_pathes.AddRange(result);
        ClearLocalCache();
    }

    public Shape SplittedByRay(Vector2 position, Vector2 direction)
    {
        var copy = CreateFromShape(this);
        copy.SplitByRay(position, direction);
        return copy;
    }

    private void ClipGroup(Paths64 group, Path64 box, Paths64 solution, List<Path> result)
    {
        var clipper = NewClipper();
        clipper.AddSubject(group);
        clipper.AddClip(box);
        solution.Clear();
        if (!clipper.Execute(ClipType.Intersection, FillRule.EvenOdd, solution))
            throw new ClipperLibException("Splitting by a line failed.");
        foreach (var piece in solution)
            if (piece.Count >= 3) result.Add(new Path(Path.FromPath64(piece)));
    }

    /// <summary>
    /// Each outline with the holes whose first vertex lies in it (the smallest such outline, so a
    /// hole of an island inside another hole goes to the island), in the order of the outlines;
    /// holes inside no outline form groups of their own where they stand.
    /// </summary>
    private List<Paths64> GroupHolesWithOutlines()
    {
        int n = m_pathes.Count;
        var owner = new int[n];
        for (int i = 0; i < n; i++)
        {
            owner[i] = i;
            var hole = m_pathes[i];
            if (hole.orientation || hole.Count == 0) continue;
            float best = float.MaxValue;
            var probe = hole.points[0];
            for (int j = 0; j < n; j++)
            {
                var outline = m_pathes[j];
                if (!outline.orientation || outline.area >= best || outline.area <= -hole.area) continue;
                if (outline.PointInPolygon(probe) == PointInPolygonResult.IsOutside) continue;
                best = outline.area;
                owner[i] = j;
            }
        }

        var groups = new List<Paths64>();
        var groupOf = new int[n];
        Array.Fill(groupOf, -1);
        for (int i = 0; i < n; i++)
        {
            if (owner[i] != i) continue;
            groupOf[i] = groups.Count;
            groups.Add(new Paths64 { m_pathes[i].ToPath64() });
        }
        for (int i = 0; i < n; i++)
            if (owner[i] != i) groups[groupOf[owner[i]]].Add(m_pathes[i].ToPath64());
        return groups;
    }
}
