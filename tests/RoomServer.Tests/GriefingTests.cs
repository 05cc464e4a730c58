using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>A member of the room who plays by the wire format's rules but not by the game's: what one member can take from the rest.</summary>
public sealed class GriefingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public GriefingTests()
    {
        Recorder.Journal.Clear();
        NetworkTemplates.Register("Soldier", go =>
        {
            go.AddComponent<NetView>();
            go.AddComponent<Recorder>();
        });
    }

    public void Dispose() => _host.Dispose();

    private static ServerOptions Unthrottled() => new()
    {
        MessagesPerSecond = 1e6,
        MessageBurst = 1e6,
        BytesPerSecond = 1e9,
        ByteBurst = 1e9,
    };

    private static RawPeer Member(NetFixture net, string nick, string room, string password = "")
    {
        var raw = net.Raw(nick);
        Assert.True(net.PumpUntil(() => raw.Got(MessageType.Welcome)));
        raw.JoinRoom(room, password);
        Assert.True(net.PumpUntil(() => raw.Actor != 0), $"{nick} did not get into '{room}'");
        return raw;
    }

    private static byte[] PlayerProperties(int actor, PropertyTable props)
    {
        var w = new PacketWriter();
        w.Write(MessageType.SetPlayerProperties);
        w.WriteInt(actor);
        Assert.True(ValueCodec.TryWriteTable(w, props));
        w.WriteBool(false);
        return w.ToArray();
    }

    [Fact]
    public void OneMemberCannotFillTheRoomsBufferAndTheMasterStillCreates()
    {
        var options = Unthrottled();
        options.MaxBufferedBytesPerRoom = 64 * 1024;
        using var net = new NetFixture(options);
        net.AddPump(() => _host.Step(1));
        var a = net.Host("Alice", "Arena");
        var (b, _) = net.Join("Bob", "Arena");
        using var mallory = Member(net, "Mallory", "Arena");

        var filler = new string('x', 1000);
        for (var i = 0; i < 200; i++)
        {
            mallory.Send(Packets.Call(5, "Mark", RpcTargetCode.AllBuffered, filler));
        }

        Assert.True(net.PumpUntil(() => mallory.Got(MessageType.OperationFailed)), $"the buffer took everything");
        var id = a.Instantiate("Soldier", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!.ViewId;
        Assert.True(net.PumpUntil(() => b.GetView(id) is not null), "the master could not create an object");

        // A late joiner downloads Mallory's share, not the whole buffer.
        using var late = Member(net, "Late", "Arena");
        net.PumpFor(TimeSpan.FromMilliseconds(200));
        var replayed = late.All(MessageType.RemoteCallReceived).Count();
        Assert.InRange(replayed, 1, 200 / 4);
    }

    [Fact]
    public void WhatOneMemberMakesTheServerSendAndHoldIsCapped()
    {
        var options = Unthrottled();
        options.OutboundBytesPerSecond = 1;
        options.OutboundBurst = 128 * 1024;
        using var net = new NetFixture(options);
        net.AddPump(() => _host.Step(1));
        net.Host("Alice", "Arena", new RoomOptions { MaxPlayers = 10 });
        using var mallory = Member(net, "Mallory", "Arena");
        var listeners = Enumerable.Range(0, 3).Select(i => Member(net, "Ear" + i, "Arena")).ToList();
        try
        {
            var big = new string('y', 3900);
            for (var i = 0; i < 100; i++)
            {
                mallory.Send(PlayerProperties(mallory.Actor, new PropertyTable { ["k" + (i % 3)] = big }));
            }

            net.PumpFor(TimeSpan.FromMilliseconds(500));
            foreach (var ear in listeners)
            {
                var bytes = ear.Received.Where(p => (MessageType)p[0] == MessageType.PlayerPropertiesChanged).Sum(p => p.Length);
                Assert.True(bytes < 256 * 1024, $"a listener got {bytes} bytes of one member's properties");
            }

            // Nor does the server hold more of one member's properties than a late joiner can be sent.
            for (var i = 0; i < 16; i++)
            {
                mallory.Send(PlayerProperties(mallory.Actor, new PropertyTable { ["m" + i] = big }));
            }

            net.PumpFor(TimeSpan.FromMilliseconds(200));
            var (late, _) = net.Join("Late", "Arena");
            var held = late.CurrentRoom!.GetPlayer(mallory.Actor)!.CustomProperties.Values.Sum(v => v is string s ? s.Length : 0);
            Assert.InRange(held, 1, Limits.MaxPropertyBytesPerTable);
        }
        finally
        {
            listeners.ForEach(l => l.Dispose());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PasswordGuessingIsSlowedPerConnectionAndPerAddress(bool freshConnections)
    {
        using var net = new NetFixture(Unthrottled());
        net.Host("Alice", "Vault", new RoomOptions { MaxPlayers = 10, Password = "right" });
        var guessers = new List<RawPeer>();
        try
        {
            // Many wrong guesses back to back, from one connection or from many on one address, then the right one.
            for (var i = 0; i < 12; i++)
            {
                if (guessers.Count == 0 || freshConnections)
                {
                    var raw = net.Raw("Guesser" + i);
                    Assert.True(net.PumpUntil(() => raw.Got(MessageType.Welcome)));
                    guessers.Add(raw);
                }

                guessers[^1].JoinRoom("Vault", "guess" + i);
            }

            guessers[^1].JoinRoom("Vault", "right");
            Assert.True(net.PumpUntil(() => guessers.Sum(g => g.All(MessageType.OperationFailed).Count()) == 13 || guessers[^1].Actor != 0));
            Assert.Equal(0, guessers[^1].Actor);
            var codes = guessers.SelectMany(g => g.All(MessageType.OperationFailed)).Select(r =>
            {
                r.ReadByte();
                return (ErrorCode)r.ReadShort();
            }).ToList();
            Assert.Contains(ErrorCode.RateLimited, codes);
            Assert.InRange(codes.Count(c => c == ErrorCode.WrongPassword), 3, 10);
        }
        finally
        {
            guessers.ForEach(g => g.Dispose());
        }
    }
}
