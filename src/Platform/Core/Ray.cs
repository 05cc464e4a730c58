/*
 * Pairs an origin with a normalised direction, so distances along it are in the origin's own
 * units, and compares rays by exact component values.
 */
using System.Numerics;

namespace Skirmish.Platform;

/// <summary>A half-line: an origin and a unit direction (a zero direction stays zero).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // Squared lengths up to 1e-20 become zero, since normalising a zero vector gives NaN. (0,
        // 0, 5) is stored as (0, 0, 1), so GetPoint(2) lies 2 units out, not 10.
        Direction = direction.LengthSquared() > 1e-20f ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() => $"Origin {Origin}, Direction {Direction}";
}
