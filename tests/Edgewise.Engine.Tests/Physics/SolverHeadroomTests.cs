/*
 * Checks that room reserved in the solver ahead of time can be set up and has no effect on the
 * simulation. The second test drops the same heap of bodies with ReserveHeadroom on and then off,
 * each in a scene of its own, and compares where they end.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Xunit;

namespace Edgewise.Engine.Tests.Physics;

public sealed class SolverHeadroomTests
{
    [Fact]
    public void The_solver_sets_it_sizes_are_still_found()
    {
        // A solver update that renamed them would silently bring the fight's allocations back.
        Assert.True(SolverHeadroom.CanSizeSets);
    }

    [Fact]
    public void A_world_with_headroom_is_empty_and_steps_a_heap_exactly_as_one_without()
    {
        static List<Vector3> Run(bool headroom)
        {
            using var scene = new PhysicsScene(new PhysicsSettings { ReserveHeadroom = headroom });
            Assert.Equal(0, scene.World.BodyCount);
            scene.Floor();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 60; i++)
            {
                // Balls lean out to +X and boxes to -X, each 0.6 higher than the last, so they
                // keep landing over the run and make many contacts.
                bodies.Add(i % 2 == 0
                    ? scene.Ball($"ball{i}", new Vector3(i * 0.15f, 1f + i * 0.6f, 0.1f * i), 0.3f)
                    : scene.Box($"box{i}", new Vector3(-i * 0.1f, 1f + i * 0.6f, 0f), new Vector3(0.5f)));
            }
            bodies[0].Velocity = new Vector3(30f, 0f, 0f);
            scene.Step(150);
            return bodies.ConvertAll(b => b.Transform.Position);
        }

        var with = Run(true);
        var without = Run(false);
        // Bodies are listed in the order they were made, so entry i is the same body in both runs.
        // The floats must match exactly.
        Assert.Equal(without, with);
    }
}
