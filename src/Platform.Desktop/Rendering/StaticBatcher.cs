using System.Numerics;
using Raylib_cs;
using Skirmish.Platform.Rendering;
using EngineMaterial = Skirmish.Platform.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// Merges opaque meshes that have stopped moving into one mesh per material, layer and 32 m ground cell, with
/// their transforms baked in. Software GL pays per draw and per instance, so a level of thousands of still crates
/// costs a handful of draws. A renderer joins its group after it has kept still for a while; when it moves, it
/// leaves at once (its group is rebuilt) and is drawn instanced until it settles again.
/// </summary>
internal sealed unsafe class StaticBatcher : IDisposable
{
    public const int SettleFrames = 30;
    private const float CellSize = 32f;
    private const int MaxChunkVertices = 65535;

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _shadowOnly = new();
    private readonly List<GroupKey> _emptied = new();
    private long _frame;

    /// <summary>Drawable opaque renderers that are not in a group this frame.</summary>
    public IReadOnlyList<MeshRenderer> Dynamic => _dynamic;

    public IEnumerable<Group> Groups => _groups.Values;

    /// <summary>Renderers that only cast shadows.</summary>
    public IReadOnlyList<MeshRenderer> ShadowOnly => _shadowOnly;

    public int Rebuilds { get; private set; }

    /// <summary>Rises whenever a group is built, rebuilt or dropped: what the groups draw may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Sorts this frame's renderers into settled groups and moving ones; rebuilds groups whose members changed.</summary>
    public void Update()
    {
        _frame++;
        _dynamic.Clear();
        _shadowOnly.Clear();
        foreach (var g in _groups.Values)
        {
            g.Pending.Clear();
        }

        foreach (var r in RenderWorld.MeshRenderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || !r.IsActiveAndEnabled || mesh.VertexCount == 0)
            {
                continue;
            }

            if (r.ShadowMode == ShadowMode.ShadowsOnly)
            {
                _shadowOnly.Add(r);
                continue;
            }

            var stamp = r.Transform.ChangeStamp;
            if (stamp != r.BatchStamp || !ReferenceEquals(mesh, r.BatchMesh) || mesh.Version != r.BatchMeshVersion)
            {
                r.BatchStamp = stamp;
                r.BatchMesh = mesh;
                r.BatchMeshVersion = mesh.Version;
                r.BatchChangedFrame = _frame;
            }

            var material = r.SharedMaterial;
            // Very large meshes are drawn on their own, split into pieces the index format can address.
            if (_frame - r.BatchChangedFrame < SettleFrames || mesh.VertexCount > MaxChunkVertices || material.Blend != Skirmish.Platform.Rendering.BlendMode.Opaque || material.Color.A < 0.999f)
            {
                _dynamic.Add(r);
                continue;
            }

            var p = r.Transform.Position;
            var key = new GroupKey(material, r.GameObject.Layer, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize), r.ShadowMode == ShadowMode.On);
            if (!_groups.TryGetValue(key, out var group))
            {
                group = new Group(key);
                _groups[key] = group;
            }

            group.Pending.Add(r);
        }

        _emptied.Clear();
        foreach (var (key, g) in _groups)
        {
            if (g.Pending.Count == 0)
            {
                g.Unload();
                _emptied.Add(key);
                Version++;
                continue;
            }

            if (!g.SameMembers())
            {
                g.Rebuild();
                Rebuilds++;
                Version++;
            }
        }

        foreach (var key in _emptied)
        {
            _groups.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values)
        {
            g.Unload();
        }

        _groups.Clear();
    }

    internal readonly record struct GroupKey(EngineMaterial Material, int Layer, int CellX, int CellZ, bool CastsShadows);

    internal sealed class Group
    {
        public readonly List<MeshRenderer> Pending = new();
        private readonly List<(MeshRenderer Renderer, int Stamp, int MeshVersion)> _members = new();

        public Group(GroupKey key) => Key = key;

        public GroupKey Key { get; }

        public RlMesh[] Chunks { get; private set; } = [];

        public Bounds Bounds { get; private set; }

        public int Vertices { get; private set; }

        public bool SameMembers()
        {
            if (Pending.Count != _members.Count)
            {
                return false;
            }

            for (var i = 0; i < Pending.Count; i++)
            {
                var (r, stamp, version) = _members[i];
                if (!ReferenceEquals(Pending[i], r) || r.BatchStamp != stamp || r.BatchMeshVersion != version)
                {
                    return false;
                }
            }

            return true;
        }

        public void Rebuild()
        {
            Unload();
            _members.Clear();
            var chunks = new List<RlMesh>();
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = new List<Color>();
            var indices = new List<int>();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var total = 0;

            void Flush()
            {
                if (indices.Count > 0)
                {
                    chunks.Add(Upload(positions, normals, uvs, colors, indices));
                }

                positions.Clear();
                normals.Clear();
                uvs.Clear();
                colors.Clear();
                indices.Clear();
            }

            foreach (var r in Pending)
            {
                _members.Add((r, r.BatchStamp, r.BatchMeshVersion));
                var mesh = r.Mesh!;
                var verts = mesh.Vertices;
                var tris = mesh.Triangles;
                var n = mesh.Normals;
                if (n.Length != verts.Length)
                {
                    var copy = mesh.Clone();
                    copy.RecalculateNormals();
                    n = copy.Normals;
                }

                var uv = mesh.Uv;
                var col = mesh.Colors;
                if (positions.Count + verts.Length > MaxChunkVertices)
                {
                    Flush();
                }

                var world = r.Transform.LocalToWorldMatrix;
                var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
                var mirrored = world.GetDeterminant() < 0f;
                var baseIndex = positions.Count;
                for (var i = 0; i < verts.Length; i++)
                {
                    var p = Vector3.Transform(verts[i], world);
                    positions.Add(p);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    var nn = Vector3.TransformNormal(n[i], normalMatrix);
                    normals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
                    uvs.Add(uv.Length == verts.Length ? uv[i] : Vector2.Zero);
                    colors.Add(col.Length == verts.Length ? col[i] : Color.White);
                }

                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
                    {
                        continue;
                    }

                    // Reversed for OpenGL's winding, unless a mirroring scale already reversed it.
                    indices.Add(baseIndex + a);
                    indices.Add(baseIndex + (mirrored ? b : c));
                    indices.Add(baseIndex + (mirrored ? c : b));
                }

                total += verts.Length;
            }

            Flush();
            Chunks = chunks.ToArray();
            Vertices = total;
            Bounds = total > 0 ? Bounds.FromMinMax(min, max) : default;
        }

        public void Unload()
        {
            foreach (var c in Chunks)
            {
                Raylib.UnloadMesh(c);
            }

            Chunks = [];
        }

        private static RlMesh Upload(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, List<Color> colors, List<int> indices)
        {
            var n = positions.Count;
            var m = GpuResources.AllocateMesh(n, indices.Count);
            for (var i = 0; i < n; i++)
            {
                GpuResources.SetVertex(m, i, positions[i], normals[i], uvs[i], colors[i]);
            }

            return GpuResources.UploadMesh(ref m, indices);
        }
    }
}
