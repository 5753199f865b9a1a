using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using DynamicBlocks.Castles;
using Engine.Serialization;
using Gameplay.Blueprints.Castles;

namespace Tools.BattleRunner;

/// <summary>
/// Freezes generated opponent castles: each entry of the content pack's generated-castles file gets
/// the packed castle the generator makes from its seed at its stage, so the campaign's opponents stay
/// the same when the generator changes later.
/// </summary>
public static class GeneratedCastles
{
    public const string ParametersPath = "tools/ContentPack/Parameters/GeneratedCastles.json";

    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true, IndentSize = 1, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Rewrites every entry's data; returns the ids written.</summary>
    public static List<string> Write(HeadlessBattle battle, string root)
    {
        string path = Path.Combine(root, ParametersPath);
        var document = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new InvalidDataException($"{ParametersPath} is not a JSON object");
        var written = new List<string>();
        foreach (var entry in document["castles"]?.AsArray() ?? throw new InvalidDataException($"{ParametersPath} has no castles"))
        {
            var castle = entry!.AsObject();
            int seed = (int)castle["seed"]!, stage = (int)castle["stage"]!;
            var generated = new DynamicBlocks.Generation.CastleGenerator().Generate(seed, stage, 0);
            var baked = generated.BakeBlocksInSerializableData();
            // The seed places roofs and merlons; the generator's own is random, the frozen one is not.
            var data = new SerializableCastleData(baked.gridId, baked.blocks, seed);
            castle["serializedData"] = TextUtils.Zipper.AsciiToZippedBase64(Json.Serialize(data), System.IO.Compression.CompressionLevel.SmallestSize);
            written.Add((string)castle["id"]!);
        }
        File.WriteAllText(path, document.ToJsonString(s_write) + "\n");
        return written;
    }
}
