/*
 * Takes a Boss through damage, parry, death and the debug key inside an EnemyStage. Armed builds
 * the stage and steps until the boss's blade can attack; tests then call Damge directly. The call
 * changes the hit points at once, but armour breaks and death are checked only after a further
 * step. A survived hit protects the boss for 0.4 seconds, so tests that hit it repeatedly have to
 * step past that time between hits.
 */
using Edgewise.Engine.Input;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scene;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Control;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>The boss's armour breaks, its hits, its death and coins, and the debug throw of its plates.</summary>
public sealed class BossTests
{
    // Level 1: its box keeps the stage open while a boss is tried beside it.
    private static (EnemyStage Stage, Boss Boss) Armed(float totalHp)
    {
        var stage = new EnemyStage(levelIndex: 0);
        var boss = stage.AddBoss(totalHp);
        Assert.True(stage.Scene.Headless.StepUntil(() => boss.knifePoint.canAttack, 120), "the boss's blade arms once the fight runs");
        return (stage, boss);
    }

    /// <summary>
    /// A fragment counts as shown only when it is active and has a body to be thrown with.
    /// </summary>
    private static bool Shown(Transform[] fragments) => fragments.All(f => f.GameObject.ActiveSelf && f.GameObject.GetComponent<Rigidbody>() is not null);

    [Fact]
    public void The_helmet_breaks_at_80_percent_the_breastplate_at_40_and_the_boss_dies_at_0()
    {
        var (stage, boss) = Armed(100f);
        using var _ = stage;
        // All is true for an empty array, so this also proves that the helmet has fragments to
        // show.
        Assert.False(Shown(boss.hapBrokenList));
        Assert.All(boss.hapBrokenList, f => Assert.False(f.GameObject.ActiveSelf));

        // 100 - 21 = 79: just under the helmet's 80 percent and well above the breastplate's 40.
        boss.Damge(21f);
        stage.Scene.Step();
        Assert.True(boss.HapBroken);
        Assert.False(boss.KuijiaBroken);
        Assert.False(boss.hap.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(boss.kuijia.GameObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(Shown(boss.hapBrokenList));
        Assert.All(boss.hapBrokenList, f => Assert.True(f.GameObject.GetComponent<Rigidbody>()!.Velocity.Y > 5f, "a fragment is thrown upward"));

        // Outlasts the 0.4 seconds of protection; a second hit before that would be ignored.
        stage.Scene.StepSeconds(0.45f);
        // 79 - 39 = 40, so the breastplate breaks on reaching its threshold, not only below it.
        boss.Damge(39f);
        stage.Scene.Step();
        Assert.True(boss.KuijiaBroken);
        Assert.True(Shown(boss.kuijiaBrokenList));
        Assert.False(boss.IsDead);

        stage.Scene.StepSeconds(0.45f);
        boss.Damge(40f);
        stage.Scene.Step();
        Assert.True(boss.IsDead);
        Assert.Null(boss.root.Transform.Parent);
        Assert.Empty(stage.Scene.Host.HookErrors);
    }

    [Fact]
    public void One_heavy_hit_breaks_both_parts_and_kills_in_the_same_frame()
    {
        var (stage, boss) = Armed(100f);
        using var _ = stage;
        boss.Damge(150f);
        stage.Scene.Step();
        Assert.True(boss.HapBroken);
        Assert.True(boss.KuijiaBroken);
        Assert.True(boss.IsDead);
        // Hit points are not held at zero: 100 - 150 stays -50.
        Assert.Equal(-50f, boss.hp);
    }

    [Fact]
    public void After_a_parry_a_boss_past_its_thresholds_breaks_and_dies_only_once_the_blade_is_back()
    {
        var (stage, boss) = Armed(100f);
        using var _ = stage;
        // Calling the trigger handler with the boss's blade brings about the parry without having
        // to time a swing.
        stage.Knife.OnTriggerEnter(EnemyStage.Blade(boss));
        boss.Damge(100f);
        // The hit points are already 0, but nothing may break or die at 0.15 seconds; by 0.25 the
        // blade is back and all of it has happened.
        stage.Scene.StepSeconds(0.15f);
        Assert.False(boss.HapBroken);
        Assert.False(boss.IsDead);
        stage.Scene.StepSeconds(0.1f);
        Assert.True(boss.HapBroken);
        Assert.True(boss.KuijiaBroken);
        Assert.True(boss.IsDead);
    }

    [Fact]
    public void A_survived_hit_flashes_only_the_body_and_heals_and_protects_for_0_4_seconds_while_the_lethal_hit_does_neither()
    {
        var (stage, boss) = Armed(10f);
        using var _ = stage;
        var hip = stage.Scene.Hip;
        hip.ability.addHp = 1f;
        hip.currHp = 1f;
        var headColour = boss.headRender.Material!.Color;

        boss.Damge(4f);
        Assert.Equal(6f, boss.hp);
        Assert.Equal(Color.White, boss.bodyRender.Material!.Color);
        Assert.Equal(headColour, boss.headRender.Material!.Color);
        Assert.Equal(2f, hip.currHp);
        stage.Scene.StepSeconds(0.3f);
        Assert.Equal(boss.color, boss.bodyRender.Material!.Color);
        // Only 0.3 seconds after the first hit, so this one is ignored and 6 stays 6, even though
        // the flash is already over.
        boss.Damge(4f);
        Assert.Equal(6f, boss.hp);

        // 0.3 + 0.15 = 0.45 seconds since the first hit, so the next one counts. It takes 6 from
        // 6, and being lethal it neither flashes the body nor raises the hero above 2.
        stage.Scene.StepSeconds(0.15f);
        boss.Damge(6f);
        Assert.Equal(0f, boss.hp);
        Assert.Equal(boss.color, boss.bodyRender.Material!.Color);
        Assert.Equal(2f, hip.currHp);
    }

    /// <summary>
    /// A bonus of 2.5 on top of 30 gives 33 coins: the half counts as a whole coin.
    /// </summary>
    [Theory]
    [InlineData(0f, 30)]
    [InlineData(2.5f, 33)]
    public void A_dead_boss_throws_thirty_coins_plus_the_money_bonus(float moreMoney, int expected)
    {
        var (stage, boss) = Armed(20f);
        using var _ = stage;
        stage.Scene.Hip.ability.moreMoney = moreMoney;
        // The stage's own enemies stand within the swinging hero's reach; their coins are not the boss's.
        foreach (var other in stage.EnemyRoot.GameObject.GetComponentsInChildren<Enemy>().Where(e => e is not Boss)) EnemyStage.SetHp(other, 1000f);
        var before = stage.Game.coinNum;
        boss.Damge(100f);
        // Coins already collected count too, so the routine can be given all the time it needs.
        stage.Scene.StepSeconds(3f);
        Assert.Equal(expected, stage.CoinsSeen(before));
    }

    [Fact]
    public void A_dead_boss_no_longer_lunges()
    {
        var (stage, boss) = Armed(20f);
        using var _ = stage;
        boss.Damge(100f);
        stage.Scene.StepSeconds(2f);
        // Measured only after two seconds, so movement from the death itself is not taken for a
        // lunge.
        var x = boss.Transform.Position.X;
        stage.Scene.StepSeconds(2f);
        // Left alone, a live boss would have lunged at the hero several times by now.
        Assert.InRange(boss.Transform.Position.X, x - 1.5f, x + 1.5f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_M_key_throws_every_armour_plate_only_in_debug_mode(bool debug, bool thrown)
    {
        var (stage, boss) = Armed(20f);
        using var _ = stage;
        // The switch is the stage's host's own, so no other test's host is put in debug mode.
        DebugMode.Set(stage.Scene.Host, debug);
        stage.Scene.Headless.Input.SetKey(Key.M, true);
        stage.Scene.Step();
        stage.Scene.Headless.Input.SetKey(Key.M, false);
        stage.Scene.Step();
        // The plates are the direct children of both armour parts, and the count guards against
        // All passing on an empty list.
        var plates = boss.kuijia.Children.Concat(boss.hap.Children).ToList();
        Assert.Equal(7, plates.Count);
        // Thrown means active with a body that physics moves; a missing or kinematic body counts
        // as not thrown.
        Assert.All(plates, p => Assert.Equal(thrown, p.GameObject.ActiveSelf && p.GameObject.GetComponent<Rigidbody>() is { IsKinematic: false }));
    }
}
