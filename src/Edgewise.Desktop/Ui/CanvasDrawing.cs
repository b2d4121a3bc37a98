using System.Numerics;
using Edgewise.Engine.Ui;
using Raylib_cs;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// Conversions between the interface's canvas units (origin bottom left, y up) and raylib's window pixels
/// (origin top left, y down). Everything the interface draws, clips or hit-tests on the desktop goes
/// through here, so the picture and the hit test agree.
/// </summary>
internal static class CanvasDrawing
{
    public static Vector2 CanvasToWindow(in CanvasFrame frame, Vector2 canvas)
    {
        var screen = frame.CanvasToScreen(canvas);
        return new Vector2(screen.X, frame.ScreenHeight - screen.Y);
    }

    public static Vector2 WindowToCanvas(in CanvasFrame frame, Vector2 window) =>
        frame.ScreenToCanvas(new Vector2(window.X, frame.ScreenHeight - window.Y));

    /// <summary>A canvas clip rect as a raylib scissor rectangle: whole window pixels, top-left origin, grown to cover partial pixels.</summary>
    public static (int X, int Y, int Width, int Height) ScissorFor(in CanvasFrame frame, UiRect canvasClip)
    {
        var r = frame.CanvasToTopLeftPixels(canvasClip);
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.X + r.Width);
        var y1 = (int)MathF.Ceiling(r.Y + r.Height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// A 2D camera that draws in top-left canvas units (1080 across) into the framed part of the window,
    /// optionally scaled by <paramref name="zoom"/> about the canvas point <paramref name="about"/>.
    /// </summary>
    public static Camera2D TopLeftCanvasCamera(in CanvasFrame frame, Vector2 about, float zoom = 1f)
    {
        var anchor = frame.TopLeftOffset + about * frame.Scale;
        return new Camera2D(anchor, about, 0f, frame.Scale * zoom);
    }

    /// <summary>Window pixels to top-left canvas units (the space of <see cref="TopLeftCanvasCamera"/> at zoom 1).</summary>
    public static Vector2 WindowToTopLeftCanvas(in CanvasFrame frame, Vector2 window) =>
        frame.Scale > 0f ? (window - frame.TopLeftOffset) / frame.Scale : Vector2.Zero;
}
