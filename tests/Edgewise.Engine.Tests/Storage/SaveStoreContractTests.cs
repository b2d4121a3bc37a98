/*
 * Runs the same save and load checks against the SQLite file store and the in-memory store,
 * through ISaveStore alone. Each theory takes a kind, which Make turns into a store. Warnings are
 * part of the contract: a missing key must stay silent, while a read with the wrong type must be
 * logged. The log capture swaps the engine's shared logger, so tests that use it must not overlap;
 * the Serial collection runs them one after another.
 */
using Edgewise.Engine.Storage;

namespace Edgewise.Engine.Tests.Storage;

/// <summary>What every store must do the same way: the file store and the in-memory store it falls back to.</summary>
[Collection("Serial")]
public sealed class SaveStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Holds the file stores only; Make hands out memory stores without listing them, as they have
    /// no file to release.
    /// </summary>
    private readonly List<IDisposable> _open = new();

    public static TheoryData<string> Kinds => new() { "sqlite", "memory" };

    private ISaveStore Make(string kind)
    {
        if (kind == "memory") return new MemorySaveStore();
        var store = SqliteSaveStore.OpenFile(_folder.Combine("contract.db"));
        _open.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_never_saved_key_gives_the_default_without_a_warning(string kind)
    {
        var store = Make(kind);
        Assert.Equal(7, store.Load("missing", 7));
        Assert.Equal(-1.5f, store.Load("missing", -1.5f));
        Assert.True(store.Load("missing", true));
        Assert.Equal("fallback", store.Load("missing", "fallback"));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_type_reads_back_exactly_what_was_saved(string kind)
    {
        var store = Make(kind);
        store.Save("i-min", int.MinValue);
        store.Save("i-max", int.MaxValue);
        store.Save("f", 0.1f);
        store.Save("f-neg-zero", -0f);
        store.Save("f-max", float.MaxValue);
        store.Save("f-nan", float.NaN);
        store.Save("b", false);
        store.Save("s", "实例化物体数量：");
        store.Save("s-empty", string.Empty);

        // The defaults below differ from the saved values, so a load that finds nothing cannot
        // pass for a correct one.
        Assert.Equal(int.MinValue, store.Load("i-min", 0));
        Assert.Equal(int.MaxValue, store.Load("i-max", 0));
        Assert.Equal(0.1f, store.Load("f", 0f));
        // An equality check would accept plain 0 here, so the sign itself is tested.
        Assert.True(float.IsNegative(store.Load("f-neg-zero", 1f)), "minus zero keeps its sign");
        Assert.Equal(float.MaxValue, store.Load("f-max", 0f));
        Assert.True(float.IsNaN(store.Load("f-nan", 0f)), "a NaN is a saved value, not a missing one");
        Assert.False(store.Load("b", true));
        Assert.Equal("实例化物体数量：", store.Load("s", "x"));
        Assert.Equal(string.Empty, store.Load("s-empty", "x"));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_save_replaces_the_earlier_value_even_of_another_type(string kind)
    {
        var store = Make(kind);
        store.Save("k", 1);
        store.Save("k", 2);
        Assert.Equal(2, store.Load("k", 0));

        // A key has one value whatever its type, so the string takes the place of the int and
        // reading it as a string raises no warning.
        store.Save("k", "now a string");
        Assert.Equal("now a string", store.Load("k", ""));
        Assert.Empty(_log.Warnings);
    }

    [Theory]
    [InlineData("sqlite", "int")]
    [InlineData("sqlite", "float")]
    [InlineData("sqlite", "bool")]
    [InlineData("sqlite", "string")]
    [InlineData("memory", "int")]
    [InlineData("memory", "float")]
    [InlineData("memory", "bool")]
    [InlineData("memory", "string")]
    public void A_read_with_another_type_gives_the_default_and_a_warning(string kind, string savedAs)
    {
        var store = Make(kind);
        switch (savedAs)
        {
            case "int": store.Save("CoinNum", 5); break;
            case "float": store.Save("CoinNum", 5f); break;
            case "bool": store.Save("CoinNum", true); break;
            default: store.Save("CoinNum", "5"); break;
        }

        // Three of the four reads are of the wrong type, so the count ends at 3. Saved as "int",
        // the value 5 must not be converted: the float read gives -3, the bool read false and the
        // string read "d", with one warning each.
        var wrongReads = 0;
        if (savedAs != "int") { Assert.Equal(-3, store.Load("CoinNum", -3)); wrongReads++; }
        if (savedAs != "float") { Assert.Equal(-3f, store.Load("CoinNum", -3f)); wrongReads++; }
        if (savedAs != "bool") { Assert.False(store.Load("CoinNum", false)); wrongReads++; }
        if (savedAs != "string") { Assert.Equal("d", store.Load("CoinNum", "d")); wrongReads++; }

        Assert.Equal(wrongReads, _log.Warnings.Count);
        Assert.All(_log.Warnings, w => Assert.Contains("\"CoinNum\"", w, StringComparison.Ordinal));
        // The warning has to name the type that was saved, besides the key.
        Assert.All(_log.Warnings, w => Assert.Contains(savedAs, w, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Keys_that_look_like_sql_are_only_keys(string kind)
    {
        var store = Make(kind);
        // Pasted into SQL text, this key would close its string at the quote and drop the table;
        // the save and load of "Level" after it need the table intact.
        const string hostile = "x'); DROP TABLE save_values; --";
        store.Save(hostile, 3);
        store.Save("Level", 4);
        Assert.Equal(3, store.Load(hostile, 0));
        Assert.Equal(4, store.Load("Level", 0));
        // "x" is what the key would be if cut at its quote, so finding 3 here would mean it was
        // stored shortened.
        Assert.Equal(0, store.Load("x", 0));
    }

    public void Dispose()
    {
        // Stores close first, while the capture still takes their messages and before their folder
        // is removed.
        foreach (var d in _open) d.Dispose();
        _log.Dispose();
        _folder.Dispose();
    }
}
