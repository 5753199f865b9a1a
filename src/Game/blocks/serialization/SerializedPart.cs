using System.Numerics;

namespace DynamicBlocks.Serialization;

/// <summary>One solid part of a generated block, in the form's world space.</summary>
public sealed class SerializedPart
{
    public Vector2 position;
    public Vector2 scale;
    /// <summary>Degrees about the z axis.</summary>
    public float rotation;
    public string? trianglulationId;
    public System.Text.Json.Nodes.JsonNode? shape;
    public SerializedShapePrecalculations? shapePrecalculations;
}
