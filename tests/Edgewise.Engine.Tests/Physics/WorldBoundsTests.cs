/*
 * Checks what WorldBounds does with bodies that reach the edge of the world. Both tests use the
 * same box, 20 to each side in X and Z and from -10 to 50 in Y. One sends simulated trigger bodies
 * against its edges, the other leaves a ball inside and a kinematic box outside.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Physics;

public sealed class WorldBoundsTests
{
    private static readonly Bounds World = new(new(-20f, -10f, -20f), new(20f, 50f, 20f));

    [Fact]
    public void A_trigger_body_with_nothing_under_it_stops_on_the_world_edge_instead_of_falling_for_ever()
    {
        // A blade's trigger point with gravity, cut loose from its arm: nothing it can land on.
        using var s = new PhysicsScene(new PhysicsSettings { WorldBounds = World });
        s.Floor();
        // A trigger gets no response from the floor and falls through it, so the bounds are all
        // that can stop it.
        var point = s.Ball("WeaponPoint", new Vector3(0f, 2f, 0f), trigger: true);
        var thrown = s.Ball("Piece", new Vector3(0f, 3f, 0f), trigger: true);
        // 900 units per second is 18 per step, so the piece reaches the edge at x = 20 during its
        // second step.
        thrown.Velocity = new Vector3(900f, 0f, 0f);

        s.Step(400);

        // The body's centre is what stops at the edge, not its surface: y is -10 and not -9.75.
        Assert.InRange(point.Transform.Position.Y, World.Min.Y - 0.01f, World.Min.Y + 0.01f);
        Assert.InRange(thrown.Transform.Position.X, World.Max.X - 0.01f, World.Max.X + 0.01f);
        Assert.Equal(Vector3.Zero, point.Velocity);
        var rested = point.Transform.Position;
        s.Step(100);
        // Compared exactly, because a body held at the edge must lie still there and not creep.
        Assert.Equal(rested, point.Transform.Position);
    }

    [Fact]
    public void Bodies_inside_the_world_and_kinematic_ones_are_left_alone()
    {
        using var s = new PhysicsScene(new PhysicsSettings { WorldBounds = World });
        s.Floor();
        var ball = s.Ball("Ball", new Vector3(0f, 2f, 0f));
        // At x = 30 it is beyond the edge at 20. Being kinematic it must stay at exactly 30 and
        // not be pulled back to the edge.
        var carried = s.Box("Carried", new Vector3(30f, 0f, 0f), Vector3.One, kinematic: true);
        s.Step(200);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
        Assert.Equal(30f, carried.Transform.Position.X);
    }
}
