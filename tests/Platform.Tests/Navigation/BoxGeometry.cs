using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>Static level geometry for navigation tests: boxes and quads in the object's world space, no physics.</summary>
public sealed class BoxGeometry : Component, INavGeometrySource
{
    public NavGeometry Geometry { get; } = new();

    public bool ContributesToNavigation { get; set; } = true;

    public void AppendNavTriangles(List<Vector3> vertices, List<int> indices)
    {
        var start = vertices.Count;
        vertices.AddRange(Geometry.Vertices);
        foreach (var index in Geometry.Indices)
        {
            indices.Add(index + start);
        }
    }
}
