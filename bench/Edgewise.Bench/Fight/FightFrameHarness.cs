using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Bench.Game;
using Edgewise.Engine.Content;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Content;
using Edgewise.Game.Content.Enemies;
using Edgewise.Game.Control;

namespace Edgewise.Bench.Fight;

/// <summary>
/// The heaviest moment of a fight: the game scene at level 1's first stage with a boss added beside the enemy
/// and the box, then, in one frame, the boss killed (both armour parts break and 30 coins spill), the enemy
/// killed (10 coins) and the box burst open (30 to 39 coins and two locks). Every frame of the following four
/// seconds is timed whole, and inside it the bare solver step (the physics engine's own World.Step, from its
/// pre-step to its post-step event), so the figures say what the game adds on top of the physics.
/// The process's first fight is timed too (first calls), after the code warm-up the launch screen runs; --cold skips it.
/// Usage: fight-frame [rounds] [--cold] (default 6 rounds).
/// </summary>
public sealed class FightFrameHarness : IHarness
{
    private const float FrameSeconds = 1f / 60f;
    private const int Frames = 240;

    public string Name => "fight-frame";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 && args[0] != "--cold" ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        var content = GameContent.Load(ContentFolder.FindDefault());
        // As the game does behind its launch screen (a second's wait and a bar of at least 100 frames).
        if (!args.Contains("--cold") && FightCodeWarmUp.Start().Wait(TimeSpan.FromSeconds(2.7)))
            System.Console.WriteLine($"code warm-up: {CodeWarmUp.Last.Methods} methods in {CodeWarmUp.Last.Took.TotalMilliseconds:F0} ms on a worker");
        // The process's first fight: first calls of every kind (the first death, burst, load) land here.
        var cold = Round(content, 100);
        var results = new List<RoundResult>();
        for (var r = 0; r < rounds; r++) results.Add(Round(content, 1 + r));

        var frames = results.SelectMany(r => r.FrameMs).Order().ToArray();
        var quiet = results.SelectMany(r => r.QuietFrameMs).Order().ToArray();
        var solver = results.SelectMany(r => r.SolverMs).Order().ToArray();
        var game = results.SelectMany(r => r.FrameMs.Zip(r.FrameSolverMs, (f, s) => f - s)).Order().ToArray();
        var first = results.SelectMany(r => r.FrameMs.Take(30)).Order().ToArray();
        var firstSolver = results.SelectMany(r => r.FrameSolverMs.Take(30)).Order().ToArray();
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rounds} rounds x {Frames} frames at 60 fps (physics 50 Hz), bodies in the world at the peak: {results.Max(r => r.PeakBodies)} " +
            $"(before the event {results.Max(r => r.BodiesBefore)})"));
        System.Console.WriteLine(Line("quiet fight frame, before", quiet));
        System.Console.WriteLine(Line("frame after the deaths and burst", frames));
        System.Console.WriteLine(Line("  its first half second", first));
        System.Console.WriteLine(Line("bare solver step (per step)", solver));
        System.Console.WriteLine(Line("  solver time in the first half s", firstSolver));
        System.Console.WriteLine(Line("frame minus its solver steps", game));
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame p99 / solver step p99 = {Percentile(frames, 0.99) / Percentile(solver, 0.99):F2}; " +
            $"worst frame {frames[^1]:F3} ms against a 16.7 ms frame budget"));
        var coldFrames = cold.FrameMs.Order().ToArray();
        System.Console.WriteLine(Line("first fight of the process", coldFrames));
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"worst / median: warm {frames[^1] / Percentile(frames, 0.5):F2}, first fight {coldFrames[^1] / Percentile(coldFrames, 0.5):F2} " +
            $"(its worst at frame {Array.IndexOf(cold.FrameMs, cold.FrameMs.Max())}); level load {string.Join(" / ", results.Select(r => r.LoadMs.ToString("F1", CultureInfo.InvariantCulture)))} ms warm, {cold.LoadMs:F1} ms first"));
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per timed window: {results.Average(r => r.Bytes) / 1024.0:F0} KiB allocated (the new objects: coins, pieces, effects); " +
            $"collections gen0/gen1/gen2: {string.Join(", ", results.Select(r => $"{r.Gen0}/{r.Gen1}/{r.Gen2}"))}"));
    }

    private sealed record RoundResult(double[] FrameMs, double[] FrameSolverMs, double[] SolverMs, double[] QuietFrameMs, int PeakBodies, int BodiesBefore,
        int Gen0, int Gen1, int Gen2, long Bytes, double LoadMs);

    private static RoundResult Round(GameContent content, int seed)
    {
        using var headless = new HeadlessHost(seed, FrameSeconds);
        var host = headless.Host;
        // The game's own physics settings (its layer matrix and world bounds), as the app runs it.
        BenchGameHost.Prepare(headless, content, portrait: true);
        var load0 = Stopwatch.GetTimestamp();
        host.Scenes.LoadScene(Constants.GameScene);
        var loadMs = Stopwatch.GetElapsedTime(load0).TotalMilliseconds;
        headless.StepSeconds(0.6f);
        var game = GameManager.Instance!;
        var pad = game.drawPad.ScreenBounds;
        headless.Input.Press(new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f));
        headless.StepSeconds(0.5f);

        var stageRoot = game.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!;
        var enemy = stageRoot.GameObject.GetComponentInChildren<Enemy>()!;
        var box = stageRoot.Find("Box")!.GameObject.GetComponent<Box>()!;
        var boss = BossPrefab.Build(host, stageRoot, new Vector3(5f, 0f, 0f), 30f).GetComponentInChildren<Boss>()!;
        var world = host.Physics()!;
        var solverStart = 0L;
        var solverTicks = 0L;
        var steps = new List<double>();
        world.Jitter.PreStep += _ => solverStart = Stopwatch.GetTimestamp();
        world.Jitter.PostStep += _ =>
        {
            var t = Stopwatch.GetTimestamp() - solverStart;
            solverTicks += t;
            steps.Add(t * 1000.0 / Stopwatch.Frequency);
        };

        var quiet = new double[90];
        for (var i = 0; i < quiet.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            headless.Step();
            quiet[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The blades arm a second after the fight begins; a death waits for its blade.
        headless.StepUntil(() => boss.knifePoint.canAttack && enemy.knifePoint.canAttack, 120);
        var bodiesBefore = world.BodyCount;
        steps.Clear();
        boss.Damge(1000f);
        enemy.Damge(1000f);
        box.OpenBox();
        var frameMs = new double[Frames];
        var frameSolver = new double[Frames];
        var peak = 0;
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            solverTicks = 0;
            var t0 = Stopwatch.GetTimestamp();
            headless.Step();
            frameMs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameSolver[i] = solverTicks * 1000.0 / Stopwatch.Frequency;
            peak = Math.Max(peak, world.BodyCount);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        (g0, g1, g2) = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        if (!boss.IsDead || !enemy.IsDead) throw new InvalidOperationException("the boss and the enemy should have died in the timed window");
        return new RoundResult(frameMs, frameSolver, steps.ToArray(), quiet, peak, bodiesBefore, g0, g1, g2, bytes, loadMs);
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    private static string Line(string label, double[] sorted) => string.Create(CultureInfo.InvariantCulture,
        $"{label,-36} n {sorted.Length,5}  median {Percentile(sorted, 0.5),7:F3} ms  p99 {Percentile(sorted, 0.99),7:F3} ms  max {sorted[^1],7:F3} ms");
}
