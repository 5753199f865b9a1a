using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tools.Fuzz;

/// <summary>The ways a text is damaged or poisoned; each mutation applies one of them.</summary>
public enum Mutation
{
    DeleteKey,
    WrongType,
    Null,
    HugeNumber,
    NamedNumber,
    DeepNesting,
    Truncation,
    RandomBytes,
    // Poisoned but well-formed: the text reads, a value in it is one the game cannot use.
    Negative,
    OutOfRange,
    LongList,
}

/// <summary>
/// Damages a JSON text the way a broken disk, a hand edit or a hostile server would: one mutation per
/// call, chosen and placed by the generator, so a seed always gives the same damaged text.
/// </summary>
public static class Mutator
{
    private static readonly JsonSerializerOptions s_write = new() { MaxDepth = 16384 };
    private static readonly Mutation[] s_all = Enum.GetValues<Mutation>();

    private static readonly string[] s_hugeNumbers =
    [
        "1e308", "-1e308", "1e39", "-1e39", "3.5e38", "2147483648", "-2147483649", "9223372036854775807",
        "18446744073709551616", "1e-320", "123456789012345678901234567890", "-0", "0.1e2147483647",
        "-1", "-100", "99", "1000", "2147483647", "-2147483648", "1e30", "-1e30", "0",
    ];

    // Finite, plain numbers that a reader takes as they are; each lies beyond what some field can use.
    private static readonly string[] s_outOfRange =
    [
        "1000000", "999999", "100000", "65536", "10000", "1001", "101", "16", "-500", "-1", "1.5", "2.5", "360.5", "1e7", "0.000001",
    ];

    private static readonly int[] s_listLengths = [101, 257, 1000, 2000];

    private static readonly string[] s_namedNumbers = ["\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "NaN", "Infinity", "-Infinity", "1e999", "-1e999"];

    /// <summary>The text damaged once; structural mutations fall back to text ones when the text is not JSON.</summary>
    public static (Mutation mutation, string text) Mutate(string text, Random random)
    {
        var mutation = s_all[random.Next(s_all.Length)];
        JsonNode? root = null;
        if (mutation is not (Mutation.Truncation or Mutation.RandomBytes))
        {
            try
            {
                root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = 16384 });
            }
            catch (JsonException)
            {
                mutation = Mutation.RandomBytes;
            }
        }
        return mutation switch
        {
            Mutation.Truncation => (mutation, text[..random.Next(text.Length)]),
            Mutation.RandomBytes => (mutation, RandomBytes(text, random)),
            _ => (mutation, MutateTree(root, mutation, random)),
        };
    }

    private static string RandomBytes(string text, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return "\u0001";
        int count = 1 + random.Next(Math.Min(8, bytes.Length));
        for (int i = 0; i < count; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
        return Encoding.UTF8.GetString(bytes);
    }

    private static string MutateTree(JsonNode? root, Mutation mutation, Random random)
    {
        if (root == null) return "null";
        var nodes = new List<(JsonNode? parent, string? key, int index, JsonNode? node)>();
        Collect(root, null, null, -1, nodes);
        var (parent, key, index, target) = nodes[random.Next(nodes.Count)];
        if (mutation == Mutation.DeleteKey)
        {
            // Removes a key or a list entry; the root itself loses one of its keys.
            if (parent is JsonObject o && key != null) o.Remove(key);
            else if (parent is JsonArray a && index >= 0) a.RemoveAt(index);
            else if (root is JsonObject r && r.Count > 0) r.Remove(r.ElementAt(random.Next(r.Count)).Key);
            return root.ToJsonString(s_write);
        }
        JsonNode? replacement = mutation switch
        {
            Mutation.Null => null,
            Mutation.WrongType => WrongType(target, random),
            _ => null,
        };
        if (mutation == Mutation.DeepNesting)
        {
            int depth = 20 + random.Next(3000);
            bool arrays = random.Next(2) == 0;
            string inner = target?.ToJsonString(s_write) ?? "0";
            string nested = arrays
                ? new string('[', depth) + inner + new string(']', depth)
                : string.Concat(Enumerable.Repeat("{\"n\":", depth)) + inner + new string('}', depth);
            if (!Replace(root, parent, key, index, JsonValue.Create("\u0007fuzz\u0007"))) return nested;
            return root.ToJsonString(s_write).Replace("\"\u0007fuzz\u0007\"", nested, StringComparison.Ordinal);
        }
        if (mutation == Mutation.LongList)
        {
            // A list grown past what the game can hold: its entries repeated, as a hostile or broken
            // source would send a castle of thousands of blocks or a section of thousands of records.
            var lists = nodes.Where(n => n.node is JsonArray { Count: > 0 }).Select(n => (JsonArray)n.node!).ToList();
            if (lists.Count == 0) return root.ToJsonString(s_write);
            var list = lists[random.Next(lists.Count)];
            int length = s_listLengths[random.Next(s_listLengths.Length)];
            var entries = list.Select(e => e?.DeepClone()).ToList();
            while (list.Count < length) list.Add(entries[list.Count % entries.Count]?.DeepClone());
            return root.ToJsonString(s_write);
        }
        if (mutation is Mutation.Negative or Mutation.OutOfRange)
        {
            var numbers = nodes.Where(n => n.node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
            if (numbers.Count == 0) return root.ToJsonString(s_write);
            (parent, key, index, target) = numbers[random.Next(numbers.Count)];
            string raw;
            if (mutation == Mutation.Negative)
            {
                double value = target!.GetValue<JsonElement>().GetDouble();
                raw = value == 0 ? "-1" : (-value).ToString("R", CultureInfo.InvariantCulture);
            }
            else raw = s_outOfRange[random.Next(s_outOfRange.Length)];
            if (!Replace(root, parent, key, index, JsonValue.Create("\u0007fuzz\u0007"))) return raw;
            return root.ToJsonString(s_write).Replace("\"\u0007fuzz\u0007\"", raw, StringComparison.Ordinal);
        }
        if (mutation is Mutation.HugeNumber or Mutation.NamedNumber)
        {
            // Raw number texts the node model would not write, spliced in through a marker.
            const string marker = "\"\u0007fuzz\u0007\"";
            string raw = mutation == Mutation.HugeNumber ? s_hugeNumbers[random.Next(s_hugeNumbers.Length)] : s_namedNumbers[random.Next(s_namedNumbers.Length)];
            // Prefer a number to replace, so the damage lands where a number is read.
            var numbers = nodes.Where(n => n.node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
            if (numbers.Count > 0) (parent, key, index, target) = numbers[random.Next(numbers.Count)];
            if (!Replace(root, parent, key, index, JsonValue.Create("\u0007fuzz\u0007"))) return raw;
            return root.ToJsonString(s_write).Replace(marker, raw, StringComparison.Ordinal);
        }
        if (!Replace(root, parent, key, index, replacement)) return replacement?.ToJsonString(s_write) ?? "null";
        return root.ToJsonString(s_write);
    }

    private static bool Replace(JsonNode root, JsonNode? parent, string? key, int index, JsonNode? replacement)
    {
        if (parent is JsonObject o && key != null) o[key] = replacement;
        else if (parent is JsonArray a && index >= 0) a[index] = replacement;
        else return false;
        return true;
    }

    private static JsonNode? WrongType(JsonNode? node, Random random)
    {
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        JsonNode?[] choices =
        [
            JsonValue.Create("text"), JsonValue.Create(""), JsonValue.Create(random.Next(-5, 100)), JsonValue.Create(-1.5),
            JsonValue.Create(true), new JsonArray(), new JsonObject(), new JsonArray(JsonValue.Create(1), JsonValue.Create("x")),
            new JsonObject { ["x"] = 1 }, JsonValue.Create(random.Next()),
        ];
        for (int tries = 0; tries < 8; tries++)
        {
            var pick = choices[random.Next(choices.Length)];
            if (pick?.GetValueKind() != kind) return pick;
        }
        return JsonValue.Create("text");
    }

    private static void Collect(JsonNode? node, JsonNode? parent, string? key, int index, List<(JsonNode?, string?, int, JsonNode?)> nodes)
    {
        nodes.Add((parent, key, index, node));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, child) in o.ToList()) Collect(child, o, k, -1, nodes);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Collect(a[i], a, null, i, nodes);
                break;
        }
    }

    /// <summary>A generator for one case of one kind: the same seed, kind and case number always give the same damage.</summary>
    public static Random ForCase(int seed, string kind, int index)
    {
        unchecked
        {
            int hash = seed * 486187739;
            foreach (char c in kind) hash = hash * 31 + c;
            hash = hash * 16777619 ^ index;
            return new Random(hash);
        }
    }

    public static string Describe(Mutation mutation) => mutation.ToString().ToLower(CultureInfo.InvariantCulture);
}
