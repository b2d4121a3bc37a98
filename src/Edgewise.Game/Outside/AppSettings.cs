namespace Edgewise.Game.Outside;

/// <summary>
/// The app's four settings for the outside services, read from content/app.json. The identifier and the token
/// are secrets of the app's accounts: anything written out shows them only through <c>SecretText.Mask</c>.
/// </summary>
public sealed record AppSettings
{
    /// <summary>The ad service's game identifier: seven decimal digits.</summary>
    public required string AdsGameId { get; init; }

    /// <summary>The attribution app token: twelve characters.</summary>
    public required string AttributionAppToken { get; init; }

    /// <summary>The analytics app's identifier.</summary>
    public required string AnalyticsAppId { get; init; }

    /// <summary>The name the analytics app is reported under.</summary>
    public required string AnalyticsAppName { get; init; }

    /// <summary>The privacy-policy page, an https address.</summary>
    public required string PrivacyPolicyUrl { get; init; }

    /// <summary>Never the secrets themselves, so a record that reaches a log line stays safe.</summary>
    public override string ToString() =>
        $"AppSettings {{ AdsGameId = {Engine.Outside.SecretText.Mask(AdsGameId)}, AttributionAppToken = {Engine.Outside.SecretText.Mask(AttributionAppToken)}, AnalyticsAppId = {Engine.Outside.SecretText.Mask(AnalyticsAppId)}, AnalyticsAppName = {AnalyticsAppName}, PrivacyPolicyUrl = {PrivacyPolicyUrl} }}";
}
