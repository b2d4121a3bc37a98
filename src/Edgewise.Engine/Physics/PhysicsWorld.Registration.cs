/*
 * Keeps the world's lists of bodies, colliders and joints, and turns changes to them into solver
 * objects. Adding files the item and raises _structureDirty, while removing takes shapes, joints
 * and bodies out at once. SyncStructure, which Raycast also calls, does the postponed work in a
 * fixed order: colliders go to their bodies, marked shapes are rebuilt, the trigger and
 * frozen-rotation lists are refilled, and unbuilt joints are tried last. A collider that finds no
 * Rigidbody body gets a holder, shared by its GameObject's colliders and dropped with the last of
 * them.
 */
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Registration and lifetime: bodies, colliders and joints entering and leaving the world, and the structure
/// sync that puts colliders on their bodies, rebuilds changed shapes and makes pending joints before a step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<GameObject, PhysicsBody> _holders = new();
    private readonly List<PhysicsBody> _removeBuffer = new();
    private readonly List<Joint> _joints = new();

    internal void AddBody(Rigidbody rb)
    {
        if (_disposed || rb.Body is not null) return;
        var body = new PhysicsBody(this, rb.GameObject, rb);
        rb.Body = body;
        UpdateHierarchy(body);
        body.ApplyGravitySwitch();
        body.ApplyContinuous();
        // Starting at false makes FixGravityLag see a change on a dynamic body that uses gravity,
        // and add the gravity its first step would otherwise miss.
        body.GravityApplied = false;
        _bodies.Add(body);
        MarkStructureDirty();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        // Cleared so that the next sync no longer finds this body for its colliders.
        rb.Body = null;
        DropBody(body);
        MarkStructureDirty();
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed || _colliders.Contains(c)) return;
        _colliders.Add(c);
        MarkStructureDirty();
    }

    internal void RemoveCollider(Collider c)
    {
        _colliders.Remove(c);
        _triggers.Remove(c);
        Detach(c);
        MarkStructureDirty();
    }

    internal void AddJoint(Joint j)
    {
        if (_disposed || _joints.Contains(j)) return;
        _joints.Add(j);
        MarkStructureDirty();
    }

    internal void RemoveJoint(Joint j)
    {
        _joints.Remove(j);
        TeardownJoint(j);
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    private void DropBody(PhysicsBody body)
    {
        if (body.Removed) return;
        foreach (var c in body.Colliders)
        {
            c.Owner = null;
            c.Shape = null;
        }
        body.Colliders.Clear();
        // TeardownJoint does not change _joints, so it can be called inside the loop, and the
        // joint stays listed for a later sync to try again.
        foreach (var j in _joints)
        {
            if (ReferenceEquals(j.BodyA, body) || ReferenceEquals(j.BodyB, body)) TeardownJoint(j);
        }
        foreach (var other in _bodies) other.Ignored.Remove(body);
        body.Removed = true;
        _bounds.Forget(body);
        _bodies.Remove(body);
        _frozenRotation.Remove(body);
        if (!_disposed && body.Body.IsValid) Jitter.Remove(body.Body);
    }

    private void Detach(Collider c)
    {
        var owner = c.Owner;
        if (owner is null) return;
        // Preserve leaves mass and inertia as they are on removal; the owner is marked below for a
        // rebuild.
        if (c.Shape is { } shape && shape.IsAttached) owner.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        c.Owner = null;
        owner.Colliders.Remove(c);
        owner.MarkShapesDirty();
        if (owner.IsStaticHolder && owner.Colliders.Count == 0)
        {
            _holders.Remove(owner.Owner);
            DropBody(owner);
        }
    }

    private void TeardownJoint(Joint j)
    {
        if (j.BodyA is { } a && j.BodyB is { } b)
        {
            a.Ignored.Remove(b);
            b.Ignored.Remove(a);
        }
        j.Teardown();
        j.BodyA = null;
        j.BodyB = null;
    }

    /// <summary>Puts new colliders on their bodies, rebuilds changed shapes and makes pending joints.</summary>
    internal void SyncStructure()
    {
        if (!_structureDirty || _disposed) return;
        _structureDirty = false;
        foreach (var c in _colliders)
        {
            var wanted = c.FindBodyComponent()?.Body ?? HolderFor(c.GameObject);
            if (ReferenceEquals(wanted, c.Owner)) continue;
            Detach(c);
            c.Owner = wanted;
            wanted.Colliders.Add(c);
            wanted.MarkShapesDirty();
        }
        // A flag raised while colliders moved is dropped here, because the rebuild below handles
        // the bodies marked in that loop.
        _structureDirty = false;
        foreach (var b in _bodies)
        {
            if (b.ShapesDirty) b.RebuildShapes();
        }
        // Must follow the rebuild: a trigger is listed only if it has a shape, and Detach has
        // cleared the shape of those that moved.
        _triggers.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger && c.Shape is not null) _triggers.Add(c);
        }
        _frozenRotation.Clear();
        foreach (var b in _bodies)
        {
            if (b.HasFrozenRotation) _frozenRotation.Add(b);
        }
        foreach (var j in _joints)
        {
            if (!j.IsBuilt) TryBuild(j);
        }
    }

    private PhysicsBody HolderFor(GameObject go)
    {
        if (_holders.TryGetValue(go, out var holder) && !holder.Removed) return holder;
        holder = new PhysicsBody(this, go, null);
        UpdateHierarchy(holder);
        _holders[go] = holder;
        _bodies.Add(holder);
        return holder;
    }

    /// <summary>
    /// Leaves the joint pending when either body is missing, both are the same, or the anchor is
    /// not finite. The next sync tries it again, but that runs only after something marks the
    /// structure dirty.
    /// </summary>
    private void TryBuild(Joint j)
    {
        var own = j.GetComponent<Rigidbody>()?.Body;
        if (own is null || own.Removed) return;
        var connected = j.ConnectedBody;
        PhysicsBody? other = null;
        JRigidBody otherBody;
        if (connected is null)
        {
            // Without a connected body the joint is tied to the solver's world body, and BodyB
            // stays null.
            otherBody = Jitter.NullBody;
        }
        else
        {
            other = connected.Body;
            if (other is null || other.Removed || ReferenceEquals(other, own)) return;
            otherBody = other.Body;
        }
        var anchor = j.Transform.TransformPoint(j.Anchor);
        if (!Rigidbody.IsFinite(anchor)) return;
        try
        {
            j.Build(Jitter, own.Body, otherBody, anchor);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"{j.GetType().Name} on '{j.Name}' could not be made: {e.Message}");
            return;
        }
        j.BodyA = own;
        j.BodyB = other;
        // Entered on both sides, so either body's set answers for the pair; TeardownJoint removes
        // both entries.
        if (other is not null && !j.EnableCollision)
        {
            own.Ignored.Add(other);
            other.Ignored.Add(own);
        }
        own.WakeUp();
        other?.WakeUp();
    }
}
