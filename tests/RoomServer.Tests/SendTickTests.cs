/*
 * Measures how the service packs its traffic. Three raw senders and one raw listener join a room,
 * the senders create objects and then stream and call for ten rounds, and the listener's messages
 * are decoded and its datagrams counted. Contents are checked before the count, so that a low
 * number can't come from lost messages.
 */
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>What the service has for a client goes out on its send tick, together, instead of a datagram a message.</summary>
public sealed class SendTickTests
{
    [Fact]
    public void WhatGoesToAClientInOneTickTravelsTogether()
    {
        using var net = new NetFixture(new ServerOptions { SendIntervalMs = 100 });
        net.Host("Alice", "Arena");
        var senders = Enumerable.Range(0, 3).Select(i => net.Raw("S" + i)).ToList();
        var ear = net.Raw("Ear");
        foreach (var p in senders.Append(ear))
        {
            Assert.True(net.PumpUntil(() => p.Got(MessageType.Welcome)));
            p.JoinRoom("Arena");
            Assert.True(net.PumpUntil(() => p.Actor != 0));
        }

        foreach (var s in senders)
        {
            // View ids lie in a range owned by the actor, so each sender's first object is its
            // actor number times the range, plus one.
            s.Send(Packets.Instantiate((s.Actor * Limits.ViewIdRange) + 1, "Soldier"));
        }

        // The creations must have arrived before the baseline is taken, or they would count as
        // stream traffic.
        Assert.True(net.PumpUntil(() => ear.All(MessageType.Instantiated).Count() == 3));
        var datagramsBefore = ear.Datagrams;

        // Ten ticks of streams from three senders, each with a call for the ear every tick.
        for (var tick = 0; tick < 10; tick++)
        {
            foreach (var s in senders)
            {
                s.Send(Packets.Stream((s.Actor * Limits.ViewIdRange) + 1), stream: true);
                s.Send(Packets.Call((s.Actor * Limits.ViewIdRange) + 1, "Mark", RpcTargetCode.Others, tick));
            }

            net.PumpFor(TimeSpan.FromMilliseconds(100));
        }

        net.PumpFor(TimeSpan.FromMilliseconds(300));
        var batches = ear.All(MessageType.StreamBatch).ToList();
        var streams = 0;
        foreach (var r in batches)
        {
            // A batch opens with a double, followed by one block per sender: actor, one byte, view
            // count, views.
            r.ReadDouble();
            while (!r.AtEnd && !r.Failed)
            {
                var sender = (int)r.ReadVarUInt();
                Assert.Contains(sender, senders.Select(s => s.Actor));
                r.ReadByte();
                var views = r.ReadByte();
                for (var v = 0; v < views; v++)
                {
                    // The id is relative to the sender's range, so the full id sent above reads as
                    // 1.
                    Assert.Equal(1, r.ReadVarInt());
                    var length = (int)r.ReadVarUInt();
                    Assert.Equal(new[] { (object)System.Numerics.Vector3.UnitX, 3 }, ReadValues(r, length));
                }

                streams++;
            }

            Assert.False(r.Failed);
        }

        // Three senders times ten rounds.
        Assert.Equal(30, streams);
        Assert.Equal(30, ear.All(MessageType.RemoteCallReceived).Count());

        // Ninety messages, in about one datagram a tick for the streams and one for the calls.
        Assert.InRange(ear.Datagrams - datagramsBefore, 10, 30);
    }

    /// <summary>
    /// The length is in bytes, not values, so reading stops at a position, or earlier if the reader
    /// fails.
    /// </summary>
    private static object?[] ReadValues(PacketReader r, int length)
    {
        var end = r.Position + length;
        var values = new List<object?>();
        while (r.Position < end && !r.Failed)
        {
            values.Add(ValueCodec.Read(r));
        }

        return values.ToArray();
    }
}
