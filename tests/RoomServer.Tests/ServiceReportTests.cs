using Skirmish.MatchHost;

namespace Skirmish.RoomServer.Tests;

/// <summary>The dedicated service's periodic summary, read from its own counts with peers on the match host.</summary>
public sealed class ServiceReportTests
{
    [Fact]
    public void TheSummaryNamesRoomsPlayersAndTrafficAndStaysQuietWhenNothingHappens()
    {
        using var match = new MatchHost.MatchHost(new MatchHostOptions { Seed = 5 });
        var report = new ServiceReport();
        // A service with no one on it yet has nothing to say.
        Assert.Null(report.Next(match.Service, 2.0));
        var peers = match.AddConnectedPeers(3);
        Assert.True(peers[0].Client.CreateRoom("Duel", new Platform.Network.RoomOptions { MaxPlayers = 8 }));
        Assert.True(match.StepUntil(() => peers[0].Client.InRoom));
        Assert.True(peers[1].Client.JoinRoom("Duel"));
        Assert.True(match.StepUntil(() => peers[1].Client.InRoom));
        match.StepSeconds(1);

        var stats = match.Service.Statistics;
        var first = report.Next(match.Service, 2.0);
        Assert.NotNull(first);
        var lines = first!.Split('\n');
        Assert.StartsWith("Rooms 1, players 3 (2 in rooms); in ", lines[0], StringComparison.Ordinal);
        // Everything since the start over the two seconds given: the service's own byte counts, halved.
        var inRate = stats.BytesReceived / 2.0;
        Assert.True(stats.BytesReceived > 0 && stats.BytesSent > 0);
        var shown = inRate >= 1024 ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"in {inRate / 1024:0.0} KB/s") : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"in {inRate:0} B/s");
        Assert.Contains(shown, lines[0], StringComparison.Ordinal);
        Assert.Equal("  'Duel' 2 players: P1*, P2", lines[1]);

        // With the peers gone quiet (no stepping), nothing is new: no line.
        Assert.Null(report.Next(match.Service, 5.0));

        // The master leaves: the room and its new master show in the next summary.
        peers[0].Client.LeaveRoom();
        Assert.True(match.StepUntil(() => match.Service.GetRooms().Single().Actors.Count == 1));
        var next = report.Next(match.Service, 5.0)!;
        Assert.Contains("'Duel' 1 players: P2*", next, StringComparison.Ordinal);
    }
}
