using System.Numerics;

namespace Skirmish.Platform;

/// <summary>
/// Vector helpers over <see cref="Vector3"/> and <see cref="Vector2"/>. Angles are in degrees. A vector shorter than
/// <see cref="ZeroLength"/> counts as zero: it normalises to zero and has no direction to measure.
/// </summary>
public static class Vec
{
    public const float ZeroLength = 1e-6f;

    private const float ZeroLengthSquared = ZeroLength * ZeroLength;

    /// <summary>The unit vector along <paramref name="v"/>, or zero for a zero vector (never NaN).</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        if (float.IsPositiveInfinity(lengthSquared) && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z))
        {
            // Huge but finite: the square overflowed; scale down first.
            v /= MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
            lengthSquared = v.LengthSquared();
        }

        return lengthSquared > ZeroLengthSquared && float.IsFinite(lengthSquared) ? v / MathF.Sqrt(lengthSquared) : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        var lengthSquared = v.LengthSquared();
        if (float.IsPositiveInfinity(lengthSquared) && float.IsFinite(v.X) && float.IsFinite(v.Y))
        {
            v /= MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
            lengthSquared = v.LengthSquared();
        }

        return lengthSquared > ZeroLengthSquared && float.IsFinite(lengthSquared) ? v / MathF.Sqrt(lengthSquared) : Vector2.Zero;
    }

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Steps toward target by at most <paramref name="maxDistanceDelta"/>, landing exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var to = target - current;
        var distanceSquared = to.LengthSquared();
        if (distanceSquared == 0f || (maxDistanceDelta >= 0f && distanceSquared <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + (to / MathF.Sqrt(distanceSquared) * maxDistanceDelta);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        maxLength = MathF.Max(0f, maxLength);
        var lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v / MathF.Sqrt(lengthSquared) * maxLength : v;
    }

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        maxLength = MathF.Max(0f, maxLength);
        var lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v / MathF.Sqrt(lengthSquared) * maxLength : v;
    }

    /// <summary>The part of <paramref name="v"/> along <paramref name="onNormal"/> (any length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        var lengthSquared = onNormal.LengthSquared();
        return lengthSquared > ZeroLengthSquared ? onNormal * (Vector3.Dot(v, onNormal) / lengthSquared) : Vector3.Zero;
    }

    /// <summary><paramref name="v"/> with its part along the plane's normal (any length) removed; unchanged for a zero normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        var lengthSquared = planeNormal.LengthSquared();
        return lengthSquared > ZeroLengthSquared ? v - (planeNormal * (Vector3.Dot(v, planeNormal) / lengthSquared)) : v;
    }

    /// <summary>Unsigned angle between two directions, 0 to 180; 0 when either is zero. Accurate for tiny angles too.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() <= ZeroLengthSquared || to.LengthSquared() <= ZeroLengthSquared)
        {
            return 0f;
        }

        // atan2 of |cross| and dot keeps its precision near 0 and 180 degrees, where acos of the dot loses it.
        return MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Quat.Rad2Deg;
    }

    /// <summary>
    /// <see cref="Angle"/> with the sign of the turn about <paramref name="axis"/>: positive when turning from
    /// <paramref name="from"/> to <paramref name="to"/> is a positive rotation about it (Z to X about up is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Turns the direction by angle and blends the length linearly, t clamped to [0, 1].</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA <= ZeroLength || lengthB <= ZeroLength)
        {
            return Vector3.Lerp(a, b, t);
        }

        var ua = a / lengthA;
        var ub = b / lengthB;
        var theta = MathF.Atan2(Vector3.Cross(ua, ub).Length(), Vector3.Dot(ua, ub));
        var length = lengthA + ((lengthB - lengthA) * t);
        Vector3 direction;
        if (theta < 1e-4f)
        {
            direction = SafeNormalize(Vector3.Lerp(ua, ub, t));
        }
        else if (theta > MathF.PI - 1e-4f)
        {
            // Opposite directions: any great circle will do; turn about an axis perpendicular to the start.
            var axis = Vector3.Cross(ua, MathF.Abs(ua.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            direction = Vector3.Transform(ua, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t));
        }
        else
        {
            var sinTheta = MathF.Sin(theta);
            direction = ((MathF.Sin((1f - t) * theta) * ua) + (MathF.Sin(t * theta) * ub)) / sinTheta;
        }

        return direction * length;
    }

    /// <summary>Follows the target like a critically damped spring over <see cref="Time.DeltaTime"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed = float.PositiveInfinity)
        => SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>
    /// The vector form of <see cref="Mathx.SmoothDamp(float, float, ref float, float, float, float)"/>: the speed limit
    /// applies to the length of the step, and the target is never passed.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!Mathx.TrySpring(smoothTime, maxSpeed, deltaTime, out var spring))
        {
            return current;
        }

        // The length of the change is limited; past that the spring acts on each axis alone.
        var change = ClampMagnitude(current - target, spring.MaxChange);
        var moved = current - change;
        var output = new Vector3(
            spring.Follow(change.X, moved.X, ref velocity.X, deltaTime),
            spring.Follow(change.Y, moved.Y, ref velocity.Y, deltaTime),
            spring.Follow(change.Z, moved.Z, ref velocity.Z, deltaTime));
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }

        return output;
    }
}
