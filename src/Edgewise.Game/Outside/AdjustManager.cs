using Edgewise.Engine.Outside;
using Edgewise.Engine.Scene;

namespace Edgewise.Game.Outside;

/// <summary>Starts the attribution client once when it begins; one per launch, as the start scene holds one.</summary>
public sealed class AdjustManager : Component
{
    /// <summary>The client's info level on its scale (verbose 1 ... suppress 7).</summary>
    public const int InfoLogLevel = 3;

    protected override void OnCreate() => Host.Scenes.DontDestroyOnLoad(GameObject);

    protected override void OnStart() => InitAdjust(Host.Services.TryGet<AppSettings>()?.AttributionAppToken ?? "");

    public void InitAdjust(string adjustAppToken)
    {
        var config = new AttributionConfig(adjustAppToken, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = InfoLogLevel,
            SendInBackground = true,
        };
        var anchor = GameObject.Create(Host, "Adjust");
        anchor.AddComponent<AttributionAnchor>();
        Host.Scenes.DontDestroyOnLoad(anchor);
        Host.Services.TryGet<IAttributionClient>()?.Start(config);
    }
}
