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
    private const int MaxChunkVertices = TileMeshBuilder.MaxChunkVertices;

    /// <summary>A member wider than this (a level's ground) is cut into tiles of <see cref="TileSize"/>.</summary>
    private const float LargeMember = 48f;

    /// <summary>Ground tiles: few enough draws, small enough that a lamp's reach or the shadow map's square covers a handful.</summary>
    private const float TileSize = 32f;

    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _shadowOnly = new();
    /// <summary>
    /// Keys of groups found empty during Update, collected so that _groups is not altered while it
    /// is being enumerated.
    /// </summary>
    private readonly List<GroupKey> _emptied = new();
    private long _frame;

    /// <summary>Drawable opaque renderers that are not in a group this frame.</summary>
    // Concrete collections, so the renderer's loops over them each frame use struct enumerators.
    public List<MeshRenderer> Dynamic => _dynamic;

    public Dictionary<GroupKey, Group>.ValueCollection Groups => _groups.Values;

    /// <summary>Renderers that only cast shadows.</summary>
    public List<MeshRenderer> ShadowOnly => _shadowOnly;

    /// <summary>
    /// Counts first builds as well as later ones, but not groups that are dropped; Version covers
    /// those too.
    /// </summary>
    public int Rebuilds { get; private set; }

    /// <summary>Rises whenever a group is built, rebuilt or dropped: what the groups draw may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Sorts this frame's renderers into settled groups and moving ones; rebuilds groups whose members changed.</summary>
    public void Update()
    {
        _frame++;
        _dynamic.Clear();
        _shadowOnly.Clear();
        // Groups outlive the frame but their candidate lists do not. Without this clear, each
        // renderer would be added again and no group would ever look empty.
        foreach (var g in _groups.Values)
        {
            g.Pending.Clear();
        }

        foreach (var r in RenderWorld.MeshRenderers)
        {
            var mesh = r.Mesh;
            // A renderer skipped here reaches no list, so its group loses it this frame. Its
            // stamps are left alone, so if it returns unmoved it can rejoin without waiting to
            // settle again.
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
            // A new transform stamp, a different mesh object or an edited mesh restarts the wait.
            // Material and layer are not checked because they are part of the key: changing one
            // moves the renderer to another group at once.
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
            // Floor keeps cells equally wide on both sides of zero: X = -5 gives cell -1 and X =
            // 40 gives cell 1. A plain cast would put everything from -31 to 31 into cell 0.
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
            // No candidates means every former member moved, vanished or changed key, so the GPU
            // meshes are freed now and the entry is removed after the loop.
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
        /// <summary>
        /// Snapshot taken by Rebuild of what was baked: the renderer plus its transform stamp and
        /// mesh version at that moment.
        /// </summary>
        private readonly List<(MeshRenderer Renderer, int Stamp, int MeshVersion)> _members = new();

        public Group(GroupKey key) => Key = key;

        public GroupKey Key { get; }

        /// <summary>The group's drawable pieces: its ordinary members together, then the tiles of any ground-sized one.</summary>
        public BatchTile[] Tiles { get; private set; } = [];

        public Bounds Bounds { get; private set; }

        public int Vertices { get; private set; }

        /// <summary>
        /// Compares position by position, so the same renderers in a different order count as a
        /// change and cause a rebuild.
        /// </summary>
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
            var together = new TileMeshBuilder();
            var tiles = new Dictionary<(int X, int Z), TileMeshBuilder>();
            var world = new List<Vector3>();
            var worldNormals = new List<Vector3>();
            var pieces = new List<(TileCorner A, TileCorner B, TileCorner C)>();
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
                var toWorld = r.Transform.LocalToWorldMatrix;
                var normalMatrix = Matrix4x4.Invert(toWorld, out var inv) ? Matrix4x4.Transpose(inv) : toWorld;
                var mirrored = toWorld.GetDeterminant() < 0f;
                world.Clear();
                worldNormals.Clear();
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var i = 0; i < verts.Length; i++)
                {
                    var p = Vector3.Transform(verts[i], toWorld);
                    world.Add(p);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                    var nn = Vector3.TransformNormal(n[i], normalMatrix);
                    worldNormals.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
                }

                Vector2 Uv(int i) => uv.Length == verts.Length ? uv[i] : Vector2.Zero;
                Color Col(int i) => col.Length == verts.Length ? col[i] : Color.White;
                var large = max.X - min.X > LargeMember || max.Z - min.Z > LargeMember;
                var baseIndex = large ? 0 : together.Reserve(verts.Length);
                if (!large)
                {
                    for (var i = 0; i < verts.Length; i++)
                    {
                        together.AddVertex(world[i], worldNormals[i], Uv(i), Col(i));
                    }
                }

                for (var t = 0; t + 2 < tris.Length; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    if ((uint)a >= (uint)verts.Length || (uint)b >= (uint)verts.Length || (uint)c >= (uint)verts.Length)
                    {
                        continue;
                    }

                    // Reversed for OpenGL's winding, unless a mirroring scale already reversed it.
                    if (mirrored)
                    {
                        (b, c) = (c, b);
                    }

                    if (!large)
                    {
                        together.AddIndex(baseIndex + a);
                        together.AddIndex(baseIndex + c);
                        together.AddIndex(baseIndex + b);
                        continue;
                    }

                    pieces.Clear();
                    TriangleCutter.Cut(new(world[a], worldNormals[a], Uv(a), Col(a)), new(world[c], worldNormals[c], Uv(c), Col(c)), new(world[b], worldNormals[b], Uv(b), Col(b)), TileSize, pieces);
                    foreach (var piece in pieces)
                    {
                        var key = TriangleCutter.TileOf(piece, TileSize);
                        if (!tiles.TryGetValue(key, out var tile))
                        {
                            tile = new TileMeshBuilder();
                            tiles[key] = tile;
                        }

                        var first = tile.Reserve(3);
                        tile.AddVertex(piece.A.Position, piece.A.Normal, piece.A.Uv, piece.A.Color);
                        tile.AddVertex(piece.B.Position, piece.B.Normal, piece.B.Uv, piece.B.Color);
                        tile.AddVertex(piece.C.Position, piece.C.Normal, piece.C.Uv, piece.C.Color);
                        tile.AddIndex(first);
                        tile.AddIndex(first + 1);
                        tile.AddIndex(first + 2);
                    }
                }
            }

            var built = new List<BatchTile>();
            var vertices = 0;
            if (together.Vertices > 0)
            {
                built.Add(together.Finish(backdrop: false));
                vertices += together.Vertices;
            }

            foreach (var tile in tiles.Values)
            {
                built.Add(tile.Finish(backdrop: true));
                vertices += tile.Vertices;
            }

            Tiles = built.ToArray();
            Vertices = vertices;
            if (Tiles.Length == 0)
            {
                Bounds = default;
                return;
            }

            var bmin = Tiles[0].Bounds.Min;
            var bmax = Tiles[0].Bounds.Max;
            foreach (var tile in Tiles)
            {
                bmin = Vector3.Min(bmin, tile.Bounds.Min);
                bmax = Vector3.Max(bmax, tile.Bounds.Max);
            }

            Bounds = Bounds.FromMinMax(bmin, bmax);
        }

        public void Unload()
        {
            foreach (var tile in Tiles)
            {
                foreach (var c in tile.Chunks)
                {
                    Raylib.UnloadMesh(c);
                }
            }

            Tiles = [];
        }
    }
}
