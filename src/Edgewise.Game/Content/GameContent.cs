using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Rendering.Primitives;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;
using Edgewise.Game.Level;
using Edgewise.Game.Outside;
using Edgewise.Game.Ui.Shop;
using Edgewise.Game.Ui.Ability;

namespace Edgewise.Game.Content;

/// <summary>
/// The game's data read and checked once at start-up (level templates, themes, the shop's weapons, the
/// ability pool and the string tables), and the scenes built from it. A bad data file stops the start with a
/// message naming the file and the field.
/// </summary>
public sealed class GameContent
{
    /// <summary>Pixel size of a weapon's shop picture.</summary>
    public const int PictureSize = 256;

    private readonly Lazy<Sprite[]> _pictures;

    private GameContent(IReadOnlyList<LevelData> levels, IReadOnlyDictionary<string, ThemeData> themes, IReadOnlyList<WeaponData> weapons, IReadOnlyList<StringTable> stringTables, IReadOnlyList<AbilityOffer> abilities, AppSettings settings)
    {
        Settings = settings;
        Levels = levels;
        Themes = themes;
        Weapons = weapons;
        StringTables = stringTables;
        Abilities = abilities;
        LevelTemplates = levels.Select(l => LevelBuilder.Template(l, themes[l.Theme])).ToArray();
        // Made once for the process, so the renderer uploads each weapon once however often the scene reloads.
        WeaponMeshes = HeroWeapons.Build(weapons);
        // The offer turns its model about its length, so the blade gets a little more body to read edge-on.
        OfferMeshes = weapons.Select(w => MeshTools.Transformed(HeroWeapons.Coloured(w), Matrix4x4.CreateScale(1f, 1f, 3f))).ToArray();
        _pictures = new Lazy<Sprite[]>(() => weapons.Select(w => WeaponPicture.Paint(HeroWeapons.Coloured(w), PictureSize)).ToArray());
    }

    public IReadOnlyList<LevelData> Levels { get; }

    public IReadOnlyDictionary<string, ThemeData> Themes { get; }

    public ObjectTemplate[] LevelTemplates { get; }

    /// <summary>The shop's weapons in index order.</summary>
    public IReadOnlyList<WeaponData> Weapons { get; }

    /// <summary>The hero's mesh of each weapon, by weapon index.</summary>
    public Mesh[] WeaponMeshes { get; }

    /// <summary>The model of each weapon shown when it is offered after a win, by weapon index.</summary>
    public Mesh[] OfferMeshes { get; }

    /// <summary>The shop picture of each weapon, by weapon index, painted from its mesh on first use.</summary>
    public Sprite[] WeaponPictures => _pictures.Value;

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
        var weapons = WeaponFile.Load(source);
        var strings = StringTableFile.LoadAll(source);
        var abilities = AbilityFile.Load(source);
        var settings = AppSettingsFile.Load(source);
        return new GameContent(levels, themes, weapons, strings, abilities, settings);
    }

    /// <summary>Registers the game's scenes with the host, and the string tables when it has no localisation yet.</summary>
    public void RegisterScenes(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Services.TryGet<AppSettings>() is null) host.Services.Set(Settings);
        if (host.Services.TryGet<ILocalization>() is null) host.Services.Set<ILocalization>(new StringTableLocalization(StringTables));
        InterfaceArt.PaintAhead(this);
        host.Scenes.Register(Constants.StartScene, scene => StartSceneBuilder.Build(scene.Host, this));
        host.Scenes.Register(Constants.GameScene, scene => GameSceneBuilder.Build(scene.Host, this));
    }
}
