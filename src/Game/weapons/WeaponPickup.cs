using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Weapons;

/// <summary>A weapon lying in the world: grants it, or a magazine of ammunition when it is already owned.</summary>
public sealed class WeaponPickup : Behaviour, IPickUpItem, IReticleIcon
{
    public int weaponNumber;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;
    public Sprite? weaponPickupReticle = ReticleSprites.Weapon;

    public Sprite? ReticleIcon => weaponPickupReticle;

    public void PickUpItem(GameObject player)
    {
        // The arsenal of the player who took it: in a match another player's would be found first by type.
        var weapons = player != null ? player.GetComponentInChildren<PlayerWeapons>() : null;
        if (weapons == null || weaponNumber <= 0 || weaponNumber >= weapons.weaponOrder.Count)
        {
            Log.Warning($"A pickup for weapon {weaponNumber}, which the player's arsenal does not have.");
            return;
        }

        var w = weapons.weaponOrder[weaponNumber];
        if (!w.haveWeapon)
        {
            if (weapons.totalWeapons >= weapons.maxWeapons && w.addsToTotalWeaps)
            {
                var giveUp = weapons.WeaponToGiveUp();
                if (giveUp < 0)
                {
                    // Nothing can make room: refuse rather than search for ever.
                    PickupSounds.Full(this, fullSound);
                    return;
                }

                if (removeOnUse && !weapons.weaponOrder[giveUp].dropWillDupe)
                {
                    weapons.DropWeapon(giveUp);
                }
                else
                {
                    weapons.weaponOrder[giveUp].haveWeapon = false;
                }
            }

            w.haveWeapon = true;
            w.dropWillDupe = !removeOnUse;
            weapons.UpdateTotalWeapons();
            weapons.StartSequence(nameof(PlayerWeapons.SelectWeapon), weapons.SelectWeapon(weaponNumber));
        }
        else if (w.ammo < w.maxAmmo && removeOnUse)
        {
            w.ammo = Math.Min(w.ammo + w.bulletsPerClip, w.maxAmmo);
        }
        else
        {
            PickupSounds.Full(this, fullSound);
            return;
        }

        PickupSounds.Taken(this, pickupSound, removeOnUse);
    }
}
