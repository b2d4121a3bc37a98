using System.Numerics;

namespace Edgewise.Game.Tests.Fight;

/// <summary>A scripted player who only draws on the pad, steering the blade at the stage's next target.</summary>
public sealed class ScriptedPlayTests
{
    [Fact]
    public void A_player_who_only_draws_on_the_pad_wins_the_first_level()
    {
        using var scene = new FightScene();
        scene.StepSeconds(0.6f);
        var centre = scene.PadCentre;
        var pointer = centre;
        scene.Headless.Input.Press(centre);
        scene.Step();
        var knife = scene.Hip.weapon.Transform;
        var frames = 0;
        for (; frames < 60 * 40 && !scene.Game.gamePass; frames++)
        {
            var level = scene.Game.currLevelScript;
            var stage = level.stageList[Math.Min(level.stageIndex, level.stageList.Length - 1)].Transform;
            var enemyRoot = stage.Find("EnemyRoot")!;
            var tip = knife.TransformPoint(new Vector3(0f, 1.5f, 0f));
            var target = enemyRoot.ChildCount > 0 ? enemyRoot.GetChild(0).Position + new Vector3(0f, 1.2f, 0f) : tip;
            var toward = new Vector2(target.X - tip.X, target.Y - tip.Y);
            // Wiggle across the target so the blade keeps passing through it.
            var wiggle = new Vector2(MathF.Sin(frames * 0.7f), MathF.Cos(frames * 0.9f)) * 3f;
            pointer += (toward.Length() > 0.5f ? Vector2.Normalize(toward) * 4f : Vector2.Zero) + wiggle;
            if (Vector2.Distance(pointer, centre) > 150f)
            {
                // Lift the finger and put it down again in the middle of the pad, as a player does.
                scene.Release();
                pointer = centre;
                scene.Headless.Input.Press(centre);
            }
            scene.Headless.Input.MoveTo(pointer);
            scene.Step();
        }
        Assert.True(scene.Game.gamePass, $"the level is won by drawing alone (stopped after {frames / 60f:F1} s)");
        Assert.True(scene.Game.coinNum >= 30, "the boxes' coins reached the hero");
        Assert.Empty(scene.Host.HookErrors);
    }
}
