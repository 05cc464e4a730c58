using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>Food: lowers hunger and restores a little health, when hunger is in use and not sated.</summary>
public sealed class FoodPickup : Behaviour, IPickUpItem
{
    public float hungerToRemove = 15f;
    public float healthToRestore = 5f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;

    public void PickUpItem(GameObject player)
    {
        var vitals = player.GetComponent<FPSPlayer>();
        if (vitals == null)
        {
            return;
        }

        if (vitals.usePlayerHunger && vitals.hungerPoints > 0f)
        {
            vitals.UpdateHunger(-hungerToRemove);
            vitals.hitPoints = MathF.Min(vitals.hitPoints + healthToRestore, vitals.maximumHitPoints);
            vitals.HealPlayer(0f);
            PickupSounds.Taken(this, pickupSound, removeOnUse);
        }
        else
        {
            PickupSounds.Full(this, fullSound);
        }
    }
}
