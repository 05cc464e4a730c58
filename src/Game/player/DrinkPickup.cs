namespace Skirmish.Game.Player;

/// <summary>A drink: lowers thirst and restores a little health, when thirst is in use and not sated.</summary>
public sealed class DrinkPickup : ConsumablePickup
{
    public float thirstToRemove = 15f;

    protected override bool Wanted(FPSPlayer vitals) => vitals.usePlayerThirst && vitals.thirstPoints > 0f;

    protected override void Consume(FPSPlayer vitals) => vitals.UpdateThirst(-thirstToRemove);
}
