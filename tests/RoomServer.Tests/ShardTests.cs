using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>A service whose clients are spread over several transports on one port still runs one set of rooms.</summary>
[Collection(RealUdp.Name)]
public sealed class ShardTests
{
    [Fact]
    public void PlayersOnDifferentTransportsShareARoomEventsAndTheMasterSwitch()
    {
        using var net = new NetFixture(new ServerOptions { TransportShards = 4 }, udp: true);
        var host = net.Host("P0", "Arena");
        var players = new List<(RoomClient Client, CallbackRecorder Events)>();
        for (var i = 1; i < 8; i++)
        {
            players.Add(net.Join("P" + i, "Arena"));
        }

        Assert.Equal(8, net.Server.PeerCount);
        Assert.True(net.PumpUntil(() => players.All(p => p.Client.CurrentRoom!.PlayerCount == 8)));

        // Everyone hears everyone else once, with the sender the service stamped.
        Assert.True(host.RaiseEvent(7, "from-host", EventReceivers.Others));
        foreach (var (client, _) in players)
        {
            Assert.True(client.RaiseEvent(7, client.NickName, EventReceivers.Others));
        }

        Assert.True(net.PumpUntil(() => players.All(p => p.Events.Events.Count == 7)));
        foreach (var (client, events) in players)
        {
            Assert.Equal(7, events.Events.Select(e => e.SenderActor).Distinct().Count());
            Assert.DoesNotContain(events.Events, e => e.SenderActor == client.LocalPlayer!.ActorNumber);
            Assert.All(events.Events, e => Assert.Equal(e.Data as string == "from-host" ? "P0" : e.Data, e.Sender!.NickName));
        }

        // The master's connection ends on its transport; the others, wherever they are, see the switch.
        host.Disconnect();
        Assert.True(net.PumpUntil(() => players.All(p => p.Events.Log.Contains("gone:P0"))));
        Assert.True(net.PumpUntil(() => players.All(p => p.Client.MasterClient?.NickName == "P1")));
        Assert.True(net.PumpUntil(() => net.Server.PeerCount == 7));
    }
}
