using Engine.Audio;
using Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once; each voice plays an alias of it, so
/// one clip can sound several times over. Without a device the silent backend takes over, said once.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> m_sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, AudioClip Clip, bool Loop)> m_voices = new();
    private int m_next;

    private RaylibAudio() { }

    public string Name => "raylib";
    public bool IsAudible => true;

    /// <summary>Opens the sound device and makes it the one the game plays through; null (silent, logged) when there is none.</summary>
    public static RaylibAudio? Start()
    {
        if (NoSoundOutput() is { } reason)
        {
            AudioSystem.UseSilent(reason);
            return null;
        }
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                AudioSystem.UseSilent("the audio device did not open");
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            AudioSystem.UseSilent(ex.Message);
            return null;
        }
        var audio = new RaylibAudio();
        AudioSystem.Backend = audio;
        return audio;
    }

    /// <summary>
    /// Why no sound can come out here, or null when it might: on Linux, no sound card and no sound
    /// server. Asking the device anyway fills the console with the sound library's complaints.
    /// </summary>
    private static string? NoSoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return null;
        try
        {
            if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal)
                && File.ReadAllText("/proc/asound/cards").Trim().Length > 0) return null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        return "no sound card and no sound server";
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (SoundOf(clip) is not { } sound) return 0;
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        int id = ++m_next;
        m_voices[id] = (alias, clip, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (!m_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, volume);
    }

    public bool IsPlaying(int voice) => m_voices.ContainsKey(voice);

    public void Update(float unscaledDeltaTime)
    {
        foreach (var id in m_voices.Keys.ToArray())
        {
            var v = m_voices[id];
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else Stop(id);
        }
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (m_sounds.TryGetValue(clip, out var cached)) return cached;
        var sound = RL.LoadSound(clip.FullPath);
        Sound? result = sound.FrameCount > 0 ? sound : null;
        if (result == null) Log.Error($"{clip} could not be decoded for playing.");
        m_sounds[clip] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var id in m_voices.Keys.ToArray()) Stop(id);
        foreach (var s in m_sounds.Values) if (s is { } sound) RL.UnloadSound(sound);
        m_sounds.Clear();
        if (AudioSystem.Backend == this) AudioSystem.Backend = new SilentAudioBackend();
        RL.CloseAudioDevice();
    }
}
