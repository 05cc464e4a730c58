using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Skirmish.Platform.Physics;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to a connected body (or to the world) at an anchor point. The solver's
/// constraints are made at the first physics step both bodies take part in, and again whenever either body is
/// remade; disabling the joint removes them.
/// </summary>
public abstract class Joint : Behaviour
{
    private readonly List<Constraint> _constraints = new(3);
    private RigidBody? _madeFor1;
    private RigidBody? _madeFor2;
    private bool _warned;

    /// <summary>The other body; null ties this one to a fixed point in the world.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The joint's main axis in this object's local space: the twist axis, or the hinge's axis.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>
    /// This body's rotation relative to the connected one that counts as the joint's zero (the rest pose). Null:
    /// however the two are turned when the joint is made.
    /// </summary>
    public Quaternion? RestRotation { get; set; }

    /// <summary>Whether the solver currently holds the joint's constraints.</summary>
    public bool IsMade => _constraints.Count > 0 && _constraints.TrueForAll(c => c.IsValid);

    protected internal override void OnEnabled() => PhysicsSystem.For(GameObject.Engine).AddJoint(this);

    protected internal override void OnDisabled()
    {
        var system = PhysicsSystem.For(GameObject.Engine);
        Unmake(system.World);
        system.RemoveJoint(this);
    }

    /// <summary>Adds the angular limits between the two bodies, with body 2 held at the rest rotation.</summary>
    private protected abstract void MakeLimits(World world, RigidBody body1, RigidBody body2, Vector3 axis, List<Constraint> made);

    /// <summary>Before each step: makes the constraints when missing or when a body they joined is gone.</summary>
    internal void Prepare(World world)
    {
        var own = GetComponent<Rigidbody>();
        var body2 = own != null && own.Body is { } b ? b.Jitter : null;
        var body1 = ConnectedBody != null && ConnectedBody.Body is { } c ? c.Jitter : ConnectedBody == null ? world.NullBody : null;
        if (body2 is null || body1 is null)
        {
            Unmake(world);
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Joint on '{Name}' has no active rigid body at one end; it holds nothing.");
            }

            return;
        }

        if (ReferenceEquals(body1, _madeFor1) && ReferenceEquals(body2, _madeFor2) && IsMade)
        {
            return;
        }

        Unmake(world);
        var anchor = Transform.TransformPoint(Anchor);
        var axis = Transform.TransformDirection(Axis);
        if (!(axis.LengthSquared() > 1e-10f) || !float.IsFinite(anchor.X + anchor.Y + anchor.Z))
        {
            Log.Warning($"Joint on '{Name}' has no usable axis or anchor; it holds nothing.");
            return;
        }

        // The pivot is fixed in both bodies as they are now.
        var ball = world.CreateConstraint<BallSocket>(body1, body2);
        ball.Initialize(anchor);
        _constraints.Add(ball);

        // The limits count from the rest pose: body 2 is turned there while they take their reference, then back.
        var actual = body2.Orientation;
        if (RestRotation is { } rest)
        {
            body2.Orientation = Quaternion.Normalize((Quaternion)body1.Orientation * rest);
            axis = Vector3.Transform(Vector3.Transform(axis, Quaternion.Inverse(actual)), body2.Orientation);
        }

        MakeLimits(world, body1, body2, Vector3.Normalize(axis), _constraints);
        body2.Orientation = actual;
        _madeFor1 = body1;
        _madeFor2 = body2;
    }

    private void Unmake(World world)
    {
        foreach (var c in _constraints)
        {
            // A constraint goes with a body removed from the world.
            if (c.IsValid)
            {
                world.Remove(c);
            }
        }

        _constraints.Clear();
        _madeFor1 = null;
        _madeFor2 = null;
    }

    private protected static float Clamp(float degrees) => Math.Clamp(float.IsFinite(degrees) ? degrees : 0f, -179f, 179f);
}
