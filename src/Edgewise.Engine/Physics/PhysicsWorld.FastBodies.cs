using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SceneType = Edgewise.Engine.Scene.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// The fast-body guards: a velocity sweep that keeps a fast body from passing through a fixed surface in
/// one step, and a centre check that puts back a body squeezed through a wall.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre _sweepFilter;
    private readonly DynamicTree.RayCastFilterPre _centreFilter;
    private readonly DynamicTree.RayCastFilterPost _centreEntering;
    private readonly DynamicTree.SweepCastFilterPost _sweepEntering;
    private PhysicsBody? _sweepBody;

    private void GuardFastBodies(float dt)
    {
        foreach (var b in _bodies)
        {
            if (b.Removed || !b.IsDynamic || !b.HasSolidShape || !b.Body.IsActive) continue;
            if (!b.Body.EnableCcd && !Settings.GuardAllFastBodies) continue;
            Vector3 v = b.Body.Velocity;
            var travel = v.Length() * dt;
            if (travel <= b.SweepRadius * 0.5f || !float.IsFinite(travel)) continue;
            _sweepBody = b;
            var from = b.Body.Position;
            var dir = (JVector)(v * dt);
            if (!Jitter.DynamicTree.SweepCastSphere(b.SweepRadius, from, dir, 1f, _sweepFilter, _sweepEntering,
                    out _, out _, out _, out var normal, out var lambda)) continue;
            Vector3 n = normal;
            if (n.LengthSquared() < 1e-12f || !float.IsFinite(lambda)) continue;
            n = Vector3.Normalize(n);
            // Point n into the surface: the part of v along it is what carries the body through.
            if (Vector3.Dot(n, v) < 0f) n = -n;
            var into = Vector3.Dot(v, n);
            if (into <= 0f) continue;
            var keep = Math.Clamp(lambda, 0f, 1f);
            b.Body.Velocity = (JVector)(v - n * (into * (1f - keep)));
        }
        _sweepBody = null;
    }

    /// <summary>
    /// A body squeezed against a wall or the floor by others is pushed into it a little each step, which no
    /// velocity sweep sees. In a sound contact its centre never crosses a fixed surface, so a centre path that
    /// does is put back just short of the surface, with its velocity into the surface removed.
    /// </summary>
    private void KeepCentresOutOfWalls()
    {
        foreach (var b in _bodies)
        {
            if (b.Removed || !b.IsDynamic || !b.HasSolidShape || !b.Body.IsActive) continue;
            Vector3 from = b.PrevPosition;
            Vector3 to = b.Body.Position;
            var path = to - from;
            var length = path.Length();
            if (length < 1e-5f || !float.IsFinite(length)) continue;
            var dir = path / length;
            _sweepBody = b;
            if (!Jitter.DynamicTree.RayCast(from, dir, length, _centreFilter, _centreEntering, out _, out var normal, out var lambda)) continue;
            Vector3 n = normal;
            if (n.LengthSquared() < 1e-12f) n = -dir;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            b.Body.Position = from + dir * MathF.Max(0f, lambda - 1e-3f);
            Vector3 v = b.Body.Velocity;
            var into = -Vector3.Dot(v, n);
            if (into > 0f) b.Body.Velocity = (JVector)(v + n * into);
            CentresHeld++;
        }
        _sweepBody = null;
    }

    /// <summary>How many times a body's centre was kept from crossing a wall (diagnostics).</summary>
    public int CentresHeld { get; private set; }

    private bool SweepAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s || s.IsTrigger || _sweepBody is null) return false;
        if (ReferenceEquals(s.RigidBody, _sweepBody.Body)) return false;
        if (s.RigidBody.Tag is not PhysicsBody other) return false;
        if (_sweepBody.Body.Shapes[0] is not ColliderShape own) return true;
        return PhysicsBodyFilter.MayMeet(own, s, Settings.Layers) && !other.IsDynamic;
    }
}
