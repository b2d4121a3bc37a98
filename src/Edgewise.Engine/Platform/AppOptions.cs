namespace Edgewise.Engine.Platform;

/// <summary>
/// How the app was started (command-line switches), readable by game code through the host's services.
/// Debug keys act only when <see cref="Debug"/> is set.
/// </summary>
public sealed class AppOptions
{
    public bool Debug { get; init; }

    /// <summary>The network report says unreachable, whatever the machine's connection.</summary>
    public bool Offline { get; init; }

    public bool Headless { get; init; }

    /// <summary>The interface language asked for with --lang ("en", "zh", "ja"), or null for English.</summary>
    public string? Language { get; init; }

    public int Seed { get; init; }

    /// <summary>The folder given with --data-dir, or null for the usual places.</summary>
    public string? DataDirectory { get; init; }
}
