using System.Globalization;
using Edgewise.Engine.Logging;

namespace Edgewise.Engine.Outside;

/// <summary>
/// The desktop's attribution client: records the install (the first start the event log has ever seen) and every
/// launch in the event log, with the token masked. Nothing leaves the machine.
/// </summary>
public sealed class LocalAttributionClient(IEventLog log) : IAttributionClient
{
    public const string Source = "attribution";
    public const string InstallEvent = "install";
    public const string LaunchEvent = "launch";

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var detail = string.Create(CultureInfo.InvariantCulture,
            $"token={SecretText.Mask(config.AppToken)} environment={config.Environment} background={config.SendInBackground}");
        if (!log.Any(Source, InstallEvent)) log.Append(Source, InstallEvent, detail);
        log.Append(Source, LaunchEvent, detail);
        if (config.LogLevel <= 3)
        {
            Log.Info($"Attribution started: launch {log.Launch.ToString(CultureInfo.InvariantCulture)}, {config}.");
        }
    }
}
