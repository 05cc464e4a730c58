using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Skirmish.Platform.Physics;

/// <summary>
/// A ball joint with limits, for shoulders, hips, necks and spines: the axis may swing within a cone round the
/// connected body's cone axis and twist about itself between two angles.
/// </summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>The cone's centre line in this object's local space at rest (the axis itself when null).</summary>
    public Vector3? ConeAxis { get; set; }

    /// <summary>The widest angle, in degrees, between the axis and the cone's centre line.</summary>
    public float SwingLimit { get; set; } = 45f;

    public float TwistMin { get; set; } = -30f;

    public float TwistMax { get; set; } = 30f;

    private protected override void MakeLimits(World world, RigidBody body1, RigidBody body2, Vector3 axis, List<Constraint> made)
    {
        var cone = axis;
        if (ConeAxis is { } local && local.LengthSquared() > 1e-10f)
        {
            cone = Vector3.Normalize(Vector3.Transform(local, body2.Orientation));
        }

        var swing = Math.Clamp(float.IsFinite(SwingLimit) ? SwingLimit : 45f, 1f, 175f);
        var limit = world.CreateConstraint<ConeLimit>(body1, body2);
        limit.Initialize(cone, axis, AngularLimit.FromDegree(0f, swing));
        made.Add(limit);
        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(Clamp(MathF.Min(TwistMin, TwistMax)), Clamp(MathF.Max(TwistMin, TwistMax))));
        made.Add(twist);
    }
}
