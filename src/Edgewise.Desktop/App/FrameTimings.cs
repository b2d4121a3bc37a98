/*
 * Collects one sample per frame through Add and turns the samples into text on request. The last
 * times are refreshed on each call, while the lists, counts and maxima start only after the
 * warm-up. Summary and Report read that state without changing it, so either can be called at any
 * point.
 */
using System.Globalization;
using Edgewise.Desktop.Rendering;

namespace Edgewise.Desktop.App;

/// <summary>Frame times and draw counts of a run, for the debug overlay and the measuring scene's report.</summary>
internal sealed class FrameTimings
{
    /// <summary>The first frames compile shaders and fill caches; they are left out of the report.</summary>
    public const int WarmUpFrames = 30;

    private readonly List<double> _frames = new();
    private readonly List<double> _updates = new();
    private int _seen;
    private int _draws;
    private int _shadowDraws;
    private int _objects;
    private int _maxDraws;
    private int _maxUi;

    public double LastFrameMs { get; private set; }

    public double LastUpdateMs { get; private set; }

    public void Add(double updateSeconds, double frameSeconds, RenderStats stats)
    {
        LastFrameMs = frameSeconds * 1000;
        LastUpdateMs = updateSeconds * 1000;
        // Counts the call before comparing, so frame 31 is the first one kept.
        if (++_seen <= WarmUpFrames) return;
        _frames.Add(LastFrameMs);
        _updates.Add(LastUpdateMs);
        // These three hold the latest frame's counts; the two maxima below cover all kept frames.
        _draws = stats.DrawCalls;
        _shadowDraws = stats.ShadowDrawCalls;
        _objects = stats.Objects;
        _maxDraws = Math.Max(_maxDraws, stats.DrawCalls);
        _maxUi = Math.Max(_maxUi, stats.UiBatches);
    }

    /// <summary>A one-line account of a --debug run, so a look change can be weighed against the frame budget.</summary>
    public string Summary(int width, int height)
    {
        // With no samples, the percentile index would be -1 and throw.
        if (_frames.Count == 0) return "Frame timings: too few frames to measure (run more than 30).";
        var sorted = _frames.Order().ToArray();
        // Picks an actual sample without interpolating: of 10 frames, P(0.5) takes index 5, the
        // sixth fastest, and P(0.95) takes index 9, the slowest. Min keeps the index in range
        // should q reach 1.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame timings at {width}x{height} over {_frames.Count} frames: median {P(0.5):0.00} ms, 95th percentile {P(0.95):0.00} ms, worst {sorted[^1]:0.00} ms; " +
            $"world draw calls at most {_maxDraws} (+{_shadowDraws} shadow), interface batches at most {_maxUi}, {_objects} objects.");
    }

    public string Report(int requested, string shadows, int width, int height)
    {
        // Average would also throw on an empty list.
        if (_frames.Count == 0) return "bench: too few frames to measure (run more than 30).";
        var sorted = _frames.Order().ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        // Draw and object counts are the last frame's, whereas the times cover all kept frames.
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: {requested} objects requested, {_objects} drawn, window {width}x{height}, shadows {shadows}\n" +
            $"bench: draw calls per frame {_draws} (+{_shadowDraws} in the shadow pass)\n" +
            $"bench: frame time mean {_frames.Average():0.00} ms, median {P(0.5):0.00} ms, 95th percentile {P(0.95):0.00} ms over {_frames.Count} frames\n" +
            $"bench: engine update mean {_updates.Average():0.00} ms");
    }
}
