using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using SceneType = Edgewise.Engine.Scene.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// A scene's physics: one solver world per scene load, disposed with the scene. Each physics step it moves
/// bodies to transforms that code changed, steps the solver, writes dynamic poses back into transforms and
/// reports trigger contacts that began. Its jobs live in files of their own: registration and lifetime
/// (PhysicsWorld.Registration.cs), pose sync (PhysicsWorld.PoseSync.cs), the fast-body guards
/// (PhysicsWorld.FastBodies.cs), triggers (PhysicsWorld.Triggers.cs) and queries (PhysicsWorld.Queries.cs).
/// Clicks on colliders are delivered from the input side (Input/ColliderClicks.cs), through the queries.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<PhysicsBody> _frozenRotation = new();
    private readonly WorldBoundsGuard _bounds = new();
    private readonly World.WorldStep _postSubStep;
    private bool _structureDirty;
    private bool _disposed;

    public PhysicsWorld(SceneType scene, PhysicsSettings settings)
    {
        Scene = scene;
        Settings = settings;
        if (settings.WarmUp) PhysicsWarmUp.Start(settings);
        Jitter = CreateSolverWorld(settings, out var reserved);
        if (settings.ReserveHeadroom && !reserved) SolverHeadroom.Reserve(Jitter, scene.Host.Time.FixedDeltaTime, settings.MultiThreaded);
        Jitter.BroadPhaseFilter = new PhysicsBodyFilter(settings.Layers);
        _rayFilter = RayAccepts;
        _sweepFilter = SweepAccepts;
        _centreFilter = SweepAccepts;
        _centreEntering = static r => r.Lambda > 1e-6f;
        // A surface the sphere already touches is the solver's business; what matters is the first one the
        // step would carry it into. Without this, a coin pressed into the floor never sees the wall beside it.
        _sweepEntering = static r => r.Lambda > 1e-6f;
        _postSubStep = OnPostSubStep;
        Jitter.PostSubStep += _postSubStep;
    }

    public SceneType Scene { get; }

    public PhysicsSettings Settings { get; }

    public LayerCollisionMatrix Layers => Settings.Layers;

    public int BodyCount => _bodies.Count;

    /// <summary>Trigger contacts that began in the last step, counted (for tests and diagnostics).</summary>
    public int LastStepTriggerContacts { get; private set; }

    internal World Jitter { get; }

    internal float FixedDeltaTime => Scene.Host.Time.FixedDeltaTime;

    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;

    /// <summary>Starts the solver's warm-up on a worker now, ahead of the first world (which would start it otherwise); once per process.</summary>
    public static void StartWarmUp(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        PhysicsWarmUp.Start(settings);
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the solver's warm-up, which the first world with it on started on a worker; true when it is over (or none was started).</summary>
    public static bool WaitForWarmUp(TimeSpan timeout) => PhysicsWarmUp.Task.Wait(timeout);

    /// <summary>The solver's own code, for a warm-up that compiles it ahead of the first fight.</summary>
    public static System.Reflection.Assembly SolverAssembly => typeof(World).Assembly;

    /// <summary>The world of the scene an object lives in, if physics is on.</summary>
    public static PhysicsWorld? Find(SceneType scene) => scene.GetSystem<PhysicsWorld>();

    internal static World CreateSolverWorld(PhysicsSettings settings) => CreateSolverWorld(settings, out _);

    /// <summary>A solver world with the settings applied; <paramref name="reserved"/> when it came with its headroom (a spare).</summary>
    internal static World CreateSolverWorld(PhysicsSettings settings, out bool reserved)
    {
        var world = SpareSolverWorld.Take(settings.ReserveHeadroom, out reserved);
        Configure(world, settings);
        return world;
    }

    internal static void Configure(World world, PhysicsSettings settings)
    {
        world.Gravity = settings.Gravity;
        world.SubstepCount = Math.Max(1, settings.SubstepCount);
        world.SolverIterations = (Math.Max(1, settings.SolverIterations), Math.Max(0, settings.RelaxIterations));
        world.AllowDeactivation = settings.AllowSleep;
        world.SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular;
        world.CcdIterations = Math.Max(1, settings.CcdIterations);
    }

    void ISceneSystem.OnPhysicsStep(float dt) => Step(dt);

    /// <summary>One physics step: transforms to bodies, the solver, bodies to transforms, trigger contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        SortByDepth();
        if (_structureDirty)
        {
            SyncStructure();
            SortByDepth();
        }
        var gravityStep = (Vector3)Jitter.Gravity * dt;
        foreach (var b in _bodies)
        {
            if (b.Removed) continue;
            PullFromTransform(b, dt);
            FixGravityLag(b, gravityStep);
        }
        GuardFastBodies(dt);
        foreach (var b in _bodies)
        {
            b.PrevPosition = b.Body.Position;
            b.PrevOrientation = b.Body.Orientation;
        }

        Jitter.Step(dt, Settings.MultiThreaded);

        foreach (var b in _bodies) AfterSolve(b);
        if (Settings.WorldBounds is { } world)
        {
            foreach (var b in _bodies) _bounds.Hold(b, world);
        }
        if (Settings.GuardAllFastBodies) KeepCentresOutOfWalls();
        foreach (var b in _bodies) PushToTransform(b);
        foreach (var b in _bodies) Capture(b);
        FindTriggerContacts();
        DeliverTriggerContacts();
    }

    private void OnPostSubStep(TimeStep step)
    {
        foreach (var b in _frozenRotation) b.HoldFrozenRotation();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var b in _bodies)
        {
            b.Removed = true;
            if (b.Component is not null) b.Component.Body = null;
        }
        foreach (var c in _colliders)
        {
            c.Owner = null;
            c.Shape = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _joints.Clear();
        _holders.Clear();
        Jitter.PostSubStep -= _postSubStep;
        Jitter.Dispose();
    }
}
