using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Game.Control;
using Edgewise.Game.Level;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Content;

/// <summary>
/// The game's data read and checked once at start-up (level templates, themes, the ability pool), and the scenes built
/// from it. A bad data file stops the start with a message naming the file and the field.
/// </summary>
public sealed class GameContent
{
    private GameContent(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<string, ThemeData> themes, IReadOnlyList<StringTable> stringTables, IReadOnlyList<AbilityOffer> abilities, AppSettings settings)
    {
        Settings = settings;
        Levels = levels;
        Themes = themes;
        StringTables = stringTables;
        Abilities = abilities;
        LevelTemplates = levels.Select(l => LevelBuilder.Template(l, themes[l.Theme])).ToArray();
    }

    public IReadOnlyList<LevelData> Levels { get; }

    public IReadOnlyDictionary<string, ThemeData> Themes { get; }

    public ObjectTemplate[] LevelTemplates { get; }

    /// <summary>The outside services' settings from app.json.</summary>
    public AppSettings Settings { get; }

    /// <summary>The interface's texts, English first.</summary>
    public IReadOnlyList<StringTable> StringTables { get; }

    /// <summary>The offer pool of the ability choice.</summary>
    public IReadOnlyList<AbilityOffer> Abilities { get; }

    /// <summary>Reads and checks every data file; throws <see cref="ContentException"/> on the first bad one.</summary>
    public static GameContent Load(IContentSource source)
    {
        if (source is ContentFolder { Exists: false } folder)
        {
            throw new ContentException($"{ContentFolder.FolderName}/: the game's data folder is missing (looked for {folder.Root}); reinstall the game or rebuild it");
        }
        var themes = ThemeFile.Load(source);
        var levels = LevelFile.LoadAll(source, themes.Keys.ToHashSet(StringComparer.Ordinal));
        var strings = StringTableFile.LoadAll(source);
        var abilities = AbilityFile.Load(source);
        var settings = AppSettingsFile.Load(source);
        return new GameContent(levels, themes, strings, abilities, settings);
    }

    /// <summary>Registers the game's scenes with the host, and the string tables when it has no localisation yet.</summary>
    public void RegisterScenes(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<AppSettings>() is null) host.Services.Set(Settings);
        if (host.Services.TryGet<ILocalization>() is null) host.Services.Set<ILocalization>(new StringTableLocalization(StringTables));
        host.Scenes.Register(Constants.StartScene, scene => StartSceneBuilder.Build(scene.Host, this));
        host.Scenes.Register(Constants.GameScene, scene => GameSceneBuilder.Build(scene.Host, this));
    }
}
