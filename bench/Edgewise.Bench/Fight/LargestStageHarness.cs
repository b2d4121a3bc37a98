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
using Edgewise.Game.Control;
using Edgewise.Game.Level;

namespace Edgewise.Bench.Fight;

/// <summary>
/// The largest stage that content validation lets through (every limit at once: four enemies, a boss, a box and eight
/// props; see the largest-level fixture) played headless: four seconds of swiping, then everything on the stage
/// killed and the box opened in one frame, and four more seconds of coins and pieces. Every frame is timed whole.
/// The target: no fight frame over the 16.7 ms budget, worst of the rounds.
/// Usage: largest-stage [rounds] (default 3).
/// </summary>
public sealed class LargestStageHarness : IHarness
{
    private const float FrameSeconds = 1f / 60f;
    private const double BudgetMs = 1000.0 / 60.0;

    public string Name => "largest-stage";

    public void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        // Every shipped data file but the levels, which are the largest one and a plain second.
        var shipped = ContentFolder.FindDefault();
        var files = new MemoryContent();
        foreach (var f in shipped.List("", ".json").Concat(shipped.List("strings", ".json"))) files.Add(f, shipped.ReadText(f));
        var content = GameContent.Load(files
            .Add("levels/level01.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "largest-level.json")))
            .Add("levels/level02.json", shipped.ReadText("levels/level02.json")));
        var stage = content.Levels[0].Stages[0];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"largest-stage: {stage.Enemies.Count} enemies, a boss, a box and {stage.Props.Count} props; {rounds} timed rounds after one untimed"));
        Round(content, 100, out _);
        var worst = 0.0;
        for (var r = 0; r < rounds; r++)
        {
            var (load, fight, burst) = Round(content, 1 + r, out var bodies);
            var all = fight.Concat(burst).Order().ToArray();
            worst = Math.Max(worst, all[^1]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {r + 1}: scene load and first frame {load:F1} ms; bodies at the peak {bodies}; {Line("swiping", fight)}; {Line("after the kill", burst)}; first fight frame {fight[0]:F3} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"worst fight frame of the rounds {worst:F3} ms; target (every fight frame within {BudgetMs:F1} ms): {(worst <= BudgetMs ? "met" : "MISSED")}"));
    }

    private static (double LoadMs, double[] Fight, double[] Burst) Round(GameContent content, int seed, out int peakBodies)
    {
        using var headless = new HeadlessHost(seed, FrameSeconds);
        var host = headless.Host;
        BenchGameHost.Prepare(headless, content, levelIndex: null, portrait: true);
        var t0 = Stopwatch.GetTimestamp();
        host.Scenes.LoadScene(Constants.GameScene);
        headless.Step();
        var load = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        headless.StepSeconds(0.6f);
        var game = GameManager.Instance!;
        var pad = game.drawPad.ScreenBounds;
        var centre = new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f);
        headless.Input.Press(centre);
        var random = new Random(seed);
        var world = host.Physics()!;
        peakBodies = 0;
        var fight = new double[240];
        for (var i = 0; i < fight.Length; i++)
        {
            // Swipes back and forth across the pad, as a player drags.
            var a = i * 0.15f;
            headless.Input.MoveTo(centre + new Vector2(MathF.Cos(a) * pad.Width * 0.4f, MathF.Sin(a * 0.7f) * pad.Height * 0.4f + random.Next(-5, 6)));
            var f0 = Stopwatch.GetTimestamp();
            headless.Step();
            fight[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            peakBodies = Math.Max(peakBodies, world.BodyCount);
        }
        var root = game.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!.GameObject;
        var enemies = root.GetComponentsInChildren<Enemy>();
        foreach (var enemy in enemies) enemy.Damge(10_000f);
        foreach (var box in root.GetComponentsInChildren<Box>()) box.OpenBox();
        var burst = new double[240];
        for (var i = 0; i < burst.Length; i++)
        {
            var f0 = Stopwatch.GetTimestamp();
            headless.Step();
            burst[i] = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            peakBodies = Math.Max(peakBodies, world.BodyCount);
        }
        var dead = enemies.Count(e => e.IsDead);
        if (dead < enemies.Count) Console.WriteLine($"  (only {dead} of {enemies.Count} opponents died in the timed window)");
        return (load, fight, burst);
    }

    private static string Line(string label, double[] frames)
    {
        var sorted = frames.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{label} median {sorted[sorted.Length / 2]:F3} p99 {sorted[(int)(sorted.Length * 0.99)]:F3} max {sorted[^1]:F3} ms");
    }
}
