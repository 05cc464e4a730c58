using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Weapons;

/// <summary>Ammunition for one weapon slot: adds to its reserve up to the ceiling.</summary>
public sealed class AmmoPickup : Behaviour, IPickUpItem, IReticleIcon
{
    public int weaponNumber;
    public int ammoToAdd = 1;
    public bool removeOnUse = true;

    /// <summary>The object pool record the item came from, or 0 when it is not pooled (arrows go back through their own pool).</summary>
    public int objectPoolIndex;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;

    /// <summary>Shown as the crosshair while the player looks at it.</summary>
    public Sprite? ammoPickupReticle = ReticleSprites.Ammo;

    public Sprite? ReticleIcon => ammoPickupReticle;

    public void PickUpItem(GameObject player)
    {
        // The weapons of the player who took it; a rig without them in its hierarchy falls back to the scene's.
        var weapons = player != null ? player.GetComponentInChildren<PlayerWeapons>() : null;
        if (weapons == null)
        {
            weapons = GameObject.FindObjectOfType<PlayerWeapons>();
        }

        var w = weapons != null && weaponNumber >= 0 && weaponNumber < weapons.weaponOrder.Count ? weapons.weaponOrder[weaponNumber] : null;
        if (weapons == null || w == null)
        {
            Log.Warning($"Ammunition for weapon {weaponNumber}, which the player's arsenal does not have.");
            return;
        }
        if (w.ammo >= w.maxAmmo)
        {
            PickupSounds.Full(this, fullSound);
            return;
        }

        w.ammo = Math.Min(w.ammo + ammoToAdd, w.maxAmmo);
        if (!w.doReload && !w.haveWeapon)
        {
            // A throwable picked up for the first time is owned from now on and taken in hand.
            w.haveWeapon = true;
            weapons.UpdateTotalWeapons();
            weapons.StartSequence(nameof(PlayerWeapons.SelectWeapon), weapons.SelectWeapon(weaponNumber));
        }

        // A pooled arrow goes back to its pool; destroying it would leave a dead entry there.
        var arrow = GameObject.GetComponent<ArrowObject>();
        PickupSounds.Taken(this, pickupSound, removeOnUse && arrow == null, objectPoolIndex);
        if (removeOnUse && arrow != null)
        {
            Enabled = false;
            arrow.ReturnToPool();
        }
    }
}
