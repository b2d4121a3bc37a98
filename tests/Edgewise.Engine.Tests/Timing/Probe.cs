using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Timing;

/// <summary>A component whose hooks run whatever a test hands it.</summary>
internal sealed class Probe : Component, IFrameUpdate, ILateFrameUpdate, IPhysicsStep
{
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe>? OnLate { get; set; }
    public Action<Probe>? OnFixed { get; set; }
    public Action<Probe>? OnStarted { get; set; }
    public Action<Probe>? OnDestroyed { get; set; }

    public void Update() => OnUpdate?.Invoke(this);

    public void LateUpdate() => OnLate?.Invoke(this);

    public void FixedUpdate() => OnFixed?.Invoke(this);

    protected internal override void OnStart() => OnStarted?.Invoke(this);

    protected internal override void OnDestroy() => OnDestroyed?.Invoke(this);

    /// <summary>A fresh object carrying a probe, created between frames.</summary>
    public static Probe Make(HeadlessHost h, string name = "Probe") => GameObject.Create(h.Host, name).AddComponent<Probe>();
}
