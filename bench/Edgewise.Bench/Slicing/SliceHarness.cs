using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Slicing;

namespace Edgewise.Bench.Slicing;

/// <summary>
/// Times a cut of a 2,000-triangle melon against one plain pass over its triangles (every corner
/// classified against the plane and summed), the same for a 32,000-triangle melon to see whether the cost
/// per triangle grows with the prop, and counts the bytes a cut allocates once warm, its results given
/// back to the slicer. Each measurement runs three rounds; the worst round is the figure that counts.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- slice [samples]
/// </summary>
public sealed class SliceHarness : IHarness
{
    private const int Rounds = 3;

    public string Name => "slice";

    private double _sink;

    public void Run(string[] args)
    {
        var samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        var small = PropMeshes.Melon(0.5f, 40, 26);
        var large = PropMeshes.Melon(0.5f, 160, 101);

        var smallSlice = new double[Rounds];
        var smallRatio = new double[Rounds];
        var smallRatio99 = new double[Rounds];
        var largeSlice = new double[Rounds];
        var largeRatio = new double[Rounds];
        Measure(small, samples, smallSlice, smallRatio, smallRatio99);
        Measure(large, Math.Max(50, samples / 16), largeSlice, largeRatio, new double[Rounds]);

        var worstRatio = smallRatio.Max();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slice / linear pass, {small.TriangleCount} triangles: median {Spread(smallRatio)} x, p99 {Spread(smallRatio99)} x (target: at most 5x at the worst round) -> {(worstRatio <= 5 ? "met" : "NOT met")}"));
        // Cost per triangle, large against small, from the medians of the same round: the worst round counts.
        var growth = new double[Rounds];
        for (var r = 0; r < Rounds; r++) growth[r] = largeSlice[r] / large.TriangleCount / (smallSlice[r] / small.TriangleCount);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cost per triangle, {large.TriangleCount} against {small.TriangleCount} triangles: {Spread(growth)} x (slice / linear pass at {large.TriangleCount}: {Spread(largeRatio)} x)"));

        Allocation(small, samples);
        if (_sink == 42.125) Console.WriteLine("(sink)");
    }

    private void Measure(Mesh mesh, int samples, double[] sliceMedians, double[] ratios, double[] ratios99)
    {
        var (min, max) = mesh.Bounds();
        var planes = Planes((min + max) * 0.5f);
        var slicer = new MeshSlicer();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"prop: melon, {mesh.TriangleCount} triangles, {mesh.Vertices.Length} vertices; {planes.Length} planes through its middle; {samples} samples a round"));
        // Warm-up: every plane through both paths, so that buffers and the pool have grown.
        for (var i = 0; i < Math.Max(64, samples / 10); i++)
        {
            var (p, n) = planes[i % planes.Length];
            slicer.Recycle(slicer.Slice(mesh, p, n)!);
            _sink += LinearPass(mesh, p, n);
        }
        for (var round = 0; round < Rounds; round++)
        {
            // The two are timed in turns, sample by sample, so that a spell of load from elsewhere on the
            // machine slows both alike instead of whichever happened to run then.
            var (linear, slice) = TimesInTurns(samples, i =>
            {
                var (p, n) = planes[i % planes.Length];
                _sink += LinearPass(mesh, p, n);
            }, i =>
            {
                var (p, n) = planes[i % planes.Length];
                var r = slicer.Slice(mesh, p, n)!;
                _sink += r.Upper.Mesh.Vertices.Length;
                slicer.Recycle(r);
            });
            var withColliders = Times(Math.Max(50, samples / 4), i =>
            {
                var (p, n) = planes[i % planes.Length];
                var r = slicer.Slice(mesh, p, n)!;
                _sink += r.Upper.Collider.HullPoints.Length + r.Lower.Collider.HullPoints.Length;
                slicer.Recycle(r);
            });
            sliceMedians[round] = Percentile(slice, 0.5);
            ratios[round] = Percentile(slice, 0.5) / Percentile(linear, 0.5);
            ratios99[round] = Percentile(slice, 0.99) / Percentile(linear, 0.99);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  round {round + 1}: linear pass {Report(linear)}; slice {Report(slice)}; slice + both colliders {Report(withColliders)}; slice / linear {ratios[round]:F2}x"));
        }
    }

    private void Allocation(Mesh mesh, int samples)
    {
        var (min, max) = mesh.Bounds();
        var planes = Planes((min + max) * 0.5f);
        var slicer = new MeshSlicer();
        for (var i = 0; i < 500; i++)
        {
            var (p, n) = planes[i % planes.Length];
            slicer.Recycle(slicer.Slice(mesh, p, n)!);
        }
        var recycled = new double[Rounds];
        var gen0 = GC.CollectionCount(0);
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < samples; i++)
            {
                var (p, n) = planes[i % planes.Length];
                var r = slicer.Slice(mesh, p, n)!;
                _sink += r.Lower.Mesh.TriangleCount;
                slicer.Recycle(r);
            }
            recycled[round] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)samples;
        }
        var collections = GC.CollectionCount(0) - gen0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per slice, warm, results given back: {Spread(recycled, "F0")} B (target: 0) -> {(recycled.Max() == 0 ? "met" : "NOT met")}; gen-0 collections in {Rounds * samples} slices: {collections}"));

        // Planes that never repeat: a piece's length seldom matches a pooled array's, so most cuts allocate
        // their output. This is what a fight's cuts look like.
        var random = new Random(3);
        var fresh = new double[Rounds];
        for (var round = 0; round < Rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < samples / 10; i++)
            {
                var n = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                var p = (min + max) * 0.5f + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.3f;
                var r = slicer.Slice(mesh, p, n);
                if (r is null) continue;
                _sink += r.Lower.Mesh.TriangleCount;
                slicer.Recycle(r);
            }
            fresh[round] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(samples / 10);
        }
        var sample = slicer.Slice(mesh, planes[0].Point, planes[0].Normal)!;
        var outputBytes = MeshBytes(sample.Lower.Mesh) + MeshBytes(sample.Upper.Mesh);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per slice, planes that never repeat, results given back: {Spread(fresh, "F0")} B (the two output meshes' arrays: {outputBytes} B)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sample cut: lower {sample.Lower.Mesh.TriangleCount} triangles ({sample.Lower.Mesh.SubMeshes[1].Length / 3} cap), upper {sample.Upper.Mesh.TriangleCount} ({sample.Upper.Mesh.SubMeshes[1].Length / 3} cap)"));
    }

    private static (Vector3 Point, Vector3 Normal)[] Planes(Vector3 centre)
    {
        // Fixed, varied planes near the middle: the same list every run.
        var list = new List<(Vector3, Vector3)>();
        for (var i = 0; i < 16; i++)
        {
            var a = i * 2.399963f;
            var n = Vector3.Normalize(new Vector3(MathF.Cos(a), 0.6f * MathF.Sin(a * 1.7f), MathF.Sin(a)));
            var offset = new Vector3(MathF.Sin(i * 1.3f), MathF.Cos(i * 0.7f), MathF.Sin(i * 2.1f)) * 0.08f;
            list.Add((centre + offset, n));
        }
        return list.ToArray();
    }

    /// <summary>The reference: one pass over the triangles, each corner's side of the plane counted and its distance summed.</summary>
    private static double LinearPass(Mesh mesh, Vector3 point, Vector3 normal)
    {
        var offset = Vector3.Dot(normal, point);
        var v = mesh.Vertices;
        var sum = 0f;
        var above = 0;
        foreach (var tri in mesh.SubMeshes)
        {
            for (var i = 0; i < tri.Length; i++)
            {
                var d = Vector3.Dot(normal, v[tri[i]]) - offset;
                sum += d;
                if (d > 0) above++;
            }
        }
        return sum + above;
    }

    private static double[] Times(int samples, Action<int> body)
    {
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            body(i);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static (double[] A, double[] B) TimesInTurns(int samples, Action<int> a, Action<int> b)
    {
        var timesA = new double[samples];
        var timesB = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            a(i);
            timesA[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            start = Stopwatch.GetTimestamp();
            b(i);
            timesB[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(timesA);
        Array.Sort(timesB);
        return (timesA, timesB);
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static string Report(double[] sorted) =>
        string.Create(CultureInfo.InvariantCulture, $"median {Percentile(sorted, 0.5):F2} us, p99 {Percentile(sorted, 0.99):F2} us, max {sorted[^1]:F0} us");

    /// <summary>Each round's figure and the worst of them.</summary>
    private static string Spread(double[] values, string format = "F2") =>
        string.Join(" / ", values.Select(v => v.ToString(format, CultureInfo.InvariantCulture))) + " (worst " + values.Max().ToString(format, CultureInfo.InvariantCulture) + ")";

    private static long MeshBytes(Mesh m) =>
        m.Vertices.Length * 12L + m.Normals.Length * 12L + (m.Colors?.Length ?? 0) * 16L + m.SubMeshes.Sum(s => s.Length * 4L);
}
