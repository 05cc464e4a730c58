/*
 * Keeps a list of sequences and a list of delayed calls and moves each entry on when its time in
 * the frame comes. A started sequence runs through Advance to its first wait; Suspend records that
 * wait, and RunFrameWaits or RunWaits later calls Advance again. Stopping or cancelling only
 * clears a flag, and flagged entries are swept out by Compact or at the end of RunCalls. That lets
 * running code start, stop or cancel entries while the index loops are under way.
 */
using System.Collections;

namespace Skirmish.Platform;

/// <summary>Runs timed sequences and delayed calls for the engine.</summary>
internal sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<Sequence> _sequences = new();
    private readonly List<DelayedCall> _calls = new();
    private bool _sequencesDirty;
    private bool _callsDirty;

    public Scheduler(Engine engine) => _engine = engine;

    public int SequenceCount => _sequences.Count;

    /// <summary>
    /// Runs the routine up to its first wait before returning, so a routine that never waits is
    /// already finished when the caller gets control back. IsRunning must be set first, since
    /// Advance loops only while it is true.
    /// </summary>
    public void Start(Sequence sequence)
    {
        sequence.IsRunning = true;
        _sequences.Add(sequence);
        Advance(sequence);
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var s in _sequences)
        {
            if (s.IsRunning && ReferenceEquals(s.Owner, owner) && s.Name == name)
            {
                s.IsRunning = false;
                _sequencesDirty = true;
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var s in _sequences)
        {
            if (s.IsRunning && ReferenceEquals(s.Owner, owner))
            {
                s.IsRunning = false;
                _sequencesDirty = true;
            }
        }
    }

    public bool IsRunning(Behaviour owner, string name)
    {
        foreach (var s in _sequences)
        {
            if (s.IsRunning && ReferenceEquals(s.Owner, owner) && s.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resumes sequences whose frame, time or condition wait is over.</summary>
    public void RunFrameWaits()
    {
        var frame = _engine.FrameCount;
        var now = Time.TimeAsDouble;
        var real = Time.RealtimeSinceStartupAsDouble;
        // The count is fixed up front, so a sequence started during this pass, which has already
        // run to its first wait, is not visited until the next one.
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (!s.IsRunning)
            {
                // Sequence.Stop clears the flag without telling the scheduler, so the stopped
                // entry is noticed here and marked for removal.
                _sequencesDirty = true;
                continue;
            }

            if (frame < s.ResumeFrame)
            {
                continue;
            }

            // EndOfFrame and PhysicsStep waits fall to the default and stay asleep here; RunWaits
            // resumes them.
            var ready = s.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.ScaledTime => now >= s.Due,
                WaitKind.RealTime => real >= s.Due,
                WaitKind.Condition => _engine.Guard(s.Owner, s.Condition!.Satisfied, false),
                WaitKind.Sequence => s.Awaited is null || !s.Awaited.IsRunning,
                _ => false,
            };
            if (ready)
            {
                Advance(s);
            }
        }

        Compact();
    }

    /// <summary>
    /// Resumes the sequences waiting for this kind without looking at ResumeFrame. Each index is
    /// visited once, so a routine that yields the same wait again sleeps until the next call.
    /// </summary>
    public void RunWaits(WaitKind kind)
    {
        var count = _sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.IsRunning && s.Kind == kind)
            {
                Advance(s);
            }
        }
    }

    /// <summary>
    /// Steps the innermost iterator until the sequence waits, ends, fails or is stopped. A wait
    /// returns from inside the loop; the other exits reach the last line, which marks the list for
    /// compaction.
    /// </summary>
    private void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            if (s.Owner.IsDestroyed)
            {
                s.IsRunning = false;
                break;
            }

            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!_engine.RethrowExceptions)
            {
                Log.Error($"Sequence '{s.Name ?? "(unnamed)"}' of {s.Owner.GetType().Name} failed: {ex}");
                s.IsRunning = false;
                break;
            }

            // The routine may have stopped itself during MoveNext, in which case what it yielded
            // is ignored.
            if (!s.IsRunning)
            {
                break;
            }

            // A finished nested iterator hands control back to its parent within the same call, so
            // nesting costs no extra frame.
            if (!moved)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0)
                {
                    s.IsRunning = false;
                    break;
                }

                continue;
            }

            if (Suspend(s, top.Current))
            {
                return;
            }
        }

        _sequencesDirty = true;
    }

    /// <summary>Sets the sequence's wait from what it yielded; false means keep running now (a nested step).</summary>
    private bool Suspend(Sequence s, object? yielded)
    {
        var frame = _engine.FrameCount;
        // By default a wait lasts at least until the next frame: a zero-second wait made in frame
        // 10 resumes in frame 11 at the earliest.
        s.ResumeFrame = frame + 1;
        s.Condition = null;
        s.Awaited = null;
        switch (yielded)
        {
            case null:
                s.Kind = WaitKind.Frame;
                return true;
            case SecondsWait w:
                s.Kind = w.RealTime ? WaitKind.RealTime : WaitKind.ScaledTime;
                s.Due = (w.RealTime ? Time.RealtimeSinceStartupAsDouble : Time.TimeAsDouble) + w.Duration;
                return true;
            case ConditionWait c:
                s.Kind = WaitKind.Condition;
                s.Condition = c;
                return true;
            case EndOfFrameWait:
                s.Kind = WaitKind.EndOfFrame;
                return true;
            case PhysicsStepWait:
                s.Kind = WaitKind.PhysicsStep;
                return true;
            case Sequence other:
                s.Kind = WaitKind.Sequence;
                s.Awaited = other;
                // No extra frame is added here: if the awaited sequence ends earlier in the same
                // RunFrameWaits pass, the waiter continues in that pass. If it has already ended,
                // returning false makes Advance carry on at once.
                s.ResumeFrame = frame;
                return other.IsRunning;
            case IEnumerator nested:
                // Only pushed here; the loop in Advance takes the first step of the nested
                // iterator straight away.
                s.Stack.Push(nested);
                return false;
            default:
                s.Kind = WaitKind.Frame;
                return true;
        }
    }

    private void Compact()
    {
        if (_sequencesDirty)
        {
            _sequencesDirty = false;
            _sequences.RemoveAll(x => !x.IsRunning);
        }
    }

    public void EndOfFrame()
    {
        RunWaits(WaitKind.EndOfFrame);
        Compact();
    }

    // ---- delayed calls ----

    public void AddCall(Behaviour owner, string name, Action action, float delay, float interval)
    {
        // A negative delay counts as zero. A negative interval marks a one-shot call, while zero
        // or more makes it repeat.
        _calls.Add(new DelayedCall(owner, name, action, Time.TimeAsDouble + MathF.Max(delay, 0f), interval, _engine.FrameCount));
    }

    /// <summary>
    /// A null name matches every call of the owner. Entries are only flagged, because an action may
    /// cancel calls while RunCalls is walking the list.
    /// </summary>
    public void CancelCalls(Behaviour owner, string? name, bool repeatingOnly)
    {
        foreach (var c in _calls)
        {
            if (c.Active && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name) && (!repeatingOnly || c.Interval >= 0f))
            {
                c.Active = false;
                _callsDirty = true;
            }
        }
    }

    public bool HasCall(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
        {
            if (c.Active && ReferenceEquals(c.Owner, owner) && (name is null || c.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    public void RunCalls()
    {
        var now = Time.TimeAsDouble;
        var frame = _engine.FrameCount;
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.Active || c.Owner.IsDestroyed)
            {
                c.Active = false;
                _callsDirty = true;
                continue;
            }

            // The frame check keeps a call with no delay from running in the frame that added it,
            // and a repeating call from running twice in one frame.
            if (now < c.Due || frame <= c.CreatedFrame)
            {
                continue;
            }

            // The entry is updated before its action runs, so inside a one-shot action HasCall no
            // longer counts that call, and a repeating action can cancel itself.
            if (c.Interval < 0f)
            {
                c.Active = false;
                _callsDirty = true;
            }
            else
            {
                // Keep the cadence; an interval of 0 means every frame.
                c.Due = Math.Max(c.Due + c.Interval, now);
                c.CreatedFrame = frame;
            }

            _engine.Guard(c.Owner, c.Action);
        }

        if (_callsDirty)
        {
            _callsDirty = false;
            _calls.RemoveAll(x => !x.Active);
        }
    }

    public void Clear()
    {
        foreach (var s in _sequences)
        {
            // Whoever still holds a Sequence sees it as stopped, and an Advance in progress leaves
            // its loop.
            s.IsRunning = false;
        }

        _sequences.Clear();
        _calls.Clear();
    }

    private sealed class DelayedCall
    {
        public DelayedCall(Behaviour owner, string name, Action action, double due, float interval, long createdFrame)
        {
            Owner = owner;
            Name = name;
            Action = action;
            Due = due;
            Interval = interval;
            CreatedFrame = createdFrame;
        }

        public Behaviour Owner { get; }

        public string Name { get; }

        public Action Action { get; }

        public double Due { get; set; }

        public float Interval { get; }

        public long CreatedFrame { get; set; }

        public bool Active { get; set; } = true;
    }
}
