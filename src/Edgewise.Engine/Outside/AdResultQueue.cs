namespace Edgewise.Engine.Outside;

/// <summary>
/// Holds the results of closed placements until the host's next frame start, so a callback never runs inside
/// the show request that caused it (the game saves "which reward" before asking and relies on that order).
/// </summary>
public sealed class AdResultQueue
{
    private readonly List<(Action<AdResult>? Callback, AdResult Result)> _pending = new();
    private readonly List<(Action<AdResult>? Callback, AdResult Result)> _delivering = new();

    public int Count => _pending.Count;

    public void Add(AdShowOptions options, AdResult result)
    {
        ArgumentNullException.ThrowIfNull(options);
        _pending.Add((options.ResultCallback, result));
    }

    public void Deliver()
    {
        if (_pending.Count == 0) return;
        // A callback may ask for the next show; that one waits for the next delivery.
        _delivering.AddRange(_pending);
        _pending.Clear();
        foreach (var (callback, result) in _delivering) callback?.Invoke(result);
        _delivering.Clear();
    }
}
