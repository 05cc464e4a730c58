// The engine keeps process-wide state (one engine, one clock, one store), so tests in an assembly run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
