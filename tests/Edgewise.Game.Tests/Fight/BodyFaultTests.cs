using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Combat.Props;
using Edgewise.Game.Tests.Enemies;

namespace Edgewise.Game.Tests.Fight;

/// <summary>Bodies that misbehaved in play: each case puts a body where play once left it and checks it behaves.</summary>
public sealed class BodyFaultTests
{
    private static Enemy Killed(EnemyStage stage)
    {
        var enemy = stage.FirstEnemy;
        enemy.knifePoint.canAttack = true;
        enemy.Damge(100f);
        stage.Scene.Step(2);
        Assert.True(enemy.IsDead);
        return enemy;
    }

    [Fact]
    public void An_enemy_wedged_into_the_wall_behind_the_props_gets_out_and_past_them_to_the_hero()
    {
        using var stage = new EnemyStage(levelIndex: 0);
        var enemy = stage.FirstEnemy;
        var props = stage.Game.currLevelScript.stageList[0].Transform.Find("Props")!;
        var nearest = props.Children.Max(p => p.Position.X);
        var farthest = props.Children.Min(p => p.Position.X);
        // Knocked behind the props and into the wall, the way a hard parry can throw it.
        Shift(enemy, new Vector3(farthest - 2.2f - enemy.Transform.Position.X, 0.3f, 0f));
        stage.Scene.Hip.isDamge = true;
        var past = stage.Scene.Headless.StepUntil(() => enemy.Transform.Position.X > nearest + 0.5f, 60 * 6);
        Assert.True(past, $"the enemy is stuck behind the props at {enemy.Transform.Position} (props from {farthest:F1} to {nearest:F1})");
    }

    /// <summary>One enemy's torso over the other's head.</summary>
    private static bool OnTop(Enemy a, Enemy b)
    {
        var (p, q) = (a.Transform.Position, b.Transform.Position);
        return p.Y - q.Y > 1.5f && MathF.Abs(p.X - q.X) < 1.3f;
    }

    private static IEnumerable<Rigidbody> Parts(Enemy enemy) => enemy.root.GetComponentsInChildren<Rigidbody>();

    /// <summary>Moves every body of the figure by the same offset, as if it had come to rest there.</summary>
    private static void Shift(Enemy enemy, Vector3 by)
    {
        foreach (var b in Parts(enemy))
        {
            b.Position += by;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    [Fact]
    public void Dead_parts_dropped_blades_cut_halves_and_armour_stay_in_the_fight_s_plane()
    {
        using var stage = new EnemyStage(levelIndex: 0);
        var boss = stage.AddBoss(20f);
        Assert.True(stage.Scene.Headless.StepUntil(() => boss.knifePoint.canAttack, 120));
        var enemy = Killed(stage);
        boss.Damge(100f);
        stage.Scene.Step(2);
        var level = stage.Game.currLevelScript;
        var prop = level.stageList[0].Transform.Find("Props")!.GetChild(0).GameObject;
        var knife = stage.Knife;
        var bounds = prop.GetComponent<Collider>()!.Bounds;
        knife.Transform.Position = (bounds.Min + bounds.Max) / 2f;
        knife.OnTriggerEnter(prop.GetComponent<Collider>()!);
        var chest = level.stageList[0].Transform.Find("EnemyRoot/Box")?.GameObject.GetComponent<Box>();
        chest?.OpenBox();
        stage.Scene.Step();
        var locks = chest is null ? [] : new[] { chest.lock1, chest.lock2 }.Select(l => l.GameObject.GetComponent<Rigidbody>()!);
        var flung = locks.Concat(Parts(enemy)).Concat(Parts(boss)).Concat(GameObject.Find(stage.Scene.Host, "SliceRoot")!.GetComponentsInChildren<Rigidbody>())
            .Where(b => !b.IsKinematic).ToList();
        Assert.True(flung.Count > 20);
        // Everything is thrown hard toward the camera, and away from it, as a wild blow can.
        for (var i = 0; i < flung.Count; i++) flung[i].Velocity = new Vector3(0f, 6f, i % 2 == 0 ? 45f : -45f);
        stage.Scene.StepSeconds(1.5f);
        foreach (var b in flung)
        {
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            Assert.True(MathF.Abs(b.Transform.Position.Z) <= PlaneKeeper.Limit + 0.5f, $"{b.GameObject.Name} left the plane: {b.Transform.Position}");
        }
    }

    [Fact]
    public void A_dead_enemy_s_head_stays_on_its_body()
    {
        using var stage = new EnemyStage();
        var enemy = stage.FirstEnemy;
        enemy.knifePoint.canAttack = true;
        var head = enemy.headRender.Transform;
        // The neck: one point as the head sees it and as the torso sees it. Turning keeps the two together.
        var onHead = head.GameObject.GetComponent<HingeJoint>()!.Anchor;
        var onTorso = enemy.Transform.InverseTransformPoint(head.TransformPoint(onHead));
        enemy.Damge(100f);
        var worst = 0f;
        for (var i = 0; i < 180; i++)
        {
            stage.Scene.Step();
            worst = MathF.Max(worst, Vector3.Distance(head.TransformPoint(onHead), enemy.Transform.TransformPoint(onTorso)));
        }
        Assert.True(enemy.IsDead);
        Assert.True(worst < 0.12f, $"the head came {worst:F2} units off the neck");
        var solid = head.GameObject.GetComponent<Collider>()!.Bounds;
        Assert.True(Vector3.Distance(solid.Center, head.Position) < 0.1f, $"the head's collider stays with the head: {solid.Center} vs {head.Position}");
    }

    /// <summary>
    /// Play (level 12, a newcomer's strokes) left a corpse hanging 9 units up a stage wall, unmoving and awake, for
    /// as long as the stage lasted: thrown head first, the head (part of the torso's body since the death) had gone
    /// through the wall while the torso's centre stayed this side. The case puts the corpse there, lying along the
    /// throw, the head's centre just past the wall's far face.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.1f)]
    [InlineData(8f, -0.2f)]
    [InlineData(5f, 0.3f)]
    public void A_dead_enemy_whose_head_went_through_a_wall_does_not_hang_in_it(float height, float past)
    {
        using var stage = new EnemyStage(levelIndex: 0);
        var enemy = Killed(stage);
        stage.Scene.StepSeconds(1f);
        var wall = stage.Game.currLevelScript.stageList[0].Transform.Find("Build/RightWall")!.GameObject.GetComponent<Collider>()!;
        Assert.True(wall.Enabled, "the stage's walls stand while it is fought");
        // Stand the figure up around its torso, then lay it down with the head toward the wall.
        var torso = enemy.rg.Position;
        var upright = Quaternion.Inverse(enemy.rg.Rotation);
        var lay = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f) * upright;
        foreach (var b in Parts(enemy))
        {
            b.Position = torso + Vector3.Transform(b.Position - torso, lay);
            b.Rotation = Quaternion.Normalize(lay * b.Rotation);
        }
        var head = enemy.headRender.Transform.Position;
        Shift(enemy, new Vector3(wall.Bounds.Max.X + past - head.X, height - torso.Y, -torso.Z));
        stage.Scene.StepSeconds(4f);
        Assert.True(enemy.rg.Position.Y < height - 3f,
            $"the corpse hangs in the wall at {enemy.rg.Position} (put at height {height}; wall {wall.Bounds.Min.X:F2}..{wall.Bounds.Max.X:F2}), head at {enemy.headRender.Transform.Position} " +
            string.Join("; ", Parts(enemy).Select(b => $"{b.GameObject.Name} {b.Position} v {b.Velocity} sleep {b.IsSleeping} layer {b.GameObject.Layer} kin {b.IsKinematic}")));
    }

    [Fact]
    public void A_dropped_blade_thrown_down_hard_lands_on_the_ground()
    {
        using var stage = new EnemyStage();
        var enemy = Killed(stage);
        var blade = enemy.root.Transform.FindDeep("Weapon")!.GameObject.GetComponent<Rigidbody>()!;
        blade.Position = blade.Position with { Y = 4f };
        blade.Velocity = new Vector3(0f, -120f, 0f);
        stage.Scene.StepSeconds(1f);
        Assert.True(blade.Transform.Position.Y > -0.3f, $"the blade fell through the ground to {blade.Transform.Position}");
        foreach (var b in Parts(enemy)) Assert.True(b.Transform.Position.Y > -1f, $"{b.GameObject.Name} fell through the ground to {b.Transform.Position}");
    }

    [Fact]
    public void Living_enemies_that_land_on_a_head_slide_off_it()
    {
        using var stage = new EnemyStage(levelIndex: 2);
        Killed(stage);
        Assert.True(stage.Scene.Headless.StepUntil(() => stage.Game.gameStart, 400), "the hero arrives at the pair");
        // The hero takes no hits here, so that a loss does not end the fight under the pile.
        stage.Scene.Hip.isDamge = true;
        var pair = stage.EnemyRoot.GameObject.GetComponentsInChildren<Enemy>().ToList();
        Assert.Equal(2, pair.Count);
        // One enemy on the other's head, the way lunges pile them up.
        var (below, above) = (pair[0], pair[1]);
        var head = below.headRender.Transform.Position;
        var feet = above.GetComponent<CapsuleCollider>()!;
        var lift = head.Y + 0.55f - (above.rg.Position.Y + feet.Center.Y - feet.Height / 2f);
        Shift(above, new Vector3(head.X - above.Transform.Position.X, lift, 0f));
        var stacked = 0;
        for (var i = 0; i < 300; i++)
        {
            stage.Scene.Step();
            if (OnTop(above, below) || OnTop(below, above) || above.Transform.Position.Y > 6f || below.Transform.Position.Y > 6f) stacked++;
        }
        Assert.True(stacked < 90, $"an enemy stood on another's head for {stacked / 60f:F1} s: above {above.rg.Position} v {above.rg.Velocity} below {below.rg.Position} v {below.rg.Velocity} hero {stage.Game.player.Transform.Position} feet {feet.Center} {feet.Height} {feet.Enabled}");
    }

    [Fact]
    public void The_hero_stops_when_the_last_stage_is_cleared_and_stays_in_view()
    {
        using var stage = new EnemyStage();
        var level = stage.Game.currLevelScript;
        Killed(stage);
        Assert.True(stage.Scene.Headless.StepUntil(() => stage.Game.gameStart, 400), "the hero arrives at the last stage");
        Assert.Equal(level.stageList.Length - 1, level.stageIndex);
        // The finger swings the knife at full speed at the moment the last opponent goes; the chest is out of the
        // way so that the last kill clears the stage.
        foreach (var b in stage.EnemyRoot.GameObject.GetComponentsInChildren<Box>()) b.Transform.SetParent(null, worldPositionStays: true);
        stage.Scene.Release();
        var finger = stage.Scene.PadCentre + new Vector2(150f, 0f);
        stage.Scene.PressPad(finger);
        for (var i = 0; i < 10; i++)
        {
            finger -= new Vector2(6f, 0f);
            stage.Scene.Headless.Input.MoveTo(finger);
            stage.Scene.Step();
        }
        // A swing carries the whole hero along, as a hard stroke does: nothing but the walls slows its hips.
        foreach (var b in stage.Scene.Hip.ragdollRigidbodys.Where(b => !b.IsKinematic)) b.Velocity = new Vector3(-20f, 0f, 0f);
        foreach (var e in stage.EnemyRoot.GameObject.GetComponentsInChildren<Enemy>()) { e.knifePoint.canAttack = true; e.Damge(100f); }
        Assert.True(stage.Scene.Headless.StepUntil(() =>
        {
            finger -= new Vector2(6f, 0f);
            stage.Scene.Headless.Input.MoveTo(finger);
            return stage.Game.gamePass;
        }, 300));
        var hips = stage.Game.player.Transform.Position;
        stage.Scene.StepSeconds(3f);
        var drift = Vector3.Distance(hips, stage.Game.player.Transform.Position);
        Assert.True(drift < 1.5f, $"the hero drifted {drift:F1} units after the win");
    }

    [Fact]
    public void The_hero_does_not_hop_up_when_it_stands_to_run_to_the_next_stage()
    {
        using var stage = new EnemyStage();
        stage.Scene.StepSeconds(0.5f);
        var enemy = Killed(stage);
        var highest = 0f;
        for (var i = 0; i < 60 * 5; i++)
        {
            stage.Scene.Step();
            highest = MathF.Max(highest, stage.Game.player.Transform.Position.Y);
        }
        Assert.Equal(1, stage.Game.currLevelScript.stageIndex);
        Assert.True(highest < Content.PlayerPrefab.HipsHeight + 0.5f, $"the hips hopped to {highest:F2}");
    }
}
