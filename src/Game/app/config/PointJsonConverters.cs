/*
 * Converts configuration points between JSON objects and Vector2, singly or as lists. Both
 * converters go through ReadPoint and WritePoint, so a point has the same form in either place.
 * Input of the wrong shape throws instead of yielding a default point.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.App.Config;

/// <summary>A 2D point of the configuration: {"x": .., "y": ..}; a missing coordinate is 0.</summary>
public sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadPoint(ref reader);

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WritePoint(writer, value);

    /// <summary>
    /// Expects the reader on the opening brace and leaves it on the matching closing one. The
    /// serializer requires that end position, and the list loop relies on it to step to the next
    /// element.
    /// </summary>
    internal static Vector2 ReadPoint(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A point must be an object with the keys x and y");
        var point = Vector2.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Malformed point");
            string? key = reader.GetString();
            reader.Read();
            // Keys match by exact case and a repeated key keeps its last value. Skip passes over a
            // whole nested value, so {"x": 1, "z": [5], "y": 2} gives (1, 2) instead of failing on
            // the tokens inside z.
            if (key == "x") point.X = reader.GetSingle();
            else if (key == "y") point.Y = reader.GetSingle();
            else reader.Skip();
        }
        return point;
    }

    internal static void WritePoint(Utf8JsonWriter writer, Vector2 value)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteEndObject();
    }
}

/// <summary>A list of configuration points.</summary>
public sealed class Vector2ListJsonConverter : JsonConverter<List<Vector2>>
{
    public override List<Vector2> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // An empty array gives an empty list; an element that is not an object makes ReadPoint
        // throw, so no partial list is returned.
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("A list of points must be an array");
        var list = new List<Vector2>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(Vector2JsonConverter.ReadPoint(ref reader));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<Vector2> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var point in value) Vector2JsonConverter.WritePoint(writer, point);
        writer.WriteEndArray();
    }
}
