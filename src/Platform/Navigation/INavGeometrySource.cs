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

    /// <summary>
    /// Appends triangles, with indices into the whole vertex list. One call's triangles are one piece: when they
    /// bound a convex solid (a box, sphere or capsule collider) the bake fills its inside; any other piece (a mesh)
    /// is taken as a surface only.
    /// </summary>
    void AppendNavTriangles(List<Vector3> vertices, List<int> indices);
}
