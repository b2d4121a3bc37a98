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
/// pad) and a steady fight (the finger drawing circles on the pad, enemies lunging, blades parrying). A frame
/// in which an object was made (a coin, a piece, a spark) is a spawning frame and is counted apart: the
/// target, 0 bytes a frame, is for the frames in between. Each line ends "ok" or "FAILS"; the exit code is 1
/// when any line fails.
/// Run: dotnet run -c Release --project bench/Edgewise.Bench -- frame-alloc [frames]
/// </summary>
public sealed class FrameAllocHarness : IHarness
{
    public string Name => "frame-alloc";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        var content = GameContent.Load(ContentFolder.FindDefault());
        var idle = Measure(content, frames, fight: false);
        var fight = Measure(content, frames, fight: true);
        var failed = false;
        foreach (var (label, r) in new[] { ("idle game scene", idle), ("steady fight", fight) })
        {
            var ok = r.Frames > 0 && r.Bytes == 0;
            failed |= !ok;
            System.Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label,-18} frames {r.Frames,5}  allocated {r.Bytes,9} B  {r.Bytes / (double)Math.Max(1, r.Frames),8:F1} B/frame  " +
                $"frames that allocated {r.FramesAllocating,4}  (spawning frames apart: {r.SpawnFrames}, {r.SpawnBytes} B)  {(ok ? "ok" : "FAILS")}"));
        }
        if (failed) Environment.ExitCode = 1;
    }

    private readonly record struct Result(int Frames, long Bytes, int FramesAllocating, int SpawnFrames, long SpawnBytes);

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
        for (var f = 0; f < 600; f++) Frame(headless, centre, f, fight);

        var result = new Result();
        var spawnedBefore = true;
        for (var f = 600; f < 600 + frames; f++)
        {
            var made = host.ObjectsMade + host.ObjectsDestroyed;
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(headless, centre, f, fight);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var spawned = host.ObjectsMade + host.ObjectsDestroyed != made;
            var spawning = spawned || spawnedBefore;
            spawnedBefore = spawned;
            // An object made or destroyed in this frame or the one before (its first hooks run a frame later).
            if (spawning)
                result = result with { SpawnFrames = result.SpawnFrames + 1, SpawnBytes = result.SpawnBytes + bytes };
            else
                result = result with { Frames = result.Frames + 1, Bytes = result.Bytes + bytes, FramesAllocating = result.FramesAllocating + (bytes > 0 ? 1 : 0) };
            if (GameManager.Instance is { gamePass: true } or { gameOver: true }) break;
        }
        return result;
    }

    private static void Frame(HeadlessHost headless, Vector2 centre, int f, bool fight)
    {
        if (fight)
        {
            var a = f * 0.35f;
            headless.Input.MoveTo(centre + new Vector2(MathF.Cos(a) * 120f + 40f * MathF.Sin(f * 0.01f), MathF.Sin(a) * 110f));
        }
        headless.Step();
    }
}
