using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Ui;

namespace Edgewise.Game.Outside;

/// <summary>
/// Keeps a text in the current language: sets it from its key when made and again whenever the language changes
/// (the launch screen is built before the language choice has run).
/// </summary>
public sealed class LocalizedText : Component
{
    public string key = "";

    /// <summary>Values for the text's {0}, {1}...; empty for a plain text.</summary>
    public object[] args = [];

    private ILocalization? _library;

    protected override void OnCreate()
    {
        _library = Host.Services.TryGet<ILocalization>();
        if (_library is not null) _library.LanguageChanged += Refresh;
        Refresh();
    }

    public void Refresh()
    {
        if (GetComponent<Text>() is not { } text || key.Length == 0) return;
        text.Content = args.Length == 0 ? Loc.Text(key) : Loc.Format(key, args);
    }

    protected override void OnDestroy()
    {
        if (_library is not null) _library.LanguageChanged -= Refresh;
    }

    /// <summary>Adds the component to <paramref name="text"/>'s object and fills the text at once.</summary>
    public static Text Bind(Text text, string key, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bound = text.GameObject.AddComponent<LocalizedText>();
        bound.key = key;
        bound.args = args;
        text.Content = args.Length == 0 ? Loc.Text(key) : Loc.Format(key, args);
        return text;
    }
}
