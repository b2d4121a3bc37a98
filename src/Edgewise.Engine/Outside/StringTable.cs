namespace Edgewise.Engine.Outside;

/// <summary>One language's texts by key, with the language's name ("Chinese") and short code ("zh").</summary>
public sealed class StringTable
{
    public StringTable(string language, string code, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        ArgumentNullException.ThrowIfNull(texts);
        Language = language;
        Code = code;
        Texts = texts;
    }

    public string Language { get; }

    public string Code { get; }

    public IReadOnlyDictionary<string, string> Texts { get; }

    /// <summary>True when the table holds a character outside Latin scripts (a front end then needs a wider font).</summary>
    public bool NeedsWideGlyphs => Texts.Values.Any(t => t.Any(c => c >= 0x2E80));
}
