namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>How the local player's own kills are shown: one panel at a time, queued, or a stack of short entries.</summary>
public enum LocalKillDisplay
{
    Individual = 0,
    Multiple = 1,
}
