using System.Globalization;
using System.Text;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>
/// Every bot's statistics, kept on every peer: changed one command at a time, and sent whole to a player who joins
/// as a text table of records "name,team,kills,deaths,score" split by '|'.
/// </summary>
public sealed class BotsStatistics
{
    private const char RecordSeparator = '|';
    private const char FieldSeparator = ',';
    private readonly List<BotStat> _bots = new();

    public IReadOnlyList<BotStat> Bots => _bots;

    public BotStat? Find(string name) => _bots.Find(b => string.Equals(b.Name, name, StringComparison.Ordinal));

    /// <summary>Applies one command; false (and nothing changed) for an unknown bot, command or team.</summary>
    public bool Apply(string name, int value, BotStatCommand command)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var bot = Find(name);
        switch (command)
        {
            case BotStatCommand.Add:
                if (!IsTeam(value))
                {
                    return false;
                }

                if (bot is null)
                {
                    _bots.Add(new BotStat(name, (Team)value));
                }
                else
                {
                    bot.Team = (Team)value;
                }

                return true;
            case BotStatCommand.Remove:
                return bot is not null && _bots.Remove(bot);
            case BotStatCommand.Kill when bot is not null && value >= 0:
                bot.Kills++;
                bot.Score += value;
                return true;
            case BotStatCommand.Death when bot is not null:
                bot.Deaths++;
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
            if (text.Length > 0)
            {
                text.Append(RecordSeparator);
            }

            text.Append(CultureInfo.InvariantCulture, $"{b.Name}{FieldSeparator}{(int)b.Team}{FieldSeparator}{b.Kills}{FieldSeparator}{b.Deaths}{FieldSeparator}{b.Score}");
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

        foreach (var record in table.Split(RecordSeparator))
        {
            var f = record.Split(FieldSeparator);
            if (f.Length != 5 || f[0].Length == 0 || Find(f[0]) is not null
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var team) || !IsTeam(team)
                || !TryCount(f[2], out var kills) || !TryCount(f[3], out var deaths) || !TryCount(f[4], out var score))
            {
                continue;
            }

            _bots.Add(new BotStat(f[0], (Team)team) { Kills = kills, Deaths = deaths, Score = score });
        }

        return _bots.Count;
    }

    public void Clear() => _bots.Clear();

    private static bool IsTeam(int value) => value is (int)Team.Delta or (int)Team.Recon or (int)Team.All;

    private static bool TryCount(string text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 0;
}
