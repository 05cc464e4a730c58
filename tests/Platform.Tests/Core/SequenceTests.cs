/*
 * Checks sequences, which are iterator methods run by a component across frames, and the delayed
 * calls made by method name. Tests start them on a Runner made in the constructor, step the host,
 * and compare lists of strings that the iterators fill as they pass each wait. A step without a
 * length lasts 1/60 s, so the step counts below are waits turned into frames, with some to spare.
 * Iterators run to their first wait as soon as they are started.
 */
using System.Collections;
using Skirmish.Platform;

namespace Skirmish.Platform.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;

    public SequenceTests()
    {
        _runner = new GameObject("Runner").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartingRunsTheBodyAtOnceUpToTheFirstWait()
    {
        _runner.StartSequence(Steps(_runner.Log, Wait.Seconds(1f)));
        Assert.Equal(["before"], _runner.Log);
        _host.Step(30);
        Assert.Equal(["before"], _runner.Log);
        // 1 s is 60 frames. After 30 the wait is half done, and 61 in all leaves one frame for
        // rounding.
        _host.Step(31);
        Assert.Equal(["before", "after"], _runner.Log);
    }

    [Fact]
    public void AtTimeScaleZeroScaledWaitsFreezeAndRealWaitsRunOn()
    {
        Time.TimeScale = 0f;
        var scaled = new List<string>();
        var real = new List<string>();
        _runner.StartSequence(Steps(scaled, Wait.Seconds(0.5f)));
        _runner.StartSequence(Steps(real, Wait.RealSeconds(0.5f)));
        // 120 frames are about 2 s of unscaled time, well past the real wait of 0.5 s, while the
        // scaled wait has not moved.
        _host.Step(120);
        Assert.Equal(["before"], scaled);
        Assert.Equal(["before", "after"], real);

        Time.TimeScale = 1f;
        // 0.5 s is 30 frames plus one spare, so the scaled wait needs its full length and gains
        // nothing from the frozen frames.
        _host.Step(31);
        Assert.Equal(["before", "after"], scaled);
    }

    [Fact]
    public void YieldingNullWaitsExactlyOneFrame()
    {
        var frames = new List<long>();
        _runner.StartSequence(EveryFrame(frames, 3));
        _host.Step(5);
        // The 0 is recorded inside StartSequence, before any step; the next two steps add 1 and 2.
        // The remaining steps add nothing, as the iterator has ended.
        Assert.Equal([0L, 1L, 2L], frames);
    }

    [Fact]
    public void StopByNameStopsOnlyThatName()
    {
        var a = new List<string>();
        var b = new List<string>();
        // Here the name is only a label for an iterator that is passed in, unlike the overload
        // that finds a method by its name.
        _runner.StartSequence("Reload", Steps(a, Wait.Seconds(0.1f)));
        _runner.StartSequence("Fade", Steps(b, Wait.Seconds(0.1f)));
        Assert.True(_runner.IsSequenceRunning("Reload"));
        _runner.StopSequence("Reload");
        _host.Step(20);
        Assert.Equal(["before"], a);
        Assert.Equal(["before", "after"], b);
        Assert.False(_runner.IsSequenceRunning("Reload"));
    }

    [Fact]
    public void StartByMethodNameAndStopAll()
    {
        Assert.NotNull(_runner.StartSequence("Countdown"));
        // Already 3 without a step, because the body runs up to its first wait.
        Assert.Equal(3, _runner.Count);
        _host.Step(70);
        // 70 frames are about 1.17 s, so one wait of 1 s has passed and Count fell once. The 200
        // frames after stopping would have taken it to 0.
        Assert.Equal(2, _runner.Count);
        _runner.StopAllSequences();
        _host.Step(200);
        Assert.Equal(2, _runner.Count);
        Assert.Null(_runner.StartSequence("NoSuchRoutine"));
        Assert.True(Log.Contains(LogLevel.Error, "Runner has no sequence named 'NoSuchRoutine'."));
    }

    [Fact]
    public void ASequenceDiesWithItsComponentAndWithDeactivation()
    {
        var log = new List<string>();
        _runner.StartSequence(Steps(log, Wait.Seconds(0.2f)));
        _runner.GameObject.SetActive(false);
        // Switching the object back on does not resume what deactivation ended, though 30 frames
        // would cover the 0.2 s wait.
        _runner.GameObject.SetActive(true);
        _host.Step(30);
        Assert.Equal(["before"], log);

        var other = new GameObject("Other").AddComponent<Runner>();
        var log2 = new List<string>();
        other.StartSequence(Steps(log2, Wait.Seconds(0.2f)));
        // Destroys only the component; its game object stays, and the sequence still ends.
        EngineObject.Destroy(other);
        _host.Step(30);
        Assert.Equal(["before"], log2);
    }

    [Fact]
    public void WaitingForAnotherSequenceNestedStepsAndEndOfFrame()
    {
        var log = new List<string>();
        // The returned handle can itself be yielded, which is how the second sequence waits for
        // this one. Both write to one list, so its order shows who ran when.
        var inner = _runner.StartSequence(Steps(log, Wait.Seconds(0.25f)));
        _runner.StartSequence(AfterOther(log, inner));
        _host.Step(40);
        Assert.Equal(["before", "after", "outer", "nested", "end-of-frame"], log);
    }

    [Fact]
    public void UntilIsCheckedEachFrame()
    {
        var open = false;
        var log = new List<string>();
        // The lambda captures the variable, not its value, so setting it later is seen at the next
        // check.
        _runner.StartSequence(Steps(log, Wait.Until(() => open)));
        _host.Step(10);
        Assert.Equal(["before"], log);
        open = true;
        _host.Step();
        Assert.Equal(["before", "after"], log);
    }

    [Fact]
    public void DelayedAndRepeatingCallsByNameAreCancellable()
    {
        // Two delayed calls with the same name both stay queued and both fire, whereas a second
        // repeat replaces the first.
        _runner.Invoke("Tick", 0.5f);
        _runner.Invoke("Tick", 0.5f);
        _host.Step(40);
        Assert.Equal(2, _runner.Ticks);

        _runner.InvokeRepeating("Tick", 0f, 0.25f);
        _runner.InvokeRepeating("Tick", 0f, 0.25f);
        _host.Step(61);
        // Restarting a running repeat replaces it: 1 s at 4 Hz, plus the first call.
        Assert.InRange(_runner.Ticks - 2, 4, 5);
        Assert.True(_runner.IsInvoking("Tick"));
        _runner.CancelInvoke("Tick");
        var before = _runner.Ticks;
        _host.Step(60);
        Assert.Equal(before, _runner.Ticks);
    }

    [Fact]
    public void DelayedCallsAreFrozenAtTimeScaleZero()
    {
        Time.TimeScale = 0f;
        _runner.Invoke("Tick", 0.1f);
        _host.Step(100);
        Assert.Equal(0, _runner.Ticks);
        Time.TimeScale = 1f;
        // 10 frames cover the 0.1 s delay, counted from when time moves again.
        _host.Step(10);
        Assert.Equal(1, _runner.Ticks);
    }

    /// <summary>
    /// The wait is typed as object, so one body serves for all the kinds of wait tested.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object wait)
    {
        log.Add("before");
        yield return wait;
        log.Add("after");
    }

    private static IEnumerator EveryFrame(List<long> frames, int count)
    {
        var start = Time.FrameCount;
        for (var i = 0; i < count; i++)
        {
            frames.Add(Time.FrameCount - start);
            yield return null;
        }
    }

    private static IEnumerator AfterOther(List<string> log, Sequence other)
    {
        yield return other;
        log.Add("outer");
        // Yielding another iterator runs it to its end before this one goes on.
        yield return Nested(log);
        yield return Wait.EndOfFrame;
        log.Add("end-of-frame");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        // Makes the method an iterator although it never waits.
        yield break;
    }

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public int Count;
        public int Ticks;

        /// <summary>
        /// Called through its name as a string, so renaming it breaks the tests without a compile
        /// error; the same goes for Countdown.
        /// </summary>
        private void Tick() => Ticks++;

        private IEnumerator Countdown()
        {
            // The loop variable is a field so that tests can watch it: 3 at the start, then one
            // less after each second.
            for (Count = 3; Count > 0; Count--)
            {
                yield return Wait.Seconds(1f);
            }
        }
    }
}
