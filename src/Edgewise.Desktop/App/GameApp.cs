using Edgewise.Desktop.Cli;
using Edgewise.Desktop.Replay;
using Edgewise.Engine.Audio;
using Edgewise.Engine.Content;
using Edgewise.Engine.Physics;
using Edgewise.Game.Content;
using Edgewise.Game.Content.Sounds;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;

namespace Edgewise.Desktop.App;

/// <summary>
/// Puts the app together: the scenes it knows (a list the game adds its own builders to), the services
/// game code reaches through the host, and the scene to open first. The window and the headless runner
/// both start from here.
/// </summary>
internal sealed class GameApp
{
    /// <summary>The scene opened when the command line names none.</summary>
    public const string DefaultStartScene = Constants.StartScene;

    /// <param name="extras">Scenes the executable adds to the game's own (none for the game itself).</param>
    public GameApp(LaunchOptions options, AppExtras? extras = null)
    {
        Options = options;
        Paths = DataPaths.FromEnvironment(options.DataDirectory);
        Seed = options.Seed ?? (int)(Engine.Loop.RealFrameClock.Timestamp() & 0x7fffffff);
        Extras = extras ?? AppExtras.None;
        Scenes.AddRange(Extras.Scenes);
        if (Extras.BenchScene is { } bench) Scenes.Add((bench.Name, s => bench.Build(s, options.BenchObjects)));
    }

    public AppExtras Extras { get; }

    public LaunchOptions Options { get; }

    /// <summary>The game's checked data files; null until <see cref="LoadGameContent"/> succeeded.</summary>
    public GameContent? Content { get; private set; }

    /// <summary>The interface's texts, made from the string tables when the host is configured.</summary>
    public StringTableLocalization? Localization { get; private set; }

    /// <summary>Where saves, logs and screenshots go (all under --data-dir when given).</summary>
    public DataPaths Paths { get; }

    public int Seed { get; }

    /// <summary>The input script's text, read and checked once before the run (null: read it from the path when needed).</summary>
    public string? InputScriptText { get; set; }

    /// <summary>The input script the runners replay, if any.</summary>
    public string? ReadInputScript() =>
        Options.InputScript is null ? null : InputScriptText ??= File.ReadAllText(Options.InputScript);

    /// <summary>The replay this run plays again, or null for a run of its own.</summary>
    public ReplaySession? Replay { get; init; }

    /// <summary>The game data to read; null for the installed content/ folder.</summary>
    public IContentSource? ContentSource { get; init; }

    /// <summary>
    /// Where this run is recorded: --record, or the last-run file beside the saves; null for a replay or a measurement
    /// (the headless autoplay loads its levels from outside the game's input, which a replay could not follow).
    /// </summary>
    public string? RecordPath => Replay is not null || Options.BenchObjects is not null || (Options.Autoplay && Options.Headless)
        ? null
        : Options.Record ?? Path.Combine(Paths.SaveDirectory, RunRecording.LastRunFile);

    /// <summary>Starts this run's recording (null when it is not recorded or the file cannot be written); the runner owns it.</summary>
    public RunRecording? StartRecording(int screenWidth, int screenHeight)
    {
        Recording = RecordPath is { } path ? RunRecording.Open(path, Options, Seed, screenWidth, screenHeight) : null;
        return Recording;
    }

    public RunRecording? Recording { get; private set; }

    /// <summary>The save store the run plays on: the player's own, or the replay's values in memory (the player's file is never opened).</summary>
    /// <param name="opened">The player's store, when it was opened already (while the window opened).</param>
    public ISaveStore OpenSaveStore(ISaveStore? opened = null)
    {
        if (Replay is not null) return Replay.Store;
        var store = opened ?? SaveStoreFactory.Open(Paths.SaveDirectory);
        return Recording?.Wrap(store) ?? store;
    }

    /// <summary>The local event log: the file beside the saves, or, in a replay, one in memory.</summary>
    public IEventLog OpenEventLog() => Replay is not null
        ? new MemoryEventLog(() => DateTimeOffset.UtcNow)
        : SqliteEventLog.Open(Paths.SaveDirectory, () => DateTimeOffset.UtcNow);

    /// <summary>Every scene the app can open, by name. Later entries replace earlier ones of the same name.</summary>
    public List<(string Name, Action<Scene> Build)> Scenes { get; } = new();

    public string StartScene => Options.BenchObjects is not null && Extras.BenchScene is { } bench ? bench.Name : Options.StartScene ?? DefaultStartScene;

    public AppOptions AppOptions => new()
    {
        Debug = Options.Debug,
        Offline = Options.Offline,
        Language = Options.Language,
        Headless = Options.Headless,
        Seed = Seed,
        DataDirectory = Options.DataDirectory,
    };

    /// <summary>Registers the services and scenes on <paramref name="host"/>; the platform pieces differ between a window and a headless run.</summary>
    public void Configure(GameHost host, AppPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(platform);
        host.Services.Set(AppOptions);
        host.Services.Set(Paths);
        host.Services.Set<IAppServices>(new AppServices());
        var network = Replay?.Network ?? (Recording is { } r ? r.Wrap(platform.Network) : platform.Network);
        host.Services.Set<INetworkReport>(network);
        host.Services.Set(platform.Haptics);
        host.Services.Set<IHaptics>(platform.Haptics);
        host.Services.Set(platform.SaveStore);
        // A scene load is a long frame already; the store's log is folded back there, never inside a save.
        host.Scenes.SceneLoaded += _ => platform.SaveStore.Checkpoint();
        if (platform.EventLog is SqliteEventLog events) host.Scenes.SceneLoaded += _ => events.Checkpoint();
        host.Services.Set<IAudioBackend>(platform.Audio);
        host.Services.Set<IScreenshotService>(platform.Screenshots);
        host.Services.Set<IBrowser>(platform.Browser);
        var sounds = new AudioClipLibrary();
        GameSounds.Register(sounds);
        host.Services.Set(sounds);
        if (Content is not null) host.Services.Set(Content.Settings);
        host.UseAds(Replay?.Ads ?? (Recording is { } rec ? rec.Wrap(platform.Ads) : platform.Ads));
        host.Services.Set(platform.EventLog);
        host.Services.Set<IAnalyticsClient>(new LocalAnalyticsClient(platform.EventLog, Content?.Settings.AnalyticsAppName ?? ""));
        host.Services.Set<IAttributionClient>(new LocalAttributionClient(platform.EventLog));
        Localization = new StringTableLocalization(Content?.StringTables ?? []);
        host.Services.Set<ILocalization>(Localization);
        host.UsePhysics(GamePhysics.Settings());
        DebugMode.Set(host, Options.Debug);
        foreach (var (name, build) in Scenes) host.Scenes.Register(name, build);
    }

    /// <summary>Reads and checks the game's data files and adds the game's scenes; a message naming the file and field when one is bad.</summary>
    public string? LoadGameContent()
    {
        try
        {
            UseContent(GameContent.Load(ContentSource ?? LiveContentFolder ?? ContentFolder.FindDefault()), host: null);
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    /// <summary>The folder live content watches: with --debug in a window (not a replay, whose data must stay as recorded).</summary>
    public ContentFolder? LiveContentFolder =>
        Options.Debug && !Options.Headless && Replay is null && ContentSource is null ? _liveFolder ??= Edgewise.Desktop.Content.LiveContent.FolderToWatch() : null;

    private ContentFolder? _liveFolder;

    /// <summary>Makes <paramref name="content"/> the game's data: its scenes replace the earlier ones, on the host too once it runs.</summary>
    public void UseContent(GameContent content, GameHost? host)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content = content;
        HeroWeapons.All = content.WeaponMeshes;
        Scenes.RemoveAll(s => s.Name is Constants.StartScene or Constants.GameScene);
        Scenes.Add((Constants.StartScene, s => StartSceneBuilder.Build(s.Host, content)));
        Scenes.Add((Constants.GameScene, s => GameSceneBuilder.Build(s.Host, content)));
        if (host is null) return;
        foreach (var (name, build) in Scenes)
        {
            if (name is Constants.StartScene or Constants.GameScene) host.Scenes.Register(name, build);
        }
    }

    /// <summary>Checks that the start scene exists before anything opens, so a typo gets a message rather than a stack trace.</summary>
    public string? CheckStartScene()
    {
        foreach (var (name, _) in Scenes)
        {
            if (name == StartScene) return null;
        }
        return $"there is no scene named '{StartScene}'. Known scenes: {string.Join(", ", Scenes.Select(s => s.Name))}.";
    }
}
