/*
 * Covers sound from sample data to playback, without a sound device. The first tests check the WAV
 * bytes and the generated clips; the playback tests put a SilentAudioBackend into the host's
 * services, then step a HeadlessHost and compare the source's state with what the back end
 * recorded. Time advances only through Step, at 60 steps a second, so the step counts are chosen
 * against the clip lengths. The last test checks how the clip library caches clips and handles
 * failures.
 */
using System.Buffers.Binary;
using System.Numerics;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.Tests.Engine;

public sealed class AudioTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void A_clip_becomes_a_16_bit_pcm_wav_that_raylib_can_read(int channels, int rate)
    {
        // The two extremes show that samples are written unscaled. The array counts values over
        // all channels, so with two channels it holds three frames.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 7];
        var wav = WavEncoder.Encode(samples, rate, channels);
        var s = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), s[8..16].ToArray());
        // Format tag 1 is uncompressed PCM.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // Bytes per second: 22050 * 1 * 2 = 44100 for the mono row, 44100 * 2 * 2 = 176400 for the
        // stereo one.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        // Samples follow the 44-byte header at 2 bytes each, so sample 3 is read at offset 50.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + i * 2)..]));
    }

    [Fact]
    public void Made_clips_have_the_length_asked_for_and_stay_within_range()
    {
        var tone = ClipSynth.Tone("click", 880f, 440f, 0.25f);
        Assert.Equal(0.25f, tone.LengthSeconds, 2);
        Assert.Contains(tone.Samples, v => v > 3000);
        var noise = ClipSynth.Noise("hit", 0.1f, new EngineRandom(3));
        // Equal seeds must give equal noise, sample for sample.
        Assert.Equal(ClipSynth.Noise("hit", 0.1f, new EngineRandom(3)).Samples, noise.Samples);
        var tune = ClipSynth.Melody("pond", [262f, 330f, 392f], 0.5f);
        // Three notes of 0.5 seconds each make 1.5 seconds, compared to two decimals.
        Assert.Equal(1.5f, tune.LengthSeconds, 2);
        Assert.Equal(0, tune.Samples[0]);
    }

    [Fact]
    public void A_source_plays_for_its_clip_length_in_real_time_and_tells_the_back_end()
    {
        using var headless = new HeadlessHost();
        var backend = new SilentAudioBackend();
        // Registered before Play, because the source finds its back end through the host's
        // services.
        headless.Host.Services.Set<IAudioBackend>(backend);
        var source = GameObject.Create(headless.Host, "Speaker").AddComponent<AudioSource>();
        source.Clip = ClipSynth.Tone("beep", 440f, 440f, 0.5f);
        source.Volume = 0.4f;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Single(backend.Started);
        Assert.Equal(0.4f, backend.Started[0].Volume);
        headless.Step(20);
        Assert.True(source.IsPlaying, "a third of a second into a half-second clip");
        source.Volume = 0f;
        // A volume change reaches the sound already playing, and volume 0 mutes it without ending
        // it.
        Assert.Equal(0f, Assert.Single(backend.Playing).Value.Volume);
        // 20 + 12 steps make 32/60, about 0.53 seconds, just past the 0.5 second clip.
        headless.Step(12);
        Assert.False(source.IsPlaying, "past the clip's end");
        source.Loop = true;
        source.Play();
        // Two seconds, four times the clip's length, so a source that ignored Loop would have
        // ended.
        headless.Step(120);
        Assert.True(source.IsPlaying, "a looping source plays until stopped");
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void A_one_shot_at_a_point_plays_there_and_removes_its_object_when_done()
    {
        using var headless = new HeadlessHost();
        var backend = new SilentAudioBackend();
        headless.Host.Services.Set<IAudioBackend>(backend);
        var clip = ClipSynth.Tone("coin", 990f, 1320f, 0.2f);
        var source = AudioSource.PlayClipAtPoint(headless.Host, clip, new Vector3(3, 1, 0));
        Assert.NotNull(source);
        Assert.Equal(new Vector3(3, 1, 0), backend.Started[0].Position);
        // Held before stepping, so the object's destruction can still be checked afterwards.
        var go = source.GameObject;
        // Half a second, well past the 0.2 second clip.
        headless.Step(30);
        Assert.True(go.IsDestroyed);
        Assert.Empty(backend.Playing);
        // No clip gives no source, and no exception.
        Assert.Null(AudioSource.PlayClipAtPoint(headless.Host, null, Vector3.Zero));
    }

    [Fact]
    public void Without_a_back_end_sources_play_silently()
    {
        using var headless = new HeadlessHost();
        var source = GameObject.Create(headless.Host, "Speaker").AddComponent<AudioSource>();
        source.Clip = ClipSynth.Tone("beep", 440f, 440f, 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // With nothing registered, the lookup falls back to a silent back end instead of null, so
        // playing needs no special case.
        Assert.IsType<SilentAudioBackend>(AudioSource.Backend(headless.Host));
    }

    [Fact]
    public void The_clip_library_makes_each_clip_once_and_remembers_a_missing_one()
    {
        var library = new AudioClipLibrary();
        // Counts runs of the factory: loading the same name twice must return the same clip and
        // leave this at 1.
        var made = 0;
        library.Register("Sound/money-drop2", () =>
        {
            made++;
            return ClipSynth.Chord("coins", [1320f, 1660f], 0.3f);
        });
        // A factory that throws must look like a missing clip: Load returns null and the exception
        // does not reach the caller.
        library.Register("Sound/broken", () => throw new InvalidDataException("bad"));
        var a = library.Load("Sound/money-drop2");
        Assert.Same(a, library.Load("Sound/money-drop2"));
        Assert.Equal(1, made);
        Assert.Null(library.Load("Sound/none"));
        Assert.Null(library.Load("Sound/broken"));
    }
}
