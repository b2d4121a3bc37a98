using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Content;
using Edgewise.Game.Control;

namespace Edgewise.Bench.Game;

/// <summary>
/// The fight scene as a player meets it: the first level, the finger drawing circles on the pad, props being
/// cut and chests bursting. Reports the whole frame's time (engine, physics, game) at 60 frames a second,
/// with percentiles and bytes allocated, headless (drawing is measured by the render bench).
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- fight-scene [frames]
/// </summary>
public sealed class FightSceneBench : IHarness
{
    public string Name => "fight-scene";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3600;
        var content = GameContent.Load(ContentFolder.FindDefault());
        using var headless = new HeadlessHost(seed: 5);
        var host = headless.Host;
        host.RethrowHookErrors = false;
        BenchGameHost.Prepare(headless, content, levelIndex: null);
        host.Scenes.LoadScene(Constants.GameScene);
        headless.StepSeconds(0.6f);

        var pad = GameManager.Instance!.drawPad.ScreenBounds;
        var centre = new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f);
        headless.Input.Press(centre);
        var times = new double[frames];
        long allocated = 0;
        for (var f = 0; f < frames; f++)
        {
            var a = f * 0.35f;
            headless.Input.MoveTo(centre + new Vector2(MathF.Cos(a) * 120f + 40f * MathF.Sin(f * 0.01f), MathF.Sin(a) * 110f));
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = RealFrameClock.Timestamp();
            headless.Step();
            times[f] = RealFrameClock.SecondsSince(start) * 1000.0;
            if (f >= 600) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (GameManager.Instance is { gamePass: true } or { gameOver: true }) host.Scenes.LoadScene(Constants.GameScene);
        }
        var steady = times[600..];
        Array.Sort(steady);
        double P(double q) => steady[(int)(q * (steady.Length - 1))];
        System.Console.WriteLine($"fight scene, {frames} frames at 60 fps (after 600 warm-up frames):");
        System.Console.WriteLine($"  frame ms  mean {steady.Average():F3}  median {P(0.5):F3}  p99 {P(0.99):F3}  max {steady[^1]:F3}");
        System.Console.WriteLine($"  allocated {allocated / (double)steady.Length:F0} B per frame on average (slicing and coin bursts make new objects)");
        System.Console.WriteLine($"  physics bodies at the end: {host.Physics()?.BodyCount}, hook errors: {host.HookErrors.Count}");
    }
}
