using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// Scene geometry the walkable-surface bake reads: static solid colliders implement it.
/// Triangles are in world space, wound either way.
/// </summary>
public interface INavGeometrySource
{
    /// <summary>False for triggers, moving bodies and anything that should not shape the walkable surface.</summary>
    bool ContributesToNavigation { get; }

    void AppendNavTriangles(List<Vector3> vertices, List<int> indices);
}
