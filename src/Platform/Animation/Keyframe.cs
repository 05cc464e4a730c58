namespace Skirmish.Platform.Animation;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent, TangentMode Mode = TangentMode.Free)
{
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f, TangentMode.Smooth)
    {
    }
}
