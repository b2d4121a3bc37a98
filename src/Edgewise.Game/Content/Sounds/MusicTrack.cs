using Edgewise.Engine.Audio;

namespace Edgewise.Game.Content.Sounds;

/// <summary>How a track's melody is voiced.</summary>
public enum LeadVoice
{
    /// <summary>The <see cref="MusicTrack.Lead"/> patch.</summary>
    Patch,

    /// <summary>A plucked string.</summary>
    Pluck,

    /// <summary>A struck glass (bell).</summary>
    Glass,
}

/// <summary>How a track's chords are played.</summary>
public enum ChordStyle
{
    None,

    /// <summary>The triad held for the whole bar.</summary>
    Pad,

    /// <summary>Chord tones one at a time, after <see cref="MusicTrack.ArpPattern"/>.</summary>
    Arpeggio,

    /// <summary>Short chord hits on the steps of <see cref="MusicTrack.ArpPattern"/>.</summary>
    Stabs,
}

/// <summary>The drums a pattern line can play.</summary>
public enum Drum
{
    Kick,
    Snare,
    Hat,
    OpenHat,
    Shaker,
    Rim,
    Doum,
    Tek,
    LowTom,
    HighTom,
}

/// <summary>One drum's line: a step pattern (16 steps a bar) and, for the last bar of each eight, a fill.</summary>
/// <param name="Pattern">'X' an accent, 'x' a hit, 'g' a ghost note, anything else a rest; repeats over the bars.</param>
public sealed record DrumLine(Drum Drum, string Pattern, float Gain, string? Fill = null);

/// <summary>
/// A themed music loop described as music: key, mode, tempo, chord progression, and how the melody, bass,
/// chords and drums are played. <see cref="MusicComposer"/> turns it into a clip.
/// </summary>
public sealed record MusicTrack
{
    public required string Name { get; init; }

    public required int Bpm { get; init; }

    /// <summary>Bars in the loop: a multiple of eight (two phrases of four two-bar motifs).</summary>
    public int Bars { get; init; } = 16;

    /// <summary>The key's root as a MIDI note (60 is middle C).</summary>
    public required int Root { get; init; }

    /// <summary>The mode: seven semitone offsets from the root.</summary>
    public required int[] Scale { get; init; }

    /// <summary>The scale degree (0 = the root) each bar's chord is built on, repeated over the bars.</summary>
    public required int[] Progression { get; init; }

    /// <summary>The melody's rhythms, two bars (32 steps) each: 'x' a note, '-' holding on, '.' a rest.</summary>
    public required string[] Rhythms { get; init; }

    public LeadVoice LeadVoice { get; init; } = LeadVoice.Patch;

    public SynthPatch Lead { get; init; } = new();

    public float LeadGain { get; init; } = 0.5f;

    /// <summary>Octaves above <see cref="Root"/> the melody sits.</summary>
    public int LeadOctave { get; init; } = 1;

    /// <summary>A second voice an octave below for the melody's second phrase (0 for none).</summary>
    public float LeadDoubling { get; init; }

    public required SynthPatch Bass { get; init; }

    /// <summary>Bass steps (16 a bar): 'R' the chord root, 'O' its octave, 'F' its fifth, '-' holding on, '.' a rest.</summary>
    public required string BassPattern { get; init; }

    public float BassGain { get; init; } = 0.5f;

    public int BassOctave { get; init; } = -1;

    public ChordStyle Chords { get; init; } = ChordStyle.None;

    public SynthPatch ChordPatch { get; init; } = new();

    /// <summary>For arpeggios, '0' to '5' pick a chord tone (lowest first over two octaves); for stabs, 'x' hits; '.' rests.</summary>
    public string ArpPattern { get; init; } = "";

    public float ChordGain { get; init; } = 0.3f;

    public int ChordOctave { get; init; }

    public required DrumLine[] Drums { get; init; }

    /// <summary>How late the off-beat sixteenths fall, as a share of a step (0 straight, 0.3 a lazy shuffle).</summary>
    public float Swing { get; init; }

    public float EchoSeconds { get; init; }

    public float EchoFeedback { get; init; }

    public float EchoMix { get; init; }

    public uint Seed { get; init; } = 1;

    /// <summary>The loop's length in seconds.</summary>
    public double Seconds => Bars * 4 * 60.0 / Bpm;
}
