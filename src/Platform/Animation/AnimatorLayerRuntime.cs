namespace Skirmish.Platform.Animation;

/// <summary>One animator's playback of one controller layer.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorLayerRuntime(AnimatorControllerLayer definition, int index)
    {
        Definition = definition;
        Index = index;
        Weight = index == 0 ? 1f : Math.Clamp(definition.DefaultWeight, 0f, 1f);
    }

    public AnimatorControllerLayer Definition { get; }

    public int Index { get; }

    public float Weight { get; set; }

    public StatePlayback Current { get; } = new();

    public StatePlayback Next { get; } = new();

    public bool InTransition { get; set; }

    public float TransitionElapsed { get; set; }

    public float TransitionDuration { get; set; }

    public PoseBuffer Buffer { get; } = new();

    public bool[]? Mask { get; set; }

    public int MaskGeneration { get; set; } = -1;

    /// <summary>Clips sampled this frame with their weight and wrapped time.</summary>
    public List<(BoundClip Bound, float Time, float Weight)> Samples { get; } = new();

    /// <summary>Share of the layer the next state has: 0 at the start of a transition, 1 at its end.</summary>
    public float TransitionWeight => !InTransition ? 0f : TransitionDuration <= 0f ? 1f : Math.Clamp(TransitionElapsed / TransitionDuration, 0f, 1f);
}
