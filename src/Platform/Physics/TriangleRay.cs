/*
 * Solves for where a ray meets a triangle's plane, giving up as soon as one coordinate puts the
 * point outside.
 */
using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>Ray against one triangle, hit from either side, the normal facing the ray.</summary>
internal static class TriangleRay
{
    public static bool Intersect(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;

        // Möller–Trumbore.
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero, the ray runs parallel to the plane or the triangle has no area, and the
        // division below would blow up.
        if (MathF.Abs(det) < 1e-12f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        // Counted in lengths of d, as maxT must be; a rejected value stays in t.
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t > maxT)
        {
            return false;
        }

        normal = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(normal, d) > 0f)
        {
            normal = -normal;
        }

        return true;
    }
}
