namespace Edgewise.Engine.Audio;

/// <summary>The oscillator shapes of a <see cref="SynthPatch"/>.</summary>
public enum SynthWave
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
}

/// <summary>
/// A subtractive instrument: one to three detuned oscillators (and an optional sub an octave down) through a
/// resonant low-pass whose cutoff opens with each note, an amplitude envelope, and optional drive and vibrato.
/// </summary>
public sealed record SynthPatch
{
    public SynthWave Wave { get; init; } = SynthWave.Saw;

    /// <summary>Oscillators per note, spread over <see cref="DetuneCents"/>.</summary>
    public int Voices { get; init; } = 1;

    public float DetuneCents { get; init; }

    /// <summary>Level of a sine an octave below the note.</summary>
    public float Sub { get; init; }

    /// <summary>Resting cutoff in hertz.</summary>
    public float Cutoff { get; init; } = 2000f;

    /// <summary>How far the cutoff opens above its resting point at the start of a note, in hertz.</summary>
    public float CutoffEnvelope { get; init; }

    /// <summary>How fast the opened cutoff falls back, in seconds.</summary>
    public float CutoffDecay { get; init; } = 0.2f;

    /// <summary>0 (none) to about 0.9 (a ringing peak).</summary>
    public float Resonance { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; } = 0.2f;

    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.08f;

    /// <summary>Soft saturation before the envelope: 0 is clean, 3 is gritty.</summary>
    public float Drive { get; init; }

    public float VibratoHz { get; init; }

    public float VibratoCents { get; init; }

    /// <summary>Seconds before the vibrato begins, so short notes stay steady.</summary>
    public float VibratoDelay { get; init; } = 0.15f;
}
