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
/// few runs (each with its own seed) wins it.
/// </summary>
[Collection("Serial")]
[Trait("Category", "Soak")]
public sealed class LevelWinTests(ITestOutputHelper output)
{
    /// <summary>Game seconds a run may take before it counts as stuck.</summary>
    private const float TimeLimit = 240f;

    private static readonly int[] Seeds = [7, 8, 9, 10, 11, 12];

    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < FightScene.Content.Levels.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Every_level_can_be_won_by_steering_at_the_nearest_opponent(int index)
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
