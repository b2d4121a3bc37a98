/*
 * Checks the ways into the physics world other than stepping: clicks from the pointer, ray casts
 * and scene loads. The click and ray tests need MainCamera, which puts the tagged camera at z =
 * 10, so that the middle of the screen looks down the Z axis at boxes placed on it. The load test
 * instead compares the worlds that the host hands out before and after a second load.
 */
using System.Numerics;
using Edgewise.Engine.Cameras;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Physics;

public sealed class QueryTests
{
    private sealed class ClickCounter : Component, IClickHandler
    {
        public int Clicks { get; private set; }

        public void OnClick() => Clicks++;
    }

    private static void MainCamera(PhysicsScene s)
    {
        var cam = GameObject.Create(s.Host, "Camera", new Vector3(0f, 0f, 10f));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
    }

    [Fact]
    public void A_press_over_a_collider_clicks_it_and_a_press_beside_it_does_not()
    {
        using var s = new PhysicsScene();
        MainCamera(s);
        var target = s.StaticBox("Target", Vector3.Zero, new Vector3(1f));
        var counter = target.AddComponent<ClickCounter>();
        var centre = new Vector2(s.Host.Screen.Width / 2f, s.Host.Screen.Height / 2f);

        // A point near the corner of the screen, well clear of the unit box in the middle. The
        // release and its own step follow so that the next press counts as a new one.
        s.Headless.Input.Press(new Vector2(10f, 10f));
        s.Step();
        s.Headless.Input.Release();
        s.Step();
        Assert.Equal(0, counter.Clicks);

        s.Headless.Input.Press(centre);
        s.Step(3); // held: only the frame it went down counts
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Ray_casts_respect_layer_masks_and_triggers()
    {
        using var s = new PhysicsScene();
        MainCamera(s);
        var near = s.StaticBox("Near", new Vector3(0f, 0f, 2f), new Vector3(1f), trigger: true);
        var far = s.StaticBox("Far", new Vector3(0f, 0f, -2f), new Vector3(1f));
        // Near keeps the layer it was created with, so a mask can now tell the two boxes apart.
        far.Layer = 5;
        var centre = new Vector2(s.Host.Screen.Width / 2f, s.Host.Screen.Height / 2f);

        Assert.True(s.World.ScreenRaycast(centre, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The near box's face is at z = 2 + 0.5 = 2.5 and the camera at z = 10, which leaves 7.5.
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 2.5f), hit.Point, new Vec3Comparer(1e-3f));

        var ray = new Ray(new Vector3(0f, 0f, 10f), -Vector3.UnitZ);
        // With triggers left out the ray passes through Near and reaches Far behind it.
        Assert.True(s.World.Raycast(ray, out hit, hitTriggers: false));
        Assert.Equal("Far", hit.Collider.Name);
        // Nothing is left to hit: the mask shuts out Far on layer 5, and Near is a trigger.
        Assert.False(s.World.Raycast(ray, out _, layerMask: 1 << 0, hitTriggers: false));
        // The far box's face is 11.5 away; layer 5 only, so the near trigger is skipped.
        Assert.True(s.World.Raycast(ray, out hit, maxDistance: 12f, layerMask: 1 << 5));
        Assert.Equal("Far", hit.Collider.Name);
        // The same cast with a reach of 11 ends half a unit short of the face.
        Assert.False(s.World.Raycast(ray, out _, maxDistance: 11f, layerMask: 1 << 5));
    }

    [Fact]
    public void Each_scene_load_gets_a_fresh_world_and_the_old_one_is_disposed()
    {
        using var s = new PhysicsScene();
        s.Host.Scenes.Register("Arena", _ => s.Ball("Ball", new Vector3(0f, 5f, 0f)));
        s.Host.Scenes.LoadScene("Arena");
        s.Step();
        // Kept in a local because s.World gives the current world, and the second load replaces
        // it.
        var first = s.World;
        Assert.Equal(1, first.BodyCount);
        s.Host.Scenes.LoadScene("Arena");
        s.Step();
        var second = s.World;
        Assert.NotSame(first, second);
        // The disposed world no longer counts its ball, while the new one has the ball that the
        // registered builder made again.
        Assert.Equal(0, first.BodyCount);
        Assert.Equal(1, second.BodyCount);
    }
}
