using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>A triangle soup in world space for the bake: collected from the scene, or written by hand.</summary>
public sealed class NavGeometry
{
    public List<Vector3> Vertices { get; } = new();

    public List<int> Indices { get; } = new();

    /// <summary>
    /// Where each piece starts in <see cref="Indices"/>: one per source, box, quad or triangle added. The bake
    /// fills a piece that is convex (a box collider, say) as a solid instead of as a hollow shell.
    /// </summary>
    public List<int> PieceStarts { get; } = new();

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Every active source in the current scene that says it shapes the walkable surface.</summary>
    public static NavGeometry FromScene()
    {
        var geometry = new NavGeometry();
        foreach (var source in GameObject.FindObjectsOfType<INavGeometrySource>())
        {
            if (source.ContributesToNavigation)
            {
                geometry.Append(source);
            }
        }

        return geometry;
    }

    public void Append(INavGeometrySource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var indexStart = Indices.Count;
        PieceStarts.Add(indexStart);
        source.AppendNavTriangles(Vertices, Indices);

        // Indices are into the whole vertex list. Drop anything out of range or incomplete rather than let
        // one bad source break the bake.
        var added = Indices.Count - indexStart;
        if (added % 3 != 0)
        {
            Log.Warning($"Navigation geometry from {source.GetType().Name} has an incomplete triangle; it is dropped.");
            Indices.RemoveRange(Indices.Count - (added % 3), added % 3);
        }

        for (var i = Indices.Count - 3; i >= indexStart; i -= 3)
        {
            if (!InRange(Indices[i]) || !InRange(Indices[i + 1]) || !InRange(Indices[i + 2]))
            {
                Log.Warning($"Navigation geometry from {source.GetType().Name} indexes a missing vertex; the triangle is dropped.");
                Indices.RemoveRange(i, 3);
            }
        }

        if (Indices.Count == indexStart)
        {
            PieceStarts.RemoveAt(PieceStarts.Count - 1);
        }
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        PieceStarts.Add(Indices.Count);
        AppendTriangle(a, b, c);
    }

    /// <summary>A flat or tilted quad a-b-c-d as two triangles.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        PieceStarts.Add(Indices.Count);
        AppendTriangle(a, b, c);
        AppendTriangle(a, c, d);
    }

    private void AppendTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var start = Vertices.Count;
        Vertices.Add(a);
        Vertices.Add(b);
        Vertices.Add(c);
        Indices.Add(start);
        Indices.Add(start + 1);
        Indices.Add(start + 2);
    }

    /// <summary>A closed box (all six faces) with its centre, full size and rotation.</summary>
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }

        PieceStarts.Add(Indices.Count);
        AppendQuad(p[0], p[1], p[3], p[2]); // bottom
        AppendQuad(p[4], p[6], p[7], p[5]); // top
        AppendQuad(p[0], p[4], p[5], p[1]); // -z
        AppendQuad(p[2], p[3], p[7], p[6]); // +z
        AppendQuad(p[0], p[2], p[6], p[4]); // -x
        AppendQuad(p[1], p[5], p[7], p[3]); // +x
    }

    public void AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    public void Append(NavGeometry other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var start = Vertices.Count;
        var indexStart = Indices.Count;
        Vertices.AddRange(other.Vertices);
        foreach (var index in other.Indices)
        {
            Indices.Add(index + start);
        }

        foreach (var piece in other.PieceStarts)
        {
            PieceStarts.Add(piece + indexStart);
        }
    }

    private void AppendQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AppendTriangle(a, b, c);
        AppendTriangle(a, c, d);
    }

    private bool InRange(int index) => index >= 0 && index < Vertices.Count;
}
