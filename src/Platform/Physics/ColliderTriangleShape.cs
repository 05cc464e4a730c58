/*
 * Stands for one triangle of a shared TriangleMesh, so a mesh collider is made of many of these
 * with the same owner. Its ray test reads the corners from the mesh by index.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index)
        : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    /// <summary>Level meshes are hit from either side, the normal facing the ray.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        // No length limit is applied here, so a caller with a maximum distance must compare lambda
        // itself.
        var hit = TriangleRay.Intersect(origin, direction, Mesh.Vertices[tri.IndexA], Mesh.Vertices[tri.IndexB], Mesh.Vertices[tri.IndexC], float.MaxValue, out lambda, out var n);
        normal = n;
        return hit;
    }
}
