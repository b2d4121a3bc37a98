using System.Numerics;
using Raylib_cs;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// What the window shows while the game gets ready: the sky, the game's name and a bar that fills as each
/// start-up step ends, so the window is never black and a slow machine shows it is working.
/// </summary>
internal static class StartupScreen
{
    public const string Title = "EDGEWISE";

    private static readonly Color SkyTop = new(108, 195, 255, 255);
    private static readonly Color SkyHorizon = new(217, 251, 239, 255);

    /// <summary>Draws and shows one frame; <paramref name="fonts"/> may still be missing for the very first one.</summary>
    public static void Show(float progress, FontSet? fonts)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.DrawRectangleGradientV(0, 0, w, h, SkyTop, SkyHorizon);
        var unit = MathF.Min(w / 1080f, h / 1920f);
        var centre = new Vector2(w / 2f, h / 2f);
        fonts?.DrawCentered(Title, centre - new Vector2(0f, 160f * unit), 150f * unit, Color.White, outline: true);
        var bar = new Rectangle(centre.X - 300f * unit, centre.Y + 130f * unit, 600f * unit, 36f * unit);
        Raylib.DrawRectangleRounded(bar, 1f, 8, new Color(20, 30, 60, 110));
        var fill = bar with { Width = MathF.Max(bar.Height, bar.Width * Math.Clamp(progress, 0f, 1f)) };
        Raylib.DrawRectangleRounded(fill, 1f, 8, new Color(53, 199, 89, 255));
        Raylib.EndDrawing();
    }
}
