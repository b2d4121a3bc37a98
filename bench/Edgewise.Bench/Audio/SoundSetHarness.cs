using System.Diagnostics;
using System.Globalization;
using Edgewise.Game.Content.Sounds;

namespace Edgewise.Bench.Audio;

/// <summary>
/// How long the game takes to make its whole sound set and how much memory the clips hold. "start-up" makes
/// the set as the game does while it starts: one clip after another on one background thread, the first time
/// in a fresh process (JIT included), with the time at which the first track is ready. "spread" makes it on
/// every core (the exporter), first and warm. Run it with DOTNET_TieredCompilation=1 to see the game's own JIT.
/// Usage: sound-set [start-up|spread] [repeats].
/// </summary>
public sealed class SoundSetHarness : IHarness
{
    public string Name => "sound-set";

    public void Run(string[] args)
    {
        var mode = args.Length > 0 ? args[0] : "start-up";
        var repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        if (mode == "start-up")
        {
            var t0 = Stopwatch.GetTimestamp();
            var firstTrack = 0.0;
            long bytes = 0;
            foreach (var (path, make) in GameSounds.InTurn)
            {
                var clip = make();
                bytes += clip.Samples.Length * sizeof(short);
                if (firstTrack == 0.0 && path == GameMusic.Pond.Name) firstTrack = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var all = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up thread, first time: pond track ready at {firstTrack:F0} ms, whole set {all:F0} ms, {bytes / 1048576.0:F2} MiB of samples; load average {load}"));
            return;
        }
        var s0 = Stopwatch.GetTimestamp();
        var clips = GameSounds.MakeAll();
        var first = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        var warm = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var s = Stopwatch.GetTimestamp();
            GameSounds.MakeAll();
            warm[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        var sorted = warm.Order().ToArray();
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clips.Count} clips, {clips.Sum(c => c.LengthSeconds):F1} s of sound, {GameSounds.SampleBytes(clips) / 1048576.0:F2} MiB of samples; " +
            $"on {Environment.ProcessorCount} cores: first {first:F0} ms, warm median {sorted[sorted.Length / 2]:F0} ms, warm max {sorted[^1]:F0} ms; load average {load}"));
    }
}
