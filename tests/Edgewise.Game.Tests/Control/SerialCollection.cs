namespace Edgewise.Game.Tests;

/// <summary>Tests that touch process-wide state (the log, the running host, single-instance slots) run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection
{
}
