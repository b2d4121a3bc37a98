using System.Diagnostics;

namespace Edgewise.Engine.Loop;

/// <summary>
/// The wall clock, read in one place. A frame after a stall (a dragged window, a lost focus, a debugger)
/// is clamped so the game does not leap ahead.
/// </summary>
public sealed class RealFrameClock : IFrameClock
{
    public const float MaxFrameSeconds = 0.1f;

#pragma warning disable RS0030 // the engine's clock is the one place allowed to read real time
    private long _last = Stopwatch.GetTimestamp();

    public float NextFrameSeconds()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return Math.Clamp(seconds, 0f, MaxFrameSeconds);
    }

    /// <summary>Forgets the time since the last frame (after a pause or a lost focus).</summary>
    public void Reset() => _last = Stopwatch.GetTimestamp();

    /// <summary>Seconds between two calls of <see cref="Stopwatch.GetTimestamp"/>, for measurements.</summary>
    public static double Measure(Action action)
    {
        var start = Stopwatch.GetTimestamp();
        action();
        return (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
    }

    public static long Timestamp() => Stopwatch.GetTimestamp();

    public static double SecondsSince(long timestamp) => (Stopwatch.GetTimestamp() - timestamp) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}
