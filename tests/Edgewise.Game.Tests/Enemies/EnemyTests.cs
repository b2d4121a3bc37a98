/*
 * Hits, kills and lunges of a single enemy are played out in a running game scene and checked
 * through the public state of the enemy, the hero and the game. A test builds an EnemyStage, takes
 * its first enemy, calls Damge directly or lets the scene run, then steps a measured time before
 * it asserts. Those waits matter: 0.4 s of protection follows a hit, and a parry pause of 0.2 s
 * holds a death back. Tests that assert a death therefore wait for canAttack before the kill.
 */
using System.Numerics;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Combat.Props;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>An enemy's hits, its immunity and flash, its death, its coins and its lunges, in the real game scene.</summary>
public sealed class EnemyTests
{
    /// <summary>
    /// Follows two clocks started by one hit: the flash has ended by 0.3 s, while the protection
    /// lasts until 0.4 s.
    /// </summary>
    [Fact]
    public void A_hit_of_3_on_5_leaves_2_shrinks_the_bar_to_0_4_flashes_white_and_protects_for_0_4_seconds()
    {
        using var stage = new EnemyStage();
        var enemy = stage.FirstEnemy;
        EnemyStage.SetHp(enemy, 5f);
        var ownColour = enemy.color;
        enemy.Damge(3f);
        Assert.Equal(2f, enemy.hp);
        Assert.Equal(Color.White, enemy.headRender.Material!.Color);
        Assert.Equal(Color.White, enemy.bodyRender.Material!.Color);
        // The hp and the flash are read with no frame in between, the bar only after some frames.
        // Its width is hp over totalHp, here 2 / 5 = 0.4.
        stage.Scene.StepSeconds(0.15f);
        Assert.Equal(0.4f, enemy.hpSprite.Transform.Find("CurrHp")!.LocalScale.X, 3);

        stage.Scene.StepSeconds(0.15f); // 0.3 s after the hit
        Assert.Equal(ownColour, enemy.headRender.Material!.Color);
        Assert.Equal(ownColour, enemy.bodyRender.Material!.Color);
        // The colour is back, yet this hit falls inside the 0.4 s and is ignored, so hp stays at
        // 2.
        enemy.Damge(1f);
        Assert.Equal(2f, enemy.hp);

        // Now 0.45 s have passed since the first hit, so the same damage counts: 2 - 1 = 1.
        stage.Scene.StepSeconds(0.15f); // 0.45 s
        enemy.Damge(1f);
        Assert.Equal(1f, enemy.hp);
    }

    [Fact]
    public void An_overkill_leaves_hp_below_0_and_the_death_frees_the_body_and_drops_the_weapon()
    {
        using var stage = new EnemyStage();
        var enemy = stage.FirstEnemy;
        EnemyStage.SetHp(enemy, 5f);
        // These references are taken while the enemy lives, because death unparents the figure and
        // removes the EnemyKnifePoint component from the weapon point.
        var weaponPoint = enemy.knifePoint.GameObject;
        var weapon = weaponPoint.Transform.Parent!.GameObject;
        var figure = enemy.root;
        var ownColour = enemy.color;

        // A paused blade would delay the death, so up to 120 frames, two seconds at 60 a second,
        // are allowed for it to arm.
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120));
        enemy.Damge(7f);
        Assert.Equal(-2f, enemy.hp);
        Assert.Equal(ownColour, enemy.bodyRender.Material!.Color); // the lethal hit does not flash
        // Damge has already lowered hp to 5 - 7 = -2; the effects of the death are looked for two
        // frames later.
        stage.Scene.Step(2);

        Assert.True(enemy.IsDead);
        Assert.Equal(-2f, enemy.hp);
        Assert.Null(figure.Transform.Parent);
        Assert.False(enemy.hpSprite.ActiveSelf);
        Assert.Equal("Untagged", weaponPoint.Tag);
        Assert.Null(weaponPoint.GetComponent<EnemyKnifePoint>());
        Assert.Null(weaponPoint.GetComponent<HingeJoint>());
        Assert.False(weapon.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(weapon.GetComponent<BoxCollider>());
        Assert.False(enemy.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.All(enemy.GameObject.GetComponentsInChildren<HingeJoint>(), j => Assert.False(j.UseLimits));
        Assert.Empty(enemy.GameObject.GetComponentsInChildren<CheckVelocity>());
        Assert.Equal(RigidbodyConstraints.None, enemy.rg.Constraints);

        enemy.Damge(1f);
        Assert.Equal(-2f, enemy.hp);
        Assert.Empty(stage.Scene.Host.HookErrors);
    }

    [Fact]
    public void A_lethal_hit_during_a_parry_pause_waits_for_the_blade_then_dies_once()
    {
        using var stage = new EnemyStage();
        var enemy = stage.FirstEnemy;
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120), "the blade is armed a second after the fight began");
        var knifePoint = enemy.knifePoint;
        var coinsBefore = stage.Game.coinNum;

        // Calling the knife's trigger handler stands for a real contact and starts the 0.2 s
        // pause, so the lethal damage below lands inside it.
        stage.Knife.OnTriggerEnter(EnemyStage.Blade(enemy));
        Assert.False(knifePoint.canAttack);
        enemy.Damge(100f);
        stage.Scene.StepSeconds(0.15f);
        Assert.False(enemy.IsDead);
        Assert.Same(stage.EnemyRoot, enemy.root.Transform.Parent);

        // The first check came at 0.15 s, still within the pause; this step reaches 0.25 s, when
        // the death may go ahead.
        stage.Scene.StepSeconds(0.1f);
        Assert.True(enemy.IsDead);
        Assert.Null(enemy.root.Transform.Parent);
        // A second is left for the coins to be thrown. A death carried out twice would show 20
        // instead of 10.
        stage.Scene.StepSeconds(1f);
        Assert.Equal(10, stage.CoinsSeen(coinsBefore));
        Assert.Empty(stage.Scene.Host.HookErrors);
    }

    /// <summary>
    /// The bonus is rounded up before it shows in the count: 10 + 2.5 gives 13, the same as 10 + 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(2.5f, 13)]
    [InlineData(3f, 13)]
    public void A_dead_enemy_throws_ten_coins_plus_the_money_bonus_rounded_up(float moreMoney, int expected)
    {
        using var stage = new EnemyStage();
        stage.Scene.Hip.ability.moreMoney = moreMoney;
        var enemy = stage.FirstEnemy;
        // Coins the hero picks up leave the scene and raise coinNum, so the count needs the value
        // from before the kill.
        var coinsBefore = stage.Game.coinNum;
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120));
        enemy.Damge(100f);
        stage.Scene.StepSeconds(1.2f);
        Assert.Equal(expected, stage.CoinsSeen(coinsBefore));
    }

    [Fact]
    public void With_the_heal_bonus_a_survived_hit_heals_the_hero_and_the_lethal_one_does_not()
    {
        using var stage = new EnemyStage();
        var hip = stage.Scene.Hip;
        hip.ability.addHp = 1f;
        hip.currHp = 1f;
        var enemy = stage.FirstEnemy;
        EnemyStage.SetHp(enemy, 2f);

        enemy.Damge(1f);
        Assert.Equal(2f, hip.currHp);
        // Outlasts the 0.4 s protection, without which the second hit would be ignored. That hit
        // brings hp to exactly 0, which already counts as lethal, so the hero stays at 2.
        stage.Scene.StepSeconds(0.45f);
        enemy.Damge(1f);
        Assert.Equal(0f, enemy.hp);
        Assert.Equal(2f, hip.currHp);
    }

    [Fact]
    public void Enemies_stand_still_until_the_first_press_and_lunge_at_the_hero_after_it()
    {
        using var stage = new EnemyStage(press: false);
        var enemy = stage.FirstEnemy;
        var start = enemy.Transform.Position;
        // Three seconds are well beyond the time an enemy needs to arm and lunge once the fight is
        // on, so standing still here is due to the missing press.
        stage.Scene.StepSeconds(3f);
        Assert.False(stage.Game.gameStart);
        Assert.InRange(enemy.Transform.Position.X, start.X - 0.2f, start.X + 0.2f);
        Assert.False(enemy.knifePoint.canAttack, "the blade rests until the fight begins");

        stage.Scene.PressPad();
        // Within reach of the hero the first lunge is wound up first.
        stage.Scene.StepSeconds(0.5f + Enemy.WindUpSeconds);
        Assert.True(enemy.Transform.Position.X < start.X - 2f, "a lunge carries the enemy toward the hero, who stands to its left");
    }

    [Fact]
    public void A_lunge_sets_the_velocity_17_toward_the_hero_with_8_5_downward()
    {
        using var stage = new EnemyStage(press: false);
        var enemy = stage.FirstEnemy;
        // Starts the fight by its flag alone, without putting a finger on the pad.
        stage.Game.gameStart = true;
        var expected = Vector3.Zero;
        // The timer acts after the frame's physics, so at the end of the tick's frame the body holds the command.
        var lunged = stage.Scene.Headless.StepUntil(() =>
        {
            // The aim is worked out anew each frame because both bodies move. Y is replaced after
            // normalising, so the downward part is 17 * 0.5 = 8.5 whatever the height difference.
            var d = Vector3.Normalize(stage.Game.player.Transform.Position - enemy.Transform.Position);
            expected = new Vector3(d.X, -0.5f, d.Z) * Enemy.LungeSpeed;
            return Vector3.Distance(enemy.rg.Velocity, expected) < 1e-3f;
        }, 60);
        Assert.True(lunged, $"no lunge of {expected} within a second");
        Assert.Equal(-8.5f, expected.Y, 4);
    }

    [Fact]
    public void Killing_the_only_enemy_takes_it_out_of_its_stage_and_clears_the_stage()
    {
        using var stage = new EnemyStage();
        Assert.Equal(1, stage.EnemyRoot.ChildCount);
        var enemy = stage.FirstEnemy;
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120));
        enemy.Damge(100f);
        // Two frames are enough for the dead enemy to leave EnemyRoot and for the emptied stage to
        // advance stageIndex to 1.
        stage.Scene.Step(2);
        Assert.Equal(1, stage.Game.currLevelScript.stageIndex);
        Assert.False(stage.Game.gameStart, "the flags drop while the hero runs to the next stage");
    }
}
