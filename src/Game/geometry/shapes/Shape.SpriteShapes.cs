using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Shapes;

// Conversions between shapes and sprite-shape splines.
public sealed partial class Shape
{
    /// <summary>
    /// One positive contour along the spline, always taken as closed: every control point and
    /// <paramref name="segmentSubdivisions"/> points of the cubic curve to the next one.
    /// </summary>
    public static Shape CreateFromSpriteShape(SpriteShapeController? spriteShape, int segmentSubdivisions, SpaceType space)
    {
        if (spriteShape == null) return CreateEmpty();
        var spline = spriteShape.Spline;
        int n = spline.GetPointCount();
        var m = space == SpaceType.Local ? Matrix4x4.Identity : spriteShape.Transform.LocalToWorldMatrix;
        int subdivisions = Math.Max(segmentSubdivisions, 0);
        var path = new Path(n * (subdivisions + 1));
        float step = 1f / (subdivisions + 1);
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            var p0 = spline.GetPosition(i);
            var p1 = spline.GetPosition(j);
            var c0 = p0 + spline.GetRightTangent(i);
            var c1 = p1 + spline.GetLeftTangent(j);
            path.Add(MatrixHelper.MultiplyPoint(m, p0));
            float t = 0f;
            for (int k = 1; k <= subdivisions; k++)
            {
                t += step;
                float u = 1f - t;
                var b = u * u * u * p0 + 3f * u * u * t * c0 + 3f * u * t * t * c1 + t * t * t * p1;
                path.Add(MatrixHelper.MultiplyPoint(m, b));
            }
        }
        return CreateFromPath(path.MakePositive());
    }

    /// <summary>
    /// Writes the first positive contour into the controller's spline and bakes it. Corners that
    /// turn by less than <paramref name="smoothAngleThreshold"/> degrees get broken tangents along
    /// the neighbours' chord, <paramref name="relativeTangentLength"/> × half the adjacent edges
    /// long; sharper corners are linear. A point the spline refuses (too close to its neighbour)
    /// is skipped.
    /// </summary>
    public void ExportAsSpriteShape(SpriteShapeController spriteShape, SpaceType space, float smoothAngleThreshold, float relativeTangentLength)
    {
        Path? source = null;
        foreach (var p in m_pathes)
        {
            if (p.orientation) { source = p; break; }
        }
        var spline = spriteShape.Spline;
        spline.Clear();
        if (source != null)
        {
            var v = source.vertices;
            int n = v.Count;
            var m = space == SpaceType.Local ? Matrix4x4.Identity : spriteShape.Transform.WorldToLocalMatrix;
            Vector3 W(int i) => new(MatrixHelper.MultiplyPoint(m, v[i]), 0f);
            int idx = 0;
            for (int i = 0; i < n; i++)
            {
                var p = W(i);
                try
                {
                    if (idx < spline.GetPointCount()) spline.SetPosition(idx, p);
                    else spline.InsertPointAt(idx, p);
                }
                catch (ArgumentException)
                {
                    continue;
                }
                var prev = W((n - 1 + i) % n);
                var next = W((i + 1) % n);
                float angle = UnsignedAngle(new Vector2(next.X - p.X, next.Y - p.Y), new Vector2(p.X - prev.X, p.Y - prev.Y));
                if (angle < smoothAngleThreshold)
                {
                    var chord = next - prev;
                    float length = chord.Length();
                    var d = length > 1e-5f ? chord / length : Vector3.Zero;
                    spline.SetTangentMode(idx, ShapeTangentMode.Broken);
                    spline.SetLeftTangent(idx, -d * (Vector3.Distance(p, prev) * 0.5f * relativeTangentLength));
                    spline.SetRightTangent(idx, d * (Vector3.Distance(next, p) * 0.5f * relativeTangentLength));
                }
                else
                {
                    spline.SetTangentMode(idx, ShapeTangentMode.Linear);
                }
                idx++;
            }
        }
        spriteShape.BakeMesh();
    }

    /// <summary>Angle in degrees between two vectors, 0 to 180; 0 when either has no length.</summary>
    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * DegreesPerRadian;
    }
}
