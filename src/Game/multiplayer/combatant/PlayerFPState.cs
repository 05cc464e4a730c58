namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What a soldier's gun is doing. Travels in the soldier's stream.</summary>
public enum PlayerFPState
{
    Idle = 0,
    Firing = 1,
    Reloading = 2,
    Aiming = 3,
    Running = 4,
    FireAiming = 9,
}
