/*
 * Builds the default fight scene, checks that play is held back at 0.05 s and allowed after 0.6 s
 * more, then presses the pad and fights for three seconds without hook errors.
 */
using Edgewise.Game.Control;

namespace Edgewise.Game.Tests.Fight;

public sealed class SceneSmokeTests
{
    [Fact]
    public void The_game_scene_builds_and_runs_without_errors()
    {
        using var scene = new FightScene();
        scene.Step(3);
        Assert.NotNull(GameManager.Instance);
        Assert.False(scene.Game.canPlay, "play waits half a second for the level to start");
        scene.StepSeconds(0.6f);
        Assert.True(scene.Game.canPlay);
        scene.PressPad();
        scene.Step(2);
        Assert.True(scene.Game.gameStart);
        Assert.True(scene.Hip.IsRagdoll);
        scene.StepSeconds(3f);
        Assert.Empty(scene.Host.HookErrors);
    }
}
