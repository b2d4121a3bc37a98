/*
 * Runs hinges, ball sockets and a whole ragdoll in a headless physics world and checks that they
 * hold. Each test builds its own PhysicsScene, adds a joint component to a body, steps the world
 * and then reads AnchorGap, Angle or the body's position against a tolerance. The two hinge-limit
 * tests share Pendulum for their setup, while the ragdoll test instantiates ReferenceScene and
 * steers its knife point anew before each step. Only the writer passed to the constructor outlives
 * a scene, and it is used for measurements that help to read a failure.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Physics.Reference;
using Edgewise.Engine.Scene;
using Xunit.Abstractions;

namespace Edgewise.Engine.Tests.Physics;

public sealed class JointTests(ITestOutputHelper output)
{
    /// <summary>A bar hanging from a fixed pivot by a hinge about Z, held out sideways and let fall.</summary>
    private static (HingeJoint Hinge, Rigidbody Bar) Pendulum(PhysicsScene s, bool limits)
    {
        var bar = s.Box("Bar", new Vector3(0.5f, 3f, 0f), new Vector3(1f, 0.1f, 0.1f));
        // With no angular drag the swing isn't damped by it, which the freed bar needs to swing
        // past 80 degrees later.
        bar.AngularDrag = 0f;
        var hinge = bar.GameObject.AddComponent<HingeJoint>();
        // The bar is 1 long with its centre at x = 0.5, so this anchor is its left end and the
        // pivot lies at (0, 3, 0). No ConnectedBody is set, which leaves the hinge fixed to the
        // world.
        hinge.Anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.Limits = new JointLimits(-30f, 30f);
        hinge.UseLimits = limits;
        return (hinge, bar);
    }

    [Fact]
    public void Hinge_limits_hold_and_can_be_switched_off_at_run_time()
    {
        using var s = new PhysicsScene();
        var (hinge, bar) = Pendulum(s, limits: true);
        var widest = 0f;
        for (var i = 0; i < 100; i++)
        {
            s.Step();
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }
        // Bounded on both sides: below 25 the bar never reached its 30 degree limit, so the limit
        // would not have been tested, and above 34 it broke through by more than the solver's
        // small overshoot.
        Assert.InRange(widest, 25f, 34f);
        Assert.InRange(hinge.AnchorGap, 0f, 0.01f);

        // Let it sleep against its limit: switching the limit off must wake it.
        s.Headless.StepUntil(() => bar.IsSleeping, 400);
        hinge.UseLimits = false;
        for (var i = 0; i < 60; i++)
        {
            s.Step();
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }
        // The peak from the limited phase is still in widest, but the range check above holds that
        // to 34, so only the steps after the limit was switched off can lift it past 80.
        Assert.True(widest > 80f, $"the freed hinge only reached {widest} degrees");
        Assert.InRange(hinge.AnchorGap, 0f, 0.01f);
    }

    [Fact]
    public void Destroying_a_hinge_lets_its_body_fall_away()
    {
        using var s = new PhysicsScene();
        var (hinge, bar) = Pendulum(s, limits: true);
        s.Step(20);
        // Shows the hinge was in the world to begin with, so that the False below proves a
        // removal.
        Assert.True(hinge.IsInWorld);
        hinge.DestroySelf();
        // No step runs between DestroySelf and this check, so the joint must leave the world
        // within the call itself.
        Assert.False(hinge.IsInWorld);
        s.Step(40);
        // A bar still on its hinge has its centre 0.5 from the pivot at y = 3 and can't get below
        // 2.5. There is no floor to stop a free one.
        Assert.True(bar.Transform.Position.Y < 0f, $"bar at {bar.Transform.Position}");
    }

    [Fact]
    public void A_ball_socket_keeps_its_bodies_together_and_within_its_cone()
    {
        using var s = new PhysicsScene();
        var upper = s.Box("Upper", new Vector3(0f, 3f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        // A kinematic upper body doesn't give way to the arm, which keeps the socket at a fixed
        // point that the tilt below can be measured from.
        upper.IsKinematic = true;
        var arm = s.Box("Arm", new Vector3(0.5f, 3f, 0f), new Vector3(0.8f, 0.1f, 0.1f));
        var joint = arm.GameObject.AddComponent<BallSocketJoint>();
        // The arm's centre is at x = 0.5 and its half length is 0.4, so the socket sits at x =
        // 0.1, on the face of the upper box. The tilt calculation repeats that point as a
        // constant, so the two must change together.
        joint.Anchor = new Vector3(-0.4f, 0f, 0f);
        joint.TwistAxis = Vector3.UnitX;
        joint.SwingLimit = 45f;
        joint.ConnectedBody = upper;
        s.Step(150);
        Assert.InRange(joint.AnchorGap, 0f, 0.01f);
        var dir = Vector3.Normalize(arm.Transform.Position - new Vector3(0.1f, 3f, 0f));
        var tilt = MathF.Acos(Vector3.Dot(dir, Vector3.UnitX)) * 180f / MathF.PI;
        // The arm sags under gravity until the 45 degree cone stops it. The lower bound shows that
        // it did reach the cone, the upper one that the cone held.
        Assert.InRange(tilt, 38f, 50f);
    }

    [Fact]
    public void The_reference_ragdoll_dragged_at_70_for_a_minute_holds_its_joints()
    {
        using var s = new PhysicsScene();
        var scene = ReferenceScene.Create();
        var built = scene.Instantiate(s.Host);
        var steering = new KnifeSteering(5);
        // Room for one gap per joint and step, so the list doesn't grow during the run. 3000 steps
        // of 0.02 s make the minute.
        var gaps = new List<float>(3000 * built.Joints.Count);
        var nonFinite = 0;
        var fastest = 0f;
        var room = new RoomWatch(built.Bodies.Length);
        var fastestWhat = "";
        for (var step = 0; step < 3000; step++)
        {
            // The steering answers to where the knife point is now, so the velocity has to be
            // worked out again before every step.
            built.KnifePoint.Velocity = steering.Next(built.KnifePoint.Transform.Position);
            s.Step();
            foreach (var j in built.Joints) gaps.Add(j.AnchorGap);
            for (var i = 0; i < built.Bodies.Length; i++)
            {
                var rb = built.Bodies[i];
                // Bodies can hold empty slots. They are skipped in place, because the index i is
                // also the body's identity in the RoomWatch.
                if (rb is null) continue;
                var p = rb.Transform.Position;
                // One NaN or infinite coordinate makes the sum non-finite, so a single test covers
                // all three.
                if (!float.IsFinite(p.X + p.Y + p.Z)) nonFinite++;
                room.Observe(i, rb.Name, rb.WorldCenterOfMass, step);
                // A body that left by the open ends just falls; only speeds in the room tell of a launch.
                if (room.IsInside(i) && rb.Velocity.Length() > fastest)
                {
                    fastest = rb.Velocity.Length();
                    fastestWhat = $"{rb.Name} at step {step}";
                }
            }
        }
        gaps.Sort();
        // The gaps are in ascending order by now, so this index leaves about one hundredth of them
        // above it: with 1000 gaps it is 990. The last entry is the worst.
        var p99 = gaps[(int)(gaps.Count * 0.99)];
        output.WriteLine($"joint gap p50 {gaps[gaps.Count / 2]:F4}, p99 {p99:F4}, worst {gaps[^1]:F4}; fastest body {fastest:F1} units/s ({fastestWhat}); centres held {s.World.CentresHeld}");
        // Goes before the speed limit because a NaN speed compares false and would never raise
        // fastest.
        Assert.Equal(0, nonFinite);
        Assert.True(fastest < 200f, $"{fastestWhat} reached {fastest:F0} units/s");
        Assert.True(p99 < 0.2f, $"p99 joint gap {p99:F3}, worst {gaps[^1]:F3}, fastest body {fastest:F0}");
        // Nothing goes through a wall or the floor: not the ragdoll, not an enemy, not a coin or a piece.
        output.WriteLine($"left by the room's open ends: {room.OffTheEnds.Count}");
        Assert.True(room.ThroughWall.Count == 0, string.Join("\n", room.ThroughWall));
    }

    [Fact]
    public void A_parried_weapon_point_thrown_at_thousands_of_units_per_second_stays_on_its_hinge()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var enemy = GameObject.Create(s.Host, "Enemy", new Vector3(0f, 1.5f, 0f));
        // Weapon and point are both parented below this figure, and bodies of one figure don't
        // collide, so the hinge alone holds the two together.
        enemy.AddComponent<PhysicsFigure>();
        var weapon = s.Box("Weapon", new Vector3(0f, 1.5f, 0f), new Vector3(0.1f, 0.6f, 0.1f), kinematic: true);
        weapon.Transform.SetParent(enemy.Transform);
        var point = s.Box("WeaponPoint", new Vector3(0f, 1.9f, 0f), new Vector3(0.08f, 0.2f, 0.08f));
        point.Transform.SetParent(weapon.Transform);
        var hinge = point.GameObject.AddComponent<HingeJoint>();
        // The point's centre is at y = 1.9, so its anchor is at 1.8, the top end of the weapon box
        // (1.5 plus half of 0.6).
        hinge.Anchor = new Vector3(0f, -0.1f, 0f);
        hinge.Axis = Vector3.UnitZ;
        hinge.ConnectedBody = weapon;
        for (var i = 0; i < 10; i++)
        {
            // Set again before each step, so that the point is already being driven hard against
            // its hinge when the parry comes.
            point.Velocity = new Vector3(40f, 0f, 0f);
            s.Step();
        }
        // The knife's parry: the weapon point's velocity reversed and multiplied by 80, plus 100 upwards.
        point.Velocity = point.Velocity * -80f + Vector3.UnitY * 100f;
        var worstGap = 0f;
        for (var i = 0; i < 50; i++)
        {
            s.Step();
            worstGap = MathF.Max(worstGap, hinge.AnchorGap);
            var p = point.Transform.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z));
        }
        output.WriteLine($"worst hinge gap after the parry {worstGap:F3}; speed after 50 steps {point.Velocity.Length():F1}");
        // Only the gap after 50 steps, one second, is bounded. The worst gap on the way is written
        // out but not asserted, so a brief stretch right after the parry is allowed.
        Assert.InRange(hinge.AnchorGap, 0f, 0.05f);
        // On its hinge the point's centre is at most 0.3 + 0.1 = 0.4 from the weapon's centre, so
        // 0.6 leaves some slack and still catches a point that got away.
        Assert.InRange(Vector3.Distance(point.Transform.Position, new Vector3(0f, 1.5f, 0f)), 0f, 0.6f);
    }
}
