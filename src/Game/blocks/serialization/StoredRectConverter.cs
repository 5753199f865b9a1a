/*
 * Reads and writes a rectangle as a JSON object of four numbers. Read gathers the components in
 * locals while it walks the properties, and Write emits them under the same lower-case names, so
 * the two must change together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace DynamicBlocks.Serialization;

/// <summary>
/// Stores a rectangle by its components (x and y minimum, width, height): the platform's
/// rectangle keeps them in properties, which stored records do not write by themselves.
/// </summary>
public sealed class StoredRectConverter : JsonConverter<Rect>
{
    public override Rect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return default;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a rectangle is an object");
        // A component missing from the object stays 0, and a repeated one keeps its last value:
        // {"x":1,"width":4} gives x 1, y 0, width 4, height 0.
        float x = 0, y = 0, width = 0, height = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string? name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x": x = reader.GetSingle(); break;
                case "y": y = reader.GetSingle(); break;
                case "width": width = reader.GetSingle(); break;
                case "height": height = reader.GetSingle(); break;
                // Skip passes over a whole nested object or array, so its closing brace can't end
                // the loop early.
                default: reader.Skip(); break;
            }
        }
        return new Rect(x, y, width, height);
    }

    public override void Write(Utf8JsonWriter writer, Rect value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("width", value.Width);
        writer.WriteNumber("height", value.Height);
        writer.WriteEndObject();
    }
}
