using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tools.ContentPack;

/// <summary>
/// Replaces whole sections of the shipped configuration and leaves every other byte of it as it
/// was written (one-blank indentation, numbers in their written form, text unescaped).
/// </summary>
public static class ConfigPatcher
{
    private static readonly JsonSerializerOptions s_write = new()
    {
        WriteIndented = true,
        IndentSize = 1,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Replace(string configText, IReadOnlyDictionary<string, JsonArray> sections)
    {
        var root = JsonNode.Parse(configText)?.AsObject() ?? throw new InvalidDataException("the configuration is not a JSON object");
        foreach (var (name, records) in sections)
        {
            if (!root.ContainsKey(name)) throw new InvalidDataException($"the configuration has no section '{name}'");
            root[name] = records;
        }
        return root.ToJsonString(s_write);
    }

    /// <summary>Records of one id and one text field each, as the pre-saved sections hold them.</summary>
    public static JsonArray Records(IEnumerable<(string id, string serializedData)> records)
    {
        var array = new JsonArray();
        foreach (var (id, data) in records) array.Add(new JsonObject { ["id"] = id, ["serializedData"] = data });
        return array;
    }
}
