using System.Globalization;
using System.Numerics;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Ui;
using Raylib_cs;

namespace Edgewise.Desktop.App;

/// <summary>The F3 overlay of a --debug run: the last frame's times and draw counts across the window's top.</summary>
internal static class TimingsOverlay
{
    private const int TimingsSize = 18;
    private static readonly List<string> Lines = new();

    public static void Draw(FontSet fonts, FrameTimings t, RenderStats s)
    {
        var times = string.Create(CultureInfo.InvariantCulture, $"{t.LastFrameMs:0.0} ms  update {t.LastUpdateMs:0.0} ms");
        var counts = string.Create(CultureInfo.InvariantCulture,
            $"draws {s.DrawCalls}+{s.ShadowDrawCalls}+{s.UiBatches} ui  objects {s.Objects}  particles {s.Particles}");
        Lines.Clear();
        Lines.AddRange(OverlayLines(times, counts, Raylib.GetScreenWidth() - 12, text => fonts.Measure(text, TimingsSize).X));
        var height = 8 + Lines.Count * (TimingsSize + 4);
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), height, new Color(0, 0, 0, 150));
        for (var i = 0; i < Lines.Count; i++)
        {
            fonts.Draw(Lines[i], new Vector2(6, 4 + i * (TimingsSize + 4)), TimingsSize, Color.White, outline: false);
        }
    }

    /// <summary>The overlay's two parts on one line when the window is wide enough, else one under the other.</summary>
    internal static IEnumerable<string> OverlayLines(string times, string counts, float width, Func<string, float> measure)
    {
        var joined = times + "  " + counts;
        if (measure(joined) <= width) return [joined];
        return [times, counts];
    }
}
