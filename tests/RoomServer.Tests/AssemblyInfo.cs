// These tests run real servers on loopback and wait for their answers on the wall clock, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
