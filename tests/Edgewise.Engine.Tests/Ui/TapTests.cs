/*
 * Checks that presses and releases falling between two frames are neither lost nor counted twice.
 * Events are queued on the headless input, and the next Step hands them to the host's input and
 * the UI together. Two tests read the pointer flags directly, and two count the clicks that reach
 * buttons.
 */
using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Loop;

namespace Edgewise.Engine.Tests.Ui;

/// <summary>A press and release between two frames, as a touchpad tap gives: seen, and a whole click.</summary>
public sealed class TapTests
{
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void A_tap_shorter_than_a_frame_clicks_the_button_under_it_once()
    {
        using var ui = new UiFixture();
        var (button, _) = ui.AddButton("BtnNext", Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Headless.Input.Tap(ui.Pixel(Centre));
        ui.Headless.Step();
        Assert.Equal(1, clicks);
        // Down and up are both handled in the one step, so the button must not be left pressed;
        // the extra steps below show that the click does not repeat.
        Assert.False(button.IsPressed);
        ui.Headless.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_frame_of_a_tap_sees_the_pointer_go_down_and_up_and_the_next_frame_sees_neither()
    {
        using var headless = new HeadlessHost(1);
        var input = headless.Host.Input;
        headless.Input.Tap(new Vector2(10f, 20f));
        headless.Step();
        Assert.True(input.PointerWentDown);
        Assert.True(input.PointerWentUp);
        // Held describes the state after the frame's last event, here the release, while the two
        // flags above report what happened during the frame.
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(10f, 20f), input.PointerPosition);
        headless.Step();
        Assert.False(input.PointerWentDown);
        Assert.False(input.PointerWentUp);
    }

    [Fact]
    public void A_lift_and_a_new_press_within_one_frame_are_both_seen_and_the_finger_is_down_after()
    {
        using var headless = new HeadlessHost(1);
        var input = headless.Host.Input;
        headless.Input.Press(new Vector2(10f, 20f));
        // The second step clears the flag of the first press, so a later PointerWentDown can only
        // come from the new one.
        headless.Step(2);
        Assert.False(input.PointerWentDown);
        headless.Input.Release();
        headless.Input.Press(new Vector2(30f, 20f));
        headless.Step();
        Assert.True(input.PointerWentUp);
        Assert.True(input.PointerWentDown);
        // The events are the same kinds as in a tap but in the opposite order, so the pointer ends
        // the frame down.
        Assert.True(input.PointerHeld);
    }

    [Fact]
    public void A_tap_on_one_button_then_a_tap_on_another_in_the_next_frame_clicks_each_once()
    {
        using var ui = new UiFixture();
        var (left, _) = ui.AddButton("Left", new Vector2(-300f, 0f), new Vector2(200f, 120f));
        var (right, _) = ui.AddButton("Right", new Vector2(300f, 0f), new Vector2(200f, 120f));
        var (l, r) = (0, 0);
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        ui.Headless.Input.Tap(ui.Pixel(Centre + new Vector2(-300f, 0f)));
        ui.Headless.Step();
        // No idle frame separates the taps, so the pointer jumps from canvas x 240 to 840 and the
        // second press must find its own target, not the button pressed before.
        ui.Headless.Input.Tap(ui.Pixel(Centre + new Vector2(300f, 0f)));
        ui.Headless.Step();
        Assert.Equal((1, 1), (l, r));
    }
}
