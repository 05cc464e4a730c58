using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, vertex colours and indices.
/// A triangle's front face is the one from which its corners run clockwise (the usual winding for a frame with
/// +Z forward); its normal is cross(b - a, c - a). After changing arrays in place, call <see cref="MarkModified"/>
/// so the window host uploads them again.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_primitives = new();
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Rises on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            RecalculateBounds();
            MarkModified();
        }
    }

    /// <summary>One per vertex, or empty (the renderer then uses face normals).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            MarkModified();
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One per vertex (multiplied with the material colour), or empty for white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            MarkModified();
        }
    }

    public void MarkModified() => Version++;

    /// <summary>True when every index is in range and the index count is a multiple of three.</summary>
    public bool IsValid()
    {
        if (_triangles.Length % 3 != 0)
        {
            return false;
        }

        foreach (var i in _triangles)
        {
            if (i < 0 || i >= _vertices.Length)
            {
                return false;
            }
        }

        return (_normals.Length == 0 || _normals.Length == _vertices.Length)
            && (_uv.Length == 0 || _uv.Length == _vertices.Length)
            && (_colors.Length == 0 || _colors.Length == _vertices.Length);
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            if ((uint)a >= (uint)normals.Length || (uint)b >= (uint)normals.Length || (uint)c >= (uint)normals.Length)
            {
                continue;
            }

            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }

        Normals = normals;
    }

    /// <summary>Splits shared vertices so every triangle has its own corners and its face normal: the faceted look.</summary>
    public void MakeFlatShaded()
    {
        var builder = new MeshBuilder();
        builder.AddMesh(this, Matrix4x4.Identity, Color.White, flat: true);
        var flat = builder.ToMesh(Name);
        _vertices = flat._vertices;
        _normals = flat._normals;
        _uv = flat._uv;
        _colors = flat._colors;
        _triangles = flat._triangles;
        RecalculateBounds();
        MarkModified();
    }

    public Mesh Clone()
    {
        var m = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _triangles = (int[])_triangles.Clone(),
            Bounds = Bounds,
        };
        return m;
    }

    /// <summary>A shared copy of a built-in shape; do not modify it (clone it first).</summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (s_primitives)
        {
            if (!s_primitives.TryGetValue(type, out var mesh))
            {
                mesh = type switch
                {
                    PrimitiveType.Cube => CreateBox(Vector3.One),
                    PrimitiveType.Sphere => CreateSphere(0.5f),
                    PrimitiveType.Capsule => CreateCapsule(0.5f, 2f),
                    PrimitiveType.Cylinder => CreateCylinder(0.5f, 2f),
                    PrimitiveType.Plane => CreatePlane(10f, 10f),
                    _ => CreateQuad(1f, 1f),
                };
                s_primitives[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A box centred on the origin with flat faces (24 vertices).</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, Quaternion.Identity, Color.White);
        return b.ToMesh("Box");
    }

    /// <summary>A faceted sphere of latitude rings and longitude segments.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int rings = 8, int segments = 12)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, rings, segments, Color.White);
        return b.ToMesh("Sphere");
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tall overall (at least two radii).</summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int segments = 12)
    {
        var b = new MeshBuilder();
        b.AddCapsule(Vector3.Zero, radius, height, segments, Color.White);
        return b.ToMesh("Capsule");
    }

    /// <summary>A cylinder along Y, centred on the origin, with caps.</summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 12)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, radius, height, segments, Color.White);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, width, depth, subdivisions, Color.White);
        return b.ToMesh("Plane");
    }

    /// <summary>A rectangle in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        b.AddQuad(new(-hx, -hy, 0), new(-hx, hy, 0), new(hx, hy, 0), new(hx, -hy, 0), Color.White, -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }
}
