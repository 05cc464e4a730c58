/*
 * Checks the network panel in two ways. One test opens it with F4 in a running two-peer match and
 * holds its figures against loose ranges, since the simulated link is random. The other feeds two
 * fixed NetTraffic samples to TrafficFigures.Between, where each result can be worked out exactly.
 */
using Skirmish.Game.Lobby;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>The match's network readout on the match host's lossy, late link.</summary>
public sealed class TrafficPanelTests
{
    /// <summary>
    /// AutoTeam lets both peers get a soldier without anyone choosing a team, which the first wait
    /// in the F4 test relies on.
    /// </summary>
    private static PropertyTable Room() => new()
    {
        [PropertiesKeys.GameMode] = "TDM",
        [PropertiesKeys.TimeRoom] = 300,
        [PropertiesKeys.RoomMaxKills] = 50,
        [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
        [PropertiesKeys.AutoTeam] = true,
        [PropertiesKeys.LevelName] = "TownSquare",
    };

    private static tk_TrafficPanel Panel(MatchPeer peer) => PeerMatch.On(peer, () => GameObject.FindObjectOfType<tk_TrafficPanel>()!);

    [Fact]
    public void F4ShowsRealFiguresThatFollowTheTraffic()
    {
        using var match = PeerMatch.InMap(2, Room(), "TownSquare");
        var peer = match.Peers[1];
        Assert.True(match.StepUntil(() => match.Peers.All(p => PeerMatch.On(p, () => tk_GameManager.Instance!.OurPlayer != null)), 10));
        var panel = Panel(peer);
        Assert.False(panel.Shown);
        peer.Input.Tap(Key.F4);
        match.Step(0.1f);
        Assert.True(panel.Shown);

        var first = panel.Readings;
        // Waiting for two further readings makes sure that the figures were taken with the panel
        // open.
        Assert.True(match.StepUntil(() => panel.Readings >= first + 2, 5));
        var a = panel.Figures;
        // The link takes 80 ms each way, give or take its jitter; it loses 2 % of what it carries.
        Assert.InRange(a.PingMs, 120, 260);
        Assert.True(a.BytesInPerSecond > 100, $"in {a.BytesInPerSecond} B/s");
        Assert.True(a.BytesOutPerSecond > 100, $"out {a.BytesOutPerSecond} B/s");
        Assert.Equal(peer.Client.Settings.SendRate, a.SendRate);
        Assert.NotNull(a.InterpolationMs);
        Assert.InRange(a.InterpolationMs!.Value, 100, 1000);
        var text = PeerMatch.On(peer, () => panel.FiguresText!.Value);
        Assert.Contains($"Ping {a.PingMs} ms", text, StringComparison.Ordinal);
        Assert.Contains("Send rate", text, StringComparison.Ordinal);

        // Over a longer stretch the loss shows near the link's, and the counts move with what crosses the link.
        var before = PeerMatch.On(peer, () => RoomNetwork.Traffic);
        match.Step(20f);
        var after = PeerMatch.On(peer, () => RoomNetwork.Traffic);
        Assert.True(after.BytesReceived > before.BytesReceived && after.BytesSent > before.BytesSent);
        // Only the differences between the two samples count, so earlier traffic has no part in
        // the rate: 10 lost out of 500 sent would give 2 %.
        var lossRate = 100.0 * (after.PacketsLost - before.PacketsLost) / (after.PacketsSent - before.PacketsSent);
        Assert.InRange(lossRate, 0.5, 5.0);
        // The earlier figures are kept as a value to compare with, so this fails if the panel
        // stopped refreshing.
        Assert.NotEqual(a, panel.Figures);

        peer.Input.Tap(Key.F4);
        match.Step(0.1f);
        Assert.False(panel.Shown);
    }

    [Fact]
    public void FiguresAreRatesOverTheWindow()
    {
        // Over 2 seconds, bytes sent rise by 2000 (1000 B/s out) and bytes received by 4000 (2000
        // B/s in). The last two numbers are packets sent and lost: 2 lost of 100 sent is 2 %.
        var before = new NetTraffic(1000, 5000, 10, 50, 200, 4);
        var now = new NetTraffic(3000, 9000, 30, 90, 300, 6);
        var f = TrafficFigures.Between(before, now, 2.0, 95, 10, 150);
        Assert.Equal(1000, f.BytesOutPerSecond);
        Assert.Equal(2000, f.BytesInPerSecond);
        Assert.Equal(2.0, f.LossPercent);
        // 2000 is written in KB with one decimal, while 1000 still appears as plain bytes.
        Assert.Equal("Ping 95 ms   Loss 2.0 %\nIn 2.0 KB/s   Out 1000 B/s\nSend rate 10/s   Interp 150 ms", f.Format());
        // A transport that counts no datagrams shows no loss figure rather than a made-up zero.
        Assert.Null(TrafficFigures.Between(before, now with { PacketsSent = 200 }, 1, 0, 10, null).LossPercent);
    }
}
