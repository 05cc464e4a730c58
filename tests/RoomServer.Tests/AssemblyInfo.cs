// Each test has its own engines and, in memory, its own network and clock, so classes run side by side; the
// classes that speak real UDP share one collection, so that wall-clock waits do not compete with each other.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
