/*
 * Gives the physics code a sphere in several forms: an engine shape, a closest point, half
 * extents, a query primitive and triangles. They are all sized through WorldRadius so that they
 * agree under scaling, and setting the centre or radius calls GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skirmish.Platform.Physics;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 1e-4f);
            GeometryChanged();
        }
    }

    internal override Vector3 ShapeCenter => _center;

    /// <summary>
    /// One factor for all axes keeps it a sphere under uneven scale; the minimum is applied again
    /// because a zero scale would cancel the radius.
    /// </summary>
    internal float WorldRadius(Vector3 scale) => MathF.Max(_radius * MaxAbs(scale), 1e-4f);

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale) => into.Add(new ColliderSphereShape(this, WorldRadius(scale)));

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        var r = WorldRadius(scale);
        var len = local.Length();
        // Points inside come back unchanged; with radius 1, (0, 3, 4) is pulled to (0, 0.6, 0.8).
        return len <= r ? local : local * (r / len);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(WorldRadius(scale));

    internal override void AppendQueryPrimitives(List<QueryPrimitive> into)
        => into.Add(QueryPrimitive.Sphere(this, ShapeFrame().Position, WorldRadius(Transform.LossyScale)));

    internal override void AppendLocalTriangles(List<Vector3> vertices, List<int> indices, Vector3 scale)
        => PrimitiveTriangles.AppendCapsule(vertices, indices, WorldRadius(scale), 0f);
}
