/*
 * Supplies an oriented box to the collider base class, which asks for solid shapes, query pieces,
 * closest points and navigation triangles. Each setter stores its value and calls GeometryChanged,
 * which rebuilds the collider only while it is in a physics system. Centre and size are kept
 * unscaled; world scale is applied whenever geometry is requested.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skirmish.Platform.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Full extents in local space; each component at least 0.0001.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-4f));
            GeometryChanged();
        }
    }

    internal override Vector3 ShapeCenter => _center;

    /// <summary>
    /// The minimum is applied again after scaling, so size 1 at scale 0 still gives the solid shape
    /// a 0.0001 thickness.
    /// </summary>
    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
        => into.Add(new ColliderBoxShape(this, J(Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f)))));

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        var h = LocalHalfExtents(scale);
        return Vector3.Clamp(local, -h, h);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale) => Vector3.Abs(_size * scale) * 0.5f;

    internal override void AppendQueryPrimitives(List<QueryPrimitive> into)
    {
        var (pos, rot) = ShapeFrame();
        into.Add(QueryPrimitive.Box(this, pos, rot, LocalHalfExtents(Transform.LossyScale)));
    }

    internal override void AppendLocalTriangles(List<Vector3> vertices, List<int> indices, Vector3 scale)
    {
        var h = LocalHalfExtents(scale);
        // The lists may already hold other geometry, so the face indices are shifted by this base.
        var b = vertices.Count;
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the X, Y and Z side: corner 5 is (+X, -Y, +Z).
            vertices.Add(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
        }

        // Wound counter-clockwise seen from outside, so normals point outward.
        ReadOnlySpan<int> faces =
        [
            0, 2, 3, 0, 3, 1, // -Z
            4, 5, 7, 4, 7, 6, // +Z
            0, 1, 5, 0, 5, 4, // -Y
            2, 6, 7, 2, 7, 3, // +Y
            0, 4, 6, 0, 6, 2, // -X
            1, 3, 7, 1, 7, 5, // +X
        ];
        foreach (var f in faces)
        {
            indices.Add(b + f);
        }
    }
}
