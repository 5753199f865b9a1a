using Engine.Objects;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// Plays sounds: what the platform's sound device does, behind one small interface. Voices are
/// numbered; a voice ends by itself when its clip has played (unless it loops).
/// </summary>
public interface IAudioBackend
{
    string Name { get; }
    /// <summary>Whether sounds are heard (false: the silent backend keeps only the timing).</summary>
    bool IsAudible { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Once a frame: advances timing, restarts loops, frees finished voices.</summary>
    void Update(float unscaledDeltaTime);
}

/// <summary>
/// Where no sound device exists (CI, a headless run): nothing is heard, but each voice lasts its
/// clip's length, so code that waits for a sound to end behaves as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (float Remaining, bool Loop)> m_voices = new();
    private int m_next;

    public string Name => "silent";
    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = ++m_next;
        m_voices[id] = (clip.Length, loop);
        return id;
    }

    public void Stop(int voice) => m_voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => m_voices.ContainsKey(voice);

    public void Update(float unscaledDeltaTime)
    {
        foreach (var id in m_voices.Keys.ToArray())
        {
            var (remaining, loop) = m_voices[id];
            if (loop) continue;
            remaining -= unscaledDeltaTime;
            if (remaining <= 0) m_voices.Remove(id);
            else m_voices[id] = (remaining, false);
        }
    }
}

/// <summary>The sound device in use and the master volume.</summary>
public static class AudioSystem
{
    private static IAudioBackend s_backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? new SilentAudioBackend();
    }

    /// <summary>Scales every voice, 0 to 1.</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Advances the sound device's timing once a frame of this loop.</summary>
    public static void Attach(Engine.Loop.GameLoop loop)
    {
        loop.EndOfFrame -= UpdateBackend;
        loop.EndOfFrame += UpdateBackend;
    }

    private static void UpdateBackend() => s_backend.Update(Engine.Loop.Time.UnscaledDeltaTime);

    /// <summary>Uses the silent backend and says so once, with the reason.</summary>
    public static void UseSilent(string reason)
    {
        Backend = new SilentAudioBackend();
        Log.Info($"No sound device ({reason}): sound is silent in this run.");
    }
}

/// <summary>
/// A sound player on an object: one clip played, looped and stopped (<see cref="Play"/>), and any
/// number of one-shots over it (<see cref="PlayOneShot"/>), all at the source's volume.
/// </summary>
public sealed class AudioSource : Component
{
    private int m_voice;
    private readonly List<(int Voice, float Scale)> m_oneShots = new();
    private float m_volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }

    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(value, 0, 1);
            var backend = AudioSystem.Backend;
            if (m_voice != 0) backend.SetVolume(m_voice, Effective(1));
            foreach (var (v, s) in m_oneShots) backend.SetVolume(v, Effective(s));
        }
    }

    public bool IsPlaying => m_voice != 0 && AudioSystem.Backend.IsPlaying(m_voice);

    private float Effective(float scale) => Mute ? 0 : m_volume * scale * Math.Clamp(AudioSystem.MasterVolume, 0, 1);

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what this source played before (one-shots go on).</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) { Log.Warning("AudioSource.Play without a clip.", this); return; }
        m_voice = AudioSystem.Backend.Play(Clip, Effective(1), Loop);
    }

    public void Stop()
    {
        if (m_voice != 0) AudioSystem.Backend.Stop(m_voice);
        m_voice = 0;
    }

    /// <summary>Plays a clip once over whatever plays, at the source volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        m_oneShots.RemoveAll(o => !AudioSystem.Backend.IsPlaying(o.Voice));
        float scale = Math.Clamp(volumeScale, 0, 1);
        m_oneShots.Add((AudioSystem.Backend.Play(clip, Effective(scale), false), scale));
    }

    protected override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        foreach (var (v, _) in m_oneShots) AudioSystem.Backend.Stop(v);
        m_oneShots.Clear();
    }
}
