using System.Diagnostics;
using System.Globalization;
using Edgewise.Engine.Storage;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;
using Xunit.Abstractions;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>Every shipped level, played from its start by a finger on the pad that goes for the nearest opponent.</summary>
[Collection("Serial")]
public sealed class LevelWinTests(ITestOutputHelper output)
{
    /// <summary>Game seconds a level may take before the run counts as stuck.</summary>
    private const float TimeLimit = 300f;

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
        var store = new MemorySaveStore();
        store.Save(Constants.LevelIndex, index);
        store.Save(Constants.Level, index + 1);
        using var scene = new FightScene(store);
        var fighter = new ScriptedFighter(scene);
        var clock = Stopwatch.StartNew();
        var frames = (int)(TimeLimit * 60f);
        var hooksBefore = scene.Host.HookErrors.Count;
        for (var f = 0; f < frames && !scene.Game.gamePass && !scene.Game.gameOver; f++) fighter.Step();
        clock.Stop();
        var file = FightScene.Content.Levels[index].File;
        var seconds = scene.Host.Time.Time;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{file}: {(scene.Game.gamePass ? "won" : scene.Game.gameOver ? "lost" : "stuck")} after {seconds:F1} game s " +
            $"({clock.Elapsed.TotalSeconds:F1} s wall), stage {scene.Game.currLevelScript.stageIndex}, hero {scene.Hip.currHp}/{scene.Hip.hp} hp, " +
            $"{fighter.Presses} presses, {scene.Game.coinNum} coins"));
        Assert.Equal(hooksBefore, scene.Host.HookErrors.Count);
        Assert.False(scene.Game.gameOver, $"{file}: the hero lost");
        Assert.True(scene.Game.gamePass, $"{file}: not won within {TimeLimit} s");
    }
}
