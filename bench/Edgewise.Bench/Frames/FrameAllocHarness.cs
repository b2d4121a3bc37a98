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

namespace Edgewise.Bench.Frames;

/// <summary>
/// Bytes allocated per frame of the game scene, in two states: idle (the fight loaded, nobody touching the
/// pad) and a steady fight (the finger drawing circles on the pad, enemies lunging, blades parrying, hits on
/// both sides; nobody dies). The target, 0 bytes a frame, holds for every frame but spawning ones, counted apart:
/// a frame in which an object was made or destroyed (a box burst's coins, a coin collected, a cut's pieces, an
/// effect object the first time more bursts play at once than ever before), and the frames after it up to and
/// including the first one with a physics step (the new objects' first hooks, their bodies entering the
/// solver). A parry, a hit, a lunge, a coin lifting or leaving the physics world to fly home make no object and
/// are measured. Each line ends "ok" or "FAIL"; the run ends with a FAIL line and exit code 1 when any does.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- frame-alloc [frames]
/// </summary>
public sealed class FrameAllocHarness : IHarness
{
    public string Name => "frame-alloc";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var content = GameContent.Load(ContentFolder.FindDefault());
        var idle = Measure(content, frames, fight: false);
        var fight = Measure(content, frames, fight: true);
        var failures = new List<string>();
        foreach (var (label, r, fought) in new[] { ("idle game scene", idle, true), ("steady fight", fight, fight.Pulses > 0) })
        {
            var ok = r.Frames > 0 && r.Bytes == 0 && fought && r.HookErrors == 0;
            if (!ok) failures.Add(label);
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label,-16} frames {r.Frames,5}  allocated {r.Bytes,8} B  {r.Bytes / (double)Math.Max(1, r.Frames),7:F1} B/frame  " +
                $"frames that allocated {r.FramesAllocating,4} (worst {r.WorstFrame} B)  hits and parries felt {r.Pulses,3}  " +
                $"hook errors {r.HookErrors}  (spawning apart: {r.SpawnFrames} frames, {r.SpawnBytes} B, {r.Made} objects made, " +
                $"{r.Destroyed} destroyed)  {(ok ? "ok" : "FAIL")}"));
        }
        if (failures.Count == 0) return;
        System.Console.WriteLine($"FAIL: frame-alloc: {string.Join(", ", failures)} not at 0 B a frame (or measured no fight, or a hook threw)");
        Environment.ExitCode = 1;
    }

    private readonly record struct Result(
        int Frames, long Bytes, int FramesAllocating, long WorstFrame, int SpawnFrames, long SpawnBytes,
        long Made, long Destroyed, long Pulses, int HookErrors);

    private static Result Measure(GameContent content, int frames, bool fight)
    {
        using var headless = new HeadlessHost(seed: 5);
        var host = headless.Host;
        host.RethrowHookErrors = false;
        BenchGameHost.Prepare(headless, content);
        host.Scenes.LoadScene(Constants.GameScene);
        var pad = GameManager.Instance!.drawPad.ScreenBounds;
        var centre = new Vector2(pad.X + pad.Width / 2f, pad.Y + pad.Height / 2f);
        headless.StepSeconds(0.6f);
        if (fight)
        {
            // Nobody dies: the fight goes on, blades meeting and bodies hit, for as long as it is measured.
            var game = GameManager.Instance!;
            foreach (var enemy in game.currLevel.GetComponentsInChildren<Enemy>()) enemy.hp = enemy.totalHp = 1e9f;
            var hero = game.player.GetComponentInChildren<PlayerHip>()!;
            hero.hp = hero.currHp = 1e9f;
            headless.Input.Press(centre);
        }
        // Warm up: first calls, pools filling, lists reaching their working size.
        var birthPending = false;
        for (var f = 0; f < 600; f++) Frame(headless, centre, f, fight, ref birthPending);

        // Every parry and every hit, on either side, gives a haptic pulse: the count shows the fight was one.
        var haptics = host.Services.TryGet<IHaptics>() as RecordingHaptics;
        var pulsesBefore = haptics?.TotalPulses ?? 0;
        var errorsBefore = host.HookErrors.Count;
        var madeBefore = host.ObjectsMade;
        var destroyedBefore = host.ObjectsDestroyed;
        var result = new Result();
        for (var f = 600; f < 600 + frames; f++)
        {
            var (spawning, bytes) = Frame(headless, centre, f, fight, ref birthPending);
            if (spawning)
            {
                result = result with { SpawnFrames = result.SpawnFrames + 1, SpawnBytes = result.SpawnBytes + bytes };
            }
            else
            {
                result = result with
                {
                    Frames = result.Frames + 1, Bytes = result.Bytes + bytes,
                    FramesAllocating = result.FramesAllocating + (bytes > 0 ? 1 : 0),
                    WorstFrame = Math.Max(result.WorstFrame, bytes),
                };
            }
            if (GameManager.Instance is { gamePass: true } or { gameOver: true }) break;
        }
        return result with
        {
            Made = host.ObjectsMade - madeBefore, Destroyed = host.ObjectsDestroyed - destroyedBefore,
            Pulses = (haptics?.TotalPulses ?? 0) - pulsesBefore, HookErrors = host.HookErrors.Count - errorsBefore,
        };
    }

    /// <summary>Runs a frame: the bytes it allocated, and whether it was a spawning frame (see the class summary).</summary>
    private static (bool Spawning, long Bytes) Frame(HeadlessHost headless, Vector2 centre, int f, bool fight, ref bool birthPending)
    {
        var host = headless.Host;
        var made = host.ObjectsMade + host.ObjectsDestroyed;
        var steps = host.Time.PhysicsStepCount;
        var before = GC.GetAllocatedBytesForCurrentThread();
        if (fight)
        {
            var a = f * 0.35f;
            headless.Input.MoveTo(centre + new Vector2(MathF.Cos(a) * 120f + 40f * MathF.Sin(f * 0.01f), MathF.Sin(a) * 110f));
        }
        headless.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var spawned = host.ObjectsMade + host.ObjectsDestroyed != made;
        var spawning = spawned || birthPending;
        // A birth lasts until the new objects' first starts and first physics step have run; a frame with no
        // physics step (the loop runs faster than the 50 Hz step) carries it to the next.
        birthPending = spawned || (birthPending && host.Time.PhysicsStepCount == steps);
        return (spawning, bytes);
    }
}
