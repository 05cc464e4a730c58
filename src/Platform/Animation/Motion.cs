namespace Skirmish.Platform.Animation;

/// <summary>What an animator state plays: a clip or a blend tree of motions.</summary>
public abstract class Motion
{
    public string Name { get; set; } = string.Empty;

    /// <summary>Seconds one cycle takes at speed 1 (a blend tree's depends on its parameters; this is its plain average).</summary>
    public abstract float Length { get; }

    /// <summary>True when the motion repeats rather than holding its end.</summary>
    public abstract bool IsLooping { get; }

    /// <summary>Adds the clips this motion plays, with their weights, scaled by <paramref name="weight"/>.</summary>
    internal abstract void Collect(IAnimatorParameters parameters, float weight, List<WeightedClip> output);
}
