using Edgewise.Engine.Content;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;
using Edgewise.Game.Level;

namespace Edgewise.Game.Content;

/// <summary>
/// The game's data read and checked once at start-up (level templates and themes), and the scenes built
/// from it. A bad data file stops the start with a message naming the file and the field.
/// </summary>
public sealed class GameContent
{
    private GameContent(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<string, ThemeData> themes)
    {
        Levels = levels;
        Themes = themes;
        LevelTemplates = levels.Select(l => LevelBuilder.Template(l, themes[l.Theme])).ToArray();
    }

    public IReadOnlyList<LevelData> Levels { get; }

    public IReadOnlyDictionary<string, ThemeData> Themes { get; }

    public ObjectTemplate[] LevelTemplates { get; }

    /// <summary>Reads and checks every data file; throws <see cref="ContentException"/> on the first bad one.</summary>
    public static GameContent Load(IContentSource source)
    {
        if (source is ContentFolder { Exists: false } folder)
        {
            throw new ContentException($"{ContentFolder.FolderName}/: the game's data folder is missing (looked for {folder.Root}); reinstall the game or rebuild it");
        }
        var themes = ThemeFile.Load(source);
        var levels = LevelFile.LoadAll(source, themes.Keys.ToHashSet(StringComparer.Ordinal));
        return new GameContent(levels, themes);
    }

    /// <summary>Registers the game's scenes with the host.</summary>
    public void RegisterScenes(GameHost host) =>
        host.Scenes.Register(Constants.GameScene, scene => GameSceneBuilder.Build(scene.Host, this));
}
