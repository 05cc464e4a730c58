// These tests start the game as a process (a window under Xvfb, the headless run), so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
