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
using Edgewise.Game.Content;
using Edgewise.Game.Control;

namespace Edgewise.Bench.Slicing;

/// <summary>
/// The first prop cut of a process, as a player meets it: the game scene loaded and running, then the knife
/// put through level 1's first prop and the frame that follows timed whole (the cut, the two pieces with
/// their colliders and bodies, the physics step that takes them in), against the median of the frames
/// before it and a second cut. Run it in fresh processes: the first cut is only first once.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- first-cut
/// </summary>
public sealed class FirstCutHarness : IHarness
{
    public string Name => "first-cut";

    public void Run(string[] args)
    {
        var process = Stopwatch.StartNew();
        var content = GameContent.Load(ContentFolder.FindDefault());
        using var headless = new HeadlessHost(7, 1f / 60f);
        var host = headless.Host;
        BenchGameHost.Prepare(headless, content, portrait: true);
        var load = Stopwatch.StartNew();
        host.Scenes.LoadScene(Constants.GameScene);
        headless.Step();
        var loadMs = load.Elapsed.TotalMilliseconds;
        // The app meets its first cut after the loading bar, which gives the fight's and the slicer's warm-ups
        // at least 1 s and 100 frames on their workers; --cold measures a cut with none of that time.
        var warmed = args.Contains("--cold") ? "none (--cold)"
            : FightCodeWarmUp.Start().Wait(TimeSpan.FromSeconds(2.7)) && Engine.Slicing.SlicerWarmUp.Wait(TimeSpan.FromSeconds(1)) ? "done"
            : "not done within the loading bar's 2.7 s";
        headless.StepSeconds(0.6f);

        var frames = new double[60];
        for (var i = 0; i < frames.Length; i++) frames[i] = TimedStep(headless);
        Array.Sort(frames);
        var median = frames[frames.Length / 2];

        var game = GameManager.Instance!;
        var knife = game.player.GetComponent<PlayerHip>()!.weapon.GetComponent<PlayerKnife>()!;
        var props = game.currLevelScript.stageList[0].Transform.Find("Props")!;
        var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        var jitCount = System.Runtime.JitInfo.GetCompiledMethodCount();
        var first = Cut(headless, knife, props.GetChild(0).GameObject);
        var jitMs = (System.Runtime.JitInfo.GetCompilationTime() - jitBefore).TotalMilliseconds;
        var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitCount;
        var gcs = (GC.CollectionCount(0) - gcBefore.Item1, GC.CollectionCount(1) - gcBefore.Item2, GC.CollectionCount(2) - gcBefore.Item3);
        // A piece can be cut once it is 0.2 s old: held still, it is cut again for the figure of a later cut.
        var sliceRoot = Engine.Scene.GameObject.Find(host, "SliceRoot")!.Transform;
        var piece = sliceRoot.GetChild(sliceRoot.ChildCount - 1).GameObject;
        piece.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The cut's own slow-down stretches the piece's 0.2 s, so step until it is cuttable (at most two seconds).
        for (var i = 0; i < 120 && piece.Tag != Tags.Slice; i++) headless.Step();
        if (piece.Tag != Tags.Slice) throw new InvalidOperationException($"'{piece.Name}' never became cuttable");
        var again = Cut(headless, knife, piece);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene load + first frame {loadMs:F1} ms (process at {process.Elapsed.TotalMilliseconds:F0} ms); warm-ups {warmed}; median frame before the cut {median:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first cut's frame {first:F3} ms ({first / median:F1} x the median; a frame is 16.7 ms) -> {(first <= 16.7 ? "within a frame" : "LONGER than a frame")}; a second cut's frame {again:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"in the first cut's frame: {jitMethods} methods compiled in {jitMs:F1} ms; collections gen0/1/2 {gcs.Item1}/{gcs.Item2}/{gcs.Item3}"));
    }

    private static double TimedStep(HeadlessHost headless)
    {
        var t0 = Stopwatch.GetTimestamp();
        headless.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The knife through the middle of the prop, the cut, and the frame after it, timed together.</summary>
    private static double Cut(HeadlessHost headless, PlayerKnife knife, Engine.Scene.GameObject prop)
    {
        var collider = prop.GetComponent<Collider>()!;
        var b = collider.Bounds;
        var t0 = Stopwatch.GetTimestamp();
        knife.Transform.Position = (b.Min + b.Max) / 2f;
        knife.OnTriggerEnter(collider);
        headless.Step();
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (!prop.IsDestroyed) throw new InvalidOperationException($"the knife did not cut '{prop.Name}'");
        return ms;
    }
}
