using System.Diagnostics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Jitter2;

namespace Edgewise.Bench.Fight;

/// <summary>
/// Splits each frame of a headless host into its phases, with marks set by two scene systems placed around the
/// physics world (one added before <c>UsePhysics</c>, one after) and by the solver's own pre- and post-step
/// events. Install it before the physics world is added: <see cref="InstallHead"/>, then <c>UsePhysics</c>,
/// then <see cref="InstallTail"/>. Call <see cref="BeginFrame"/> and <see cref="EndFrame"/> around each frame.
/// </summary>
internal sealed class FramePhaseProbe
{
    public enum Phase
    {
        /// <summary>Input snapshot, first hooks of new objects, frame-start systems.</summary>
        Start,

        /// <summary>Per-step hooks and the routines of the physics phase.</summary>
        StepHooks,

        /// <summary>The world before the solver: structure sync (bodies in and out), poses pulled, fast-body guards.</summary>
        PreSolve,

        /// <summary>The solver's own step.</summary>
        Solver,

        /// <summary>The world after the solver: poses pushed back, trigger contacts found and delivered (their handlers included).</summary>
        PostSolve,

        /// <summary>First hooks, per-frame and late hooks, watchers, routines (spawning), tweens.</summary>
        Update,

        /// <summary>End-of-frame routines, destroyed objects flushed, a pending scene load.</summary>
        End,
    }

    public const int PhaseCount = (int)Phase.End + 1;

    /// <summary>The solver's own stages, summed over the frame's steps.</summary>
    public const int SolverStageCount = (int)World.Timings.Last;

    private readonly double[] _phase = new double[PhaseCount];
    private readonly double[] _stages = new double[SolverStageCount];
    private long _mark;
    private long _frameStart;
    private World? _hooked;

    public int Steps { get; private set; }

    public void InstallHead(GameHost host) => host.AddSceneSystem(scene => scene.IsPersistent ? null : new Head(this));

    public void InstallTail(GameHost host) => host.AddSceneSystem(scene => scene.IsPersistent ? null : new Tail(this));

    public void BeginFrame()
    {
        Array.Clear(_phase);
        Array.Clear(_stages);
        Steps = 0;
        _frameStart = _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame and copies its phases (ms) and the solver's stages (ms) into the given rows.</summary>
    public double EndFrame(double[] phases, double[] stages)
    {
        var now = Stopwatch.GetTimestamp();
        Add(Phase.End, now - _mark);
        Array.Copy(_phase, phases, PhaseCount);
        Array.Copy(_stages, stages, SolverStageCount);
        return Ms(now - _frameStart);
    }

    /// <summary>Hooks the solver of the scene's world (called once per scene load, before its first step).</summary>
    private void Hook(World world)
    {
        if (ReferenceEquals(_hooked, world)) return;
        _hooked = world;
        world.PreStep += _ =>
        {
            var now = Stopwatch.GetTimestamp();
            Add(Phase.PreSolve, now - _mark);
            _mark = now;
        };
        world.PostStep += _ =>
        {
            var now = Stopwatch.GetTimestamp();
            Add(Phase.Solver, now - _mark);
            _mark = now;
            var timings = world.DebugTimings;
            for (var i = 0; i < SolverStageCount; i++) _stages[i] += timings[i];
        };
    }

    private void Add(Phase phase, long ticks) => _phase[(int)phase] += Ms(ticks);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void MarkTo(Phase phase)
    {
        var now = Stopwatch.GetTimestamp();
        Add(phase, now - _mark);
        _mark = now;
    }

    private sealed class Head(FramePhaseProbe probe) : ISceneSystem
    {
        public void OnFrameStart() => probe.MarkTo(Phase.Start);

        public void OnPhysicsStep(float dt)
        {
            probe.MarkTo(Phase.StepHooks);
            probe.Steps++;
        }

        public void OnFrameUpdate(float dt) => probe.MarkTo(Phase.Update);

        public void Dispose() { }
    }

    private sealed class Tail(FramePhaseProbe probe) : ISceneSystem
    {
        // A step the solver skipped leaves its time in the pre-solve phase.
        public void OnPhysicsStep(float dt) => probe.MarkTo(Phase.PostSolve);

        public void Dispose() { }
    }

    /// <summary>Hooks the solver of the host's active scene, once per scene (call after each load).</summary>
    public void Attach(GameHost host)
    {
        if (host.Physics() is { } world) Hook(world.Jitter);
    }
}
