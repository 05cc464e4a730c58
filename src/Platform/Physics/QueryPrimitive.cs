/*
 * Holds a box, sphere, capsule or triangle in one flat struct, so QueryTree can keep mixed shapes
 * in one array. The static factories fill the fields their shape needs and work out its world
 * bounds; Raycast then switches on Shape to reach the matching test. The tree builds its boxes
 * from Min and Max and calls Raycast on the pieces it can't rule out. Ray directions must have
 * unit length, because the sphere test leaves the direction's squared length out of its quadratic.
 * After a miss, t and normal carry no meaning.
 */
using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>One world-space piece of a collider, as the ray tree tests it.</summary>
internal struct QueryPrimitive
{
    public QueryShape Shape;
    public Collider Owner;

    /// <summary>Box and sphere centre, capsule and triangle first point.</summary>
    public Vector3 A;

    /// <summary>Capsule and triangle second point; box half extents.</summary>
    public Vector3 B;

    /// <summary>Triangle third point.</summary>
    public Vector3 C;

    /// <summary>Box: its local axes in world space.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    public float Radius;
    /// <summary>
    /// Must enclose the whole shape: QueryTree builds its node boxes from these bounds, so tighter
    /// ones would lose hits.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;

    public static QueryPrimitive Box(Collider owner, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Each world axis sums the absolute shares of all three half sizes. Half sizes of 1 turned
        // 45 degrees about Y give about (1.41, 1, 1.41).
        var e = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new QueryPrimitive
        {
            Shape = QueryShape.Box,
            Owner = owner,
            A = center,
            B = half,
            AxisX = new Vector3(m.M11, m.M12, m.M13),
            AxisY = new Vector3(m.M21, m.M22, m.M23),
            AxisZ = new Vector3(m.M31, m.M32, m.M33),
            Min = center - e,
            Max = center + e,
        };
    }

    public static QueryPrimitive Sphere(Collider owner, Vector3 center, float radius)
        => new() { Shape = QueryShape.Sphere, Owner = owner, A = center, Radius = radius, Min = center - new Vector3(radius), Max = center + new Vector3(radius) };

    public static QueryPrimitive Capsule(Collider owner, Vector3 p1, Vector3 p2, float radius)
        => new() { Shape = QueryShape.Capsule, Owner = owner, A = p1, B = p2, Radius = radius, Min = Vector3.Min(p1, p2) - new Vector3(radius), Max = Vector3.Max(p1, p2) + new Vector3(radius) };

    public static QueryPrimitive Triangle(Collider owner, Vector3 a, Vector3 b, Vector3 c)
        => new() { Shape = QueryShape.Triangle, Owner = owner, A = a, B = b, C = c, Min = Vector3.Min(a, Vector3.Min(b, c)), Max = Vector3.Max(a, Vector3.Max(b, c)) };

    /// <summary>Ray test; a ray starting inside a solid shape misses it.</summary>
    public readonly bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (Shape)
        {
            case QueryShape.Box:
                return RayBox(o, d, maxT, out t, out normal);
            case QueryShape.Sphere:
                return RaySphere(A, Radius, o, d, maxT, out t, out normal);
            case QueryShape.Capsule:
                return RayCapsule(o, d, maxT, out t, out normal);
            default:
                return RayTriangle(o, d, maxT, out t, out normal);
        }
    }

    private readonly bool RayBox(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var rel = o - A;
        var tmin = float.NegativeInfinity;
        // Starting at maxT makes Slab reject a box entered beyond it.
        var tmax = maxT;
        var enter = Vector3.Zero;
        if (!Slab(Vector3.Dot(rel, AxisX), Vector3.Dot(d, AxisX), B.X, AxisX, ref tmin, ref tmax, ref enter)
            || !Slab(Vector3.Dot(rel, AxisY), Vector3.Dot(d, AxisY), B.Y, AxisY, ref tmin, ref tmax, ref enter)
            || !Slab(Vector3.Dot(rel, AxisZ), Vector3.Dot(d, AxisZ), B.Z, AxisZ, ref tmin, ref tmax, ref enter))
        {
            return false;
        }

        // Starting inside (no entering face, or entering behind the origin): the box is ignored.
        if (tmin < 0f || enter == Vector3.Zero)
        {
            return false;
        }

        t = tmin;
        normal = enter;
        return true;
    }

    /// <summary>
    /// Narrows tmin..tmax to the stretch of ray between two opposite faces. The latest entry sets
    /// the normal, since the box is entered only once all three slabs are. With h 1, o -5 and d 1,
    /// t1 is 4, t2 is 6 and the normal is -axis.
    /// </summary>
    private static bool Slab(float o, float d, float h, Vector3 axis, ref float tmin, ref float tmax, ref Vector3 enter)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            // Parallel to the faces, the ray lies between them for its whole length or not at all.
            return o >= -h && o <= h;
        }

        var inv = 1f / d;
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        var n = -axis;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
            n = axis;
        }

        if (t1 > tmin)
        {
            tmin = t1;
            enter = n;
        }

        if (t2 < tmax)
        {
            tmax = t2;
        }

        return tmin <= tmax;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - (r * r);
        if (cc <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, d);
        // Outside and heading away: both roots would lie behind the origin.
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // Near root of t*t + 2*b*t + cc = 0. With radius 1 and an origin 5 away aiming at the
        // centre, b is -5, cc 24, disc 1 and t 4.
        t = -b - MathF.Sqrt(disc);
        if (t > maxT)
        {
            return false;
        }

        t = MathF.Max(t, 0f);
        normal = Vector3.Normalize(o + (d * t) - c);
        return true;
    }

    private readonly bool RayCapsule(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var axis = B - A;
        var len2 = axis.LengthSquared();
        if (len2 < 1e-12f)
        {
            return RaySphere(A, Radius, o, d, maxT, out t, out normal);
        }

        // Inside the capsule: ignored.
        var s = Math.Clamp(Vector3.Dot(o - A, axis) / len2, 0f, 1f);
        if (Vector3.DistanceSquared(o, A + (axis * s)) <= Radius * Radius)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;

        // The cylinder between the caps.
        var len = MathF.Sqrt(len2);
        var n = axis / len;
        var m = o - A;
        var md = Vector3.Dot(m, n);
        var dd = Vector3.Dot(d, n);
        // Dropping the parts along the axis leaves a ray against a circle. dPerp may be shorter
        // than 1, so this quadratic keeps its a term.
        var mPerp = m - (n * md);
        var dPerp = d - (n * dd);
        var a = dPerp.LengthSquared();
        // A ray nearly parallel to the axis can only enter through a cap.
        if (a > 1e-12f)
        {
            var b = Vector3.Dot(mPerp, dPerp);
            var c = mPerp.LengthSquared() - (Radius * Radius);
            var disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                var tc = (-b - MathF.Sqrt(disc)) / a;
                // Distance of the hit along the axis from A; outside 0..len it lies past the
                // cylinder's ends, and the cap spheres decide.
                var along = md + (dd * tc);
                if (tc >= 0f && along >= 0f && along <= len)
                {
                    best = tc;
                    var p = o + (d * tc);
                    bestNormal = Vector3.Normalize(p - (A + (n * along)));
                }
            }
        }

        // Whole spheres will do: the capsule is the union of cylinder and spheres, so the earliest
        // entry lies on its outer surface.
        if (RaySphere(A, Radius, o, d, maxT, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            bestNormal = n1;
        }

        if (RaySphere(B, Radius, o, d, maxT, out var t2, out var n2) && t2 < best)
        {
            best = t2;
            bestNormal = n2;
        }

        // The side hit has not been held to maxT until here; with a finite maxT, this also catches
        // the infinity left when nothing was hit.
        if (best > maxT)
        {
            return false;
        }

        t = best;
        normal = bestNormal;
        return true;
    }

    private readonly bool RayTriangle(Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
        => TriangleRay.Intersect(o, d, A, B, C, maxT, out t, out normal);
}
