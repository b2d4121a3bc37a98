using System.Numerics;

namespace Edgewise.Engine.Physics;

/// <summary>
/// How a scene's physics world steps. The defaults are the game's settings, chosen from measurement: four
/// substeps with two solver iterations each keep a knife-dragged ragdoll together at the game's 50 Hz step,
/// and single-threaded deterministic solving repeats a replay exactly.
/// </summary>
public sealed class PhysicsSettings
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int SubstepCount { get; set; } = 4;

    public int SolverIterations { get; set; } = 2;

    public int RelaxIterations { get; set; } = 2;

    /// <summary>Repeatable results across runs and processes (the solver's deterministic mode, one thread).</summary>
    public bool Deterministic { get; set; } = true;

    public bool MultiThreaded { get; set; }

    /// <summary>Bodies at rest fall asleep (and cost nothing) after a while.</summary>
    public bool AllowSleep { get; set; } = true;

    /// <summary>
    /// Inertia multiplier for the bodies of a <see cref="PhysicsFigure"/> that set none of their own. Heavier
    /// inertia is what stops a knife-driven ragdoll's limbs from spinning its joints apart.
    /// </summary>
    public float FigureInertiaScale { get; set; } = 5f;

    /// <summary>Bodies of a <see cref="PhysicsFigure"/> get continuous collision: a dragged ragdoll must not leave its room.</summary>
    public bool FigureContinuousCollision { get; set; } = true;

    /// <summary>
    /// The solver's continuous-collision passes per step. The solver's default of four spent 1-3 ms of a step when
    /// a death beside a box burst threw ragdoll parts into coins and plates; the knife-dragged ragdoll stays in
    /// its room with one (the physics-settings bench), and the fast-body guards below catch what a pass misses.
    /// </summary>
    public int CcdIterations { get; set; } = 1;

    /// <summary>
    /// Sweep every fast dynamic body (not only those with continuous collision) against walls and floors
    /// before each step, and take out the part of its velocity that would carry it through.
    /// </summary>
    public bool GuardAllFastBodies { get; set; } = true;

    /// <summary>
    /// The box a dynamic body must stay in; one that leaves it is stopped on its edge and put to sleep. Null: no
    /// bounds. The default is far beyond any scene, and only catches bodies lost for good.
    /// </summary>
    public Bounds? WorldBounds { get; set; } = new(new(-100_000f, -10_000f, -100_000f), new(100_000f, 100_000f, 100_000f));

    /// <summary>Which layers meet which.</summary>
    public LayerCollisionMatrix Layers { get; set; } = new();

    /// <summary>Step a small throwaway scene when the first world is made, so the JIT does not stall the first fight.</summary>
    public bool WarmUp { get; set; } = true;

    /// <summary>Grow each new world's solver buffers to a fight's size before use, so a fight does not allocate (<see cref="SolverHeadroom"/>).</summary>
    public bool ReserveHeadroom { get; set; } = true;

    public PhysicsSettings Clone()
    {
        var copy = (PhysicsSettings)MemberwiseClone();
        copy.Layers = Layers.Clone();
        return copy;
    }
}
