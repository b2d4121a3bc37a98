/*
 * Checks dragging, tapping and gliding of a horizontal ScrollRect with buttons in its content.
 * Shop builds the view, the wide content and the slots, and records clicked slot numbers; Drag
 * plays a press and a run of moves, one frame apiece, and leaves the pointer down so that the test
 * decides when to release. Most results are read from Shop.Left. The view covers canvas x 40 to
 * 1040 and the content is 2140 wide, so its left edge can range from 40 down to 1040 - 2140 =
 * -1100.
 */
using System.Numerics;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class ScrollRectTests
{
    /// <summary>A 1000 wide view over content of six 355 wide slots (2140 wide), each slot a button.</summary>
    private sealed class Shop
    {
        public Shop(UiFixture ui)
        {
            View = ui.AddBox("WeaponPanel", Vector2.Zero, new Vector2(1000f, 470f));
            View.GameObject.AddComponent<Image>();
            View.GameObject.AddComponent<RectMask>();
            Scroll = View.GameObject.AddComponent<ScrollRect>();
            Content = ui.Add("Content", View).Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(100f, 470f));
            // The content's pivot is on its left edge, so growing from 100 to 2140 extends it to
            // the right and leaves the left edge at 40.
            Content.SetSize(new Vector2(6 * 355 + 10, 470f));
            Scroll.Content = Content;
            for (var i = 0; i < 6; i++)
            {
                // A for loop shares one variable among its closures; without this copy every
                // listener would add 6, the value after the loop.
                var index = i;
                var (button, _) = ui.AddButton($"Slot{i}", Vector2.Zero, new Vector2(340f, 440f), Content);
                // AddButton places by the centre, so the slot is anchored again to the content's
                // left edge. Slot 1, for example, then starts at 10 + 355 = 365 in the content.
                button.Rect.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f + 355f * i, 0f), new Vector2(340f, 440f));
                button.OnClick.AddListener(() => Clicked.Add(index));
            }
        }

        public RectTransform View { get; }
        public RectTransform Content { get; }
        public ScrollRect Scroll { get; }
        public List<int> Clicked { get; } = new();

        /// <summary>The content's left edge in canvas units; 40 when it rests at the start of the view.</summary>
        public float Left => Content.CanvasBounds.XMin;
    }

    private static void Drag(UiFixture ui, Vector2 from, Vector2 to, int steps)
    {
        ui.Headless.Input.Press(ui.Pixel(from));
        // The press gets a frame of its own, so the pointer is already down at the start point
        // when the first move arrives.
        ui.Headless.Step();
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps the division from being an integer one, which would give 0 until the
            // last step. With 6 steps from 700 to 400 the pointer moves 50 units a frame.
            ui.Headless.Input.MoveTo(ui.Pixel(Vector2.Lerp(from, to, i / (float)steps)));
            ui.Headless.Step();
        }
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_finger_and_does_not_click_the_slot_under_it()
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);
        Assert.Equal(40f, shop.Left, 2);

        Drag(ui, new Vector2(700f, 960f), new Vector2(400f, 960f), 6);
        // The content follows the full 300 units, with no distance lost to a drag threshold.
        Assert.Equal(40f - 300f, shop.Left, 1);
        ui.Headless.Input.Release();
        ui.Headless.Step();

        // The slot travels with the pointer: slot 1 now covers 105 to 445, and the release at 400
        // is still over it. It is the drag, not leaving the button, that prevents the click.
        Assert.Empty(shop.Clicked);
    }

    [Fact]
    public void A_tap_on_a_slot_still_clicks_it()
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);

        // Slot 1 spans canvas x 40 + 365 .. 40 + 705.
        ui.Tap(new Vector2(600f, 960f));

        Assert.Equal([1], shop.Clicked);
        Assert.Equal(40f, shop.Left, 2);
    }

    [Theory]
    [InlineData(1500f, 40f)]
    [InlineData(-3000f, 1040f - 2140f)]
    public void The_content_cannot_be_dragged_past_either_end(float dragBy, float expectedLeft)
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);

        Drag(ui, new Vector2(540f, 960f), new Vector2(540f + dragBy, 960f), 10);

        Assert.Equal(expectedLeft, shop.Left, 1);
        // The normalized position is 0 with the content at its start and 1 with its right edge at
        // the view's right edge.
        Assert.Equal(dragBy > 0 ? 0f : 1f, shop.Scroll.HorizontalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(-float.MaxValue)]
    [InlineData(float.MaxValue)]
    public void A_drag_to_a_pointer_far_off_the_window_keeps_the_content_between_its_ends(float to)
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);

        ui.Headless.Input.Press(ui.Pixel(new Vector2(540f, 960f)));
        ui.Headless.Step();
        ui.Headless.Input.MoveTo(ui.Pixel(new Vector2(560f, 960f)));
        ui.Headless.Step();
        // The target is in raw pixels, since converting it from canvas units could already
        // overflow. Dividing float.MaxValue by a scale such as 0.5 gives infinity, and infinity
        // minus infinity gives NaN, which would stay in the stored position.
        ui.Headless.Input.MoveTo(new Vector2(to, 100f));
        ui.Headless.Step(3);

        Assert.True(float.IsFinite(shop.Content.AnchoredPosition.X), $"{shop.Content.AnchoredPosition}");
        Assert.InRange(shop.Left, 1040f - 2140f - 0.1f, 40.1f);
    }

    [Fact]
    public void A_flick_glides_on_slows_down_and_stops_at_the_end()
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);

        // Two steps over 200 units make 100 units a frame, fast enough to leave a speed behind at
        // release.
        Drag(ui, new Vector2(800f, 960f), new Vector2(600f, 960f), 2);
        ui.Headless.Input.Release();
        ui.Headless.Step();
        var atRelease = shop.Left;
        var speedAtRelease = MathF.Abs(shop.Scroll.Velocity.X);
        Assert.True(speedAtRelease > 100f, $"a fast drag should leave a glide, speed {speedAtRelease}");

        ui.Headless.Step(10);
        Assert.True(shop.Left < atRelease - 20f, "the content glides on after the finger lifts");
        Assert.True(MathF.Abs(shop.Scroll.Velocity.X) < speedAtRelease, "the glide slows down");

        ui.Headless.StepSeconds(6f);
        // The comparison is exact: the glide has to reach zero, not just become very small.
        Assert.Equal(0f, shop.Scroll.Velocity.X);
        Assert.InRange(shop.Left, 1040f - 2140f - 0.01f, atRelease);
    }

    [Fact]
    public void A_press_stops_a_glide()
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);
        Drag(ui, new Vector2(800f, 960f), new Vector2(600f, 960f), 2);
        ui.Headless.Input.Release();
        // Two frames after the release the content is still gliding, so the press has something to
        // stop.
        ui.Headless.Step(2);

        ui.Headless.Input.Press(ui.Pixel(new Vector2(600f, 960f)));
        ui.Headless.Step();
        // The reference is taken after the press has been handled in a frame, as the content may
        // still have moved before it.
        var held = shop.Left;
        ui.Headless.Step(5);

        Assert.Equal(held, shop.Left, 3);
        Assert.Equal(Vector2.Zero, shop.Scroll.Velocity);
    }

    [Fact]
    public void Slots_scrolled_out_of_the_view_cannot_be_pressed()
    {
        using var ui = new UiFixture();
        var shop = new Shop(ui);

        // Slot 3 starts at canvas x 40 + 1075, outside the view (which ends at 1040).
        var hits = new List<UiHit>();
        ui.EventSystem.RaycastAll(ui.Pixel(new Vector2(1060f, 960f)), hits);

        Assert.DoesNotContain(hits, h => h.GameObject.Name == "Slot3");
    }
}
