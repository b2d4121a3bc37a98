namespace Edgewise.Engine.Tests;

/// <summary>Tests that use process-wide state (the current host, the log, single-instance slots) run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
