using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>
/// A spring from this object's <see cref="Rigidbody"/> to a connected body (or a fixed world point). It pulls only
/// while the anchors are farther apart than <see cref="MaxDistance"/> or closer than <see cref="MinDistance"/>.
/// </summary>
public sealed class SpringJoint : Behaviour
{
    private bool _configured;
    private bool _warned;

    /// <summary>The other end's body; null pins the spring to <see cref="ConnectedAnchor"/> in world space.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Our end, in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The other end, in the connected body's local space (world space without one).</summary>
    public Vector3 ConnectedAnchor { get; set; }

    /// <summary>When on, the connected anchor is placed where our anchor is at the first step.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    public float Spring { get; set; } = 10f;

    public float Damper { get; set; } = 0.2f;

    public float MinDistance { get; set; }

    public float MaxDistance { get; set; }

    /// <summary>The current distance between the two anchors.</summary>
    public float CurrentDistance => Vector3.Distance(Transform.TransformPoint(Anchor), ConnectedWorldAnchor());

    protected internal override void OnEnabled() => PhysicsSystem.For(GameObject.Engine).AddSpring(this);

    protected internal override void OnDisabled() => PhysicsSystem.For(GameObject.Engine).RemoveSpring(this);

    internal void Apply()
    {
        var body = GetComponent<Rigidbody>();
        if (body == null || body.Body is null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Spring joint on '{Name}' has no active rigid body; it does nothing.");
            }

            return;
        }

        var connected = ConnectedBody != null && ConnectedBody.Body is not null ? ConnectedBody : null;
        var a = Transform.TransformPoint(Anchor);
        if (!_configured)
        {
            _configured = true;
            if (AutoConfigureConnectedAnchor)
            {
                ConnectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(a) : a;
            }
        }

        var b = ConnectedWorldAnchor();
        var d = b - a;
        var dist = d.Length();
        if (dist < 1e-6f)
        {
            return;
        }

        var n = d / dist;
        var lo = MathF.Min(MinDistance, MaxDistance);
        var hi = MathF.Max(MinDistance, MaxDistance);
        var stretch = dist > hi ? dist - hi : dist < lo ? dist - lo : 0f;
        if (stretch == 0f)
        {
            return;
        }

        var vb = connected != null ? connected.GetPointVelocity(b) : Vector3.Zero;
        var closing = Vector3.Dot(vb - body.GetPointVelocity(a), n);
        var force = (Spring * stretch) + (Damper * closing);
        body.AddForceAtPosition(n * force, a);
        if (connected != null)
        {
            connected.AddForceAtPosition(-n * force, b);
        }
    }

    private Vector3 ConnectedWorldAnchor()
        => ConnectedBody != null ? ConnectedBody.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
}
