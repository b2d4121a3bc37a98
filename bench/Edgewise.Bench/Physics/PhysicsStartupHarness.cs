using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Physics.Reference;

namespace Edgewise.Bench.Physics;

/// <summary>
/// The first 300 steps of the reference fight in a fresh process, with or without the physics warm-up:
/// what the player feels when the first level starts. The bench project turns tiered compilation off; run
/// it with DOTNET_TieredCompilation=1 to see the game's own start-up. Usage: physics-startup warm|cold.
/// </summary>
public sealed class PhysicsStartupHarness : IHarness
{
    public string Name => "physics-startup";

    public void Run(string[] args)
    {
        var warm = args.Length > 0 && args[0] == "warm";
        var t0 = Stopwatch.GetTimestamp();
        using var headless = new HeadlessHost(frameSeconds: ReferenceRun.Dt);
        headless.Host.UsePhysics(new PhysicsSettings { WarmUp = warm });
        // The warm-up runs on a worker; a level starts after the loading bar, by when it is over.
        if (warm) PhysicsWorld.WaitForWarmUp(TimeSpan.FromSeconds(10));
        var setup = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var world = headless.Host.Physics()!;
        var built = ReferenceScene.Create().Instantiate(headless.Host);
        var steering = new KnifeSteering(5);
        var times = new double[300];
        for (var i = 0; i < times.Length; i++)
        {
            var s = Stopwatch.GetTimestamp();
            built.KnifePoint.Velocity = steering.Next(built.KnifePoint.Transform.Position);
            world.Step(ReferenceRun.Dt);
            times[i] = Stopwatch.GetElapsedTime(s).TotalMilliseconds;
        }
        var sorted = times.Order().ToArray();
        var over5 = times.Count(t => t > 5.0);
        System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"warm-up {(warm ? "on" : "off")}: host and world {setup:F1} ms; first step {times[0]:F2} ms, steps 2-300 max {times.Skip(1).Max():F2} ms, " +
            $"p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms, median {sorted[sorted.Length / 2]:F3} ms, steps over 5 ms: {over5}; " +
            $"tiered compilation {(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out var tc) ? tc.ToString() : "default")}, env {Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") ?? "-"}"));
    }
}
