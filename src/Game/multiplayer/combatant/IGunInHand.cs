namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>The gun manager as the weapon HUD sees it: the gun in hand, if any.</summary>
public interface IGunInHand
{
    IAmmoGun? CurrentAmmoGun { get; }
}
