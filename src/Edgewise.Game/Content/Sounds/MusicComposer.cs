using Edgewise.Engine.Audio;
using Edgewise.Engine.Loop;

namespace Edgewise.Game.Content.Sounds;

/// <summary>
/// Writes a <see cref="MusicTrack"/> into a looping clip: a melody made of two-bar motifs in the shape A A' B A''
/// over the chords, a bass line, the chord part and the drums. The same track always gives the same clip.
/// </summary>
public static class MusicComposer
{
    public const int SampleRate = 24000;

    /// <summary>The loops peak well under the effects, so a clang or a coin is heard over the music.</summary>
    public const float MusicPeak = 0.6f;

    private const int StepsPerBar = 16;
    private const int DrumTakes = 4;
    private const int PluckKind = 100;
    private const int MotifSteps = 32;

    /// <param name="spread">Make the parts on several cores at once; off when the clip is made behind a running game.</param>
    public static AudioClip Compose(MusicTrack track, bool spread = true) => Render(track, spread: spread).ToClip(track.Name, MusicPeak);

    /// <summary>
    /// The track's mix before scaling. One pass is the loop, whose tails wrap round to its start; more passes are
    /// the same loop played through that many times without wrapping, as a player hears it repeat.
    /// </summary>
    public static SynthBuffer Render(MusicTrack track, int passes = 1, bool spread = true)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentOutOfRangeException.ThrowIfLessThan(passes, 1);
        Check(track);
        var frames = (int)Math.Round(track.Seconds * SampleRate);
        var step = 60.0 / track.Bpm / 4.0;
        // The four parts are made side by side and mixed; each has its own generator, seeded afresh for every
        // pass, so the result never depends on which part ran first and every pass is the same.
        var parts = new SynthBuffer[4];
        // Made in turn, the parts can share one buffer and skip the mix.
        for (var i = 0; i < parts.Length; i++) parts[i] = spread || i == 0 ? new SynthBuffer(frames * passes, SampleRate, loops: passes == 1) : parts[0];
        var notes = parts.Select(p => new NoteCache(p)).ToArray();
        void EachPass(Action<double> write)
        {
            for (var p = 0; p < passes; p++) write(p * (double)frames / SampleRate);
        }
        Action[] writers =
        [
            () => EachPass(origin => WriteMelody(parts[0], notes[0], track, step, origin, new EngineRandom((int)track.Seed))),
            () => EachPass(origin => WriteBass(notes[1], track, step, origin)),
            () => EachPass(origin => WriteChords(notes[2], track, step, origin)),
            () => EachPass(origin => WriteDrums(notes[3], track, step, origin, new EngineRandom((int)track.Seed + 1))),
        ];
        if (spread) Parallel.Invoke(writers);
        else foreach (var write in writers) write();
        var buffer = parts[0];
        if (spread)
        {
            for (var i = 1; i < parts.Length; i++) buffer.Mix(parts[i]);
        }
        if (track.EchoMix > 0f) buffer.Echo(track.EchoSeconds, track.EchoFeedback, track.EchoMix);
        return buffer;
    }

    /// <summary>Refuses a track whose patterns cannot be played, naming the track and the field.</summary>
    private static void Check(MusicTrack track)
    {
        string? problem = null;
        if (track.Bars < 8 || track.Bars % 8 != 0) problem = "Bars must be a multiple of eight";
        else if (track.Bpm is < 30 or > 300) problem = "Bpm must be between 30 and 300";
        else if (track.Scale.Length != 7) problem = "Scale must have seven notes";
        else if (track.Progression.Length == 0) problem = "Progression is empty";
        else if (track.Rhythms.Length == 0 || track.Rhythms.Any(r => r.Length != MotifSteps || r[0] != 'x')) problem = "every rhythm must be 32 steps long and begin with a note";
        else if (track.BassPattern.Length == 0 || track.BassPattern.Length % StepsPerBar != 0) problem = "BassPattern must be whole bars of 16 steps";
        else if (track.Chords is ChordStyle.Arpeggio or ChordStyle.Stabs && (track.ArpPattern.Length == 0 || track.ArpPattern.Length % StepsPerBar != 0)) problem = "ArpPattern must be whole bars of 16 steps";
        else if (track.Drums.Any(d => d.Pattern.Length == 0 || d.Pattern.Length % StepsPerBar != 0 || d.Fill is { Length: not StepsPerBar })) problem = "every drum pattern must be whole bars of 16 steps (a fill exactly one bar)";
        if (problem is not null) throw new ArgumentException($"The track '{track.Name}': {problem}.", nameof(track));
    }

    /// <summary>The MIDI note of scale degree <paramref name="degree"/> (which may leave the octave either way).</summary>
    public static int Pitch(MusicTrack track, int degree, int octave)
    {
        ArgumentNullException.ThrowIfNull(track);
        var n = track.Scale.Length;
        var wrapped = ((degree % n) + n) % n;
        var octaves = (degree - wrapped) / n;
        return track.Root + 12 * (octave + octaves) + track.Scale[wrapped];
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int ChordAt(MusicTrack track, int bar) => track.Progression[bar % track.Progression.Length];

    private static double StepTime(MusicTrack track, double step, double origin, int index) =>
        origin + index * step + (index % 2 == 1 ? track.Swing * step : 0.0);

    private static void WriteMelody(SynthBuffer buffer, NoteCache notes, MusicTrack track, double step, double origin, EngineRandom random)
    {
        var phrases = track.Bars / 8;
        for (var phrase = 0; phrase < phrases; phrase++)
        {
            var baseBar = phrase * 8;
            var rhythmA = track.Rhythms[random.Next(track.Rhythms.Length)];
            var rhythmB = track.Rhythms[random.Next(track.Rhythms.Length)];
            var a = MakeMotif(track, rhythmA, baseBar, random, start: 4);
            var b = MakeMotif(track, rhythmB, baseBar + 4, random, start: a[^1].Degree);
            var shift = ChordAt(track, baseBar + 2) - ChordAt(track, baseBar);
            var answer = a.Select(n => n with { Degree = Math.Clamp(n.Degree + shift, 0, 11) }).ToList();
            var close = a.ToList();
            // The phrase comes home: its last note is the root (or its octave, whichever is nearer).
            close[^1] = close[^1] with { Degree = close[^1].Degree > 3 ? 7 : 0 };
            var parts = new[] { a, answer, b, close };
            for (var m = 0; m < parts.Length; m++)
            {
                var bar = baseBar + m * 2;
                foreach (var n in parts[m])
                {
                    var at = StepTime(track, step, origin, bar * StepsPerBar + n.Step);
                    var hold = (float)(n.Length * step * 0.92);
                    var midi = Pitch(track, n.Degree, track.LeadOctave);
                    var gain = track.LeadGain * (n.Step % 8 == 0 ? 1f : 0.82f);
                    PlayLead(buffer, notes, track, at, midi, hold, gain, (uint)(bar * 64 + n.Step));
                    if (phrase % 2 == 1 && track.LeadDoubling > 0f) PlayLead(buffer, notes, track, at, midi - 12, hold, gain * track.LeadDoubling, (uint)(bar * 64 + n.Step + 7));
                }
            }
        }
    }

    private readonly record struct MotifNote(int Step, int Length, int Degree);

    /// <summary>A two-bar motif: a walk over the scale that lands on a chord tone on every strong beat.</summary>
    private static List<MotifNote> MakeMotif(MusicTrack track, string rhythm, int bar, EngineRandom random, int start)
    {
        var notes = new List<MotifNote>();
        var degree = start;
        for (var s = 0; s < MotifSteps && s < rhythm.Length; s++)
        {
            if (rhythm[s] != 'x') continue;
            var length = 1;
            while (s + length < rhythm.Length && rhythm[s + length] == '-') length++;
            var chord = ChordAt(track, bar + s / StepsPerBar);
            if (s % 8 == 0)
            {
                degree = NearestChordTone(degree + random.Range(-1, 1), chord);
            }
            else
            {
                var move = random.Next(10) switch { < 3 => -1, < 6 => 1, 6 => -2, 7 => 2, 8 => 0, _ => random.Next(2) == 0 ? -3 : 3 };
                degree += move;
                // Lean back towards the middle of the range so the line does not wander off.
                if (degree < 1) degree += 2;
                if (degree > 10) degree -= 2;
            }
            degree = Math.Clamp(degree, 0, 11);
            notes.Add(new MotifNote(s, length, degree));
        }
        return notes;
    }

    private static int NearestChordTone(int degree, int chordRoot)
    {
        var best = degree;
        var bestDistance = int.MaxValue;
        for (var octave = -1; octave <= 2; octave++)
        {
            foreach (var t in new[] { 0, 2, 4 })
            {
                var candidate = chordRoot + t + octave * 7;
                var d = Math.Abs(candidate - degree);
                if (d < bestDistance && candidate is >= 0 and <= 11)
                {
                    best = candidate;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    private static void PlayLead(SynthBuffer buffer, NoteCache notes, MusicTrack track, double at, int midi, float hold, float gain, uint seed)
    {
        var hz = Hz(midi);
        switch (track.LeadVoice)
        {
            case LeadVoice.Pluck:
                var ring = MathF.Max(0.6f, hold * 2.5f);
                var pick = track.Seed * 977u + seed % DrumTakes;
                notes.Once(PluckKind, hz, ring, pick, at, gain, one => SynthVoices.Pluck(one, 0, hz, ring, 1f, 0.55f, pick));
                break;
            case LeadVoice.Glass:
                notes.Bell(at, hz, MathF.Max(0.9f, hold * 3f), gain, 3.5f, 1.6f);
                notes.Bell(at, hz * 2f, 0.5f, gain * 0.18f, 1f, 0.4f);
                break;
            default:
                notes.Play(at, hz, hold, gain, track.Lead);
                break;
        }
    }

    private static void WriteBass(NoteCache notes, MusicTrack track, double step, double origin)
    {
        var pattern = track.BassPattern;
        for (var bar = 0; bar < track.Bars; bar++)
        {
            var chord = ChordAt(track, bar);
            for (var s = 0; s < StepsPerBar; s++)
            {
                var c = pattern[(bar * StepsPerBar + s) % pattern.Length];
                var offset = c switch { 'R' => 0, 'O' => 7, 'F' => 4, _ => -1 };
                if (offset < 0) continue;
                var length = 1;
                while (s + length < StepsPerBar && pattern[(bar * StepsPerBar + s + length) % pattern.Length] == '-') length++;
                var midi = Pitch(track, chord + offset, track.BassOctave);
                var at = StepTime(track, step, origin, bar * StepsPerBar + s);
                notes.Play(at, Hz(midi), (float)(length * step * 0.9), track.BassGain, track.Bass);
            }
        }
    }

    private static void WriteChords(NoteCache notes, MusicTrack track, double step, double origin)
    {
        if (track.Chords == ChordStyle.None) return;
        for (var bar = 0; bar < track.Bars; bar++)
        {
            var chord = ChordAt(track, bar);
            var tones = new int[6];
            for (var i = 0; i < 6; i++) tones[i] = Pitch(track, chord + i % 3 * 2 + i / 3 * 7, track.ChordOctave);
            var barStart = bar * StepsPerBar;
            switch (track.Chords)
            {
                case ChordStyle.Pad:
                    for (var i = 0; i < 3; i++) notes.Play(StepTime(track, step, origin, barStart), Hz(tones[i]), (float)(StepsPerBar * step), track.ChordGain, track.ChordPatch);
                    break;
                case ChordStyle.Arpeggio:
                case ChordStyle.Stabs:
                    for (var s = 0; s < StepsPerBar; s++)
                    {
                        var c = track.ArpPattern[(barStart + s) % track.ArpPattern.Length];
                        var at = StepTime(track, step, origin, barStart + s);
                        if (track.Chords == ChordStyle.Arpeggio && c is >= '0' and <= '5')
                        {
                            notes.Play(at, Hz(tones[c - '0']), (float)(step * 0.9), track.ChordGain, track.ChordPatch);
                        }
                        else if (track.Chords == ChordStyle.Stabs && c == 'x')
                        {
                            for (var i = 0; i < 3; i++) notes.Play(at, Hz(tones[i]), (float)(step * 1.5), track.ChordGain, track.ChordPatch);
                        }
                    }
                    break;
            }
        }
    }

    private static void WriteDrums(NoteCache notes, MusicTrack track, double step, double origin, EngineRandom random)
    {
        foreach (var line in track.Drums)
        {
            for (var bar = 0; bar < track.Bars; bar++)
            {
                var fill = line.Fill is not null && bar % 8 == 7;
                var pattern = fill ? line.Fill! : line.Pattern;
                for (var s = 0; s < StepsPerBar; s++)
                {
                    var c = pattern[(fill ? s : bar * StepsPerBar + s) % pattern.Length];
                    var velocity = c switch { 'X' => 1f, 'x' => 0.7f, 'g' => 0.32f, _ => 0f };
                    if (velocity <= 0f) continue;
                    velocity *= random.Range(0.9f, 1.05f);
                    var at = StepTime(track, step, origin, bar * StepsPerBar + s);
                    // Four takes of each drum, in turn, keep the noise of a hit from repeating exactly.
                    var take = (uint)((bar * 16 + s) % DrumTakes);
                    notes.Once((int)line.Drum, 0f, 0f, take, at, line.Gain * velocity, one => PlayDrum(one, line.Drum, 0, 1f, take + 1));
                }
            }
        }
    }

    private static void PlayDrum(SynthBuffer buffer, Drum drum, double at, float gain, uint seed)
    {
        switch (drum)
        {
            case Drum.Kick: SynthVoices.Kick(buffer, at, gain); break;
            case Drum.Snare: SynthVoices.Snare(buffer, at, gain, seed: seed); break;
            case Drum.Hat: SynthVoices.Hat(buffer, at, gain, 0.03f, 7000f, seed); break;
            case Drum.OpenHat: SynthVoices.Hat(buffer, at, gain, 0.16f, 6500f, seed); break;
            case Drum.Shaker: SynthVoices.Hat(buffer, at, gain, 0.05f, 4500f, seed, attack: 0.015f); break;
            case Drum.Rim: SynthVoices.Tom(buffer, at, gain, 1700f, 0.04f, 0.5f); break;
            case Drum.Doum: SynthVoices.Tom(buffer, at, gain, 92f, 0.4f, 0.25f); break;
            case Drum.Tek: SynthVoices.Tom(buffer, at, gain, 420f, 0.08f, 0.8f); break;
            case Drum.LowTom: SynthVoices.Tom(buffer, at, gain, 82f, 0.35f); break;
            case Drum.HighTom: SynthVoices.Tom(buffer, at, gain, 140f, 0.28f); break;
        }
    }

    /// <summary>
    /// Plays notes into one part, making each distinct note once: a loop repeats its chords, bass notes and
    /// phrases many times over, and a synth note does not depend on when it starts.
    /// </summary>
    private sealed class NoteCache(SynthBuffer target)
    {
        private readonly Dictionary<(float Hz, float Length, SynthPatch Patch), float[]> _notes = new();
        private readonly Dictionary<(float Hz, float Ring, float Ratio, float Index), float[]> _bells = new();
        private readonly Dictionary<(int Kind, float A, float B, uint Take), float[]> _hits = new();

        /// <summary>A sound made once per key by <paramref name="make"/> (into a buffer of its own, at full gain) and added at <paramref name="at"/>.</summary>
        public void Once(int kind, float a, float b, uint take, double at, float gain, Action<SynthBuffer> make)
        {
            if (!_hits.TryGetValue((kind, a, b, take), out var sound))
            {
                // Long enough for any drum and for a pluck of ring b.
                var one = new SynthBuffer((int)(target.SampleRate * MathF.Max(1f, b + 0.1f)), target.SampleRate, loops: false);
                make(one);
                var end = one.Length;
                while (end > 0 && one.Data[end - 1] == 0f) end--;
                sound = one.Data[..end];
                _hits[(kind, a, b, take)] = sound;
            }
            target.AddRange(target.FrameAt(at), sound, gain);
        }

        public void Play(double at, float hz, float hold, float gain, SynthPatch patch)
        {
            if (!_notes.TryGetValue((hz, hold, patch), out var sound))
            {
                var rate = target.SampleRate;
                var one = new SynthBuffer(Math.Max(1, (int)(hold * rate)) + Math.Max(1, (int)(patch.Release * rate)), rate, loops: false);
                SynthVoices.Note(one, 0, hz, hold, 1f, patch);
                sound = one.Data;
                _notes[(hz, hold, patch)] = sound;
            }
            target.AddRange(target.FrameAt(at), sound, gain);
        }

        public void Bell(double at, float hz, float ring, float gain, float ratio, float index)
        {
            if (!_bells.TryGetValue((hz, ring, ratio, index), out var sound))
            {
                var one = new SynthBuffer(Math.Max(1, (int)(ring * target.SampleRate)), target.SampleRate, loops: false);
                SynthVoices.Bell(one, 0, hz, ring, 1f, ratio, index);
                sound = one.Data;
                _bells[(hz, ring, ratio, index)] = sound;
            }
            target.AddRange(target.FrameAt(at), sound, gain);
        }
    }
}
