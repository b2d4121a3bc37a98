/*
 * Builds a complete game host for benchmarks, with scripted input and its data in a temporary
 * folder. The constructor loads content and fonts, fills in the platform, enters the host and only
 * then configures the game with both. Callers work through Host, Input and Fonts, and must dispose
 * the object to leave the host's scope and remove the folder.
 */
using Edgewise.Desktop.App;
using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Platform;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Input;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;

namespace Edgewise.WindowBench;

/// <summary>
/// The game put together as the window runner does it, on a quiet platform (no sound, no network, saves in
/// memory at level 1) and a fixed seed, for the harnesses that draw it under an open window.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly DirectoryInfo _data;
    private readonly AppPlatform _platform;
    private readonly ThreadScoped<GameHost>.Scope _ambient;

    public BenchGame(int width, int height, string name)
    {
        _data = Directory.CreateTempSubdirectory($"edgewise-{name}-");
        var app = new GameApp(new LaunchOptions { DataDirectory = _data.FullName, Seed = 7, Offline = true });
        // A non-null result is the message of what went wrong, so it ends construction.
        if (app.LoadGameContent() is { } problem) throw new InvalidOperationException(problem);
        Fonts = FontSet.FindOnSystem();
        Fonts.Refresh();
        _platform = new AppPlatform
        {
            Audio = new SilentAudioBackend(),
            Screenshots = new ScreenshotQueue(app.Paths.ScreenshotDirectory, hasWindow: true),
            Browser = new RecordingBrowser(),
            Network = AppPlatform.NetworkFor(offline: true),
            SaveStore = new MemorySaveStore(),
            Ads = new ScriptedAdService(),
        };
        // Stored before Configure receives the platform, so set-up code already finds the level.
        // The index counts from zero.
        _platform.SaveStore.Save(Constants.LevelIndex, 0);
        // The same seed as in the launch options above; change the two together.
        Host = new GameHost(7) { RethrowHookErrors = true };
        // Kept in a field because the scope has to outlast the constructor, until Dispose.
        _ambient = Host.Enter();
        Host.Screen.Width = width;
        Host.Screen.Height = height;
        Host.InputSource = Input;
        app.Configure(Host, _platform);
        Host.Services.Set<Engine.Ui.ITextMeasurer>(new FontTextMeasurer(Fonts));
    }

    public GameHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public FontSet Fonts { get; }

    public void Dispose()
    {
        // The host goes first, while its scope is still entered and its platform and fonts still
        // exist.
        Host.Dispose();
        _ambient.Dispose();
        _platform.Dispose();
        Fonts.Dispose();
        try
        {
            // An IOException here only leaves the temporary folder behind, without failing a
            // finished benchmark.
            _data.Delete(recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
