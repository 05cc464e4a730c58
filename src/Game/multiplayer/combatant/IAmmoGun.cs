using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What the ammunition counter reads of the gun in hand.</summary>
public interface IAmmoGun
{
    int bulletsLeft { get; }

    int numberOfClips { get; }

    /// <summary>The gun's kind, or null when the gun has no definition.</summary>
    GunType? Kind { get; }
}
