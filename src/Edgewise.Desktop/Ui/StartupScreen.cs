using System.Numerics;
using Raylib_cs;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// What the window shows while the game gets ready to run its launch scene: the sky, the game's name and
/// the empty loading plate, laid out where the launch scene draws them, so the window is never black and
/// the launch scene takes over without a jump.
/// </summary>
internal static class StartupScreen
{
    public const string Title = "EDGEWISE";

    private static readonly Color SkyTop = new(143, 211, 255, 255);
    private static readonly Color SkyHorizon = new(223, 247, 232, 255);
    private static readonly Color Gold = new(255, 201, 60, 255);
    private static readonly Color Plate = new(15, 20, 36, 90);
    private static readonly Color BarBack = new(20, 26, 41, 140);

    /// <summary>Draws and shows one frame; <paramref name="fonts"/> may still be missing for the very first one.</summary>
    public static void Show(FontSet? fonts)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // The launch scene's canvas: 1080 x 1920 units, scaled into the window and centred.
        var unit = MathF.Min(w / 1080f, h / 1920f);
        var left = (w - 1080f * unit) / 2f;
        var top = (h - 1920f * unit) / 2f;
        Vector2 At(float x, float y) => new(left + x * unit, top + y * unit);
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, w, h, SkyTop, SkyHorizon);
        fonts?.DrawCentered(Title, At(540f, 320f), 190f * unit, Gold, outline: true);
        var plate = At(100f, 1515f);
        Raylib.DrawRectangleRounded(new Rectangle(plate.X, plate.Y, 880f * unit, 250f * unit), 0.35f, 8, Plate);
        var bar = At(150f, 1564f);
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, 780f * unit, 72f * unit), 1f, 8, BarBack);
        Raylib.EndDrawing();
    }
}
