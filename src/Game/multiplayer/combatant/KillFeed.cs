using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>One line of the kill feed as the room UI shows it.</summary>
public sealed record KillFeed(string Killer, string Killed, string HowKill, bool HeatShot, int GunID, Color KillerColor, Color KilledColor)
{
    public float TimeToShow { get; init; }
}
