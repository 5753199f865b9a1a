using System.Numerics;
using System.Text.Json.Serialization;
using Shapes;

namespace DynamicBlocks.Serialization;

/// <summary>One solid part of a generated block, in the form's world space.</summary>
public sealed class SerializedPart
{
    public Vector2 position;
    public Vector2 scale;
    /// <summary>Degrees about the z axis.</summary>
    public float rotation;
    public string? trianglulationId;
    /// <summary>The part's polygon in its local space.</summary>
    public Shape? shape;
    public SerializedShapePrecalculations? shapePrecalculations;
}
