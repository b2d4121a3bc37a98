using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.App;

/// <summary>
/// What the executable that starts the app adds to the game's own scenes: stages that do not ship with the game
/// (the renderer's sampler the window tests drive, the measuring scene). The game itself adds none, so its command
/// line offers no measuring scene and names only its own scenes.
/// </summary>
internal sealed class AppExtras
{
    public static AppExtras None { get; } = new();

    /// <summary>Scenes added beside the game's, by name (the game's own names win).</summary>
    public IReadOnlyList<(string Name, Action<Scene> Build)> Scenes { get; init; } = [];

    /// <summary>
    /// The scene --bench-scene opens, built with the object count it was given (null when the scene is opened by
    /// name); null: the command line has no --bench-scene.
    /// </summary>
    public (string Name, Action<Scene, int?> Build)? BenchScene { get; init; }
}
