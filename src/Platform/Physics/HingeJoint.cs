using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Skirmish.Platform.Physics;

/// <summary>A hinge with limits, for knees and elbows: turning only about the axis, between two angles from rest.</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>Degrees, right-handed about the axis: the turn of this body relative to the connected one.</summary>
    public float Min { get; set; } = -45f;

    public float Max { get; set; } = 45f;

    /// <summary>The current turn from rest about the axis, in degrees (0 until the joint is made).</summary>
    public float Angle => _hinge is { IsValid: true } h ? (float)h.Angle * (180f / MathF.PI) : 0f;

    private HingeAngle? _hinge;

    private protected override void MakeLimits(World world, RigidBody body1, RigidBody body2, Vector3 axis, List<Constraint> made)
    {
        var lo = Clamp(MathF.Min(Min, Max));
        var hi = Clamp(MathF.Max(Min, Max));
        _hinge = world.CreateConstraint<HingeAngle>(body1, body2);
        _hinge.Initialize(axis, AngularLimit.FromDegree(lo, hi));
        made.Add(_hinge);
    }
}
