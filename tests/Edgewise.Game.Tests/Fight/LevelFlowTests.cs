/*
 * Steps a whole fight scene frame by frame to check when a stage ends, how the hero reaches the
 * next one and how coins are counted. Every test begins with Started and then changes the scene
 * directly: it empties the current EnemyRoot, opens the box or places coins. A stage counts as
 * cleared once its EnemyRoot has no children, so the two helpers that remove opponents differ in
 * whether the box is left to hold the stage open. Outcomes are read from the game's flags,
 * stageIndex, the coin counter and the save store.
 */
using System.Numerics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Game.Combat;
using Edgewise.Game.Content;
using Edgewise.Game.Control;

namespace Edgewise.Game.Tests.Fight;

/// <summary>Stages, the treasure box and its coins, as whole scenes stepped frame by frame.</summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// Waits 0.6 s because play is allowed only half a second after the level starts; a press
    /// follows, so the caller gets a scene with the fight on and the finger still down. The caller
    /// must dispose it.
    /// </summary>
    private static FightScene Started(int seed = 7)
    {
        var scene = new FightScene(seed: seed);
        scene.StepSeconds(0.6f);
        scene.PressPad();
        return scene;
    }

    /// <summary>
    /// Looks up stageIndex on every call, so after a stage is cleared it returns the next stage's
    /// root. Once the last stage is cleared the index equals stageList.Length and this lookup would
    /// be out of range.
    /// </summary>
    private static Transform EnemyRoot(FightScene scene) =>
        scene.Game.currLevelScript.stageList[scene.Game.currLevelScript.stageIndex].Transform.Find("EnemyRoot")!;

    /// <summary>Takes every opponent out of a stage at once, the way killing them and opening the box would.</summary>
    private static void ClearStage(Transform enemyRoot)
    {
        // Detaching the child first makes ChildCount fall at once, so the loop ends without
        // depending on when Destroy takes effect.
        while (enemyRoot.ChildCount > 0)
        {
            var child = enemyRoot.GetChild(0);
            child.SetParent(null);
            child.GameObject.Destroy();
        }
    }

    /// <summary>Takes the enemies out of a stage and leaves its box.</summary>
    private static void RemoveEnemies(Transform enemyRoot)
    {
        // The list is a copy, because SetParent changes the children being walked.
        foreach (var child in enemyRoot.Children.Where(c => c.GameObject.Name != "Box").ToList())
        {
            child.SetParent(null);
            child.GameObject.Destroy();
        }
    }

    [Fact]
    public void A_stage_with_an_unopened_box_stays_open()
    {
        using var scene = Started();
        RemoveEnemies(EnemyRoot(scene));
        // An empty stage moves on within a fraction of a second, so ten seconds at index 0 show
        // that the box alone holds it.
        scene.StepSeconds(10f);
        Assert.Equal(0, scene.Game.currLevelScript.stageIndex);
        Assert.True(scene.Game.gameStart);
        Assert.Equal(1, EnemyRoot(scene).ChildCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_box_bursts_into_30_to_39_coins_and_then_leaves_its_stage(int seed)
    {
        using var scene = Started(seed);
        var box = EnemyRoot(scene).Find("Box")!.GameObject.GetComponent<Box>()!;
        var coins = 0;
        box.OpenBox();
        // The box losing its parent marks the end of the burst; 300 frames, 5 s at 60 a second, is
        // only the limit if that never happens.
        for (var frame = 0; frame < 300 && box.Transform.Parent is not null; frame++)
        {
            // A coin that reaches the hero moves from the first term to the second, so the sum
            // keeps counting it: 25 under the box and 10 banked give 35. The maximum keeps the
            // full burst.
            coins = Math.Max(coins, CoinsUnder(box.Transform) + (int)scene.Game.coinNum);
            scene.Step();
        }
        Assert.Null(box.Transform.Parent);
        Assert.InRange(coins, 30, 39);
        // The flag is turned into 0 or 1, and 0 means the lock's body has been handed over to
        // physics.
        Assert.Equal(0f, box.lock1.GameObject.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic ? 1f : 0f);
    }

    [Fact]
    public void A_box_opens_only_while_the_finger_is_on_the_pad()
    {
        using var scene = Started();
        var box = EnemyRoot(scene).Find("Box")!.GameObject.GetComponent<Box>()!;
        var knife = scene.Hip.weapon.GetComponent<Engine.Physics.Collider>()!;
        // Started leaves the finger down, so it has to be lifted before the first contact. Both
        // contacts are delivered by calling the trigger directly, which leaves the pad as the only
        // difference between them.
        scene.Release();
        box.OnTriggerEnter(knife);
        Assert.True(box.lock1.GameObject.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
        scene.PressPad();
        box.OnTriggerEnter(knife);
        Assert.False(box.lock1.GameObject.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_coin_within_3_units_at_one_and_a_half_seconds_is_counted_and_saved()
    {
        using var scene = Started();
        var coin = CoinPrefab.Template.Instantiate(scene.Host, scene.Game.player.Transform.Position + new Vector3(2f, 0f, 0f), Quaternion.Identity);
        // A kinematic body does not fall, so the coin stays 2 units from the hero, inside the
        // limit of 3.
        coin.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        // The two waits end at 1.45 s and 1.55 s, one on each side of the 1.5 s check.
        scene.StepSeconds(1.45f);
        Assert.False(coin.IsDestroyed);
        Assert.Equal(0f, scene.Game.coinNum);
        scene.StepSeconds(0.1f);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1f, scene.Game.coinNum);
        Assert.Equal(1f, scene.Store.Load(Constants.CoinNum, 0f));
        Assert.Equal("1", scene.Game.uiCanvas.txtCoin.Content);
    }

    [Fact]
    public void Coins_still_flying_when_the_level_is_left_are_counted_in_the_next_one()
    {
        using var scene = Started();
        var box = EnemyRoot(scene).Find("Box")!.GameObject.GetComponent<Box>()!;
        box.OpenBox();
        // The burst is over (at most 39 coins, one every 0.05 s) and the first coins are home; the later ones fly.
        scene.StepSeconds(2.2f);
        var flying = CoinsUnder(box.Transform);
        var banked = scene.Game.coinNum;
        Assert.True(flying > 0 && banked > 0, $"{flying} coins on their way, {banked} home");
        // Next, pressed while they fly: the scene reloads under them.
        scene.Host.Scenes.LoadScene(Constants.GameScene);
        // The load takes effect during this step, and the flying coins must be banked by its end:
        // 20 home and 15 flying have to give 35 in both the store and the new scene's counter.
        scene.Step();
        Assert.Equal(banked + flying, scene.Store.Load(Constants.CoinNum, 0f));
        Assert.Equal(banked + flying, scene.Game.coinNum);
        // Three more seconds would reveal a coin being counted a second time.
        scene.StepSeconds(3f);
        Assert.Equal(banked + flying, scene.Game.coinNum);
    }

    [Fact]
    public void A_far_coin_homes_in_and_the_counter_shows_whole_numbers()
    {
        using var scene = Started();
        for (var i = 0; i < 3; i++)
        {
            // The coins start 8, 9 and 10 units to the side and 4 up, all beyond the 3-unit limit,
            // so they have to fly to the hero to be counted.
            CoinPrefab.Template.Instantiate(scene.Host, scene.Game.player.Transform.Position + new Vector3(8f + i, 4f, 0f), Quaternion.Identity);
        }
        scene.StepSeconds(4f);
        Assert.Equal(3f, scene.Game.coinNum);
        Assert.Equal(3f, scene.Store.Load(Constants.CoinNum, 0f));
        Assert.Equal("3", scene.Game.uiCanvas.txtCoin.Content);
    }

    [Fact]
    public void Clearing_a_stage_under_the_finger_hides_the_trail_through_the_release_and_the_run_until_the_next_press()
    {
        using var scene = Started();
        var trail = scene.Game.drawTrail;
        scene.Step();
        Assert.True(trail.ActiveSelf, "the trail shows while the finger is on the pad");
        ClearStage(EnemyRoot(scene));
        scene.Step();
        Assert.False(trail.ActiveSelf, "the cleared stage takes the press away, and the trail with it");
        scene.Release();
        scene.Step();
        Assert.False(trail.ActiveSelf);
        Assert.True(scene.Headless.StepUntil(() => scene.Game.canPlay, 600), "the hero arrives at the next stage");
        Assert.False(trail.ActiveSelf);
        scene.PressPad();
        scene.Step();
        Assert.True(trail.ActiveSelf, "a new press shows it again");
    }

    [Fact]
    public void Clearing_a_stage_runs_the_hero_to_the_next_one_on_the_house_timeline()
    {
        using var scene = Started();
        var level = scene.Game.currLevelScript;
        var hip = scene.Hip;
        ClearStage(EnemyRoot(scene));
        scene.Step();
        // 0 s: the flags drop and the next stage shows.
        Assert.False(scene.Game.canPlay);
        Assert.False(scene.Game.gameStart);
        Assert.Equal(1, level.stageIndex);
        Assert.True(level.stageList[1].ActiveSelf);
        Assert.True(hip.IsRagdoll);
        // The waits add up to 0.75 s and 0.85 s around the stand-up at 0.8 s, then to 4.0 s and
        // 4.2 s around the resumption at 4.1 s, each plus the single frame stepped above.
        scene.StepSeconds(0.75f);
        Assert.True(hip.IsRagdoll);
        scene.StepSeconds(0.1f);
        Assert.False(hip.IsRagdoll, "at 0.8 s the hero stands up to run");
        Assert.Equal(1, hip.animator.GetInteger("State"));
        var startX = hip.root.Transform.Position.X;
        scene.StepSeconds(0.35f);
        var runningX = hip.root.Transform.Position.X;
        Assert.True(runningX > startX, "from 1.1 s the hero runs");
        scene.StepSeconds(2.8f);
        Assert.False(scene.Game.gameStart);
        scene.StepSeconds(0.2f);
        Assert.True(scene.Game.gameStart, "at 4.1 s the fight resumes without a press");
        Assert.True(scene.Game.canPlay);
        Assert.True(hip.IsRagdoll);
        Assert.InRange(hip.root.Transform.Position.X, level.arrivePos.Transform.Position.X - 1f, level.arrivePos.Transform.Position.X + 1f);
        scene.StepSeconds(0.5f);
        var nextBox = level.stageList[1].Transform.Find("EnemyRoot/Box")!;
        Assert.Equal(0f, nextBox.LocalPosition.Y, 3);
        Assert.Empty(scene.Host.HookErrors);
    }

    [Fact]
    public void Clearing_the_last_stage_wins_the_level()
    {
        using var scene = Started();
        var level = scene.Game.currLevelScript;
        for (var i = 0; i < level.stageList.Length; i++)
        {
            Assert.Equal(i, level.stageIndex);
            ClearStage(level.stageList[i].Transform.Find("EnemyRoot")!);
            // The run to the next stage takes 4.1 s, so after 4.5 s the fight is on again before
            // the next stage is emptied.
            scene.StepSeconds(4.5f);
        }
        Assert.Equal(level.stageList.Length, level.stageIndex);
        Assert.True(scene.Game.gamePass);
        scene.StepSeconds(2f);
        Assert.True(scene.Game.uiCanvas.successPanel.GameObject.ActiveSelf);
        Assert.False(scene.Game.uiCanvas.levelInfoRoot.GameObject.ActiveInHierarchy, "the level display gives way to the banner");
    }

    [Fact]
    public void A_cleared_stage_waits_while_the_level_is_lost()
    {
        using var scene = Started();
        scene.Game.gameOver = true;
        ClearStage(EnemyRoot(scene));
        scene.StepSeconds(1f);
        Assert.Equal(0, scene.Game.currLevelScript.stageIndex);
        // The stage is already empty, so reviving the hero is the only change that can let the
        // index advance.
        scene.Game.Fuhuo();
        scene.StepSeconds(0.2f);
        Assert.Equal(1, scene.Game.currLevelScript.stageIndex);
    }

    /// <summary>
    /// Looks at direct children only and skips destroyed coins, which are no longer on their way.
    /// </summary>
    private static int CoinsUnder(Transform t) => t.Children.Count(c => c.GameObject.GetComponent<Coin>() is not null && !c.GameObject.IsDestroyed);
}
