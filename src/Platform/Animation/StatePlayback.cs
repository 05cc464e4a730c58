namespace Skirmish.Platform.Animation;

/// <summary>An animator layer's playhead in one state.</summary>
internal sealed class StatePlayback
{
    public AnimatorState? State { get; set; }

    /// <summary>Unwrapped: 2.5 is half way through the third pass.</summary>
    public double NormalizedTime { get; set; }

    public double PreviousNormalizedTime { get; set; }

    /// <summary>The next step starts at the beginning, so an event at the start fires.</summary>
    public bool FromStart { get; set; }

    /// <summary>Seconds one pass takes at speed 1, as of the last step.</summary>
    public float Length { get; set; }

    /// <summary>The state's speed times the animator's, as of the last step.</summary>
    public float EffectiveSpeed { get; set; } = 1f;

    public void Enter(AnimatorState state, double normalizedTime)
    {
        State = state;
        NormalizedTime = normalizedTime;
        PreviousNormalizedTime = normalizedTime;
        FromStart = true;
    }

    public void CopyFrom(StatePlayback other)
    {
        State = other.State;
        NormalizedTime = other.NormalizedTime;
        PreviousNormalizedTime = other.PreviousNormalizedTime;
        FromStart = other.FromStart;
        Length = other.Length;
        EffectiveSpeed = other.EffectiveSpeed;
    }
}
