namespace Skirmish.Platform.Animation;

/// <summary>A state of a controller layer: a motion played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();

    internal AnimatorState(string name, Motion? motion)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Motion = motion;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>What plays; a state without one holds the rest pose.</summary>
    public Motion? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Optional float parameter multiplying <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = string.Empty;

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>The transitions as a list, so the animator walks them every frame without boxing an enumerator.</summary>
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>A transition that fires once the state has played through to <paramref name="exitTime"/>.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float exitTime = 1f, float duration = 0.25f)
        => AddTransition(destination).WithExitTime(exitTime).WithDuration(duration);
}
