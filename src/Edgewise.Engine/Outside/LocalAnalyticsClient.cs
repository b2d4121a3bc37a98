using System.Globalization;

namespace Edgewise.Engine.Outside;

/// <summary>
/// The desktop's analytics client: app events go to the local event log, nowhere else. Like a networked client
/// it keeps the events of a session that has not started it yet (up to <see cref="MaxQueued"/>) and writes them
/// once it starts.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string Source = "analytics";
    public const string ActivateEvent = "activate_app";
    public const int MaxQueued = 100;

    private readonly IEventLog _log;
    private readonly Queue<(string Name, string Detail)> _queued = new();

    public LocalAnalyticsClient(IEventLog log, string appName = "")
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        AppName = appName;
    }

    public bool IsInitialized { get; private set; }

    public string AppName { get; }

    /// <summary>How many times the client was started; a started client is never started again.</summary>
    public int InitCount { get; private set; }

    /// <summary>Events dropped because the client had not started and its queue was full.</summary>
    public int Dropped { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideApp)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (!IsInitialized)
        {
            InitCount++;
            IsInitialized = true;
            while (_queued.TryDequeue(out var e)) _log.Append(Source, e.Name, e.Detail);
        }
        onInitComplete();
    }

    public void ActivateApp() => LogAppEvent(ActivateEvent);

    public void LogAppEvent(string name, float? value = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var detail = Describe(value, parameters);
        if (IsInitialized)
        {
            _log.Append(Source, name ?? "", detail);
            return;
        }
        if (_queued.Count >= MaxQueued)
        {
            _queued.Dequeue();
            Dropped++;
        }
        _queued.Enqueue((name ?? "", detail));
    }

    private static string Describe(float? value, IReadOnlyDictionary<string, object>? parameters)
    {
        var parts = new List<string>();
        if (value is { } v) parts.Add("value=" + v.ToString(CultureInfo.InvariantCulture));
        if (parameters is not null)
        {
            foreach (var (k, p) in parameters.OrderBy(p => p.Key, StringComparer.Ordinal)) parts.Add(k + "=" + Convert.ToString(p, CultureInfo.InvariantCulture));
        }
        return string.Join(' ', parts);
    }
}
