using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Edgewise.Desktop.Audio;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Platform;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Input;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>
/// The windowed game: opens the portrait window, runs one engine frame per display frame from the wall
/// clock, draws the world and the interface, and handles the desktop's own keys (F11 fullscreen, Esc and a
/// lost focus pause, F3 timings with --debug).
/// </summary>
internal static class WindowRunner
{
    public static int Run(GameApp app, TextWriter error)
    {
        if (!DisplayProbe.HasDisplay(out var why))
        {
            error.WriteLine($"edgewise: cannot open a window: {why}. Use --headless to run without one.");
            return 1;
        }
        var o = app.Options;
        var bench = o.BenchObjects is not null || o.Uncapped;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the world is smoothed by its own pass where the renderer can afford it (see EdgeSmoothing).
        var flags = ConfigFlags.ResizableWindow;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, "Edgewise");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("edgewise: the window could not be opened (no OpenGL 3.3 context?).");
            return 1;
        }
        try
        {
            return Loop(app, error);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameApp app, TextWriter error)
    {
        var o = app.Options;
        // Uncapped, a frame's time is what it costs rather than the wait for the next display frame.
        var bench = o.BenchObjects is not null || o.Uncapped;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        Raylib.SetTargetFPS(bench ? 0 : 60);
        if (o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Something on screen at once: the rest of start-up (audio, shaders, the scene) takes a second or more.
        StartupScreen.Show(null);
        Log.Info($"Start-up screen shown {StartupMilliseconds().ToString("0", CultureInfo.InvariantCulture)} ms after the process started.");
        using var fonts = FontSet.FindOnSystem();
        fonts.Refresh();
        StartupScreen.Show(fonts);

        var replay = app.Replay;
        using var recording = app.StartRecording(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var shots = new ScreenshotQueue(app.Paths.ScreenshotDirectory, hasWindow: true);
        using var platform = new AppPlatform
        {
            Audio = (IAudioBackend?)RaylibAudioBackend.TryOpen() ?? new SilentAudioBackend(),
            Screenshots = shots,
            Browser = new SystemBrowser(),
            Network = AppPlatform.NetworkFor(o.Offline),
            SaveStore = app.OpenSaveStore(),
            Ads = AppPlatform.ScriptedAdsFor(o.Ads) ?? (Engine.Outside.IAdService)new Engine.Outside.SponsorBreakAdService(),
            EventLog = app.OpenEventLog(),
        };
        var audio = platform.Audio;
        StartupScreen.Show(fonts);
        using var host = new GameHost(app.Seed);
        host.Screen.Width = Raylib.GetScreenWidth();
        host.Screen.Height = Raylib.GetScreenHeight();
        app.Configure(host, platform);
        LanguageFonts.Apply(app.Localization, fonts.CanDraw, o.Language);
        var shake = new HapticShake();
        platform.Haptics.Pulsed += shake.Pulse;
        var cameras = new List<Engine.Cameras.VirtualCamera>();
        using var devices = new RaylibInput();
        ScriptedInput? script = app.ReadInputScript() is { } scriptText ? InputScript.Parse(scriptText) : null;
        host.InputSource = (IInputSource?)replay?.Input ?? (script is not null ? new ScriptWithWindowKeys(script) : devices);
        // The attract mode: the game's own finger takes the pointer; Esc, F11 and closing the window stay the person's.
        if (o.Autoplay && replay is null) host.InputSource = new Game.Control.Autoplay.Autoplayer(host, o.Skill, app.Seed ^ 0x5eed);
        if (recording is not null) host.InputSource = recording.Wrap(host.InputSource);
        var appServices = host.Services.Get<IAppServices>();

        var stats = new RenderStats();
        var renderer = GraphicsInfo.RendererName();
        using var world = new WorldRenderer(stats, WorldRenderer.Resolve(o.Shadows, renderer));
        Log.Info($"Graphics: {renderer ?? "unknown renderer"}; shadows: {world.Shadows}.");
        StartupScreen.Show(fonts);
        host.Services.Set<Engine.Ui.ITextMeasurer>(new FontTextMeasurer(fonts));
        using var ui = new UiRenderer(fonts);
        using var smoothing = EdgeSmoothing.ForRenderer(renderer, out var antiAliasing);
        Log.Info($"Anti-aliasing: {antiAliasing}.");
        var pause = new PauseOverlay { Texts = host.Services.TryGet<Engine.Outside.ILocalization>() };
        // A replay hands the game the recorded ad results; no break is shown.
        using var sponsor = replay is null && platform.Ads is Engine.Outside.SponsorBreakAdService breaks
            ? new Ads.SponsorBreakView(breaks, () => Game.Content.SponsorSpotBuilder.SpotWeapon(
                platform.SaveStore.Load(Constants.CurrWeaponIndex, 0),
                platform.SaveStore.Load(Constants.Scene, ""),
                Game.Control.GameManager.Instance?.uiCanvas?.wIndex ?? -1),
                i => app.Content?.Weapons is { } list && i >= 0 && i < list.Count ? list[i].Name : null)
            : null;
        var clock = new RealFrameClock();
        var timings = new FrameTimings();
        var showTimings = false;
        var wasFocused = Raylib.IsWindowFocused();
        var appliedFps = bench ? 0 : 60;
        var frames = 0;
        var quitAfter = o.ScreenshotAfterFrames ?? o.QuitAfterFrames ?? (o.BenchObjects is not null ? o.Frames : (int?)null);
        var exitCode = 0;
        var quit = false;
        var scenesSeen = new HashSet<string>(StringComparer.Ordinal);

        host.Scenes.LoadScene(app.StartScene);
        StartupScreen.Show(fonts);
        using var live = app.LiveContentFolder is { } watched ? new Edgewise.Desktop.Content.LiveContent(app, host, watched, watched.Root) : null;

        while (!Raylib.WindowShouldClose())
        {
            var frameStart = RealFrameClock.Timestamp();
            if (replay is null)
            {
                // A replay lays the interface out at the recorded size, whatever the window does.
                host.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
                host.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
            }
            var frame = Engine.Ui.CanvasFrame.For(host.Screen.Width, host.Screen.Height);

            devices.ReadTaps();
            if (devices.WentDown(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (o.Debug && devices.WentDown(KeyboardKey.F3)) showTimings = !showTimings;
            var focused = Raylib.IsWindowFocused();
            var inBreak = sponsor?.IsOpen == true;
            if (inBreak)
            {
                // The break takes every press: Esc and its close control end it; the game and the pause menu see nothing.
                sponsor!.HandleInput(frame, devices.WentDown(KeyboardKey.Escape), Raylib.IsMouseButtonPressed(MouseButton.Left) || devices.PointerTapped, Raylib.GetMousePosition());
            }
            if (!inBreak && wasFocused && !focused && !pause.IsOpen)
            {
                Log.Info("Paused: the window lost focus.");
                pause.Open(pause.Texts?.Get("pause.title") ?? "Paused");
            }
            wasFocused = focused;
            if (!inBreak && devices.WentDown(KeyboardKey.Escape))
            {
                if (pause.IsOpen)
                {
                    Log.Info("Resumed.");
                    pause.Close();
                }
                else
                {
                    Log.Info("Paused with Esc.");
                    pause.Open(pause.Texts?.Get("pause.title") ?? "Paused");
                }
            }
            if (pause.IsOpen && (Raylib.IsMouseButtonPressed(MouseButton.Left) || devices.PointerTapped))
            {
                switch (pause.Click(frame, Raylib.GetMousePosition()))
                {
                    case PauseOverlay.Choice.Resume:
                        Log.Info("Resumed.");
                        pause.Close();
                        break;
                    case PauseOverlay.Choice.Quit:
                        Log.Info("Quit from the pause menu.");
                        quit = true;
                        break;
                }
                if (quit) break;
            }

            if (live?.Poll() == true && recording?.Finish(host) is not null)
            {
                // A replay cannot follow the data changing under it: the recording ends where the edit came in.
                Log.Info("Live content reloaded: the recording of this run ends here.");
            }
            var dt = clock.NextFrameSeconds();
            sponsor?.Advance(inBreak ? dt : (pause.IsOpen ? 0f : dt));
            if (inBreak)
            {
                // The fight is held beneath the break; its own clock starts afresh when the break ends.
                clock.Reset();
                devices.Blocked = true;
            }
            else if (pause.IsOpen)
            {
                // Nothing moves while paused; the first frame after it starts from a fresh clock.
                clock.Reset();
                devices.Blocked = true;
            }
            else
            {
                // The press that closed the overlay belongs to it: the game sees the pointer only once it is let go.
                devices.Blocked = devices.Blocked && Raylib.IsMouseButtonDown(MouseButton.Left);
                var frameDt = replay?.NextSeconds() ?? dt;
                HeadlessRunner.ShakeCameras(host, shake, cameras, frameDt);
                recording?.BeforeFrame(frameDt);
                host.Frame(frameDt);
                recording?.AfterFrame(host);
                if (replay?.Check(host) is { } drift)
                {
                    Log.Error($"Replay {replay.Path}: {drift}");
                    error.WriteLine($"edgewise: {drift}");
                    exitCode = Cli.CommandLine.ReplayDrift;
                    break;
                }
            }
            if (appServices.TargetFrameRate != appliedFps && !bench)
            {
                appliedFps = appServices.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, appliedFps));
            }
            audio.Update(host.MainCamera?.Transform.Position ?? Vector3.Zero);
            stats.BeginFrame();
            var updateEnd = RealFrameClock.Timestamp();

            sponsor?.RenderSpot(frame);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            smoothing?.Begin(host.Screen.Width, host.Screen.Height);
            world.Draw(host, host.Screen.Width, host.Screen.Height);
            stats.DrawCalls += smoothing?.End() ?? 0;
            ui.Draw(host);
            if (live?.Error is { } contentError) Edgewise.Desktop.Content.ContentErrorBanner.Draw(fonts, contentError);
            world.DrawOverlayCameras(host, host.Screen.Width, host.Screen.Height);
            sponsor?.Draw(frame, fonts, host.Services.TryGet<Engine.Outside.ILocalization>(), Raylib.GetMousePosition());
            pause.Draw(frame, fonts, Raylib.GetMousePosition(), Raylib.GetFrameTime());
            if (showTimings) DrawTimings(fonts, timings, stats);
            frames++;
            foreach (var path in shots.Take()) WriteScreenshot(path);
            if (o.ScreenshotAfterFrames == frames && o.ScreenshotPath is { } shotPath)
            {
                if (!WriteScreenshot(Path.GetFullPath(shotPath)))
                {
                    error.WriteLine($"edgewise: the screenshot could not be written to '{shotPath}'.");
                    exitCode = 1;
                }
            }
            Raylib.EndDrawing();
            if (fonts.Refresh()) host.Services.Set<Engine.Ui.ITextMeasurer>(new FontTextMeasurer(fonts));

            var frameEnd = RealFrameClock.Timestamp();
            stats.UiBatches = ui.Batches;
            timings.Add(Seconds(frameStart, updateEnd), Seconds(frameStart, frameEnd), stats);
            if (frames == 1) Log.Info($"First frame on screen {StartupMilliseconds().ToString("0", CultureInfo.InvariantCulture)} ms after the process started.");
            if (scenesSeen.Add(host.Scenes.ActiveScene.Name))
            {
                Log.Info($"First frame of {host.Scenes.ActiveScene.Name} on screen {StartupMilliseconds().ToString("0", CultureInfo.InvariantCulture)} ms after the process started.");
            }
            if (quitAfter is { } q && frames >= q) break;
            if (replay?.Done == true)
            {
                HeadlessRunner.ReportReplay(replay);
                break;
            }
        }

        if (recording is not null && !recording.Close(host, o.Record is not null, error)) exitCode = Cli.CommandLine.RunError;
        if (o.BenchObjects is not null) Console.Out.WriteLine(timings.Report(o.BenchObjects!.Value, world.Shadows.ToString(), host.Screen.Width, host.Screen.Height));
        else if (o.Debug) Log.Info(timings.Summary(host.Screen.Width, host.Screen.Height));
        return exitCode;
    }

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    private static double StartupMilliseconds()
    {
        using var me = Process.GetCurrentProcess();
        return (DateTime.Now - me.StartTime).TotalMilliseconds;
    }

    /// <summary>Reads back the frame just drawn (before it is shown) and writes it as a PNG.</summary>
    private static bool WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot folder for '{path}' cannot be made: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"The screenshot could not be written to {path}");
        return ok;
    }

    private static void DrawTimings(FontSet fonts, FrameTimings t, RenderStats s)
    {
        var times = string.Create(CultureInfo.InvariantCulture, $"{t.LastFrameMs:0.0} ms  update {t.LastUpdateMs:0.0} ms");
        var counts = string.Create(CultureInfo.InvariantCulture,
            $"draws {s.DrawCalls}+{s.ShadowDrawCalls}+{s.UiBatches} ui  objects {s.Objects}  particles {s.Particles}");
        TimingsLines.Clear();
        TimingsLines.AddRange(OverlayLines(times, counts, Raylib.GetScreenWidth() - 12, text => fonts.Measure(text, TimingsSize).X));
        var height = 8 + TimingsLines.Count * (TimingsSize + 4);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), height, new Color(0, 0, 0, 150));
        for (var i = 0; i < TimingsLines.Count; i++)
        {
            fonts.Draw(TimingsLines[i], new Vector2(6, 4 + i * (TimingsSize + 4)), TimingsSize, Color.White, outline: false);
        }
    }

    private const int TimingsSize = 18;
    private static readonly List<string> TimingsLines = new();

    /// <summary>The overlay's two parts on one line when the window is wide enough, else one under the other.</summary>
    internal static IEnumerable<string> OverlayLines(string times, string counts, float width, Func<string, float> measure)
    {
        var joined = times + "  " + counts;
        if (measure(joined) <= width) return [joined];
        return [times, counts];
    }

    /// <summary>A replay drives the game, but the window's own keys still come from the keyboard.</summary>
    private sealed class ScriptWithWindowKeys(ScriptedInput script) : IInputSource
    {
        public void Fill(InputSnapshot next, ScreenInfo screen) => script.Fill(next, screen);
    }
}
