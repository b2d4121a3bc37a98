/*
 * Blade steering, re-arming, parries and knife hits are checked by calling the components' own
 * FixedUpdate and OnTriggerEnter by hand, so that a result follows from one known call and not
 * from where the physics happens to bring the bodies. ArmedBlade prepares the steering and parry
 * tests: it waits for the blade to arm and gives it a path object that the test moves. canAttack
 * is the state shared throughout: steering and parrying need it, a parry clears it for 0.2 s, and
 * the watcher sets it once after the fight begins.
 */
using System.Numerics;
using Edgewise.Engine.Effects;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Game.Combat.Enemies;
using Edgewise.Game.Tests.Fight;

namespace Edgewise.Game.Tests.Enemies;

/// <summary>The enemy blade's steering and re-arming, and what the hero's knife does to blades and enemies.</summary>
public sealed class EnemyWeaponTests
{
    /// <summary>
    /// Waits up to two seconds for the blade to arm, then swaps its path object for a bare one, so
    /// that no animation of the enemy moves it. The caller must have begun the fight, or the wait
    /// fails.
    /// </summary>
    private static EnemyKnifePoint ArmedBlade(EnemyStage stage, out GameObject path)
    {
        var point = stage.FirstEnemy.knifePoint;
        Assert.True(stage.Scene.Headless.StepUntil(() => point.canAttack, 120));
        path = GameObject.Create(stage.Scene.Host, "TestPath");
        point.point = path;
        return point;
    }

    [Fact]
    public void The_blade_moves_at_40_along_its_path_points_motion_and_rests_when_the_point_stands_still()
    {
        using var stage = new EnemyStage();
        var blade = ArmedBlade(stage, out var path);
        path.Transform.Position = new Vector3(1f, 1f, 0f);
        // The first call only gives the blade a position to measure from. The next sees a motion
        // of (3, 4), length 5, and so a direction of (0.6, 0.8), which at 40 gives (24, 32).
        blade.FixedUpdate();
        path.Transform.Position = new Vector3(4f, 5f, 0f);
        blade.FixedUpdate();
        Assert.Equal(new Vector3(24f, 32f, 0f), blade.rg.Velocity, new Vec3Tolerance(1e-3f));

        // The point has not moved since the last call, so there is no direction and the velocity
        // becomes zero.
        blade.FixedUpdate();
        Assert.Equal(Vector3.Zero, blade.rg.Velocity);
    }

    [Fact]
    public void A_paused_blade_is_not_steered_and_takes_its_next_direction_from_before_the_pause()
    {
        using var stage = new EnemyStage();
        var blade = ArmedBlade(stage, out var path);
        path.Transform.Position = new Vector3(0f, 2f, 0f);
        // Stores (0, 2) as the last position seen before the pause.
        blade.FixedUpdate();
        blade.canAttack = false;
        blade.rg.Velocity = new Vector3(0f, 7f, 0f);
        path.Transform.Position = new Vector3(0f, 9f, 0f);
        // While paused the call must leave both the velocity and the stored position alone.
        blade.FixedUpdate();
        Assert.Equal(new Vector3(0f, 7f, 0f), blade.rg.Velocity, new Vec3Tolerance(1e-3f));

        path.Transform.Position = new Vector3(3f, 2f, 0f);
        blade.canAttack = true;
        // Measured from (0, 2) the motion is (3, 0), hence (40, 0). Had (0, 9) been stored during
        // the pause, the blade would head down and to the right instead.
        blade.FixedUpdate();
        Assert.Equal(new Vector3(40f, 0f, 0f), blade.rg.Velocity, new Vec3Tolerance(1e-3f));
    }

    [Fact]
    public void The_rearming_watcher_arms_a_resting_blade_once_the_level_runs_and_then_ends()
    {
        using var stage = new EnemyStage(press: false);
        var blade = stage.FirstEnemy.knifePoint;
        stage.Scene.StepSeconds(2f);
        Assert.False(blade.canAttack);
        stage.Scene.PressPad();
        // The watcher looks once per RearmPeriod, so the limit is one period plus 0.1 s, turned
        // into frames at 60 a second, with one more for the cut fraction.
        Assert.True(stage.Scene.Headless.StepUntil(() => blade.canAttack, (int)(60 * (blade.RearmPeriod + 0.1f)) + 1));

        // A parry re-arms a blade 0.2 s later on its own account; the hero's knife is kept off the blade here, so
        // only the watcher could arm it.
        stage.Scene.Hip.weapon.GetComponent<Collider>()!.Enabled = false;
        blade.canAttack = false;
        stage.Scene.StepSeconds(2f);
        Assert.False(blade.canAttack, "the watcher arms a blade once only");
    }

    [Fact]
    public void A_parry_reverses_the_blade_80_fold_adds_100_up_sparks_and_pauses_it_for_0_2_seconds()
    {
        using var stage = new EnemyStage();
        var blade = ArmedBlade(stage, out _);
        var collider = blade.GetComponent<Collider>()!;
        // Reversed and multiplied by 80 this becomes (-160, 80), and the 100 added upward makes it
        // (-160, 180).
        blade.rg.Velocity = new Vector3(2f, -1f, 0f);
        // Drops earlier pulses, so that a heavy one found below comes from the parry.
        stage.Scene.Haptics.Clear();

        stage.Knife.OnTriggerEnter(collider);

        Assert.Equal(new Vector3(-160f, 180f, 0f), blade.rg.Velocity, new Vec3Tolerance(1e-2f));
        Assert.False(blade.canAttack);
        Assert.Contains(HapticKind.Heavy, stage.Scene.Haptics.Pulses);
        var sparks = stage.Scene.Host.Scenes.ActiveScene.Roots.Single(r => r.Name == "ParrySparks");
        Assert.Equal(collider.Bounds.ClosestPoint(stage.Knife.Transform.Position), sparks.Transform.Position, new Vec3Tolerance(0.5f));
        stage.Scene.Step();
        Assert.True(sparks.GetComponent<ParticleEffect>()!.IsPlaying);

        // With the single frame above this is still under 0.2 s after the parry; the next step
        // goes past it.
        stage.Scene.StepSeconds(0.15f);
        Assert.False(blade.canAttack);
        stage.Scene.StepSeconds(0.1f);
        Assert.True(blade.canAttack);
    }

    [Fact]
    public void A_later_parry_replays_the_kept_sparks_and_allocates_nothing()
    {
        using var stage = new EnemyStage();
        var blade = ArmedBlade(stage, out _);
        var collider = blade.GetComponent<Collider>()!;
        // The fight's first parry makes the sparks' object; once they have played, the next parry replays them.
        stage.Knife.OnTriggerEnter(collider);
        // Lets both the 0.2 s pause and the sparks run out, since the second parry needs an armed
        // blade and an effect that has stopped.
        stage.Scene.StepSeconds(1f);
        Assert.True(blade.canAttack);
        var sparks = stage.Scene.Host.Scenes.ActiveScene.Roots.Single(r => r.Name == "ParrySparks").GetComponent<ParticleEffect>()!;
        Assert.False(sparks.IsPlaying);

        var made = stage.Scene.Host.ObjectsMade;
        // The counter covers this thread alone, so tests running in parallel do not disturb it. No
        // frame may be stepped between the two readings, or the scene's own allocations would
        // count too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        stage.Knife.OnTriggerEnter(collider);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(made, stage.Scene.Host.ObjectsMade);
        Assert.True(sparks.IsPlaying);
        Assert.False(blade.canAttack);
        stage.Scene.StepSeconds(0.25f);
        Assert.True(blade.canAttack);
    }

    [Fact]
    public void A_blade_met_before_the_first_press_is_not_parried()
    {
        using var stage = new EnemyStage(press: false);
        var blade = stage.FirstEnemy.knifePoint;
        // Armed by hand, so that only the fight not having begun can prevent the parry. A parry
        // would turn the velocity into (-160, 100) and clear canAttack.
        blade.canAttack = true;
        blade.rg.Velocity = new Vector3(2f, 0f, 0f);
        stage.Knife.OnTriggerEnter(blade.GetComponent<Collider>()!);
        Assert.Equal(new Vector3(2f, 0f, 0f), blade.rg.Velocity, new Vec3Tolerance(1e-3f));
        Assert.True(blade.canAttack);
    }

    [Fact]
    public void A_knife_contact_with_an_enemy_while_the_pad_is_not_held_does_nothing()
    {
        using var stage = new EnemyStage();
        stage.Scene.Release();
        var enemy = stage.FirstEnemy;
        var hp = enemy.hp;
        // From a standstill even a slight push would show.
        enemy.rg.Velocity = Vector3.Zero;
        stage.Knife.OnTriggerEnter(enemy.GetComponent<BoxCollider>()!);
        Assert.Equal(hp, enemy.hp);
        Assert.Equal(Vector3.Zero, enemy.rg.Velocity);
    }

    /// <summary>
    /// The downward part is drawn at random, so several seeds are tried against the same range.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_knife_hit_knocks_the_enemy_30_away_from_the_hero_and_a_whole_6_to_10_down_and_costs_the_attack(int seed)
    {
        using var stage = new EnemyStage(seed: seed);
        var enemy = stage.FirstEnemy;
        var hp = enemy.hp;
        var knife = stage.Knife;
        stage.Knife.OnTriggerEnter(enemy.GetComponent<CapsuleCollider>()!);
        // No frame has passed since the hit, so these positions are still the ones the knife used.
        var away = Vector3.Normalize(knife.Transform.Position - stage.Game.player.Transform.Position) * 30f;
        var v = enemy.rg.Velocity;
        Assert.Equal(away.X, v.X, 3);
        // Taking off the knock's own vertical share leaves the random part: with away.Y at 12, v.Y
        // lies between 2 and 6. It must also be a whole number.
        var down = v.Y - away.Y;
        Assert.InRange(down, -10.001f, -5.999f);
        Assert.Equal(MathF.Round(down), down, 3);
        Assert.Equal(hp - stage.Scene.Hip.attackvalue, enemy.hp);
    }

    [Fact]
    public void A_dead_enemy_is_still_pushed_by_the_knife_but_takes_no_more_damage()
    {
        // Level 1: the box keeps the stage, and so the fight, going after the enemy dies.
        using var stage = new EnemyStage(levelIndex: 0);
        var enemy = stage.FirstEnemy;
        // An armed blade lets the death happen within the two frames below.
        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120));
        enemy.Damge(100f);
        stage.Scene.Step(2);
        Assert.True(enemy.IsDead);
        var hpAtDeath = enemy.hp;
        enemy.rg.Velocity = Vector3.Zero;
        stage.Knife.OnTriggerEnter(enemy.GetComponent<BoxCollider>()!);
        Assert.NotEqual(Vector3.Zero, enemy.rg.Velocity);
        // Whatever the level gave it, the overkill stands and the push takes nothing more.
        Assert.Equal(enemy.totalHp - 100f, hpAtDeath);
        Assert.Equal(hpAtDeath, enemy.hp);
    }

    [Fact]
    public void A_blade_touching_the_fighting_hero_costs_one_point_and_a_dropped_blade_costs_none()
    {
        using var stage = new EnemyStage();
        var hip = stage.Scene.Hip;
        var enemy = stage.FirstEnemy;
        // Fetched while the enemy lives, because its death removes the knifePoint component that
        // Blade goes through; the collider itself is used again afterwards.
        var blade = EnemyStage.Blade(enemy);
        stage.Scene.Step(3);
        var start = hip.currHp;
        hip.OnTriggerEnter(blade);
        Assert.Equal(start - 1f, hip.currHp);

        Assert.True(stage.Scene.Headless.StepUntil(() => enemy.knifePoint.canAttack, 120));
        enemy.Damge(100f);
        // By now the weapon has been dropped and its point is no longer tagged as a blade, so the
        // same contact leaves hp at start - 1.
        stage.Scene.StepSeconds(1f);
        hip.OnTriggerEnter(blade);
        Assert.Equal(start - 1f, hip.currHp);
    }
}
