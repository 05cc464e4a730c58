namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// What the soldier needs of its gun manager: the gun in hand and whether it is aimed. The gun manager sets
/// itself on the soldier's <see cref="tk_PlayerSync.GManager"/> when it starts on the owner's copy.
/// </summary>
public interface ISoldierGuns
{
    /// <summary>Id of the gun in hand in the settings' weapon list; -1 with none.</summary>
    int CurrentGunId { get; }

    bool IsAiming { get; }

    /// <summary>Throws the gun in hand to the ground (death with guns dropped).</summary>
    void ThrowCurrentGun();
}
