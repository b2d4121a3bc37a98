/*
 * Compares the cost of a physics step taken through the engine's layer with one taken by the
 * solver alone. After an untimed pass of each, three rounds alternate the two through ReferenceRun
 * and collect their results. The results are then split by label prefix, and the middle of the
 * three p99 values is compared on each side. A run with the weapon is printed in between but stays
 * out of those figures.
 */
using System.Globalization;
using Edgewise.Engine.Physics;

namespace Edgewise.Bench.Physics;

/// <summary>
/// The reference fight scene stepped through the engine's layer and by the bare solver in the same process,
/// with the game's settings: step times (median, p99, max), allocation per step, gen-0 collections.
/// Usage: physics-step [steps] (default 2000, after 300 warm-up steps).
/// </summary>
public sealed class PhysicsStepHarness : IHarness
{
    public string Name => "physics-step";

    public void Run(string[] args)
    {
        var steps = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        const int warm = 300;
        // Both runs once untimed first, so neither pays for the other's first-time costs.
        ReferenceRun.Layer(new PhysicsSettings(), warm, 50);
        ReferenceRun.Bare(new PhysicsSettings(), warm, 50);
        var results = new List<ReferenceRun.Result>();
        for (var round = 0; round < 3; round++)
        {
            // Each call gets its own settings object, because ReferenceRun.Layer writes to the one
            // it receives.
            results.Add(ReferenceRun.Bare(new PhysicsSettings(), warm, steps, $"bare solver #{round + 1}"));
            results.Add(ReferenceRun.Layer(new PhysicsSettings(), warm, steps, $"layer #{round + 1}"));
        }
        var s = new PhysicsSettings();
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"settings: substeps {s.SubstepCount}, iterations ({s.SolverIterations}, {s.RelaxIterations}), deterministic {s.Deterministic}, " +
            $"multithreaded {s.MultiThreaded}, figure inertia x{s.FigureInertiaScale}, figure CCD {s.FigureContinuousCollision}; {steps} steps each"));
        foreach (var r in results) System.Console.WriteLine(r.Line());
        // Not added to results: its label also starts with "layer", so the filter below would take
        // it as a fourth layer run.
        System.Console.WriteLine(ReferenceRun.Layer(new PhysicsSettings(), warm, steps, "layer + trigger blade", withWeapon: true).Line());
        var layer = results.Where(r => r.Label.StartsWith("layer", StringComparison.Ordinal)).ToList();
        var bare = results.Where(r => r.Label.StartsWith("bare", StringComparison.Ordinal)).ToList();
        // ElementAt(1) of three sorted values is the median: p99s of 1.2, 0.9 and 3.0 ms give 1.2,
        // so one disturbed round does not decide the figure. This relies on there being three
        // rounds.
        var layerP99 = layer.Select(r => r.Percentile(0.99)).Order().ElementAt(1);
        var bareP99 = bare.Select(r => r.Percentile(0.99)).Order().ElementAt(1);
        var extraAlloc = layer.Average(r => r.AllocatedBytes / (double)steps) - bare.Average(r => r.AllocatedBytes / (double)steps);
        // Layer fills SolverMs on each run, so it is not null for these results.
        var solverP99 = layer.Select(r => ReferenceRun.Result.Percentile(r.SolverMs!, 0.99)).Order().ElementAt(1);
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"same work: layer step p99 {layerP99:F3} ms / its solver step p99 {solverP99:F3} ms = {layerP99 / solverP99:F2} (target <= 1.30)"));
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"separate bare run (its scene diverges: bodies tunnel out and stay awake): layer {layerP99:F3} ms / bare {bareP99:F3} ms = {layerP99 / bareP99:F2} (target <= 1.30); " +
            $"layer adds {extraAlloc:F1} B per step; gen-0 collections in the layer runs: {string.Join(", ", layer.Select(r => r.Gen0))}"));
    }
}
