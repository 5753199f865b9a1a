using System.Numerics;
using Engine.Objects;
using Engine.Physics;

namespace Shapes;

// Conversions between shapes and 2D colliders.
public sealed partial class Shape
{
    private const int ColliderCircleSides = 32;

    /// <summary>
    /// The collider's outline, taken in its object's local space or in the world. Each kind of the
    /// physics adapter has its conversion; an absent collider, or a kind without one, gives an
    /// empty shape.
    /// </summary>
    public static Shape CreateFromCollider(Collider2D? collider, SpaceType space) => collider switch
    {
        PolygonCollider2D polygon => CreateFromCollider(polygon, space),
        CircleCollider2D circle => CreateFromCollider(circle, space, ColliderCircleSides),
        BoxCollider2D box => CreateFromCollider(box, space),
        CapsuleCollider2D capsule => CreateFromCollider(capsule, space, ColliderCircleSides),
        EdgeCollider2D edge => CreateFromCollider(edge, space),
        _ => CreateEmpty(),
    };

    /// <summary>One positive contour per path with points, moved by the collider's offset.</summary>
    public static Shape CreateFromCollider(PolygonCollider2D collider, SpaceType space)
    {
        var m = ColliderMatrix(collider, space, Matrix4x4.CreateTranslation(collider.Offset.X, collider.Offset.Y, 0f));
        int count = collider.PathCount;
        var shape = new Shape(count);
        var points = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            collider.GetPath(i, points);
            if (points.Count == 0) continue;
            shape.m_pathes.Add(new Path(points, m).MakePositive());
        }
        return shape;
    }

    /// <summary>A regular polygon; in the world the radius grows with the larger axis of the object's scale.</summary>
    public static Shape CreateFromCollider(CircleCollider2D collider, SpaceType space, int sides)
    {
        float r = collider.Radius;
        var offset = Matrix4x4.CreateTranslation(collider.Offset.X, collider.Offset.Y, 0f);
        if (space == SpaceType.World)
        {
            var scale = collider.Transform.LossyScale;
            r *= MathF.Max(scale.X, scale.Y);
        }
        var m = ColliderMatrix(collider, space, offset);
        var c = MatrixHelper.MultiplyPoint(m, Vector2.Zero);
        var rotation = Rotation(360f / sides);
        var v = new Vector2(r, 0f);
        var path = new Path(Math.Max(sides, 1));
        path.Add(c + v);
        for (int i = 0; i < sides - 1; i++)
        {
            v = MatrixHelper.MultiplyVector(rotation, v);
            path.Add(c + v);
        }
        return CreateFromPath(path.MakePositive());
    }

    /// <summary>The four corners of the box (edge radius not used), positive.</summary>
    public static Shape CreateFromCollider(BoxCollider2D collider, SpaceType space)
    {
        var local = MatrixHelper.Compose(Matrix4x4.CreateTranslation(collider.Offset.X, collider.Offset.Y, 0f),
            Matrix4x4.CreateScale(collider.Size.X, collider.Size.Y, 0f));
        var m = ColliderMatrix(collider, space, local);
        var path = new Path(4);
        path.Add(MatrixHelper.MultiplyPoint(m, new Vector2(-0.5f, -0.5f)));
        path.Add(MatrixHelper.MultiplyPoint(m, new Vector2(0.5f, -0.5f)));
        path.Add(MatrixHelper.MultiplyPoint(m, new Vector2(0.5f, 0.5f)));
        path.Add(MatrixHelper.MultiplyPoint(m, new Vector2(-0.5f, 0.5f)));
        return CreateFromPath(path.MakePositive());
    }

    /// <summary>
    /// Two half circles joined by the long sides, or a circle when the capsule is no longer than wide,
    /// about the object's origin (the collider's offset is not applied); in the world the axes and
    /// their half lengths follow the object's turn and scale.
    /// </summary>
    public static Shape CreateFromCollider(CapsuleCollider2D collider, SpaceType space, int sides)
    {
        bool vertical = collider.Direction == CapsuleDirection2D.Vertical;
        var size = collider.Size;
        var a = vertical ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
        var l = vertical ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        float r = (vertical ? size.X : size.Y) * 0.5f;
        float k = (vertical ? size.Y : size.X) * 0.5f;
        var c = Vector2.Zero;
        if (space == SpaceType.World)
        {
            var world = collider.Transform.LocalToWorldMatrix;
            var wa = MatrixHelper.MultiplyVector(world, a);
            var wl = MatrixHelper.MultiplyVector(world, l);
            r *= wa.Length();
            k *= wl.Length();
            l = wl / wl.Length();
            c = collider.Transform.Position;
        }
        var e = new Vector2(l.Y, -l.X) * r;
        var rotation = Rotation(360f / sides);
        var path = new Path(Math.Max(sides + 2, 1));
        if (r < k)
        {
            var c1 = c + l * (k - r);
            var c2 = c - l * (k - r);
            path.Add(c1 + e);
            for (int i = 0; sides >= 2 && i < sides / 2; i++)
            {
                e = MatrixHelper.MultiplyVector(rotation, e);
                path.Add(c1 + e);
            }
            path.Add(c2 + e);
            for (int i = 0; sides >= 2 && i < sides / 2; i++)
            {
                e = MatrixHelper.MultiplyVector(rotation, e);
                path.Add(c2 + e);
            }
        }
        else
        {
            path.Add(c + e);
            for (int i = 0; sides >= 2 && i < sides - 1; i++)
            {
                e = MatrixHelper.MultiplyVector(rotation, e);
                path.Add(c + e);
            }
        }
        return CreateFromPath(path.MakePositive());
    }

    /// <summary>One open contour through the line's points, moved by the offset, in their order; empty without points.</summary>
    public static Shape CreateFromCollider(EdgeCollider2D collider, SpaceType space)
    {
        var points = new List<Vector2>(collider.PointCount);
        collider.GetPoints(points);
        if (points.Count == 0) return CreateEmpty();
        var m = ColliderMatrix(collider, space, Matrix4x4.CreateTranslation(collider.Offset.X, collider.Offset.Y, 0f));
        // A line has no inside: its points keep their order even where the matrix mirrors.
        var path = new Path(points.Count) { isClosed = false };
        foreach (var p in points) path.Add(MatrixHelper.MultiplyPoint(m, p));
        return CreateFromPath(path);
    }

    [ThreadStatic] private static List<Vector2>? t_exportPoints;

    private static Matrix4x4 ColliderMatrix(Collider2D collider, SpaceType space, Matrix4x4 local) =>
        space == SpaceType.World ? MatrixHelper.Compose(collider.Transform.LocalToWorldMatrix, local) : local;

    /// <summary>
    /// Writes the outlines into the collider, one collider path per contour. Holes and other
    /// contours of negative orientation are not written: their paths are left empty, so the
    /// collider is solid where the shape has holes.
    /// </summary>
    public void ExportAsPolygonCollider(PolygonCollider2D collider2D, SpaceType space) =>
        ExportAsPolygonCollider(collider2D, space, keepHoles: false);

    /// <summary>
    /// As <see cref="ExportAsPolygonCollider(PolygonCollider2D, SpaceType)"/>; with
    /// <paramref name="keepHoles"/> the holes are written too, and the collider, which treats a path
    /// inside another as a hole, gets the holes the shape has.
    /// </summary>
    public void ExportAsPolygonCollider(PolygonCollider2D collider2D, SpaceType space, bool keepHoles)
    {
        collider2D.PathCount = m_pathes.Count;
        var m = space == SpaceType.World ? collider2D.Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        // The collider keeps copies of what it is given, so one list per thread serves every export.
        var points = t_exportPoints ??= new List<Vector2>();
        for (int i = 0; i < m_pathes.Count; i++)
        {
            var path = m_pathes[i];
            points.Clear();
            if (path.orientation || keepHoles)
            {
                var v = path.vertices;
                for (int k = 0; k < v.Count; k++)
                    points.Add(space == SpaceType.World ? MatrixHelper.MultiplyPoint(m, v[k]) : v[k]);
            }
            // A skipped slot is emptied rather than left with what an earlier export wrote there.
            collider2D.SetPath(i, points);
        }
        points.Clear();
    }
}
