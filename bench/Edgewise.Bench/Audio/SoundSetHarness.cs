using System.Diagnostics;
using System.Globalization;
using Edgewise.Game.Content.Sounds;

namespace Edgewise.Bench.Audio;

/// <summary>
/// How long the game takes to make its whole sound set, as at start-up (the first time in a fresh process, JIT
/// included) and again once warm, and how much memory the clips hold. Also the clips made one after another and the slowest
/// of them, which bounds how long the first level waits for its track. Usage: sound-set [repeats].
/// </summary>
public sealed class SoundSetHarness : IHarness
{
    public string Name => "sound-set";

    public void Run(string[] args)
    {
        var repeats = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var t0 = Stopwatch.GetTimestamp();
        var clips = GameSounds.MakeAll();
        var first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var warm = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var s = Stopwatch.GetTimestamp();
            GameSounds.MakeAll();
            warm[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        var sorted = warm.Order().ToArray();
        var slowest = ("", 0.0);
        var inTurn = 0.0;
        foreach (var (path, make) in GameSounds.Makers)
        {
            var s = Stopwatch.GetTimestamp();
            make();
            var ms = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
            inTurn += ms;
            if (ms > slowest.Item2) slowest = (path, ms);
        }
        var bytes = GameSounds.SampleBytes(clips);
        var seconds = clips.Sum(c => c.LengthSeconds);
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{clips.Count} clips, {seconds:F1} s of sound, {bytes / 1048576.0:F2} MiB of samples; " +
            $"whole set on {Environment.ProcessorCount} cores: first {first:F0} ms, warm median {sorted[sorted.Length / 2]:F0} ms, warm max {sorted[^1]:F0} ms; " +
            $"one clip after another (warm) {inTurn:F0} ms, the slowest {slowest.Item1} {slowest.Item2:F0} ms; " +
            $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
    }
}
