namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What the weapon arrows need of the local soldier's gun manager.</summary>
public interface IWeaponSlots
{
    /// <summary>Switches to the next slot and returns it.</summary>
    int SwitchNext();

    /// <summary>Switches to the previous slot and returns it.</summary>
    int SwitchPrevious();

    /// <summary>The gun id in a slot; −1 for an empty slot or one out of range.</summary>
    int GunIdAt(int slot);
}
