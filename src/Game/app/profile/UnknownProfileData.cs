using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Platform;

namespace Game.App.Profile;

/// <summary>
/// What a stored profile holds that this build does not know: sections and keys a newer build
/// added. The reader skips them, so without this a write of the profile would drop them; here they
/// are kept and put back into every text written, unchanged.
/// </summary>
/// <remarks>
/// Known and unknown are told apart by reading the stored text and writing it back: whatever the
/// stored text has that this build's own text of the same document lacks is unknown. Objects are
/// matched by key. A list entry that carries unknown keys is matched to an entry of the written list
/// that this build left as it read it, and gets its keys back; an entry this build changed or
/// removed cannot be matched, and that is logged rather than passed over.
/// </remarks>
internal sealed class UnknownProfileData
{
    private static readonly JsonDocumentOptions s_reading = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private readonly JsonObject m_stored;
    private readonly JsonObject m_known;
    private readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    private UnknownProfileData(JsonObject stored, JsonObject known)
    {
        m_stored = stored;
        m_known = known;
    }

    /// <summary>The unknown parts of <paramref name="text"/>, just read as <paramref name="data"/>; null when it has none.</summary>
    public static UnknownProfileData? Capture(string text, ProfileData data)
    {
        try
        {
            if (JsonNode.Parse(text, documentOptions: s_reading) is not JsonObject stored) return null;
            if (JsonNode.Parse(data.ToJson(), documentOptions: s_reading) is not JsonObject known) return null;
            return HasUnknown(stored, known) ? new UnknownProfileData(stored, known) : null;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // The document itself was read; only its unknown parts cannot be told apart (a key given twice, say).
            Log.Warning($"The stored profile was read, but what it holds beyond this build's keys cannot be kept ({ex.Message}).");
            return null;
        }
    }

    /// <summary>Top-level sections this build does not know, for the log.</summary>
    public IEnumerable<string> unknownSections => m_stored.Select(p => p.Key).Where(k => !m_known.ContainsKey(k));

    /// <summary>The JSON text of <paramref name="data"/> with the unknown parts put back.</summary>
    public string Write(ProfileData data)
    {
        var written = JsonNode.Parse(data.ToJson(), documentOptions: s_reading)!;
        Merge(m_stored, m_known, written, "");
        return written.ToJsonString(Engine.Serialization.Json.Options);
    }

    private static bool HasUnknown(JsonNode? stored, JsonNode? known)
    {
        switch (stored, known)
        {
            case (JsonObject s, JsonObject k):
                foreach (var (key, value) in s)
                    if (!k.TryGetPropertyValue(key, out var knownValue) || HasUnknown(value, knownValue)) return true;
                return false;
            case (JsonArray s, JsonArray k) when s.Count == k.Count:
                for (int i = 0; i < s.Count; i++)
                    if (HasUnknown(s[i], k[i])) return true;
                return false;
            default:
                return false;
        }
    }

    private void Merge(JsonNode? stored, JsonNode? known, JsonNode? written, string path)
    {
        switch (stored, known, written)
        {
            case (JsonObject s, JsonObject k, JsonObject w):
                foreach (var (key, value) in s)
                {
                    if (!k.TryGetPropertyValue(key, out var knownValue))
                    {
                        // A key this build has since begun writing itself wins.
                        if (!w.ContainsKey(key)) w[key] = value?.DeepClone();
                        continue;
                    }
                    if (w.TryGetPropertyValue(key, out var writtenValue)) Merge(value, knownValue, writtenValue, path.Length == 0 ? key : path + "." + key);
                }
                break;
            case (JsonArray s, JsonArray k, JsonArray w) when s.Count == k.Count:
                var taken = new bool[w.Count];
                for (int i = 0; i < s.Count; i++)
                {
                    if (!HasUnknown(s[i], k[i])) continue;
                    // The entry is most often where it was.
                    int match = i < w.Count && !taken[i] && JsonNode.DeepEquals(k[i], w[i]) ? i : -1;
                    for (int j = 0; j < w.Count && match < 0; j++)
                        if (!taken[j] && JsonNode.DeepEquals(k[i], w[j])) match = j;
                    if (match < 0)
                    {
                        if (m_reported.Add(path))
                            Log.Warning($"The profile's list '{path}' had entries with keys a newer build wrote; this build changed or removed such an entry, so its unknown keys are not kept.");
                        continue;
                    }
                    taken[match] = true;
                    Merge(s[i], k[i], w[match], path);
                }
                break;
        }
    }
}
