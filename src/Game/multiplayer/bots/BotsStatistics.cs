using System.Globalization;
using System.Text;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// Every bot's statistics, kept on every peer: changed one command at a time, and sent whole to a player who joins
/// as a text table of records "name,kills,deaths,score,team,viewid", each ended by '|'.
/// </summary>
public sealed class BotsStatistics
{
    private const char RecordSeparator = '|';
    private const char FieldSeparator = ',';
    private readonly List<BotStat> _bots = new();

    public IReadOnlyList<BotStat> Bots => _bots;

    public BotStat? Find(string name) => _bots.Find(b => string.Equals(b.Name, name, StringComparison.Ordinal));

    /// <summary>A bot's record, made when the bot appears; an existing record keeps its counters and takes the new view.</summary>
    public BotStat Add(string name, Team team, int viewId)
    {
        var bot = Find(name);
        if (bot is null)
        {
            bot = new BotStat(name, team);
            _bots.Add(bot);
        }

        bot.Team = team;
        bot.ViewId = viewId;
        return bot;
    }

    /// <summary>Applies one command; false (and nothing changed) for an unknown bot or command.</summary>
    public bool Apply(string name, int value, BotStatCommand command, int scorePerKill)
    {
        if (string.IsNullOrEmpty(name) || Find(name) is not { } bot)
        {
            return false;
        }

        switch (command)
        {
            case BotStatCommand.Kill:
                bot.Kills++;
                bot.Score += Math.Max(0, scorePerKill);
                return true;
            case BotStatCommand.Death:
                bot.Deaths++;
                return true;
            case BotStatCommand.Remove:
                return _bots.Remove(bot);
            case BotStatCommand.ViewId:
                bot.ViewId = value;
                return true;
            default:
                return false;
        }
    }

    public string ToTable()
    {
        var text = new StringBuilder();
        foreach (var b in _bots)
        {
            text.Append(CultureInfo.InvariantCulture, $"{b.Name}{FieldSeparator}{b.Kills}{FieldSeparator}{b.Deaths}{FieldSeparator}{b.Score}{FieldSeparator}{(int)b.Team}{FieldSeparator}{b.ViewId}{RecordSeparator}");
        }

        return text.ToString();
    }

    /// <summary>Replaces the statistics with a table; malformed records are dropped. Returns the records taken.</summary>
    public int LoadTable(string? table)
    {
        _bots.Clear();
        if (string.IsNullOrEmpty(table))
        {
            return 0;
        }

        foreach (var record in table.Split(RecordSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = record.Split(FieldSeparator);
            if (f.Length != 6 || f[0].Length == 0 || Find(f[0]) is not null
                || !TryCount(f[1], out var kills) || !TryCount(f[2], out var deaths) || !TryCount(f[3], out var score)
                || !int.TryParse(f[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var team) || !IsTeam(team)
                || !TryCount(f[5], out var viewId))
            {
                continue;
            }

            _bots.Add(new BotStat(f[0], (Team)team) { Kills = kills, Deaths = deaths, Score = score, ViewId = viewId });
        }

        return _bots.Count;
    }

    public void Clear() => _bots.Clear();

    private static bool IsTeam(int value) => Enum.IsDefined((Team)value);

    private static bool TryCount(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0;
}
