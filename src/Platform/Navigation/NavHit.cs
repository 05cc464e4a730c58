using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>The answer of a nearest-point query: whether a walkable point was found, where, and how far away.</summary>
public readonly record struct NavHit(bool Hit, Vector3 Position, float Distance);
