/*
 * Ties a Jitter box to its collider, fixed at construction, for code holding just the shape.
 */
using Jitter2.Collision.Shapes;

namespace Skirmish.Platform.Physics;

internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider owner, Jitter2.LinearMath.JVector size) : base(size)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
