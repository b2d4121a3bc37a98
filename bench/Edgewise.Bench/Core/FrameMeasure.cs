using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Loop;

namespace Edgewise.Bench.Core;

/// <summary>Times frames of a headless host one by one and counts the bytes they allocate.</summary>
internal static class FrameMeasure
{
    public readonly record struct Result(string Name, int Frames, double MeanMs, double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame)
    {
        /// <summary>The core targets: a frame under 0.2 ms (mean and 99th percentile) and no allocation.</summary>
        public bool MeetsTargets => MeanMs < 0.2 && P99Ms < 0.2 && BytesPerFrame == 0;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Name,-34} frames {Frames,6}  mean {MeanMs,7:F4} ms  median {MedianMs,7:F4} ms  p99 {P99Ms,7:F4} ms  max {MaxMs,7:F4} ms  alloc {BytesPerFrame,8:F2} B/frame  {(MeetsTargets ? "targets met" : "TARGETS MISSED")}");
    }

    /// <summary>
    /// Runs <paramref name="warmup"/> frames, then times <paramref name="frames"/> frames. The allocation
    /// figure covers only the timed frames, read from this thread's allocation counter.
    /// </summary>
    public static Result Run(string name, HeadlessHost host, int warmup, int frames)
    {
        host.Step(warmup);
        var ticks = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        return new Result(
            name,
            frames,
            ms.Average(),
            ms[ms.Length / 2],
            ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)],
            ms[^1],
            bytes / (double)frames);
    }

    public static int FramesFrom(string[] args, int fallback) =>
        args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;
}
