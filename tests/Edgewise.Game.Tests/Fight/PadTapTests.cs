/*
 * Feeds several pointer events into the scene before a single step, to check that the game honours
 * their order and loses none of them.
 */
namespace Edgewise.Game.Tests.Fight;

/// <summary>A touchpad tap on the draw pad, pressed and let go between two frames.</summary>
public sealed class PadTapTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_on_the_pad_starts_the_fight_and_ends_its_press()
    {
        using var scene = new FightScene();
        scene.StepSeconds(0.6f);
        Assert.False(scene.Game.gameStart);
        // Press and lift are both waiting when the one step runs, so the fight must start although
        // the finger is already up.
        scene.Headless.Input.Tap(scene.PadCentre);
        scene.Step();
        Assert.True(scene.Game.gameStart, "the tap is seen as a press on the pad");
        Assert.True(scene.Hip.IsRagdoll);
        Assert.False(scene.Game.isDown, "and as the finger's lift in the same frame");
        Assert.False(scene.Game.drawTrail.ActiveSelf);
    }

    [Fact]
    public void A_lift_and_a_new_press_within_one_frame_leave_the_finger_down_on_the_pad()
    {
        using var scene = new FightScene();
        scene.StepSeconds(0.6f);
        scene.PressPad();
        Assert.True(scene.Game.isDown);
        // The lift comes first and the press last; taken in the other order, the finger would end
        // up off the pad.
        scene.Headless.Input.Release();
        scene.Headless.Input.Press(scene.PadCentre);
        scene.Step();
        Assert.True(scene.Game.isDown, "the new press came after the lift");
        Assert.True(scene.Game.drawTrail.ActiveSelf);
    }
}
