/*
 * Checks that the simulation copes with changes made while it runs, and that it repeats itself
 * exactly. In the cutting test the knife's sweep makes the engine call CutOnTouch on the prop,
 * which destroys the prop and builds two mesh halves in its place. The halves' bodies stay in
 * Pieces, where the test follows them over the next frames. The other tests use PhysicsScene with
 * one step per frame, whereas the cut needs a host with two.
 */
using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Physics.Reference;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Physics;

public sealed class SliceInPlaceTests
{
    /// <summary>Cuts its box in two halves in place when a trigger touches it, as the knife does a prop.</summary>
    private sealed class CutOnTouch : Component, ITriggerHandler
    {
        public List<Rigidbody> Pieces { get; } = new();

        public void OnTriggerEnter(Collider other)
        {
            // A further contact reported after the cut would otherwise cut again and leave four
            // pieces.
            if (IsDestroyed) return;
            var centre = Transform.Position;
            GameObject.Destroy();
            foreach (var side in new[] { -1f, 1f })
            {
                // The pieces' origin stays at the cut object's position, far from their own points.
                var piece = GameObject.Create(Host, side < 0 ? "Lower" : "Upper", centre);
                var pts = new List<Vector3>();
                for (var i = 0; i < 8; i++)
                {
                    // The bits of i pick a corner of the half box: bit 0 the X side, bit 1 Y and
                    // bit 2 Z. For the lower half i = 5 gives (0, -0.5, 0.5). Both halves have
                    // corners at x = 0, so they meet in the plane of the cut.
                    var x = side < 0 ? ((i & 1) == 0 ? -0.5f : 0f) : ((i & 1) == 0 ? 0f : 0.5f);
                    pts.Add(new Vector3(x, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                }
                piece.AddComponent<MeshCollider>().SetPoints(pts);
                // The loop goes from -1 to 1, so Pieces[0] is the half on the -X side and
                // Pieces[1] the one on the +X side. The test relies on that order.
                Pieces.Add(piece.AddComponent<Rigidbody>());
            }
        }
    }

    [Fact]
    public void A_prop_cut_during_a_step_is_gone_before_the_next_step_of_the_same_frame()
    {
        // Two physics steps per frame: the cut happens in the first, the pieces step in the second.
        using var h = new HeadlessHost(frameSeconds: 0.04f);
        h.Host.UsePhysics(new PhysicsSettings { WarmUp = false });
        var floor = GameObject.Create(h.Host, "Floor", new Vector3(0f, -0.5f, 0f));
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var prop = GameObject.Create(h.Host, "Prop", new Vector3(0f, 0.5f, 0f));
        prop.AddComponent<BoxCollider>();
        prop.AddComponent<Rigidbody>();
        // Held by the test because the pieces are read through it after the prop has been
        // destroyed.
        var cutter = prop.AddComponent<CutOnTouch>();
        h.Step(10);
        var knife = GameObject.Create(h.Host, "Knife", new Vector3(-2f, 0.5f, 0f));
        knife.AddComponent<BoxCollider>().IsTrigger = true;
        knife.AddComponent<Rigidbody>().IsKinematic = true;
        // Lets the world take in the knife at x = -2 first, so that the move below is a sweep
        // across the prop.
        h.Step();
        knife.Transform.Position = new Vector3(2f, 0.5f, 0f);
        h.Step();
        Assert.Equal(2, cutter.Pieces.Count);
        Assert.True(prop.IsDestroyed);
        var fastest = 0f;
        for (var i = 0; i < 25; i++)
        {
            h.Step();
            foreach (var p in cutter.Pieces) fastest = MathF.Max(fastest, p.Velocity.Length());
        }
        // A prop still present in the second step would overlap both halves, and the solver would
        // drive them out at speed. Pieces that merely rest stay below 1.
        Assert.InRange(fastest, 0f, 1f);
        // Each half is 0.5 wide, so its centre of mass is 0.25 from the cut, with 0.05 allowed for
        // drift. Transform.Position would not show this, as both pieces have their origin at the
        // prop's position.
        Assert.InRange(cutter.Pieces[0].WorldCenterOfMass.X, -0.3f, -0.2f);
        Assert.InRange(cutter.Pieces[1].WorldCenterOfMass.X, 0.2f, 0.3f);
    }

    [Fact]
    public void The_same_run_twice_gives_the_same_result()
    {
        // Builds, steps and disposes a complete scene on each call, with the same steering
        // argument, so that the two runs start alike.
        static Vector3[] Run()
        {
            using var s = new PhysicsScene();
            var built = ReferenceScene.Create().Instantiate(s.Host);
            var steering = new KnifeSteering(3);
            for (var i = 0; i < 300; i++)
            {
                built.KnifePoint.Velocity = steering.Next(built.KnifePoint.Transform.Position);
                s.Step();
            }
            return built.Bodies.Where(b => b is not null).Select(b => b!.Transform.Position).ToArray();
        }

        // Compares the positions element by element with no tolerance, so even a difference in the
        // last bit of a float fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_collider_follows_its_objects_scale()
    {
        using var s = new PhysicsScene();
        var weapon = s.StaticBox("weapon", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.1f, 0.1f));
        s.Step();
        Assert.Equal(1f, weapon.GetComponent<BoxCollider>()!.Bounds.Size.X, 3);
        weapon.Transform.LocalScale = new Vector3(1.5f);
        s.Step();
        // The box's own Size is still 1, so the 1.5 can only come from the object's scale.
        Assert.Equal(1.5f, weapon.GetComponent<BoxCollider>()!.Bounds.Size.X, 3);
    }
}
