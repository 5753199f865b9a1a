using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Physics;

/// <summary>Which axis of a capsule's size is its length.</summary>
public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>
/// A capsule of <see cref="Size"/> centred on the offset: two half circles, as wide as the narrow
/// side, joined along the long side; a capsule no longer than wide is a circle. The solver holds it
/// as a rectangle between two circles; the radius grows with the larger axis of the object's scale.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private System.Numerics.Vector2 m_size = System.Numerics.Vector2.One;
    private CapsuleDirection2D m_direction;

    public System.Numerics.Vector2 Size
    {
        get => m_size;
        set { if (m_size == value) return; m_size = value; GeometryChanged(); }
    }

    public CapsuleDirection2D Direction
    {
        get => m_direction;
        set { if (m_direction == value) return; m_direction = value; GeometryChanged(); }
    }

    private protected override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        bool vertical = m_direction == CapsuleDirection2D.Vertical;
        float r = MathF.Abs(vertical ? m_size.X : m_size.Y) * 0.5f;
        float k = MathF.Abs(vertical ? m_size.Y : m_size.X) * 0.5f;
        if (!(r > 0f)) return;
        var across = vertical ? System.Numerics.Vector2.UnitX : System.Numerics.Vector2.UnitY;
        var along = vertical ? System.Numerics.Vector2.UnitY : System.Numerics.Vector2.UnitX;
        var c = Offset;
        float radius = r * MaxAxisScale(toBody);
        if (!(radius > 0f)) return;
        float half = k - r;
        if (half > 0f)
        {
            var corners = new Vertices(4)
            {
                MatrixHelper.MultiplyPoint(toBody, c - across * r - along * half).ToAether(),
                MatrixHelper.MultiplyPoint(toBody, c + across * r - along * half).ToAether(),
                MatrixHelper.MultiplyPoint(toBody, c + across * r + along * half).ToAether(),
                MatrixHelper.MultiplyPoint(toBody, c - across * r + along * half).ToAether(),
            };
            if (corners.GetSignedArea() < 0) corners.Reverse();
            if (MathF.Abs(corners.GetSignedArea()) > 1e-9f) shapes.Add(new PolygonShape(corners, Density));
            // Half of each circle lies inside the rectangle; at half the density the two weigh what the caps do.
            shapes.Add(new CircleShape(radius, Density * 0.5f) { Position = MatrixHelper.MultiplyPoint(toBody, c + along * half).ToAether() });
            shapes.Add(new CircleShape(radius, Density * 0.5f) { Position = MatrixHelper.MultiplyPoint(toBody, c - along * half).ToAether() });
            return;
        }
        shapes.Add(new CircleShape(radius, Density) { Position = MatrixHelper.MultiplyPoint(toBody, c).ToAether() });
    }
}
