/*
 * Turns a map plan into a top-down texture in three stages. Draw first asks Highest for the
 * tallest footprint under each pixel and stores its height and colour, then shades the pixels by
 * comparing the stored heights, and last stamps the markers on top with Disc and Hatch. World and
 * Pixel are inverse mappings between picture and map, so pieces and markers line up. The plan is
 * only read, and nothing is kept between calls.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// Draws a map's preview from its plan: the ground and every piece from above, lit by height with a cast shadow,
/// the two teams' spawns and flags in their colours and the free-for-all spawns as white dots. The map's long
/// side runs across the picture, the first team's end on the left.
/// </summary>
public static class MapPreview
{
    /// <summary>
    /// MapScene colours its spawn discs and flag bases from these two as well, so a change here
    /// shows in the built map too.
    /// </summary>
    public static readonly Color FirstTeam = new(0.26f, 0.52f, 0.96f);
    public static readonly Color SecondTeam = new(0.94f, 0.32f, 0.26f);

    /// <summary>
    /// Width and height must both exceed 8, since the scale divides by what a four-pixel margin on
    /// each side leaves.
    /// </summary>
    public static Texture Draw(MapKit plan, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var texture = new Texture(width, height);
        var half = plan.HalfExtents;
        // Picture x runs along the map's z (its length), picture y along the map's x, with a margin of ground.
        var scale = MathF.Max((2f * half.Y) / (width - 8), (2f * half.X) / (height - 8));
        // Scale is metres per pixel, the larger of the two axes' needs, so the whole map fits
        // undistorted: half extents of 30 by 50 in 320 x 200 give max(100/312, 60/192), about
        // 0.32.
        Vector2 World(float px, float py) => new((py - (height * 0.5f)) * scale, (px - (width * 0.5f)) * scale);
        (int X, int Y) Pixel(Vector3 w) => ((int)MathF.Round((w.Z / scale) + (width * 0.5f)), (int)MathF.Round((w.X / scale) + (height * 0.5f)));

        // Heights are complete before any shading, because the shadow test reads pixels in rows
        // above the current one.
        var tops = new float[width, height];
        var colors = new Color[width, height];
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                (tops[px, py], colors[px, py]) = Highest(plan.Footprints, World(px + 0.5f, py + 0.5f), plan.GroundColor);
            }
        }

        // The sun stands up-left of the picture; a higher point within a few pixels that way shades this one.
        for (var py = 0; py < height; py++)
        {
            for (var px = 0; px < width; px++)
            {
                var top = tops[px, py];
                var color = colors[px, py];
                // Ground at height 0 gets 0.78, anything 9 m or higher 1.04, and the -3 of
                // uncovered spots about 0.69.
                var shade = 0.78f + (0.26f * Math.Clamp(top / 9f, -0.5f, 1f));
                for (var step = 1; step <= 8; step++)
                {
                    var sx = px - step;
                    var sy = py + step;
                    // The height needed grows with distance: at 0.32 m per pixel a neighbour must
                    // stand 0.29 m higher at step 1 and 2.3 m at step 8. The first hit ends the
                    // search, so shadows don't add up.
                    if (sx >= 0 && sy < height && tops[sx, sy] > top + (step * scale * 0.9f))
                    {
                        shade *= 0.68f;
                        break;
                    }
                }

                var p = World(px + 0.5f, py + 0.5f);
                // Ground beyond the playable rectangle is dimmed, which makes the map's border
                // visible.
                var edge = MathF.Abs(p.X) > half.X || MathF.Abs(p.Y) > half.Y ? 0.55f : 1f;
                texture.SetPixel(px, py, new Color(color.R * shade * edge, color.G * shade * edge, color.B * shade * edge));
            }
        }

        // Later markers paint over earlier ones; ladders have no case and stay undrawn.
        foreach (var m in plan.Markers)
        {
            var (x, y) = Pixel(m.Position);
            switch (m.Kind)
            {
                case MapMarkerKind.TeamSpawn:
                    Disc(texture, x, y, 3, m.Side == 1 ? FirstTeam : SecondTeam);
                    break;
                case MapMarkerKind.FreeSpawn:
                    Disc(texture, x, y, 2, Color.White);
                    break;
                case MapMarkerKind.FlagBase:
                    // The larger dark disc goes first and leaves a rim around the team colour.
                    Disc(texture, x, y, 6, new Color(0.1f, 0.1f, 0.1f));
                    Disc(texture, x, y, 4, m.Side == 1 ? FirstTeam : SecondTeam);
                    break;
                case MapMarkerKind.JumpPad:
                    Disc(texture, x, y, 3, new Color(1f, 0.85f, 0.2f));
                    break;
                case MapMarkerKind.DeathZone:
                    Hatch(texture, m, Pixel);
                    break;
                case MapMarkerKind.MedicalKit:
                case MapMarkerKind.AmmoKit:
                    Disc(texture, x, y, 2, m.Kind == MapMarkerKind.MedicalKit ? new Color(0.3f, 0.9f, 0.4f) : new Color(0.95f, 0.7f, 0.2f));
                    break;
            }
        }

        texture.Apply();
        return texture;
    }

    private static (float Top, Color Color) Highest(IReadOnlyList<MapFootprint> pieces, Vector2 p, Color ground)
    {
        var top = float.NegativeInfinity;
        var color = ground;
        foreach (var f in pieces)
        {
            // Skipping lower pieces early saves the rotation; on equal tops the first piece listed
            // wins.
            if (f.Top <= top)
            {
                continue;
            }

            var d = p - f.Centre;
            // Turns the offset back by the piece's yaw, so a plain half-size test works. At yaw 90
            // an offset of 3 along x becomes lz = 3, along the piece's length.
            var a = -f.Yaw * Quat.Deg2Rad;
            var lx = (d.X * MathF.Cos(a)) + (d.Y * MathF.Sin(a));
            var lz = (-d.X * MathF.Sin(a)) + (d.Y * MathF.Cos(a));
            if (MathF.Abs(lx) <= f.Size.X * 0.5f && MathF.Abs(lz) <= f.Size.Y * 0.5f)
            {
                top = f.Top;
                color = f.Color;
            }
        }

        return (float.IsNegativeInfinity(top) ? -3f : top, float.IsNegativeInfinity(top) ? new Color(0.16f, 0.28f, 0.36f) : color);
    }

    private static void Disc(Texture t, int cx, int cy, int r, Color c)
    {
        for (var y = -r; y <= r; y++)
        {
            for (var x = -r; x <= r; x++)
            {
                // The extra r rounds the disc out: at radius 2 the limit is 6, so (1, 2) is filled
                // but (2, 2) is not.
                if ((x * x) + (y * y) <= (r * r) + r)
                {
                    t.SetPixel(cx + x, cy + y, c);
                }
            }
        }
    }

    private static void Hatch(Texture t, MapMarker m, Func<Vector3, (int X, int Y)> pixel)
    {
        // Opposite corners give the rectangle; the zone's height and yaw play no part.
        var (x0, y0) = pixel(m.Position - (m.Size * 0.5f));
        var (x1, y1) = pixel(m.Position + (m.Size * 0.5f));
        for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
        {
            for (var x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
            {
                // Leaves one-pixel diagonal stripes, six pixels apart along a row.
                if ((x + y) % 6 == 0)
                {
                    t.SetPixel(x, y, new Color(0.55f, 0.12f, 0.10f));
                }
            }
        }
    }
}
