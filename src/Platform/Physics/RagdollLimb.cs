using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Physics;

/// <summary>
/// One body of a <see cref="Ragdoll"/>: the bone it moves, its share of the mass, and how it hangs on the nearest
/// bone above it that has a body (none for the root). Axes are in the bone's own space at rest.
/// </summary>
public sealed record RagdollLimb(HumanBone Bone, float MassShare)
{
    /// <summary>The bone the joint turns about (the limb's own bone when null): the spine for the chest.</summary>
    public HumanBone? Pivot { get; init; }

    /// <summary>The twist axis of a ball joint, or the axis of a hinge.</summary>
    public Vector3 Axis { get; init; } = -Vector3.UnitY;

    /// <summary>A knee or elbow: a hinge between <see cref="HingeMin"/> and <see cref="HingeMax"/>.</summary>
    public bool Hinge { get; init; }

    public float HingeMin { get; init; }

    public float HingeMax { get; init; }

    /// <summary>A ball joint's cone centre (the axis when null), so a hip can swing farther forward than back.</summary>
    public Vector3? ConeAxis { get; init; }

    public float Swing { get; init; } = 40f;

    public float Twist { get; init; } = 30f;
}
