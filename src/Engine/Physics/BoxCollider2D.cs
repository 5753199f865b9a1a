/*
 * Turns a size and offset into one four-cornered solver polygon in body space, which the base
 * class requests through BuildShapes whenever it attaches or rebuilds the collider.
 */
using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private System.Numerics.Vector2 m_size = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Size
    {
        get => m_size;
        // Only marks the shape for rebuilding; outside a world the mark is skipped, since binding
        // builds from the current size.
        set { if (m_size == value) return; m_size = value; GeometryChanged(); }
    }

    private protected override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        // Negative sizes pass; zero or NaN on either axis adds no shape.
        if (!(MathF.Abs(m_size.X) > 0f && MathF.Abs(m_size.Y) > 0f)) return;
        var h = m_size * 0.5f;
        var o = Offset;
        var corners = new Vertices(4)
        {
            MatrixHelper.MultiplyPoint(toBody, o + new System.Numerics.Vector2(-h.X, -h.Y)).ToAether(),
            MatrixHelper.MultiplyPoint(toBody, o + new System.Numerics.Vector2(h.X, -h.Y)).ToAether(),
            MatrixHelper.MultiplyPoint(toBody, o + new System.Numerics.Vector2(h.X, h.Y)).ToAether(),
            MatrixHelper.MultiplyPoint(toBody, o + new System.Numerics.Vector2(-h.X, h.Y)).ToAether(),
        };
        // A mirroring matrix or one negative side turns the corners clockwise: size (-2, 1) under
        // identity gives area -2, so they are reversed to counter-clockwise.
        if (corners.GetSignedArea() < 0) corners.Reverse();
        // A matrix that flattens the box, such as zero scale on one axis, leaves the collider
        // without pieces.
        if (!(MathF.Abs(corners.GetSignedArea()) > 1e-9f)) return;
        shapes.Add(new PolygonShape(corners, Density));
    }
}
