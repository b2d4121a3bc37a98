namespace Edgewise.Engine.Timing;

/// <summary>What a routine waits for before it resumes. Only these can be yielded, so nothing is boxed.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    public Func<bool>? Condition { get; }

    /// <summary>Resume in the first frame in which at least <paramref name="seconds"/> of game time have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0, null);

    /// <summary>Resume at the end of this frame, after every per-frame hook and tween.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume in the next physics step, after the per-physics-step hooks, before the world steps.</summary>
    public static Wait NextPhysicsStep => new(WaitKind.NextPhysicsStep, 0, null);

    /// <summary>Resume in the first later frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}

public enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    NextPhysicsStep,
    Until,
}

public enum WatchKind
{
    /// <summary>Act the first time the condition holds, then end.</summary>
    Once,

    /// <summary>Act on every frame in which the condition holds.</summary>
    Every,

    /// <summary>Tick at a first delay and then every period; act on ticks at which the condition holds.</summary>
    Timer,
}

/// <summary>Identifies a running routine so it can be stopped.</summary>
public readonly record struct RoutineHandle(int Id);

/// <summary>Identifies an armed watcher so it can be cancelled.</summary>
public readonly record struct WatcherHandle(int Id);
