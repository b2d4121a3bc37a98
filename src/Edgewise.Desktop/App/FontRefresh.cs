using Edgewise.Desktop.Ui;
using Edgewise.Engine.Scene;

namespace Edgewise.Desktop.App;

/// <summary>After a frame, uploads glyphs the frame asked for; when the atlas changed, the game measures text with the new one.</summary>
internal static class FontRefresh
{
    public static void AfterFrame(FontSet fonts, GameHost host)
    {
        if (fonts.Refresh()) host.Services.Set<Engine.Ui.ITextMeasurer>(new FontTextMeasurer(fonts));
    }
}
