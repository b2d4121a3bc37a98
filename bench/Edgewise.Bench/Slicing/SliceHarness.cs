using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Slicing;

namespace Edgewise.Bench.Slicing;

/// <summary>
/// Times a cut of a 2,000-triangle melon against one plain pass over its triangles (every corner
/// classified against the plane and summed), and counts the bytes a cut allocates.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- slice [samples]
/// </summary>
public sealed class SliceHarness : IHarness
{
    public string Name => "slice";

    public void Run(string[] args)
    {
        var samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5000;
        var melon = PropMeshes.Melon(0.5f, 40, 26);
        var (min, max) = melon.Bounds();
        var centre = (min + max) * 0.5f;
        var planes = Planes(centre);
        var slicer = new MeshSlicer();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"prop: melon, {melon.TriangleCount} triangles, {melon.Vertices.Length} vertices; {planes.Length} planes through its middle; {samples} samples each"));

        // Warm-up: every plane once through both paths, then some more, so that buffers have grown.
        for (var i = 0; i < 500; i++)
        {
            var (p, n) = planes[i % planes.Length];
            _ = slicer.Slice(melon, p, n);
            _ = LinearPass(melon, p, n);
        }

        var sink = 0.0;
        var linear = Measure(samples, i =>
        {
            var (p, n) = planes[i % planes.Length];
            sink += LinearPass(melon, p, n);
        });
        var slice = Measure(samples, i =>
        {
            var (p, n) = planes[i % planes.Length];
            sink += slicer.Slice(melon, p, n)!.Upper.Mesh.Vertices.Length;
        });
        var sliceAndColliders = Measure(samples, i =>
        {
            var (p, n) = planes[i % planes.Length];
            var r = slicer.Slice(melon, p, n)!;
            sink += r.Upper.Collider.HullPoints.Length + r.Lower.Collider.HullPoints.Length;
        });

        var gen0 = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples; i++)
        {
            var (p, n) = planes[i % planes.Length];
            sink += slicer.Slice(melon, p, n)!.Lower.Mesh.TriangleCount;
        }
        var bytesPerSlice = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)samples;
        var gen0PerSlice = (GC.CollectionCount(0) - gen0) / (double)samples;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples; i++)
        {
            var (p, n) = planes[i % planes.Length];
            sink += LinearPass(melon, p, n);
        }
        var bytesPerPass = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)samples;

        var sample = slicer.Slice(melon, planes[0].Point, planes[0].Normal)!;
        var outputBytes = MeshBytes(sample.Lower.Mesh) + MeshBytes(sample.Upper.Mesh);

        Report("linear pass", linear);
        Report("slice", slice);
        Report("slice + both colliders", sliceAndColliders);
        var ratio = Percentile(slice, 0.5) / Percentile(linear, 0.5);
        var ratio99 = Percentile(slice, 0.99) / Percentile(linear, 0.99);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slice / linear pass: median {ratio:F2}x, p99 {ratio99:F2}x (target: at most 5x) -> {(ratio <= 5 ? "met" : "NOT met")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per slice: {bytesPerSlice:F0} B (the two output meshes' arrays alone: {outputBytes} B); gen-0 collections per slice: {gen0PerSlice:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per linear pass: {bytesPerPass:F0} B"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sample cut: lower {sample.Lower.Mesh.TriangleCount} triangles ({sample.Lower.Mesh.SubMeshes[1].Length / 3} cap), upper {sample.Upper.Mesh.TriangleCount} ({sample.Upper.Mesh.SubMeshes[1].Length / 3} cap)"));
        if (sink == 42.125) Console.WriteLine("(sink)");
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

    private static double[] Measure(int samples, Action<int> body)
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

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static void Report(string what, double[] sorted) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-24} median {Percentile(sorted, 0.5),8:F2} us   p99 {Percentile(sorted, 0.99),8:F2} us"));

    private static long MeshBytes(Mesh m) =>
        m.Vertices.Length * 12L + m.Normals.Length * 12L + (m.Colors?.Length ?? 0) * 16L + m.SubMeshes.Sum(s => s.Length * 4L);
}
