namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Hears a nearby impact (a crate landing) as a shake of the given strength. No receiver is required.</summary>
public interface IShakeReceiver
{
    void SendShake(float amount);
}
