/*
 * Finds the nearest point on a capsule or a triangle and builds a rough capsule mesh. The methods
 * don't call one another and keep no state. Both capsule methods take a shape centred on the
 * origin along Y, with halfLength reaching from the centre to each cap's centre.
 */
using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>Closest-point helpers and coarse triangle shells for the round shapes (the navigation bake only needs their outline).</summary>
internal static class PrimitiveTriangles
{
    private const int Segments = 8;
    private const int Rings = 4;

    public static Vector3 ClosestOnCapsule(Vector3 local, float radius, float halfLength)
    {
        var axis = new Vector3(0f, Math.Clamp(local.Y, -halfLength, halfLength), 0f);
        var d = local - axis;
        var len = d.Length();
        // Points inside come back unchanged, which also keeps a zero length out of the division.
        // With radius 1 and halfLength 2, (0, 5, 0) has axis point (0, 2, 0) and length 3, giving
        // (0, 3, 0).
        return len <= radius ? local : axis + (d * (radius / len));
    }

    /// <summary>A Y-axis capsule (a sphere when <paramref name="halfLength"/> is 0) as latitude rings.</summary>
    public static void AppendCapsule(List<Vector3> vertices, List<int> indices, float radius, float halfLength)
    {
        // Offsets the new indices past vertices already in the list.
        var b = vertices.Count;
        var rows = (Rings * 2) + 1;
        for (var row = 0; row < rows; row++)
        {
            var lat = (MathF.PI * row / (rows - 1)) - (MathF.PI / 2f);
            var y = MathF.Sin(lat) * radius;
            // Rows 0 to 3 move down and 5 to 8 up; row 4 stays in the middle, so the bands beside
            // it stretch into the capsule's side.
            y += row < Rings ? -halfLength : row > Rings ? halfLength : 0f;
            var ring = MathF.Cos(lat) * radius;
            for (var s = 0; s < Segments; s++)
            {
                var lon = MathF.Tau * s / Segments;
                vertices.Add(new Vector3(MathF.Cos(lon) * ring, y, MathF.Sin(lon) * ring));
            }
        }

        for (var row = 0; row < rows - 1; row++)
        {
            for (var s = 0; s < Segments; s++)
            {
                var a = b + (row * Segments) + s;
                var c = b + (row * Segments) + ((s + 1) % Segments);
                // Both triangles wind counter-clockwise seen from outside; the modulo joins
                // segment 7 back to 0.
                indices.Add(a);
                indices.Add(c + Segments);
                indices.Add(c);
                indices.Add(a);
                indices.Add(a + Segments);
                indices.Add(c + Segments);
            }
        }
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Region tests from Ericson, "Real-Time Collision Detection", 5.1.5.
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // vc, vb and va are unnormalised barycentric weights of c, b and a; a weight at or below
        // zero means the point projects onto or beyond the opposite edge.
        var vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        var va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        var denom = 1f / (va + vb + vc);
        return a + (ab * (vb * denom)) + (ac * (vc * denom));
    }
}
