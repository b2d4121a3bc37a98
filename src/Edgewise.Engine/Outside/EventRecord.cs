namespace Edgewise.Engine.Outside;

/// <summary>One line of the event log: when, in which launch, from which client, what, and an optional detail.</summary>
public sealed record EventRecord(DateTimeOffset Time, long Launch, string Source, string Name, string Detail);
