using Edgewise.Engine.Input;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Timing;

namespace Edgewise.Engine.Scene;

/// <summary>
/// The base of everything attached to a scene object. Hooks are opt-in: override the lifecycle methods
/// and implement <see cref="IFrameUpdate"/>, <see cref="ILateFrameUpdate"/> or <see cref="IPhysicsStep"/>
/// for work that runs every frame or every physics step.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => GameObject.Transform;

    public GameHost Host => GameObject.Scene.Host;

    public TimeState Time => Host.Time;

    public InputState Input => Host.Input;

    public EngineRandom Random => Host.Random;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once the object or this component has been destroyed (or is about to be, this frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while this component is alive: not destroyed, enabled, on an active object.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _gameObject is not null && _gameObject.ActiveInHierarchy;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool Subscribed { get; set; }

    /// <summary>The scene list this component is registered in, if any (see <see cref="SceneRegistry"/>).</summary>
    internal SceneRegistry.RegisteredList? Registration { get; set; }

    internal int UpdateSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    internal int PhysicsSlot { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || IsDestroyed || !GameObject.ActiveInHierarchy) return;
            if (value) RaiseEnable();
            else RaiseDisable();
        }
    }

    /// <summary>Runs once when the component is created (at once for an active object, else when it first becomes active).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs once before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnDisable() { }

    /// <summary>Runs at once when the component or its object is destroyed, before the end of the frame.</summary>
    protected internal virtual void OnDestroyRequested() { }

    /// <summary>Runs at the end of the frame in which the component or its object was destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Destroys only this component, at the end of the frame.</summary>
    public void DestroySelf()
    {
        if (IsDestroyed) return;
        if (Created && Enabled && GameObject.ActiveInHierarchy) RaiseDisable();
        IsDestroyed = true;
        Host.Subscriptions.Remove(this);
        RunLifecycle(Lifecycle.DestroyRequested);
        Host.QueueDestroy(this);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    // Timing facilities owned by this component; each ends when it is destroyed.

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Host.Timing.StartRoutine(this, routine);

    public void StopRoutine(RoutineHandle handle) => Host.Timing.Stop(handle);

    public void StopAllRoutines() => Host.Timing.StopAll(this);

    /// <summary>Tests <paramref name="condition"/> each frame and runs <paramref name="action"/> the first time it holds.</summary>
    public WatcherHandle WatchOnce(Func<bool> condition, Action action, float firstDelay = 0f) =>
        Host.Timing.Watch(this, condition, action, WatchKind.Once, firstDelay, 0f);

    /// <summary>Runs <paramref name="action"/> on every frame in which <paramref name="condition"/> holds.</summary>
    public WatcherHandle WatchEvery(Func<bool> condition, Action action, float firstDelay = 0f) =>
        Host.Timing.Watch(this, condition, action, WatchKind.Every, firstDelay, 0f);

    /// <summary>Ticks at <paramref name="firstDelay"/>, then every <paramref name="period"/>, acting on ticks where the condition holds.</summary>
    public WatcherHandle RepeatTimer(float firstDelay, float period, Func<bool> condition, Action action) =>
        Host.Timing.Watch(this, condition, action, WatchKind.Timer, firstDelay, period);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public WatcherHandle After(float delay, Action action) =>
        Host.Timing.Watch(this, static () => true, action, WatchKind.Once, delay, 0f);

    internal void Attach(GameObject go) => _gameObject = go;

    internal void RaiseEnable()
    {
        Host.Subscriptions.Add(this);
        RegisterWith(GameObject.Scene.Registry);
        RunLifecycle(Lifecycle.Enable);
    }

    internal void RaiseDisable()
    {
        Host.Subscriptions.Remove(this);
        SceneRegistry.Remove(this);
        RunLifecycle(Lifecycle.Disable);
    }

    /// <summary>
    /// Engine kinds that others look up every frame list themselves here while they are enabled; the base
    /// lists nothing. (Registration is not left to OnEnable, which a subclass may override without calling it.)
    /// </summary>
    internal virtual void RegisterWith(SceneRegistry registry) { }

    internal void MarkDestroyedFromObject()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Host.Subscriptions.Remove(this);
        RunLifecycle(Lifecycle.DestroyRequested);
    }

    internal void FinishDestroy()
    {
        SceneRegistry.Remove(this);
        if (Created) RunLifecycle(Lifecycle.Destroy);
        Host.Timing.StopAll(this);
    }

    internal void SafeInvoke(Action hook) => Host.RunGuarded(hook, this);

    private enum Lifecycle { Enable, Disable, DestroyRequested, Destroy }

    // A switch rather than a method group: passing OnDisable as an Action would make a delegate each time, and
    // components are switched on and off in the middle of a fight (a homing coin leaving the physics world).
    private void RunLifecycle(Lifecycle hook)
    {
        try
        {
            switch (hook)
            {
                case Lifecycle.Enable: OnEnable(); break;
                case Lifecycle.Disable: OnDisable(); break;
                case Lifecycle.DestroyRequested: OnDestroyRequested(); break;
                default: OnDestroy(); break;
            }
        }
        catch (Exception e) when (!Host.RethrowHookErrors)
        {
            Host.ReportHookError(e, this);
        }
    }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
