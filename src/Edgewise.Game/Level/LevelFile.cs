using System.Globalization;
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Game.Content;

namespace Edgewise.Game.Level;

/// <summary>
/// Reads and checks level templates. A bad file is refused with a message naming the file and the field,
/// so the game never starts a broken level.
/// </summary>
public static class LevelFile
{
    public const string Folder = "levels";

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
        return files.Select(f => Parse(f, content.ReadText(f), themes)).ToList();
    }

    public static LevelData Parse(string file, string json, IReadOnlySet<string> themes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file}: not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        using (doc)
        {
            var reader = new FieldReader(file);
            var root = doc.RootElement;
            reader.Expect(root, JsonValueKind.Object, "(root)");
            var theme = reader.String(root, "theme", "theme");
            if (!themes.Contains(theme))
            {
                throw reader.Fail("theme", $"unknown theme '{theme}' (expected one of {string.Join(", ", themes.Order())})");
            }
            var stagesEl = reader.Required(root, "stages", "stages");
            reader.Expect(stagesEl, JsonValueKind.Array, "stages");
            if (stagesEl.GetArrayLength() == 0) throw reader.Fail("stages", "a level needs at least one stage");
            var stages = new List<StageData>();
            var i = 0;
            foreach (var s in stagesEl.EnumerateArray())
            {
                stages.Add(ParseStage(reader, s, $"stages[{i}]"));
                i++;
            }
            return new LevelData(file, theme, stages);
        }
    }

    private static StageData ParseStage(FieldReader r, JsonElement s, string at)
    {
        r.Expect(s, JsonValueKind.Object, at);
        var props = new List<PropData>();
        if (s.TryGetProperty("props", out var propsEl))
        {
            r.Expect(propsEl, JsonValueKind.Array, $"{at}.props");
            var j = 0;
            foreach (var p in propsEl.EnumerateArray())
            {
                var pat = $"{at}.props[{j++}]";
                r.Expect(p, JsonValueKind.Object, pat);
                var kind = r.String(p, "kind", $"{pat}.kind");
                if (!PropKinds.Contains(kind))
                {
                    throw r.Fail($"{pat}.kind", $"unknown prop kind '{kind}' (expected one of {string.Join(", ", PropKinds.Order())})");
                }
                var x = r.Number(p, "x", $"{pat}.x", -6f, 6f);
                var y = r.OptionalNumber(p, "y", $"{pat}.y", 0f, 0f, 6f);
                var scale = r.OptionalNumber(p, "scale", $"{pat}.scale", 1f, 0.3f, 3f);
                props.Add(new PropData(kind, x, y, scale));
            }
        }
        BoxData? box = null;
        if (s.TryGetProperty("box", out var boxEl))
        {
            r.Expect(boxEl, JsonValueKind.Object, $"{at}.box");
            box = new BoxData(r.Number(boxEl, "x", $"{at}.box.x", -6f, 6f));
        }
        var enemies = new List<EnemyData>();
        if (s.TryGetProperty("enemies", out var enemiesEl))
        {
            r.Expect(enemiesEl, JsonValueKind.Array, $"{at}.enemies");
            var j = 0;
            foreach (var e in enemiesEl.EnumerateArray())
            {
                var eat = $"{at}.enemies[{j++}]";
                enemies.Add(ParseEnemy(r, e, eat, 1f, 50f));
            }
        }
        EnemyData? boss = null;
        if (s.TryGetProperty("boss", out var bossEl)) boss = ParseEnemy(r, bossEl, $"{at}.boss", 5f, 500f);
        if (box is null && enemies.Count == 0 && boss is null)
        {
            throw r.Fail(at, "a stage needs a box, an enemy or a boss, or it is cleared in its first frame");
        }
        return new StageData(props, box, enemies, boss);
    }

    private static EnemyData ParseEnemy(FieldReader r, JsonElement e, string at, float minHp, float maxHp)
    {
        r.Expect(e, JsonValueKind.Object, at);
        return new EnemyData(r.Number(e, "x", $"{at}.x", -6f, 6f), r.Number(e, "hp", $"{at}.hp", minHp, maxHp));
    }
}
