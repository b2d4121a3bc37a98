using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Desktop.App;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Content.Enemies;
using Edgewise.Game.Control;
using Edgewise.Game.Shared;
using Raylib_cs;

namespace Edgewise.WindowBench;

/// <summary>
/// The heaviest moment of a fight, drawn: the game at level 1's first stage with a boss added beside the enemy and
/// the box, then in one frame the boss and the enemy killed and the box burst open, as the `fight-frame` bench
/// does it headless. Every frame from the fight's start to four seconds after the burst is drawn in a window by
/// the game's own renderers, uncapped, at a fixed 1/60 s of game time; each frame's draw calls (world, shadow
/// pass, interface) and its whole time (update and drawing, to the swap) are reported.
/// Usage: boss-burst [width height] (default 540 960).
/// </summary>
internal static class BossBurstHarness
{
    private const float FrameSeconds = 1f / 60f;

    public static int Run(string[] args)
    {
        var width = args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
        var height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "boss-burst");
        Raylib.SetTargetFPS(0);
        try
        {
            return Measure(width, height);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Measure(int width, int height)
    {
        using var game = new BenchGame(width, height, "boss-burst");
        var host = game.Host;
        var input = game.Input;
        var fonts = game.Fonts;
        var stats = new RenderStats();
        var renderer = GraphicsInfo.RendererName();
        // BENCH_SHADOWS=map|blob|off overrides the automatic choice, e.g. to count a graphics card's shadow pass here.
        var shadows = Environment.GetEnvironmentVariable("BENCH_SHADOWS") switch
        {
            "map" => ShadowMode.Map,
            "blob" => ShadowMode.Blob,
            "off" => ShadowMode.Off,
            _ => ShadowMode.Auto,
        };
        using var world = new WorldRenderer(stats, WorldRenderer.Resolve(shadows, renderer));
        using var ui = new UiRenderer(fonts);
        // The game's own choice; BENCH_SMOOTHING=on|off overrides it to weigh the pass.
        var forced = Environment.GetEnvironmentVariable("BENCH_SMOOTHING");
        var antiAliasing = forced ?? "";
        var budget = new SmoothingBudget(watched: false);
        using var smoothing = forced switch
        {
            "on" => EdgeSmoothing.TryCreate(),
            "off" => null,
            _ => EdgeSmoothing.ForRenderer(renderer, out budget, out antiAliasing),
        };
        var smoothingOffAt = -1;
        var frames = new List<FrameRecord>();
        var drawing = new FrameDrawing(host, stats, world, ui, smoothing, fonts) { Budget = budget };
        var frame = Engine.Ui.CanvasFrame.For(width, height);
        // BENCH_SHOT=frame:path keeps one frame as a picture, to hold a renderer change to the same image.
        var shot = Environment.GetEnvironmentVariable("BENCH_SHOT")?.Split(':', 2);
        var shotFrame = shot is { Length: 2 } ? int.Parse(shot[0], CultureInfo.InvariantCulture) : -1;
        var shotPath = shot is { Length: 2 } ? shot[1] : null;

        void Frame(string phase)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Frame(FrameSeconds);
            var t1 = Stopwatch.GetTimestamp();
            drawing.Begin(frame, null);
            if (shotFrame == frames.Count && shotPath is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shotPath);
                Raylib.UnloadImage(image);
            }
            drawing.End();
            // Uncapped, the whole frame is its cost: the budget sees what the game's loop gives it.
            if (smoothing is not null && budget.Observe(Stopwatch.GetElapsedTime(t0).TotalMilliseconds)) smoothingOffAt = frames.Count;
            frames.Add(new FrameRecord(phase, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, stats.DrawCalls, stats.ShadowDrawCalls, stats.UiBatches, stats.Objects));
        }

        var empty = new double[120];
        for (var i = 0; i < empty.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            empty[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var emptyMs = empty.Order().ElementAt(empty.Length / 2);

        host.Scenes.LoadScene(Constants.GameScene);
        // The app comes to this scene through its loading bar, which gives the fight's and the slicer's warm-ups
        // at least 1 s and 100 frames; BENCH_COLD=1 measures the scene with none of that time.
        if (Environment.GetEnvironmentVariable("BENCH_COLD") != "1")
            _ = Edgewise.Game.Content.FightCodeWarmUp.Start().Wait(TimeSpan.FromSeconds(2.7)) && Engine.Slicing.SlicerWarmUp.Wait(TimeSpan.FromSeconds(1));
        for (var i = 0; i < 36; i++) Frame("start");
        var manager = GameManager.Instance!;
        var pad = manager.drawPad.ScreenBounds;
        input.Press(new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f));
        for (var i = 0; i < 30; i++) Frame("fight");
        var stageRoot = manager.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!;
        var enemy = stageRoot.GameObject.GetComponentInChildren<Enemy>()!;
        var box = stageRoot.Find("Box")!.GameObject.GetComponent<Box>()!;
        var boss = BossPrefab.Build(host, stageRoot, new Vector3(5f, 0f, 0f), 30f).GetComponentInChildren<Boss>()!;
        for (var i = 0; i < 600 && !(boss.knifePoint.canAttack && enemy.knifePoint.canAttack); i++) Frame("fight");
        boss.Damge(1000f);
        enemy.Damge(1000f);
        box.OpenBox();
        for (var i = 0; i < 240; i++) Frame("burst");
        if (!boss.IsDead || !enemy.IsDead) throw new InvalidOperationException("the boss and the enemy should have died");

        Console.Out.WriteLine($"boss-burst at {width}x{height}, renderer {renderer ?? "unknown"}, shadows {world.Shadows}, anti-aliasing {antiAliasing}");
        Console.Out.WriteLine(smoothingOffAt < 0 ? $"smoothing {(smoothing is null ? "never on" : "kept on all run")}"
            : string.Create(CultureInfo.InvariantCulture, $"smoothing turned off after frame {smoothingOffAt} (median of the last {SmoothingBudget.Window}: {budget.MedianMs:0.0} ms)"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"an empty frame (clear and show) before the scene: median {emptyMs:0.00} ms"));
        // The first frame of the scene uploads its meshes and compiles first draws; it is counted apart.
        Report("first frame", frames.Take(1).ToList());
        Report("every later frame", frames.Skip(1).ToList());
        Report("fight before the burst", frames.Where(f => f.Phase == "fight").ToList());
        Report("after the deaths and burst", frames.Where(f => f.Phase == "burst").ToList());
        Report("  the deaths' and burst's frame", frames.Where(f => f.Phase == "burst").Take(1).ToList());
        var slowest = frames.Skip(1).Select((f, i) => (f, i: i + 1)).MaxBy(x => x.f.Ms);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"slowest frame after the first: frame {slowest.i} ({slowest.f.Phase}), {slowest.f.Ms:0.00} ms, update {slowest.f.UpdateMs:0.00} ms"));
        var worstDraws = frames.Skip(1).Max(f => f.Total);
        return worstDraws <= 40 ? 0 : 1;
    }

    private readonly record struct FrameRecord(string Phase, double Ms, double UpdateMs, int World, int Shadow, int Ui, int Objects)
    {
        public int Total => World + Shadow + Ui;
    }

    private static void Report(string label, List<FrameRecord> frames)
    {
        if (frames.Count == 0) return;
        var ms = frames.Select(f => f.Ms).Order().ToArray();
        double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        var worst = frames.MaxBy(f => f.Total);
        var up = frames.Select(f => f.UpdateMs).Order().ToArray();
        var draw = frames.Select(f => f.Ms - f.UpdateMs).Order().ToArray();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label,-28} n {frames.Count,4}  frame median {P(0.5),6:0.00} ms  p95 {P(0.95),6:0.00} ms  worst {ms[^1],6:0.00} ms  " +
            $"(update median {up[up.Length / 2]:0.00} p95 {up[Math.Min(up.Length - 1, (int)(0.95 * up.Length))]:0.00}; drawing median {draw[draw.Length / 2]:0.00} p95 {draw[Math.Min(draw.Length - 1, (int)(0.95 * draw.Length))]:0.00})  " +
            $"draw calls at most {worst.Total} (world {worst.World}, shadow {worst.Shadow}, interface {worst.Ui}; {worst.Objects} objects)"));
    }
}
