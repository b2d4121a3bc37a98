using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using SceneType = Edgewise.Engine.Scene.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Queries: ray casts against the colliders, from a world ray or from a screen point through the main camera.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = 1000f, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        if (_disposed || !Rigidbody.IsFinite(ray.Origin) || !Rigidbody.IsFinite(ray.Direction)) return false;
        var dirLength = ray.Direction.Length();
        if (dirLength < 1e-12f) return false;
        SyncStructure();
        var dir = ray.Direction / dirLength;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        if (!Jitter.DynamicTree.RayCast(ray.Origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>A ray from the main camera through a screen point (pixels, origin bottom left).</summary>
    public bool ScreenRaycast(Vector2 screenPoint, out RaycastHit hit, float maxDistance = 1000f, int layerMask = -1)
    {
        hit = default;
        var cam = Scene.Host.MainCamera;
        if (cam is null) return false;
        return Raycast(cam.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        if (!_rayTriggers && s.IsTrigger) return false;
        var layer = s.Collider.GameObject.Layer;
        return (uint)layer < 32 && (_rayMask & (1 << layer)) != 0;
    }
}
