namespace Skirmish.Platform;

/// <summary>
/// A critically damped spring over one step: its rate, how much of the motion is left after the step, and the most
/// the target may be ahead (the speed limit over the smoothing time).
/// </summary>
internal readonly record struct DampedSpring(float Omega, float Decay, float MaxChange)
{
    /// <summary>One axis: the new value, from the clamped <paramref name="change"/> still to go and the target it leads to.</summary>
    public float Follow(float change, float target, ref float velocity, float deltaTime)
    {
        var temp = (velocity + (Omega * change)) * deltaTime;
        velocity = (velocity - (Omega * temp)) * Decay;
        return target + ((change + temp) * Decay);
    }
}
