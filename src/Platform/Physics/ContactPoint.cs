using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>One point of a solid contact.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);
