/*
 * Describes five looping tunes as data for the engine's synthesiser; no sound is made here. Each
 * track combines a root note, a scale, a chord progression, rhythm strings, instrument patches and
 * drum lines. The tracks are built once, when the class is initialised, and callers share those
 * instances. Static initialisers run from top to bottom, so the scales must stay above the tracks
 * that use them, and the list of tracks must stay below them all; moved, they would be read while
 * still null.
 */
using Edgewise.Engine.Audio;

using Edgewise.Game.Services;

namespace Edgewise.Game.Content.Sounds;

/// <summary>
/// The five themed loops, one per level theme, each with its own key, mode, tempo and band: a plucked pond, a
/// hand-drum desert in a Hijaz mode, a rushing waterfall arpeggio, a glassy ice house and a low, driving volcano.
/// </summary>
public static class GameMusic
{
    /// <summary>
    /// Scales list semitones above the track's root, seven to the octave. Progression entries are
    /// degrees counted from zero, so they must stay within 0 to 6: over root 60, degree 5 is offset
    /// 9, note 69, an A.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// Phrygian with its third raised from 3 to 4. That makes the chord on the root major and
    /// leaves the wide step from 1 to 4 that gives the desert tune its colour.
    /// </summary>
    private static readonly int[] PhrygianDominant = [0, 1, 4, 5, 7, 8, 10];
    /// <summary>
    /// Natural minor: the third, sixth and seventh each lie a semitone below those of Major (3, 8
    /// and 10 against 4, 9 and 11).
    /// </summary>
    private static readonly int[] Aeolian = [0, 2, 3, 5, 7, 8, 10];
    /// <summary>
    /// Aeolian with the second lowered from 2 to 1, so the second degree presses in just a semitone
    /// above the root.
    /// </summary>
    private static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];

    /// <summary>
    /// The chords run C, A minor, F, G and back to C, so the loop closes on its home chord. The
    /// echo is written as three quarters of a beat, 0.75 * 60 / 108 or about 0.417 s; the 108
    /// repeats Bpm and must change with it. As in the other tracks, each rhythm string has 32 steps
    /// and each bass or drum pattern 16, so an edit has to keep the length. The lead is a
    /// ready-made LeadVoice, so no Lead patch is given.
    /// </summary>
    public static MusicTrack Pond { get; } = new()
    {
        Name = Path(SoundId.InitialPond),
        Bpm = 108,
        Root = 60, // C major
        Scale = Major,
        Progression = [0, 0, 5, 5, 3, 3, 4, 0],
        Rhythms =
        [
            "x-x-x-x-" + "--x-x---" + "x-x-x-x-" + "x-------",
            "x---x-x-" + "x---x-x-" + "x-x-x---" + "x-------",
            "x-xxx-x-" + "--x-x-x-" + "x---x-x-" + "x---x---",
        ],
        LeadVoice = LeadVoice.Pluck,
        LeadGain = 0.5f,
        LeadOctave = 1,
        Bass = new SynthPatch { Wave = SynthWave.Triangle, Cutoff = 700f, CutoffEnvelope = 600f, CutoffDecay = 0.1f, Decay = 0.3f, Sustain = 0.5f, Release = 0.08f, Sub = 0.4f },
        BassPattern = "R-----R-F---O-R-",
        BassGain = 0.42f,
        BassOctave = -2,
        Chords = ChordStyle.Pad,
        ChordPatch = new SynthPatch { Wave = SynthWave.Triangle, Voices = 2, DetuneCents = 9f, Cutoff = 1400f, Attack = 0.35f, Decay = 0.8f, Sustain = 0.7f, Release = 0.5f },
        ChordGain = 0.09f,
        ChordOctave = 0,
        Drums =
        [
            new DrumLine(Drum.Kick, "X.......x.x.....", 0.55f),
            new DrumLine(Drum.Rim, "....x.......x...", 0.16f, Fill: "....x.......x.xx"),
            new DrumLine(Drum.Shaker, "x.g.x.g.x.g.x.gg", 0.11f),
        ],
        Swing = 0.12f,
        EchoSeconds = 0.75f * 60f / 108f,
        EchoFeedback = 0.3f,
        EchoMix = 0.22f,
        Seed = 101,
    };

    /// <summary>
    /// The harmony leans on the semitone above the home note: degree 1 is E flat (62 + 1) and falls
    /// back to D at the end, with C (62 + 10) in between. This is the one track that sets no chord
    /// style or chord patch, leaving lead, bass and drums to carry it. The echo of 0.3125 s is half
    /// a beat at 96 beats a minute (60 / 96 = 0.625) and is written as a plain number, so a new
    /// tempo needs a new value.
    /// </summary>
    public static MusicTrack Desert { get; } = new()
    {
        Name = Path(SoundId.Desert),
        Bpm = 96,
        Root = 62, // D, Hijaz
        Scale = PhrygianDominant,
        Progression = [0, 0, 1, 1, 6, 6, 1, 0],
        Rhythms =
        [
            "x--xx-x-" + "x-x-----" + "x-x-xx-x" + "x-------",
            "x-----xx" + "x-x-x---" + "x--x--x-" + "x-------",
            "x-x-x-xx" + "x-------" + "x--x--x-" + "x---x---",
        ],
        Lead = new SynthPatch { Wave = SynthWave.Pulse, Cutoff = 1900f, CutoffEnvelope = 1200f, CutoffDecay = 0.15f, Resonance = 0.35f, Attack = 0.03f, Decay = 0.4f, Sustain = 0.75f, Release = 0.12f, VibratoHz = 5.5f, VibratoCents = 22f },
        LeadGain = 0.42f,
        LeadOctave = 0,
        LeadDoubling = 0.35f,
        Bass = new SynthPatch { Wave = SynthWave.Saw, Cutoff = 360f, CutoffEnvelope = 300f, CutoffDecay = 0.3f, Attack = 0.02f, Decay = 0.5f, Sustain = 0.8f, Release = 0.2f, Sub = 0.5f },
        BassPattern = "R-------R---F---",
        BassGain = 0.4f,
        BassOctave = -2,
        Drums =
        [
            new DrumLine(Drum.Doum, "X.....x...X.....", 0.62f),
            new DrumLine(Drum.Tek, "...x..x.x...x.x.", 0.28f, Fill: "...x..x.x.xxx.xx"),
            new DrumLine(Drum.Rim, "....x.......x..g", 0.12f),
            new DrumLine(Drum.Shaker, "g.g.g.g.g.g.g.g.", 0.1f),
        ],
        Swing = 0.16f,
        EchoSeconds = 0.3125f,
        EchoFeedback = 0.2f,
        EchoMix = 0.14f,
        Seed = 202,
    };

    /// <summary>
    /// The chords go E, B, C sharp minor, A. The loop ends away from home, so the return to E comes
    /// with the repeat. The arpeggio's digits, 0 to 5, climb, fall and climb again over 16 steps,
    /// which gives the rushing movement. A bass octave of -2 takes root 64 down to 40; the other
    /// tracks likewise pick their octave by their root, so that the bass roots stay between 36 and
    /// 45. No swing or echo is set, which leaves those to MusicTrack's defaults.
    /// </summary>
    public static MusicTrack Waterfall { get; } = new()
    {
        Name = Path(SoundId.Waterfall),
        Bpm = 120,
        Root = 64, // E major
        Scale = Major,
        Progression = [0, 0, 4, 4, 5, 5, 3, 3],
        Rhythms =
        [
            "x---x---" + "x-x-x---" + "x---x---" + "x-------",
            "x-x---x-" + "--x-x---" + "x-x---x-" + "x-------",
            "x-----x-" + "x-x-x-x-" + "x-----x-" + "x---x---",
        ],
        Lead = new SynthPatch { Wave = SynthWave.Saw, Voices = 2, DetuneCents = 10f, Cutoff = 1800f, CutoffEnvelope = 1500f, CutoffDecay = 0.2f, Attack = 0.01f, Decay = 0.3f, Sustain = 0.6f, Release = 0.15f, VibratoHz = 5f, VibratoCents = 10f },
        LeadGain = 0.3f,
        LeadOctave = 1,
        LeadDoubling = 0.45f,
        Bass = new SynthPatch { Wave = SynthWave.Square, Cutoff = 450f, CutoffEnvelope = 900f, CutoffDecay = 0.08f, Decay = 0.15f, Sustain = 0.6f, Release = 0.05f, Sub = 0.3f },
        BassPattern = "R-.RR-.RR-.RO-.R",
        BassGain = 0.38f,
        BassOctave = -2,
        Chords = ChordStyle.Arpeggio,
        ChordPatch = new SynthPatch { Wave = SynthWave.Triangle, Cutoff = 3200f, CutoffEnvelope = 2000f, CutoffDecay = 0.05f, Decay = 0.09f, Sustain = 0.25f, Release = 0.06f },
        ArpPattern = "0123454321012345",
        ChordGain = 0.2f,
        ChordOctave = 0,
        Drums =
        [
            new DrumLine(Drum.Kick, "X...x...X...x...", 0.6f),
            new DrumLine(Drum.Snare, "....X.......X...", 0.34f, Fill: "....X...x.x.XxXx"),
            new DrumLine(Drum.Hat, "xgxgxgxgxgxgxgxg", 0.12f),
            new DrumLine(Drum.OpenHat, "..............x.", 0.1f),
        ],
        Seed = 303,
    };

    /// <summary>
    /// The slowest of the five. The chords go A minor, F, C, G and, like the waterfall's, wait for
    /// the repeat to come home. The pad's long attack (0.7 s) and release (0.9 s) let the chords
    /// melt into one another, and its gain is kept low at 0.06 beneath the glass lead. The echo of
    /// 0.5 s is three quarters of a beat at 90 beats a minute, so the two numbers go together.
    /// </summary>
    public static MusicTrack IceHouse { get; } = new()
    {
        Name = Path(SoundId.IceHouse),
        Bpm = 90,
        Root = 57, // A minor
        Scale = Aeolian,
        Progression = [0, 0, 5, 5, 2, 2, 6, 6],
        Rhythms =
        [
            "x---x---" + "x-------" + "x---x-x-" + "x-------",
            "x-------" + "x---x---" + "x---x---" + "x-------",
            "x---x-x-" + "x---x---" + "x-------" + "x---x---",
        ],
        LeadVoice = LeadVoice.Glass,
        LeadGain = 0.34f,
        LeadOctave = 1,
        Bass = new SynthPatch { Wave = SynthWave.Sine, Cutoff = 900f, Attack = 0.02f, Decay = 0.6f, Sustain = 0.6f, Release = 0.3f },
        BassPattern = "R-------O---R---",
        BassGain = 0.5f,
        BassOctave = -1,
        Chords = ChordStyle.Pad,
        ChordPatch = new SynthPatch { Wave = SynthWave.Saw, Voices = 2, DetuneCents = 14f, Cutoff = 900f, Resonance = 0.2f, Attack = 0.7f, Decay = 1f, Sustain = 0.8f, Release = 0.9f },
        ChordGain = 0.06f,
        ChordOctave = 0,
        Drums =
        [
            new DrumLine(Drum.Kick, "X.........X.....", 0.4f),
            new DrumLine(Drum.Rim, "....x.......x...", 0.12f),
            new DrumLine(Drum.Hat, "..x...x...x...xg", 0.09f),
        ],
        EchoSeconds = 0.5f,
        EchoFeedback = 0.42f,
        EchoMix = 0.34f,
        Seed = 404,
    };

    /// <summary>
    /// The fastest of the five. The chords step from F sharp to G, a semitone up, then to D and E.
    /// With the Stabs style ArpPattern holds hits and rests instead of the digits used for an
    /// arpeggio: the hits on steps 0, 6 and 12 lie 6, 6 and 4 apart around the loop, which pulls
    /// against the even beat. The low tom's normal pattern is all rests, so its notes stand only in
    /// its fill.
    /// </summary>
    public static MusicTrack Volcano { get; } = new()
    {
        Name = Path(SoundId.Volcano),
        Bpm = 126,
        Root = 54, // F#, Phrygian
        Scale = Phrygian,
        Progression = [0, 0, 1, 1, 5, 5, 6, 6],
        Rhythms =
        [
            "x-x-x---" + "x-x-x---" + "x-x-x-x-" + "x-------",
            "x---x-xx" + "x---x---" + "x---x-xx" + "x---x---",
            "x-xx-xx-" + "x-------" + "x-xx-xx-" + "x---x---",
        ],
        Lead = new SynthPatch { Wave = SynthWave.Square, Cutoff = 1300f, CutoffEnvelope = 1400f, CutoffDecay = 0.12f, Resonance = 0.25f, Attack = 0.005f, Decay = 0.25f, Sustain = 0.55f, Release = 0.08f, Drive = 1f },
        LeadGain = 0.3f,
        LeadOctave = 1,
        Bass = new SynthPatch { Wave = SynthWave.Saw, Voices = 2, DetuneCents = 12f, Sub = 0.6f, Cutoff = 280f, CutoffEnvelope = 1000f, CutoffDecay = 0.09f, Decay = 0.12f, Sustain = 0.5f, Release = 0.04f, Drive = 2.5f },
        BassPattern = "R.RRR.RRR.RRF.O.",
        BassGain = 0.42f,
        BassOctave = -1,
        Chords = ChordStyle.Stabs,
        ChordPatch = new SynthPatch { Wave = SynthWave.Saw, Voices = 2, DetuneCents = 16f, Cutoff = 1100f, CutoffEnvelope = 1500f, CutoffDecay = 0.1f, Decay = 0.15f, Sustain = 0.3f, Release = 0.1f, Drive = 1.5f },
        ArpPattern = "x.....x.....x...",
        ChordGain = 0.12f,
        ChordOctave = 0,
        Drums =
        [
            new DrumLine(Drum.Kick, "X.x...X.x.X.....", 0.7f),
            new DrumLine(Drum.Snare, "....X.......X...", 0.42f),
            new DrumLine(Drum.Hat, "x.x.x.x.x.x.x.x.", 0.1f),
            new DrumLine(Drum.LowTom, "................", 0.5f, Fill: "........X.x.XxXx"),
        ],
        Seed = 505,
    };

    /// <summary>The tracks in theme order (sound ids 0 to 4).</summary>
    public static IReadOnlyList<MusicTrack> All { get; } = [Pond, Desert, Waterfall, IceHouse, Volcano];

    /// <summary>
    /// PathOf can return null, and the "!" only silences the compiler: an id without a path would
    /// give a track a null Name with no error raised here.
    /// </summary>
    private static string Path(int id) => SoundId.PathOf(id)!;
}
