using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Player;

/// <summary>Something eaten or drunk: eases one need and restores a little health, when that need is in use and not sated.</summary>
public abstract class ConsumablePickup : Behaviour, IPickUpItem
{
    public float healthToRestore = 5f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;
    public AudioClip? fullSound;

    /// <summary>Whether the player has this need in use and it is above nothing.</summary>
    protected abstract bool Wanted(FPSPlayer vitals);

    /// <summary>Eases the need.</summary>
    protected abstract void Consume(FPSPlayer vitals);

    public void PickUpItem(GameObject player)
    {
        var vitals = player.GetComponent<FPSPlayer>();
        if (vitals == null)
        {
            return;
        }

        if (Wanted(vitals))
        {
            Consume(vitals);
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
