/*
 * Checks that LanguageFonts.Apply removes the languages whose glyphs no font can draw from a
 * three-language library, and that choosing a removed language leaves English current.
 */
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Logging;
using Edgewise.Engine.Outside;
using Microsoft.Extensions.Logging;

namespace Edgewise.Desktop.Tests.Ui;

/// <summary>
/// The test replaces the static Log.Logger, so it must not run beside others in this collection
/// that use it.
/// </summary>
[Collection("Serial")]
public sealed class LanguageFontsTests
{
    private static StringTableLocalization Library() => new(
    [
        new StringTable("English", "en", new Dictionary<string, string> { ["t"] = "Paused" }),
        new StringTable("Chinese", "zh", new Dictionary<string, string> { ["t"] = "已暂停" }),
        new StringTable("Japanese", "ja", new Dictionary<string, string> { ["t"] = "一時停止" }),
    ]);

    /// <summary>
    /// Only the language asked for is warned about: with both fonts missing, "zh" gives one warning
    /// and null gives none.
    /// </summary>
    [Theory]
    [InlineData("zh", false, false, "English", 1)]
    [InlineData("zh", true, false, "Chinese", 0)]
    [InlineData("ja", true, false, "English", 1)]
    [InlineData("ja", true, true, "Japanese", 0)]
    [InlineData(null, false, false, "English", 0)]
    public void Without_a_font_for_its_glyphs_a_language_is_withheld_and_the_log_says_so_once(string? asked, bool chinese, bool kana, string current, int warnings)
    {
        var previous = Log.Logger;
        var lines = new MemoryLogger();
        Log.Logger = lines;
        try
        {
            var library = Library();
            LanguageFonts.Apply(library, code => code switch { "zh" => chinese, "ja" => kana, _ => true }, asked);
            // Asked again after Apply, to show that a withheld language cannot be selected later
            // either.
            if (asked is not null) library.SetCurrentLanguage(asked);

            Assert.Equal(current, library.CurrentLanguage);
            Assert.Equal(warnings, lines.Messages(LogLevel.Warning).Count());
            Assert.Equal(chinese, library.HasLanguage("zh"));
            Assert.Equal(kana, library.HasLanguage("ja"));
        }
        finally
        {
            // Restored even when an assertion fails, or later tests would log into this one's
            // memory.
            Log.Logger = previous;
        }
    }
}
