namespace Skirmish.Platform;

/// <summary>
/// What a sequence yields to pause. Yielding <c>null</c> waits one frame; yielding a <see cref="Sequence"/>
/// waits for it to finish; yielding an <see cref="System.Collections.IEnumerator"/> runs it as a nested step.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resumes at the end of this frame, after after-frame updates.</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes right after the next physics step (never at time scale 0).</summary>
    public static Wait NextPhysicsStep { get; } = new PhysicsStepWait();

    /// <summary>Scaled seconds: frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => SecondsWait.Of(seconds, realTime: false);

    /// <summary>Real seconds: runs on while the time scale is 0.</summary>
    public static Wait RealSeconds(float seconds) => SecondsWait.Of(seconds, realTime: true);

    /// <summary>Checked once a frame, from the next frame on.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, until: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, until: false);
}

internal sealed class EndOfFrameWait : Wait
{
}

internal sealed class PhysicsStepWait : Wait
{
}

internal sealed class SecondsWait : Wait
{
    /// <summary>More distinct lengths than this (random ones, say) are made afresh instead of kept.</summary>
    private const int MaxKept = 512;

    // A wait holds only its length (the scheduler reads it when the wait is yielded), so one per length serves every
    // sequence, on every engine: a yield of a wait in a loop allocates nothing after the first.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, SecondsWait> s_scaled = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, SecondsWait> s_real = new();

    private SecondsWait(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; }

    public bool RealTime { get; }

    public static SecondsWait Of(float seconds, bool realTime)
    {
        var kept = realTime ? s_real : s_scaled;
        if (kept.TryGetValue(seconds, out var wait))
        {
            return wait;
        }

        wait = new SecondsWait(seconds, realTime);
        return kept.Count < MaxKept ? kept.GetOrAdd(seconds, wait) : wait;
    }
}

internal sealed class ConditionWait : Wait
{
    public ConditionWait(Func<bool> condition, bool until)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = condition;
        WaitsUntil = until;
    }

    public Func<bool> Condition { get; }

    public bool WaitsUntil { get; }

    public bool Satisfied() => Condition() == WaitsUntil;
}
