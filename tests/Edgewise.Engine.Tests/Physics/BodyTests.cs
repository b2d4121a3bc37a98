/*
 * Checks how rigid bodies and colliders behave in the physics world and how their poses travel to
 * and from transforms. Each test builds a PhysicsScene, adds balls, boxes or hand-made objects,
 * runs whole steps and compares the result with hand-worked mechanics. Several tests turn gravity
 * or drag off so that one effect can be measured alone. Tolerances leave room for the solver, and
 * exact comparisons are kept for values that must not change at all.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// These must match the scene's default gravity and step length, since expected speeds are
    /// worked out from them: one step of free fall gives 9.81 * 0.02 = 0.1962 downwards.
    /// </summary>
    private const float G = 9.81f;
    private const float Dt = 0.02f;

    [Fact]
    public void Gravity_acts_from_a_new_bodys_first_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("Ball", new Vector3(0f, 10f, 0f));
        rb.Drag = 0f;
        s.Step();
        Assert.Equal(-G * Dt, rb.Velocity.Y, 3);
        s.Step();
        Assert.Equal(-2f * G * Dt, rb.Velocity.Y, 3);
        Assert.True(rb.Transform.Position.Y < 10f);
    }

    /// <summary>
    /// Compares the change in speed over a single step, not the speed itself. A body that starts
    /// with gravity on keeps what it gained in the first three steps after the switch.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gravity_switch_takes_effect_in_the_next_step(bool startOn)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("Ball", new Vector3(0f, 10f, 0f));
        rb.UseGravity = startOn;
        s.Step(3);
        var before = rb.Velocity.Y;
        rb.UseGravity = !startOn;
        s.Step();
        var expected = startOn ? 0f : -G * Dt;
        Assert.Equal(expected, rb.Velocity.Y - before, 3);
    }

    [Fact]
    public void A_dynamic_child_writes_its_world_pose_under_a_moving_parent()
    {
        using var s = new PhysicsScene(new PhysicsSettings { Gravity = Vector3.Zero });
        var parent = GameObject.Create(s.Host, "Parent", new Vector3(3f, 0f, 0f));
        // Turning the parent makes its local axes differ from the world's, so a world pose written
        // as a local one would show up as a wrong position.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var rb = s.Ball("Child", new Vector3(5f, 1f, 0f), parent: parent.Transform);
        rb.Drag = 0f;
        rb.Velocity = new Vector3(0f, 0f, 10f);
        s.Step(5);
        // Five steps of 0.02 s at speed 10 move it 1 unit along Z.
        Assert.Equal(new Vector3(5f, 1f, 1f), rb.Transform.Position, new Vec3Comparer(1e-3f));

        // Code moving the parent carries the body with it before the next step.
        parent.Transform.Position += new Vector3(0f, 2f, 0f);
        s.Step();
        // Y is 1 plus the parent's 2. Z gains one more step of 0.2, so the body keeps its velocity
        // when it is carried.
        Assert.Equal(3f, rb.Transform.Position.Y, 2);
        Assert.Equal(1.2f, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_body_turns_about_the_centroid_of_its_collider_not_its_origin()
    {
        using var s = new PhysicsScene(new PhysicsSettings { Gravity = Vector3.Zero });
        var go = GameObject.Create(s.Host, "Piece", new Vector3(-5f, 2f, 0f));
        var far = new Vector3(5f, 0f, 0f);
        var pts = new List<Vector3>();
        // The three low bits of i choose the sign on X, Y and Z, giving the corners of a 0.4 cube
        // around far. For i = 5 the offset is (0.2, -0.2, 0.2).
        for (var i = 0; i < 8; i++) pts.Add(far + new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * 0.4f);
        go.AddComponent<MeshCollider>().SetPoints(pts);
        var rb = go.AddComponent<Rigidbody>();
        rb.AngularDrag = 0f;
        s.Step();
        // The points centre on local (5, 0, 0), and with the object at (-5, 2, 0) that is (0, 2,
        // 0) in the world.
        Assert.Equal(new Vector3(0f, 2f, 0f), rb.WorldCenterOfMass, new Vec3Comparer(1e-3f));
        rb.AngularVelocity = new Vector3(0f, 0f, MathF.PI);
        s.Step(25); // half a second: a quarter turn
        Assert.Equal(new Vector3(0f, 2f, 0f), go.Transform.TransformPoint(far), new Vec3Comparer(2e-2f));
        // The origin starts 5 units to the left of the centre. A quarter turn about Z brings it 5
        // units below, to Y = 2 - 5 = -3. The tolerance is wider than for the centre because the
        // long arm magnifies any error in the angle.
        Assert.Equal(new Vector3(0f, -3f, 0f), go.Transform.Position, new Vec3Comparer(5e-2f));
    }

    [Fact]
    public void Kinematic_can_be_switched_on_and_off_at_run_time()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("Box", new Vector3(0f, 5f, 0f), new Vector3(0.5f));
        s.Step(10);
        Assert.True(rb.Transform.Position.Y < 5f);
        rb.IsKinematic = true;
        var held = rb.Transform.Position;
        s.Step(25);
        // Compared exactly: a kinematic body must not drift, even though it was falling when it
        // was switched.
        Assert.Equal(held, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // A kinematic body follows code that moves its transform.
        rb.Transform.Position = new Vector3(1f, 4f, 0f);
        s.Step();
        Assert.Equal(new Vector3(1f, 4f, 0f), rb.WorldCenterOfMass, new Vec3Comparer(1e-4f));

        rb.IsKinematic = false;
        s.Step();
        // One step's worth of gravity and no more, so the speed from before the kinematic spell is
        // not restored.
        Assert.Equal(-G * Dt, rb.Velocity.Y, 3);
        // 21 steps of free fall cover about 0.9 units, taking the box from 4 to roughly 3.1.
        s.Step(20);
        Assert.True(rb.Transform.Position.Y < 3.5f);
    }

    [Fact]
    public void A_moving_kinematic_box_pushes_a_dynamic_one()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var pusher = s.Box("Pusher", new Vector3(-1f, 0.5f, 0f), new Vector3(1f), kinematic: true);
        var crate = s.Box("Crate", new Vector3(0.6f, 0.5f, 0f), new Vector3(1f));
        s.Step(10);
        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            s.Step();
        }
        // The pusher travels 2 units and its front face ends at X = 1.5, so a crate of width 1
        // that was pushed ahead has its centre near 2. The limit allows 0.1 of overlap.
        Assert.True(crate.Transform.Position.X > 1.9f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Destroying_an_object_takes_its_body_out_of_the_world_at_once()
    {
        using var s = new PhysicsScene();
        var prop = s.Box("Prop", new Vector3(0f, 1f, 0f), new Vector3(1f), kinematic: true);
        s.Step();
        var ray = new Edgewise.Engine.Cameras.Ray(new Vector3(0f, 1f, 5f), -Vector3.UnitZ);
        Assert.True(s.World.Raycast(ray, out var hit));
        Assert.Same(prop.GetComponent<BoxCollider>(), hit.Collider);
        var count = s.World.BodyCount;
        // No step runs between this call and the checks, so the body has to leave the world inside
        // Destroy and not at the end of the frame.
        prop.GameObject.Destroy();
        Assert.Equal(count - 1, s.World.BodyCount);
        Assert.False(s.World.Raycast(ray, out _));
    }

    [Fact]
    public void A_collider_without_a_body_is_fixed_and_a_body_added_later_takes_it_over()
    {
        using var s = new PhysicsScene();
        var go = s.StaticBox("Fragment", new Vector3(0f, 3f, 0f), new Vector3(0.4f));
        s.Step(5);
        Assert.Equal(3f, go.Transform.Position.Y);
        var rb = go.AddComponent<Rigidbody>();
        rb.AddImpulse(new Vector3(0f, 3f, 0f));
        // The impulse of 3 shows as a speed of 3 before any step runs, which also pins the default
        // mass at 1.
        Assert.Equal(3f, rb.Velocity.Y, 4);
        s.Step(5);
        Assert.True(go.Transform.Position.Y > 3f);
        // With an upward speed of 3 the piece is still rising after 0.1 s. After 1.3 s gravity has
        // long won, and there is no floor to stop it.
        s.Step(60);
        Assert.True(go.Transform.Position.Y < 3f);
    }

    /// <summary>
    /// Dividing (8, 0, -4) by the mass of 4 gives (2, 0, -1). The velocity is checked at once and
    /// again after a step, so the impulse must be applied exactly once.
    /// </summary>
    [Fact]
    public void Impulse_changes_velocity_by_impulse_over_mass()
    {
        using var s = new PhysicsScene(new PhysicsSettings { Gravity = Vector3.Zero });
        var rb = s.Ball("Ball", Vector3.Zero, mass: 4f);
        rb.Drag = 0f;
        rb.AddImpulse(new Vector3(8f, 0f, -4f));
        Assert.Equal(new Vector3(2f, 0f, -1f), rb.Velocity);
        s.Step();
        Assert.Equal(new Vector3(2f, 0f, -1f), rb.Velocity, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Drag_is_per_second_whatever_the_step()
    {
        using var s = new PhysicsScene(new PhysicsSettings { Gravity = Vector3.Zero });
        var rb = s.Ball("Ball", Vector3.Zero);
        rb.Drag = 1f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // Fifty steps are one second, so a drag of 1 leaves 10 / e, about 3.68.
        s.Step(50);
        Assert.Equal(10f * MathF.Exp(-1f), rb.Velocity.X, 1);
    }

    [Fact]
    public void Convex_collider_from_flat_points_falls_back_to_a_thin_box()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var go = GameObject.Create(s.Host, "Sliver", new Vector3(0f, 2f, 0f));
        // All four points lie in one plane, so they enclose no volume for a convex hull.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)] };
        var col = go.AddComponent<MeshCollider>();
        col.Mesh = mesh;
        go.AddComponent<Rigidbody>();
        s.Step(100);
        Assert.True(col.UsedBoxFallback);
        // The points sit at local Y = 0, so a sliver resting on the floor has its origin close to
        // 0. Falling through would put it far below.
        Assert.InRange(go.Transform.Position.Y, -0.05f, 0.1f);
    }

    /// <summary>
    /// Half sizes of 0.1, 0.5 and 0.1 around (1, 2, 0) give the corners. The nearest point is found
    /// by clamping each axis: X = 0 becomes 0.9 while Y = 2.2 is within range and stays. A point
    /// inside comes back unchanged.
    /// </summary>
    [Fact]
    public void Bounds_give_the_nearest_point_for_a_parry_spark()
    {
        using var s = new PhysicsScene();
        var go = s.StaticBox("Blade", new Vector3(1f, 2f, 0f), new Vector3(0.2f, 1f, 0.2f));
        s.Step();
        var b = go.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Vector3(0.9f, 1.5f, -0.1f), b.Min, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(1.1f, 2.5f, 0.1f), b.Max, new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.9f, 2.2f, 0f), b.ClosestPoint(new Vector3(0f, 2.2f, 0f)), new Vec3Comparer(1e-4f));
        Assert.Equal(new Vector3(1f, 2f, 0f), b.ClosestPoint(new Vector3(1f, 2f, 0f)));
    }

    [Fact]
    public void A_dynamic_body_with_only_a_trigger_passes_through_the_floor()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ghost = s.Ball("Ghost", new Vector3(0f, 2f, 0f), trigger: true);
        // 1.2 s of free fall covers about 7 units, so the ball ends well below -2, while one
        // stopped by the floor would stay above it.
        s.Step(60);
        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
    }

    [Fact]
    public void A_collider_on_a_child_moved_by_code_moves_with_its_body()
    {
        using var s = new PhysicsScene();
        var box = s.Box("Box", new Vector3(0f, 1f, 0f), new Vector3(1f), kinematic: true);
        var lid = GameObject.Create(s.Host, "Lid", box.Transform);
        lid.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        s.Step();
        var ray = new Edgewise.Engine.Cameras.Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY);
        Assert.True(s.World.Raycast(ray, out var hit));
        // The lid's centre is at 1 + 0.6 and half its height is 0.1, so its top is at 1.7. Moving
        // it up by one unit must raise the hit to 2.7.
        Assert.Equal(1.7f, hit.Point.Y, 3);
        lid.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        s.Step();
        Assert.True(s.World.Raycast(ray, out hit));
        Assert.Equal("Lid", hit.Collider.Name);
        Assert.Equal(2.7f, hit.Point.Y, 3);
    }
}
