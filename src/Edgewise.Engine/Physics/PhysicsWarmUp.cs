using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Steps a small throwaway scene (contacts, hinges, ball sockets, continuous collision, sweeps, overlap
/// tests) once per process on a worker thread, so the solver's code is compiled before the first fight rather
/// than during it, and the scene that asked for it does not wait: the launch screen comes up while it runs.
/// The throwaway world is its own and steps on the worker alone; what the solver shares between worlds (the id
/// counter) is taken atomically, so the scene's own world can step meanwhile.
/// </summary>
internal static class PhysicsWarmUp
{
    private static int _started;
    private static Task _task = Task.CompletedTask;

    /// <summary>The warm-up under way or done; a finished task when none was started.</summary>
    public static Task Task => Volatile.Read(ref _task);

    /// <summary>
    /// Starts the warm-up the first time a world asks for it in this process and returns at once: compiled code is
    /// the process's, so once is enough whatever the number of hosts. Safe from any thread.
    /// </summary>
    public static Task Start(PhysicsSettings settings)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return Task;
        var own = settings.Clone();
        own.MultiThreaded = false;
        var task = System.Threading.Tasks.Task.Factory.StartNew(() => RunGuarded(own), CancellationToken.None,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Volatile.Write(ref _task, task);
        return task;
    }

    private static void RunGuarded(PhysicsSettings settings)
    {
        try
        {
            Run(settings);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A warm-up that fails costs only the first fight's smoothness: the fight's own world reports its own trouble.
            Logging.Log.Warning($"Physics warm-up failed: {e.Message}");
        }
    }

    public static void Run(PhysicsSettings settings)
    {
        using var world = PhysicsWorld.CreateSolverWorld(settings);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        RigidBody? previous = null;
        for (var i = 0; i < 6; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(i % 2 == 0 ? new CapsuleShape(0.1f, 0.3f) : new BoxShape(0.3f));
            b.Position = new JVector(0f, 1f + i * 0.4f, 0f);
            b.EnableCcd = true;
            if (previous is not null)
            {
                var anchor = new JVector(0f, 0.8f + i * 0.4f, 0f);
                if (i % 2 == 0)
                {
                    _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, previous, b, anchor, JVector.UnitX, AngularLimit.FromDegree(-30f, 30f), JointDrive.None);
                }
                else
                {
                    world.CreateConstraint<BallSocket>(previous, b).Initialize(anchor);
                    world.CreateConstraint<ConeLimit>(previous, b).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 45f));
                    world.CreateConstraint<TwistAngle>(previous, b).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 20f));
                }
            }
            previous = b;
        }
        var points = new List<JVector>();
        for (var i = 0; i < 8; i++) points.Add(new JVector((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f) * 0.4f);
        var piece = world.CreateRigidBody();
        piece.AddShape(new PointCloudShape(points));
        piece.Position = new JVector(1f, 2f, 0f);
        var hits = new List<IDynamicTreeProxy>();
        var sphere = new SphereShape(0.2f);
        for (var step = 0; step < 40; step++)
        {
            previous!.Velocity = new JVector(MathF.Sin(step * 0.3f) * 20f, 0f, 0f);
            world.Step(1f / 50f, settings.MultiThreaded);
            hits.Clear();
            var box = new JBoundingBox(new JVector(-1f), new JVector(1f, 3f, 1f));
            world.DynamicTree.Query(hits, box);
            var pos = previous.Position;
            var ori = previous.Orientation;
            _ = NarrowPhase.Overlap(sphere, sphere, ori, ori, pos, pos + new JVector(0.1f, 0f, 0f));
            world.DynamicTree.SweepCastSphere(0.1f, pos, new JVector(0f, -1f, 0f), 1f, null, null, out _, out _, out _, out _, out _);
            world.DynamicTree.RayCast(pos, -JVector.UnitY, 10f, null, null, out _, out _, out _);
        }
        _ = Vector3.Zero;
    }
}
