namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What the gun in hand asks of the soldier carrying it.</summary>
public interface IGunCarrier
{
    bool IsRunning { get; }

    bool IsCrouching { get; }
}
