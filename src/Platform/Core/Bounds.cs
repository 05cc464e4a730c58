/*
 * Stores a box as centre and half-size and works its corners out on each read. Growing it takes
 * the corners, widens them and writes centre and half-size back through SetMinMax. Overlap and
 * containment tests count touching faces as inside. This is a mutable struct, so growing a copy
 * leaves the source as it was.
 */
using System.Numerics;

namespace Skirmish.Platform;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        // The sign of a size is dropped: (-2, 4, 6) gives extents (1, 2, 3).
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }

    /// <summary>Half the size on each axis.</summary>
    public Vector3 Extents { get; set; }

    public Vector3 Size
    {
        readonly get => Extents * 2f;
        set => Extents = Vector3.Abs(value) * 0.5f;
    }

    public readonly Vector3 Min => Center - Extents;

    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// Swapped corners give the same box: 4 and 0 on an axis make centre 2, size -4 and so extent
    /// 2.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Extents = Vector3.Abs(max - min) * 0.5f;
    }

    /// <summary>Grows the box to include <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        // Both corners are read before SetMinMax writes, because Min and Max are computed from the
        // fields it changes.
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        SetMinMax(min, max);
    }

    /// <summary>
    /// The amount is added to the full size, half on each side: extent 1 expanded by 2 becomes 2,
    /// so the size goes from 2 to 4.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
        => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    public readonly bool Intersects(Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The point of the box nearest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The box around this one after transforming it by <paramref name="matrix"/>.</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var c = Vector3.Transform(Center, matrix);
        var e = Extents;
        // Vectors are rows here, so each matrix row is the image of a local axis. Summing absolute
        // values gives the furthest reach: extents (1, 1, 0) turned 45 degrees about Z reach about
        // 1.414 on X and Y.
        var x = Vector3.Abs(new Vector3(matrix.M11, matrix.M12, matrix.M13) * e.X);
        var y = Vector3.Abs(new Vector3(matrix.M21, matrix.M22, matrix.M23) * e.Y);
        var z = Vector3.Abs(new Vector3(matrix.M31, matrix.M32, matrix.M33) * e.Z);
        return new Bounds { Center = c, Extents = x + y + z };
    }

    /// <summary>Distance along the ray to the box, or false if the ray misses it.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            // A ray parallel to this pair of faces never crosses them, so it can only hit if its
            // origin already lies between them; dividing by d would give useless values.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // Keeps the stretch of ray inside all slabs so far. Origin -5, direction 1 and faces
            // at -1 and 1 give 4 to 6; an empty stretch is a miss.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (tMax < 0f)
        {
            return false;
        }

        // An origin inside the box has a negative tMin and reports 0. The result counts in lengths
        // of ray.Direction.
        distance = MathF.Max(tMin, 0f);
        return true;
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Center {Center}, Extents {Extents}";
}
