namespace Edgewise.Engine.Outside;

/// <summary>
/// The local record of what the analytics and attribution clients report: it outlives the app and keeps at most
/// <see cref="Capacity"/> events, dropping the oldest.
/// </summary>
public interface IEventLog
{
    /// <summary>The number of this launch: one more than the last launch the log has seen.</summary>
    long Launch { get; }

    int Capacity { get; }

    void Append(string source, string name, string detail = "");

    /// <summary>The newest events, oldest first.</summary>
    IReadOnlyList<EventRecord> Recent(int count);

    /// <summary>Whether any launch so far has recorded an event of this source and name.</summary>
    bool Any(string source, string name);
}
