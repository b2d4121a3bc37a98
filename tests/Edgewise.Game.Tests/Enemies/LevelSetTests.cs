/*
 * The level files the game ships with are loaded once, through the game's own loaders, and checked
 * as data without a scene. The tests only read the shared list, whose order is the order of play.
 */
using Edgewise.Engine.Content;
using Edgewise.Game.Level;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>The shipped level set as a whole: its size, its themes, its bosses and its easy start.</summary>
public sealed class LevelSetTests
{
    private static readonly IReadOnlyList<LevelData> Levels = LoadShipped();

    private static IReadOnlyList<LevelData> LoadShipped()
    {
        var content = ContentFolder.FindDefault();
        // The themes are read first because the level loader takes the set of known theme names,
        // compared by exact case.
        return LevelFile.LoadAll(content, ThemeFile.Load(content).Keys.ToHashSet(StringComparer.Ordinal));
    }

    [Fact]
    public void At_least_twelve_templates_use_all_five_themes()
    {
        Assert.True(Levels.Count >= 12, $"{Levels.Count} templates");
        // The sorted list must match exactly, so a sixth theme fails as well as a missing one.
        Assert.Equal(["desert", "icehouse", "pond", "volcano", "waterfall"], Levels.Select(l => l.Theme).Distinct().Order());
    }

    [Fact]
    public void About_every_fourth_level_ends_in_a_boss_stage()
    {
        // Only full blocks of four count: 14 levels give blocks at 0, 4 and 8, and the last two
        // are left out.
        for (var start = 0; start + 4 <= Levels.Count; start += 4)
        {
            var block = Levels.Skip(start).Take(4).ToList();
            Assert.Contains(block, l => l.Stages[^1].Boss is not null);
        }
        Assert.All(Levels, l => Assert.All(l.Stages.SkipLast(1), s => Assert.Null(s.Boss)));
    }

    [Fact]
    public void The_first_level_has_one_or_two_weak_enemies_a_stage_and_later_ones_are_harder()
    {
        var first = Levels[0];
        Assert.All(first.Stages, s => Assert.InRange(s.Enemies.Count, 1, 2));
        Assert.All(first.Stages, s => Assert.All(s.Enemies, e => Assert.True(e.Hp <= 3f)));
        // Adds up enemy and boss hit points over the stages: enemies of 2 and 3 with a boss of 10
        // give 15.
        static float Strength(LevelData l) => l.Stages.Sum(s => s.Enemies.Sum(e => e.Hp) + (s.Boss?.Hp ?? 0f));
        Assert.True(Strength(Levels[^1]) > 2f * Strength(first), "the last template asks for more than twice the first's hits");
    }
}
