namespace Edgewise.Engine.Loop;

/// <summary>Where frame durations come from: fixed steps for tests and replays, a real clock on a desktop.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the previous call (the duration of the frame about to run).</summary>
    float NextFrameSeconds();
}

/// <summary>Every frame lasts the same time.</summary>
public sealed class FixedFrameClock(float seconds) : IFrameClock
{
    public float Seconds { get; set; } = seconds;

    public float NextFrameSeconds() => Seconds;
}
