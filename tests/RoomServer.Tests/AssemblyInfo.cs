// One at a time: some of these tests talk over real UDP on loopback, one sets the process-wide hook that starts an
// in-process service, and the recorder journal collects every peer of a test.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
