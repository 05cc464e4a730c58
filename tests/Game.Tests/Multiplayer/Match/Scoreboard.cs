using System.Globalization;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>One row of a peer's scoreboard: a player (by actor number) or a bot (actor 0), its team and counters.</summary>
public sealed record ScoreRow(string Name, int Actor, Team Team, int Kills, int Deaths, int Score)
{
    public bool IsBot => Actor == 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Name}#{Actor} {Team} {Kills}/{Deaths}/{Score}");
}

/// <summary>A peer's whole scoreboard at one moment: every player's and bot's row, by name, and the two team scores.</summary>
public sealed record Scoreboard(IReadOnlyList<ScoreRow> Rows, int Team1, int Team2)
{
    public static Scoreboard Read(NetRoom room, tk_AIMananger? bots)
    {
        var rows = room.PlayerList
            .Select(p => new ScoreRow(p.NickName, p.ActorNumber, PlayerProperties.GetPlayerTeam(p), PlayerProperties.GetKills(p), PlayerProperties.GetDeaths(p), PlayerProperties.GetPlayerScore(p)))
            .ToList();
        if (bots is not null)
        {
            rows.AddRange(bots.Statistics.Bots.Select(b => new ScoreRow(b.Name, 0, b.Team, b.Kills, b.Deaths, b.Score)));
        }

        return new Scoreboard(rows.OrderBy(r => r.Name, StringComparer.Ordinal).ThenBy(r => r.Actor).ToArray(), PlayerProperties.GetRoomScore(room, Team.Delta), PlayerProperties.GetRoomScore(room, Team.Recon));
    }

    public int Kills => Rows.Sum(r => r.Kills);

    public int Deaths => Rows.Sum(r => r.Deaths);

    public ScoreRow? Row(string name) => Rows.FirstOrDefault(r => r.Name == name);

    /// <summary>The counters gained since <paramref name="before"/> (bots keep theirs from round to round; players start again).</summary>
    public Scoreboard Since(Scoreboard? before) => before is null ? this : this with
    {
        Rows = Rows.Select(r => r.IsBot && before.Row(r.Name) is { IsBot: true } b ? r with { Kills = r.Kills - b.Kills, Deaths = r.Deaths - b.Deaths, Score = r.Score - b.Score } : r).ToArray(),
    };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"teams {Team1}:{Team2} | ") + string.Join(" | ", Rows);
}
