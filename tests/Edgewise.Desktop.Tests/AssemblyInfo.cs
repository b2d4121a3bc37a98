// The engine keeps process-wide state (the current host, the log), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
