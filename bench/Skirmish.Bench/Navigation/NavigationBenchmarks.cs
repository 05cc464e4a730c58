using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform.Navigation;

namespace Skirmish.Bench.Navigation;

/// <summary>
/// Path queries across the 100 m level (A*, string pulling, both ends snapped), the nearest-point query the bots
/// use to pick patrol points, and the bake of the whole level at the default settings.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private readonly NavPath _path = new();
    private NavGeometry _geometry = null!;
    private NavMeshData _mesh = null!;
    private (Vector3 From, Vector3 To)[] _pairs = Array.Empty<(Vector3, Vector3)>();
    private Vector3[] _samples = Array.Empty<Vector3>();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _geometry = NavBenchLevel.Build();
        _mesh = NavMeshBuilder.Build(_geometry, NavBuildSettings.Default);
        _pairs = NavBenchLevel.Pairs(_mesh, 256, 60f);
        var random = new Random(7);
        _samples = new Vector3[256];
        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] = new Vector3((random.NextSingle() * 100f) - 50f, random.NextSingle() * 3f, (random.NextSingle() * 100f) - 50f);
        }

        Console.WriteLine($"// level: {_geometry.TriangleCount} triangles, {_mesh.RegionCount} regions, {_mesh.ComponentCount} pieces, {_mesh.Area:0} m² walkable");
        var corners = 0;
        var length = 0f;
        var expanded = 0;
        var partial = 0;
        foreach (var (from, to) in _pairs)
        {
            _mesh.CalculatePath(from, to, _path);
            corners += _path.Corners.Count;
            length += _path.Length;
            expanded += _mesh.LastExpanded;
            partial += _path.Status == NavPathStatus.Partial ? 1 : 0;
        }

        Console.WriteLine($"// paths: {length / _pairs.Length:0.0} m, {(float)corners / _pairs.Length:0.0} corners, {(float)expanded / _pairs.Length:0} regions searched on average; {partial} of {_pairs.Length} partial");

    }

    /// <summary>One path between two points at least 60 m apart.</summary>
    [Benchmark]
    public int PathAcrossLevel()
    {
        var (from, to) = _pairs[_next++ & 255];
        _mesh.CalculatePath(from, to, _path);
        return _path.Corners.Count;
    }

    /// <summary>A random point snapped onto the surface within 20 m, as a patrolling bot does.</summary>
    [Benchmark]
    public bool SamplePositionWithin20m() => _mesh.SamplePosition(_samples[_next++ & 255], 20f, out _);

    [Benchmark]
    public int BakeLevel() => NavMeshBuilder.Build(_geometry, NavBuildSettings.Default).RegionCount;
}
