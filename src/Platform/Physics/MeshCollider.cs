/*
 * Keeps a private copy of a triangle list in local space and turns it into whatever form a caller
 * needs: Jitter shapes, world-space query primitives, a closest point, half extents or a merged
 * triangle list. The arrays stay unscaled; each method applies the scale as it reads them.
 * SetTriangles checks the indices before storing them, which is why the other methods index
 * without checks.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

/// <summary>
/// A triangle mesh, meant for static level geometry. It has no inside: points are never contained and a ray
/// starting behind a face still hits the faces in front of it.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];

    public IReadOnlyList<Vector3> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the triangles in local space. Bad indices are logged and the mesh is left as it was.</summary>
    public void SetTriangles(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        if (indices.Count % 3 != 0)
        {
            Log.Error($"Mesh collider '{Name}': {indices.Count} indices is not a whole number of triangles.");
            return;
        }

        foreach (var i in indices)
        {
            if (i < 0 || i >= vertices.Count)
            {
                Log.Error($"Mesh collider '{Name}': index {i} is outside its {vertices.Count} vertices.");
                return;
            }
        }

        // Both arrays are copied after all checks have passed, so later edits to the caller's
        // lists have no effect here, and GeometryChanged runs with the new data in place.
        _vertices = [.. vertices];
        _indices = [.. indices];
        GeometryChanged();
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (_indices.Length == 0)
        {
            return;
        }

        var soup = new List<JTriangle>(_indices.Length / 3);
        for (var i = 0; i < _indices.Length; i += 3)
        {
            var a = _vertices[_indices[i]] * scale;
            var b = _vertices[_indices[i + 1]] * scale;
            var c = _vertices[_indices[i + 2]] * scale;
            // The cross product's length is twice the area, so slivers are dropped: legs of 0.001
            // and 0.0005 give 5e-7, squared 2.5e-13, below the limit. The test follows scaling, so
            // a zero scale on two axes drops every triangle.
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-12f)
            {
                continue;
            }

            soup.Add(new JTriangle(J(a), J(b), J(c)));
        }

        if (soup.Count == 0)
        {
            return;
        }

        var mesh = new TriangleMesh(soup.ToArray(), true);
        // Counts the mesh's own triangles, since skipped slivers mean its numbering need not match
        // _indices.
        for (var i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangleShape(this, mesh, i));
        }
    }

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale)
    {
        // With no triangles this stays the result, so an empty mesh returns the point it was
        // given.
        var best = local;
        var bestDist = float.MaxValue;
        for (var i = 0; i < _indices.Length; i += 3)
        {
            var p = PrimitiveTriangles.ClosestOnTriangle(local, _vertices[_indices[i]] * scale, _vertices[_indices[i + 1]] * scale, _vertices[_indices[i + 2]] * scale);
            var d = Vector3.DistanceSquared(p, local);
            if (d < bestDist)
            {
                bestDist = d;
                best = p;
            }
        }

        // A point exactly on a face counts as contained; anything else is outside.
        return bestDist < 1e-10f ? local : best;
    }

    internal override Vector3 LocalHalfExtents(Vector3 scale)
    {
        var h = Vector3.Zero;
        foreach (var v in _vertices)
        {
            // Measured from the local origin, not the mesh's centre: x values from 2 to 4 give a
            // half extent of 4.
            h = Vector3.Max(h, Vector3.Abs(v * scale));
        }

        return h;
    }

    internal override void AppendQueryPrimitives(List<QueryPrimitive> into)
    {
        var (pos, rot) = ShapeFrame();
        var scale = Transform.LossyScale;
        for (var i = 0; i < _indices.Length; i += 3)
        {
            var a = pos + Vector3.Transform(_vertices[_indices[i]] * scale, rot);
            var b = pos + Vector3.Transform(_vertices[_indices[i + 1]] * scale, rot);
            var c = pos + Vector3.Transform(_vertices[_indices[i + 2]] * scale, rot);
            // Same sliver limit as in CreateShapes, so queries and the simulation leave out the
            // same faces, rounding aside.
            if (Vector3.Cross(b - a, c - a).LengthSquared() >= 1e-12f)
            {
                into.Add(QueryPrimitive.Triangle(this, a, b, c));
            }
        }
    }

    internal override void AppendLocalTriangles(List<Vector3> vertices, List<int> indices, Vector3 scale)
    {
        // Must be read before adding vertices: with 8 already in the list, our index 2 becomes 10.
        var b = vertices.Count;
        foreach (var v in _vertices)
        {
            vertices.Add(v * scale);
        }

        foreach (var i in _indices)
        {
            indices.Add(b + i);
        }
    }
}
