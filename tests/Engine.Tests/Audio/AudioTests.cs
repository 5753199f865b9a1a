/*
 * Tests the reading of WAV and OGG headers on files built in memory, and the playing of
 * AudioSource components without a sound device. The backend is static, so the constructor
 * installs a silent one, attaches the audio system to this test's loop, and Dispose restores the
 * previous backend. Playback time then advances with the frames run on that loop.
 */
using System.Text;
using Engine.Audio;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    private readonly IAudioBackend m_before = AudioSystem.Backend;

    public AudioTests()
    {
        AudioSystem.Backend = new SilentAudioBackend();
        AudioSystem.Attach(m_loop);
    }

    public void Dispose()
    {
        AudioSystem.Backend = m_before;
        m_loop.Dispose();
    }

    /// <summary>
    /// Builds a PCM file of silent samples. The overall RIFF size is left at 0, so the length has
    /// to come from the data chunk: 11025 frames at 44100 Hz make 0.25 s.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int bits, int frames, bool extraChunk)
    {
        var data = new byte[frames * channels * bits / 8];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // A reader that skips the stated 3 bytes without the padding byte would miss the "fmt "
        // chunk that follows.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]); } // odd size, padded
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Builds three pages: the identification header, a middle page and the last one. The length
    /// follows from the last granule, 72000 / 48000 = 1.5 s; stopping at the middle page would give
    /// 0.75.
    /// </summary>
    private static byte[] Ogg(int rate, int channels, long lastGranule)
    {
        static byte[] Page(long granule, byte[] body)
        {
            // A page is a 27-byte header, one segment length and the body. With a single length
            // byte the body must stay below 255 bytes.
            var page = new byte[27 + 1 + body.Length];
            "OggS"u8.CopyTo(page);
            BitConverter.GetBytes(granule).CopyTo(page, 6);
            page[26] = 1; page[27] = (byte)body.Length;
            body.CopyTo(page, 28);
            return page;
        }
        var id = new byte[30];
        id[0] = 1; Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels; BitConverter.GetBytes(rate).CopyTo(id, 12);
        return [.. Page(0, id), .. Page(lastGranule / 2, new byte[10]), .. Page(lastGranule, new byte[10])];
    }

    [Theory]
    [InlineData(22050, 1, 16, 22050, false, 1f)]
    [InlineData(44100, 2, 16, 11025, true, 0.25f)]
    [InlineData(8000, 1, 8, 4000, false, 0.5f)]
    public void Wav_headers_give_the_length(int rate, int channels, int bits, int frames, bool extraChunk, float seconds)
    {
        var info = AudioHeaders.ReadWav(Wav(rate, channels, bits, frames, extraChunk), out _);
        Assert.NotNull(info);
        Assert.Equal(seconds, info.Value.Length, 4);
        Assert.Equal(rate, info.Value.Frequency);
        Assert.Equal(channels, info.Value.Channels);
    }

    [Fact]
    public void Ogg_headers_give_the_length_and_broken_files_are_refused()
    {
        var info = AudioHeaders.ReadOgg(Ogg(48000, 2, 72000), out _);
        Assert.Equal((1.5f, 48000, 2), info);
        Assert.Null(AudioHeaders.ReadOgg("OggS but nothing more to it"u8.ToArray(), out var error));
        Assert.Contains("OGG", error);
        Assert.Null(AudioHeaders.ReadWav("RIFF....WAVEdata"u8.ToArray(), out _));
    }

    [Fact]
    public void Sources_play_one_shots_and_loops_and_silent_voices_last_their_clip()
    {
        var clip = AudioClip.Load("audio/Effects/Pop");
        Assert.NotNull(clip);
        Assert.Equal(0.18f, clip.Length, 2);

        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 2; // clamped
        Assert.Equal(1f, source.Volume);
        source.Play();
        source.PlayOneShot(clip, 0.5f);
        Assert.True(source.IsPlaying);
        // Six frames are 0.1 s, inside the 0.18 s clip; six more make 0.2 s, past the end of both
        // voices.
        m_loop.RunFrames(6, 1 / 60f);
        Assert.True(source.IsPlaying);
        m_loop.RunFrames(6, 1 / 60f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // Half a second is more than two lengths of the clip, so still playing proves the loop.
        m_loop.RunFrames(30, 1 / 60f);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_reported_once()
    {
        var errors = new List<string>();
        void Listen(LogMessage m) { if (m.Type == LogType.Error) errors.Add(m.Message); }
        Log.MessageReceived += Listen;
        try
        {
            Assert.Null(AudioClip.Load("audio/NoSuchSound.wav"));
            Assert.Null(AudioClip.Load("audio/NoSuchSound.wav"));
            Assert.Null(AudioClip.Load("../outside.wav"));
        }
        finally { Log.MessageReceived -= Listen; }
        // Three failed loads give two errors: the repeated missing file is reported once, the path
        // outside the folder separately.
        Assert.Equal(2, errors.Count);
        Assert.Contains("does not exist", errors[0]);
        Assert.Contains("inside the assets folder", errors[1]);
    }
}
