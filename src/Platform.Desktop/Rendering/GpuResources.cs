/*
 * Two caches keyed by object identity hold what has been sent to the GPU, and one frame counter
 * dates each entry's last use. BeginFrame advances that counter and sometimes sweeps out idle
 * entries; Mesh and Texture stamp an entry on a hit, or replace it when the source's version
 * differs. A mesh miss goes through Upload, which splits the triangles into pieces small enough
 * for 16-bit indices, then through UploadChunk, SetVertex and UploadMesh. Uploads, sweeps and
 * Dispose all make GL calls, so the window's context must be current.
 */
using System.Numerics;
using Raylib_cs;
using Skirmish.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// Meshes and textures on the GPU, uploaded the first time they are drawn and again when their version changes.
/// Anything not drawn for a while is freed.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Indices are 16-bit and a full chunk numbers its vertices 0 to 65534, so the narrowing cast
    /// in UploadMesh loses nothing.
    /// </summary>
    private const int MaxChunkVertices = 65535;
    /// <summary>
    /// Tested only on each 600th frame, so an entry goes after 1801 to 2400 idle frames: last used
    /// at frame 600, it survives the sweep at 2400 (exactly 1800 idle) and is freed at 3000.
    /// </summary>
    private const long EvictAfterFrames = 1800;

    /// <summary>
    /// The keys are strong references, so a source mesh stays in memory until its entry is evicted
    /// or this object is disposed.
    /// </summary>
    private readonly Dictionary<Skirmish.Platform.Rendering.Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Skirmish.Platform.Rendering.Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>
    /// Wraps raylib's own default texture. It is not put in the texture cache, so neither eviction
    /// nor Dispose unloads it.
    /// </summary>
    public RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 600 != 0)
        {
            return;
        }

        // Loops over a snapshot because entries are removed from the dictionary on the way.
        foreach (var (mesh, entry) in _meshes.ToArray())
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                entry.Unload();
                _meshes.Remove(mesh);
            }
        }

        foreach (var (tex, entry) in _textures.ToArray())
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadTexture(entry.Texture);
                _textures.Remove(tex);
            }
        }
    }

    /// <summary>The uploaded pieces of a mesh (more than one when it has over 65,535 vertices), or empty if it has no triangles.</summary>
    public RlMesh[] Mesh(Skirmish.Platform.Rendering.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = _frame;
            return entry.Chunks;
        }

        // Here the entry is null for a mesh not seen before, or holds an outdated version whose
        // GPU buffers must be released before the new entry replaces it. Arrays handed out earlier
        // for that version then name freed meshes, so callers should ask again rather than keep
        // them.
        entry?.Unload();
        entry = new MeshEntry { Version = mesh.Version, LastUsed = _frame, Chunks = Upload(mesh) };
        _meshes[mesh] = entry;
        return entry.Chunks;
    }

    public RlTexture Texture(Skirmish.Platform.Rendering.Texture? texture)
    {
        if (texture is null)
        {
            return WhiteTexture;
        }

        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            entry.LastUsed = _frame;
            return entry.Texture;
        }

        if (entry is not null)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        RlTexture gpu;
        // The pixels are pinned only for the upload. The image borrows managed memory, so it must
        // not be passed to raylib's UnloadImage.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }

        // Filter and wrap are read only at upload; changing them on a cached texture shows nothing
        // until its version differs or it is evicted.
        Raylib.SetTextureFilter(gpu, texture.Filter == Skirmish.Platform.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Wrap == Skirmish.Platform.Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        _textures[texture] = new TextureEntry { Texture = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    private static RlMesh[] Upload(Skirmish.Platform.Rendering.Mesh mesh)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        if (verts.Length == 0 || tris.Length < 3)
        {
            return [];
        }

        var normals = mesh.Normals;
        // Normals that don't match the vertices one to one are recalculated on a clone, not on the
        // caller's mesh.
        if (normals.Length != verts.Length)
        {
            var copy = mesh.Clone();
            copy.RecalculateNormals();
            normals = copy.Normals;
        }

        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var chunks = new List<RlMesh>();
        // Maps an index in the source mesh to its place in the current chunk. It is cleared with
        // each flush, so a vertex used by two chunks is stored in both.
        var remap = new Dictionary<int, int>();
        var chunkVerts = new List<int>();
        var chunkIndices = new List<int>();

        void Flush()
        {
            if (chunkIndices.Count == 0)
            {
                return;
            }

            chunks.Add(UploadChunk(chunkVerts, chunkIndices, verts, normals, uv, colors));
            remap.Clear();
            chunkVerts.Clear();
            chunkIndices.Clear();
        }

        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // The unsigned casts catch negative indices as well as those past the end; one bad
            // index drops the whole triangle.
            if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
            {
                continue;
            }

            // Allows for three new vertices even if the triangle shares some, so a triangle never
            // straddles two chunks. With 65532 vertices it still fits; with 65533 the chunk is
            // flushed first.
            if (chunkVerts.Count + 3 > MaxChunkVertices)
            {
                Flush();
            }

            // The engine's front faces wind clockwise; OpenGL's wind counter-clockwise, so each triangle is reversed.
            foreach (var v in (ReadOnlySpan<int>)[a, c, b])
            {
                // For a first triangle 7, 9, 8 the visiting order is 7, 8, 9, which become local
                // indices 0, 1, 2; a later use of 8 reuses 1.
                if (!remap.TryGetValue(v, out var local))
                {
                    local = chunkVerts.Count;
                    remap[v] = local;
                    chunkVerts.Add(v);
                }

                chunkIndices.Add(local);
            }
        }

        Flush();
        return chunks.ToArray();
    }

    /// <summary>A raylib mesh with room for the given vertices (position, normal, uv, colour) and 16-bit indices.</summary>
    internal static RlMesh AllocateMesh(int vertexCount, int indexCount) => new()
    {
        VertexCount = vertexCount,
        TriangleCount = indexCount / 3,
        Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
        TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4)),
        Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort))),
    };

    private static RlMesh UploadChunk(List<int> chunkVerts, List<int> indices, Vector3[] verts, Vector3[] normals, Vector2[] uv, Color[] colors)
    {
        var n = chunkVerts.Count;
        var m = AllocateMesh(n, indices.Count);
        for (var i = 0; i < n; i++)
        {
            var src = chunkVerts[i];
            // A uv or colour array whose length differs from the vertex count is ignored entirely,
            // giving zero coordinates or white.
            var t = uv.Length == verts.Length ? uv[src] : Vector2.Zero;
            SetVertex(m, i, verts[src], normals[src], t, colors.Length == verts.Length ? colors[src] : Color.White);
        }

        return UploadMesh(ref m, indices);
    }

    /// <summary>Writes vertex <paramref name="i"/> of a mesh made by <see cref="AllocateMesh"/>.</summary>
    internal static void SetVertex(RlMesh m, int i, Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        // The struct is passed by value, but its pointers lead to the shared native arrays, so the
        // writes reach the caller's mesh. Nothing checks the index against the allocated size.
        m.Vertices[i * 3] = position.X;
        m.Vertices[(i * 3) + 1] = position.Y;
        m.Vertices[(i * 3) + 2] = position.Z;
        m.Normals[i * 3] = normal.X;
        m.Normals[(i * 3) + 1] = normal.Y;
        m.Normals[(i * 3) + 2] = normal.Z;
        m.TexCoords[i * 2] = uv.X;
        m.TexCoords[(i * 2) + 1] = uv.Y;
        var (r, g, b, a) = color.ToBytes();
        m.Colors[i * 4] = r;
        m.Colors[(i * 4) + 1] = g;
        m.Colors[(i * 4) + 2] = b;
        m.Colors[(i * 4) + 3] = a;
    }

    /// <summary>Fills in the indices of a mesh made by <see cref="AllocateMesh"/> and hands it to the GPU.</summary>
    internal static RlMesh UploadMesh(ref RlMesh m, List<int> indices)
    {
        for (var i = 0; i < indices.Count; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }

        // Raylib writes the new buffer ids into the struct, hence the ref; only a copy taken after
        // this call can be drawn or unloaded. False asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            entry.Unload();
        }

        foreach (var entry in _textures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _meshes.Clear();
        _textures.Clear();
    }

    private sealed class MeshEntry
    {
        public int Version;
        public long LastUsed;
        public RlMesh[] Chunks = [];

        public void Unload()
        {
            foreach (var c in Chunks)
            {
                // Frees the native vertex and index arrays along with the GPU buffers, which is
                // why they come from raylib's allocator.
                Raylib.UnloadMesh(c);
            }

            // Emptying the list makes a second call harmless instead of a double free.
            Chunks = [];
        }
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }
}
