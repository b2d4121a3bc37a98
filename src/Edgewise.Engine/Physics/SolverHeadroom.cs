using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Edgewise.Engine.Physics;

/// <summary>
/// Grows a fresh solver world's own buffers to a fight's size before the scene uses it. The solver keeps its
/// contact pairs, pooled pair records, islands and continuous-collision queries in lists that only grow, and
/// it has no setting to size them: left alone, they grow in the middle of a fight, the first time a pile of
/// coins or pieces makes more contacts at once than ever before. A crowd of throwaway balls, flung into one
/// another far below the stage and then scattered, makes and breaks more pairs at once than a fight does;
/// removed again, they leave the buffers at that size and the world empty.
/// </summary>
internal static class SolverHeadroom
{
    /// <summary>Balls in the crowd: heaped, every pair of them touches, about 500 pairs at once.</summary>
    internal const int Bodies = 32;

    /// <summary>
    /// Balls flung at one point together: each one's sweep meets the others, so each continuous-collision query
    /// gets room for that many hits. The crowd flies in two such groups (the queries' count is the crowd's).
    /// </summary>
    internal const int SweepGroup = Bodies / 2;

    // Far from anything a scene builds, and the world is still empty when this runs.
    private static readonly JVector Where = new(0f, -10_000f, 0f);

    public static void Reserve(World world, float dt, bool multiThreaded)
    {
        var balls = new RigidBody[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.EnableCcd = true;
            b.AffectedByGravity = false;
            balls[i] = b;
        }
        // Apart on a wide sphere and flung through its centre within one step, in two groups: every ball's
        // sweep meets all the others of its group (the continuous-collision queries, their hit lists, pairs).
        // One pass of the continuous search sizes the lists as well as several, at a fraction of the time.
        var passes = world.CcdIterations;
        world.CcdIterations = 1;
        for (var i = 0; i < Bodies; i++)
        {
            var dir = Direction(i / 2, SweepGroup);
            var centre = Where + new JVector(i % 2 * 100f, 0f, 0f);
            balls[i].Position = centre + dir * 20f;
            balls[i].Velocity = dir * (-40f / dt);
        }
        world.Step(dt, multiThreaded);
        world.CcdIterations = passes;
        // Heaped on one spot: every pair touches (pair records, contacts, one island of them all).
        for (var i = 0; i < Bodies; i++)
        {
            balls[i].Position = Where + Direction(i, Bodies) * 0.1f;
            balls[i].Velocity = JVector.Zero;
        }
        world.Step(dt, multiThreaded);
        // Scattered: every pair breaks at once (the broken-pair list); removing the balls below then hands every
        // pair record back to the pool.
        for (var i = 0; i < Bodies; i++)
        {
            balls[i].EnableCcd = false;
            balls[i].Velocity = JVector.Zero;
            balls[i].Position = Where + Direction(i, Bodies) * 1_000f;
        }
        world.Step(dt, multiThreaded);
        // More balls, each alone and so with an island of its own; every island is sized here, and all go back
        // to the pool with that room when the balls are removed: a heap forming in a fight merges into them, and
        // one coming apart takes them, without growing anything.
        var loners = new RigidBody[PooledIslands - Bodies];
        for (var i = 0; i < loners.Length; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.AffectedByGravity = false;
            b.Position = Where + new JVector(i * 4f, -2_000f, 0f);
            loners[i] = b;
        }
        foreach (var island in world.Islands)
        {
            if (IslandMembers?.GetValue(island) is HashSet<RigidBody> members) members.EnsureCapacity(IslandBodies);
        }
        foreach (var b in balls) world.Remove(b);
        foreach (var b in loners) world.Remove(b);
    }

    /// <summary>Pairs a moving body has room for from the start (a coin in a heap, a limb against the floor).</summary>
    internal const int MovingBodyPairs = 16;

    /// <summary>
    /// Bodies a moving body is linked to, by touch or by joint (a limb both jointed to and touching its
    /// neighbour counts twice), before its list grows.
    /// </summary>
    internal const int MovingBodyLinks = 32;

    /// <summary>Pairs a fixed holder (a wall, the floor) has room for: every coin of a burst may lie on it at once.</summary>
    internal const int FixedBodyPairs = 256;

    /// <summary>Bodies a pooled island has room for before it grows.</summary>
    internal const int IslandBodies = 32;

    /// <summary>
    /// Islands left in the solver's pool: a heap that comes apart takes a fresh island for each part, and a
    /// scene of a couple of hundred bodies, each alone, holds as many islands.
    /// </summary>
    internal const int PooledIslands = 256;

    // The solver keeps a body's pairs and an island's bodies in sets it creates empty and gives no way to
    // size; they are reached by name, and if a later solver renames them the sizing is skipped (and the
    // frame-alloc bench shows the bytes come back).
    private static readonly FieldInfo? BodyPairs =
        typeof(RigidBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? BodyLinks =
        typeof(RigidBody).GetField("InternalConnections", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? IslandMembers =
        typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>True when the solver's sets were found (the sizing above takes effect).</summary>
    internal static bool CanSizeSets => BodyPairs?.FieldType == typeof(HashSet<Arbiter>)
        && BodyLinks?.FieldType == typeof(List<RigidBody>) && IslandMembers?.FieldType == typeof(HashSet<RigidBody>);

    /// <summary>
    /// Gives a new body room for its contact pairs when it is made, so its first touch (a coin landing, a limb
    /// meeting the floor, seconds later) does not grow the set in the middle of a fight.
    /// </summary>
    public static void ForBody(RigidBody body, bool fixedHolder)
    {
        if (BodyPairs?.GetValue(body) is HashSet<Arbiter> pairs) pairs.EnsureCapacity(fixedHolder ? FixedBodyPairs : MovingBodyPairs);
        // The bodies a moving body touches or is jointed to (a fixed one keeps no such list).
        if (!fixedHolder && BodyLinks?.GetValue(body) is List<RigidBody> links && links.Capacity < MovingBodyLinks) links.Capacity = MovingBodyLinks;
    }

    private static JVector Direction(int i, int of)
    {
        // A Fibonacci spiral: even directions with no random numbers drawn.
        var y = 1f - (i + 0.5f) * 2f / of;
        var r = MathF.Sqrt(1f - y * y);
        var a = i * 2.39996323f;
        return new JVector(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }
}
