using System.Numerics;
using Edgewise.Engine.Logging;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SceneType = Edgewise.Engine.Scene.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Pose sync: transforms that code moved pushed into the solver before a step, solved poses written back
/// into transforms after it, parents before children.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float PoseEpsilon = 1e-5f;

    private void SortByDepth()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            UpdateHierarchy(b);
            if (!b.ShapesDirty && b.ShapesOutOfDate()) b.MarkShapesDirty();
        }
        // Parents before children, so a child's pose is written after its parent's has moved it.
        for (var i = 1; i < _bodies.Count; i++)
        {
            var item = _bodies[i];
            var j = i - 1;
            while (j >= 0 && _bodies[j].Depth > item.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }
            _bodies[j + 1] = item;
        }
    }

    private void UpdateHierarchy(PhysicsBody b)
    {
        var depth = 0;
        var figure = 0;
        for (var t = b.Owner.Transform; t is not null; t = t.Parent)
        {
            if (figure == 0 && t.GameObject.GetComponent<PhysicsFigure>() is { } f) figure = f.Id;
            depth++;
        }
        if (figure != b.FigureId)
        {
            b.FigureId = figure;
            b.ApplyContinuous();
            b.MarkShapesDirty();
        }
        b.Depth = depth;
    }

    private void PullFromTransform(PhysicsBody b, float dt)
    {
        var t = b.Owner.Transform;
        var byCode = t.MovedByCode;
        t.MovedByCode = false;
        if (!byCode && t.Version == b.SyncedVersion) return;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!byCode && Vector3.DistanceSquared(pos, b.SyncedPosition) < PoseEpsilon * PoseEpsilon
            && MathF.Abs(Quaternion.Dot(rot, b.SyncedRotation)) > 1f - 1e-7f)
        {
            b.SyncedVersion = t.Version;
            return;
        }
        if (!Rigidbody.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
        {
            Log.Warning($"Physics: refused a non-finite pose for '{b.Owner.Name}'; it stays where physics had it.");
            t.SetWorldPoseQuiet(b.ObjectPosition, b.ObjectRotation);
            return;
        }
        rot = Quaternion.Normalize(rot);
        var center = pos + Vector3.Transform(b.ComOffset, rot);
        if (b.IsKinematic && dt > 0f)
        {
            // Moved by velocity, not by a jump: contacts push what is in the way, and the move is swept.
            var cur = (Quaternion)b.Body.Orientation;
            b.Body.Velocity = (center - (Vector3)b.Body.Position) / dt;
            b.Body.AngularVelocity = AngularVelocityBetween(cur, rot, dt);
            b.Driven = true;
            b.DriveTargetPosition = center;
            b.DriveTargetRotation = rot;
            b.WakeUp();
            return;
        }
        b.Body.Position = center;
        b.Body.Orientation = rot;
        b.FrozenReference = rot;
        b.WakeUp();
    }

    private void FixGravityLag(PhysicsBody b, Vector3 gravityStep)
    {
        var wanted = b.IsDynamic && b.Component!.UseGravity;
        if (wanted == b.GravityApplied) return;
        // The solver reads the gravity switch one step late; make up the difference in this step.
        if (b.IsDynamic && b.Body.IsActive) b.Body.Velocity += (JVector)(wanted ? gravityStep : -gravityStep);
        b.GravityApplied = wanted;
    }

    private void AfterSolve(PhysicsBody b)
    {
        if (b.Removed || b.IsStaticHolder) return;
        var body = b.Body;
        if (b.Driven)
        {
            b.Driven = false;
            body.Position = b.DriveTargetPosition;
            body.Orientation = b.DriveTargetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        Vector3 p = body.Position;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        JQuaternion q = body.Orientation;
        if (!Rigidbody.IsFinite(p) || !Rigidbody.IsFinite(v) || !Rigidbody.IsFinite(w) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            Log.Warning($"Physics: '{b.Owner.Name}' left the solver with a non-finite state; put back and stopped.");
            body.Position = b.PrevPosition;
            body.Orientation = b.PrevOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (b.Commanded)
        {
            b.Commanded = false;
            // A command given as the sleep timer ran out is swallowed with the body; keep it awake instead.
            if (!body.IsActive && b.IsDynamic) body.SetActivationState(true);
        }
    }

    private void PushToTransform(PhysicsBody b)
    {
        if (b.Removed || b.IsStaticHolder) return;
        if (b.IsKinematic && b.Body.Velocity == JVector.Zero && b.Body.AngularVelocity == JVector.Zero) return;
        b.Owner.Transform.SetWorldPoseQuiet(b.ObjectPosition, b.ObjectRotation);
    }

    private void Capture(PhysicsBody b)
    {
        if (b.Removed) return;
        var t = b.Owner.Transform;
        if (!b.IsDynamic && t.Version != b.SyncedVersion)
        {
            // A kinematic or fixed body under a moving parent (the knife in the hand) follows it now, so that
            // trigger contacts of this step see it where it is drawn.
            var pos = t.Position;
            var rot = t.Rotation;
            if (Rigidbody.IsFinite(pos) && (Vector3.DistanceSquared(pos, b.SyncedPosition) > PoseEpsilon * PoseEpsilon
                || MathF.Abs(Quaternion.Dot(rot, b.SyncedRotation)) < 1f - 1e-7f))
            {
                b.Body.Position = pos + Vector3.Transform(b.ComOffset, rot);
                b.Body.Orientation = rot;
                foreach (var s in b.Body.Shapes) s.UpdateWorldBoundingBox();
            }
        }
        b.SyncedVersion = t.Version;
        b.SyncedPosition = t.Position;
        b.SyncedRotation = t.Rotation;
        t.MovedByCode = false;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }
}
