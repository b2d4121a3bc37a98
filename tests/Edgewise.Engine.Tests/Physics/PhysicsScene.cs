/*
 * Gives a physics test a small world to fill and step. The constructor creates a headless host and
 * switches physics on, the helpers put colliders and bodies into that host, and Step advances it
 * by frames of 0.02 s. Disposing the scene disposes the host, so a test holds it in a using.
 */
using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Tests.Physics;

/// <summary>A headless host with physics on, one physics step per frame, and helpers to make bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene(PhysicsSettings? settings = null)
    {
        Headless = new HeadlessHost(frameSeconds: 0.02f);
        var s = settings ?? new PhysicsSettings();
        // Written into the caller's own settings object, so WarmUp is off in a scene whatever the
        // caller had set.
        s.WarmUp = false;
        Host.UsePhysics(s);
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    /// <summary>
    /// Looked up in the host on each read, so after a scene load it gives the new world. Keep the
    /// reference yourself to compare worlds.
    /// </summary>
    public PhysicsWorld World => Host.Physics()!;

    public void Step(int steps = 1) => Headless.Step(steps);

    public GameObject Floor(float top = 0f, float size = 40f)
    {
        // The box is 1 thick, so its centre goes half a unit below the wanted surface: top 0 gives
        // y = -0.5.
        var go = GameObject.Create(Host, "Floor", new Vector3(0f, top - 0.5f, 0f));
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = GameObject.Create(Host, name, position);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public Rigidbody Ball(string name, Vector3 position, float radius = 0.25f, float mass = 1f, bool trigger = false, Transform? parent = null)
    {
        var go = GameObject.Create(Host, name, parent);
        // Set through Position and not LocalPosition, so the value means the same with or without
        // a parent.
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false, bool trigger = false)
    {
        var go = GameObject.Create(Host, name, position);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public void Dispose() => Headless.Dispose();
}
