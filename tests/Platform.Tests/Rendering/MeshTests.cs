/*
 * Checks generated and edited meshes for sound indices, expected bounds and triangles that face
 * the right way. A face normal is computed as the cross product of two edges, (b - a) × (c - a),
 * and compared with the stored normals or with the direction away from the centre. Both loops walk
 * the index array in threes. No engine host is needed, as the tests work on mesh data alone.
 */
using System.Numerics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Platform.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<PrimitiveType, Vector3> Primitives => new()
    {
        { PrimitiveType.Cube, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveType.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveType.Plane, new Vector3(10f, 0f, 10f) },
        { PrimitiveType.Quad, new Vector3(1f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesAreValidWithOutwardFaceNormalsAndTheirSize(PrimitiveType type, Vector3 size)
    {
        var mesh = Mesh.Primitive(type);
        Assert.True(mesh.IsValid());
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(size.X, mesh.Bounds.Size.X, 0.02f);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 0.02f);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 0.02f);

        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with no area has no direction, and normalising its cross product would
            // give NaN, so it is skipped.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            face = Vector3.Normalize(face);

            // Clockwise winding and the stored normal agree, and face away from the centre.
            for (var k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[t[i + k]].Length(), 0.001f);
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0.99f, $"{type}: triangle {i / 3} normal disagrees with its winding.");
            }

            var centroid = (a + b + c) / 3f;
            // The plane and the quad are flat and pass through the origin, so the test against the
            // centroid would give zero. Their facing is fixed instead: up for the plane, towards
            // -z for the quad.
            if (type is PrimitiveType.Plane)
            {
                Assert.True(face.Y > 0.99f);
            }
            else if (type is PrimitiveType.Quad)
            {
                Assert.True(face.Z < -0.99f);
            }
            else
            {
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"{type}: triangle {i / 3} faces inwards.");
            }
        }
    }

    [Fact]
    public void BuilderAppendsTransformedMeshesAndKeepsMirroredOnesFacingOut()
    {
        var builder = new MeshBuilder();
        var box = Mesh.CreateBox(Vector3.One);
        // The negative x scale mirrors the box, which reverses its winding, so the builder has to
        // turn the triangles back. The scale applies before the move: the centre lands at 10,
        // where the opposite order would give -20.
        builder.AddMesh(box, Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(10f, 0f, 0f), new Color(1f, 0f, 0f));
        var mesh = builder.ToMesh();
        Assert.Equal(box.VertexCount, mesh.VertexCount);
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.Bounds.Center);
        Assert.Equal(2f, mesh.Bounds.Size.X, 0.001f);
        Assert.All(mesh.Colors, c => Assert.Equal(new Color(1f, 0f, 0f), c));
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Measured from the mesh's centre, because the box now sits at x = 10 and the origin
            // no longer lies inside it.
            var centroid = ((v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f) - mesh.Bounds.Center;
            Assert.True(Vector3.Dot(face, centroid) > 0f);
        }
    }

    [Fact]
    public void EditsBumpTheVersionAndRecalculateNormalsAverages()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, 0, -1)],
            Triangles = [0, 1, 2, 0, 3, 1],
        };
        var version = mesh.Version;
        mesh.RecalculateNormals();
        Assert.True(mesh.Version > version);
        Assert.Equal(1f, mesh.Normals[0].Length(), 0.0001f);
        // Vertex 2 belongs to the first triangle only, so it takes that face's normal, -z. Vertex
        // 0 is shared with a face towards +x, so its normal blends the two and must be brought
        // back to unit length.
        Assert.True(mesh.Normals[2].Z < -0.99f);
        Assert.Equal(new Vector3(0.5f, 0.5f, -0.5f), mesh.Bounds.Center);
        // There are four vertices, so index 9 is out of range. The assignment itself goes through,
        // and IsValid is what reports it.
        mesh.Triangles = [0, 1, 9];
        Assert.False(mesh.IsValid());
    }
}
