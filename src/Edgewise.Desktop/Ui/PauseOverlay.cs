using System.Numerics;
using Edgewise.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// The small overlay Esc opens (and a lost focus): the game stops, and the player picks Resume or Quit.
/// Drawn over everything in interface units, so it is framed like the rest of the interface.
/// </summary>
internal sealed class PauseOverlay
{
    private static readonly Rectangle Panel = new(190, 700, 700, 560);
    private static readonly Rectangle ResumeButton = new(290, 880, 500, 140);
    private static readonly Rectangle QuitButton = new(290, 1060, 500, 140);

    private float _shown;

    public bool IsOpen { get; private set; }

    /// <summary>Why it opened: shown as the panel's title.</summary>
    public string Title { get; private set; } = "Paused";

    /// <summary>The interface texts; the buttons' labels follow the current language.</summary>
    public Engine.Outside.ILocalization? Texts { get; set; }

    public void Open(string title)
    {
        if (!IsOpen) _shown = 0f;
        IsOpen = true;
        Title = title;
    }

    public void Close() => IsOpen = false;

    public enum Choice
    {
        None,
        Resume,
        Quit,
    }

    /// <summary>Reads a click on one of the buttons (pointer in window pixels).</summary>
    public Choice Click(CanvasFrame frame, Vector2 windowPointer)
    {
        if (!IsOpen) return Choice.None;
        var p = CanvasDrawing.WindowToTopLeftCanvas(frame, windowPointer);
        if (Raylib.CheckCollisionPointRec(p, ResumeButton)) return Choice.Resume;
        if (Raylib.CheckCollisionPointRec(p, QuitButton)) return Choice.Quit;
        return Choice.None;
    }

    public void Draw(CanvasFrame frame, FontSet fonts, Vector2 windowPointer, float dt)
    {
        if (!IsOpen) return;
        _shown = MathF.Min(1f, _shown + dt * 6f);
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 14, 30, (int)(150 * _shown)));
        var pop = 0.9f + 0.1f * Ease.OutBack(_shown);
        var cam = CanvasDrawing.TopLeftCanvasCamera(frame, new Vector2(540, 980), pop);
        Raylib.BeginMode2D(cam);
        Raylib.DrawRectangleRounded(Panel with { X = Panel.X + 8, Y = Panel.Y + 14 }, 0.12f, 12, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(Panel, 0.12f, 12, new Color(255, 255, 255, 245));
        fonts.DrawCentered(Title, new Vector2(540, 790), 76, new Color(40, 48, 72, 255), outline: false);
        var p = CanvasDrawing.WindowToTopLeftCanvas(frame, windowPointer);
        DrawButton(ResumeButton, Texts?.Get("pause.resume") ?? "Resume", new Color(76, 200, 90, 255), Raylib.CheckCollisionPointRec(p, ResumeButton), fonts);
        DrawButton(QuitButton, Texts?.Get("pause.quit") ?? "Quit", new Color(150, 156, 170, 255), Raylib.CheckCollisionPointRec(p, QuitButton), fonts);
        Raylib.EndMode2D();
    }

    private static void DrawButton(Rectangle r, string text, Color color, bool hover, FontSet fonts)
    {
        if (hover) color = new Color(Math.Min(255, color.R + 20), Math.Min(255, color.G + 20), Math.Min(255, color.B + 20), 255);
        Raylib.DrawRectangleRounded(r with { Y = r.Y + 10 }, 0.45f, 12, new Color(0, 0, 0, 60));
        Raylib.DrawRectangleRounded(r, 0.45f, 12, color);
        fonts.DrawCentered(text, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), 64, Color.White, outline: true);
    }
}
