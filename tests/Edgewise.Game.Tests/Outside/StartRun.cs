/*
 * Assembles the game on a headless host with scripted ads and network and with local clients that
 * write to an event log. The constructor sets up every service and registers the scenes but loads
 * none, so a test can still adjust the host before calling Start or loading a scene itself. Time
 * passes only through stepping.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Outside;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Content;
using Edgewise.Game.Control;
using Edgewise.Game.Tests.Fight;
using Edgewise.Game.Tests.Services;

namespace Edgewise.Game.Tests.Outside;

/// <summary>The app as the desktop puts it together, on a headless host: content, outside clients, an event log in memory.</summary>
internal sealed class StartRun : IDisposable
{
    public StartRun(ISaveStore? store = null, NetworkReachability network = NetworkReachability.ViaLocalNetwork, IEventLog? events = null)
    {
        Run = new GameTestHost(store: store);
        Run.Network.Reachability = network;
        Host.Screen.Width = 540;
        Host.Screen.Height = 960;
        Host.UsePhysics(GamePhysics.Settings());
        // The default log has a fixed clock, so event times do not depend on when the tests run.
        Events = events ?? new MemoryEventLog(() => new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        Analytics = new LocalAnalyticsClient(Events, "Edgewise");
        Host.UseAds(Ads);
        Host.Services.Set(Events);
        Host.Services.Set<IAnalyticsClient>(Analytics);
        Host.Services.Set<IAttributionClient>(new LocalAttributionClient(Events));
        // Scenes are registered after the services are in place, so whatever a scene looks up
        // while building is there.
        Content.RegisterScenes(Host);
    }

    public static GameContent Content => FightScene.Content;

    public GameTestHost Run { get; }

    public Engine.Scene.GameHost Host => Run.Host;

    public ScriptedAdService Ads { get; } = new();

    public IEventLog Events { get; }

    public LocalAnalyticsClient Analytics { get; }

    public void Start() => Host.Scenes.LoadScene(Constants.StartScene);

    public void Step(int frames = 1) => Run.Headless.Step(frames);

    /// <summary>
    /// Searched anew on each read, so a test that needs the component after the scene switch must
    /// keep its own reference.
    /// </summary>
    public LoadScene Loading => Host.Scenes.FindObjectOfType<LoadScene>()!;

    public bool InGame => Host.Scenes.ActiveScene.Name == Constants.GameScene;

    public void Dispose() => Run.Dispose();
}
