using Edgewise.Engine.Outside;

namespace Edgewise.Engine.Replay;

/// <summary>
/// Stands in for the ad service in a replay: it answers as the recorded one did and hands over the recorded
/// results in the frames they came, so no break is shown and nothing waits.
/// </summary>
public sealed class ReplayAdService(ReplayFile file, ReplayAnswers answers, Func<int> frame) : IAdService
{
    private readonly Queue<Action<AdResult>?> _shown = new();
    private int _nextResult;

    public bool IsSupported => answers.Get("ad.supported", 1) != 0;

    public bool IsInitialized => answers.Get("ad.initialized", 0) != 0;

    public bool IsShowing => false;

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady() => answers.Get("ad.ready", 0) != 0;

    public bool IsReady(string placementId) => answers.Get("ad.ready", 0) != 0;

    public void Show(string placementId, AdShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _shown.Enqueue(options.ResultCallback);
    }

    public void DeliverResults()
    {
        var now = frame();
        while (_nextResult < file.AdResults.Count && file.AdResults[_nextResult].Frame <= now)
        {
            var result = file.AdResults[_nextResult++].Result;
            // A show the game did not ask for this time means the run has drifted; the digest will say so.
            if (_shown.TryDequeue(out var callback)) callback?.Invoke(result);
        }
    }
}
