using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Input;

/// <summary>
/// Delivers a press of the pointer to the click handlers of the collider under it: a ray from the main
/// camera through the press, asked of the scene's physics world. Runs at the start of the frame, after the
/// input snapshot and before any physics step, as the world itself did when it read the pointer.
/// </summary>
public sealed class ColliderClicks(Scene.Scene scene) : ISceneSystem
{
    private readonly List<Component> _handlers = new();

    void ISceneSystem.OnFrameStart()
    {
        var input = scene.Host.Input;
        if (!input.PointerWentDown) return;
        if (PhysicsWorld.Find(scene) is not { } world || !world.ScreenRaycast(input.PointerPosition, out var hit)) return;
        var go = hit.Collider.GameObject;
        if (!go.ActiveInHierarchy) return;
        // A copy: a handler may add or remove components of the object it was clicked on.
        _handlers.Clear();
        go.GetComponents(_handlers);
        var host = scene.Host;
        for (var i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (c is not IClickHandler handler || !c.IsActiveAndEnabled) continue;
            try
            {
                handler.OnClick();
            }
            catch (Exception e) when (!host.RethrowHookErrors)
            {
                host.ReportHookError(e, c);
            }
        }
        _handlers.Clear();
    }

    public void Dispose() => _handlers.Clear();
}
