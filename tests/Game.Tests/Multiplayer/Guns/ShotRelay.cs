/*
 * Passes a gun's shots on from the soldier's owner to the other peers. Firing runs on the owner
 * and sends RelayFire, which spawns a copy of the bullet on the receiving side. Grenade and state
 * calls are accepted and ignored.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>Stands in for the soldier's network side: the owner's shots shown on the other peers as harmless copies.</summary>
public sealed class ShotRelay : NetBehaviour, IGunSync
{
    /// <summary>
    /// Has to match the gun in hand, as Firing is told the type but not the id.
    /// </summary>
    public int GunId;

    public void Firing(GunType type, float spread, Vector3 position, Quaternion rotation)
    {
        if (NetView is { } view)
        {
            view.RPC("RelayFire", RpcTarget.Others, GunId, spread, position, rotation);
        }
    }

    [RemoteCall]
    public void RelayFire(int gunId, float spread, Vector3 position, Quaternion rotation, NetMessageInfo info)
    {
        // Only the view's owner may show shots for it; calls from other actors are dropped.
        if (NetView is not { } view || info.SenderActor != view.OwnerActorNumber)
        {
            return;
        }

        NetworkShots.Bullet(gunId, spread, position, rotation, new ShotOwner(info.Sender!.NickName, info.SenderActor, view.ViewId, Team.All, false));
    }

    public void FiringGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 angularVelocity)
    {
    }

    public void SyncOffAmmoGrenade(bool active)
    {
    }

    public void SetState(int code)
    {
    }
}
