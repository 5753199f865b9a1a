using System.IO.Compression;
using Engine.Serialization;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace Tools.ContentPack;

/// <summary>A stored castle to the configuration's castle text and back: JSON as ASCII, raw deflate, base64.</summary>
public static class CastlePacker
{
    public static string Pack(SerializableCastleData castle) => PackText(Json.Serialize(castle));

    public static string PackText(string json)
    {
        if (json.Any(c => c > 127)) throw new InvalidDataException("a castle text must be 7-bit ASCII");
        return Zipper.AsciiToZippedBase64(json, CompressionLevel.SmallestSize);
    }

    public static string UnpackText(string text) => Zipper.ZippedBase64ToAscii(text);

    public static SerializableCastleData Unpack(string text) => Json.Deserialize<SerializableCastleData>(UnpackText(text));
}
