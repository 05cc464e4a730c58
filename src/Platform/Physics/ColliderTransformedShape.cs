/*
 * Places another shape at an offset and rotation, and carries the owner itself because a plain
 * RigidBodyShape has none.
 */
using Jitter2.Collision.Shapes;

namespace Skirmish.Platform.Physics;

internal sealed class ColliderTransformedShape : TransformedShape, IColliderShape
{
    public ColliderTransformedShape(Collider owner, RigidBodyShape shape, Jitter2.LinearMath.JVector translation, Jitter2.LinearMath.JMatrix rotation) : base(shape, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
