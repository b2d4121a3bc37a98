namespace Edgewise.Desktop.Cli;

/// <summary>Everything the command line can say about one run of the game.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDirectory { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    public Rendering.ShadowMode Shadows { get; init; } = Rendering.ShadowMode.Auto;

    /// <summary>Null: seeded from the time.</summary>
    public int? Seed { get; init; }

    public bool Headless { get; init; }

    public int Frames { get; init; } = 600;

    public int? ScreenshotAfterFrames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>No frame-rate cap, for measuring frame times.</summary>
    public bool Uncapped { get; init; }

    public bool Offline { get; init; }

    public bool Debug { get; init; }

    /// <summary>The interface language code given with --lang (en, zh, ja); null for English.</summary>
    public string? Language { get; init; }

    /// <summary>Null: the sponsor break. Otherwise every video request gets this scripted answer.</summary>
    public AdsMode? Ads { get; init; }

    public string? StartScene { get; init; }

    /// <summary>Replaces the mouse and keyboard with a recorded script.</summary>
    public string? InputScript { get; init; }

    /// <summary>Where this run's replay is written; null: the last-run file beside the saves.</summary>
    public string? Record { get; init; }

    /// <summary>A replay file to play again instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>Options given on the command line that a replay takes from its file instead.</summary>
    public IReadOnlyList<string> ReplayConflicts { get; init; } = [];

    /// <summary>Opens the measuring scene with this many objects and reports draw calls and frame times.</summary>
    public int? BenchObjects { get; init; }

    /// <summary>Where --export-sounds writes the sound set; null to play.</summary>
    public string? ExportSoundsDirectory { get; init; }

    /// <summary>The game plays itself through the pointer (attract mode; with --headless, a balance report).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The autoplay's skill: 0 a newcomer's random strokes, 1 a good player's aimed cuts.</summary>
    public float Skill { get; init; } = 1f;

    /// <summary>Levels a headless autoplay wins before it ends; null for the default.</summary>
    public int? Levels { get; init; }

    /// <summary>Where a headless autoplay writes its table of tries.</summary>
    public string? Report { get; init; }

    /// <summary>Frames after which a windowed run ends by itself (benchmarks, tests).</summary>
    public int? QuitAfterFrames { get; init; }
}
