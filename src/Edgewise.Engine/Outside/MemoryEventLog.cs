/*
 * Holds the newest events in a list, oldest first, dropping from the front once it outgrows the
 * capacity. SqliteEventLog returns one when its file cannot be opened, and switches to one,
 * passing on its own launch number, when an append fails.
 */
namespace Edgewise.Engine.Outside;

/// <summary>An event log held in memory: tests, and a session whose log file cannot be written.</summary>
public sealed class MemoryEventLog : IEventLog
{
    private readonly LinkedList<EventRecord> _events = new();
    private readonly Func<DateTimeOffset> _now;

    public MemoryEventLog(Func<DateTimeOffset> now, int capacity = EventLogLimits.DefaultCapacity, long launch = 1)
    {
        ArgumentNullException.ThrowIfNull(now);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _now = now;
        Capacity = capacity;
        Launch = launch;
    }

    public long Launch { get; }

    public int Capacity { get; }

    public int Count => _events.Count;

    public void Append(string source, string name, string detail = "")
    {
        _events.AddLast(new EventRecord(_now(), Launch, EventLogLimits.Clip(source), EventLogLimits.Clip(name), EventLogLimits.Clip(detail)));
        while (_events.Count > Capacity) _events.RemoveFirst();
    }

    /// <summary>
    /// Copies the tail, oldest first: with 5 events, a count of 2 skips 3, and zero or less skips
    /// them all.
    /// </summary>
    public IReadOnlyList<EventRecord> Recent(int count) => _events.Skip(Math.Max(0, _events.Count - count)).ToList();

    public bool Any(string source, string name) => _events.Any(e => e.Source == source && e.Name == name);
}
