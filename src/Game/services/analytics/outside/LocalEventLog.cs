using System.Text;
using System.Text.Json;

namespace VModules.Analytics;

/// <summary>
/// The local record of every event handed to a service: one JSON object a line in a file of the data
/// folder. It is bounded: past its size the file rolls over to one older copy, which the next
/// rollover replaces. Identifiers among the user properties are written masked, since the file is a
/// log a player may hand to anyone. A line that cannot be read is skipped with a warning.
/// </summary>
public sealed class LocalEventLog
{
    public const string FileName = "analytics-events.jsonl";
    public const string OlderFileName = "analytics-events.1.jsonl";
    public const long DefaultMaxBytes = 512 * 1024;
    public const string Masked = "(hidden)";

    /// <summary>User properties that identify the player or the device.</summary>
    public static readonly IReadOnlySet<string> IdentifierKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        UserData_AnalyticsModule.DEVICE_ID, UserData_AnalyticsModule.IDFA_GAID, UserData_AnalyticsModule.APPS_FLYER_ID,
    };

    private static LocalEventLog? s_set;
    private static LocalEventLog? s_beside;

    /// <summary>
    /// The log beside the key-value store's file; none while the store lives in memory (tests,
    /// headless runs without a data folder). Setting one puts it in place of that (null: back to it).
    /// </summary>
    public static LocalEventLog? Default
    {
        get
        {
            if (s_set != null) return s_set;
            var storePath = Engine.Platform.KeyValueStore.Default.Path;
            if (storePath == null) return null;
            string folder = Path.GetDirectoryName(storePath)!;
            if (s_beside == null || Path.GetDirectoryName(s_beside.m_path) != folder) s_beside = new LocalEventLog(folder);
            return s_beside;
        }
        set => s_set = value;
    }

    private readonly string m_path;
    private readonly string m_olderPath;
    private readonly long m_maxBytes;
    private bool m_failedOnce;

    public LocalEventLog(string folder, long maxBytes = DefaultMaxBytes)
    {
        m_path = Path.Combine(folder, FileName);
        m_olderPath = Path.Combine(folder, OlderFileName);
        m_maxBytes = Math.Max(1024, maxBytes);
    }

    public string path => m_path;

    /// <summary>Appends one event; a file that cannot be written is reported once and the game goes on.</summary>
    public void Append(DateTime utc, AnalyticsModule.ETrackingEndpoint endpoint, string eventName,
        IReadOnlyDictionary<string, object?>? eventData, IReadOnlyDictionary<string, object?>? userProperties)
    {
        string line = Line(utc, endpoint, eventName, eventData, userProperties);
        try
        {
            RollOverIfFull(Encoding.UTF8.GetByteCount(line) + 1);
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            // Private to the player, like the rest of the data folder.
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(m_path, options);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            stream.Write(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (m_failedOnce) return;
            m_failedOnce = true;
            AnalyticsDebug.LogWarning($"The local analytics log '{m_path}' cannot be written ({ex.GetType().Name}); events go on without it.");
        }
    }

    private void RollOverIfFull(long adding)
    {
        var info = new FileInfo(m_path);
        if (!info.Exists || info.Length + adding <= m_maxBytes) return;
        File.Move(m_path, m_olderPath, overwrite: true);
    }

    /// <summary>The newest events first, at most <paramref name="count"/>, from both files; damaged lines are skipped with a warning.</summary>
    public List<LocalEvent> ReadNewest(int count)
    {
        var events = new List<LocalEvent>();
        foreach (var file in new[] { m_path, m_olderPath })
        {
            if (events.Count >= count) break;
            string[] lines;
            try
            {
                if (!File.Exists(file)) continue;
                lines = File.ReadAllLines(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                AnalyticsDebug.LogWarning($"The local analytics log '{file}' cannot be read ({ex.GetType().Name}).");
                continue;
            }
            for (int i = lines.Length - 1; i >= 0 && events.Count < count; i--)
            {
                if (lines[i].Length == 0) continue;
                if (TryParse(lines[i], out var e)) events.Add(e);
                else AnalyticsDebug.LogWarning($"Skipping a damaged line ({i + 1}) of the local analytics log '{file}'.");
            }
        }
        return events;
    }

    public readonly record struct LocalEvent(string time, string endpoint, string eventName, string eventData);

    private static bool TryParse(string line, out LocalEvent e)
    {
        e = default;
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String) return false;
            string time = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            string endpoint = root.TryGetProperty("endpoint", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "";
            string data = root.TryGetProperty("event_properties", out var d) ? d.GetRawText() : "{}";
            e = new LocalEvent(time, endpoint, name.GetString()!, data);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    internal static string Line(DateTime utc, AnalyticsModule.ETrackingEndpoint endpoint, string eventName,
        IReadOnlyDictionary<string, object?>? eventData, IReadOnlyDictionary<string, object?>? userProperties)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteString("endpoint", endpoint.ToString());
            writer.WriteString("event", eventName);
            writer.WritePropertyName("event_properties");
            JsonValues.WriteObject(writer, eventData, mask: null);
            if (userProperties != null)
            {
                writer.WritePropertyName("user_properties");
                JsonValues.WriteObject(writer, userProperties, IdentifierKeys);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>Event values as JSON: numbers, booleans, texts and nulls as themselves, anything else as its text.</summary>
public static class JsonValues
{
    public static void WriteObject(Utf8JsonWriter writer, IEnumerable<KeyValuePair<string, object?>>? values, IReadOnlySet<string>? mask)
    {
        writer.WriteStartObject();
        if (values != null)
        {
            foreach (var (key, value) in values)
            {
                writer.WritePropertyName(key);
                if (mask != null && mask.Contains(key) && value is string { Length: > 0 }) writer.WriteStringValue(LocalEventLog.Masked);
                else WriteValue(writer, value);
            }
        }
        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case IFormattable formattable: writer.WriteStringValue(formattable.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: writer.WriteStringValue(value.ToString()); break;
        }
    }
}
