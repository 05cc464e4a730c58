namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>How a damage area hurts: every second while inside, or once on entry.</summary>
public enum AreaType
{
    Repeting = 0,
    OneTime = 1,
}
