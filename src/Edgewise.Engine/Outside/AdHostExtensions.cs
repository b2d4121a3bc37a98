using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Outside;

/// <summary>Puts an ad service on a host: registered as a service, its results handed over at every frame start.</summary>
public static class AdHostExtensions
{
    public static void UseAds(this GameHost host, IAdService service)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(service);
        host.Services.Set(service);
        // On the scene that survives loads, so a pending result outlives the scene that asked for it.
        host.AddSceneSystem(scene => scene.IsPersistent ? new Delivery(service) : null);
    }

    private sealed class Delivery(IAdService service) : ISceneSystem
    {
        public void OnFrameStart() => service.DeliverResults();

        public void Dispose()
        {
        }
    }
}
