namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// What the match needs of the bot manager: whether bots play, and the best bot's name and kills, so a bot can
/// reach the kill limit and win a free-for-all round.
/// </summary>
public interface IMatchBots
{
    bool BotsActive { get; }

    /// <summary>The bot with the most kills, or null without bots.</summary>
    (string Name, int Kills)? BestBot { get; }
}
