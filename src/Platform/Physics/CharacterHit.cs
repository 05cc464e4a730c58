/*
 * Records one blocked cast of a move; its properties read the collider when accessed, so they show
 * its current state, not that at contact.
 */
using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>A collider the character mover touched during <see cref="CharacterController.Move"/>.</summary>
public readonly record struct CharacterHit(CharacterController Controller, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
