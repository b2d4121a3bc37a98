/*
 * Checks that a scene which takes the solver world prepared in advance gets one that is empty,
 * unshared and set up as asked. A first scene is used and disposed, the test waits for a spare,
 * and then two scenes are open together so that their worlds can be compared.
 */
using System.Numerics;
using Edgewise.Engine.Physics;

namespace Edgewise.Engine.Tests.Physics;

public sealed class SpareSolverWorldTests
{
    [Fact]
    public void A_scene_made_from_the_spare_gets_an_empty_world_of_its_own_with_its_settings()
    {
        Jitter2.World first;
        using (var a = new PhysicsScene())
        {
            first = a.World.Jitter;
            a.Ball("Ball", new Vector3(0f, 2f, 0f));
            a.Step(5);
        }
        // The spare becomes ready some time after a scene has taken one, so this polls for up to
        // ten seconds.
        Assert.True(SpinWait.SpinUntil(() => SpareSolverWorld.Ready, TimeSpan.FromSeconds(10)), "a spare is made after a scene takes one");

        using var b = new PhysicsScene(new PhysicsSettings { SubstepCount = 3, CcdIterations = 2, Gravity = new Vector3(0f, -5f, 0f) });
        using var c = new PhysicsScene();
        var world = b.World.Jitter;
        Assert.NotSame(first, world);
        Assert.NotSame(world, c.World.Jitter);
        Assert.False(world.IsDisposed);
        Assert.Equal(3, world.SubstepCount);
        Assert.Equal(2, world.CcdIterations);
        Assert.Equal(0, b.World.BodyCount);

        // It steps as a new world does: a ball falls under the scene's own gravity and lands.
        b.Floor();
        var ball = b.Ball("Ball", new Vector3(0f, 3f, 0f));
        b.Step(1);
        b.Step(1);
        // Gravity 5 adds 0.1 per step of 0.02 s, so about -0.2 after two. The usual 9.81 would
        // give about -0.39 and fail.
        Assert.InRange(ball.Velocity.Y, -0.25f, -0.05f);
        b.Step(200);
        Assert.InRange(ball.Transform.Position.Y, 0.1f, 0.6f);
    }
}
