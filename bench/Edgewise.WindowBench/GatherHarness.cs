using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Edgewise.WindowBench;

/// <summary>
/// What gathering a frame's queue costs on a large stage: the game at level 1's first stage, fighting, with
/// STACKS extra props added (each an empty root holding a box, a lid, a hidden spare and a jointed tip, every
/// tenth one see-through, and a chain of BONES empty joints, as a rigged figure has), so the scene holds many
/// objects that draw nothing besides the ones that do.
/// The game runs at a fixed 1/60 s; each frame only the queue is gathered (from the main camera's eye, as the
/// renderer does) and timed, with the bytes it allocated. A frame in which an object was made or destroyed, or a
/// mesh first uploaded, is spawning and reported apart; the line fails (exit 1) when a warm steady gather allocates.
/// Usage: gather [stacks] [frames] [bones] (default 2000 600 4).
/// </summary>
internal static class GatherHarness
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Frames whose gathers may grow the queue's lists and batches before it is held to zero bytes.</summary>
    private const int WarmFrames = 30;

    public static int Run(string[] args)
    {
        var stacks = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var bones = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 4;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "gather");
        try
        {
            return Measure(stacks, frames, bones);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(int stacks, int frames, int bones)
    {
        using var game = new BenchGame(540, 960, "gather");
        var host = game.Host;
        host.Scenes.LoadScene(Constants.GameScene);
        for (var i = 0; i < 36; i++) host.Frame(FrameSeconds);
        var pad = GameManager.Instance!.drawPad.ScreenBounds;
        game.Input.Press(new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f));
        var objects = Count(host);
        AddStacks(host, stacks, bones);
        host.Frame(FrameSeconds);

        var stats = new RenderStats();
        using var meshes = new GpuMeshCache(stats);
        using var queue = new RenderQueue();
        var ms = new double[frames];
        var bytes = new long[frames];
        var spawning = new bool[frames];
        for (var f = 0; f < frames; f++)
        {
            var made = host.ObjectsMade + host.ObjectsDestroyed;
            var uploads = stats.MeshesUploaded;
            host.Frame(FrameSeconds);
            var eye = host.MainCamera?.Transform.Position ?? Vector3.Zero;
            stats.BeginFrame();
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            queue.Gather(host, eye, meshes, f + 1, stats, null);
            ms[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[f] = GC.GetAllocatedBytesForCurrentThread() - b0;
            spawning[f] = host.ObjectsMade + host.ObjectsDestroyed != made || stats.MeshesUploaded != uploads;
            queue.DropEmpty();
            meshes.Sweep(f + 1);
        }

        var warm = ms.Skip(WarmFrames).Order().ToArray();
        double P(double q) => warm[Math.Min(warm.Length - 1, (int)(q * warm.Length))];
        var steady = Enumerable.Range(WarmFrames, frames - WarmFrames).Where(f => !spawning[f]).ToList();
        var allocating = steady.Count(f => bytes[f] > 0);
        var spawned = Enumerable.Range(WarmFrames, frames - WarmFrames).Where(f => spawning[f]).ToList();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gather: level 1 fighting ({objects} objects) + {stacks} stacks of {6 + bones} = {Count(host)} objects, {stats.Objects} renderers drawn, {frames} frames"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gather per frame: first {ms[0]:0.000} ms; warm median {P(0.5):0.000} ms, p95 {P(0.95):0.000} ms, p99 {P(0.99):0.000} ms, worst {warm[^1]:0.000} ms"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gather allocations: first frame {bytes[0]} B; steady warm frames allocating {allocating} of {steady.Count}, most {steady.Select(f => bytes[f]).DefaultIfEmpty().Max()} B: {(allocating == 0 ? "ok" : "FAILS")}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  spawning frames (objects made or destroyed, meshes uploaded): {spawned.Count}, {spawned.Sum(f => bytes[f])} B in all"));
        if (allocating > 0) Console.Out.WriteLine("  allocating steady frames (frame:bytes): " + string.Join(", ", steady.Where(f => bytes[f] > 0).Select(f => $"{f}:{bytes[f]}")));
        return allocating == 0 ? 0 : 1;
    }

    /// <summary>Props in a grid behind the fight: a box and a lid drawn, a spare hidden, a tip on an empty joint.</summary>
    private static void AddStacks(GameHost host, int stacks, int bones)
    {
        var box = PrimitiveMeshes.Box(Vector3.One);
        var lid = PrimitiveMeshes.Cylinder(0.4f, 0.2f);
        var tip = PrimitiveMeshes.Sphere(0.2f);
        Material[] paints = [new("A", Color.FromHex("#ff5a4e")), new("B", Color.FromHex("#4d9de0")), new("C", Color.FromHex("#ffd23f"))];
        var glass = new Material("Glass", new Color(0.6f, 0.8f, 1f, 0.5f));
        var side = (int)MathF.Ceiling(MathF.Sqrt(stacks));
        for (var i = 0; i < stacks; i++)
        {
            var root = GameObject.Create(host, "Stack", new Vector3((i % side - side / 2f) * 1.5f, 0f, -20f - i / side * 1.5f));
            Part(host, "Body", root.Transform, box, i % 10 == 0 ? glass : paints[i % paints.Length], Vector3.Zero);
            Part(host, "Lid", root.Transform, lid, paints[(i + 1) % paints.Length], new Vector3(0f, 0.6f, 0f));
            Part(host, "Spare", root.Transform, box, paints[0], new Vector3(1f, 0f, 0f)).SetActive(false);
            var joint = GameObject.Create(host, "Joint", new Vector3(0f, 0.8f, 0f), root.Transform);
            Part(host, "Tip", joint.Transform, tip, paints[(i + 2) % paints.Length], new Vector3(0f, 0.2f, 0f));
            var bone = root.Transform;
            for (var b = 0; b < bones; b++) bone = GameObject.Create(host, "Bone", new Vector3(0f, 0.1f, 0f), bone).Transform;
        }
    }

    private static GameObject Part(GameHost host, string name, Transform parent, Mesh mesh, Material material, Vector3 at)
    {
        var go = GameObject.Create(host, name, at, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    private static int Count(GameHost host)
    {
        var n = 0;
        foreach (var scene in (ReadOnlySpan<Scene>)[host.Scenes.ActiveScene, host.Scenes.PersistentScene])
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++) n += CountUnder(roots[i].Transform);
        }
        return n;
    }

    private static int CountUnder(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.Children.Count; i++) n += CountUnder(t.Children[i]);
        return n;
    }
}
