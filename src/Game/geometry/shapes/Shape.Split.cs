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

        foreach (var p in m_pathes) CheckRange(p);
        var scratch = t_clip ??= new ClipScratch();
        try
        {
            SetBox(scratch.rightBox, p1, p5, p6, p3);
            SetBox(scratch.leftBox, p2, p5, p6, p4);
            GroupHolesWithOutlines(scratch.owners);
            var owners = scratch.owners;
            var result = scratch.pieces;
            for (int i = 0; i < owners.Count; i++)
            {
                if (owners[i] != i) continue;
                // The outline first, then its holes in their order, as one subject.
                scratch.group.Clear();
                scratch.group.Add(scratch.Copy(m_pathes[i]));
                for (int j = 0; j < owners.Count; j++)
                    if (j != i && owners[j] == i) scratch.group.Add(scratch.Copy(m_pathes[j]));
                ClipGroup(scratch, scratch.rightBox, result);
                ClipGroup(scratch, scratch.leftBox, result);
            }

            m_pathes.Clear();
            m_pathes.AddRange(result);
            ClearLocalCache();
        }
        finally
        {
            scratch.Reset();
        }
    }

    private static void SetBox(Path64 box, IntegerPoint a, IntegerPoint b, IntegerPoint c, IntegerPoint d)
    {
        box.Clear();
        box.Add(new Point64(a.X, a.Y));
        box.Add(new Point64(b.X, b.Y));
        box.Add(new Point64(c.X, c.Y));
        box.Add(new Point64(d.X, d.Y));
    }

    public Shape SplittedByRay(Vector2 position, Vector2 direction)
    {
        var copy = CreateFromShape(this);
        copy.SplitByRay(position, direction);
        return copy;
    }

    private static void ClipGroup(ClipScratch scratch, Path64 box, List<Path> result)
    {
        var clipper = scratch.clipper;
        clipper.Clear();
        clipper.AddSubject(scratch.group);
        scratch.AddClip(box);
        var solution = scratch.closed;
        solution.Clear();
        if (!clipper.Execute(ClipType.Intersection, FillRule.EvenOdd, solution))
            throw new ClipperLibException("Splitting by a line failed.");
        foreach (var piece in solution)
            if (piece.Count >= 3) result.Add(new Path(Path.FromPath64(piece)));
        clipper.Clear();
    }

    /// <summary>
    /// For each contour, the outline it is cut with: a hole goes with the smallest outline holding its
    /// first vertex (so a hole of an island inside another hole goes to the island); an outline, and a
    /// hole inside no outline, stands for itself and is cut where it stands.
    /// </summary>
    private void GroupHolesWithOutlines(List<int> owner)
    {
        int n = m_pathes.Count;
        owner.Clear();
        for (int i = 0; i < n; i++)
        {
            owner.Add(i);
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
    }
}
