using Edgewise.Engine.Outside;
using Edgewise.Engine.Platform;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Outside;

/// <summary>
/// Chooses the interface language in the localisation library: English when it is made, then the language the
/// player asked for on the command line, if the library can show it.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>The languages the scene offers; kept for scene authoring, nothing reads it.</summary>
    public SystemLanguage[] languageList = [SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.Japanese];

    private static ILocalization? Library => GameHost.Ambient?.Services.TryGet<ILocalization>();

    protected override void OnCreate()
    {
        SetLanguage(SystemLanguage.English);
        if (Host.Services.TryGet<AppOptions>()?.Language is { Length: > 0 } asked) SetLanguage(asked);
    }

    /// <summary>Makes <paramref name="lg"/> current when the library has it; otherwise nothing changes.</summary>
    public static void SetLanguage(SystemLanguage lg) => SetLanguage(lg.ToString());

    private static void SetLanguage(string name)
    {
        if (Library is { } library && library.HasLanguage(name, allowDiscardRegion: true, initialize: true)) library.SetCurrentLanguage(name);
    }

    /// <summary>Chinese if the library has it, else Japanese, else English. The machine's own language is not asked.</summary>
    public void SetLanguageBySystemLanguage()
    {
        var library = Library;
        if (library is null) return;
        if (library.HasLanguage(nameof(SystemLanguage.Chinese))) library.SetCurrentLanguage(nameof(SystemLanguage.Chinese));
        else if (library.HasLanguage(nameof(SystemLanguage.Japanese))) library.SetCurrentLanguage(nameof(SystemLanguage.Japanese));
        else library.SetCurrentLanguage(nameof(SystemLanguage.English));
    }
}
