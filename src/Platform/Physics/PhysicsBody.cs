using System.Numerics;
using Jitter2.Dynamics;

namespace Skirmish.Platform.Physics;

/// <summary>One Jitter body and what owns it: a rigid body with its colliders, a character mover, or a lone static collider.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter)
    {
        Jitter = jitter;
    }

    public RigidBody Jitter { get; }

    public Rigidbody? Rigidbody { get; init; }

    public CharacterController? Controller { get; init; }

    public List<Collider> Colliders { get; } = new(1);

    /// <summary>The transform stamp this body last matched.</summary>
    public int Stamp { get; set; }

    public Vector3 Scale { get; set; }

    /// <summary>A static body that has been moved since it was added: its rays are served by the moving tree.</summary>
    public bool Restless { get; set; }

    /// <summary>A static body the once-a-frame sync has seen; moves before that only put it in its place.</summary>
    public bool Synced { get; set; }

    /// <summary>A lone collider moved by animation: a kinematic body that follows its transform each step.</summary>
    public bool Animated { get; init; }

    /// <summary>Where the transform was at the last step (an animated body's target), and its stamp then.</summary>
    public Vector3 TargetPosition { get; set; }

    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>
    /// An animated body placed at its transform by a query between steps; the next step puts it back at its target
    /// first, so the step still carries it the whole way (and pushes with the whole velocity).
    /// </summary>
    public bool CaughtUp { get; set; }

    /// <summary>The transform stamp an animated body was last caught up to.</summary>
    public int CaughtUpStamp { get; set; }

    /// <summary>The transform stamp and step at which an animated body's lag was last measured.</summary>
    public int LagStamp { get; set; } = -1;

    public int LagStep { get; set; } = -1;

    /// <summary>Whether a query may catch the body up to <see cref="LagPosition"/> (its scale and pose are good).</summary>
    public bool LagReachable { get; set; }

    /// <summary>Where the body's bones put it while it lags.</summary>
    public Vector3 LagPosition { get; set; }

    public Quaternion LagRotation { get; set; } = Quaternion.Identity;

    /// <summary>A box around everywhere the lagging body's shapes could reach on their way to its bones.</summary>
    public Vector3 LagMin { get; set; }

    public Vector3 LagMax { get; set; }

    /// <summary>How far the shapes reach from the body's origin at any orientation; negative until measured.</summary>
    public float ShapeReach { get; set; } = -1f;

    /// <summary>Velocity before the last step resolved its contacts (for contact reports).</summary>
    public Vector3 PreStepVelocity { get; set; }

    public bool IsStatic => Rigidbody is null && Controller is null && !Animated;

    /// <summary>A collider's own body (static or animated), not shared with a rigid body or a mover.</summary>
    public bool IsLone => Rigidbody is null && Controller is null;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };
}
