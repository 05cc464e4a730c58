using System.Numerics;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Tests.Navigation;

/// <summary>Small levels built from boxes. Sizes sit on the 0.25 m grid of <see cref="Settings"/>, so edges are exact.</summary>
internal static class TestLevels
{
    /// <summary>Agent radius 0.5 m (two cells), height 2 m, step 0.4 m, slope 45°.</summary>
    public static readonly NavBuildSettings Settings = new() { CellSize = 0.25f, CellHeight = 0.1f };

    /// <summary>A 20 × 20 m floor whose top is at y = 0, centred on the origin.</summary>
    public static NavGeometry Floor(float size = 20f)
    {
        var g = new NavGeometry();
        g.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
        return g;
    }

    /// <summary>The floor with a wall across the middle: x from -0.5 to 0.5, z from -4 to 4, 3 m high.</summary>
    public static NavGeometry FloorWithWall()
    {
        var g = Floor();
        g.AddBox(new Vector3(0f, 1.5f, 0f), new Vector3(1f, 3f, 8f));
        return g;
    }

    /// <summary>
    /// A bridge deck 3 m above the floor (top at y = 3, bottom at 2.5), from x = -4 to 4 and z = -2 to 2,
    /// reached by a ramp at each end rising along x over 8 m (about 21°).
    /// </summary>
    public static NavGeometry Bridge()
    {
        var g = new NavGeometry();
        g.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 20f));
        g.AddBox(new Vector3(0f, 2.75f, 0f), new Vector3(8f, 0.5f, 4f));
        // Ramps as sloped quads: from the floor at x = ±12 up to the deck edge at x = ±4.
        g.AddQuad(new Vector3(-12f, 0f, -2f), new Vector3(-12f, 0f, 2f), new Vector3(-4f, 3f, 2f), new Vector3(-4f, 3f, -2f));
        g.AddQuad(new Vector3(4f, 3f, -2f), new Vector3(4f, 3f, 2f), new Vector3(12f, 0f, 2f), new Vector3(12f, 0f, -2f));
        return g;
    }

    public static NavMeshData Bake(NavGeometry geometry) => NavMeshBuilder.Build(geometry, Settings);

    /// <summary>
    /// Puts the geometry in the current scene the way static colliders provide theirs: one source object per
    /// piece (box, quad).
    /// </summary>
    public static void AddToScene(NavGeometry geometry, string name = "Level")
    {
        var starts = geometry.PieceStarts;
        for (var p = 0; p < starts.Count; p++)
        {
            var end = p + 1 < starts.Count ? starts[p + 1] : geometry.Indices.Count;
            var source = new GameObject($"{name} {p}").AddComponent<BoxGeometry>();
            for (var i = starts[p]; i < end; i += 3)
            {
                source.Geometry.AddTriangle(geometry.Vertices[geometry.Indices[i]], geometry.Vertices[geometry.Indices[i + 1]], geometry.Vertices[geometry.Indices[i + 2]]);
            }
        }
    }
}
