namespace Skirmish.Game.Player;

/// <summary>
/// What movement asks of the weapon in the player's hands. The weapon component implements it and the inventory
/// hands the current one to the walker (<see cref="FPSRigidBodyWalker.currentWeapon"/>).
/// </summary>
public interface IWalkerWeapon
{
    /// <summary>The weapon allows jumping while aiming.</summary>
    bool canJumpZoom { get; }

    /// <summary>The weapon can aim at all.</summary>
    bool canZoom { get; }

    /// <summary>A melee swing is under way.</summary>
    bool meleeActive { get; }

    /// <summary>Starts a reload if one is possible; true when it started.</summary>
    bool CheckForReload();

    /// <summary>Cancels a grenade pull or bow draw, returning to the neutral pose if asked.</summary>
    void CancelWeaponPull(bool neutralPose);
}
