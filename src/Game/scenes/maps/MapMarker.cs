using System.Numerics;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// A marked place of a map: spawns, flag bases, ladders, jump pads, death zones and supply kits. Side is the team
/// the place belongs to (0 none, 1 the first team, 2 the second), the same numbers the team buttons use.
/// </summary>
public readonly record struct MapMarker(MapMarkerKind Kind, Vector3 Position, float Yaw, int Side = 0, float Value = 0f, Vector3 Size = default);
