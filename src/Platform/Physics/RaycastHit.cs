using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    public Collider Collider { get; internal set; }

    /// <summary>World-space point of impact.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Surface normal at the impact, facing back toward the caster.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance travelled along the cast direction to the impact.</summary>
    public float Distance { get; internal set; }

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider == null ? null : Collider.AttachedRigidbody;

    public readonly Transform Transform => Collider.Transform;

    public readonly GameObject GameObject => Collider.GameObject;
}
