/*
 * Runs the whole game scene and checks it through the finger's input, direct calls to the hero's
 * trigger handler, and flags set on the game by hand. Started builds the scene and waits until
 * play is allowed, so each test begins from the same point. State is mostly read a frame or more
 * after a change, because the game's watchers notice a loss or a win while stepping. Log messages
 * are captured for the life of the test object, and some cases count them.
 */
using System.Numerics;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;
using Edgewise.Game.Combat;
using Edgewise.Game.Content;
using Edgewise.Game.Control;
using Microsoft.Extensions.Logging;

namespace Edgewise.Game.Tests.Fight;

/// <summary>The fight as a player meets it: steering, the hero's hits and loss, the revive, and the saved counters.</summary>
public sealed class FightTests : IDisposable
{
    private readonly MemoryLogger _log = new();
    private readonly ThreadScoped<ILogger>.Scope _capture;

    /// <summary>
    /// xUnit makes a new object for each case, so the log holds one case's messages. Capturing on
    /// this thread alone keeps out tests running beside it.
    /// </summary>
    public FightTests() => _capture = Log.CaptureOnThisThread(_log);

    public void Dispose() => _capture.Dispose();

    /// <summary>
    /// A test that needs saved counters passes a store it has already filled; with null the scene
    /// gets an empty one in memory.
    /// </summary>
    private static FightScene Started(ISaveStore? store = null)
    {
        var scene = new FightScene(store);
        scene.StepSeconds(0.6f);
        Assert.True(scene.Game.canPlay, "the level allows play half a second after it is made");
        return scene;
    }

    [Fact]
    public void A_finger_moving_3_right_and_4_up_steers_the_knife_at_70_along_that_direction()
    {
        using var scene = Started();
        scene.PressPad();
        scene.Step();
        Assert.Equal(Vector3.Zero, scene.Game.knifeNormal);

        var at = scene.PadCentre;
        // The move (3, 4) has length 5, giving the direction (0.6, 0.8); at speed 70 that is (42,
        // 56).
        scene.Headless.Input.MoveTo(at + new Vector2(3f, 4f));
        scene.Step();
        Assert.Equal(0.6f, scene.Game.knifeNormal.X, 4);
        Assert.Equal(0.8f, scene.Game.knifeNormal.Y, 4);
        Assert.Equal(new Vector3(42f, 56f, 0f), scene.Game.knifeNormal * GameManager.KnifeSpeed, new Vec3Tolerance(1e-3f));

        // A jump of 300 pixels still yields a direction of length 1, so a longer stroke does not
        // make the knife faster.
        scene.Headless.Input.MoveTo(at + new Vector2(3f, 4f) + new Vector2(-300f, 0f));
        scene.Step();
        Assert.Equal(new Vector3(-1f, 0f, 0f), scene.Game.knifeNormal, new Vec3Tolerance(0.02f));

        // Holding still stops the knife point.
        scene.Step(2);
        Assert.Equal(Vector3.Zero, scene.Game.knifeNormal);
    }

    /// <summary>
    /// The limit is half the pad's size less 30: for 600 by 400 that is 270 and 170, so (-320, 250)
    /// is pulled to (-270, 170) while (100, -50) stays. At width 40 the half is 20, less than the
    /// margin, and X falls to 0.
    /// </summary>
    [Theory]
    [InlineData(600f, 400f, -320f, 250f, -270f, 170f)]
    [InlineData(600f, 400f, 100f, -50f, 100f, -50f)]
    [InlineData(600f, 400f, 400f, -300f, 270f, -170f)]
    [InlineData(40f, 400f, 0f, 0f, 0f, 0f)] // narrower than its margins: the trail sits on the centre line
    [InlineData(40f, 400f, -300f, 0f, 0f, 0f)]
    public void The_trail_stays_30_units_inside_the_pad(float w, float h, float px, float py, float tx, float ty)
    {
        using var scene = Started();
        var pad = scene.Game.drawPad;
        pad.SizeDelta = new Vector2(w, h);
        // Input takes screen pixels, so the pad point goes through the canvas to the screen first.
        var canvasPoint = Vector2.Transform(new Vector2(px, py), pad.LocalToCanvas);
        var screen = pad.Canvas!.CanvasToScreen(canvasPoint);
        scene.Headless.Input.MoveTo(screen);
        scene.Step();
        scene.Game.DrawLine();
        var trail = scene.Game.drawTrail.Transform.LocalPosition;
        Assert.Equal(tx, trail.X, 1);
        Assert.Equal(ty, trail.Y, 1);
    }

    [Fact]
    public void The_first_press_enters_ragdoll_mode_from_the_captured_pose()
    {
        using var scene = Started();
        var hip = scene.Hip;
        Assert.False(hip.IsRagdoll);
        var arm = hip.ragdollRigidbodys.First(b => b.GameObject.Name == "UpperArmL");
        // ragdollPosList runs parallel to ragdollRigidbodys, so one index finds both the body and
        // its captured position.
        var index = hip.ragdollRigidbodys.IndexOf(arm);
        // Pushes the arm off its captured pose, so the check below passes only if entering ragdoll
        // mode puts it back.
        arm.Transform.LocalPosition += new Vector3(2f, 2f, 0f);

        hip.EnableRagdoll();

        Assert.True(hip.IsRagdoll);
        Assert.Equal(hip.ragdollPosList[index], arm.Transform.LocalPosition);
        Assert.All(hip.ragdollRigidbodys.Where(b => b.GameObject.Name != "weapon"), b => Assert.False(b.IsKinematic));
        var knife = hip.ragdollRigidbodys.Single(b => b.GameObject.Name == "weapon");
        Assert.True(knife.IsKinematic, "the knife keeps its own kinematic setting");
        Assert.True(knife.GetComponent<Collider>()!.IsTrigger, "the knife keeps its own trigger setting");

        hip.EnableRagdoll(); // a further press changes nothing
        Assert.True(hip.IsRagdoll);
        scene.Step(3);
        Assert.Empty(scene.Host.HookErrors);
    }

    [Fact]
    public void A_hit_costs_one_point_then_the_hero_is_immune_for_0_8_seconds()
    {
        using var scene = Started();
        scene.PressPad();
        var blade = EnemyBlade(scene);
        var hip = scene.Hip;
        var start = hip.currHp;

        hip.OnTriggerEnter(blade);
        Assert.Equal(start - 1f, hip.currHp);
        Assert.Contains(Engine.Services.HapticKind.Heavy, scene.Haptics.Pulses);

        // At 0.7 seconds the second hit falls inside the immunity; the next 0.15 brings the total
        // to 0.85, just past 0.8, and the third hit costs a point.
        scene.StepSeconds(0.7f);
        hip.OnTriggerEnter(blade);
        Assert.Equal(start - 1f, hip.currHp);

        scene.StepSeconds(0.15f);
        hip.OnTriggerEnter(blade);
        Assert.Equal(start - 2f, hip.currHp);
    }

    [Fact]
    public void A_blade_touching_the_hero_in_animated_mode_does_nothing()
    {
        // No press is made, so the hero is still animated and keeps full points.
        using var scene = Started();
        var hip = scene.Hip;
        hip.OnTriggerEnter(EnemyBlade(scene));
        Assert.Equal(hip.hp, hip.currHp);
    }

    [Fact]
    public void The_last_point_loses_the_level_once_and_a_revive_rearms_both_watchers()
    {
        using var scene = Started();
        scene.PressPad();
        var hip = scene.Hip;
        var blade = EnemyBlade(scene);
        // Setting one point makes the next hit the last, without waiting out the immunity between
        // earlier hits.
        hip.currHp = 1f;
        hip.OnTriggerEnter(blade);
        Assert.Equal(0f, hip.currHp);
        scene.Step();
        Assert.True(scene.Game.gameOver);
        Assert.False(scene.Game.gameStart);
        Assert.False(scene.Game.canPlay);
        Assert.True(scene.Game.uiCanvas.failPanel.GameObject.ActiveSelf, "the fail panel opens in the frame the loss is seen");
        // A further second of frames shows that the loss is logged once and not again in each
        // frame.
        scene.StepSeconds(1f);
        Assert.Single(_log.Messages(LogLevel.Information), m => m == "游戏失败");

        scene.Game.uiCanvas.CloseFailPanel();
        // The revive restores the points and allows play, but the fight starts again only with a
        // new press. The finger is still down from the first one, so it is released before
        // pressing.
        scene.Game.Fuhuo();
        Assert.False(scene.Game.gameOver);
        Assert.True(scene.Game.canPlay);
        Assert.Equal(hip.hp, hip.currHp);
        scene.StepSeconds(1f);
        scene.Release();
        scene.PressPad();
        Assert.True(scene.Game.gameStart);

        scene.StepSeconds(1f);
        hip.currHp = 1f;
        // Clears the immunity flag so that this hit is sure to count.
        hip.isDamge = false;
        hip.OnTriggerEnter(blade);
        scene.Step(2);
        Assert.True(scene.Game.gameOver, "a second loss after the revive is seen again");
        Assert.True(scene.Game.uiCanvas.failPanel.GameObject.ActiveSelf);
        Assert.Equal(2, _log.Messages(LogLevel.Information).Count(m => m == "游戏失败"));
    }

    /// <summary>
    /// Attribute arguments must be constants, while the number of templates is known only once the
    /// content is loaded. These negative markers are swapped for real indexes inside the test.
    /// </summary>
    private const int LastTemplate = -1;
    private const int PastTheList = -2;

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 4, 2)]
    [InlineData(LastTemplate, 9, 1)] // the cycle wraps to the second template, never back to the first
    [InlineData(PastTheList, 5, 2)] // a saved index past the list plays the second template
    public void A_win_advances_and_saves_the_level_counters(int savedIndex, int savedLevel, int expectedIndex)
    {
        var count = FightScene.Content.Levels.Count;
        Assert.True(count >= 3, "the cases need at least three templates");
        if (savedIndex == LastTemplate) savedIndex = count - 1;
        if (savedIndex == PastTheList) savedIndex = count + 4;
        var store = new MemorySaveStore();
        // The counters go into the store before the scene is built, so that the level is chosen
        // from them.
        store.Save(Constants.LevelIndex, savedIndex);
        store.Save(Constants.Level, savedLevel);
        using var scene = Started(store);
        // Setting the flag stands for clearing the stages; the game's own win handling then does
        // the saving.
        scene.Game.gamePass = true;
        scene.Step(2);
        // The fallbacks 0 and -1 match no expected value, so a counter that was never saved fails
        // the test.
        Assert.Equal(savedLevel + 1, store.Load(Constants.Level, 0));
        Assert.Equal(expectedIndex, store.Load(Constants.LevelIndex, -1));
        Assert.Contains(expectedIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), _log.Messages(LogLevel.Information));
    }

    [Fact]
    public void The_success_panel_opens_1_3_seconds_after_the_win()
    {
        using var scene = Started();
        scene.Game.gamePass = true;
        scene.Step();
        var panel = scene.Game.uiCanvas.successPanel.GameObject;
        // The checks fall at about 0.9, 1.1 and 1.4 seconds after the win: the effects must start
        // between the first two, the panel open between the last two.
        scene.StepSeconds(0.9f);
        Assert.False(scene.Game.passPsRoot.ActiveSelf);
        scene.StepSeconds(0.2f);
        Assert.True(scene.Game.passPsRoot.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        scene.StepSeconds(0.3f);
        Assert.True(panel.ActiveSelf);
        scene.StepSeconds(1.5f);
        // The first win fills the bar, so the panel offers the first locked weapon instead of leading on.
        Assert.InRange(scene.Game.uiCanvas.btnGetit.LocalScale.X, 0.99f, 1.11f);
        Assert.Equal(0f, scene.Game.uiCanvas.btnNext.LocalScale.X, 2);
        Assert.Equal("100%", scene.Game.uiCanvas.txtWeaponProcess.GameObject.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Placed 30 units up, away from the hero, so that stepping the scene brings no contact and the
    /// hits come from the tests' own calls.
    /// </summary>
    private static Collider EnemyBlade(FightScene scene)
    {
        var go = GameObject.Create(scene.Host, "TestBlade");
        go.Tag = Tags.EnemyWeapon;
        go.Transform.Position = new Vector3(0f, 30f, 0f);
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }
}
