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
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        Vector3 a = Mesh.Vertices[tri.IndexA];
        Vector3 b = Mesh.Vertices[tri.IndexB];
        Vector3 c = Mesh.Vertices[tri.IndexC];
        Vector3 o = origin;
        Vector3 d = direction;

        // Möller–Trumbore.
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        var t = Vector3.Dot(e2, q) * inv;
        if (t < 0f)
        {
            return false;
        }

        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0f)
        {
            n = -n;
        }

        normal = n;
        lambda = t;
        return true;
    }
}
