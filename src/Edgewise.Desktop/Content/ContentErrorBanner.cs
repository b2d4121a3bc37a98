using System.Numerics;
using Edgewise.Desktop.Ui;
using Raylib_cs;

namespace Edgewise.Desktop.Content;

/// <summary>The bad edit's message across the top of the window, over the game, until a good edit replaces it.</summary>
internal static class ContentErrorBanner
{
    private const int Size = 18;
    private const int Pad = 8;

    /// <summary>The banner's title line; the message follows it, wrapped to the window.</summary>
    public const string Title = "Content error: the game keeps the last good content.";

    public static void Draw(FontSet fonts, string message)
    {
        var width = Raylib.GetScreenWidth();
        var lines = Wrap(message, width - 2 * Pad, t => fonts.Measure(t, Size).X);
        lines.Insert(0, Title);
        var height = Pad * 2 + lines.Count * (Size + 4);
        Raylib.DrawRectangle(0, 0, width, height, new Color(150, 20, 20, 230));
        for (var i = 0; i < lines.Count; i++)
        {
            fonts.Draw(lines[i], new Vector2(Pad, Pad + i * (Size + 4)), Size, Color.White, outline: false);
        }
    }

    /// <summary>Breaks <paramref name="text"/> at spaces so each line fits <paramref name="width"/> (a word longer than a line stands alone).</summary>
    internal static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && measure(next) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
