using Edgewise.Engine.Scene;

namespace Edgewise.Engine.Ui;

/// <summary>The live canvases and event systems of one host, so hit tests never walk the whole scene.</summary>
internal sealed class UiRegistry
{
    public List<Canvas> Canvases { get; } = new();

    public List<UiEventSystem> EventSystems { get; } = new();

    public static UiRegistry Of(GameHost host)
    {
        var r = host.Services.TryGet<UiRegistry>();
        if (r is null)
        {
            r = new UiRegistry();
            host.Services.Set(r);
        }
        return r;
    }
}
