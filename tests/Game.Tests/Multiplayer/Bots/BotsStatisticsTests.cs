using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

public sealed class BotsStatisticsTests
{
    [Fact]
    public void TheTableCarriesEveryBotWhole()
    {
        var stats = new BotsStatistics();
        Assert.True(stats.Apply("John", (int)Team.Delta, BotStatCommand.Add));
        Assert.True(stats.Apply("Rosa", (int)Team.Recon, BotStatCommand.Add));
        Assert.True(stats.Apply("John", 75, BotStatCommand.Kill));
        Assert.True(stats.Apply("Rosa", 0, BotStatCommand.Death));
        var copy = new BotsStatistics();
        Assert.Equal(2, copy.LoadTable(stats.ToTable()));
        Assert.Equal(stats.ToTable(), copy.ToTable());
        Assert.Equal(new MatchBotRecord("John", 1, 0, 75, Team.Delta), copy.Find("John")!.ToRecord());
        Assert.True(copy.Apply("Rosa", 0, BotStatCommand.Remove));
        Assert.Null(copy.Find("Rosa"));
    }

    [Theory]
    [InlineData("John,1,2,3", 0)]
    [InlineData("John,9,2,3,4", 0)]
    [InlineData("John,0,2,3,4", 0)]
    [InlineData("John,1,x,3,4", 0)]
    [InlineData("John,1,-2,3,4", 0)]
    [InlineData(",1,2,3,4", 0)]
    [InlineData("John,1,2,3,4|John,2,0,0,0", 1)]
    [InlineData("John,1,2,3,4||Rosa,2,0,0,99999999999", 1)]
    [InlineData("John,1,2,3,4|Rosa,2,0,0,0|Gao,3,1,1,50", 3)]
    public void MalformedRecordsAreDroppedAndTheRestKept(string table, int kept)
    {
        var stats = new BotsStatistics();
        Assert.Equal(kept, stats.LoadTable(table));
    }

    [Theory]
    [InlineData("Ghost", 50, BotStatCommand.Kill)]
    [InlineData("Ghost", 0, BotStatCommand.Death)]
    [InlineData("Ghost", 0, BotStatCommand.Remove)]
    [InlineData("John", -5, BotStatCommand.Kill)]
    [InlineData("Gao", 7, BotStatCommand.Add)]
    [InlineData("", 1, BotStatCommand.Add)]
    public void CommandsForUnknownBotsOrWithBadValuesChangeNothing(string name, int value, BotStatCommand command)
    {
        var stats = new BotsStatistics();
        stats.Apply("John", (int)Team.Delta, BotStatCommand.Add);
        var before = stats.ToTable();
        Assert.False(stats.Apply(name, value, command));
        Assert.Equal(before, stats.ToTable());
    }
}
