using Edgewise.Engine.Loop;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scene;
using Edgewise.Engine.Services;
using Edgewise.Engine.Storage;
using Edgewise.Game.Content;

namespace Edgewise.Bench.Game;

/// <summary>
/// A headless host made ready for the game scene as the desktop app makes it (the game's own physics settings,
/// a store in memory, recorded haptics), so every harness measures the same game. The caller loads the scene, so
/// it can time the load.
/// </summary>
internal static class BenchGameHost
{
    /// <param name="aroundPhysics">Called just before and just after the physics world is added (a probe that brackets it).</param>
    public static ISaveStore Prepare(HeadlessHost headless, GameContent content, int? levelIndex = 0, bool portrait = false,
        (Action<GameHost> Before, Action<GameHost> After)? aroundPhysics = null)
    {
        var host = headless.Host;
        if (portrait)
        {
            host.Screen.Width = 540;
            host.Screen.Height = 960;
        }
        ISaveStore store = new MemorySaveStore();
        if (levelIndex is { } index) store.Save(Constants.LevelIndex, index);
        host.Services.Set(store);
        host.Services.Set<IHaptics>(new RecordingHaptics());
        aroundPhysics?.Before(host);
        host.UsePhysics(GamePhysics.Settings());
        aroundPhysics?.After(host);
        // The solver's warm-up runs on a worker; in the app it is over behind the launch screen, before any level.
        PhysicsWorld.WaitForWarmUp(TimeSpan.FromSeconds(10));
        content.RegisterScenes(host);
        return store;
    }
}
