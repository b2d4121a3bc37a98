/*
 * Drives the UI with simulated pointer input and checks what buttons, toggles and pointer handlers
 * make of it. Input calls only set the pointer's state, and the following Step lets the UI react,
 * so each press, move or release that must be seen separately gets its own Step. UiFixture
 * supplies the canvas and host, Pixel converts a canvas position for the input, and Tap does a
 * whole press and release. Results are read from listener counters, recorded calls and the drawn
 * colour or scale.
 */
using System.Numerics;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class EventSystemTests
{
    /// <summary>
    /// Canvas position of a box added at Vector2.Zero, so pointing here hits the middle of the
    /// element under test.
    /// </summary>
    private static readonly Vector2 Centre = new(540f, 960f);

    [Fact]
    public void A_press_and_release_on_a_button_runs_its_click_once()
    {
        using var ui = new UiFixture();
        var (button, _) = ui.AddButton("BtnNext", Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Headless.Input.Press(ui.Pixel(Centre));
        ui.Headless.Step();
        // The press alone only sets the pressed state. The click is counted when the release is
        // processed over the same button.
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        ui.Headless.Input.Release();
        ui.Headless.Step();

        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_button_above_it()
    {
        using var ui = new UiFixture();
        var (button, _) = ui.AddButton("BtnNext", Vector2.Zero, new Vector2(300f, 120f));
        // The label covers the whole button and is its child, so it is drawn over it and is what
        // the pointer meets first. It handles no click itself, so the press has to travel up to
        // the button.
        var label = ui.Add("Label", button.GameObject.GetComponent<RectTransform>()).Stretch();
        label.GameObject.AddComponent<Text>().Content = "NEXT";
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Centre);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// These names select the setup and the pointer path below. The two "elsewhere" cases have no
    /// switch branch because they change only where the pointer goes. A name that matched nothing
    /// would run an ordinary click and fail the assert.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not interactable", "group not interactable", "panel above", "released elsewhere", "pressed elsewhere" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_does_not_click_when(string situation)
    {
        using var ui = new UiFixture();
        var (button, _) = ui.AddButton("BtnFuhuo", Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (situation)
        {
            case "not interactable":
                button.Interactable = false;
                break;
            case "group not interactable":
                // The group sits on the canvas object, above the button, whose own Interactable
                // stays true. The block therefore has to come from looking up the parents.
                ui.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "panel above":
                // Added after the button and stretched over the canvas, the panel is drawn on top
                // and takes the press.
                ui.Add("Panel").Stretch().GameObject.AddComponent<Image>();
                break;
        }

        // The button is 120 high and so reaches 60 from its centre, which puts a 400 offset well
        // outside it.
        var pressAt = situation == "pressed elsewhere" ? Centre + new Vector2(0f, 400f) : Centre;
        ui.Headless.Input.Press(ui.Pixel(pressAt));
        ui.Headless.Step();
        if (situation == "pressed elsewhere")
        {
            // The held pointer slides onto the button before the release. The release is over the
            // button, but the press did not begin there, so it must not count.
            ui.Headless.Input.MoveTo(ui.Pixel(Centre));
            ui.Headless.Step();
        }
        if (situation == "released elsewhere")
        {
            // The reverse path: the press starts on the button and the release falls outside it,
            // which cancels the click.
            ui.Headless.Input.MoveTo(ui.Pixel(Centre + new Vector2(0f, 400f)));
            ui.Headless.Step();
        }
        ui.Headless.Input.Release();
        ui.Headless.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_panel_that_lets_the_pointer_through_does_not_block()
    {
        using var ui = new UiFixture();
        var (button, _) = ui.AddButton("BtnNext", Vector2.Zero, new Vector2(300f, 120f));
        var overlay = ui.Add("Overlay").Stretch();
        overlay.GameObject.AddComponent<Image>();
        // This is the "panel above" setup with one flag changed, so the click getting through is
        // due to BlocksRaycasts alone.
        overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_is_drawn_with_its_tint_and_works_again_when_enabled()
    {
        using var ui = new UiFixture();
        var (button, image) = ui.AddButton("BtnGetit", Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        ui.Headless.Step();
        // The tint is read after a frame has run with the button disabled. The later value of 1
        // shows that enabling removes the tint, not just the block on clicks.
        Assert.Equal(button.DisabledTint.R, image.DrawColor.R, 4);

        button.Interactable = true;
        ui.Tap(Centre);
        Assert.Equal(1f, image.DrawColor.R, 4);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_squashes_the_button_and_the_release_springs_it_back_past_rest()
    {
        using var ui = new UiFixture();
        var (button, _) = ui.AddButton("BtnNext", Vector2.Zero, new Vector2(300f, 120f));
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var label = ui.Add("Label", rect).Stretch();

        ui.Headless.Input.Press(ui.Pixel(Centre));
        // Sixty frames with the pointer held let the squash settle, so the scale can be compared
        // with PressedScale to three decimals.
        ui.Headless.Step(60);
        Assert.Equal(button.PressedScale, rect.VisualScale.X, 3);
        // What is drawn on the button squashes with it.
        Span<Vector2> corners = stackalloc Vector2[4];
        label.GetCanvasCorners(corners, visual: true);
        // Corners 0 and 3 lie on the left and right edges, so their difference is the drawn width.
        // The label has no scale of its own here, so it must take on its parent's.
        Assert.Equal(300f * button.PressedScale, corners[3].X - corners[0].X, 1);
        Assert.Equal(button.PressedScale, label.VisualCanvasScale.X, 2);
        // The squash is for drawing only: the layout and the hit area keep their size.
        Assert.Equal(300f, rect.CanvasBounds.Width, 3);

        ui.Headless.Input.Release();
        // The overshoot lasts only some frames, so the largest scale is tracked on each one. The
        // 1.001 limit keeps rounding noise from passing as a bounce, and the last assert checks
        // that the spring has settled at 1.
        var peak = 0f;
        for (var i = 0; i < 60; i++)
        {
            ui.Headless.Step();
            peak = MathF.Max(peak, rect.VisualScale.X);
        }
        Assert.True(peak > 1.001f, $"the spring should overshoot its rest scale once, peaked at {peak}");
        Assert.Equal(1f, rect.VisualScale.X, 3);
    }

    [Fact]
    public void A_toggle_flips_shows_its_check_mark_and_reports_the_new_state()
    {
        using var ui = new UiFixture();
        var rect = ui.AddBox("TglSound", Vector2.Zero, new Vector2(200f, 100f));
        rect.GameObject.AddComponent<Image>();
        var mark = ui.Add("Check", rect).Stretch().GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        ui.Tap(Centre);
        // A new toggle starts on, so the first tap turns it off and hides the mark.
        Assert.False(toggle.IsOn);
        Assert.False(mark.Enabled);
        ui.Tap(Centre);

        Assert.True(toggle.IsOn);
        Assert.True(mark.Enabled);
        Assert.Equal([false, true], seen);
        // The toggle is on at this point, so this is a real change of state, and the count staying
        // at 2 shows that listeners were skipped.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Pointer_down_up_and_drag_reach_an_element_that_wants_them()
    {
        using var ui = new UiFixture();
        var pad = ui.AddBox("DrawPad", Vector2.Zero, new Vector2(800f, 600f));
        pad.GameObject.AddComponent<Image>();
        var probe = pad.GameObject.AddComponent<PointerProbe>();

        ui.Headless.Input.Press(ui.Pixel(Centre));
        ui.Headless.Step();
        ui.Headless.Input.MoveTo(ui.Pixel(Centre + new Vector2(100f, 0f)));
        ui.Headless.Step();
        // The first move starts the drag and also reports a drag in the same frame; this one adds
        // only a drag. At 150 from the centre the pointer is still on the pad, which reaches 400,
        // so leaving the pad cannot explain the missing click.
        ui.Headless.Input.MoveTo(ui.Pixel(Centre + new Vector2(150f, 0f)));
        ui.Headless.Step();
        ui.Headless.Input.Release();
        ui.Headless.Step();

        // A press that became a drag ends without a click.
        Assert.Equal(["down", "begin", "drag", "drag", "up", "end"], probe.Calls);
    }

    /// <summary>
    /// One shared list keeps the order across the different handlers. The click handler is included
    /// so that a wrongly sent click would show up in it.
    /// </summary>
    private sealed class PointerProbe : Engine.Scene.Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public List<string> Calls { get; } = new();
        public void OnPointerDown(PointerEventData eventData) => Calls.Add("down");
        public void OnPointerUp(PointerEventData eventData) => Calls.Add("up");
        public void OnBeginDrag(PointerEventData eventData) => Calls.Add("begin");
        public void OnDrag(PointerEventData eventData) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
        public void OnPointerClick(PointerEventData eventData) => Calls.Add("click");
    }
}
