using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Objects;

namespace DynamicBlocks.Serialization;

/// <summary>
/// Stores a 4×4 matrix as its sixteen elements column by column, keyed "m{row}{column}" in the
/// column-vector notation the game writes transforms in (m00, m10, m20, m30, m01, … m33). Records
/// written before carry the row-vector elements M11 … M44 among other keys; those read the same. A
/// missing element reads as 0, so an absent matrix is all zeros.
/// </summary>
public sealed class StoredMatrixConverter : JsonConverter<Matrix4x4>
{
    public override Matrix4x4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return default;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a matrix is an object");
        var e = new float[16];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("malformed matrix");
            string? name = reader.GetString();
            reader.Read();
            if (name is { Length: 3 } && name[0] == 'm' && name[1] is >= '0' and <= '3' && name[2] is >= '0' and <= '3')
                e[(name[2] - '0') * 4 + (name[1] - '0')] = reader.GetSingle();
            else if (name is { Length: 3 } && name[0] == 'M' && name[1] is >= '1' and <= '4' && name[2] is >= '1' and <= '4')
                e[(name[1] - '1') * 4 + (name[2] - '1')] = reader.GetSingle();
            else reader.Skip();
        }
        // Element (r, c) of the column-vector form is M[c+1][r+1] of the row-vector layout.
        return new Matrix4x4(
            e[0], e[1], e[2], e[3],
            e[4], e[5], e[6], e[7],
            e[8], e[9], e[10], e[11],
            e[12], e[13], e[14], e[15]);
    }

    public override void Write(Utf8JsonWriter writer, Matrix4x4 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        for (int column = 0; column < 4; column++)
            for (int row = 0; row < 4; row++)
                writer.WriteNumber($"m{row}{column}", MatrixHelper.Get(value, row, column));
        writer.WriteEndObject();
    }
}
