/*
 * Runs the reference scene for a number of untimed steps and then for timed ones, and packs the
 * measurements into a Result. Layer drives it through a headless host and also records solver time
 * and joint gaps; Bare steps the solver's own world and leaves those two out. Both loops command
 * the knife's velocity from its current position before each step, and RoomWatch is fed body
 * positions after the step's time is taken. The per-step arrays keep step order, which Result.Line
 * needs to subtract solver time from step time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Physics.Reference;

namespace Edgewise.Bench.Physics;

/// <summary>Steps the reference scene through the engine's layer or straight through the solver, timing each step.</summary>
internal static class ReferenceRun
{
    public const float Dt = 0.02f;

    /// <summary>
    /// SolverMs is null and both gaps are NaN for a bare run; for a layer run StepMs and SolverMs
    /// match index by index. Times are in milliseconds.
    /// </summary>
    public sealed record Result(string Label, double[] StepMs, double[]? SolverMs, long AllocatedBytes, int Gen0, float GapP99, float GapWorst, int NonFinite, int Awake, int Escaped, int OffEnds)
    {
        public double Percentile(double p) => Percentile(StepMs, p);

        public static double Percentile(double[] values, double p)
        {
            // Sorts a copy, since sorting in place would break the step-by-step pairing in Line.
            // With 2000 values, p = 0.99 reads index 1980 and p = 1 is clamped to 1999; an empty
            // array throws.
            var sorted = (double[])values.Clone();
            Array.Sort(sorted);
            return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];
        }

        public string Line()
        {
            var line = FormattableString.Invariant(
                $"{Label,-28} median {Percentile(0.5):F3} ms  p99 {Percentile(0.99):F3} ms  max {StepMs.Max():F3} ms  ") +
                FormattableString.Invariant(
                $"alloc/step {AllocatedBytes / (double)StepMs.Length:F1} B  gen0 {Gen0}  gap p99 {GapP99:F3} worst {GapWorst:F3}  non-finite {NonFinite}  ") +
                FormattableString.Invariant($"awake at end {Awake}  through a wall {Escaped}  off the open ends {OffEnds}");
            if (SolverMs is null) return line;
            // Subtracted step by step before taking percentiles, because the difference of two
            // p99s could mix different steps. Steps of 3 and 5 ms with 2 and 1 ms in the solver
            // give 1 and 4 ms.
            var own = StepMs.Zip(SolverMs, (a, b) => a - b).ToArray();
            return line + "\n" + FormattableString.Invariant(
                $"{"",-28} inside the solver: median {Percentile(SolverMs, 0.5):F3} ms  p99 {Percentile(SolverMs, 0.99):F3} ms;  ") +
                FormattableString.Invariant($"the layer's own work: median {Percentile(own, 0.5):F3} ms  p99 {Percentile(own, 0.99):F3} ms");
        }

    }

    /// <summary>Through the layer: a headless host with physics on; the knife point is commanded as the game does.</summary>
    public static Result Layer(PhysicsSettings settings, int warmSteps, int steps, string label = "layer", int seed = 5, bool withWeapon = false)
    {
        using var headless = new HeadlessHost(frameSeconds: Dt);
        settings.WarmUp = false;
        headless.Host.UsePhysics(settings);
        var world = headless.Host.Physics()!;
        var built = ReferenceScene.Create().Instantiate(headless.Host, withWeapon);
        var counter = built.Weapon?.AddComponent<ContactCounter>();
        var steering = new KnifeSteering(seed);
        var times = new double[steps];
        var solver = new double[steps];
        // Sized for one gap per joint and timed step, so the list does not regrow inside the loop
        // whose collections are counted.
        var gaps = new List<float>(steps * built.Joints.Count);
        var nonFinite = 0;
        var room = new RoomWatch(built.Bodies.Length);
        for (var i = 0; i < warmSteps; i++)
        {
            built.KnifePoint.Velocity = steering.Next(built.KnifePoint.Transform.Position);
            world.Step(Dt);
        }
        // Collections are counted over the whole timed loop, including the bookkeeping after each
        // step, whereas allocated sums only the bytes this thread allocates while steering and
        // stepping.
        var gen0 = GC.CollectionCount(0);
        long allocated = 0;
        for (var i = 0; i < steps; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            built.KnifePoint.Velocity = steering.Next(built.KnifePoint.Transform.Position);
            world.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            var inside = 0.0;
            foreach (var d in world.Jitter.DebugTimings) inside += d;
            solver[i] = inside;
            foreach (var j in built.Joints) gaps.Add(j.AnchorGap);
            var p = built.KnifePoint.Transform.Position;
            // A NaN or infinite coordinate makes the sum non-finite, so one test covers all three.
            if (!float.IsFinite(p.X + p.Y + p.Z)) nonFinite++;
            for (var k = 0; k < built.Bodies.Length; k++)
            {
                // A slot may be null; k remains the body's index either way.
                if (built.Bodies[k] is { } rb) room.Observe(k, rb.Name, rb.WorldCenterOfMass, i);
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        gaps.Sort();
        var awake = built.Bodies.Count(b => b is not null && !b.IsSleeping);
        if (counter is not null) System.Console.WriteLine(FormattableString.Invariant($"  {label}: {counter.Contacts} trigger contacts began on the blade"));
        if (room.ThroughWall.Count > 0 && Environment.GetEnvironmentVariable("EDGEWISE_BENCH_VERBOSE") == "1")
        {
            System.Console.WriteLine("  through a wall: " + string.Join("; ", room.ThroughWall));
        }
        var escaped = room.ThroughWall.Count;
        var offEnds = room.OffTheEnds.Count;
        // gaps is sorted, so its last entry is the worst. At least one timed step and one joint
        // are needed, or the indexing throws.
        return new Result(label, times, solver, allocated, gen0, gaps[(int)(gaps.Count * 0.99)], gaps[^1], nonFinite, awake, escaped, offEnds);
    }

    /// <summary>The same bodies, joints and commands stepped by the bare solver.</summary>
    public static Result Bare(PhysicsSettings settings, int warmSteps, int steps, string label = "bare solver")
    {
        var scene = ReferenceScene.Create();
        using var bare = scene.CreateBare(settings);
        // Seed 5 is also Layer's default, but the commands still depend on where the knife is in
        // each run.
        var steering = new KnifeSteering(5);
        var knife = bare.KnifePoint;
        var times = new double[steps];
        for (var i = 0; i < warmSteps; i++)
        {
            knife.Velocity = steering.Next(knife.Position);
            bare.World.Step(Dt, settings.MultiThreaded);
        }
        var gen0 = GC.CollectionCount(0);
        long allocated = 0;
        var nonFinite = 0;
        var room = new RoomWatch(bare.Bodies.Length);
        for (var i = 0; i < steps; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            knife.Velocity = steering.Next(knife.Position);
            bare.World.Step(Dt, settings.MultiThreaded);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Vector3 p = knife.Position;
            if (!float.IsFinite(p.X + p.Y + p.Z)) nonFinite++;
            for (var k = 0; k < bare.Bodies.Length; k++)
            {
                // The name is looked up in the scene's list by the same index, so both lists must
                // keep one order.
                if (bare.Bodies[k].MotionType == Jitter2.Dynamics.MotionType.Dynamic) room.Observe(k, scene.Bodies[k].Name, bare.Bodies[k].Position, i);
            }
        }
        gen0 = GC.CollectionCount(0) - gen0;
        var awake = bare.Bodies.Count(b => b.MotionType == Jitter2.Dynamics.MotionType.Dynamic && b.IsActive);
        var escaped = room.ThroughWall.Count;
        var offEnds = room.OffTheEnds.Count;
        return new Result(label, times, null, allocated, gen0, float.NaN, float.NaN, nonFinite, awake, escaped, offEnds);
    }
}
