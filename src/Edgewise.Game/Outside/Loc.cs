using System.Globalization;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Outside;

/// <summary>
/// The one way interface code gets a text to show: by key, in the current language of the host running on this thread. Without a localisation
/// service (a bare test host) the key itself comes back, so a missing route is plain to see.
/// </summary>
public static class Loc
{
    public static ILocalization? Library => GameHost.Ambient?.Services.TryGet<ILocalization>();

    public static string Text(string key) => Library?.Get(key) ?? key;

    /// <summary>The text for <paramref name="key"/>, or <paramref name="fallback"/> when no table has the key (names from data files).</summary>
    public static string TextOr(string key, string fallback)
    {
        var text = Text(key);
        return text == key ? fallback : text;
    }

    /// <summary>The text for <paramref name="key"/> with {0}, {1}... filled in, numbers in the invariant form.</summary>
    public static string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Text(key), args);
}
