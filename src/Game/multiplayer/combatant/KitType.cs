namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What a thrown marker calls in; the value is the type the air drop sends.</summary>
public enum KitType
{
    Medit = 0,
    Ammo = 1,
}
