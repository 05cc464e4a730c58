/*
 * Supplies a capsule along a chosen local axis to the collider base class. WorldSize turns radius,
 * height and scale into the real dimensions, and the solid shape, query piece, closest point,
 * extents and triangles all start from it, so they agree. Those local results assume a capsule
 * along Y; ShapeAxisRotation, applied through ShapeFrame, turns it to the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skirmish.Platform.Physics;

public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    /// <summary>End to end, caps included; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 0f);
            GeometryChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Vector3 ShapeCenter => _center;

    /// <summary>
    /// Turns the shape frame's Y axis onto local +X or +Z; the signs matter only for which end is
    /// which.
    /// </summary>
    internal override Quaternion ShapeAxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// HalfLength runs from the centre to a cap's centre, caps excluded. The radius takes the
    /// larger cross-axis scale, since a capsule must stay round. With radius 0.5, height 2,
    /// direction Y and scale (1, 3, 2), the radius is 1 and the half length 3 - 1 = 2. A height too
    /// short for its caps gives 0, a sphere.
    /// </summary>
    internal (float Radius, float HalfLength) WorldSize(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (axis, a, b) = _direction switch
        {
            CapsuleDirection.X => (s.X, s.Y, s.Z),
            CapsuleDirection.Z => (s.Z, s.X, s.Y),
            _ => (s.Y, s.X, s.Z),
        };
        var r = MathF.Max(_radius * MathF.Max(a, b), 1e-4f);
        var half = MathF.Max((_height * axis * 0.5f) - r, 0f);
        return (r, half);
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        into.Add(new ColliderCapsuleShape(this, r, half * 2f));
    }

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        return PrimitiveTriangles.ClosestOnCapsule(local, r, half);
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        // Y is the long axis here whatever the direction, because the caller applies the frame's
        // rotation.
        return new Vector3(r, r + half, r);
    }

    internal override void AppendQueryPrimitives(List<QueryPrimitive> into)
    {
        var (pos, rot) = ShapeFrame();
        var (r, half) = WorldSize(Transform.LossyScale);
        var axis = Vector3.Transform(new Vector3(0f, half, 0f), rot);
        into.Add(QueryPrimitive.Capsule(this, pos - axis, pos + axis, r));
    }

    internal override void AppendLocalTriangles(List<Vector3> vertices, List<int> indices, Vector3 scale)
    {
        var (r, half) = WorldSize(scale);
        PrimitiveTriangles.AppendCapsule(vertices, indices, r, half);
    }
}
