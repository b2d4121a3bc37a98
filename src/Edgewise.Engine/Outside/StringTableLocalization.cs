namespace Edgewise.Engine.Outside;

/// <summary>
/// The game's own localisation library over string tables. English is the fallback for a key that a table
/// lacks. A language can be withheld (the front end has no font for it); it is then not offered at all, so the
/// game stays in a language it can draw.
/// </summary>
public sealed class StringTableLocalization : ILocalization
{
    public const string English = "English";

    private readonly Dictionary<string, StringTable> _tables = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _withheld = new(StringComparer.OrdinalIgnoreCase);
    private StringTable? _current;
    private StringTable? _english;

    public StringTableLocalization(IEnumerable<StringTable> tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        foreach (var t in tables)
        {
            _tables[t.Language] = t;
            _tables[t.Code] = t;
        }
        _english = _tables.GetValueOrDefault(English);
        _current = _english;
    }

    public string CurrentLanguage => _current?.Language ?? English;

    public IEnumerable<StringTable> Tables => _tables.Values.Distinct();

    public event Action? LanguageChanged;

    /// <summary>Stops offering <paramref name="language"/>; when it is current, English becomes current.</summary>
    public void Withhold(string language)
    {
        if (Find(language, true) is not { } table) return;
        _withheld.Add(table.Language);
        if (ReferenceEquals(_current, table) && _english is not null && !ReferenceEquals(table, _english)) Switch(_english);
    }

    public bool HasLanguage(string language, bool allowDiscardRegion = true, bool initialize = true) =>
        Find(language, allowDiscardRegion) is { } t && !_withheld.Contains(t.Language);

    public void SetCurrentLanguage(string language)
    {
        if (Find(language, true) is not { } table || _withheld.Contains(table.Language)) return;
        if (!ReferenceEquals(table, _current)) Switch(table);
    }

    public string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_current is not null && _current.Texts.TryGetValue(key, out var text)) return text;
        if (_english is not null && _english.Texts.TryGetValue(key, out var english)) return english;
        return key;
    }

    private void Switch(StringTable table)
    {
        _current = table;
        LanguageChanged?.Invoke();
    }

    private StringTable? Find(string language, bool allowDiscardRegion)
    {
        if (string.IsNullOrWhiteSpace(language)) return null;
        var name = language.Trim();
        if (_tables.TryGetValue(name, out var exact)) return exact;
        if (!allowDiscardRegion) return null;
        // "Chinese (China)" and "zh-CN" / "zh_CN" name the same table as "Chinese" and "zh".
        var cut = name.IndexOfAny(['(', '-', '_']);
        if (cut <= 0) return null;
        return _tables.GetValueOrDefault(name[..cut].Trim());
    }
}
