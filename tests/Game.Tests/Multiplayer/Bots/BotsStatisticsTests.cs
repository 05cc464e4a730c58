/*
 * Checks how bot scores are kept and how they travel as text. Each test builds its own
 * BotsStatistics, changes it through Add, Apply or LoadTable, and compares the text from ToTable
 * or the count returned. A record reads name, kills, deaths, score, team number, view id, and
 * closes with a bar. Because a whole table is compared as one string, a change to field order or
 * separators fails here.
 */
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

public sealed class BotsStatisticsTests
{
    /// <summary>
    /// Score given for one kill, which is why a bot with one kill shows 50 in the expected table.
    /// </summary>
    private const int PerKill = 50;

    [Fact]
    public void TheTableCarriesEveryBotWholeInTheAgreedForm()
    {
        var stats = new BotsStatistics();
        stats.Add("BOT John", Team.Delta, 1001);
        stats.Add("BOT Rosa", Team.Recon, 1002);
        Assert.True(stats.Apply("BOT John", 0, BotStatCommand.Kill, PerKill));
        Assert.True(stats.Apply("BOT Rosa", 0, BotStatCommand.Death, PerKill));
        // ViewId is the command here that uses the value argument: Rosa's id goes from 1002 to
        // 2005 while her death stays counted.
        Assert.True(stats.Apply("BOT Rosa", 2005, BotStatCommand.ViewId, PerKill));
        Assert.Equal("BOT John,1,0,50,1,1001|BOT Rosa,0,1,0,2,2005|", stats.ToTable());
        var copy = new BotsStatistics();
        Assert.Equal(2, copy.LoadTable(stats.ToTable()));
        Assert.Equal(stats.ToTable(), copy.ToTable());
        Assert.Equal(new MatchBotRecord("BOT John", 1, 0, 50, Team.Delta), copy.Find("BOT John")!.ToRecord());
        // A bot that comes back keeps its counters.
        copy.Add("BOT John", Team.Delta, 1003);
        Assert.Equal(1, copy.Find("BOT John")!.Kills);
        Assert.True(copy.Apply("BOT Rosa", 0, BotStatCommand.Remove, PerKill));
        Assert.Null(copy.Find("BOT Rosa"));
        Assert.Equal(0, copy.LoadTable(string.Empty));
    }

    /// <summary>
    /// The first five cases hold one bad record: no closing bar, team 9, a letter for a number, a
    /// negative count, no name. A repeated name counts once. An empty record and a number too large
    /// for an int cost only themselves, and team 0 is accepted.
    /// </summary>
    [Theory]
    [InlineData("John,1,2,3,1", 0)]
    [InlineData("John,1,2,3,9,5|", 0)]
    [InlineData("John,x,2,3,1,5|", 0)]
    [InlineData("John,-1,2,3,1,5|", 0)]
    [InlineData(",1,2,3,1,5|", 0)]
    [InlineData("John,1,2,3,1,5|John,0,0,0,2,6|", 1)]
    [InlineData("John,1,2,3,1,5||Rosa,0,0,99999999999,2,6|", 1)]
    [InlineData("John,1,2,3,1,5|Rosa,0,0,0,2,6|Gao,1,1,50,0,7|", 3)]
    public void MalformedRecordsAreDroppedAndTheRestKept(string table, int kept)
    {
        var stats = new BotsStatistics();
        Assert.Equal(kept, stats.LoadTable(table));
    }

    [Theory]
    [InlineData("Ghost", 0, BotStatCommand.Kill)]
    [InlineData("Ghost", 0, BotStatCommand.Death)]
    [InlineData("Ghost", 0, BotStatCommand.Remove)]
    [InlineData("Ghost", 7, BotStatCommand.ViewId)]
    [InlineData("", 0, BotStatCommand.Kill)]
    [InlineData("BOT John", 0, (BotStatCommand)9)]
    public void CommandsForUnknownBotsOrUnknownCommandsChangeNothing(string name, int value, BotStatCommand command)
    {
        var stats = new BotsStatistics();
        stats.Add("BOT John", Team.Delta, 1);
        // Comparing the whole table catches a command that returns false but has already altered a
        // counter or added a bot.
        var before = stats.ToTable();
        Assert.False(stats.Apply(name, value, command, PerKill));
        Assert.Equal(before, stats.ToTable());
    }
}
