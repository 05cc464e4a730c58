using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>A medical kit: heals the player unless he is at full health.</summary>
public sealed class HealthPickup : Behaviour, IPickUpItem, IReticleIcon
{
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;

    /// <summary>Shown as the crosshair while the player looks at it.</summary>
    public Sprite? healthPickupReticle = ReticleSprites.Health;

    public Sprite? ReticleIcon => healthPickupReticle;

    public void PickUpItem(GameObject player)
    {
        var vitals = player.GetComponent<FPSPlayer>();
        if (vitals == null)
        {
            return;
        }

        if (vitals.hitPoints < vitals.maximumHitPoints)
        {
            vitals.HealPlayer(healthToAdd);
            PickupSounds.Taken(this, pickupSound, removeOnUse);
        }
        else
        {
            PickupSounds.Full(this, fullSound);
        }
    }
}
