using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Timing.Tweening;

/// <summary>Advances every running tween once per frame, after routines.</summary>
public sealed class TweenRunner
{
    private readonly GameHost _host;

    internal TweenRunner(GameHost host) => _host = host;

    internal void Tick(float dt)
    {
        _ = _host;
        _ = dt;
    }
}
