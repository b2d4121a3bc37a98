namespace Edgewise.Engine.Loop;

/// <summary>Game time as the frame loop sees it. Inside a physics step the delta is the fixed step.</summary>
public sealed class TimeState
{
    /// <summary>The physics step: 50 Hz. Accuracy comes from substeps, not a higher rate.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; internal set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the host started (at the current physics step inside one).</summary>
    public float Time { get; internal set; }

    public float UnscaledTime { get; internal set; }

    /// <summary>Seconds the host has been running, frame time not scaled.</summary>
    public double SinceStartup { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    public int FrameCount { get; internal set; }

    public int PhysicsStepCount { get; internal set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Within a physics step: how far through the frame the step lies, 0 to 1.</summary>
    public float StepFraction { get; internal set; } = 1f;
}
