using System.Numerics;

namespace Engine.Objects;

/// <summary>
/// The one place that owns the matrix convention. Game code writes transforms as column-vector
/// products, M × (x, y, 0, 1); System.Numerics stores row-vector matrices (v × M). Every matrix this
/// helper hands out is in the System.Numerics layout, and <see cref="MultiplyPoint"/> applies it the
/// way a column-vector reader expects, so nobody has to transpose by hand.
/// </summary>
public static class MatrixHelper
{
    /// <summary>Translation, then z rotation in degrees, then scale: T × R × S in column-vector terms.</summary>
    public static Matrix4x4 TRS(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        float r = rotationDegrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        // Row-vector layout of T·R·S: row 0 is the image of the x axis.
        return new Matrix4x4(
            c * scale.X, s * scale.X, 0, 0,
            -s * scale.Y, c * scale.Y, 0, 0,
            0, 0, 1, 0,
            position.X, position.Y, 0, 1);
    }

    /// <summary>a × b in column-vector terms: b applies first.</summary>
    public static Matrix4x4 Compose(in Matrix4x4 a, in Matrix4x4 b) => Matrix4x4.Multiply(b, a);

    public static Vector2 MultiplyPoint(in Matrix4x4 m, Vector2 p) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    public static Vector3 MultiplyPoint(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>Applies only the linear part (directions, offsets).</summary>
    public static Vector2 MultiplyVector(in Matrix4x4 m, Vector2 v) =>
        new(v.X * m.M11 + v.Y * m.M21, v.X * m.M12 + v.Y * m.M22);

    public static Matrix4x4 Inverse(in Matrix4x4 m) =>
        Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Element in column-vector notation: row r, column c of M in M × v.</summary>
    public static float Get(in Matrix4x4 m, int row, int column) => (row, column) switch
    {
        (0, 0) => m.M11, (0, 1) => m.M21, (0, 2) => m.M31, (0, 3) => m.M41,
        (1, 0) => m.M12, (1, 1) => m.M22, (1, 2) => m.M32, (1, 3) => m.M42,
        (2, 0) => m.M13, (2, 1) => m.M23, (2, 2) => m.M33, (2, 3) => m.M43,
        (3, 0) => m.M14, (3, 1) => m.M24, (3, 2) => m.M34, (3, 3) => m.M44,
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>Determinant of the 2×2 linear part; negative means the transform mirrors.</summary>
    public static float Determinant2D(in Matrix4x4 m) => m.M11 * m.M22 - m.M12 * m.M21;
}
