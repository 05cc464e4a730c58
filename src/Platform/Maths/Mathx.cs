namespace Skirmish.Platform;

/// <summary>
/// Scalar helpers in the form the game's code is written against. Angles are in degrees. None of these throw:
/// reversed clamp bounds, zero lengths and zero frame times give a defined answer.
/// </summary>
public static class Mathx
{
    /// <summary>Clamps without throwing when <paramref name="min"/> exceeds <paramref name="max"/> (then below min gives min).</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;

    /// <summary>Linear interpolation with <paramref name="t"/> clamped to [0, 1]: factors such as 12 × dt may exceed 1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a != b ? Clamp01((value - a) / (b - a)) : 0f;

    /// <summary>Wraps <paramref name="t"/> into [0, <paramref name="length"/>); 0 for a length of zero or less.</summary>
    public static float Repeat(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        var r = t - (MathF.Floor(t / length) * length);
        // A value just below zero rounds up to the length itself; that is the wrap point.
        return r >= length ? 0f : r < 0f ? 0f : r;
    }

    /// <summary>Goes 0 → length → 0 as t grows, period 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        if (!(length > 0f))
        {
            return 0f;
        }

        var r = Repeat(t, length * 2f);
        return length - MathF.Abs(r - length);
    }

    /// <summary>The shortest signed turn from <paramref name="current"/> to <paramref name="target"/>, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    /// <summary>
    /// Interpolates the short way round, t clamped to [0, 1]. The result is <paramref name="a"/> plus a part of the
    /// shortest turn, not wrapped into [0, 360) (LerpAngle(350, 10, 0.5) is 360).
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>Steps from current toward target by at most <paramref name="maxDelta"/>, landing exactly on it.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (MathF.Sign(target - current) * maxDelta);
    }

    /// <summary>
    /// <see cref="MoveTowards"/> the short way round. Within reach it returns <paramref name="target"/> itself, so a
    /// caller can test for arrival with ==; otherwise current plus a step of the shortest turn (not wrapped).
    /// </summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Follows the target like a critically damped spring over <see cref="Time.DeltaTime"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>
    /// Follows the target like a critically damped spring: about <paramref name="smoothTime"/> seconds to get most of
    /// the way, never faster than <paramref name="maxSpeed"/> and never past the target. A zero frame changes nothing.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!TrySpring(smoothTime, maxSpeed, deltaTime, out var spring))
        {
            return current;
        }

        var change = Clamp(current - target, -spring.MaxChange, spring.MaxChange);
        var output = spring.Follow(change, current - change, ref velocity, deltaTime);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }

        return output;
    }

    /// <summary>
    /// The spring of the smooth-damp functions over one step, or false for a zero, negative or endless step (which
    /// changes nothing).
    /// </summary>
    internal static bool TrySpring(float smoothTime, float maxSpeed, float deltaTime, out DampedSpring spring)
    {
        if (!(deltaTime > 0f) || float.IsPositiveInfinity(deltaTime))
        {
            spring = default;
            return false;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Close fit of e^-x that stays stable for large steps.
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        spring = new DampedSpring(omega, decay, MathF.Max(0f, maxSpeed) * smoothTime);
        return true;
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDampAngle(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary><see cref="SmoothDamp(float, float, ref float, float, float, float)"/> the short way round (result not wrapped).</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
        => SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, maxSpeed, deltaTime);

    /// <summary>Equal within a millionth of the larger magnitude (or a few of the smallest float steps near zero).</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Rounds half to even (0.5 → 0, 1.5 → 2, 2.5 → 2); saturates at the int range, NaN gives 0.</summary>
    public static int RoundToInt(float value) => Saturate(MathF.Round(value, MidpointRounding.ToEven));

    public static int FloorToInt(float value) => Saturate(MathF.Floor(value));

    public static int CeilToInt(float value) => Saturate(MathF.Ceiling(value));

    /// <summary>
    /// The look and camera clamp: the remainder of <paramref name="angle"/> divided by 360 (keeping its sign), then
    /// clamped to [min, max]. ClampAngle(−370, −90, 90) is −10; ClampAngle(400, 0, 30) is 30.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max) => Clamp(angle % 360f, min, max);

    /// <summary>
    /// The multiplayer kit's clamp: below −360 add 360 once, then above 360 subtract 360 once, then clamp to [min, max].
    /// Differs from <see cref="ClampAngle"/> only outside ±360 or at exactly ±360.
    /// </summary>
    public static float ClampAngleWrapOnce(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        return Clamp(angle, min, max);
    }

    private static int Saturate(float rounded)
    {
        if (float.IsNaN(rounded))
        {
            return 0;
        }

        // (float)int.MaxValue is 2^31, one past the range.
        if (rounded >= 2147483648f)
        {
            return int.MaxValue;
        }

        return rounded <= -2147483648f ? int.MinValue : (int)rounded;
    }
}
