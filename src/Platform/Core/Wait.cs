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
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Real seconds: runs on while the time scale is 0.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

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
    public SecondsWait(float seconds, bool realTime)
    {
        Duration = seconds;
        RealTime = realTime;
    }

    public float Duration { get; }

    public bool RealTime { get; }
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
