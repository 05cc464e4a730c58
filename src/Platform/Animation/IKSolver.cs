using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>Analytic IK on ordinary transforms: a two-bone limb reaching for a point, and bones turning to look.</summary>
public static class IKSolver
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Bends the chain <paramref name="upper"/> → <paramref name="lower"/> → <paramref name="end"/> so the end
    /// reaches toward <paramref name="target"/>, blended by <paramref name="positionWeight"/>; out of reach, the limb
    /// straightens and points at it. <paramref name="bendDirection"/> (world) picks the way a straight limb folds.
    /// The end then turns toward <paramref name="targetRotation"/> by <paramref name="rotationWeight"/>.
    /// </summary>
    public static void SolveTwoBone(
        Transform upper,
        Transform lower,
        Transform end,
        Vector3 target,
        float positionWeight,
        Quaternion targetRotation,
        float rotationWeight,
        Vector3 bendDirection)
    {
        ArgumentNullException.ThrowIfNull(upper);
        ArgumentNullException.ThrowIfNull(lower);
        ArgumentNullException.ThrowIfNull(end);
        positionWeight = Sanitize(positionWeight);
        rotationWeight = Sanitize(rotationWeight);
        var endRotation = end.Rotation;

        if (positionWeight > 0f && IsFinite(target))
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = end.Position;
            var t = Vector3.Lerp(c, target, positionWeight);
            var lab = Vector3.Distance(a, b);
            var lcb = Vector3.Distance(b, c);
            if (lab > Epsilon && lcb > Epsilon)
            {
                // The reach we can make: never fully straight or fully folded, so the bend plane stays defined.
                var lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lcb) + (Epsilon * 10f), lab + lcb - (Epsilon * 10f));

                // Knee or elbow first: open or close the joint to the angle that gives that reach.
                var ba = a - b;
                var bc = c - b;
                var current = Angle(ba, bc);
                var wanted = MathF.Acos(Math.Clamp(((lab * lab) + (lcb * lcb) - (lat * lat)) / (2f * lab * lcb), -1f, 1f));
                var axis = Vector3.Cross(ba, bc);
                if (axis.LengthSquared() < 1e-10f)
                {
                    axis = Vector3.Cross(c - a, bendDirection);
                    if (axis.LengthSquared() < 1e-10f)
                    {
                        axis = Vector3.Cross(c - a, MathF.Abs(Vector3.Normalize(c - a).Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                    }
                }

                axis = Vector3.Normalize(axis);
                var delta = wanted - current;
                if (MathF.Abs(delta) > 1e-6f)
                {
                    lower.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, delta) * lower.Rotation);
                }

                // Then swing the whole limb about its root so the end lies on the line to the target.
                var swing = Quat.FromToRotation(end.Position - a, t - a);
                upper.Rotation = Quaternion.Normalize(swing * upper.Rotation);
            }
        }

        if (rotationWeight > 0f && IsFinite(targetRotation))
        {
            end.Rotation = Quat.Slerp(endRotation, Quaternion.Normalize(targetRotation), rotationWeight);
        }
        else if (positionWeight > 0f)
        {
            // Moving the limb should not twist the hand or foot: it keeps the world rotation it had.
            end.Rotation = endRotation;
        }
    }

    /// <summary>
    /// Turns <paramref name="bone"/> about its own position so its forward (+Z) moves toward
    /// <paramref name="target"/> by <paramref name="weight"/> of the way, at most <paramref name="maxDegrees"/> off
    /// <paramref name="referenceForward"/>.
    /// </summary>
    public static void LookAt(Transform bone, Vector3 target, float weight, Vector3 referenceForward, float maxDegrees = 180f)
    {
        ArgumentNullException.ThrowIfNull(bone);
        LookAt(bone, bone, target, weight, referenceForward, maxDegrees);
    }

    /// <summary>As <see cref="LookAt(Transform, Vector3, float, Vector3, float)"/>, but aiming <paramref name="eye"/>'s forward by turning <paramref name="bone"/>.</summary>
    public static void LookAt(Transform bone, Transform eye, Vector3 target, float weight, Vector3 referenceForward, float maxDegrees)
    {
        ArgumentNullException.ThrowIfNull(bone);
        ArgumentNullException.ThrowIfNull(eye);
        weight = Sanitize(weight);
        if (weight <= 0f || !IsFinite(target))
        {
            return;
        }

        var from = eye.Position;
        var dir = target - from;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        dir = ClampDirection(Vector3.Normalize(dir), referenceForward, maxDegrees);
        var turn = Quat.FromToRotation(eye.Forward, dir);
        bone.Rotation = Quaternion.Normalize(Quat.Slerp(Quaternion.Identity, turn, weight) * bone.Rotation);
    }

    /// <summary>Limits a direction to a cone of <paramref name="maxDegrees"/> around <paramref name="reference"/>.</summary>
    public static Vector3 ClampDirection(Vector3 direction, Vector3 reference, float maxDegrees)
    {
        if (maxDegrees >= 180f || reference.LengthSquared() < 1e-10f)
        {
            return direction;
        }

        reference = Vector3.Normalize(reference);
        var angle = Angle(reference, direction) * Quat.Rad2Deg;
        if (angle <= maxDegrees)
        {
            return direction;
        }

        var full = Quat.FromToRotation(reference, direction);
        return Vector3.Transform(reference, Quat.Slerp(Quaternion.Identity, full, MathF.Max(maxDegrees, 0f) / angle));
    }

    private static float Angle(Vector3 a, Vector3 b)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-12f || lb < 1e-12f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
    }

    private static float Sanitize(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
