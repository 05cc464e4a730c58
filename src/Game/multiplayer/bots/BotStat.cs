using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>One bot's name, team and counters, the same on every peer.</summary>
public sealed class BotStat
{
    public BotStat(string name, Team team)
    {
        Name = name;
        Team = team;
    }

    public string Name { get; }

    public Team Team { get; set; }

    public int Kills { get; set; }

    public int Deaths { get; set; }

    public int Score { get; set; }

    /// <summary>View id of the bot's current networked object.</summary>
    public int ViewId { get; set; }

    public MatchBotRecord ToRecord() => new(Name, Kills, Deaths, Score, Team);
}
