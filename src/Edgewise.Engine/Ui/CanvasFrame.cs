using System.Numerics;

namespace Edgewise.Engine.Ui;

/// <summary>
/// How a canvas of a fixed reference size sits in a window: uniformly scaled to fit and centred, with
/// bars on the sides that do not fit. Pixels have the origin at the bottom left and y up, like canvas units.
/// </summary>
public readonly record struct CanvasFrame(float Scale, Vector2 Offset, Vector2 ReferenceSize, int ScreenWidth, int ScreenHeight)
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    public static CanvasFrame For(int screenWidth, int screenHeight) => For(screenWidth, screenHeight, DefaultReference);

    public static CanvasFrame For(int screenWidth, int screenHeight, Vector2 reference)
    {
        var scale = MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);
        if (!(scale > 0f) || float.IsInfinity(scale)) scale = 0f;
        var offset = new Vector2((screenWidth - reference.X * scale) * 0.5f, (screenHeight - reference.Y * scale) * 0.5f);
        return new CanvasFrame(scale, offset, reference, screenWidth, screenHeight);
    }

    /// <summary>The canvas in window pixels, bottom-left origin.</summary>
    public UiRect PixelRect => new(Offset.X, Offset.Y, ReferenceSize.X * Scale, ReferenceSize.Y * Scale);

    /// <summary>
    /// The top-left corner of the canvas in window pixels with y down, which is where a 2D camera drawing
    /// in <see cref="CanvasToDrawSpace"/> coordinates puts its offset (its zoom being <see cref="Scale"/>).
    /// </summary>
    public Vector2 TopLeftOffset => new(Offset.X, ScreenHeight - Offset.Y - ReferenceSize.Y * Scale);

    public Vector2 CanvasToScreen(Vector2 canvas) => Offset + canvas * Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => Scale > 0f ? (screen - Offset) / Scale : Vector2.Zero;

    /// <summary>Canvas units with the origin at the top left and y down, the convention of 2D drawing libraries.</summary>
    public Vector2 CanvasToDrawSpace(Vector2 canvas) => new(canvas.X, ReferenceSize.Y - canvas.Y);

    /// <summary>A canvas rect as window pixels with the origin at the top left and y down (scissor rectangles).</summary>
    public UiRect CanvasToTopLeftPixels(UiRect canvas)
    {
        var min = CanvasToScreen(canvas.Min);
        var size = canvas.Size * Scale;
        return new UiRect(min.X, ScreenHeight - min.Y - size.Y, size.X, size.Y);
    }
}
