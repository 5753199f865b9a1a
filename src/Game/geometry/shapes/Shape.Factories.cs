using System.Numerics;
using Engine.Objects;
using Clipper2Lib;
using Engine.Rendering;

namespace Shapes;

// Shapes made from geometric primitives.
public sealed partial class Shape
{
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>A regular polygon of max(sides, 3) corners on the unit circle from (1, 0), each transformed by the matrix.</summary>
    public static Shape CreateFromCircle(int sides, Matrix4x4 matrix)
    {
        var path = new Path(Math.Max(sides, 3));
        FillCircle(path, sides, matrix);
        return CreateFromPath(path);
    }

    /// <summary>Makes this shape the polygon <see cref="CreateFromCircle(int, Matrix4x4)"/> gives, in its own contour and list.</summary>
    public void AssignCircle(int sides, Matrix4x4 matrix)
    {
        Resize(1);
        m_pathes[0].Reset();
        FillCircle(m_pathes[0], sides, matrix);
        ClearLocalCache();
    }

    private static void FillCircle(Path path, int sides, Matrix4x4 matrix)
    {
        int n = Math.Max(sides, 3);
        var rotation = Rotation(360f / n);
        var v = new Vector2(1f, 0f);
        for (int i = 0; i < n; i++)
        {
            path.Add(MatrixHelper.MultiplyPoint(matrix, v));
            v = MatrixHelper.MultiplyVector(rotation, v);
        }
        path.MakePositive();
    }

    public static Shape CreateFromCircle(Vector2 position, float radius, int sides) => CreateFromCircle(sides, CircleMatrix(position, radius));

    /// <summary>Makes this shape the polygon <see cref="CreateFromCircle(Vector2, float, int)"/> gives, in its own contour and list.</summary>
    public void AssignCircle(Vector2 position, float radius, int sides) => AssignCircle(sides, CircleMatrix(position, radius));

    private static Matrix4x4 CircleMatrix(Vector2 position, float radius) =>
        MatrixHelper.Compose(Matrix4x4.CreateTranslation(position.X, position.Y, 0f), Matrix4x4.CreateScale(radius, radius, 0f));

    public static Shape CreateFromRect(Rect rect) => CreateFromRect(rect, Matrix4x4.Identity);

    /// <summary>The corners are transformed by the matrix first and then moved by the rectangle's position.</summary>
    public static Shape CreateFromRect(Rect rect, Matrix4x4 matrix)
    {
        var c = MatrixHelper.Compose(Matrix4x4.CreateTranslation(rect.X, rect.Y, 0f), matrix);
        var path = new Path(4);
        path.Add(MatrixHelper.MultiplyPoint(c, new Vector2(0f, 0f)));
        path.Add(MatrixHelper.MultiplyPoint(c, new Vector2(rect.Width, 0f)));
        path.Add(MatrixHelper.MultiplyPoint(c, new Vector2(rect.Width, rect.Height)));
        path.Add(MatrixHelper.MultiplyPoint(c, new Vector2(0f, rect.Height)));
        return CreateFromPath(path.MakePositive());
    }

    public static Shape CreateFromCapsule(Vector2 firstCenter, Vector2 secondCenter, float radius, int sides) =>
        CreateFromCapsule(firstCenter, secondCenter, radius, Vector2.One, sides);

    /// <summary>
    /// A stadium around the segment between the centres, half of the sides on each cap, scaled in
    /// the capsule's own frame; coincident centres give a scaled regular polygon of the sides.
    /// </summary>
    public static Shape CreateFromCapsule(Vector2 firstCenter, Vector2 secondCenter, float radius, Vector2 scale, int sides)
    {
        var path = new Path(Math.Max(sides, 0) + 2);
        FillCapsule(path, firstCenter, secondCenter, radius, scale, sides);
        return CreateFromPath(path);
    }

    /// <summary>Makes this shape the stadium <see cref="CreateFromCapsule(Vector2, Vector2, float, Vector2, int)"/> gives, in its own contour and list.</summary>
    public void AssignCapsule(Vector2 firstCenter, Vector2 secondCenter, float radius, Vector2 scale, int sides)
    {
        Resize(1);
        m_pathes[0].Reset();
        FillCapsule(m_pathes[0], firstCenter, secondCenter, radius, scale, sides);
        ClearLocalCache();
    }

    private static void FillCapsule(Path path, Vector2 firstCenter, Vector2 secondCenter, float radius, Vector2 scale, int sides)
    {
        var d = secondCenter - firstCenter;
        float length = d.Length();
        var rotation = Rotation(360f / sides);
        if (length >= float.Epsilon)
        {
            var frame = MatrixHelper.TRS((firstCenter + secondCenter) * 0.5f, MathF.Atan2(d.Y, d.X) * DegreesPerRadian, scale);
            var h = new Vector2(length * 0.5f, 0f);
            var e = new Vector2(0f, radius);
            path.Add(MatrixHelper.MultiplyPoint(frame, -h + e));
            for (int i = 0; i < sides / 2; i++)
            {
                e = MatrixHelper.MultiplyVector(rotation, e);
                path.Add(MatrixHelper.MultiplyPoint(frame, -h + e));
            }
            path.Add(MatrixHelper.MultiplyPoint(frame, h + e));
            for (int i = 0; i < sides / 2; i++)
            {
                e = MatrixHelper.MultiplyVector(rotation, e);
                path.Add(MatrixHelper.MultiplyPoint(frame, h + e));
            }
        }
        else
        {
            var c = (firstCenter + secondCenter) * 0.5f;
            var e = new Vector2(radius, 0f);
            path.Add(c + e * scale);
            for (int i = 0; i < sides - 1; i++)
            {
                e = MatrixHelper.MultiplyVector(rotation, e);
                path.Add(c + e * scale);
            }
        }
        path.MakePositive();
    }

    /// <summary>The sprite's physics outlines in the renderer object's world space.</summary>
    public static Shape CreateFromSprite(SpriteRenderer? spriteRenderer) =>
        spriteRenderer == null ? CreateEmpty() : CreateFromSprite(spriteRenderer.Sprite, spriteRenderer.Transform.LocalToWorldMatrix);

    public static Shape CreateFromSprite(Sprite? sprite) => CreateFromSprite(sprite, Matrix4x4.Identity);

    /// <summary>One positive contour per physics outline that has points, each transformed by the matrix.</summary>
    public static Shape CreateFromSprite(Sprite? sprite, Matrix4x4 matrix)
    {
        if (sprite == null) return CreateEmpty();
        int count = sprite.GetPhysicsShapeCount();
        var shape = new Shape(count);
        var points = new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            if (sprite.GetPhysicsShape(i, points) == 0) continue;
            shape.m_pathes.Add(new Path(points, matrix).MakePositive());
        }
        return shape;
    }

    /// <summary>The filled area of the object's shared mesh, in world space.</summary>
    public static Shape CreateFromMesh(MeshFilter? meshFilter) =>
        meshFilter == null ? CreateEmpty() : CreateFromMesh(meshFilter.SharedMesh, meshFilter.Transform.LocalToWorldMatrix);

    public static Shape CreateFromMesh(Mesh? mesh) => CreateFromMesh(mesh, Matrix4x4.Identity);

    /// <summary>
    /// The union (non-zero rule) of the mesh's clockwise triangles after the matrix; triangles
    /// running the other way are back faces and do not count.
    /// </summary>
    public static Shape CreateFromMesh(Mesh? mesh, Matrix4x4 matrix)
    {
        if (mesh == null) return CreateEmpty();
        var vertices = mesh.Vertices;
        var indices = mesh.Triangles;
        var clipper = NewClipper();
        var triangles = new Paths64();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = MatrixHelper.MultiplyPoint(matrix, vertices[indices[t]]);
            var b = MatrixHelper.MultiplyPoint(matrix, vertices[indices[t + 1]]);
            var c = MatrixHelper.MultiplyPoint(matrix, vertices[indices[t + 2]]);
            if (Vector3.Cross(b - a, b - c).Z <= 0f) continue;
            var pa = Casts.ToClipperVector(a);
            var pb = Casts.ToClipperVector(b);
            var pc = Casts.ToClipperVector(c);
            triangles.Add(new Path64 { new Point64(pa.X, pa.Y), new Point64(pb.X, pb.Y), new Point64(pc.X, pc.Y) });
        }
        if (triangles.Count == 0) return CreateEmpty();
        clipper.AddClip(triangles);
        var result = new Paths64();
        if (!clipper.Execute(ClipType.Union, FillRule.NonZero, result))
            throw new ClipperLibException("The union of the mesh triangles failed.");
        return CreateAndFill(ToPointLists(result, 3));
    }

    private static Matrix4x4 Rotation(float degrees) => MatrixHelper.TRS(Vector2.Zero, degrees, Vector2.One);
}
