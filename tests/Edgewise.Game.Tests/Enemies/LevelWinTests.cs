using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;
using Xunit.Abstractions;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>
/// Every shipped level, played from its start by the game's own finger at its best: it goes for the nearest
/// opponent and parries what comes close, so a run can still be lost; a level counts as winnable when one of a
/// few runs (each with its own seed) wins it. The levels are dealt out to a few classes, which run side by side
/// (the cases of one class run one after another).
/// </summary>
public abstract class LevelWinTests(ITestOutputHelper output)
{
    /// <summary>How many classes share the levels: one class below for each.</summary>
    private const int Shares = 4;

    /// <summary>Game seconds a run may take before it counts as stuck.</summary>
    private const float TimeLimit = 240f;

    private static readonly int[] Seeds = [7, 8, 9, 10, 11, 12];

    /// <summary>Every <see cref="Shares"/>-th level from <paramref name="share"/> on, so that the long late levels spread.</summary>
    public static TheoryData<int> LevelIndices(int share)
    {
        var data = new TheoryData<int>();
        for (var i = share; i < FightScene.Content.Levels.Count; i += Shares) data.Add(i);
        return data;
    }

    protected void Win(int index)
    {
        var file = FightScene.Content.Levels[index].File;
        var won = false;
        for (var attempt = 0; attempt < Seeds.Length && !won; attempt++)
        {
            var store = new MemorySaveStore();
            store.Save(Constants.LevelIndex, index);
            store.Save(Constants.Level, index + 1);
            using var scene = new FightScene(store, Seeds[attempt]);
            scene.Autoplay(seed: Seeds[attempt]);
            var clock = Stopwatch.StartNew();
            var frames = (int)(TimeLimit * 60f);
            for (var f = 0; f < frames && !scene.Game.gamePass && !scene.Game.gameOver; f++) scene.Step();
            clock.Stop();
            won = scene.Game.gamePass;
            var outcome = won ? "won" : scene.Game.gameOver ? "lost" : "stuck";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{file} run {attempt + 1} (seed {Seeds[attempt]}): {outcome} after {scene.Host.Time.Time:F1} game s " +
                $"({clock.Elapsed.TotalSeconds:F1} s wall), stage {scene.Game.currLevelScript.stageIndex + (won ? 0 : 1)} of " +
                $"{scene.Game.currLevelScript.stageList.Length}, hero {scene.Hip.currHp}/{scene.Hip.hp} hp, {scene.Game.coinNum} coins"));
            Assert.Empty(scene.Host.HookErrors);
            Assert.False(!won && !scene.Game.gameOver, $"{file}: a run neither won nor lost within {TimeLimit} s (the stage is stuck)");
        }
        Assert.True(won, $"{file}: lost in all {Seeds.Length} runs");
    }
}

[Trait("Category", "Soak")]
public sealed class LevelWinTests0(ITestOutputHelper output) : LevelWinTests(output)
{
    [Theory]
    [MemberData(nameof(LevelIndices), 0, MemberType = typeof(LevelWinTests))]
    public void Every_level_can_be_won_by_steering_at_the_nearest_opponent(int index) => Win(index);
}

[Trait("Category", "Soak")]
public sealed class LevelWinTests1(ITestOutputHelper output) : LevelWinTests(output)
{
    [Theory]
    [MemberData(nameof(LevelIndices), 1, MemberType = typeof(LevelWinTests))]
    public void Every_level_can_be_won_by_steering_at_the_nearest_opponent(int index) => Win(index);
}

[Trait("Category", "Soak")]
public sealed class LevelWinTests2(ITestOutputHelper output) : LevelWinTests(output)
{
    [Theory]
    [MemberData(nameof(LevelIndices), 2, MemberType = typeof(LevelWinTests))]
    public void Every_level_can_be_won_by_steering_at_the_nearest_opponent(int index) => Win(index);
}

[Trait("Category", "Soak")]
public sealed class LevelWinTests3(ITestOutputHelper output) : LevelWinTests(output)
{
    [Theory]
    [MemberData(nameof(LevelIndices), 3, MemberType = typeof(LevelWinTests))]
    public void Every_level_can_be_won_by_steering_at_the_nearest_opponent(int index) => Win(index);
}
