/*
 * Turns the app's JSON settings into an AppSettings record. Load fetches the text and Parse checks
 * the fields one after another, throwing ContentException at the first that fails; the record is
 * built only after all have passed. Text does the checks shared by the string fields, and Parse
 * adds each field's own length and character rules.
 */
using System.Text.Json;
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Platform;

namespace Edgewise.Game.Outside;

/// <summary>
/// Reads and checks content/app.json. A bad value names the file and the field; a secret in a message is masked,
/// so a typo in the token never puts the token on the terminal.
/// </summary>
public static class AppSettingsFile
{
    public const string Path = "app.json";

    public const int GameIdLength = 7;
    public const int TokenLength = 12;

    public static AppSettings Load(IContentSource content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Parse(Path, content.ReadText(Path));
    }

    public static AppSettings Parse(string file, string json)
    {
        // The parser's message quotes the text around the fault, which may be a secret: only the place is given.
        var doc = ContentJson.Parse(file, json, quoteParser: false);
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{file}: (root): expected an object");
            var gameId = Text(file, root, "adsGameId", "adsGameId");
            // The identifier must be a JSON string: an unquoted 1234567 is already refused in
            // Text. Only 0 to 9 count as digits, not those of other scripts.
            if (gameId.Length != GameIdLength || !gameId.All(char.IsAsciiDigit))
            {
                throw new ContentException($"{file}: adsGameId: {ContentJson.Shown(SecretText.Mask(gameId))} is not {GameIdLength} digits");
            }
            var token = Text(file, root, "attributionAppToken", "attributionAppToken");
            if (token.Length != TokenLength || !token.All(char.IsAsciiLetterOrDigit))
            {
                throw new ContentException($"{file}: attributionAppToken: {ContentJson.Shown(SecretText.Mask(token))} is not {TokenLength} letters and digits");
            }
            // The kind is tested as well as the presence, because looking up appId in a value that
            // is not an object would throw InvalidOperationException instead of a message with the
            // field.
            if (!root.TryGetProperty("analytics", out var analytics) || analytics.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{file}: analytics: missing (an object with appId and appName)");
            }
            var appId = Text(file, analytics, "appId", "analytics.appId");
            // Both ends are allowed: 5 and 20 digits pass, 4 and 21 do not.
            if (appId.Length is < 5 or > 20 || !appId.All(char.IsAsciiDigit))
            {
                throw new ContentException($"{file}: analytics.appId: {ContentJson.Shown(SecretText.Mask(appId))} is not 5 to 20 digits");
            }
            var appName = Text(file, analytics, "appName", "analytics.appName");
            // Only the upper limit is tested here; Text has already refused an empty or blank
            // name.
            if (appName.Length > 60 || appName.Any(char.IsControl)) throw new ContentException($"{file}: analytics.appName: must be 1 to 60 printable characters");
            var privacy = Text(file, root, "privacyPolicyUrl", "privacyPolicyUrl");
            if (!BrowserAddress.TryParse(privacy, out var uri, out var reason)) throw new ContentException($"{file}: privacyPolicyUrl: {Engine.Logging.LogText.Escape(reason)}");
            if (uri.Scheme != Uri.UriSchemeHttps) throw new ContentException($"{file}: privacyPolicyUrl: must be an https address, not {uri.Scheme}");
            // The address is stored in the parsed Uri's normalised form, so it can differ from the
            // file's spelling, for example in the case of the host.
            return new AppSettings
            {
                AdsGameId = gameId,
                AttributionAppToken = token,
                AnalyticsAppId = appId,
                AnalyticsAppName = appName,
                PrivacyPolicyUrl = uri.AbsoluteUri,
            };
        }
    }

    /// <summary>
    /// Looks up name directly in obj, while field is the full path used in messages: "appId"
    /// against "analytics.appId".
    /// </summary>
    private static string Text(string file, JsonElement obj, string name, string field)
    {
        if (!obj.TryGetProperty(name, out var v)) throw new ContentException($"{file}: {field}: missing");
        // A JSON null counts as present, so it is reported here and not as missing.
        if (v.ValueKind != JsonValueKind.String) throw new ContentException($"{file}: {field}: expected a text");
        var s = v.GetString()!;
        // Trimming serves only this test. The value is returned with its spaces, so " 1234567" has
        // 8 characters and fails the identifier's length check.
        if (s.Trim().Length == 0) throw new ContentException($"{file}: {field}: empty");
        return s;
    }
}
