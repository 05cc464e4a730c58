namespace Skirmish.Platform.Animation;

/// <summary>Small numeric helpers shared by the animation code.</summary>
public static class AnimMath
{
    /// <summary>
    /// Critically damped follow of <paramref name="target"/> reaching it in roughly <paramref name="smoothTime"/> seconds.
    /// <paramref name="velocity"/> carries state between calls. Never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!float.IsFinite(target))
        {
            return current;
        }

        if (smoothTime <= 0f)
        {
            velocity = 0f;
            return target;
        }

        if (deltaTime <= 0f)
        {
            return current;
        }

        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var result = target + ((change + temp) * exp);

        // Crossing the target means we arrived; stop there rather than ring.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }

        return result;
    }

    /// <summary>Maps unwrapped time onto [0, length] by the wrap mode.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        switch (mode)
        {
            case WrapMode.Loop:
                {
                    var r = time % length;
                    return r < 0f ? r + length : r;
                }

            case WrapMode.PingPong:
                {
                    var period = 2f * length;
                    var r = time % period;
                    if (r < 0f)
                    {
                        r += period;
                    }

                    return r <= length ? r : period - r;
                }

            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
