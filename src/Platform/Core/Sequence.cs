/*
 * Holds the wait state that Scheduler writes when a routine yields and reads to decide when to
 * resume it.
 */
using System.Collections;

namespace Skirmish.Platform;

/// <summary>A running timed sequence: an iterator that the engine resumes when its wait is over.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The top is the innermost nested iterator; the routine itself lies at the bottom, and the
    /// sequence ends when the stack empties.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal Sequence(Behaviour owner, string? name, IEnumerator routine)
    {
        Owner = owner;
        Name = name;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; }

    internal WaitKind Kind { get; set; }

    internal long ResumeFrame { get; set; }

    internal double Due { get; set; }

    internal ConditionWait? Condition { get; set; }

    internal Sequence? Awaited { get; set; }

    /// <summary>
    /// Only clears the flag; a sequence awaiting this one then resumes as if it had finished.
    /// </summary>
    public void Stop() => IsRunning = false;
}

internal enum WaitKind
{
    Frame,
    ScaledTime,
    RealTime,
    Condition,
    EndOfFrame,
    PhysicsStep,
    Sequence,
}
