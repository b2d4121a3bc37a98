using Edgewise.Engine.Loop;

namespace Edgewise.Engine.Audio;

/// <summary>
/// Makes the game's sounds from code: tones with an envelope, chords, sweeps and noise bursts. No sound
/// file ships with the game.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 22050;

    public enum Wave
    {
        Sine,
        Square,
        Triangle,
        Saw,
    }

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> with a short attack and an exponential decay.</summary>
    public static AudioClip Tone(string name, float startHz, float endHz, float seconds, Wave wave = Wave.Sine, float volume = 0.6f)
    {
        var n = Frames(seconds);
        var samples = new short[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var hz = startHz + (endHz - startHz) * t;
            phase += hz / SampleRate;
            samples[i] = ToSample(Oscillate(wave, phase) * Envelope(i, n) * volume);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Several tones at once (a bright chime for coins and wins).</summary>
    public static AudioClip Chord(string name, float[] frequencies, float seconds, float volume = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        var n = Frames(seconds);
        var samples = new short[n];
        if (frequencies.Length == 0) return new AudioClip(name, samples, SampleRate);
        for (var i = 0; i < n; i++)
        {
            var sum = 0f;
            foreach (var f in frequencies) sum += MathF.Sin(2f * MathF.PI * f * i / SampleRate);
            samples[i] = ToSample(sum / frequencies.Length * Envelope(i, n) * volume);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Filtered noise with a fast decay (hits, whooshes). The generator keeps it reproducible.</summary>
    public static AudioClip Noise(string name, float seconds, EngineRandom random, float smoothing = 0.5f, float volume = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(random);
        var n = Frames(seconds);
        var samples = new short[n];
        var last = 0f;
        var keep = Math.Clamp(smoothing, 0f, 0.99f);
        for (var i = 0; i < n; i++)
        {
            last = last * keep + random.Range(-1f, 1f) * (1f - keep);
            samples[i] = ToSample(last * 2f * Envelope(i, n) * volume);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A slow loop of a few notes, for a themed track (loops cleanly: it starts and ends at silence).</summary>
    public static AudioClip Melody(string name, float[] notesHz, float noteSeconds, Wave wave = Wave.Triangle, float volume = 0.35f)
    {
        ArgumentNullException.ThrowIfNull(notesHz);
        var per = Frames(noteSeconds);
        var samples = new short[per * notesHz.Length];
        for (var k = 0; k < notesHz.Length; k++)
        {
            var phase = 0.0;
            for (var i = 0; i < per; i++)
            {
                phase += notesHz[k] / SampleRate;
                samples[k * per + i] = ToSample(Oscillate(wave, phase) * Envelope(i, per) * volume);
            }
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private static int Frames(float seconds) => Math.Max(1, (int)(Math.Max(0f, seconds) * SampleRate));

    private static float Envelope(int i, int n)
    {
        var attack = Math.Max(1, SampleRate / 200);
        var a = Math.Min(1f, i / (float)attack);
        var d = MathF.Exp(-4f * i / n);
        var tail = Math.Min(1f, (n - i) / (float)attack);
        return a * d * tail;
    }

    private static float Oscillate(Wave wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Wave.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    private static short ToSample(float v) => (short)Math.Clamp((int)MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue);
}
