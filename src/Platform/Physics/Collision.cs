using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>A solid contact as seen from one of its two colliders.</summary>
public sealed class Collision
{
    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>Our own collider in this contact.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Contact points; normals point from the other collider toward ours. Empty on exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Our velocity minus the other's, taken before the step resolved the contact.</summary>
    public Vector3 RelativeVelocity { get; }

    public ContactPoint GetContact(int index) => Contacts[index];
}
