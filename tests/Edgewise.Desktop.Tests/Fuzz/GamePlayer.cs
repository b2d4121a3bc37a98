using System.Diagnostics;
using System.Numerics;
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Platform;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Content;
using Edgewise.Game.Control;
using Microsoft.Extensions.Logging;

namespace Edgewise.Desktop.Tests.Fuzz;

/// <summary>
/// Plays the game scene headless on given content and input, the way the headless runner does, and checks after
/// every frame what must never happen whatever the input: an exception, a frame that hangs, a non-finite position or
/// velocity anywhere (the physics layer's own refusals included), or a body outside the world.
/// </summary>
internal static class GamePlayer
{
    /// <summary>A frame this long is a hang; the real budget is 16.7 ms, and a loaded test machine is slow.</summary>
    private static readonly TimeSpan HangFrame = TimeSpan.FromSeconds(5);

    public static void Play(GameContent content, string inputScript, int frames, int seed, string what)
    {
        var previous = Log.Logger;
        var log = new MemoryLogger();
        Log.Logger = log;
        try
        {
            using var headless = new HeadlessHost(seed, 1f / 60f);
            var host = headless.Host;
            host.RethrowHookErrors = true;
            host.Screen.Width = 540;
            host.Screen.Height = 960;
            var options = CommandLine.Parse(["--headless", "--seed", "1", "--data-dir", Path.GetTempPath()], TextWriter.Null, TextWriter.Null, out _)!;
            var app = new GameApp(options);
            using var platform = new AppPlatform
            {
                Audio = new SilentAudioBackend(),
                Screenshots = new ScreenshotQueue(Path.GetTempPath(), hasWindow: false),
                Browser = new RecordingBrowser(),
                Network = AppPlatform.NetworkFor(offline: true),
                SaveStore = new MemorySaveStore(),
            };
            app.Scenes.Add((Constants.GameScene, s => GameSceneBuilder.Build(s.Host, content)));
            app.Configure(host, platform);
            Desktop.Input.InputScript.Parse(inputScript, headless.Input);
            host.Scenes.LoadScene(Constants.GameScene);
            var world = GamePhysics.Settings().WorldBounds ?? throw new InvalidOperationException("the game sets no world bounds");
            // A body stopped on the edge may sit a rounding error past it (its centre of mass is what is held).
            var bounds = new Bounds(world.Min - Vector3.One, world.Max + Vector3.One);
            var components = new List<Component>();
            var clock = Stopwatch.StartNew();
            for (var frame = 1; frame <= frames; frame++)
            {
                clock.Restart();
                headless.Step();
                Assert.True(clock.Elapsed < HangFrame, $"{what}: frame {frame} took {clock.Elapsed.TotalSeconds:F1} s");
                if (frame % 5 != 0 && frame != frames) continue;
                Check(host, components, bounds, $"{what}, frame {frame}");
                var refused = log.Messages(LogLevel.Warning).FirstOrDefault(m => m.Contains("non-finite", StringComparison.Ordinal));
                Assert.True(refused is null, $"{what}, frame {frame}: {refused}");
            }
            Assert.Empty(host.HookErrors);
        }
        finally
        {
            Log.Logger = previous;
        }
    }

    private static void Check(GameHost host, List<Component> components, Bounds bounds, string where)
    {
        components.Clear();
        host.Scenes.ActiveScene.FindComponents(components, includeInactive: false);
        foreach (var c in components)
        {
            var t = c.Transform;
            Assert.True(Finite(t.LocalPosition), $"{where}: '{c.GameObject.Name}' is at {t.LocalPosition}");
            if (c is not Rigidbody rb) continue;
            Assert.True(Finite(rb.Velocity), $"{where}: '{c.GameObject.Name}' moves at {rb.Velocity}");
            var p = t.Position;
            Assert.True(bounds.Contains(p), $"{where}: '{c.GameObject.Name}' is outside the world at {p}");
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
