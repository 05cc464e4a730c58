// Every test makes its own engines and engine state is per engine, so test classes run in parallel. A few threads
// are enough: the machine running the suite is often busy with other work.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass, MaxParallelThreads = 6)]
