using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Desktop.Rendering;

namespace Skirmish.App.Tests;

/// <summary>A level's ground cut into tiles keeps its shape, its shading and its seams closed.</summary>
public sealed class TriangleCutterTests
{
    private const float Tile = 16f;

    [Theory]
    [InlineData(180f, 180f)] // a career level's ground
    [InlineData(240f, 60f)]  // a long strip
    [InlineData(50f, 17f)]   // just over a tile one way
    public void TheGroundsTopCutsIntoTileSizedPiecesWithoutCracks(float width, float depth)
    {
        // The top of a ground box as the batcher sees it: two triangles sharing the diagonal, colour and UV per corner.
        var p00 = Corner(-width / 2, -depth / 2, 0f, 0f, new Color(1f, 0f, 0f));
        var p10 = Corner(width / 2, -depth / 2, 1f, 0f, new Color(0f, 1f, 0f));
        var p11 = Corner(width / 2, depth / 2, 1f, 1f, new Color(0f, 0f, 1f));
        var p01 = Corner(-width / 2, depth / 2, 0f, 1f, new Color(1f, 1f, 1f));
        var pieces = new List<(TileCorner A, TileCorner B, TileCorner C)>();
        TriangleCutter.Cut(p00, p11, p10, Tile, pieces);
        TriangleCutter.Cut(p00, p01, p11, Tile, pieces);

        var area = 0f;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < pieces.Count; i++)
        {
            var (a, b, c) = pieces[i];
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                Assert.True(Vector3.Distance(u.Position, v.Position) <= Tile + 1e-3f, "A piece has a side longer than a tile.");
                var key = u.Position.X < v.Position.X || (u.Position.X == v.Position.X && u.Position.Z < v.Position.Z) ? (u.Position, v.Position) : (v.Position, u.Position);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }

            // Same facing as the two triangles it came from (both wound the same way).
            var cross = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            Assert.True(cross.Y > 0f, $"Piece {i} is turned over.");
            area += cross.Length() / 2f;

            // Every corner shades as the whole triangle did there: colour and UV follow the position linearly.
            foreach (var corner in new[] { a, b, c })
            {
                var s = (corner.Position.X + (width / 2)) / width;
                var t = (corner.Position.Z + (depth / 2)) / depth;
                Assert.Equal(s, corner.Uv.X, 3);
                Assert.Equal(t, corner.Uv.Y, 3);
                Assert.Equal(Vector3.UnitY, corner.Normal);
                Assert.InRange(corner.Color.R + corner.Color.G + corner.Color.B, 0.99f, 3.01f);
            }
        }

        Assert.Equal(width * depth, area, width * depth * 1e-4f);

        // Closed seams: every side inside the ground is shared by exactly two pieces; only the border's sides by one.
        foreach (var ((u, v), count) in edges)
        {
            var onBorder = (MathF.Abs(u.X - v.X) < 1e-4f && MathF.Abs(MathF.Abs(u.X) - (width / 2)) < 1e-3f)
                || (MathF.Abs(u.Z - v.Z) < 1e-4f && MathF.Abs(MathF.Abs(u.Z) - (depth / 2)) < 1e-3f);
            Assert.True(count == (onBorder ? 1 : 2), $"The side {u} to {v} is used by {count} pieces: a crack or an overlap.");
        }
    }

    [Fact]
    public void ATriangleWithinATileIsLeftWhole()
    {
        var pieces = new List<(TileCorner A, TileCorner B, TileCorner C)>();
        TriangleCutter.Cut(Corner(0f, 0f, 0f, 0f, Color.White), Corner(0f, 10f, 0f, 1f, Color.White), Corner(10f, 0f, 1f, 0f, Color.White), Tile, pieces);
        Assert.Single(pieces);
    }

    private static TileCorner Corner(float x, float z, float u, float v, Color color) => new(new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(u, v), color);
}
