/*
 * Checks how anchored rects turn into canvas units and window pixels, and how points travel back
 * again. Two tests exercise CanvasFrame alone from a window size; the others build a UiFixture,
 * place rects in it and read their bounds, corners or local points. Expected values are worked by
 * hand on a 1080 x 1920 canvas with y pointing up; for pixels they are multiplied by the frame's
 * scale and shifted by its offset. Arguments to Set run: lower anchor, upper anchor, pivot,
 * anchored position, then size relative to the anchors.
 */
using System.Numerics;
using Edgewise.Engine.Ui;

namespace Edgewise.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the offset is half of what
    /// is left over. For 1280 x 720 that is min(1.185, 0.375) = 0.375, so the canvas is 405 wide
    /// and (1280 - 405) / 2 = 437.5 remains on either side.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Frames => new()
    {
        // window, scale, offset of the 1080 x 1920 canvas
        { 540, 960, 0.5f, 0f, 0f },
        { 1280, 720, 0.375f, 437.5f, 0f },
        { 800, 800, 800f / 1920f, 175f, 0f },
        { 1080, 3000, 1f, 0f, 540f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Canvas_fits_the_window_uniformly_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var frame = CanvasFrame.For(width, height);
        Assert.Equal(scale, frame.Scale, 5);
        Assert.Equal(offsetX, frame.Offset.X, 3);
        Assert.Equal(offsetY, frame.Offset.Y, 3);
        // An off-centre point with unequal coordinates shows up swapped axes or an offset applied
        // in only one direction.
        var back = frame.ScreenToCanvas(frame.CanvasToScreen(new Vector2(123f, 1700f)));
        Assert.Equal(123f, back.X, 3);
        Assert.Equal(1700f, back.Y, 3);
    }

    [Fact]
    public void Top_left_offset_and_scissor_rects_flip_y_for_drawing_libraries()
    {
        var frame = CanvasFrame.For(800, 2000);
        // 800 wide fits: scale 800/1080, canvas 1422.2 high, bars of 288.9 above and below.
        Assert.Equal(288.89f, frame.TopLeftOffset.Y, 1);
        // The strip is the top 100 units of the canvas, so after the flip its upper edge meets the
        // canvas's own top at 288.89, and its height is 100 * 800 / 1080 = 74.07.
        var topStrip = frame.CanvasToTopLeftPixels(new UiRect(0f, 1820f, 1080f, 100f));
        Assert.Equal(288.89f, topStrip.Y, 1);
        Assert.Equal(74.07f, topStrip.Height, 1);
        // Draw space flips y but stays in canvas units: 1920 - 10 = 1910, with neither scale nor
        // bars applied.
        Assert.Equal(new Vector2(10f, 1910f), frame.CanvasToDrawSpace(new Vector2(10f, 10f)));
    }

    /// <summary>
    /// On the canvas the pad is (40, 40, 1000, 600) and the corner button (890, 1730, 160, 160). At
    /// 1280 x 720 the button's x is 437.5 + 890 * 0.375 = 771.25 and its y is 1730 * 0.375 =
    /// 648.75.
    /// </summary>
    public static TheoryData<int, int, string, float, float, float, float> Placements => new()
    {
        // Stretched panel: the whole canvas.
        { 540, 960, "panel", 0f, 0f, 540f, 960f },
        { 1280, 720, "panel", 437.5f, 0f, 405f, 720f },
        { 800, 800, "panel", 175f, 0f, 450f, 800f },
        // Pad anchored to the bottom edge, 40 in from the sides and the bottom, 600 high.
        { 540, 960, "pad", 20f, 20f, 500f, 300f },
        { 1280, 720, "pad", 452.5f, 15f, 375f, 225f },
        { 800, 800, "pad", 175f + 40f * 800f / 1920f, 40f * 800f / 1920f, 1000f * 800f / 1920f, 250f },
        // Button in the top-right corner, 30 in, 160 square.
        { 540, 960, "corner", 445f, 865f, 80f, 80f },
        { 1280, 720, "corner", 771.25f, 648.75f, 60f, 60f },
        { 800, 800, "corner", 175f + 890f * 800f / 1920f, 1730f * 800f / 1920f, 160f * 800f / 1920f, 160f * 800f / 1920f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchored_rects_land_where_expected_in_window_pixels(int width, int height, string which, float x, float y, float w, float h)
    {
        using var ui = new UiFixture(width, height);
        var panel = ui.Add("Panel").Stretch();
        // The anchors span the parent's full width, so the -80 is added to 1080 and gives 1000,
        // while the two y anchors coincide and 600 is the height itself.
        var pad = ui.Add("Pad").Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(-80f, 600f));
        // With anchors and pivot all in the top-right corner, the position is the gap from that
        // corner to the button's own: its right edge is at 1080 - 30 = 1050.
        var corner = ui.Add("Corner").Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f, -30f), new Vector2(160f, 160f));
        var rect = which switch { "panel" => panel, "pad" => pad, _ => corner };

        var r = rect.ScreenBounds;

        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void Children_keep_their_anchored_place_when_the_parent_is_resized()
    {
        using var ui = new UiFixture();
        var content = ui.Add("Content").Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(400f, 470f));
        // The slot hangs from its parent's right edge by its own right edge, 10 units in, so it
        // ends at 400 - 10 = 390.
        var slot = ui.Add("Slot", content).Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(100f, 100f));
        Assert.Equal(390f, slot.CanvasBounds.XMax, 3);

        content.SetSize(new Vector2(2140f, 470f));

        // Resizing the parent leaves the stored position alone; the slot moves only because the
        // edge it is anchored to moved, to 2140 - 10 = 2130.
        Assert.Equal(new Vector2(-10f, 0f), slot.AnchoredPosition);
        Assert.Equal(2130f, slot.CanvasBounds.XMax, 3);
        Assert.Equal(new Vector2(2140f, 470f), content.Size);
    }

    [Fact]
    public void Moving_the_transform_moves_the_rect_and_its_anchored_position()
    {
        using var ui = new UiFixture();
        var button = ui.Add("BtnWeapon").Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(360f, 0f), new Vector2(100f, 100f));
        // Anchors and pivot are both centred, so the local position and the anchored position are
        // the same number here.
        Assert.Equal(360f, button.Transform.LocalPosition.X, 3);

        // What a tween of the local x does.
        button.Transform.LocalPosition = new Vector3(900f, 0f, 0f);

        Assert.Equal(900f, button.AnchoredPosition.X, 3);
        Assert.Equal(540f + 900f, button.CanvasBounds.Center.X, 3);
    }

    [Fact]
    public void Rotation_and_scale_turn_the_corners_about_the_pivot()
    {
        using var ui = new UiFixture();
        // The child's 50 unit offset lies inside this parent, so the parent's scale doubles the
        // offset as well as the child's size.
        var parent = ui.AddBox("Parent", new Vector2(100f, 0f), new Vector2(200f, 200f));
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = ui.AddBox("Child", new Vector2(50f, 0f), new Vector2(40f, 20f), parent);
        child.LocalRotationDegrees = 90f;

        Span<Vector2> corners = stackalloc Vector2[4];
        child.GetCanvasCorners(corners);

        // Pivot at canvas (540 + 100 + 2 * 50, 960); a 90 degree turn makes the 40 x 20 box stand up, doubled.
        var bounds = child.CanvasBounds;
        Assert.Equal(new Vector2(740f, 960f), bounds.Center, new Vector2Comparer(0.01f));
        Assert.Equal(40f, bounds.Width, 2);
        Assert.Equal(80f, bounds.Height, 2);
        // The bottom-left corner of the unturned box ends up bottom-right after a counter-clockwise quarter turn.
        Assert.Equal(new Vector2(760f, 920f), corners[0], new Vector2Comparer(0.01f));
        Assert.Equal(90f, child.LocalRotationDegrees, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void Screen_points_convert_to_local_points_with_the_pivot_as_origin(int width, int height)
    {
        using var ui = new UiFixture(width, height);
        var pad = ui.Add("DrawPad").Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(-80f, 600f));
        // Left at 40, the position would now place the pad's centre, not its bottom edge, at y 40;
        // hence the 340 set next, which is 40 plus half of 600.
        pad.Pivot = new Vector2(0.5f, 0.5f);
        // With a centred pivot the pad's centre is at canvas (540, 40 + 300) after the pivot change keeps the anchored position.
        pad.AnchoredPosition = new Vector2(0f, 340f);

        Assert.True(pad.ScreenPointToLocalPoint(ui.Pixel(new Vector2(540f, 340f)), out var centre));
        Assert.True(pad.ScreenPointToLocalPoint(ui.Pixel(new Vector2(1040f, 640f)), out var topRight));
        // A point outside the rect still converts and returns true: (-100 - 540, 0 - 340) = (-640,
        // -340). Only ContainsScreenPoint tests the bounds.
        Assert.True(pad.ScreenPointToLocalPoint(ui.Pixel(new Vector2(-100f, 0f)), out var outside));

        var close = new Vector2Comparer(0.05f);
        Assert.Equal(Vector2.Zero, centre, close);
        Assert.Equal(new Vector2(500f, 300f), topRight, close);
        Assert.Equal(new Vector2(-640f, -340f), outside, close);
        // In local units this is (460, 260), within the half size of 500 x 300; the next point has
        // a local y of 360 and falls above the pad.
        Assert.True(pad.ContainsScreenPoint(ui.Pixel(new Vector2(1000f, 600f))));
        Assert.False(pad.ContainsScreenPoint(ui.Pixel(new Vector2(1000f, 700f))));
    }

    [Fact]
    public void A_rect_scaled_to_nothing_has_no_local_point()
    {
        using var ui = new UiFixture();
        var rect = ui.AddBox("Gone", Vector2.Zero, new Vector2(100f, 100f));
        rect.LocalScale = Vector3.Zero;

        // A zero scale cannot be inverted, so the conversion reports false and leaves the out
        // value at zero, not at NaN or infinity.
        Assert.False(rect.ScreenPointToLocalPoint(ui.Pixel(new Vector2(540f, 960f)), out var p));
        Assert.Equal(Vector2.Zero, p);
    }
}
