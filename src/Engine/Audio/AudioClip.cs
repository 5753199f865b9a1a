using Engine.Assets;
using Engine.Platform;

namespace Engine.Audio;

public enum AudioFormat { Wav, Ogg }

/// <summary>
/// A sound file under the assets folder (WAV or OGG Vorbis), known by its path. Its length, rate and
/// channels come from the file's own header, so timing works the same with or without a sound device.
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, AudioClip?> s_cache = new(StringComparer.Ordinal);

    private AudioClip(string path, string fullPath, AudioFormat format, float length, int frequency, int channels)
    {
        Path = path; FullPath = fullPath; Format = format; Length = length; Frequency = frequency; Channels = channels;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public string Name { get; }
    /// <summary>Path under the assets folder, with its extension.</summary>
    public string Path { get; }
    public string FullPath { get; }
    public AudioFormat Format { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>
    /// The clip at an assets path ("audio/Pop.wav"; without an extension .wav then .ogg are tried).
    /// Missing or unreadable files are logged once and give null.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(path, out var cached)) return cached;
            var clip = Read(path, out var error);
            if (clip == null) Log.Error($"Audio clip '{path}' {error}.");
            s_cache[path] = clip;
            return clip;
        }
    }

    private static AudioClip? Read(string path, out string error)
    {
        var candidates = System.IO.Path.HasExtension(path) ? new[] { path } : new[] { path + ".wav", path + ".ogg" };
        foreach (var candidate in candidates)
        {
            var full = Resources.ResolvePath(candidate);
            if (full == null) { error = "is not a path inside the assets folder"; return null; }
            if (!File.Exists(full)) continue;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(full); }
            catch (IOException ex) { error = $"could not be read ({ex.Message})"; return null; }
            var ext = System.IO.Path.GetExtension(candidate).ToLowerInvariant();
            var info = ext switch
            {
                ".wav" => AudioHeaders.ReadWav(bytes, out error),
                ".ogg" => AudioHeaders.ReadOgg(bytes, out error),
                _ => Fail($"has the unsupported type '{ext}' (WAV or OGG)", out error),
            };
            if (info is not { } i) return null;
            return new AudioClip(candidate, full, ext == ".ogg" ? AudioFormat.Ogg : AudioFormat.Wav, i.Length, i.Frequency, i.Channels);
        }
        error = "does not exist";
        return null;
    }

    private static (float Length, int Frequency, int Channels)? Fail(string message, out string error)
    {
        error = message;
        return null;
    }

    public override string ToString() => $"AudioClip '{Path}'";
}

/// <summary>Length, rate and channels from the headers of WAV and OGG Vorbis files.</summary>
public static class AudioHeaders
{
    public static (float Length, int Frequency, int Channels)? ReadWav(ReadOnlySpan<byte> b, out string error)
    {
        error = "is not a readable WAV file";
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            uint size = BitConverter.ToUInt32(b.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= b.Length)
            {
                channels = BitConverter.ToUInt16(b.Slice(body + 2, 2));
                rate = (int)BitConverter.ToUInt32(b.Slice(body + 4, 4));
                bits = BitConverter.ToUInt16(b.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, (uint)Math.Max(0, b.Length - body));
                break;
            }
            long next = body + (long)size + (size & 1);
            if (next > b.Length) break;
            at = (int)next;
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataBytes < 0) return null;
        error = string.Empty;
        return (dataBytes / (float)(channels * (bits / 8) * rate), rate, channels);
    }

    /// <summary>Rate and channels from the identification header; length from the last page's sample position.</summary>
    public static (float Length, int Frequency, int Channels)? ReadOgg(ReadOnlySpan<byte> b, out string error)
    {
        error = "is not a readable OGG Vorbis file";
        if (b.Length < 28 || !b[..4].SequenceEqual("OggS"u8)) return null;
        int id = b.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > b.Length) return null;
        int channels = b[id + 11];
        int rate = (int)BitConverter.ToUInt32(b.Slice(id + 12, 4));
        int last = b.LastIndexOf("OggS"u8);
        if (channels <= 0 || rate <= 0 || last < 0 || last + 14 > b.Length) return null;
        long granule = BitConverter.ToInt64(b.Slice(last + 6, 8));
        if (granule < 0) return null;
        error = string.Empty;
        return (granule / (float)rate, rate, channels);
    }
}
