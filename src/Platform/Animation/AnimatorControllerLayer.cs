namespace Skirmish.Platform.Animation;

/// <summary>A layer of a controller: its own state machine, blended over the layers below it.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateTransition> _anyState = new();

    internal AnimatorControllerLayer(string name) => Name = name;

    public string Name { get; }

    /// <summary>The weight an animator starts with (the first layer is always at full weight).</summary>
    public float DefaultWeight { get; set; } = 1f;

    public AnimatorLayerBlendingMode BlendingMode { get; set; }

    public AvatarMask? Mask { get; set; }

    /// <summary>When set, the animator calls its IK receivers for this layer.</summary>
    public bool IKPass { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state entered at start; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;

    /// <summary>The any-state transitions as a list, so the animator walks them every frame without boxing an enumerator.</summary>
    internal List<AnimatorStateTransition> AnyStateTransitionList => _anyState;

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, motion);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    /// <summary>A transition checked from whatever state plays (before that state's own).</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}
