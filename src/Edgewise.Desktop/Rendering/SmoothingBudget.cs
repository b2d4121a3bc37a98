namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Keeps the edge smoothing while the frame can afford it. On a software renderer the pass costs what the CPUs
/// have to spare, which depends on the machine and on what else runs on it, so it starts on and is watched: once
/// the median cost of the last <see cref="Window"/> frames drawn with it passes the 16.7 ms of a 60 Hz frame, it is
/// turned off for the rest of the run (never back on, so the picture does not flicker between the two looks).
/// On a graphics card it is never watched.
/// </summary>
internal sealed class SmoothingBudget(bool watched)
{
    public const int Window = 60;
    public const double BudgetMs = 1000.0 / 60.0;

    private readonly double[] _recent = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _seen;

    /// <summary>Whether the pass is drawn this frame.</summary>
    public bool Enabled { get; private set; } = true;

    /// <summary>Whether frame costs are still being watched (a software renderer with the pass still on).</summary>
    public bool Watching => watched && Enabled;

    /// <summary>The median of the window when the pass was turned off.</summary>
    public double MedianMs { get; private set; }

    /// <summary>Counts one frame's cost (update and drawing, before any wait for the display); true on the frame it turns the pass off.</summary>
    public bool Observe(double frameMs)
    {
        if (!Watching) return false;
        _recent[_seen++ % Window] = frameMs;
        if (_seen < Window) return false;
        _recent.CopyTo(_sorted, 0);
        Array.Sort(_sorted);
        var median = (_sorted[Window / 2 - 1] + _sorted[Window / 2]) / 2.0;
        if (median <= BudgetMs) return false;
        MedianMs = median;
        Enabled = false;
        return true;
    }
}
