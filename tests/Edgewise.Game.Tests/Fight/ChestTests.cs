using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;

namespace Edgewise.Game.Tests.Fight;

/// <summary>The chest of level 1's first stage: it calls for attention once the enemies are gone, and a knife that
/// touches it with the finger down opens it, however the hero came to be there.</summary>
public sealed class ChestTests
{
    private static (FightScene Scene, Box Box) StageWithChest()
    {
        var scene = new FightScene();
        scene.StepSeconds(0.6f);
        var root = scene.Game.currLevelScript.stageList[0].Transform.Find("EnemyRoot")!;
        return (scene, root.Find("Box")!.GameObject.GetComponent<Box>()!);
    }

    private static void KillEnemies(FightScene scene)
    {
        foreach (var e in scene.Host.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Enemy>()).ToList())
        {
            e.knifePoint.canAttack = true;
            e.Damge(100f);
        }
        scene.Step(2);
    }

    private static GameObject Knife(FightScene scene) => scene.Hip.weapon;

    [Fact]
    public void A_knife_already_in_the_chest_when_the_finger_goes_down_opens_it()
    {
        var (scene, box) = StageWithChest();
        using var _ = scene;
        scene.PressPad();
        KillEnemies(scene);
        scene.Release();
        // The blade rests inside the chest while the finger is up: no contact will begin again.
        var knife = Knife(scene);
        knife.Transform.Position = box.Transform.Position + new Vector3(0f, 0.2f, 0f);
        scene.Step(3);
        Assert.False(box.Opened, "a touch without the finger down does nothing");
        scene.PressPad();
        knife.Transform.Position = box.Transform.Position + new Vector3(0f, 0.2f, 0f);
        scene.Step(2);
        Assert.True(box.Opened);
    }

    [Fact]
    public void A_hero_standing_against_the_chest_opens_it_with_a_stroke_down_at_it()
    {
        var (scene, box) = StageWithChest();
        using var _ = scene;
        scene.PressPad();
        KillEnemies(scene);
        scene.Release();
        // Put the hero right against the chest, as a fight can leave it.
        var hips = scene.Game.player.GetComponent<Rigidbody>()!;
        hips.Position = hips.Position with { X = box.Transform.Position.X - 1.2f };
        scene.Step(5);
        var at = scene.PadCentre + new Vector2(0f, 60f);
        scene.PressPad(at);
        var opened = false;
        for (var i = 0; i < 90 && !opened; i++)
        {
            // Down and to the right, at the chest, sweeping back up now and then, as a player would rub at it.
            at += (i / 15) % 2 == 0 ? new Vector2(3f, -5f) : new Vector2(-3f, 5f);
            scene.Headless.Input.MoveTo(at);
            scene.Step();
            opened = box.Opened;
        }
        Assert.True(opened, "the chest opens under a knife swept at it from beside it");
    }

    [Fact]
    public void The_chest_calls_for_attention_only_once_its_stage_has_no_enemy_left_and_stops_when_opened()
    {
        var (scene, box) = StageWithChest();
        using var _ = scene;
        var beacon = box.GetComponent<BoxBeacon>()!;
        scene.PressPad();
        scene.Step(10);
        Assert.False(beacon.Calling, "enemies are still there");
        Assert.False(beacon.arrow.ActiveSelf);
        KillEnemies(scene);
        scene.Step(2);
        Assert.True(beacon.Calling);
        Assert.True(beacon.arrow.ActiveInHierarchy, "an arrow points at the chest");
        var y0 = beacon.arrow.Transform.Position.Y;
        scene.StepSeconds(0.3f);
        Assert.NotEqual(y0, beacon.arrow.Transform.Position.Y, 2);

        box.OpenBox();
        scene.Step();
        Assert.False(beacon.Calling);
        Assert.False(beacon.arrow.ActiveSelf);
    }
}
