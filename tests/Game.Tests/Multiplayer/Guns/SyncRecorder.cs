/*
 * Keeps what a gun reports so that tests can read it afterwards: a list entry for each Firing
 * call, a count of grenades and the latest state. A shotgun adds an entry per pellet.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Guns;

/// <summary>Writes down what the gun tells the network side.</summary>
public sealed class SyncRecorder : IGunSync
{
    public List<GunType> Shots { get; } = new();
    public int Grenades { get; private set; }
    public int State { get; private set; }

    public void Firing(GunType type, float spread, Vector3 position, Quaternion rotation) => Shots.Add(type);

    public void FiringGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 angularVelocity) => Grenades++;

    public void SyncOffAmmoGrenade(bool active)
    {
    }

    /// <summary>
    /// Overwrites the code before it, so earlier states can't be checked.
    /// </summary>
    public void SetState(int code) => State = code;
}
