using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>What a modified client can send, and that the service shrugs it off.</summary>
[Collection(RealUdp.Name)]
public sealed class HostileInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public HostileInputTests()
    {
        // The journal is static, so entries from an earlier test would otherwise still be there.
        // xUnit builds a new instance of this class for each test, so this runs before every one.
        Recorder.Journal.Clear();
        NetworkTemplates.Register("Soldier", go =>
        {
            go.AddComponent<NetView>();
            go.AddComponent<Recorder>();
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// LevelName may be written by the master only, while any member may write Team1Score. Tests
    /// can thus check a guarded key and an open one in the same room.
    /// </summary>
    private static RoomOptions Guarded() => new()
    {
        CustomRoomProperties = new PropertyTable { ["LevelName"] = "Map1", ["Team1Score"] = 0 },
        MasterOnlyKeys = ["LevelName"],
    };

    private static RawPeer Intruder(NetFixture net, string room)
    {
        var raw = net.Raw("Mallory");
        Assert.True(net.PumpUntil(() => raw.Got(MessageType.Welcome)));
        raw.JoinRoom(room);
        Assert.True(net.PumpUntil(() => raw.Actor != 0));
        return raw;
    }

    /// <summary>The honest players still talk: a call from one reaches the other.</summary>
    private static void AssertStillServing(NetFixture net, RoomClient a, RoomClient b, int viewId, int mark)
    {
        a.GetView(viewId)!.RPC("Mark", RpcTarget.Others, mark);
        Assert.True(net.PumpUntil(() => b.GetView(viewId) is { } v && v.GetComponent<Recorder>()!.Calls.Contains($"{mark}@Alice")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MalformedAndOversizedPacketsAreDroppedAndTheServerKeepsServing(bool udp)
    {
        using var net = new NetFixture(udp: udp);
        net.AddPump(() => _host.Step(1));
        var a = net.Host("Alice", "Arena", Guarded());
        var (b, _) = net.Join("Bob", "Arena");
        var id = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!.ViewId;
        Assert.True(net.PumpUntil(() => b.GetView(id) is not null));
        using var raw = Intruder(net, "Arena");

        var tooManyArgs = new PacketWriter();
        tooManyArgs.Write(MessageType.RemoteCall);
        tooManyArgs.WriteInt(id);
        tooManyArgs.WriteString("Mark");
        tooManyArgs.WriteByte(0);
        tooManyArgs.WriteInt(0);
        tooManyArgs.WriteByte(200);
        List<byte[]> bad =
        [
            new byte[20_000],
            [250, 1, 2, 3],
            [(byte)MessageType.Welcome, 1, 2],
            Packets.Call(id, "Mark", RpcTargetCode.Others, 1)[..9],
            [.. Packets.Call(id, "Mark", RpcTargetCode.Others, 1), 0],
            [(byte)MessageType.RemoteCall, .. BitConverter.GetBytes(id), 4, 0, (byte)'M', (byte)'a', (byte)'r', (byte)'k', 0, 0, 0, 0, 0, 1, 99],
            tooManyArgs.ToArray(),
            [(byte)MessageType.Stream, 0],
            [(byte)MessageType.CreateRoom, 0xFF, 0xFF],
            [(byte)MessageType.SetRoomProperties, 1, 0, 0, 0],
            [(byte)MessageType.Instantiate, .. BitConverter.GetBytes(raw.Actor * Limits.ViewIdRange + 1), 1, 0, (byte)'x', .. BitConverter.GetBytes(float.NaN), 0, 0, 0, 0, 0, 0, 0, 0],
        ];
        var big = new byte[12_000];
        big[0] = (byte)MessageType.RemoteCall;
        bad.Add(big);
        var before = net.Server.Statistics.MalformedDropped;
        foreach (var packet in bad)
        {
            raw.Send(packet);
        }

        Assert.True(net.PumpUntil(() => net.Server.Statistics.MalformedDropped - before == bad.Count));
        Assert.Equal(0, net.Server.Statistics.Faults);
        AssertStillServing(net, a, b, id, 7);
        Assert.Equal(["7@Alice"], b.GetView(id)!.GetComponent<Recorder>()!.Calls);
        var room = Assert.Single(net.Server.GetRooms());
        Assert.Equal(3, room.Actors.Count);
        Assert.Equal(a.LocalPlayer!.ActorNumber, room.MasterActor);

        // Someone new still gets a room.
        net.Host("Carol", "Second");
        Assert.Equal(2, net.Server.GetRooms().Count);
    }

    [Fact]
    public void AConnectionRequestThatIsNotOursIsRefused()
    {
        // Raw LiteNetLib connection requests: this one is about the UDP side.
        using var net = new NetFixture(udp: true);
        using var raw = net.Raw("Old");
        Assert.True(net.PumpUntil(() => raw.Connected));

        foreach (var data in new[] { new byte[] { 1, 2, 3, 4, 5 }, Array.Empty<byte>() })
        {
            var m = new LiteNetLib.NetManager(new LiteNetLib.EventBasedNetListener()) { IPv6Enabled = false };
            m.Start();
            var peer = m.Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, net.Port), data);
            Assert.True(net.PumpUntil(() =>
            {
                m.PollEvents();
                return peer.ConnectionState == LiteNetLib.ConnectionState.Disconnected;
            }));
            m.Stop();
        }

        Assert.Equal(1, net.Server.PeerCount);
        Assert.Equal(0, net.Server.Statistics.Faults);
        net.Host("Alice", "Still here");
    }

    [Fact]
    public void NothingReachesAnotherRoom()
    {
        using var net = new NetFixture();
        net.AddPump(() => _host.Step(1));
        var a = net.Host("Alice", "Arena", Guarded());
        var (b, bEvents) = net.Join("Bob", "Arena");
        var id = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!.ViewId;
        Assert.True(net.PumpUntil(() => b.GetView(id) is not null));

        var raw = net.Raw("Mallory");
        using (raw)
        {
            Assert.True(net.PumpUntil(() => raw.Got(MessageType.Welcome)));
            raw.Send(Packets.Create("Elsewhere"));
            Assert.True(net.PumpUntil(() => raw.Actor != 0));

            raw.Send(Packets.Call(id, "Mark", RpcTargetCode.Others, 66));
            raw.Send(Packets.Call(id, "Mark", RpcTargetCode.AllBuffered, 67));
            raw.Send(Packets.Event(101, a.LocalPlayer!.ActorNumber, b.LocalPlayer!.ActorNumber));
            raw.Send(Packets.Stream(id));
            raw.Send(Packets.RoomProperties(new PropertyTable { ["Team1Score"] = 50 }));
            net.PumpFor(TimeSpan.FromMilliseconds(100));
        }

        AssertStillServing(net, a, b, id, 8);
        Assert.Equal(["8@Alice"], b.GetView(id)!.GetComponent<Recorder>()!.Calls);
        Assert.Empty(bEvents.Events);
        Assert.Equal(0, b.CurrentRoom!.CustomProperties["Team1Score"]);
    }

    [Fact]
    public void ASmallFuzzLeavesTheRoomsIntact()
    {
        // Rate limits far above the load, so that the packets reach the parser instead of being
        // held back for their number.
        using var net = new NetFixture(new ServerOptions { MessagesPerSecond = 1e6, MessageBurst = 1e6, BytesPerSecond = 1e9, ByteBurst = 1e9 });
        net.AddPump(() => _host.Step(1));
        var a = net.Host("Alice", "Arena", Guarded());
        var (b, _) = net.Join("Bob", "Arena");
        var id = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!.ViewId;
        Assert.True(net.PumpUntil(() => b.GetView(id) is not null));
        using var raw = Intruder(net, "Arena");

        // A fixed seed repeats the same sequence of random choices, so a failure can be run again.
        var rng = new Random(1234);
        var seeds = Packets.Seeds(id);
        const int count = 20_000;
        for (var i = 0; i < count; i++)
        {
            raw.SendUnreliable(Skirmish.Testing.PacketMutator.Mutate(rng, seeds));
            // Flushes and pumps once per 200 packets, 100 times in all, so the server works
            // through them during the loop. The last 199 wait for the flush after it.
            if (i % 200 == 0)
            {
                raw.Flush();
                net.Pump();
            }
        }

        raw.Flush();
        net.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Equal(0, net.Server.Statistics.Faults);
        // Only a lower bound of 5,000: unreliable packets may be lost, and some mutations still
        // make a valid packet.
        Assert.True(net.Server.Statistics.MalformedDropped > count / 4);

        var room = net.Server.GetRooms().Single(r => r.Name == "Arena");
        Assert.Contains(a.LocalPlayer!.ActorNumber, room.Actors);
        Assert.Contains(b.LocalPlayer!.ActorNumber, room.Actors);
        Assert.Equal(a.LocalPlayer.ActorNumber, room.MasterActor);
        // Team1Score isn't checked, because a mutated seed may rightly change it. LevelName
        // belongs to the master, so it must hold for both players.
        Assert.Equal("Map1", a.CurrentRoom!.CustomProperties["LevelName"]);
        Assert.Equal("Map1", b.CurrentRoom!.CustomProperties["LevelName"]);
        Assert.True(a.InRoom && b.InRoom);
        AssertStillServing(net, a, b, id, 9);
    }
}
