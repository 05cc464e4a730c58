namespace Skirmish.Platform.Animation;

/// <summary>
/// A move from one state to another: when every condition holds (and, with an exit time, once the source state's
/// normalised time passes it), the destination fades in over <see cref="Duration"/> seconds.
/// Triggers the conditions test are reset when it fires. A running transition is not interrupted by others.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>The conditions as a list, so the animator walks them every frame without boxing an enumerator.</summary>
    internal List<AnimatorCondition> ConditionList => _conditions;

    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is met once per loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Fade length in seconds.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: may it restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        _conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Fires when the bool or trigger is set.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);

    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    public AnimatorStateTransition WhenEquals(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);

    public AnimatorStateTransition WhenGreater(string parameter, float value) => AddCondition(AnimatorConditionMode.Greater, value, parameter);

    public AnimatorStateTransition WhenLess(string parameter, float value) => AddCondition(AnimatorConditionMode.Less, value, parameter);

    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }
}
