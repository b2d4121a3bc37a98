namespace Edgewise.Engine.Tests;

/// <summary>Tests that touch process-wide state (the log, the current host) run one at a time.</summary>
[CollectionDefinition("Serial", DisableParallelization = true)]
public sealed class SerialCollection;
