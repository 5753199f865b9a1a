using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Serialization;

/// <summary>
/// The one serializer of stored documents. A record's stored form is its public fields and the
/// non-public fields marked <see cref="SerializeFieldAttribute"/>, under their exact names, in
/// declaration order (base class first); properties are left out unless marked [JsonInclude].
/// Enumerations are integers, 64-bit integers stay exact, unknown keys are ignored, numbers are plain
/// JSON numbers within their type's range (no "NaN" or "Infinity", nothing that would read as
/// infinity; writing a non-finite number fails), and the reader never takes a type from the data.
/// </summary>
public static class Json
{
    public static JsonSerializerOptions Options { get; } = Create(indented: false);
    public static JsonSerializerOptions Indented { get; } = Create(indented: true);

    private static JsonSerializerOptions Create(bool indented)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            // Standard JSON numbers only: "NaN" or "Infinity" in stored data is damage, never a value to compute with.
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 128,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoredFieldsOnly } },
        };
        o.Converters.Add(new FiniteSingleConverter());
        o.Converters.Add(new FiniteDoubleConverter());
        o.MakeReadOnly(populateMissingResolver: false);
        return o;
    }

    public static string Serialize<T>(T value, bool indented = false) =>
        JsonSerializer.Serialize(value, indented ? Indented : Options);

    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    /// <summary>Reads without throwing; the error says what was wrong.</summary>
    public static bool TryDeserialize<T>(string json, out T? value, out string? error)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            error = value == null ? "the document is empty (null)" : null;
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = ex.Message;
            return false;
        }
    }

    private static void StoredFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        if (type.IsPrimitive || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return;

        // Property order: declaration order along the chain from the base class down.
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var keep = new List<JsonPropertyInfo>();
        var byMember = new Dictionary<(Module, int), JsonPropertyInfo>();
        foreach (var p in info.Properties)
            if (p.AttributeProvider is MemberInfo m) byMember[(m.Module, m.MetadataToken)] = p;
        var names = new HashSet<string>(StringComparer.Ordinal);

        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                bool stored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)) || f.IsDefined(typeof(JsonIncludeAttribute));
                if (!stored) continue;
                string name = f.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? f.Name;
                if (!names.Add(name)) continue;
                if (byMember.TryGetValue((f.Module, f.MetadataToken), out var existing)) { keep.Add(existing); continue; }
                var p = info.CreateJsonPropertyInfo(f.FieldType, name);
                // A converter named on a stored non-public field applies as it would on a public one.
                if (f.GetCustomAttribute<JsonConverterAttribute>() is { ConverterType: { } converterType })
                    p.CustomConverter = (JsonConverter)Activator.CreateInstance(converterType)!;
                var field = f;
                p.Get = o => field.GetValue(o);
                if (!f.IsInitOnly) p.Set = (o, v) => field.SetValue(o, v);
                keep.Add(p);
            }
            foreach (var pr in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!pr.IsDefined(typeof(JsonIncludeAttribute))) continue;
                if (byMember.TryGetValue((pr.Module, pr.MetadataToken), out var existing) && names.Add(existing.Name)) keep.Add(existing);
            }
        }

        info.Properties.Clear();
        foreach (var p in keep) info.Properties.Add(p);
    }
}

/// <summary>A number too large for its type reads as infinity by default; here it does not read at all.</summary>
internal sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Parsed as the default reader does (no detour through double, which could round twice).
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
            throw new JsonException($"The JSON value could not be converted to {typeof(float)}: it is not a finite number of its range.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}

internal sealed class FiniteDoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out double value) || !double.IsFinite(value))
            throw new JsonException($"The JSON value could not be converted to {typeof(double)}: it is not a finite number of its range.");
        return value;
    }

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
