using System.Text.Json;
using Edgewise.Engine.Content;

namespace Edgewise.Game.Level;

/// <summary>
/// Reads and checks level templates. A bad file is refused with a message naming the file and the field,
/// so the game never starts a broken level.
/// </summary>
public static class LevelFile
{
    public const string Folder = "levels";

    /// <summary>The most stages a level may have: the interface shows one marker for each.</summary>
    public const int MaxStages = 6;

    /// <summary>The most enemies a stage may hold; a stage of this many, with a boss and every prop, still plays within a frame.</summary>
    public const int MaxEnemiesPerStage = 4;

    /// <summary>The most props a stage may hold.</summary>
    public const int MaxPropsPerStage = 8;

    /// <summary>The most level files the folder may hold.</summary>
    public const int MaxLevels = 100;

    /// <summary>The prop kinds a stage may hold; each theme dresses a few of them.</summary>
    public static readonly IReadOnlySet<string> PropKinds = new HashSet<string>(StringComparer.Ordinal)
    {
        "crate", "barrel", "melon", "stone", "cactus", "pot", "log", "rock", "ice", "snowman", "lavarock", "skullpot",
    };

    /// <summary>Every level file of the folder in name order; throws <see cref="ContentException"/> on the first bad one.</summary>
    public static IReadOnlyList<LevelData> LoadAll(IContentSource content, IReadOnlySet<string> themes)
    {
        var files = content.List(Folder, ".json");
        if (files.Count < 2)
        {
            throw new ContentException($"{Folder}/: needs at least two level files (found {files.Count}); the level cycle wraps to the second one");
        }
        if (files.Count > MaxLevels) throw new ContentException($"{Folder}/: {files.Count} level files, at most {MaxLevels} are allowed");
        return files.Select(f => Parse(f, content.ReadText(f), themes)).ToList();
    }

    public static LevelData Parse(string file, string json, IReadOnlySet<string> themes)
    {
        using var doc = ContentJson.Parse(file, json);
        var r = new ContentFields(file);
        var root = doc.RootElement;
        r.Expect(root, JsonValueKind.Object, "(root)");
        var theme = r.OneOf(r.Required(root, "theme", "theme"), "theme", themes, "theme");
        var stages = r.List(root, "stages", "stages", MaxStages, required: true).Select(s => ParseStage(r, s.Item, s.Field)).ToList();
        if (stages.Count == 0) throw r.Fail("stages", "a level needs at least one stage");
        return new LevelData(file, theme, stages);
    }

    private static StageData ParseStage(ContentFields r, JsonElement s, string at)
    {
        r.Expect(s, JsonValueKind.Object, at);
        var props = new List<PropData>();
        foreach (var (p, pat) in r.List(s, "props", $"{at}.props", MaxPropsPerStage))
        {
            r.Expect(p, JsonValueKind.Object, pat);
            var kind = r.OneOf(r.Required(p, "kind", $"{pat}.kind"), $"{pat}.kind", PropKinds, "prop kind");
            var x = r.Number(p, "x", $"{pat}.x", -6f, 6f);
            var y = r.OptionalNumber(p, "y", $"{pat}.y", 0f, 0f, 6f);
            var scale = r.OptionalNumber(p, "scale", $"{pat}.scale", 1f, 0.3f, 3f);
            props.Add(new PropData(kind, x, y, scale));
        }
        BoxData? box = null;
        if (s.TryGetProperty("box", out var boxEl))
        {
            r.Expect(boxEl, JsonValueKind.Object, $"{at}.box");
            box = new BoxData(r.Number(boxEl, "x", $"{at}.box.x", -6f, 6f));
        }
        var enemies = r.List(s, "enemies", $"{at}.enemies", MaxEnemiesPerStage).Select(e => ParseEnemy(r, e.Item, e.Field, 1f, 50f)).ToList();
        EnemyData? boss = null;
        if (s.TryGetProperty("boss", out var bossEl)) boss = ParseEnemy(r, bossEl, $"{at}.boss", 5f, 500f);
        if (box is null && enemies.Count == 0 && boss is null)
        {
            throw r.Fail(at, "a stage needs a box, an enemy or a boss, or it is cleared in its first frame");
        }
        return new StageData(props, box, enemies, boss);
    }

    private static EnemyData ParseEnemy(ContentFields r, JsonElement e, string at, float minHp, float maxHp)
    {
        r.Expect(e, JsonValueKind.Object, at);
        return new EnemyData(r.Number(e, "x", $"{at}.x", -6f, 6f), r.Number(e, "hp", $"{at}.hp", minHp, maxHp));
    }
}
