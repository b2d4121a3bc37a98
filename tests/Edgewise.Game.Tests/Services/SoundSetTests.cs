using Edgewise.Engine.Audio;
using Edgewise.Game.Content.Sounds;
using Edgewise.Game.Services;

namespace Edgewise.Game.Tests.Services;

/// <summary>The made sound set, checked as a listener would: long enough, audible, never clipped, and loops that join cleanly.</summary>
public sealed class SoundSetTests
{
    private static readonly Lazy<IReadOnlyList<AudioClip>> Clips = new(GameSounds.MakeAll);

    private static AudioClip Clip(string path) => Clips.Value.Single(c => c.Name == path);

    public static TheoryData<string> MusicPaths() => new(GameMusic.All.Select(t => t.Name));

    public static TheoryData<string> EffectPaths() => new(GameSoundEffects.All.Select(e => e.Path));

    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    private static int[] AdjacentSteps(short[] s)
    {
        var steps = new int[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        return steps;
    }

    [Fact]
    public void Every_path_the_manager_knows_has_a_clip_and_every_clip_a_path()
    {
        var made = Clips.Value.Select(c => c.Name).ToHashSet();
        Assert.Equal(SoundId.Paths.Select(p => p.Path).ToHashSet(), made);
        Assert.Equal(made.Count, Clips.Value.Count);
    }

    [Theory]
    [MemberData(nameof(MusicPaths))]
    public void A_music_loop_is_over_30_seconds_audible_throughout_unclipped_and_seamless(string path)
    {
        var track = GameMusic.All.Single(t => t.Name == path);
        var clip = Clip(path);
        var s = clip.Samples;
        Assert.True(clip.LengthSeconds >= 30f, $"{path} lasts {clip.LengthSeconds:F1} s");
        Assert.Equal(track.Seconds, clip.LengthSeconds, 2);

        // Audible in every second: no gaps or dead stretches in the loop.
        var second = clip.SampleRate;
        for (var at = 0; at + second <= s.Length; at += second)
        {
            Assert.True(Rms(s.AsSpan(at, second)) > 1000, $"{path} is near silent at {at / second} s");
        }

        // Made to a fixed headroom, so nothing reaches full scale.
        var peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 0.5 * short.MaxValue, 0.95 * short.MaxValue);

        // The seam: across the join, the loop sounds exactly as the track played on through a second time
        // would (every note ringing over the end and every echo carried on), so there is nothing to hear there.
        var through = MusicComposer.Render(track, passes: 2).Data;
        var looped = MusicComposer.Render(track).Data;
        var n = looped.Length;
        var scale = looped.Max(MathF.Abs);
        var worst = 0f;
        for (var i = -second / 2; i < second / 2; i++) worst = MathF.Max(worst, MathF.Abs(looped[(i + n) % n] - through[n + i]));
        Assert.True(worst < 0.002f * scale, $"{path}: around the seam the loop differs from playing on by {worst / scale:P2} of its peak");
    }

    [Fact]
    public void The_five_loops_each_have_their_own_key_mode_and_tempo()
    {
        var tracks = GameMusic.All;
        Assert.Equal(5, tracks.Count);
        Assert.Equal(5, tracks.Select(t => t.Bpm).Distinct().Count());
        Assert.Equal(5, tracks.Select(t => (t.Root % 12, string.Join(",", t.Scale))).Distinct().Count());
        Assert.Equal(5, tracks.Select(t => (t.LeadVoice, t.Lead, t.Chords)).Distinct().Count());
        Assert.All(tracks, t => Assert.Contains(t.Drums, d => d.Pattern.Any(c => c is 'x' or 'X')));
    }

    [Theory]
    [MemberData(nameof(EffectPaths))]
    public void An_effect_is_short_audible_unclipped_and_starts_and_ends_in_silence(string path)
    {
        var clip = Clip(path);
        var s = clip.Samples;
        Assert.InRange(clip.LengthSeconds, 0.05f, 2f);
        Assert.True(Rms(s) > 800, $"{path} is too quiet");
        Assert.True(s.Max(v => Math.Abs((int)v)) < 0.9 * short.MaxValue, $"{path} comes too close to full scale");
        // A sound that starts or stops on a big sample clicks.
        Assert.InRange(Math.Abs((int)s[0]), 0, 600);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
    }

    [Fact]
    public void The_same_track_always_gives_the_same_clip_and_a_broken_one_names_its_field()
    {
        Assert.Equal(Clip(GameMusic.Volcano.Name).Samples, MusicComposer.Compose(GameMusic.Volcano).Samples);
        // The game makes its clips on one thread, the parts in turn: the same music, to the last bit or so.
        var inTurn = MusicComposer.Compose(GameMusic.Pond, spread: false).Samples;
        var spread = Clip(GameMusic.Pond.Name).Samples;
        Assert.Equal(spread.Length, inTurn.Length);
        Assert.True(spread.Zip(inTurn).All(p => Math.Abs(p.First - p.Second) <= 2), "made in turn or spread, a track sounds the same");

        var odd = GameMusic.Pond with { Bars = 12 };
        Assert.Contains("Bars", Assert.Throws<ArgumentException>(() => MusicComposer.Compose(odd)).Message);
        var shortRhythm = GameMusic.Pond with { Rhythms = ["x-x-"] };
        Assert.Contains("rhythm", Assert.Throws<ArgumentException>(() => MusicComposer.Compose(shortRhythm)).Message);
        var badFill = GameMusic.Pond with { Drums = [new DrumLine(Drum.Kick, "x...............", 1f, Fill: "x.")] };
        Assert.Contains("fill", Assert.Throws<ArgumentException>(() => MusicComposer.Compose(badFill)).Message);
    }
}
