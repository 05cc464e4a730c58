namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A blast that hurts, or one that only shakes.</summary>
public enum ExplosionType
{
    Normal = 0,
    Shake = 1,
}
