using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>Hands over one good triangle, one pointing past the vertex list and half of another.</summary>
public sealed class BrokenGeometrySource : Component, INavGeometrySource
{
    public bool ContributesToNavigation => true;

    public void AppendNavTriangles(List<Vector3> vertices, List<int> indices)
    {
        var start = vertices.Count;
        vertices.Add(new Vector3(30f, 0f, 30f));
        vertices.Add(new Vector3(31f, 0f, 30f));
        vertices.Add(new Vector3(30f, 0f, 31f));
        indices.AddRange(new[] { start, start + 1, start + 2 });
        indices.AddRange(new[] { start, start + 1, start + 40 });
        indices.AddRange(new[] { start, start + 1 });
    }
}
