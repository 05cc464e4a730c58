using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>One solid thing of a map seen from above: a rotated rectangle, how high it reaches and its colour.</summary>
public readonly record struct MapFootprint(Vector2 Centre, Vector2 Size, float Yaw, float Bottom, float Top, Color Color);
