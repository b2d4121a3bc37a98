using System.Numerics;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// Where the 1080 x 1920 interface sits in a window of any size: scaled to fit whole and centred, so that
/// a wide window gets bars at the sides and a tall one bars above and below (the 3D still fills it all).
/// Canvas units here run from the top left, like window pixels.
/// </summary>
internal readonly record struct CanvasFrame(float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static CanvasFrame ForWindow(int windowWidth, int windowHeight, float referenceWidth = ReferenceWidth, float referenceHeight = ReferenceHeight)
    {
        var scale = MathF.Max(1e-4f, MathF.Min(windowWidth / referenceWidth, windowHeight / referenceHeight));
        return new CanvasFrame(scale, (windowWidth - referenceWidth * scale) / 2f, (windowHeight - referenceHeight * scale) / 2f, referenceWidth, referenceHeight);
    }

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>A canvas rectangle (top-left origin) in whole window pixels, for scissor clipping.</summary>
    public (int X, int Y, int Width, int Height) ToWindowPixels(float x, float y, float width, float height)
    {
        var a = ToWindow(new Vector2(x, y));
        var b = ToWindow(new Vector2(x + width, y + height));
        var x0 = (int)MathF.Floor(a.X);
        var y0 = (int)MathF.Floor(a.Y);
        return (x0, y0, Math.Max(0, (int)MathF.Ceiling(b.X) - x0), Math.Max(0, (int)MathF.Ceiling(b.Y) - y0));
    }
}
