using Edgewise.Engine.Outside;

namespace Edgewise.Engine.Replay;

/// <summary>The run's ad service, with every answer it gives the game and every result it hands over written down.</summary>
public sealed class RecordingAdService(IAdService inner, ReplayWriter writer) : IAdService
{
    public IAdService Inner => inner;

    public bool IsSupported => Answer("ad.supported", inner.IsSupported);

    public bool IsInitialized => Answer("ad.initialized", inner.IsInitialized);

    /// <summary>Read by the front end, which holds the game's frames meanwhile; the game never sees those frames.</summary>
    public bool IsShowing => inner.IsShowing;

    public void Initialize(string gameId, bool testMode) => inner.Initialize(gameId, testMode);

    public bool IsReady() => Answer("ad.ready", inner.IsReady());

    public bool IsReady(string placementId) => Answer("ad.ready", inner.IsReady(placementId));

    public void Show(string placementId, AdShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var callback = options.ResultCallback;
        inner.Show(placementId, new AdShowOptions
        {
            ResultCallback = result =>
            {
                writer.AdResult(result);
                callback?.Invoke(result);
            },
        });
    }

    public void DeliverResults() => inner.DeliverResults();

    private bool Answer(string name, bool value)
    {
        writer.Answer(name, value ? 1 : 0);
        return value;
    }
}
