/*
 * Ties a Jitter capsule to its collider, fixed at construction, for code holding just the shape.
 */
using Jitter2.Collision.Shapes;

namespace Skirmish.Platform.Physics;

internal sealed class ColliderCapsuleShape : CapsuleShape, IColliderShape
{
    public ColliderCapsuleShape(Collider owner, float radius, float length) : base(radius, length)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
