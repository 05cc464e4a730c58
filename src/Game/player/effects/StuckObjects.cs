using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// What is stuck to an object that goes away: its bullet marks go back to the pool and its arrows drop free as
/// pickups. Every explosive, mine, breakable and hazard that removes an object calls this first, pooled or not.
/// </summary>
public static class StuckObjects
{
    public static void Release(Transform host)
    {
        foreach (var mark in host.GameObject.GetComponentsInChildren<FadeOutDecals>(true))
        {
            mark.ReturnToPool();
        }

        foreach (var arrow in host.GameObject.GetComponentsInChildren<ArrowObject>(true))
        {
            if (arrow.hit)
            {
                arrow.DropFree();
            }
        }
    }
}
