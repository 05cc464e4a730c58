using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>A drink: lowers thirst and restores a little health, when thirst is in use and not sated.</summary>
public sealed class DrinkPickup : Behaviour, IPickUpItem
{
    public float thirstToRemove = 15f;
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

        if (vitals.usePlayerThirst && vitals.thirstPoints > 0f)
        {
            vitals.UpdateThirst(-thirstToRemove);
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
