namespace Edgewise.Engine.Outside;

/// <summary>The attribution client's set-up: the app token, the environment, and how much it logs.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        ArgumentNullException.ThrowIfNull(appToken);
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }

    public AttributionEnvironment Environment { get; }

    public bool AllowSuppressLogLevel { get; }

    /// <summary>The client's log level: verbose 1, debug 2, info 3, warn 4, error 5, assert 6, suppress 7.</summary>
    public int LogLevel { get; set; } = 3;

    public bool SendInBackground { get; set; }

    /// <summary>Never the token in clear.</summary>
    public override string ToString() => $"AttributionConfig {{ AppToken = {SecretText.Mask(AppToken)}, Environment = {Environment}, LogLevel = {LogLevel} }}";
}

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
