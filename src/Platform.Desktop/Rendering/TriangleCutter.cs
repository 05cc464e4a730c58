using System.Numerics;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>Cuts a ground-sized world triangle into tile-sized pieces that look the same as the whole.</summary>
internal static class TriangleCutter
{
    /// <summary>
    /// Halves a triangle across its longest side until no side is longer than <paramref name="tileSize"/>, adding
    /// the pieces (same winding) to <paramref name="pieces"/>. Midpoints interpolate every corner value, so the
    /// pieces shade as the whole did; two triangles sharing a side cut it at the same points.
    /// </summary>
    public static void Cut(TileCorner a, TileCorner b, TileCorner c, float tileSize, List<(TileCorner A, TileCorner B, TileCorner C)> pieces)
        => Cut(a, b, c, tileSize * tileSize, pieces, 0);

    /// <summary>The tile a piece belongs to: the ground cell under its centre.</summary>
    public static (int X, int Z) TileOf((TileCorner A, TileCorner B, TileCorner C) piece, float tileSize)
    {
        var centre = (piece.A.Position + piece.B.Position + piece.C.Position) / 3f;
        return ((int)MathF.Floor(centre.X / tileSize), (int)MathF.Floor(centre.Z / tileSize));
    }

    private static void Cut(TileCorner a, TileCorner b, TileCorner c, float limitSquared, List<(TileCorner A, TileCorner B, TileCorner C)> pieces, int depth)
    {
        var ab = Vector3.DistanceSquared(a.Position, b.Position);
        var bc = Vector3.DistanceSquared(b.Position, c.Position);
        var ca = Vector3.DistanceSquared(c.Position, a.Position);
        var longest = MathF.Max(ab, MathF.Max(bc, ca));
        // 24 halvings take a side of 4000 km under a tile: deeper means a broken (infinite) corner.
        if (longest <= limitSquared || depth >= 24)
        {
            pieces.Add((a, b, c));
            return;
        }

        if (longest == ab)
        {
            var m = TileCorner.Mid(a, b);
            Cut(a, m, c, limitSquared, pieces, depth + 1);
            Cut(m, b, c, limitSquared, pieces, depth + 1);
        }
        else if (longest == bc)
        {
            var m = TileCorner.Mid(b, c);
            Cut(a, b, m, limitSquared, pieces, depth + 1);
            Cut(a, m, c, limitSquared, pieces, depth + 1);
        }
        else
        {
            var m = TileCorner.Mid(c, a);
            Cut(a, b, m, limitSquared, pieces, depth + 1);
            Cut(m, b, c, limitSquared, pieces, depth + 1);
        }
    }
}
