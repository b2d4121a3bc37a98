/*
 * Finds the trigger pairs that began touching during a step, then tells their handlers.
 * FindTriggerContacts samples each candidate pair between its start-of-step pose (PrevPosition,
 * PrevOrientation) and its solved one, and fills _began with pairs that _pairs does not hold from
 * the step before. DeliverTriggerContacts runs after it and empties _began through Deliver and
 * DeliverTo, so handlers are not called while the search is walking its lists. The search relies
 * on _triggers, which SyncStructure fills.
 */
using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SceneType = Edgewise.Engine.Scene.Scene;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Triggers: contacts that began in the step, found along each trigger's motion (so a fast swing that passes
/// through is seen), then delivered to the handlers on both objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int MaxTriggerSamples = 32;

    // Sized for a crowded fight from the start: a trigger's first crowd of contacts must not grow them mid-fight.
    private const int TriggerPairRoom = 256;
    private readonly List<IDynamicTreeProxy> _query = new(TriggerPairRoom);
    private readonly List<(Collider A, Collider B)> _began = new(TriggerPairRoom);
    private readonly List<Component> _handlerBuffer = new(16);
    private HashSet<long> _pairs = new(TriggerPairRoom);
    private HashSet<long> _pairsNext = new(TriggerPairRoom);
    private readonly HashSet<long> _passedThrough = new(TriggerPairRoom);

    private void FindTriggerContacts()
    {
        _pairsNext.Clear();
        _passedThrough.Clear();
        _began.Clear();
        foreach (var trigger in _triggers)
        {
            if (trigger.Shape is not { IsAttached: true } shapeA || !trigger.IsActiveAndEnabled) continue;
            var bodyA = shapeA.RigidBody;
            var pa = (PhysicsBody)bodyA.Tag!;
            shapeA.CalculateBoundingBox(pa.PrevOrientation, pa.PrevPosition, out JBoundingBox before);
            var oriA = bodyA.Orientation;
            var posA = bodyA.Position;
            shapeA.CalculateBoundingBox(oriA, posA, out JBoundingBox after);
            // Spans the trigger's start and end poses, so shapes it crossed on the way are found
            // too.
            JBoundingBox.CreateMerged(before, after, out var box);
            box.Min -= new JVector(0.05f);
            box.Max += new JVector(0.05f);
            _query.Clear();
            Jitter.DynamicTree.Query(_query, box);
            foreach (var proxy in _query)
            {
                if (proxy is not ColliderShape shapeB || ReferenceEquals(shapeB, shapeA)) continue;
                if (ReferenceEquals(shapeB.RigidBody, bodyA) || !shapeB.IsAttached) continue;
                var other = shapeB.Collider;
                var key = PairKey(trigger.Id, other.Id);
                // Two triggers that meet find each other in turn under the same key; the second
                // find is dropped here.
                if (_pairsNext.Contains(key) || _passedThrough.Contains(key)) continue;
                if (!other.IsActiveAndEnabled || !PhysicsBodyFilter.MayMeet(shapeA, shapeB, Settings.Layers)) continue;
                var overlap = Overlaps(shapeA, pa, shapeB, (PhysicsBody)shapeB.RigidBody.Tag!);
                if (overlap == Overlap.None) continue;
                // Only a pair still touching at the end of the step lasts; one the step swept through is
                // reported and forgotten, so the next pass through it begins a new contact.
                if (overlap == Overlap.AtEnd) _pairsNext.Add(key);
                else _passedThrough.Add(key);
                // A pair that touched at the end of the last step and parts during this one comes
                // back as OnTheWay, but _pairs still holds it, so no second enter is sent.
                if (!_pairs.Contains(key)) _began.Add((trigger, other));
            }
        }
        (_pairs, _pairsNext) = (_pairsNext, _pairs);
        LastStepTriggerContacts = _began.Count;
    }

    /// <summary>
    /// The smaller id goes in the upper half, so (7, 3) and (3, 7) give the same key.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Tests the pair along the step's motion, so a fast swing that passes through is still seen.</summary>
    private enum Overlap
    {
        None,
        AtEnd,
        OnTheWay,
    }

    /// <summary>
    /// Tries poses from the step's end backwards, so a pair touching both at the end and earlier
    /// counts as AtEnd.
    /// </summary>
    private static Overlap Overlaps(ColliderShape a, PhysicsBody pa, ColliderShape b, PhysicsBody pb)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        JQuaternion oa1 = ja.Orientation, ob1 = jb.Orientation;
        JVector pa1 = ja.Position, pb1 = jb.Position;
        var oa0 = pa.PrevOrientation;
        var ob0 = pb.PrevOrientation;
        var pa0 = pa.PrevPosition;
        var pb0 = pb.PrevPosition;
        a.CalculateBoundingBox(oa1, pa1, out JBoundingBox boxA);
        b.CalculateBoundingBox(ob1, pb1, out JBoundingBox boxB);
        Vector3 sizeA = boxA.Max - boxA.Min;
        Vector3 sizeB = boxB.Max - boxB.Min;
        // The floor keeps a flat shape from causing a division by zero below.
        var minSize = MathF.Max(1e-3f, MathF.Min(MinComponent(sizeA), MinComponent(sizeB)));
        // Relative travel plus, for each shape, the arc a box corner makes: a turn of 1 radian
        // with a box diagonal of 2 adds 1.
        var relative = ((Vector3)(pa1 - pa0) - (Vector3)(pb1 - pb0)).Length()
            + TurnAngle(oa0, oa1) * sizeA.Length() * 0.5f + TurnAngle(ob0, ob1) * sizeB.Length() * 0.5f;
        // Aims for samples half the thinnest extent apart: travel 1 with extent 0.25 gives 1 /
        // 0.125 = 8. Travel 10 would want 80 and gets the cap of 32, with wider gaps.
        var samples = Math.Clamp((int)MathF.Ceiling(relative / (0.5f * minSize)), 1, MaxTriggerSamples);
        for (var i = samples; i >= 1; i--)
        {
            var f = (float)i / samples;
            JVector posA = Vector3.Lerp(pa0, pa1, f);
            JVector posB = Vector3.Lerp(pb0, pb1, f);
            JQuaternion rotA = Quaternion.Slerp(oa0, oa1, f);
            JQuaternion rotB = Quaternion.Slerp(ob0, ob1, f);
            if (NarrowPhase.Overlap(a, b, rotA, rotB, posA, posB)) return i == samples ? Overlap.AtEnd : Overlap.OnTheWay;
        }
        return Overlap.None;
    }

    private static float MinComponent(Vector3 v) => MathF.Min(v.X, MathF.Min(v.Y, v.Z));

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value; the cap at 1
    /// keeps rounding from making Acos return NaN.
    /// </summary>
    private static float TurnAngle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot);
    }

    private void DeliverTriggerContacts()
    {
        for (var i = 0; i < _began.Count; i++)
        {
            var (a, b) = _began[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _began.Clear();
    }

    private void Deliver(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var go = self.GameObject;
        DeliverTo(go, other);
        // A collider on a child object also reports to the object with its Rigidbody; the
        // comparison prevents a double call when they are the same object.
        var rb = self.Owner?.Component;
        if (rb is not null && !ReferenceEquals(rb.GameObject, go)) DeliverTo(rb.GameObject, other);
    }

    private void DeliverTo(GameObject go, Collider other)
    {
        if (!go.ActiveInHierarchy) return;
        _handlerBuffer.Clear();
        go.GetComponents(_handlerBuffer);
        var host = Scene.Host;
        foreach (var c in _handlerBuffer)
        {
            // Checked for each handler, since an earlier one may have disabled this component or
            // destroyed the other collider.
            if (c is not ITriggerHandler handler || !c.IsActiveAndEnabled || other.IsDestroyed) continue;
            // A failing handler is reported and the rest still run, unless the host wants errors
            // rethrown; then the exception ends the delivery.
            try
            {
                handler.OnTriggerEnter(other);
            }
            catch (Exception e) when (!host.RethrowHookErrors)
            {
                host.ReportHookError(e, c);
            }
        }
        _handlerBuffer.Clear();
    }
}
