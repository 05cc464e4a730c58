/*
 * Checks that protocol messages survive being written to bytes and read back, and that bad connect
 * requests are refused with the right reason. Each round trip writes with a PacketWriter, wraps
 * the bytes in a new PacketReader and compares the decoded fields. Reset lets a test reuse one
 * writer for the next message.
 */
using Skirmish.Protocol;

namespace Skirmish.Protocol.Tests;

public sealed class MessageTests
{
    [Fact]
    public void AConnectRequestRoundTripsAndAnythingElseIsRefusedWithAReason()
    {
        var w = new PacketWriter();
        new ConnectRequest("skirmish", "1.0", "Guest 1", "Guest 1").Write(w);
        var ok = ConnectRequest.TryRead(new PacketReader(w.ToArray()), out var reason);
        Assert.Equal(new ConnectRequest("skirmish", "1.0", "Guest 1", "Guest 1"), ok);
        Assert.Equal(RejectReason.None, reason);

        var bytes = w.ToArray();
        // Changing this one byte turns a good request into a protocol mismatch. The index depends
        // on the layout of the request's header, so it must move if that layout changes.
        bytes[4] = 99;
        Assert.Null(ConnectRequest.TryRead(new PacketReader(bytes), out reason));
        Assert.Equal(RejectReason.ProtocolMismatch, reason);

        // Bytes that are no connect request at all are reported as BadRequest and not as a
        // mismatch, so a caller can tell the two apart.
        Assert.Null(ConnectRequest.TryRead(new PacketReader([1, 2, 3, 4, 5, 6, 7, 8]), out reason));
        Assert.Equal(RejectReason.BadRequest, reason);

        w.Reset();
        // This request is well formed and of the right protocol; the control character in the
        // nickname is what gets it refused.
        new ConnectRequest("skirmish", "1.0", "bad\u0001nick", string.Empty).Write(w);
        Assert.Null(ConnectRequest.TryRead(new PacketReader(w.ToArray()), out reason));
        Assert.Equal(RejectReason.InvalidName, reason);
    }

    [Fact]
    public void RoomOptionsAndTheJoinedRoomRoundTrip()
    {
        var options = new RoomOptionsData
        {
            MaxPlayers = 8,
            IsVisible = false,
            Properties = new PropertyTable { ["GameMode"] = "CTF", ["withbots"] = true },
            LobbyKeys = ["GameMode"],
            MasterOnlyKeys = ["GameMode", "RoomTime"],
            Password = "pw",
        };
        var w = new PacketWriter();
        Assert.True(options.TryWrite(w));
        var r = new PacketReader(w.ToArray());
        var back = RoomOptionsData.Read(r);
        // Reaching the end without a failure shows that reader and writer agree on the layout. A
        // field added to one side only would leave bytes over or run past the end.
        Assert.True(r.AtEnd && !r.Failed);
        Assert.Equal(8, back.MaxPlayers);
        Assert.False(back.IsVisible);
        Assert.Equal(["GameMode", "RoomTime"], back.MasterOnlyKeys);
        Assert.Equal("pw", back.Password);
        Assert.Equal(true, back.Properties["withbots"]);

        // Reuses the decoded properties, so the table has to survive a second trip as well.
        var joined = new JoinedRoomMessage { Name = "Arena", LocalActor = 2, MasterActor = 1, MaxPlayers = 8, Properties = back.Properties };
        joined.Players.Add(new PlayerData(1, "A", "A", new PropertyTable { ["Team"] = "Delta" }));
        joined.Players.Add(new PlayerData(2, "B", "B", new PropertyTable()));
        w.Reset();
        Assert.True(joined.TryWrite(w));
        r = new PacketReader(w.ToArray());
        // The type comes before the body and must be consumed first; JoinedRoomMessage.Read starts
        // after it.
        Assert.Equal(MessageType.JoinedRoom, r.ReadType());
        var j = JoinedRoomMessage.Read(r);
        Assert.True(r.AtEnd && !r.Failed);
        Assert.Equal(2, j.LocalActor);
        Assert.Equal("Delta", j.Players[0].Properties["Team"]);
    }

    /// <summary>
    /// Brackets and inner spaces are allowed. Refused are the empty name, one of spaces only, one
    /// with a line break and one that is too long.
    /// </summary>
    [Theory]
    [InlineData("Arena", true)]
    [InlineData("[PUBLIC] Gu42", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("line\nbreak", false)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789", false)]
    public void NamesArePrintableNotBlankAndShort(string name, bool valid) => Assert.Equal(valid, Limits.IsValidName(name));
}
