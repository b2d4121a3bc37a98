/*
 * Pins down how the app settings are loaded from app.json, which values are refused, and that
 * secret values stay masked. The shipped content folder supplies the good case. The refusals start
 * from one valid JSON text in which a single field is swapped, or from a hand-written broken text,
 * and pass through an in-memory content source. The last tests check masking where it can leak: in
 * the printed form of the records and in the mask function itself.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Game.Outside;

namespace Edgewise.Game.Tests.Outside;

public sealed class AppSettingsTests
{
    private const string GameId = "3748291";
    private const string Token = "k2v9x7q4m1zt";

    /// <summary>
    /// Game id and token are put between quotes by the template, while app id, privacy address and
    /// name are raw JSON and must bring their own quotes. That is how appId: "41" becomes the
    /// number 41 and fails as "expected a text", while "\"41a\"" is a text that fails the digit
    /// rule.
    /// </summary>
    private static string Json(string gameId = GameId, string token = Token, string appId = "\"418203957712630\"", string privacy = "\"https://example.org/privacy\"", string name = "\"Edgewise\"") =>
        $$"""{"adsGameId": "{{gameId}}", "attributionAppToken": "{{token}}", "analytics": {"appId": {{appId}}, "appName": {{name}}}, "privacyPolicyUrl": {{privacy}}}""";

    [Fact]
    public void The_shipped_settings_load()
    {
        var s = AppSettingsFile.Load(ContentFolder.FindDefault());
        Assert.Equal(7, s.AdsGameId.Length);
        Assert.Equal(12, s.AttributionAppToken.Length);
        Assert.StartsWith("https://", s.PrivacyPolicyUrl, StringComparison.Ordinal);
    }

    /// <summary>
    /// Expected messages are only prefixes, so the last row fixes the line of the JSON error but
    /// not the wording after it.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { Json(gameId: "374829"), "app.json: adsGameId: '37******' is not 7 digits" },
        { Json(gameId: "37482910"), "app.json: adsGameId: '37******' is not 7 digits" },
        { Json(gameId: "374829x"), "app.json: adsGameId: '37******' is not 7 digits" },
        { Json(token: "k2v9x7q4m1z"), "app.json: attributionAppToken: 'k2******' is not 12 letters and digits" },
        { Json(token: "k2v9x7q4m1z!"), "app.json: attributionAppToken: 'k2******' is not 12 letters and digits" },
        { Json(appId: "41"), "app.json: analytics.appId: expected a text" },
        { Json(appId: "\"41a\""), "app.json: analytics.appId: '41******' is not 5 to 20 digits" },
        { Json(name: "\"\""), "app.json: analytics.appName: empty" },
        { Json(privacy: "\"http://example.org/privacy\""), "app.json: privacyPolicyUrl: must be an https address, not http" },
        { Json(privacy: "\"file:///etc/passwd\""), "app.json: privacyPolicyUrl: only http and https addresses are opened, not file" },
        { Json(privacy: "\"privacy.html\""), "app.json: privacyPolicyUrl: the address is not an absolute address" },
        { "{\"adsGameId\": \"3748291\"}", "app.json: attributionAppToken: missing" },
        { "{\"adsGameId\": \"3748291\", \"attributionAppToken\": \"k2v9x7q4m1zt\"}", "app.json: analytics: missing" },
        { "[1]", "app.json: (root): expected an object" },
        { "{\"adsGameId\": \"3748291\", \"attributionAppToken\": \"k2v9x7q4m1zt\" \"x\": 1}", "app.json: not valid JSON (line 1" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_the_file_and_the_field_and_no_secret_in_clear(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => AppSettingsFile.Load(new MemoryContent().Add("app.json", json)));

        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
        // Shortened forms are searched too, because several rows use a value one character short
        // or long and the full constant alone would not catch that value being echoed.
        foreach (var secret in new[] { GameId, Token, "374829", "k2v9x7q4m1z", "418203957712630" })
        {
            Assert.DoesNotContain(secret, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_record_that_reaches_a_log_line_shows_only_masked_secrets()
    {
        var s = AppSettingsFile.Parse("app.json", Json());
        var text = s.ToString();
        Assert.DoesNotContain(GameId, text, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, text, StringComparison.Ordinal);
        Assert.DoesNotContain("418203957712630", text, StringComparison.Ordinal);
        Assert.Contains("k2" + SecretText.MaskText, text, StringComparison.Ordinal);
        Assert.DoesNotContain(Token, new AttributionConfig(Token, AttributionEnvironment.Production, true).ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A secret of two characters is masked whole, since showing its first two would give it all
    /// away. Null and empty yield the same mask, so the output does not tell a missing secret from
    /// a short one.
    /// </summary>
    [Theory]
    [InlineData("k2v9x7q4m1zt", "k2******")]
    [InlineData("ab", "******")]
    [InlineData("", "******")]
    [InlineData(null, "******")]
    public void A_mask_shows_at_most_two_characters_and_never_the_length(string? secret, string masked) =>
        Assert.Equal(masked, SecretText.Mask(secret));
}
