using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>Who fired a bullet or threw a grenade, for the credit and the team rules.</summary>
/// <param name="Name">The player's nick name, or the bot's name.</param>
/// <param name="Actor">Actor number of the player credited; for a bot, that of the peer running it.</param>
/// <param name="ViewId">View id of the shooting soldier or bot.</param>
public readonly record struct ShotOwner(string Name, int Actor, int ViewId, Team Team, bool IsBot)
{
    public static ShotOwner Nobody { get; } = new(string.Empty, 0, 0, Team.All, false);
}
