/*
 * Builds client messages byte by byte with PacketWriter, without a RoomClient and the checks it
 * makes before sending. Each builder writes the message type first and then the fields in the
 * order the service reads them, so a change to the protocol's layout must be repeated here.
 * HostileInputTests sends some as they are, cuts or extends others, and passes the set from Seeds
 * to the mutator.
 */
using System.Numerics;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>Well-formed client packets, the seeds that malformed ones are made from.</summary>
internal static class Packets
{
    public static byte[] Call(int viewId, string method, RpcTargetCode target, params object?[] args)
    {
        var w = new PacketWriter();
        w.Write(MessageType.RemoteCall);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteByte((byte)target);
        w.WriteInt(0);
        // Asserted because callers choose the arguments: a value that can't be encoded would
        // otherwise leave a broken packet posing as a good one.
        Assert.True(ValueCodec.TryWriteList(w, args));
        return w.ToArray();
    }

    public static byte[] RoomProperties(PropertyTable props)
    {
        var w = new PacketWriter();
        w.Write(MessageType.SetRoomProperties);
        ValueCodec.TryWriteTable(w, props);
        w.WriteBool(false);
        return w.ToArray();
    }

    public static byte[] Create(string name)
    {
        var w = new PacketWriter();
        w.Write(MessageType.CreateRoom);
        w.WriteString(name);
        new RoomOptionsData { MaxPlayers = 4, Properties = new PropertyTable { ["GameMode"] = "FFA" }, LobbyKeys = ["GameMode"] }.TryWrite(w);
        return w.ToArray();
    }

    public static byte[] Instantiate(int viewId, string template)
    {
        var w = new PacketWriter();
        w.Write(MessageType.Instantiate);
        w.WriteInt(viewId);
        w.WriteString(template);
        w.WriteVector3(Vector3.One);
        w.WriteQuaternion(Quaternion.Identity);
        ValueCodec.TryWriteList(w, ["x", 1]);
        return w.ToArray();
    }

    public static byte[] Event(byte code, params int[] actors)
    {
        var w = new PacketWriter();
        w.Write(MessageType.RaiseEvent);
        w.WriteByte(code);
        // Choosing Actors as receivers goes with the actor list written next.
        w.WriteByte((byte)EventReceivers.Actors);
        w.WriteIntArray(actors);
        ValueCodec.TryWrite(w, "data");
        return w.ToArray();
    }

    public static byte[] Stream(int viewId)
    {
        var w = new PacketWriter();
        w.Write(MessageType.Stream);
        w.WriteByte(1);
        w.WriteInt(viewId);
        // The entry gets its own writer because its length in bytes goes in front of it and is
        // known only once its two values are encoded.
        var e = new PacketWriter();
        ValueCodec.TryWrite(e, Vector3.UnitX);
        ValueCodec.TryWrite(e, 3);
        w.WriteUShort((ushort)e.Length);
        w.WriteBytes(e.Span);
        return w.ToArray();
    }

    /// <summary>
    /// One or more starting points for several message types. Instantiate uses viewId + 1 so that
    /// it doesn't name the view that already exists; with viewId 1001 it would ask for 1002.
    /// </summary>
    public static byte[][] Seeds(int viewId) =>
    [
        Call(viewId, "Mark", RpcTargetCode.Others, 1),
        Call(viewId, "Mark", RpcTargetCode.AllBuffered, 2),
        RoomProperties(new PropertyTable { ["Team1Score"] = 3 }),
        Create("Fuzzed"),
        Instantiate(viewId + 1, "Soldier"),
        Event(101, 1, 2),
        Stream(viewId),
        [(byte)MessageType.Ping, 0, 0, 0, 0, 0, 0, 0, 0],
        [(byte)MessageType.JoinLobby],
        [(byte)MessageType.GetStats],
    ];
}
