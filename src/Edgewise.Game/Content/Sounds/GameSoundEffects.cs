using Edgewise.Engine.Audio;

using Edgewise.Game.Services;

namespace Edgewise.Game.Content.Sounds;

/// <summary>
/// The short sounds of the interface and the fight, each made from a few synth voices. Each is scaled to its
/// own loudness so that a click sits under a clang and nothing reaches full scale.
/// </summary>
public static class GameSoundEffects
{
    public const int SampleRate = 32000;

    /// <summary>Every effect by resource path, with its maker.</summary>
    public static IReadOnlyList<(string Path, Func<AudioClip> Make)> All { get; } =
    [
        (Path(SoundId.Press), Press),
        (Path(SoundId.MoneyDrop), MoneyDrop),
        (Path(SoundId.ParryClang), ParryClang),
        (Path(SoundId.EnemyHit), EnemyHit),
        (Path(SoundId.HeroHit), HeroHit),
        (Path(SoundId.Cut), Cut),
        (Path(SoundId.BoxLid), BoxLid),
        (Path(SoundId.ArmourBreak), ArmourBreak),
        (Path(SoundId.CoinTick), CoinTick),
        (Path(SoundId.WinJingle), WinJingle),
        (Path(SoundId.LoseSting), LoseSting),
    ];

    /// <summary>A soft wooden tap with a little shine: a card or button pressed.</summary>
    public static AudioClip Press()
    {
        var b = Buffer(0.12f);
        SynthVoices.Tom(b, 0, 0.8f, 880f, 0.035f, 0.25f);
        SynthVoices.Bell(b, 0.004, 1760f, 0.07f, 0.35f, 2f, 0.6f);
        return b.ToClip(Path(SoundId.Press), 0.5f);
    }

    /// <summary>A handful of coins landing: bright metal clinks, bouncing closer together as they settle.</summary>
    public static AudioClip MoneyDrop()
    {
        var b = Buffer(0.85f);
        double[] at = [0, 0.07, 0.12, 0.2, 0.26, 0.33, 0.37, 0.44, 0.49, 0.53];
        float[] hz = [2480f, 2120f, 2800f, 2320f, 2640f, 2200f, 2920f, 2440f, 2280f, 2720f];
        for (var i = 0; i < at.Length; i++)
        {
            var fade = 1f - i * 0.07f;
            SynthVoices.Bell(b, at[i], hz[i], 0.28f, 0.5f * fade, 1.41f, 1.1f);
            SynthVoices.Hat(b, at[i], 0.12f * fade, 0.01f, 5000f, (uint)(i + 1));
        }
        return b.ToClip(Path(SoundId.MoneyDrop), 0.6f);
    }

    /// <summary>Steel on steel: two inharmonic rings over a short scrape.</summary>
    public static AudioClip ParryClang()
    {
        var b = Buffer(0.7f);
        SynthVoices.Bell(b, 0, 620f, 0.65f, 0.55f, 2.41f, 3f);
        SynthVoices.Bell(b, 0, 1347f, 0.45f, 0.4f, 1.73f, 2.2f);
        SynthVoices.Bell(b, 0.002, 2890f, 0.25f, 0.2f, 1.41f, 1.5f);
        SynthVoices.Hat(b, 0, 0.3f, 0.02f, 3500f, 9);
        return b.ToClip(Path(SoundId.ParryClang), 0.85f);
    }

    /// <summary>A blow landing on an opponent: a dull thump with a slap.</summary>
    public static AudioClip EnemyHit()
    {
        var b = Buffer(0.3f);
        SynthVoices.Kick(b, 0, 0.9f, 210f, 70f, 0.16f);
        SynthVoices.Snare(b, 0, 0.4f, 150f, 0.1f, 13);
        return b.ToClip(Path(SoundId.EnemyHit), 0.8f);
    }

    /// <summary>The hero taking a hit: a lower, rougher thud with a falling grunt of noise.</summary>
    public static AudioClip HeroHit()
    {
        var b = Buffer(0.4f);
        SynthVoices.Kick(b, 0, 0.9f, 160f, 55f, 0.22f);
        SynthVoices.Tom(b, 0, 0.4f, 110f, 0.2f, 0.7f);
        SynthVoices.Sweep(b, 0, 0.3f, 0.9f, 1400f, 260f, 0.005f, 21, 0.5f);
        return b.ToClip(Path(SoundId.HeroHit), 0.8f);
    }

    /// <summary>A blade through something soft: a rising swish with a faint ring.</summary>
    public static AudioClip Cut()
    {
        var b = Buffer(0.32f);
        SynthVoices.Sweep(b, 0, 0.28f, 1f, 700f, 5200f, 0.06f, 31, 0.7f);
        SynthVoices.Bell(b, 0.05, 3300f, 0.2f, 0.08f, 1f, 0.3f);
        return b.ToClip(Path(SoundId.Cut), 0.6f);
    }

    /// <summary>A chest lid thrown open: a creak, then the lid knocking back on its hinge.</summary>
    public static AudioClip BoxLid()
    {
        var b = Buffer(0.42f);
        SynthVoices.Sweep(b, 0, 0.16f, 0.5f, 420f, 950f, 0.03f, 41, 0.85f);
        SynthVoices.Tom(b, 0.14, 0.9f, 190f, 0.12f, 0.5f);
        SynthVoices.Tom(b, 0.2, 0.4f, 300f, 0.08f, 0.4f);
        return b.ToClip(Path(SoundId.BoxLid), 0.7f);
    }

    /// <summary>An armour plate breaking off: a crash of noise, scattering metal and a low knock.</summary>
    public static AudioClip ArmourBreak()
    {
        var b = Buffer(0.75f);
        SynthVoices.Kick(b, 0, 0.7f, 120f, 50f, 0.25f);
        SynthVoices.Snare(b, 0, 0.6f, 230f, 0.45f, 51);
        double[] at = [0.01, 0.05, 0.11, 0.18];
        float[] hz = [940f, 1530f, 1210f, 1870f];
        for (var i = 0; i < at.Length; i++) SynthVoices.Bell(b, at[i], hz[i], 0.4f, 0.3f - i * 0.05f, 2.63f, 2.5f);
        return b.ToClip(Path(SoundId.ArmourBreak), 0.85f);
    }

    /// <summary>One coin counted: a soft high tick (played a little higher with each coin of a burst).</summary>
    public static AudioClip CoinTick()
    {
        var b = Buffer(0.16f);
        SynthVoices.Bell(b, 0, 2093f, 0.13f, 0.7f, 2f, 0.7f);
        SynthVoices.Bell(b, 0, 4186f, 0.06f, 0.15f, 1f, 0.2f);
        return b.ToClip(Path(SoundId.CoinTick), 0.38f);
    }

    /// <summary>A bright rising arpeggio that settles on a ringing major chord.</summary>
    public static AudioClip WinJingle()
    {
        var b = Buffer(1.6f);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            SynthVoices.Pluck(b, i * 0.11, notes[i], 0.9f, 0.6f, 0.7f, (uint)(i + 61));
            SynthVoices.Bell(b, i * 0.11, notes[i] * 2f, 0.5f, 0.12f, 1f, 0.5f);
        }
        foreach (var hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f }) SynthVoices.Bell(b, 0.46, hz, 1.1f, 0.22f, 2f, 0.8f);
        return b.ToClip(Path(SoundId.WinJingle), 0.8f);
    }

    /// <summary>Three slow falling notes on a muted horn, the last one sagging: the level is lost.</summary>
    public static AudioClip LoseSting()
    {
        var b = Buffer(1.7f);
        var horn = new SynthPatch { Wave = SynthWave.Saw, Voices = 2, DetuneCents = 8f, Cutoff = 700f, CutoffEnvelope = 500f, CutoffDecay = 0.2f, Attack = 0.03f, Decay = 0.3f, Sustain = 0.7f, Release = 0.15f, VibratoHz = 4.5f, VibratoCents = 25f, VibratoDelay = 0.25f };
        SynthVoices.Note(b, 0, 392f, 0.28f, 0.6f, horn);
        SynthVoices.Note(b, 0.34, 369.99f, 0.28f, 0.6f, horn);
        SynthVoices.Note(b, 0.68, 349.23f, 0.8f, 0.6f, horn);
        SynthVoices.Note(b, 0.68, 174.61f, 0.8f, 0.3f, horn with { Wave = SynthWave.Triangle });
        return b.ToClip(Path(SoundId.LoseSting), 0.7f);
    }

    private static SynthBuffer Buffer(float seconds) => new((int)(seconds * SampleRate), SampleRate, loops: false);

    private static string Path(int id) => SoundId.PathOf(id)!;
}
