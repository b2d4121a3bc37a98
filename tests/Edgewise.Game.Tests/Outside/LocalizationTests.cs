/*
 * Covers the text tables from parsing to display. The library tests use two or three tiny tables
 * built in memory to check lookup, fallback and withheld languages. The LanguageManager tests put
 * such a library into a headless host's services and then create the component, which picks the
 * language from there. The remaining tests load the shipped tables, or broken ones from in-memory
 * content, and check that every table keeps to the keys and placeholders of the English one.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;
using Edgewise.Game.Outside;
using Edgewise.Game.Tests.Services;

namespace Edgewise.Game.Tests.Outside;

public sealed class LocalizationTests
{
    /// <summary>
    /// The Chinese table lacks "b" on purpose, so a lookup of "b" in Chinese can only succeed
    /// through the English fallback.
    /// </summary>
    private static readonly StringTable English = new("English", "en", new Dictionary<string, string> { ["a"] = "Apple {0}", ["b"] = "Bee" });
    private static readonly StringTable Chinese = new("Chinese", "zh", new Dictionary<string, string> { ["a"] = "苹果 {0}" });

    private static StringTableLocalization Library() => new([English, Chinese]);

    /// <summary>
    /// Names match without regard to case, as "chinese" shows with region dropping off. "zh-CN" is
    /// found only when the region may be cut down to "zh". "(zh)" is not found, so a code inside
    /// brackets does not count as the language.
    /// </summary>
    [Theory]
    [InlineData("Chinese", true, true)]
    [InlineData("zh", true, true)]
    [InlineData("Chinese (China)", true, true)]
    [InlineData("zh-CN", true, true)]
    [InlineData("zh-CN", false, false)]
    [InlineData("chinese", false, true)]
    [InlineData("Japanese", true, false)]
    [InlineData("", true, false)]
    [InlineData("(zh)", true, false)]
    public void A_language_is_found_by_name_or_code_and_a_region_is_dropped_only_when_allowed(string name, bool dropRegion, bool found) =>
        Assert.Equal(found, Library().HasLanguage(name, dropRegion));

    [Fact]
    public void A_missing_key_falls_back_to_English_then_to_the_key_itself()
    {
        var lib = Library();
        // Chosen by code, yet CurrentLanguage reports the table's name, so callers comparing it
        // must use "Chinese" and not "zh".
        lib.SetCurrentLanguage("zh");

        Assert.Equal("Chinese", lib.CurrentLanguage);
        Assert.Equal("苹果 {0}", lib.Get("a"));
        Assert.Equal("Bee", lib.Get("b"));
        Assert.Equal("nope", lib.Get("nope"));
    }

    [Fact]
    public void A_withheld_language_is_not_offered_and_a_current_one_falls_back_to_English()
    {
        var lib = Library();
        lib.SetCurrentLanguage("Chinese");
        var changes = 0;
        // Subscribed after the switch to Chinese, so the counter sees only what follows.
        // Withholding raises the one change, back to English, and asking for the withheld language
        // again must change nothing and raise nothing.
        lib.LanguageChanged += () => changes++;

        lib.Withhold("zh");
        lib.SetCurrentLanguage("Chinese");

        Assert.False(lib.HasLanguage("Chinese"));
        Assert.Equal("English", lib.CurrentLanguage);
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(null, "English")]
    [InlineData("zh", "Chinese")]
    [InlineData("ja", "English")] // no Japanese table here: the language stays as it was
    public void LanguageManager_starts_in_English_and_takes_the_asked_language_when_the_library_has_it(string? asked, string expected)
    {
        using var run = new GameTestHost();
        var lib = Library();
        // Both services must be set before the component is created, because creation is what
        // reads them; nothing steps the host afterwards.
        run.Host.Services.Set<ILocalization>(lib);
        run.Host.Services.Set(new AppOptions { Language = asked });
        lib.SetCurrentLanguage("Chinese"); // whatever came before, creation sets English first

        GameObject.Create(run.Host, "Language").AddComponent<LanguageManager>();

        Assert.Equal(expected, lib.CurrentLanguage);
        // Loc gets its text from the library set on this host, so this also proves that the static
        // helper follows the language the manager chose.
        Assert.Equal(expected == "Chinese" ? "苹果 7" : "Apple 7", Loc.Format("a", 7));
    }

    [Fact]
    public void By_system_language_prefers_Chinese_then_Japanese_then_English()
    {
        using var run = new GameTestHost();
        // Without a Chinese table the first choice is not available and the call has to move on to
        // Japanese. Withholding Japanese then leaves English, which shows that the order is worked
        // out again on each call.
        var lib = new StringTableLocalization([English, new StringTable("Japanese", "ja", new Dictionary<string, string> { ["b"] = "蜂" })]);
        run.Host.Services.Set<ILocalization>(lib);
        var manager = GameObject.Create(run.Host, "Language").AddComponent<LanguageManager>();

        manager.SetLanguageBySystemLanguage();
        Assert.Equal("Japanese", lib.CurrentLanguage);

        lib.Withhold("ja");
        manager.SetLanguageBySystemLanguage();
        Assert.Equal("English", lib.CurrentLanguage);
    }

    [Fact]
    public void The_shipped_tables_load_and_translate_every_English_text()
    {
        var tables = StringTableFile.LoadAll(ContentFolder.FindDefault());
        var english = tables.Single(t => t.Language == "English");

        Assert.Equal(["Chinese", "English", "Japanese"], tables.Select(t => t.Language).Order());
        foreach (var t in tables)
        {
            // Keys are compared one way: those in English but not in the other table. Extra keys
            // are refused during loading instead, as the "typo" row of the bad tables shows.
            var missing = english.Texts.Keys.Except(t.Texts.Keys).ToList();
            Assert.True(missing.Count == 0, $"{t.Language} lacks {string.Join(", ", missing)}");
            if (t != english) Assert.True(t.NeedsWideGlyphs, $"{t.Language} draws with a CJK font");
        }
        Assert.False(english.NeedsWideGlyphs);
    }

    /// <summary>
    /// Morningstar in Chinese comes back as MORNINGSTAR, so a name without a translation falls back
    /// to capitals and not to the spelling passed in.
    /// </summary>
    [Theory]
    [InlineData("en", "Cleaver", "CLEAVER")]
    [InlineData("zh", "Cleaver", "菜刀")]
    [InlineData("ja", "Scythe", "鎌")]
    [InlineData("zh", "Morningstar", "MORNINGSTAR")]
    public void A_weapon_name_comes_from_the_tables_or_else_as_weapons_json_writes_it(string language, string name, string shown)
    {
        using var run = new GameTestHost();
        var lib = new StringTableLocalization(StringTableFile.LoadAll(ContentFolder.FindDefault()));
        lib.SetCurrentLanguage(language);
        run.Host.Services.Set<ILocalization>(lib);

        Assert.Equal(shown, Game.Ui.Shop.ShopTexts.WeaponName(name));
    }

    /// <summary>
    /// Rows for zh.json are judged against the valid English table the test adds first, whose only
    /// key is "a" with the text "Apple {0}". A Chinese "a" without {0} therefore fails on
    /// placeholders, and a Chinese table with code "en" collides with the English one. The doubled
    /// backslash in the control character row leaves an escape for the JSON parser to turn into the
    /// character.
    /// </summary>
    public static TheoryData<string, string, string> BadTables => new()
    {
        // file, text, expected start of the message
        { "strings/en.json", "{\"language\":\"English\",\"code\":\"en\"}", "strings/en.json: strings: missing" },
        { "strings/en.json", "{\"language\":\"French\",\"code\":\"fr\",\"strings\":{}}", "strings/en.json: language: expected English" },
        { "strings/en.json", "{\"language\":\"English\",\"code\":\"e n\",\"strings\":{}}", "strings/en.json: code: 'e n' must be plain letters" },
        { "strings/en.json", "{\"language\":\"English\",\"code\":\"en\",\"strings\":{\"a\":\" \"}}", "strings/en.json: strings.a: empty" },
        { "strings/en.json", "{\"language\":\"English\",\"code\":\"en\",\"strings\":{\"a\":3}}", "strings/en.json: strings.a: expected a text" },
        { "strings/en.json", "{\"language\":\"English\",\"code\":\"en\",\"strings\":{\"a\":\"x\\u0007\"}}", "strings/en.json: strings.a: holds a control character" },
        { "strings/zh.json", "{\"language\":\"Chinese\",\"code\":\"zh\",\"strings\":{\"typo\":\"字\"}}", "strings/zh.json: strings.typo: no such key in strings/en.json" },
        { "strings/zh.json", "{\"language\":\"Chinese\",\"code\":\"zh\",\"strings\":{\"a\":\"苹果\"}}", "strings/zh.json: strings.a: placeholders differ" },
        { "strings/zh.json", "{\"language\":\"Chinese\",\"code\":\"en\",\"strings\":{}}", "strings/zh.json: language: 'en' is already given by strings/en.json" },
        { "strings/zh.json", "{\"language\":\"Chinese\",", "strings/zh.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_bad_table_is_refused_with_its_file_and_field(string file, string text, string message)
    {
        // Rows for en.json rely on the second Add taking the place of the valid English table;
        // otherwise their broken text would not be read.
        var content = new MemoryContent().Add("strings/en.json", "{\"language\":\"English\",\"code\":\"en\",\"strings\":{\"a\":\"Apple {0}\"}}").Add(file, text);

        var e = Assert.Throws<ContentException>(() => StringTableFile.LoadAll(content));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The Chinese text "{}" is incomplete as well, but the message must name en.json, so the
    /// missing English table is reported ahead of faults in other tables.
    /// </summary>
    [Fact]
    public void Without_an_English_table_nothing_loads() =>
        Assert.StartsWith("strings/en.json: missing", Assert.Throws<ContentException>(() => StringTableFile.LoadAll(new MemoryContent().Add("strings/zh.json", "{}"))).Message, StringComparison.Ordinal);
}
