using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Loop;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Desktop.Tests.Ui;

/// <summary>
/// What the desktop draws for an interface rect and what the engine's hit test takes from a mouse position
/// must agree, in any window shape (bars at the sides or above and below).
/// </summary>
public sealed class CanvasDrawingTests : IDisposable
{
    private readonly HeadlessHost _headless = new();

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1000, 960 }, { 540, 1400 }, { 1280, 720 }, { 333, 591 } };

    private RectTransform MakePad(int width, int height)
    {
        var host = _headless.Host;
        host.Screen.Width = width;
        host.Screen.Height = height;
        var canvas = GameObject.Create(host, "Canvas").AddComponent<Canvas>();
        // A draw pad across the bottom of the interface, as the game lays it out.
        return RectTransform.Create(host, "DrawPad", canvas.Rect)
            .Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(0f, 420f), new Vector2(1000f, 700f));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_mouse_position_on_the_drawn_pad_gives_the_pad_local_point(int width, int height)
    {
        var pad = MakePad(width, height);
        var frame = pad.Canvas!.Frame;
        var m = pad.VisualLocalToCanvas;
        Vector2[] locals = [Vector2.Zero, new(-480f, -330f), new(480f, 330f), new(-100f, 250f)];
        foreach (var local in locals)
        {
            // Where the renderer draws this local point, in raylib's window pixels...
            var window = CanvasDrawing.CanvasToWindow(frame, Vector2.Transform(local, m));
            // ...and what the game makes of the mouse there.
            var game = WindowCoordinates.ToGame(window, height);
            Assert.True(pad.ScreenPointToLocalPoint(game, out var back));
            Assert.InRange(Vector2.Distance(back, local), 0f, 1e-2f);
            Assert.True(pad.ContainsScreenPoint(game));
            Assert.InRange(Vector2.Distance(CanvasDrawing.WindowToCanvas(frame, window), Vector2.Transform(local, m)), 0f, 1e-3f);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_canvas_is_whole_and_centred_in_the_window(int width, int height)
    {
        var frame = CanvasFrame.For(width, height);
        var topLeft = CanvasDrawing.CanvasToWindow(frame, new Vector2(0f, 1920f));
        var bottomRight = CanvasDrawing.CanvasToWindow(frame, new Vector2(1080f, 0f));
        Assert.InRange(topLeft.X, -0.01f, width / 2f);
        Assert.InRange(topLeft.Y, -0.01f, height / 2f);
        Assert.Equal(width - bottomRight.X, topLeft.X, 2);
        Assert.Equal(height - bottomRight.Y, topLeft.Y, 2);
        // One side fits exactly; the other has equal bars.
        Assert.True(MathF.Abs(topLeft.X) < 0.01f || MathF.Abs(topLeft.Y) < 0.01f);
        Assert.Equal(1080f / 1920f, (bottomRight.X - topLeft.X) / (bottomRight.Y - topLeft.Y), 3);
    }

    [Fact]
    public void A_clip_rect_becomes_a_scissor_box_in_top_left_window_pixels_that_covers_it()
    {
        // 1000 x 960: scale 0.5, the canvas 540 pixels wide with 230-pixel bars.
        var frame = CanvasFrame.For(1000, 960);
        Assert.Equal((230, 0, 540, 960), CanvasDrawing.ScissorFor(frame, new UiRect(0, 0, 1080, 1920)));
        // The bottom 200 units of the canvas are the bottom 100 pixel rows of the window.
        Assert.Equal((230, 860, 540, 100), CanvasDrawing.ScissorFor(frame, new UiRect(0, 0, 1080, 200)));
        // Partial pixels are covered, not cut.
        var (x, y, w, h) = CanvasDrawing.ScissorFor(frame, new UiRect(1, 1, 3, 3));
        // Canvas x 1..4 is window x 230.5..232, canvas y 1..4 is window rows 958..959.5.
        Assert.Equal((230, 958, 2, 2), (x, y, w, h));
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_overlay_camera_maps_top_left_canvas_units_into_the_frame(int width, int height)
    {
        var frame = CanvasFrame.For(width, height);
        var cam = CanvasDrawing.TopLeftCanvasCamera(frame, new Vector2(540, 960));
        // raylib's 2D camera: window = (p - target) * zoom + offset.
        Vector2 ToWindow(Vector2 p) => (p - cam.Target) * cam.Zoom + cam.Offset;
        Assert.InRange(Vector2.Distance(ToWindow(Vector2.Zero), CanvasDrawing.CanvasToWindow(frame, new Vector2(0, 1920))), 0f, 1e-3f);
        Assert.InRange(Vector2.Distance(ToWindow(new Vector2(1080, 1920)), CanvasDrawing.CanvasToWindow(frame, new Vector2(1080, 0))), 0f, 1e-3f);
        var w = ToWindow(new Vector2(300, 700));
        Assert.InRange(Vector2.Distance(CanvasDrawing.WindowToTopLeftCanvas(frame, w), new Vector2(300, 700)), 0f, 1e-3f);
    }

    public void Dispose() => _headless.Dispose();
}
