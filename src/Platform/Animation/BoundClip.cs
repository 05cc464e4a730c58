namespace Skirmish.Platform.Animation;

/// <summary>A clip's curves resolved against one animated object: which pose target each curve set drives.</summary>
internal sealed class BoundClip
{
    public BoundClip(AnimationClip clip, int version, int[] transformTargets, int[] floatTargets)
    {
        Clip = clip;
        Version = version;
        TransformTargets = transformTargets;
        FloatTargets = floatTargets;
    }

    public AnimationClip Clip { get; }

    public int Version { get; }

    /// <summary>Per curve set of the clip, the transform target index, or −1 when its path is missing.</summary>
    public int[] TransformTargets { get; }

    /// <summary>Per property binding of the clip, the float target index, or −1.</summary>
    public int[] FloatTargets { get; }
}
