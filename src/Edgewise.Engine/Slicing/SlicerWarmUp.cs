using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;

namespace Edgewise.Engine.Slicing;

/// <summary>
/// Makes a few throwaway cuts once per process on a worker thread, so that the slicer's code (the vector
/// paths, the splitter, the cap builder, the ear clipper, the colliders' fitting) is compiled while a scene
/// loads rather than in the frame of the first cut, where compiling it cost 80 to 110 ms.
/// </summary>
public static class SlicerWarmUp
{
    private static int _started;
    private static readonly ManualResetEventSlim _done = new(false);

    /// <summary>Starts the warm-up unless it ran already; returns at once.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => RunGuarded(), null);
    }

    /// <summary>Waits for a started warm-up, for up to the given time; true when it is done.</summary>
    public static bool Wait(TimeSpan timeout) => _done.Wait(timeout);

    private static void RunGuarded()
    {
        try
        {
            Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A warm-up that fails costs only the first cut's speed: the cut itself reports its own trouble.
            Log.Warning($"Slicer warm-up failed: {e.Message}");
        }
        finally
        {
            _done.Set();
        }
    }

    /// <summary>The cuts themselves: a round prop with colours, a piece cut again, a sliver, and a holed plate.</summary>
    internal static void Run()
    {
        // A slicer of its own: the game's is used on the main thread, and compiled code is shared anyway.
        var slicer = new MeshSlicer();
        var ball = PrimitiveMeshes.Sphere(1f, 10, 6, Color.White);
        var result = slicer.Slice(ball, new Vector3(0.1f, 0.2f, 0f), Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f)), Matrix4x4.CreateScale(1.2f));
        if (result is null) return;
        Touch(result);
        var again = slicer.Slice(result.Upper.Mesh, new Vector3(0f, 0.5f, 0f), Vector3.UnitX);
        var sliver = slicer.Slice(ball, new Vector3(0f, 0.999f, 0f), Vector3.UnitY);
        if (again is not null) Touch(again);
        if (sliver is not null) Touch(sliver);
        slicer.Recycle(result);
        if (again is not null) slicer.Recycle(again);
        if (sliver is not null) slicer.Recycle(sliver);
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        Vector2[] hole = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
        _ = slicer.Slice(PrimitiveMeshes.Extrude(square, 1f, [hole]), Vector3.Zero, Vector3.Normalize(new Vector3(0.1f, 0.2f, 1f)));
    }

    private static void Touch(SliceResult result)
    {
        foreach (var piece in new[] { result.Lower, result.Upper })
        {
            var collider = piece.Collider;
            _ = collider.BoxCorners();
            _ = collider.CenteredHullPoints();
        }
    }
}
