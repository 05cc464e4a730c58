using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The soldier's network side, as the gun in hand tells it what was fired.</summary>
public interface IGunSync
{
    void Firing(GunType type, float spread, Vector3 position, Quaternion rotation);

    void FiringGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 angularVelocity);

    /// <summary>The grenade in hand shows (true) or not.</summary>
    void SyncOffAmmoGrenade(bool active);

    /// <summary>The gun's posture, written each tick: 0 idle, 1 firing, 2 reloading, 3 aiming, 4 running, 9 firing aimed.</summary>
    void SetState(int code);
}
