/*
 * Tests CheckVelocity, MoveObj and ArmRotate on bodies in a headless host. Host switches gravity
 * off and Body switches drag off, so a body's speed changes only through the component under test.
 * DragScene adds a tagged main camera and a knife point for the pointer tests. Each test sets its
 * state first and then steps frames, because the components act during the step.
 */
using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat.Props;

namespace Edgewise.Game.Tests.Combat.Props;

public sealed class PropTests
{
    private static HeadlessHost Host()
    {
        var h = new HeadlessHost(frameSeconds: 0.02f);
        h.Host.UsePhysics(new PhysicsSettings { Gravity = Vector3.Zero, WarmUp = false });
        return h;
    }

    private static Rigidbody Body(HeadlessHost h, string name, Vector3 position)
    {
        var go = GameObject.Create(h.Host, name, position);
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// The default power is 20, so the limit is 40. Exactly 40 passes untouched, while 41 falls to
    /// 20 and not to 40. Zero speed has no direction, so the direction check is skipped for it.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(40f, 40f)]
    [InlineData(41f, 20f)]
    [InlineData(50f, 20f)]
    [InlineData(0f, 0f)]
    public void CheckVelocity_brings_only_speeds_over_twice_power_down_to_power(float speed, float expected)
    {
        using var h = Host();
        var rb = Body(h, "Enemy", Vector3.Zero);
        var limiter = rb.GameObject.AddComponent<CheckVelocity>();
        var direction = Vector3.Normalize(new Vector3(3f, -4f, 12f));
        rb.Velocity = direction * speed;
        h.Step();
        Assert.Equal(expected, rb.Velocity.Length(), 3);
        if (expected > 0f) Assert.Equal(direction, Vector3.Normalize(rb.Velocity), new Near(1e-4f));
        // The component's own velocity field keeps the value from before the cut: for 41 it has
        // length 41 while the body is down to 20.
        Assert.Equal(direction * speed, limiter.velocity, new Near(1e-3f));
        Assert.Equal(20f, limiter.power);
    }

    [Fact]
    public void CheckVelocity_uses_its_own_power()
    {
        using var h = Host();
        var rb = Body(h, "Boss", Vector3.Zero);
        // With power 5 the limit is 10, so 11 is cut to 5; the default power would have left it
        // alone.
        rb.GameObject.AddComponent<CheckVelocity>().power = 5f;
        rb.Velocity = new Vector3(0f, 0f, -11f);
        h.Step();
        Assert.Equal(new Vector3(0f, 0f, -5f), rb.Velocity, new Near(1e-4f));
    }

    /// <summary>
    /// The host comes back undisposed inside the tuple, so each caller has to take ownership of it
    /// with a using of its own.
    /// </summary>
    private static (HeadlessHost H, Camera Cam, Rigidbody Knife, MoveObj Mover) DragScene()
    {
        var h = Host();
        var camGo = GameObject.Create(h.Host, "Main Camera", new Vector3(0f, 1f, 10f));
        camGo.Tag = Camera.MainCameraTag;
        var cam = camGo.AddComponent<Camera>();
        var knife = Body(h, "KnifePoint", new Vector3(1f, 2f, 0f));
        var mover = knife.GameObject.AddComponent<MoveObj>();
        return (h, cam, knife, mover);
    }

    [Fact]
    public void MoveObj_drags_the_knife_point_with_its_grab_offset_and_leaves_it_where_released()
    {
        var (h, cam, knife, mover) = DragScene();
        using var _ = h;
        h.Step(); // the start-up drag ends at once: the button is not held
        Assert.False(mover.IsDragging);
        Assert.Equal(new Vector3(1f, 2f, 0f), knife.Transform.Position);

        // Press a little to the side of the knife point, over its collider.
        var knifeScreen = cam.WorldToScreenPoint(knife.Transform.Position);
        // Pressing off centre makes the grab offset non-zero, so a drag that snapped the knife
        // point to the pointer would fail below.
        var press = new Vector2(knifeScreen.X + 3f, knifeScreen.Y - 2f);
        h.Input.Press(press);
        h.Step();
        Assert.True(mover.IsDragging);
        // Depth is measured along the view, from the camera at Z 10 to the knife point at Z 0.
        Assert.Equal(10f, mover.cubeScreenPos.Z, 3);
        var grab = cam.ScreenToWorldPoint(new Vector3(press, 10f));
        Assert.Equal(new Vector3(1f, 2f, 0f) - grab, mover.offset, new Near(1e-3f));

        // Move the finger: the knife point follows at the same depth, keeping the offset.
        var to = press + new Vector2(60f, 90f);
        h.Input.MoveTo(to);
        h.Step(2);
        var expected = cam.ScreenToWorldPoint(new Vector3(to, 10f)) + mover.offset;
        Assert.Equal(expected, knife.Transform.Position, new Near(1e-3f));
        Assert.Equal(0f, knife.Transform.Position.Z, 3);

        h.Input.Release();
        // The pointer goes back to the press point only after the release, so a drag that was
        // still alive would pull the knife point away from its expected place.
        h.Input.MoveTo(press);
        h.Step(5);
        Assert.False(mover.IsDragging);
        Assert.Equal(expected, knife.Transform.Position, new Near(1e-3f));
    }

    [Fact]
    public void MoveObj_start_up_drag_runs_when_the_button_is_already_held()
    {
        var (h, cam, knife, mover) = DragScene();
        using var _ = h;
        var knifeScreen = cam.WorldToScreenPoint(knife.Transform.Position);
        // The press comes before the first step, so the start-up drag finds the button already
        // held. The knife point starts at X 1, and moving the pointer 50 pixels left must bring it
        // below that.
        h.Input.Press(new Vector2(knifeScreen.X, knifeScreen.Y));
        h.Step();
        Assert.True(mover.IsDragging);
        h.Input.MoveTo(new Vector2(knifeScreen.X - 50f, knifeScreen.Y));
        h.Step(2);
        Assert.True(knife.Transform.Position.X < 1f);
    }

    [Fact]
    public void ArmRotate_fetches_its_body_before_the_first_frame()
    {
        using var h = Host();
        var rb = Body(h, "Arm", Vector3.Zero);
        var arm = rb.GameObject.AddComponent<ArmRotate>();
        arm.speed = 3f;
        // Adding the component does not fill rg; the first step does.
        Assert.Null(arm.rg);
        h.Step();
        Assert.Same(rb, arm.rg);
        Assert.Equal(3f, arm.speed);
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
