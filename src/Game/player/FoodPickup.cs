namespace Skirmish.Game.Player;

/// <summary>Food: lowers hunger and restores a little health, when hunger is in use and not sated.</summary>
public sealed class FoodPickup : ConsumablePickup
{
    public float hungerToRemove = 15f;

    protected override bool Wanted(FPSPlayer vitals) => vitals.usePlayerHunger && vitals.hungerPoints > 0f;

    protected override void Consume(FPSPlayer vitals) => vitals.UpdateHunger(-hungerToRemove);
}
