/*
 * Starts a fuse whenever the object is enabled, so a reused grenade gets a full one, and sets off
 * the ExplosiveObject beside it by way of its damage.
 */
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Platform;

namespace Skirmish.Game.Weapons;

/// <summary>A thrown grenade's fuse: when it ends, its explosive takes more than its hit points, once.</summary>
public sealed class GrenadeObject : Behaviour
{
    public float fuseTimeAmt = 2.2f;
    public float startTime;
    public ExplosiveObject? ExplosiveObjectComponent;

    protected override void OnEnabled()
    {
        startTime = Time.TimeSinceStart;
        if (ExplosiveObjectComponent == null)
        {
            ExplosiveObjectComponent = GameObject.GetComponent<ExplosiveObject>();
        }
    }

    protected override void OnFrame()
    {
        var explosive = ExplosiveObjectComponent;
        // Enabled at 10 s with the default fuse, it goes off in the first frame past 12.2 s.
        if (explosive == null || explosive.detonated || Time.TimeSinceStart <= startTime + fuseTimeAmt)
        {
            return;
        }

        explosive.ApplyDamage(explosive.hitPoints + 1f);
    }
}
