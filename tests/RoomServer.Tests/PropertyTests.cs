/*
 * Checks who may change player and room properties, and when the others see a change. Alice hosts
 * the room and so is its master, and Bob joins as an ordinary member. A permitted write shows on
 * the writer at once and then goes through the server, which reports it to the members, so tests
 * pump until the recorders have heard it. Refusals are tested on both sides: the client turns some
 * writes down itself, and a raw connection that skips those checks is turned down by the server.
 */
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

public sealed class PropertyTests
{
    /// <summary>
    /// Team1Score is open to any member, while LevelName and RoomTime may be written by the master
    /// alone. The tests pick their key by this difference.
    /// </summary>
    private static RoomOptions Options() => new()
    {
        CustomRoomProperties = new PropertyTable { ["Team1Score"] = 0, ["LevelName"] = "Map1", ["RoomTime"] = 0f },
        MasterOnlyKeys = ["LevelName", "RoomTime"],
    };

    [Fact]
    public void ChangesReachEveryMemberTheWriterIncludedAndShowLocallyAtOnce()
    {
        using var net = new NetFixture();
        var a = net.Host("Alice", "Arena", Options());
        var (b, bEvents) = net.Join("Bob", "Arena");

        // Host returns just the client, so Alice needs a recorder of her own, added before the
        // write it should hear.
        var aEvents = new CallbackRecorder();
        a.AddCallbackTarget(aEvents);
        Assert.True(b.LocalPlayer!.SetCustomProperties(new PropertyTable { ["Team"] = "Delta", ["Kills"] = 3 }));
        // Read before any pump, so this is the local copy and not the server's answer.
        Assert.Equal(3, b.LocalPlayer.CustomProperties["Kills"]);

        Assert.True(net.PumpUntil(() => aEvents.PlayerChanges.Count == 1 && bEvents.PlayerChanges.Count == 1));
        var bOnA = a.CurrentRoom!.GetPlayer(b.LocalPlayer.ActorNumber)!;
        Assert.Equal("Delta", bOnA.CustomProperties["Team"]);
        // The event carries the same Player object that the room holds, not a copy, which is why
        // bOnA can go on being used below.
        Assert.Same(bOnA, aEvents.PlayerChanges[0].Player);
        Assert.Equal(["Team", "Kills"], bEvents.PlayerChanges[0].Changed.Keys);

        // A null removes the key everywhere.
        b.LocalPlayer.SetCustomProperties(new PropertyTable { ["Kills"] = null });
        Assert.True(net.PumpUntil(() => !bOnA.CustomProperties.ContainsKey("Kills")));

        Assert.True(a.CurrentRoom.SetCustomProperties(new PropertyTable { ["RoomTime"] = 12.5f }));
        Assert.True(net.PumpUntil(() => bEvents.RoomChanges.Count == 1 && aEvents.RoomChanges.Count == 1));
        Assert.Equal(12.5f, b.CurrentRoom!.CustomProperties["RoomTime"]);
    }

    /// <summary>
    /// Two writers both expect the score to be 0. The server takes the first write it handles,
    /// after which the other no longer matches and is refused.
    /// </summary>
    [Fact]
    public void CompareAndSetLetsExactlyOneOfTwoConcurrentWritersThrough()
    {
        using var net = new NetFixture();
        var a = net.Host("Alice", "Arena", Options());
        var (b, bEvents) = net.Join("Bob", "Arena");
        var aEvents = new CallbackRecorder();
        a.AddCallbackTarget(aEvents);

        // Both saw 0 and both score: without the condition one increment would be lost.
        var expected = new PropertyTable { ["Team1Score"] = 0 };
        // Nothing is pumped between the two writes, so neither writer can have seen the other's.
        a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Team1Score"] = 1 }, expected);
        b.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Team1Score"] = 1 }, expected);
        // An accepted write raises one room change on each client, which makes two. The wait asks
        // for a third as well as the refusal before the values are compared.
        Assert.True(net.PumpUntil(() => aEvents.Failures.Count + bEvents.Failures.Count == 1 && aEvents.RoomChanges.Count + bEvents.RoomChanges.Count >= 3));
        // Which of the two loses is left open. The one that heard the failure is the loser.
        var loser = aEvents.Failures.Count == 1 ? a : b;
        var loserEvents = loser == a ? aEvents : bEvents;
        Assert.Equal(ErrorCode.CompareFailed, loserEvents.Failures[0].Code);
        Assert.Equal(1, a.CurrentRoom.CustomProperties["Team1Score"]);
        Assert.Equal(1, b.CurrentRoom.CustomProperties["Team1Score"]);

        // The loser retries on what it now sees.
        var seen = (int)loser.CurrentRoom!.CustomProperties["Team1Score"]!;
        // With seen at 1 this writes 2 on condition that the score is still 1, so both increments
        // count in the end.
        loser.CurrentRoom.SetCustomProperties(new PropertyTable { ["Team1Score"] = seen + 1 }, new PropertyTable { ["Team1Score"] = seen });
        Assert.True(net.PumpUntil(() => Equals(a.CurrentRoom.CustomProperties["Team1Score"], 2) && Equals(b.CurrentRoom.CustomProperties["Team1Score"], 2)));
    }

    /// <summary>
    /// Both refusals come from the client itself: the calls return false with no pump in between,
    /// and the local copies stay as they were.
    /// </summary>
    [Fact]
    public void TheClientRefusesWritesItHasNoRightToMake()
    {
        using var net = new NetFixture();
        var a = net.Host("Alice", "Arena", Options());
        var (b, _) = net.Join("Bob", "Arena");
        var aliceOnB = b.CurrentRoom!.GetPlayer(a.LocalPlayer!.ActorNumber)!;

        // Bob writes to Alice's player, which only she may do.
        Assert.False(aliceOnB.SetCustomProperties(new PropertyTable { ["Kills"] = 99 }));
        // LevelName is a master-only key, and Bob is not the master.
        Assert.False(b.CurrentRoom.SetCustomProperties(new PropertyTable { ["LevelName"] = "../../etc" }));
        Assert.False(aliceOnB.CustomProperties.ContainsKey("Kills"));
        Assert.Equal("Map1", b.CurrentRoom.CustomProperties["LevelName"]);
    }

    /// <summary>
    /// A raw peer joins as a real member and then sends a packet that RoomClient would have refused
    /// to send, so the server's own check is what gets tested.
    /// </summary>
    [Theory]
    [InlineData("spoofed player write")]
    [InlineData("master-only write")]
    public void TheServerRefusesAForgedWriteAndNobodySeesIt(string forgery)
    {
        using var net = new NetFixture();
        var a = net.Host("Alice", "Arena", Options());
        var (b, bEvents) = net.Join("Bob", "Arena");
        using var raw = net.Raw("Mallory");
        Assert.True(net.PumpUntil(() => raw.Got(MessageType.Welcome)));
        var w = new PacketWriter();
        w.Write(MessageType.JoinRoom);
        w.WriteString("Arena");
        w.WriteString(string.Empty);
        raw.Send(w);
        // Waits for both sides: the raw peer has its actor number, and Bob counts Alice, himself
        // and Mallory.
        Assert.True(net.PumpUntil(() => raw.Actor != 0 && b.CurrentRoom!.PlayerCount == 3));

        // The writer still holds the join request, which has to be cleared before the next packet
        // is built.
        w.Reset();
        if (forgery == "spoofed player write")
        {
            w.Write(MessageType.SetPlayerProperties);
            // Names Alice as the player to change, although the packet comes from Mallory's
            // connection.
            w.WriteInt(a.LocalPlayer!.ActorNumber);
            ValueCodec.TryWriteTable(w, new PropertyTable { ["Kills"] = 99, ["Team"] = "Recon" });
        }
        else
        {
            w.Write(MessageType.SetRoomProperties);
            ValueCodec.TryWriteTable(w, new PropertyTable { ["LevelName"] = "Evil" });
        }

        // Both kinds of packet end with this flag after the table, so it is written once for the
        // two branches.
        w.WriteBool(false);
        raw.Send(w);
        Assert.True(net.PumpUntil(() => raw.Got(MessageType.OperationFailed)));
        var r = raw.All(MessageType.OperationFailed).First();
        // Skips the byte that names the refused operation. The error code comes after it.
        r.ReadByte();
        Assert.Equal(ErrorCode.NotAllowed, (ErrorCode)r.ReadShort());

        // A later, honest change arrives, so anything the forgery caused would have arrived before it.
        a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["Team1Score"] = 5 });
        Assert.True(net.PumpUntil(() => Equals(b.CurrentRoom!.CustomProperties["Team1Score"], 5)));
        Assert.Equal("Map1", b.CurrentRoom!.CustomProperties["LevelName"]);
        Assert.Equal("Map1", a.CurrentRoom.CustomProperties["LevelName"]);
        Assert.False(a.LocalPlayer!.CustomProperties.ContainsKey("Kills"));
        Assert.False(b.CurrentRoom.GetPlayer(a.LocalPlayer.ActorNumber)!.CustomProperties.ContainsKey("Kills"));
        // Bob's recorder was there from the start, so a forged player change that was passed on
        // would be listed here.
        Assert.Empty(bEvents.PlayerChanges);
    }

    /// <summary>
    /// The right to master-only keys goes with the role: once Alice has left and Bob is master, his
    /// write to RoomTime is accepted.
    /// </summary>
    [Fact]
    public void TheMasterWritesMasterOnlyKeysAndSoDoesANewMaster()
    {
        using var net = new NetFixture();
        var a = net.Host("Alice", "Arena", Options());
        var (b, _) = net.Join("Bob", "Arena");
        Assert.True(a.CurrentRoom!.SetCustomProperties(new PropertyTable { ["RoomTime"] = 3f }));
        Assert.True(net.PumpUntil(() => Equals(b.CurrentRoom!.CustomProperties["RoomTime"], 3f)));

        a.LeaveRoom();
        // Bob's client checks the right itself, so he must know that he is master before he
        // writes.
        Assert.True(net.PumpUntil(() => b.IsMasterClient));
        Assert.True(b.CurrentRoom!.SetCustomProperties(new PropertyTable { ["RoomTime"] = 9f }));
        // Added after the write but before the next pump, which is still in time for the server's
        // answer.
        var events = new CallbackRecorder();
        b.AddCallbackTarget(events);
        Assert.True(net.PumpUntil(() => events.RoomChanges.Count == 1));
        Assert.Equal(9f, b.CurrentRoom.CustomProperties["RoomTime"]);
        Assert.Empty(events.Failures);
    }

    /// <summary>
    /// A joiner is sent every member's properties. The server must therefore refuse a write that
    /// would make them too many to send, or nobody could join any more.
    /// </summary>
    [Fact]
    public void AMemberWithManyPropertiesLocksNoJoinerOut()
    {
        using var net = new NetFixture();
        net.Host("Alice", "Arena", Options());
        var (b, bEvents) = net.Join("Bob", "Arena");
        var first = new PropertyTable();
        var second = new PropertyTable();
        // The prefixes keep the keys apart, so the second table would add 40 to the first and make
        // 80, not replace them.
        for (var i = 0; i < 40; i++)
        {
            first["a" + i] = i;
            second["b" + i] = i;
        }

        Assert.True(b.LocalPlayer!.SetCustomProperties(first));
        // The first 40 must be accepted before the second write goes out, so that the refusal can
        // concern only the second.
        Assert.True(net.PumpUntil(() => bEvents.PlayerChanges.Count == 1));
        b.LocalPlayer.SetCustomProperties(second);
        Assert.True(net.PumpUntil(() => bEvents.Failures.Count == 1), "more properties than a join can carry were taken");

        var (c, _) = net.Join("Carol", "Arena");
        // Exactly 40 means that the refused table was dropped whole, with no part of it stored.
        Assert.Equal(40, c.CurrentRoom!.GetPlayer(b.LocalPlayer.ActorNumber)!.CustomProperties.Count);
    }
}
