using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skirmish.Platform.Desktop;

/// <summary>Shape helpers for the UI: rounded panels and radial (pie) fills.</summary>
internal static class UiShapes
{
    public static void DrawRounded(Rectangle r, float radiusPixels, RColor color)
    {
        if (radiusPixels <= 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }

        var roundness = Math.Clamp(2f * radiusPixels / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 8, color);
    }

    /// <summary>
    /// A pie of <paramref name="fill"/> (0 to 1) starting at the top (origin 0), right (1), bottom (2) or left (3),
    /// cut from the rectangle or, for round images, from the ellipse inside it.
    /// </summary>
    public static void DrawPie(Rectangle r, float fill, int origin, bool clockwise, RColor color, bool round)
    {
        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        var start = -90f + (Math.Clamp(origin, 0, 3) * 90f);
        var sweep = 360f * Math.Clamp(fill, 0f, 1f);
        var steps = Math.Max(2, (int)MathF.Ceiling(sweep / 4f));
        var prev = Edge(centre, r, start, round);
        for (var i = 1; i <= steps; i++)
        {
            // Screen angles grow clockwise because y points down.
            var a = start + ((clockwise ? 1f : -1f) * sweep * i / steps);
            var p = Edge(centre, r, a, round);
            if (clockwise)
            {
                Raylib.DrawTriangle(centre, p, prev, color);
            }
            else
            {
                Raylib.DrawTriangle(centre, prev, p, color);
            }

            prev = p;
        }
    }

    private static Vector2 Edge(Vector2 c, Rectangle r, float degrees, bool round)
    {
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (round)
        {
            return c + new Vector2(d.X * r.Width / 2f, d.Y * r.Height / 2f);
        }

        // Where the ray from the centre leaves the rectangle.
        var tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : (r.Width / 2f) / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : (r.Height / 2f) / MathF.Abs(d.Y);
        return c + (d * MathF.Min(tx, ty));
    }
}
