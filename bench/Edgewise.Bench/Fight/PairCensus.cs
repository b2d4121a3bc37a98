using System.Globalization;
using Edgewise.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Edgewise.Bench.Fight;

/// <summary>
/// What the solver's narrow phase tests in a long step: the broad phase's pairs the solver will test (one side
/// awake and dynamic), counted by the two objects' layers and shapes (a hull with its point count). A diagnostic
/// for fight-frame --census; it runs inside the step it counts, so it is not for timing.
/// </summary>
internal static class PairCensus
{
    public static void Hook(World world, double thresholdMs, int round)
    {
        var stepIndex = 0;
        world.PostStep += _ =>
        {
            stepIndex++;
            var narrow = world.DebugTimings[(int)World.Timings.NarrowPhase];
            if (narrow < thresholdMs) return;
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            var total = 0;
            var potential = 0;
            var filter = world.BroadPhaseFilter;
            world.DynamicTree.EnumerateOverlaps((a, b) =>
            {
                potential++;
                if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return;
                if (filter is not null && !filter.Filter(a, b)) return;
                var ba = sa.RigidBody;
                var bb = sb.RigidBody;
                var tested = (ba.IsActive && ba.MotionType == MotionType.Dynamic) || (bb.IsActive && bb.MotionType == MotionType.Dynamic);
                if (!tested) return;
                total++;
                var ka = Describe(sa);
                var kb = Describe(sb);
                var key = string.CompareOrdinal(ka, kb) <= 0 ? $"{ka} + {kb}" : $"{kb} + {ka}";
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }, false);
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"census round {round} step {stepIndex}: narrow phase {narrow:F2} ms, {total} pairs tested of {potential} overlapping, bodies {world.RigidBodies.Count}"));
            foreach (var (key, n) in counts.OrderByDescending(kv => kv.Value).Take(12))
                System.Console.WriteLine($"    {n,4}  {key}");
        };
    }

    private static string Describe(RigidBodyShape shape)
    {
        var name = shape is ColliderShape c ? c.Collider.GameObject.Name : "?";
        if (name.Length > 14) name = name[..14];
        var inner = shape is TransformedShape t ? t.OriginalShape : shape;
        var kind = inner switch
        {
            PointCloudShape p => $"hull{PointCount(p)}",
            BoxShape => "box",
            CapsuleShape => "capsule",
            SphereShape => "sphere",
            _ => inner.GetType().Name,
        };
        var motion = shape.RigidBody.MotionType switch { MotionType.Dynamic => shape.RigidBody.IsActive ? "d" : "z", MotionType.Kinematic => "k", _ => "s" };
        return $"{name}:{kind}:{motion}";
    }

    private static int PointCount(PointCloudShape p)
    {
        // The vertex count is not public; count distinct support points over a few directions as a stand-in.
        var seen = new HashSet<Jitter2.LinearMath.JVector>();
        for (var i = 0; i < 64; i++)
        {
            var y = 1f - 2f * (i + 0.5f) / 64f;
            var r = MathF.Sqrt(1f - y * y);
            var a = i * 2.39996f;
            var d = new Jitter2.LinearMath.JVector(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            p.SupportMap(d, out var s);
            seen.Add(s);
        }
        return seen.Count;
    }
}
