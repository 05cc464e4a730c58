namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>How a soldier is moving. Travels in the soldier's stream.</summary>
public enum PlayerState
{
    Idle = 0,
    Walking = 1,
    Running = 2,
    Crouching = 3,
    Jumping = 4,
    Climbing = 5,
}
