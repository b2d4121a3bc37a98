using System.Diagnostics;
using System.Globalization;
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
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>
/// The windowed game: opens the portrait window, puts the app together behind a start-up screen, then runs
/// one frame per display frame through its phases: the window's keys (<see cref="WindowKeys"/>), pause and
/// sponsor break (<see cref="PauseAndBreak"/>), the game's step (<see cref="FrameStepping"/>), the frame cap
/// (<see cref="FrameRateCap"/>), audio (<see cref="AudioListener"/>), drawing (<see cref="FrameDrawing"/>),
/// screenshots (<see cref="FrameScreenshots"/>), fonts (<see cref="FontRefresh"/>), the start-up log and the
/// end of the run (<see cref="RunEnd"/>).
/// </summary>
internal static class WindowRunner
{
    /// <param name="ready">Waits for the data files and the command line's checks, which run while the window opens; an exit code when they failed.</param>
    /// <param name="checksPassed">Waits for the same checks without telling their result; null: nothing is prepared while the window opens.</param>
    public static int Run(GameApp app, TextWriter error, Func<int?> ready, Func<bool>? checksPassed = null)
    {
        if (!DisplayProbe.HasDisplay(out var why))
        {
            // A broken data file is told first, with or without a display.
            if (ready() is { } code) return code;
            error.WriteLine($"edgewise: cannot open a window: {why}. Use --headless to run without one.");
            return 1;
        }
        var o = app.Options;
        var bench = o.BenchObjects is not null || o.Uncapped;
        using var early = checksPassed is null ? null : new EarlyStart(app, checksPassed);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the world is smoothed by its own pass where the renderer can afford it (see EdgeSmoothing).
        var flags = ConfigFlags.ResizableWindow;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        StartupTrace.Mark("window: before InitWindow");
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, "Edgewise");
        StartupTrace.Mark("window: InitWindow");
        if (!Raylib.IsWindowReady())
        {
            if (ready() is { } code) return code;
            error.WriteLine("edgewise: the window could not be opened (no OpenGL 3.3 context?).");
            return 1;
        }
        try
        {
            return Loop(app, error, ready, early);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameApp app, TextWriter error, Func<int?> ready, EarlyStart? early)
    {
        var o = app.Options;
        // Uncapped, a frame's time is what it costs rather than the wait for the next display frame.
        var bench = o.BenchObjects is not null || o.Uncapped;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);
        var frameRate = new FrameRateCap(uncapped: bench);
        if (o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // Something on screen at once, then with its texts once the fonts are in: the rest of start-up (audio,
        // shaders, the scene) takes a few hundred milliseconds more, and each extra showing would wait for the display.
        StartupScreen.Show(null);
        StartupLog.StartupScreenShown();
        StartupTrace.Mark("start-up screen shown");
        if (ready() is { } stop) return stop;
        StartupTrace.Mark("data read and checked (joined)");
        using var fonts = early?.Fonts() ?? FontSet.FindOnSystem();
        fonts.Refresh();
        StartupTrace.Mark("fonts");
        StartupScreen.Show(fonts);

        var replay = app.Replay;
        using var recording = app.StartRecording(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var shots = new ScreenshotQueue(app.Paths.ScreenshotDirectory, hasWindow: true);
        StartupTrace.Mark("recording opened");
        using var platform = new AppPlatform
        {
            Audio = StartupTrace.After((IAudioBackend?)(early is null ? RaylibAudioBackend.TryOpen() : early.TakeAudio()) ?? new SilentAudioBackend(), "platform: audio opened"),
            Screenshots = shots,
            Browser = new SystemBrowser(),
            Network = AppPlatform.NetworkFor(o.Offline),
            SaveStore = StartupTrace.After(app.OpenSaveStore(early?.TakeSaveStore()), "platform: save store opened"),
            Ads = AppPlatform.ScriptedAdsFor(o.Ads) ?? (Engine.Outside.IAdService)new Engine.Outside.SponsorBreakAdService(),
            EventLog = early?.TakeEventLog() ?? app.OpenEventLog(),
        };
        StartupTrace.Mark("platform: event log opened");
        using var host = new GameHost(app.Seed);
        // The window's thread runs this host: the code between its frames (drawing, the sponsor break) reaches its saves and singletons.
        using var ambient = host.Enter();
        host.Screen.Width = Raylib.GetScreenWidth();
        host.Screen.Height = Raylib.GetScreenHeight();
        StartupTrace.Mark("host made");
        app.Configure(host, platform);
        StartupTrace.Mark("host configured (services, physics)");
        LanguageFonts.Apply(app.Localization, fonts.CanDraw, o.Language);
        var shake = new HapticShake();
        platform.Haptics.Pulsed += shake.Pulse;
        using var devices = new RaylibInput();
        ScriptedInput? script = app.ReadInputScript() is { } scriptText ? InputScript.Parse(scriptText) : null;
        host.InputSource = (IInputSource?)replay?.Input ?? (script is not null ? new ScriptWithWindowKeys(script) : devices);
        // The attract mode: the game's own finger takes the pointer; Esc, F11 and closing the window stay the person's.
        if (o.Autoplay && replay is null) host.InputSource = new Game.Control.Autoplay.Autoplayer(host, o.Skill, app.Seed ^ 0x5eed);
        if (recording is not null) host.InputSource = recording.Wrap(host.InputSource);
        var appServices = host.Services.Get<IAppServices>();
        StartupTrace.Mark("input");

        var stats = new RenderStats();
        var renderer = GraphicsInfo.RendererName();
        using var world = new WorldRenderer(stats, WorldRenderer.Resolve(o.Shadows, renderer));
        Log.Info($"Graphics: {renderer ?? "unknown renderer"}; shadows: {world.Shadows}.");
        StartupTrace.Mark("world renderer (shaders)");
        host.Services.Set<Engine.Ui.ITextMeasurer>(new FontTextMeasurer(fonts));
        using var ui = new UiRenderer(fonts);
        using var smoothing = EdgeSmoothing.ForRenderer(renderer, out var budget, out var antiAliasing);
        Log.Info($"Anti-aliasing: {antiAliasing}.");
        StartupTrace.Mark("interface renderer, smoothing");
        var pause = new PauseOverlay { Texts = host.Services.TryGet<Engine.Outside.ILocalization>() };
        // A replay hands the game the recorded ad results; no break is shown.
        using var sponsor = replay is null && platform.Ads is Engine.Outside.SponsorBreakAdService breaks
            ? new Ads.SponsorBreakView(breaks, () => Game.Content.SponsorSpotBuilder.SpotWeapon(
                platform.SaveStore.Load(Constants.CurrWeaponIndex, 0),
                platform.SaveStore.Load(Constants.Scene, ""),
                Game.Control.GameManager.Instance?.uiCanvas?.wIndex ?? -1),
                i => app.Content?.Weapons is { } list && i >= 0 && i < list.Count ? list[i].Name : null)
            : null;
        var keys = new WindowKeys(o.Debug);
        var gate = new PauseAndBreak(pause, sponsor);
        var stepping = new FrameStepping(host, devices, shake, sponsor) { Replay = replay, Recording = recording };
        Edgewise.Desktop.Content.LiveContent? live = null;
        var drawing = new FrameDrawing(host, stats, world, ui, smoothing, fonts) { Budget = budget, Sponsor = sponsor, Pause = pause, ContentError = () => live?.Error };
        var screenshots = new FrameScreenshots(shots, o.ScreenshotAfterFrames, o.ScreenshotPath);
        var timings = new FrameTimings();
        var startup = new StartupLog();
        var quitAfter = RunEnd.QuitAfter(o);
        var frames = 0;
        var exitCode = 0;

        StartupTrace.Mark("rest of the loop's parts");
        host.Scenes.LoadScene(app.StartScene);
        StartupTrace.Mark($"scene {app.StartScene} built");
        using var watching = live = app.LiveContentFolder is { } watched ? new Edgewise.Desktop.Content.LiveContent(app, host, watched, watched.Root) : null;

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
            keys.Handle(devices);
            if (gate.Handle(frame, devices)) break;
            if (live?.Poll() == true && recording?.Finish(host) is not null)
            {
                // A replay cannot follow the data changing under it: the recording ends where the edit came in.
                Log.Info("Live content reloaded: the recording of this run ends here.");
            }
            stepping.Step(gate);
            if (stepping.Drift is { } drift)
            {
                Log.Error($"Replay {replay!.Path}: {drift}");
                error.WriteLine($"edgewise: {drift}");
                exitCode = Cli.CommandLine.ReplayDrift;
                break;
            }
            frameRate.Apply(appServices);
            AudioListener.Update(platform.Audio, host);
            var updateEnd = RealFrameClock.Timestamp();
            if (frames == 0) StartupTrace.Mark("first frame: update");

            drawing.Begin(frame, keys.ShowTimings ? timings : null);
            frames++;
            if (!screenshots.Take(frames, error)) exitCode = 1;
            if (smoothing is not null && budget.Watching) WatchSmoothing(budget, frameStart);
            if (frames == 1) StartupTrace.Mark("first frame: drawn");
            var drawnEnd = RealFrameClock.Timestamp();
            drawing.End();
            if (frames == 1) StartupTrace.Mark("first frame: shown");
            FontRefresh.AfterFrame(fonts, host);

            var frameEnd = RealFrameClock.Timestamp();
            timings.Add(Seconds(frameStart, updateEnd), Seconds(frameStart, frameEnd), stats);
            startup.AfterFrame(frames, host);
            if (frames == 1) StartupTrace.Write(error);
            StartupTrace.Frame(host.Scenes.ActiveScene.Name, Seconds(frameStart, updateEnd) * 1000.0, Seconds(updateEnd, drawnEnd) * 1000.0, error);
            if (quitAfter is { } q && frames >= q) break;
            if (replay?.Done == true)
            {
                HeadlessRunner.ReportReplay(replay);
                break;
            }
        }

        return RunEnd.Finish(o, exitCode, recording, host, timings, world.Shadows.ToString(), host.Screen.Width, host.Screen.Height, error);
    }

    /// <summary>A software renderer's frame, timed to the end of its drawing (not the wait for the display), feeds the budget.</summary>
    private static void WatchSmoothing(SmoothingBudget budget, long frameStart)
    {
        Rlgl.DrawRenderBatchActive();
        GraphicsInfo.Finish();
        if (budget.Observe(Seconds(frameStart, RealFrameClock.Timestamp()) * 1000.0))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Anti-aliasing: off from now on: frames took {budget.MedianMs:0.0} ms with it (median of the last {SmoothingBudget.Window}), over the {SmoothingBudget.BudgetMs:0.0} ms budget."));
        }
    }

    private static double Seconds(long from, long to) => (to - from) / (double)Stopwatch.Frequency;

    /// <summary>A replay drives the game, but the window's own keys still come from the keyboard.</summary>
    private sealed class ScriptWithWindowKeys(ScriptedInput script) : IInputSource
    {
        public void Fill(InputSnapshot next, ScreenInfo screen) => script.Fill(next, screen);
    }
}
