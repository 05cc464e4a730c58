using Skirmish.Platform.Network;
using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer.Tests;

/// <summary>A master client whose process dies says no goodbye: the others must not wait for the transport to give up on it.</summary>
public sealed class MasterSilenceTests
{
    [Fact]
    public void AMasterThatVanishesIsReplacedQuicklyAndALossyLinkDropsNobody()
    {
        // One datagram in ten lost, both ways; the transport itself only gives up after five seconds.
        using var net = new NetFixture(new ServerOptions { DisconnectTimeoutMs = 5000 }, conditions: new LinkConditions(Latency: 0.03, Loss: 0.1), seed: 3);
        var alive = true;
        var master = new RoomClient(net.Settings()) { NickName = "Alice", UserId = "Alice" };
        var masterEvents = new CallbackRecorder();
        master.AddCallbackTarget(masterEvents);
        net.AddPump(() =>
        {
            if (alive)
            {
                master.Service();
            }
        });
        Assert.True(master.Connect("127.0.0.1", net.Port));
        Assert.True(net.PumpUntil(() => master.State == ClientState.ConnectedToMaster));
        Assert.True(master.CreateRoom("Arena", new RoomOptions { MaxPlayers = 4 }));
        Assert.True(net.PumpUntil(() => master.InRoom));
        var (b, bEvents) = net.Join("Bob", "Arena");
        var (c, cEvents) = net.Join("Carol", "Arena");

        // A long quiet spell in the room: nothing streams, so only the heartbeats say who is still there.
        net.PumpFor(TimeSpan.FromSeconds(120));
        Assert.True(master.IsMasterClient);
        Assert.Null(bEvents.LastMaster);
        Assert.True(master.InRoom && b.InRoom && c.InRoom);
        Assert.Equal(3, Assert.Single(net.Server.GetRooms()).Actors.Count);
        Assert.DoesNotContain(bEvents.Log, e => e.StartsWith("gone:", StringComparison.Ordinal));

        // The master's process dies: it sends nothing more, not even a goodbye.
        alive = false;
        Assert.True(net.PumpUntil(() => b.IsMasterClient || c.IsMasterClient, TimeSpan.FromSeconds(2)), "nobody took over within two seconds");
        Assert.True(net.PumpUntil(() => bEvents.LastMaster is not null && cEvents.LastMaster is not null));
        Assert.Equal(bEvents.LastMaster!.ActorNumber, cEvents.LastMaster!.ActorNumber);
        Assert.Equal(b.LocalPlayer!.ActorNumber, net.Server.GetRooms()[0].MasterActor);
        Assert.Null(masterEvents.Disconnected);
    }
}
