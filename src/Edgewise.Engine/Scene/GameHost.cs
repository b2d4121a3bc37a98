using Edgewise.Engine.Input;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Timing;
using Edgewise.Engine.Timing.Tweening;

namespace Edgewise.Engine.Scene;

/// <summary>
/// The running engine: scenes, time, input, randomness and services, and the frame loop that drives them
/// in a fixed order (input, physics steps, per-frame work, end of frame). Everything runs on one thread.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    private readonly List<Func<Scene, ISceneSystem?>> _systemFactories = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<Component> _buildQueue = new();
    private readonly List<ISceneSystem> _systemBuffer = new();
    private int _buildDepth;
    private double _accumulator;
    private double _frameTime;
    private double _fixedTime;
    private double _unscaledTime;

    public GameHost(int seed = 0)
    {
        Random = new EngineRandom(seed);
        Scenes = new SceneManager(this);
        Timing = new Scheduler(this);
        Tweens = new TweenRunner(this);
    }

    public TimeState Time { get; } = new();

    public InputState Input { get; } = new();

    public EngineRandom Random { get; }

    public ServiceRegistry Services { get; } = new();

    public SceneManager Scenes { get; }

    public Scheduler Timing { get; }

    public TweenRunner Tweens { get; }

    internal Subscriptions Subscriptions { get; } = new();

    /// <summary>Screen size in pixels, set by the front end (or a test).</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Where the input of each frame comes from; a test or a replay sets a scripted source.</summary>
    public IInputSource? InputSource { get; set; }

    public int MaxPhysicsStepsPerFrame { get; set; } = 5;

    /// <summary>Rethrow exceptions from component hooks instead of logging them (tests want this).</summary>
    public bool RethrowHookErrors { get; set; }

    /// <summary>Exceptions caught in component hooks, in order.</summary>
    public List<Exception> HookErrors { get; } = new();

    public bool InFrame { get; private set; }

    public int UpdateSubscriberCount => Subscriptions.UpdateCount;

    /// <summary>Scene objects made since the host started: tells a frame that spawned from one that did not.</summary>
    public long ObjectsMade { get; internal set; }

    /// <summary>Scene objects whose destruction has finished since the host started.</summary>
    public long ObjectsDestroyed { get; internal set; }

    /// <summary>Registers a factory for a system that every new scene gets (return null to skip a scene).</summary>
    public void AddSceneSystem(Func<Scene, ISceneSystem?> factory)
    {
        _systemFactories.Add(factory);
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.PersistentScene })
        {
            var s = factory(scene);
            if (s is not null) scene.AddSystem(s);
        }
    }

    internal void AttachSystems(Scene scene)
    {
        foreach (var f in _systemFactories)
        {
            var s = f(scene);
            if (s is not null) scene.AddSystem(s);
        }
    }

    /// <summary>Runs one frame with a duration taken from <paramref name="clock"/>.</summary>
    public void RunFrame(IFrameClock clock) => Frame(clock.NextFrameSeconds());

    /// <summary>Runs one frame of <paramref name="seconds"/> of real time.</summary>
    public void Frame(float seconds)
    {
        var ambient = Enter();
        InFrame = true;
        try
        {
            var scaled = seconds * Time.TimeScale;
            var previousFrameTime = _frameTime;
            _frameTime += scaled;
            _unscaledTime += seconds;
            Time.FrameCount++;
            Time.UnscaledDeltaTime = seconds;
            Time.UnscaledTime = (float)_unscaledTime;
            Time.SinceStartup = _unscaledTime;

            // 1. Input snapshot.
            Input.BeginFrame(InputSource, Screen);

            RunStarts();
            RunSystems(SystemPhase.FrameStart, 0f);

            // 2. Fixed physics steps.
            RunPhysicsSteps(scaled, previousFrameTime);

            // 3. Per-frame work.
            Time.DeltaTime = scaled;
            Time.Time = (float)_frameTime;
            RunStarts();
            Subscriptions.RunUpdate(this);
            Subscriptions.RunLate(this);
            Timing.RunFramePhase();
            Tweens.Tick(scaled);
            RunSystems(SystemPhase.FrameUpdate, scaled);

            // 4. End of frame.
            Timing.RunEndOfFramePhase();
            FlushDestroyed();
            Scenes.EndOfFrame();
        }
        finally
        {
            InFrame = false;
            ambient.Dispose();
        }
    }

    private void RunPhysicsSteps(float scaled, double previousFrameTime)
    {
        var fixedDt = Time.FixedDeltaTime;
        _accumulator += scaled;
        var steps = (int)Math.Floor(_accumulator / fixedDt + 1e-9);
        if (steps > MaxPhysicsStepsPerFrame)
        {
            // After a stall, drop the time we cannot catch up with rather than spiralling. The steps that do
            // run are the last ones of the frame, so physics time skips the dropped time too and stays in
            // step with frame time (else waits begun in a physics step would measure from the past).
            // In double: a float product here leaves the accumulator a hair below zero, and every later
            // frame would then run one step late.
            steps = Math.Max(0, MaxPhysicsStepsPerFrame);
            var kept = steps * (double)fixedDt;
            _fixedTime += _accumulator - kept;
            _accumulator = kept;
        }
        for (var i = 0; i < steps; i++)
        {
            _fixedTime += fixedDt;
            _accumulator -= fixedDt;
            Time.InPhysicsStep = true;
            Time.DeltaTime = fixedDt;
            Time.Time = (float)_fixedTime;
            Time.PhysicsStepCount++;
            var span = _frameTime - previousFrameTime;
            var stepAt = _frameTime - Math.Max(0, _accumulator);
            var fraction = span <= 1e-9 ? 1f : (float)Math.Clamp((stepAt - previousFrameTime) / span, 0, 1);
            Time.StepFraction = fraction;
            Input.SetStepFraction(fraction, true);
            Subscriptions.RunPhysics(this);
            Timing.RunPhysicsPhase();
            RunSystems(SystemPhase.PhysicsStep, fixedDt);
        }
        Time.InPhysicsStep = false;
        Time.StepFraction = 1f;
        Input.SetStepFraction(1f, false);
    }

    private enum SystemPhase { FrameStart, PhysicsStep, FrameUpdate }

    // A switch rather than a lambda per call: a lambda that captured the frame's delta would be a fresh
    // allocation in every frame and every physics step.
    private void RunSystems(SystemPhase phase, float dt)
    {
        _systemBuffer.Clear();
        _systemBuffer.AddRange(Scenes.PersistentScene.Systems);
        _systemBuffer.AddRange(Scenes.ActiveScene.Systems);
        foreach (var s in _systemBuffer)
        {
            switch (phase)
            {
                case SystemPhase.FrameStart: s.OnFrameStart(); break;
                case SystemPhase.PhysicsStep: s.OnPhysicsStep(dt); break;
                default: s.OnFrameUpdate(dt); break;
            }
        }
        _systemBuffer.Clear();
    }

    private void RunStarts() => Subscriptions.RunStarts(this);

    /// <summary>Holds creation hooks back until the outermost build ends (object templates, scene builders).</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this, Enter());
    }

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Creation hooks may build more (a controller making its level): take this build's queue first.
        var queue = _buildQueue.ToArray();
        _buildQueue.Clear();
        foreach (var c in queue)
        {
            if (c.IsDestroyed || c.Created) continue;
            if (c.GameObject.ActiveInHierarchy) CreateComponent(c);
            else c.GameObject.Dormant = true;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            _buildQueue.Add(c);
            return;
        }
        if (c.GameObject.ActiveInHierarchy) CreateComponent(c);
        else c.GameObject.Dormant = true;
    }

    internal void CreateComponent(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        using var ambient = Enter();
        c.Created = true;
        RunGuarded(c.OnCreate, c);
        if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) c.RaiseEnable();
    }

    internal void QueueDestroy(GameObject go) => _destroyObjects.Add(go);

    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    internal void FlushDestroyed()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps)
                {
                    c.FinishDestroy();
                    c.GameObject.RemoveComponentRecord(c);
                }
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var go in objs) go.FinishDestroy();
            }
        }
    }

    internal void RunHook(Component c, Subscriptions.HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case Subscriptions.HookKind.Update: ((IFrameUpdate)c).Update(); break;
                case Subscriptions.HookKind.Late: ((ILateFrameUpdate)c).LateUpdate(); break;
                default: ((IPhysicsStep)c).FixedUpdate(); break;
            }
        }
        catch (Exception e) when (!RethrowHookErrors)
        {
            ReportHookError(e, c);
        }
    }

    internal void RunGuarded(Action action, Component? owner)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!RethrowHookErrors)
        {
            ReportHookError(e, owner);
        }
    }

    internal void ReportHookError(Exception e, Component? owner)
    {
        HookErrors.Add(e);
        Log.Error($"Unhandled error in {owner?.ToString() ?? "a callback"}", e);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter())
        {
            Scenes.ActiveScene.Unload();
            Scenes.PersistentScene.Unload();
        }
        IsDisposed = true;
    }

    /// <summary>Ends a build started with <see cref="BeginBuild"/>.</summary>
    public readonly struct BuildScope(GameHost host, ThreadScoped<GameHost>.Scope ambient) : IDisposable
    {
        public void Dispose()
        {
            host.EndBuild();
            ambient.Dispose();
        }
    }
}

/// <summary>The window's size in pixels as the game sees it.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;
}
