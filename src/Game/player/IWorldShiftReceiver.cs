using System.Numerics;

namespace Skirmish.Game.Player;

/// <summary>
/// A component that remembers world positions and must move them when the world is recentred under the player
/// (fall start heights, smoothed camera positions, remembered enemy positions).
/// </summary>
public interface IWorldShiftReceiver
{
    void OnWorldShifted(Vector3 offset);
}
