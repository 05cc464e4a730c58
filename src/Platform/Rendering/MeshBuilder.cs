/*
 * Collects triangle geometry in growing lists and copies it out as a Mesh. The round shapes build
 * a height and radius profile and pass it to AddLathe, which, like the box and plane methods, ends
 * in AddQuad or AddTriangle, where face normals and winding are settled. AddMesh either goes
 * through AddTriangle as well or, to keep smooth normals, appends vertices directly. Calls
 * accumulate until Clear, and Detail has to be set before a round shape is added, since it is read
 * while the shape is built.
 */
using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// Builds meshes from faces and shapes. Every face gets its own corners and its face normal, which gives the
/// game its faceted low-poly look. Faces passed with an outward hint are turned to face it.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Vertices, normals, texture coordinates and colours run in parallel: entry i of each belongs
    /// to vertex i, so code that appends to one must append to all four.
    /// </summary>
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    /// <summary>
    /// Holds positions in the vertex lists, three per triangle, so adding a face must offset its
    /// indices by the vertex count at that moment.
    /// </summary>
    private readonly List<int> _triangles = new();

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// Scales the segment and ring counts of round shapes (1 as asked): a coarse copy of a model for far away,
    /// built by the same code.
    /// </summary>
    public float Detail { get; set; } = 1f;

    /// <summary><paramref name="count"/> segments at this builder's <see cref="Detail"/>, never below <paramref name="min"/>.</summary>
    public int Segments(int count, int min = 3) => Math.Max((int)MathF.Round(count * Detail), min);

    /// <summary>
    /// Empties all five lists together so that indices and vertices stay in step. Detail keeps its
    /// value.
    /// </summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
    }

    /// <summary>A triangle wound clockwise seen from its front; with a hint it is turned to face the hint.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? outward = null)
    {
        // The cross product points out of the front face, and its length is twice the triangle's
        // area, so it is near zero when the corners lie on one line.
        var n = Vector3.Cross(b - a, c - a);
        // A negative dot product means the face looks away from the hint. Swapping two corners
        // reverses the winding, and the normal is negated to match.
        if (outward is { } hint && Vector3.Dot(n, hint) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        // Normalizing a zero vector would give NaN, so a collapsed triangle gets an upward normal
        // and is still added.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _uv.Add(new Vector2(0, 0));
        _uv.Add(new Vector2(0, 1));
        _uv.Add(new Vector2(1, 1));
        _colors.Add(color);
        _colors.Add(color);
        _colors.Add(color);
        _triangles.Add(i);
        _triangles.Add(i + 1);
        _triangles.Add(i + 2);
    }

    /// <summary>A planar quad with corners in clockwise order seen from its front (or turned to face the hint).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3? outward = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        // If the first three corners coincide or lie on one line, the other half of the quad
        // supplies the normal.
        if (n.LengthSquared() < 1e-20f)
        {
            n = Vector3.Cross(c - a, d - a);
        }

        // Exchanging the second and fourth corners reverses the order around the quad but keeps
        // the a-c diagonal along which it is split.
        if (outward is { } hint && Vector3.Dot(n, hint) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }

        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        var i = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
        for (var k = 0; k < 4; k++)
        {
            _normals.Add(n);
            _colors.Add(color);
        }

        _uv.Add(new Vector2(0, 0));
        _uv.Add(new Vector2(0, 1));
        _uv.Add(new Vector2(1, 1));
        _uv.Add(new Vector2(1, 0));
        // Two triangles share the four vertices, so a quad costs four vertices and six indices.
        _triangles.Add(i);
        _triangles.Add(i + 1);
        _triangles.Add(i + 2);
        _triangles.Add(i);
        _triangles.Add(i + 2);
        _triangles.Add(i + 3);
    }

    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var axis in axes)
        {
            // Two tangents with cross(u, v) = axis give the clockwise corner order for that face.
            var u = MathF.Abs(axis.X) > 0.5f ? new Vector3(0, 1, 0) : MathF.Abs(axis.Y) > 0.5f ? new Vector3(0, 0, 1) : new Vector3(1, 0, 0);
            var v = Vector3.Cross(axis, u);
            var c = axis * h;
            var uu = u * h;
            var vv = v * h;
            Vector3 P(Vector3 local) => center + Vector3.Transform(local, rotation);
            // The axis hint settles the winding. For +Z and a unit cube, the first two edges are
            // (0, 1, 0) and (1, 1, 0), whose cross product is (0, 0, -1), so AddQuad swaps two
            // corners to face outward.
            AddQuad(P(c - uu - vv), P(c - uu + vv), P(c + uu + vv), P(c + uu - vv), color, Vector3.Transform(axis, rotation));
        }
    }

    public void AddSphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        // Only the rings are scaled here. AddLathe scales the segments itself, and doing it here
        // too would apply Detail twice. With Detail 0.5, 8 rings become 4 and 12 segments become
        // 6.
        rings = Segments(rings, 2);
        var profile = new List<(float Y, float R)>();
        for (var r = 0; r <= rings; r++)
        {
            // Latitude falls from +90 to -90 degrees, so the profile starts at the top pole and
            // both ends have a radius of practically zero.
            var lat = MathF.PI * (0.5f - ((float)r / rings));
            profile.Add((MathF.Sin(lat) * radius, MathF.Cos(lat) * radius));
        }

        AddLathe(center, profile, segments, color);
    }

    public void AddCapsule(Vector3 center, float radius, float height, int segments, Color color)
    {
        // Half the length of the straight part. Radius 0.5 and height 2 give 0.5; a height below
        // two radii gives 0, leaving a sphere of the full radius.
        var half = Math.Max((height * 0.5f) - radius, 0f);
        var profile = new List<(float Y, float R)>();
        const int cap = 4;
        for (var r = 0; r <= cap; r++)
        {
            var lat = MathF.PI * 0.5f * (1f - ((float)r / cap));
            profile.Add((half + (MathF.Sin(lat) * radius), MathF.Cos(lat) * radius));
        }

        // The equator radius is added again at -half, so the band between the two caps forms the
        // straight wall.
        for (var r = 0; r <= cap; r++)
        {
            var lat = -MathF.PI * 0.5f * ((float)r / cap);
            profile.Add((-half + (MathF.Sin(lat) * radius), MathF.Cos(lat) * radius));
        }

        AddLathe(center, profile, segments, color);
    }

    public void AddCylinder(Vector3 center, float radius, float height, int segments, Color color)
    {
        var h = height * 0.5f;
        // Four profile points make three bands: top cap, wall and bottom cap. Twelve segments at
        // Detail 1 give 12 + 24 + 12 = 48 triangles.
        AddLathe(center, [(h, 0f), (h, radius), (-h, radius), (-h, 0f)], segments, color);
    }

    /// <summary>A surface of revolution about Y from a profile of (height, radius) points, top to bottom.</summary>
    public void AddLathe(Vector3 center, IReadOnlyList<(float Y, float R)> profile, int segments, Color color)
    {
        ArgumentNullException.ThrowIfNull(profile);
        segments = Segments(segments);
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            var (y0, r0) = profile[i];
            var (y1, r1) = profile[i + 1];
            if (r0 < 1e-6f && r1 < 1e-6f)
            {
                // Both ends lie on the axis, so the band has no surface.
                continue;
            }

            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                // Computed by the same formula as the next segment's start angle, so neighbouring
                // faces meet exactly.
                var a1 = MathF.Tau * (s + 1) / segments;
                var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var p00 = center + (d0 * r0) + new Vector3(0, y0, 0);
                var p01 = center + (d1 * r0) + new Vector3(0, y0, 0);
                var p10 = center + (d0 * r1) + new Vector3(0, y1, 0);
                var p11 = center + (d1 * r1) + new Vector3(0, y1, 0);
                var mid = (p00 + p01 + p10 + p11) * 0.25f;
                var axisPoint = center + new Vector3(0, mid.Y - center.Y, 0);
                // Points horizontally from the axis to the middle of the patch, which is enough to
                // tell outside from inside on a sloping band.
                var outward = mid - axisPoint;
                if (outward.LengthSquared() < 1e-12f || (MathF.Abs(r0 - r1) > 1e-6f && MathF.Abs(y0 - y1) < 1e-6f))
                {
                    // A flat ring (a cap): it faces up or down.
                    outward = new Vector3(0, r1 > r0 ? y0 - center.Y : y1 - center.Y, 0);
                    if (outward.LengthSquared() < 1e-12f)
                    {
                        outward = Vector3.UnitY;
                    }
                }

                // At radius zero two corners fall together, so the patch becomes a triangle.
                if (r0 < 1e-6f)
                {
                    AddTriangle(p00, p10, p11, color, outward);
                }
                else if (r1 < 1e-6f)
                {
                    AddTriangle(p00, p01, p10, color, outward);
                }
                else
                {
                    AddQuad(p00, p10, p11, p01, color, outward);
                }
            }
        }
    }

    public void AddPlane(Vector3 center, float width, float depth, int subdivisions, Color color)
    {
        // Detail has no effect here. Each cell is its own quad with a full 0 to 1 texture range.
        subdivisions = Math.Max(subdivisions, 1);
        var cw = width / subdivisions;
        var cd = depth / subdivisions;
        var start = center - new Vector3(width * 0.5f, 0, depth * 0.5f);
        for (var x = 0; x < subdivisions; x++)
        {
            for (var z = 0; z < subdivisions; z++)
            {
                var p = start + new Vector3(x * cw, 0, z * cd);
                AddQuad(p, p + new Vector3(0, 0, cd), p + new Vector3(cw, 0, cd), p + new Vector3(cw, 0, 0), color, Vector3.UnitY);
            }
        }
    }

    /// <summary>Appends another mesh moved by <paramref name="matrix"/> and tinted by <paramref name="tint"/>.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 matrix, Color tint, bool flat = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        // Smooth copying needs one normal per vertex; otherwise faces are rebuilt with their own
        // normals and the default texture coordinates.
        if (flat || normals.Length != verts.Length)
        {
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                var a = Vector3.Transform(verts[tris[t]], matrix);
                var b = Vector3.Transform(verts[tris[t + 1]], matrix);
                var c = Vector3.Transform(verts[tris[t + 2]], matrix);
                // The whole face takes the colour of its first corner.
                var col = colors.Length == verts.Length ? colors[tris[t]] * tint : tint;
                AddTriangle(a, b, c, col);
            }

            return;
        }

        // Taken before any vertex is appended, so the source's index 0 maps to the first vertex
        // added below.
        var baseIndex = _vertices.Count;
        // The inverse transpose keeps normals perpendicular under uneven scale: stretching X by 2
        // turns (1, 1, 0) into (0.5, 1, 0) before normalizing. A matrix without an inverse is used
        // as it is.
        var normalMatrix = Matrix4x4.Invert(matrix, out var inv) ? Matrix4x4.Transpose(inv) : matrix;
        for (var i = 0; i < verts.Length; i++)
        {
            _vertices.Add(Vector3.Transform(verts[i], matrix));
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(uv.Length == verts.Length ? uv[i] : Vector2.Zero);
            _colors.Add(colors.Length == verts.Length ? colors[i] * tint : tint);
        }

        // A mirroring matrix turns faces inside out; swap the winding back.
        var mirrored = matrix.GetDeterminant() < 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            _triangles.Add(baseIndex + tris[t]);
            _triangles.Add(baseIndex + (mirrored ? tris[t + 2] : tris[t + 1]));
            _triangles.Add(baseIndex + (mirrored ? tris[t + 1] : tris[t + 2]));
        }
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        // The arrays are copies, so the builder can be extended or cleared afterwards without
        // touching this mesh. Setting Vertices also computes the bounds.
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Colors = _colors.ToArray(),
            Triangles = _triangles.ToArray(),
        };
        return mesh;
    }
}
