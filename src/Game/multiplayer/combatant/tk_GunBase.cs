using Skirmish.Game.Multiplayer.Core;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A gun's identity and counters.</summary>
public abstract class tk_GunBase : tk_KitComponent
{
    /// <summary>This gun's own copy of its weapon record (its fire mode may change).</summary>
    public tk_GunInfo Info = new();

    /// <summary>Index of the record in the weapon catalogue.</summary>
    public int GunID;

    /// <summary>Rounds in the magazine (grenades in hand for a grenade).</summary>
    public int bulletsLeft;

    public bool isAimed;

    public bool isFiring;
}
