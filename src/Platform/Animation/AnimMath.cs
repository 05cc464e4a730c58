/*
 * Folds a time of either sign into the span from 0 to length: by remainder for Loop, by reflection
 * for PingPong, by clamping otherwise.
 */
namespace Skirmish.Platform.Animation;

/// <summary>Small numeric helpers shared by the animation code.</summary>
internal static class AnimMath
{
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

                    // With length 2, time 3 gives r = 3 and returns 1, and time -0.5 gives r = 3.5
                    // and returns 0.5.
                    return r <= length ? r : period - r;
                }

            default:
                return Math.Clamp(time, 0f, length);
        }
    }
}
