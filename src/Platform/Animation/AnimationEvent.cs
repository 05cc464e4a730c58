namespace Skirmish.Platform.Animation;

/// <summary>
/// A call made when playback passes a marked time of a clip. It goes to the components of the animated object:
/// those implementing <see cref="IAnimationEventReceiver"/> get it whole, others by a method named
/// <see cref="FunctionName"/> taking nothing, an int, a float, a string or the event; or, with a
/// <see cref="Callback"/>, that is called instead.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentNullException.ThrowIfNull(functionName);
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;

    /// <summary>When set, called with the animated object instead of the object's hooks.</summary>
    public Action<GameObject, AnimationEvent>? Callback { get; init; }

    /// <summary>The clip the event belongs to.</summary>
    public AnimationClip? Clip { get; internal set; }

    public override string ToString() => $"{FunctionName}@{Time}";
}
