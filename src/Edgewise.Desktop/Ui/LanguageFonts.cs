using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;

namespace Edgewise.Desktop.Ui;

/// <summary>
/// Keeps the interface in languages the machine's fonts can draw: a table whose glyphs no installed font has is
/// withheld, so the game stays in English rather than showing empty boxes, and says so once in the log.
/// </summary>
internal static class LanguageFonts
{
    public static void Apply(StringTableLocalization? library, Func<string, bool> canDraw, string? askedCode)
    {
        if (library is null) return;
        foreach (var table in library.Tables.ToList())
        {
            if (!table.NeedsWideGlyphs || canDraw(table.Code)) continue;
            library.Withhold(table.Language);
            if (string.Equals(askedCode, table.Code, StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"No installed font has the {table.Language} glyphs, so the interface stays in English. Installing a CJK font (for example fonts-noto-cjk or fonts-droid-fallback) brings {table.Language} in.");
            }
        }
    }
}
