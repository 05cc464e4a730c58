using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>Gathers world-space triangles for one tile of a settled group and uploads them in index-sized pieces.</summary>
internal sealed class TileMeshBuilder
{
    public const int MaxChunkVertices = 65535;

    private readonly List<RlMesh> _chunks = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private Vector3 _min = new(float.MaxValue);
    private Vector3 _max = new(float.MinValue);

    public int Vertices { get; private set; }

    /// <summary>Room for <paramref name="count"/> more vertices in the current piece, starting a new one if needed; the first new index.</summary>
    public int Reserve(int count)
    {
        if (_positions.Count + count > MaxChunkVertices)
        {
            Flush();
        }

        return _positions.Count;
    }

    public void AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(color);
        _min = Vector3.Min(_min, position);
        _max = Vector3.Max(_max, position);
        Vertices++;
    }

    public void AddIndex(int index) => _indices.Add(index);

    /// <summary>Uploads what is left and hands back the tile.</summary>
    public BatchTile Finish(bool backdrop)
    {
        Flush();
        return new BatchTile(_chunks.ToArray(), Vertices > 0 ? Bounds.FromMinMax(_min, _max) : default, backdrop);
    }

    private void Flush()
    {
        if (_indices.Count > 0)
        {
            var m = GpuResources.AllocateMesh(_positions.Count, _indices.Count);
            for (var i = 0; i < _positions.Count; i++)
            {
                GpuResources.SetVertex(m, i, _positions[i], _normals[i], _uvs[i], _colors[i]);
            }

            _chunks.Add(GpuResources.UploadMesh(ref m, _indices));
        }

        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
    }
}
