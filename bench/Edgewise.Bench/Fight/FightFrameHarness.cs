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
/// Then Next is pressed and the next level's load frame and first frames are timed the same way. Each long frame is
/// broken down by phase (FramePhaseProbe), and a verdict line holds the run to "no frame over twice the median"
/// (exit code 1 when it fails).
/// Usage: fight-frame [rounds] [--cold] [--census] [--ccd-passes N] (default 6 rounds; --census lists the pairs of every
/// long narrow phase; --ccd-passes runs the solver with N continuous-collision passes, to compare with the game's).
/// </summary>
public sealed class FightFrameHarness : IHarness
{
    private const float FrameSeconds = 1f / 60f;
    private const int Frames = 240;

    public string Name => "fight-frame";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        var content = GameContent.Load(ContentFolder.FindDefault());
        _census = args.Contains("--census");
        var passesAt = Array.IndexOf(args, "--ccd-passes");
        _ccdPasses = passesAt >= 0 ? int.Parse(args[passesAt + 1], CultureInfo.InvariantCulture) : null;
        // As the game does behind its launch screen (a second's wait and a bar of at least 100 frames).
        if (!args.Contains("--cold") && FightCodeWarmUp.Start().Wait(TimeSpan.FromSeconds(2.7)))
            System.Console.WriteLine($"code warm-up: {CodeWarmUp.Last.Methods} methods in {CodeWarmUp.Last.Took.TotalMilliseconds:F0} ms on a worker");
        // The process's first fight: first calls of every kind (the first death, burst, load) land here.
        // The harness's own code (and its recording haptics) compiled first: its first calls are no part of the game's first fight.
        CompileOwnCode();
        new RecordingHaptics().Pulse(HapticKind.Light);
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
        var median = Percentile(frames, 0.5);
        var coldMedian = Percentile(coldFrames, 0.5);
        System.Console.WriteLine();
        System.Console.WriteLine("where the longest frames go (ms; phases: " + string.Join(", ", PhaseNames) + "):");
        foreach (var (round, row) in results.SelectMany((r, i) => r.Rows.Select(row => (i + 1, row))).OrderByDescending(x => x.row.Ms).Take(6))
            System.Console.WriteLine(Breakdown($"warm round {round}, frame {row.Index}", row, median));
        foreach (var row in cold.Rows.OrderByDescending(r => r.Ms).Take(3))
            System.Console.WriteLine(Breakdown($"first fight, frame {row.Index}", row, coldMedian));
        foreach (var (round, row) in results.SelectMany((r, i) => r.QuietRows.Select(row => (i + 1, row))).OrderByDescending(x => x.row.Ms).Take(2))
            System.Console.WriteLine(Breakdown($"warm round {round}, quiet frame {row.Index}", row, median));
        System.Console.WriteLine("the next level (Next pressed; frame 0 builds it, the rest are its first frames):");
        foreach (var (label, rows, m) in results.Select((r, i) => ($"warm round {i + 1}", r.LoadRows, median)).Append(("first fight", cold.LoadRows, coldMedian)))
        {
            foreach (var row in rows.OrderByDescending(r => r.Ms).Take(2).OrderBy(r => r.Index))
                System.Console.WriteLine(Breakdown($"{label}, load frame {row.Index}", row, m));
        }

        // The target: no frame of the run (the quiet fight before, the kills and bursts, the next level's load and first
        // frames) longer than twice the median frame of the fight after the kills.
        var warmLoadWorst = results.Max(r => r.LoadRows.Max(x => x.Ms));
        var warmWorst = Math.Max(Math.Max(frames[^1], warmLoadWorst), quiet[^1]);
        var coldLoadWorst = cold.LoadRows.Max(x => x.Ms);
        var coldQuietWorst = cold.QuietFrameMs.Max();
        var coldWorst = Math.Max(Math.Max(coldFrames[^1], coldLoadWorst), coldQuietWorst);
        var warmRatio = warmWorst / median;
        var coldRatio = coldWorst / coldMedian;
        var met = warmRatio <= 2.0 && coldRatio <= 2.0;
        System.Console.WriteLine();
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verdict, no frame over 2 x the median: {(met ? "MET" : "NOT MET")} -- warm worst {warmWorst:F3} ms = {warmRatio:F2} x median {median:F3} ms " +
            $"(fight {frames[^1] / median:F2} x, next level {warmLoadWorst / median:F2} x, quiet before {quiet[^1] / median:F2} x); " +
            $"first fight worst {coldWorst:F3} ms = {coldRatio:F2} x median {coldMedian:F3} ms " +
            $"(fight {coldFrames[^1] / coldMedian:F2} x, next level {coldLoadWorst / coldMedian:F2} x, quiet before {coldQuietWorst / coldMedian:F2} x)"));
        Environment.ExitCode = met ? 0 : 1;
    }

    private static readonly string[] PhaseNames = ["start", "step hooks", "pre-solve", "solver", "post-solve", "update", "end"];

    private static string Breakdown(string label, FrameRow row, double median)
    {
        var phases = string.Join(" ", row.Phases.Select((v, i) => string.Create(CultureInfo.InvariantCulture, $"{PhaseNames[i]} {v:F2}")));
        var stages = string.Join(" ", row.Stages.Select((v, i) => (v, i)).OrderByDescending(x => x.v).Take(3)
            .Select(x => string.Create(CultureInfo.InvariantCulture, $"{(Jitter2.World.Timings)x.i} {x.v:F2}")));
        return string.Create(CultureInfo.InvariantCulture,
            $"  {label,-32} {row.Ms,7:F3} ({row.Ms / median,5:F2} x)  {phases} | solver: {stages} | compiling {row.JitMs:F2} | collections {row.Collections} ({row.GcPauseMs:F2}) | made {row.Made}, bodies {row.Bodies}");
    }

    private sealed record RoundResult(double[] FrameMs, double[] FrameSolverMs, double[] SolverMs, double[] QuietFrameMs, int PeakBodies, int BodiesBefore,
        int Gen0, int Gen1, int Gen2, long Bytes, double LoadMs, FrameRow[] Rows, FrameRow[] LoadRows, FrameRow[] QuietRows);

    /// <summary>
    /// One timed frame: its time, its phases and solver stages (ms), the main thread's time compiling code in it and the
    /// collections with their pause (ms, part of the phases), objects made in it and bodies after it.
    /// </summary>
    internal sealed record FrameRow(int Index, double Ms, double[] Phases, double[] Stages, double JitMs, int Collections, double GcPauseMs, long Made, int Bodies);

    private static RoundResult Round(GameContent content, int seed)
    {
        using var headless = new HeadlessHost(seed, FrameSeconds);
        var host = headless.Host;
        var probe = new FramePhaseProbe();
        // The game's own physics settings (its layer matrix and world bounds), as the app runs it.
        BenchGameHost.Prepare(headless, content, portrait: true, aroundPhysics: (probe.InstallHead, probe.InstallTail));
        var load0 = Stopwatch.GetTimestamp();
        host.Scenes.LoadScene(Constants.GameScene);
        var loadMs = Stopwatch.GetElapsedTime(load0).TotalMilliseconds;
        probe.Attach(host);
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
        Experiment(world);
        if (_census && seed != 100) PairCensus.Hook(world.Jitter, 1.0, seed);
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
        var quietRows = new FrameRow[quiet.Length];
        for (var i = 0; i < quiet.Length; i++) (quiet[i], quietRows[i]) = TimedFrame(headless, probe, i);
        // The blades arm a second after the fight begins; a death waits for its blade.
        headless.StepUntil(() => boss.knifePoint.canAttack && enemy.knifePoint.canAttack, 120);
        var bodiesBefore = world.BodyCount;
        steps.Clear();
        boss.Damge(1000f);
        enemy.Damge(1000f);
        box.OpenBox();
        var frameMs = new double[Frames];
        var frameSolver = new double[Frames];
        var rows = new FrameRow[Frames];
        var peak = 0;
        var (g0, g1, g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            solverTicks = 0;
            var (ms, row) = TimedFrame(headless, probe, i);
            frameMs[i] = ms;
            rows[i] = row;
            frameSolver[i] = solverTicks * 1000.0 / Stopwatch.Frequency;
            peak = Math.Max(peak, world.BodyCount);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        (g0, g1, g2) = (GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2);
        if (!boss.IsDead || !enemy.IsDead) throw new InvalidOperationException("the boss and the enemy should have died in the timed window");

        // The next level, as the success panel's Next starts it: asked for inside a frame, built at that frame's end.
        // Timed: that frame and the new level's first frames (its objects' first hooks, its first steps).
        var canvas = game.uiCanvas;
        game.After(0f, canvas.ClickNext);
        var loadRows = new FrameRow[LoadFrames];
        for (var i = 0; i < LoadFrames; i++)
        {
            loadRows[i] = TimedFrame(headless, probe, i).Row;
            probe.Attach(host);
            if (i == 0 && host.Physics() is { } next) Experiment(next);
        }
        if (ReferenceEquals(GameManager.Instance, game)) throw new InvalidOperationException("Next should have loaded a new level");
        return new RoundResult(frameMs, frameSolver, steps.ToArray(), quiet, peak, bodiesBefore, g0, g1, g2, bytes, loadMs, rows, loadRows, quietRows);
    }

    private const int LoadFrames = 30;

    private static bool _census;


    private static void CompileOwnCode()
    {
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var type in typeof(FightFrameHarness).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.Namespace is not ("Edgewise.Bench.Fight" or "Edgewise.Bench.Game")) continue;
            foreach (var m in type.GetMethods(All).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (!m.IsAbstract && !m.ContainsGenericParameters) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
        }
    }

    private static int? _ccdPasses;

    /// <summary>--ccd-passes N runs the solver with N continuous-collision passes instead of the game's (to compare).</summary>
    private static void Experiment(PhysicsWorld world)
    {
        if (_ccdPasses is { } passes) world.Jitter.CcdIterations = passes;
    }

    private static (double Ms, FrameRow Row) TimedFrame(HeadlessHost headless, FramePhaseProbe probe, int index)
    {
        var host = headless.Host;
        var made = host.ObjectsMade;
        var phases = new double[FramePhaseProbe.PhaseCount];
        var stages = new double[FramePhaseProbe.SolverStageCount];
        var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        var pauseBefore = GC.GetTotalPauseDuration();
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        probe.BeginFrame();
        headless.Step();
        var ms = probe.EndFrame(phases, stages);
        var jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds;
        var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        var pauseMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        return (ms, new FrameRow(index, ms, phases, stages, jitMs, collections, pauseMs, host.ObjectsMade - made, host.Physics()?.BodyCount ?? 0));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    private static string Line(string label, double[] sorted) => string.Create(CultureInfo.InvariantCulture,
        $"{label,-36} n {sorted.Length,5}  median {Percentile(sorted, 0.5),7:F3} ms  p99 {Percentile(sorted, 0.99),7:F3} ms  max {sorted[^1],7:F3} ms");
}
