namespace Edgewise.Engine.Outside;

/// <summary>
/// An ad service whose answers a test or a command-line switch sets: whether it is supported and ready
/// (in general and per placement), and what each show reports. Every show is remembered.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    private readonly AdResultQueue _results = new();
    private readonly Dictionary<string, bool> _placementReady = new(StringComparer.Ordinal);

    public bool IsSupported { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public bool IsShowing => false;

    /// <summary>The answer to a readiness question that names no placement.</summary>
    public bool Ready { get; set; } = true;

    /// <summary>The result of a show when <see cref="NextResults"/> is empty.</summary>
    public AdResult DefaultResult { get; set; } = AdResult.Finished;

    /// <summary>Results for the coming shows, first in first out.</summary>
    public Queue<AdResult> NextResults { get; } = new();

    /// <summary>Every initialisation request, in order.</summary>
    public List<(string GameId, bool TestMode)> Initializations { get; } = new();

    /// <summary>Every placement shown, in order.</summary>
    public List<string> Shows { get; } = new();

    /// <summary>Readiness questions asked, with or without a placement.</summary>
    public int ReadyQuestions { get; private set; }

    /// <summary>Results waiting for the next frame start.</summary>
    public int PendingResults => _results.Count;

    /// <summary>Sets the readiness of one placement; a placement never set follows <see cref="Ready"/>.</summary>
    public void SetReady(string placementId, bool ready) => _placementReady[placementId] = ready;

    public void Initialize(string gameId, bool testMode)
    {
        Initializations.Add((gameId, testMode));
        if (IsSupported) IsInitialized = true;
    }

    public bool IsReady()
    {
        ReadyQuestions++;
        return IsSupported && Ready;
    }

    public bool IsReady(string placementId)
    {
        ReadyQuestions++;
        if (!IsSupported) return false;
        return _placementReady.TryGetValue(placementId, out var ready) ? ready : Ready;
    }

    public void Show(string placementId, AdShowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Shows.Add(placementId);
        var result = NextResults.Count > 0 ? NextResults.Dequeue() : DefaultResult;
        if (!IsSupported || !IsReady(placementId)) result = AdResult.Failed;
        _results.Add(options, result);
    }

    public void DeliverResults() => _results.Deliver();
}
