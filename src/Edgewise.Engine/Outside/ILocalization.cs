namespace Edgewise.Engine.Outside;

/// <summary>The localisation library: string tables by language name, one current language, texts by key.</summary>
public interface ILocalization
{
    /// <summary>The name of the current language, for example "English".</summary>
    string CurrentLanguage { get; }

    /// <summary>Raised after the current language changed.</summary>
    event Action? LanguageChanged;

    /// <summary>
    /// Whether a table for <paramref name="language"/> is offered. With <paramref name="allowDiscardRegion"/> a region
    /// suffix ("Chinese (China)", "zh-CN") may be dropped to match. <paramref name="initialize"/> loads the tables first
    /// when they are not loaded yet.
    /// </summary>
    bool HasLanguage(string language, bool allowDiscardRegion = true, bool initialize = true);

    /// <summary>Makes <paramref name="language"/> current; a language that is not offered leaves the current one.</summary>
    void SetCurrentLanguage(string language);

    /// <summary>The current language's text for <paramref name="key"/>, else the English one, else the key itself.</summary>
    string Get(string key);
}
