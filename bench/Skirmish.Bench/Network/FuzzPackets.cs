/*
 * Builds valid packets in the layout of the client protocol, using the caller's view id and actor
 * number so that they can refer to things that exist in a session. Most are written through one
 * shared PacketWriter in the same order: reset, message type, fields, then Add. Fields carry no
 * names, so their order and widths must stay in step with the protocol's readers. The shortest
 * messages are given as literal bytes at the end.
 */
using System.Numerics;
using Skirmish.Protocol;

namespace Skirmish.Bench.Network;

/// <summary>Well-formed client packets of every kind, the seeds the fuzzer mutates (<see cref="Skirmish.Testing.PacketMutator"/>).</summary>
internal static class FuzzPackets
{
    public static byte[][] Seeds(int viewId, int actor)
    {
        var list = new List<byte[]>();
        var w = new PacketWriter();

        // Copies the bytes out, which is needed because the next block resets and reuses the same
        // writer.
        void Add() => list.Add(w.ToArray());

        // Walks the enum itself, so a newly added target code gets its own seed without a change
        // here.
        foreach (var target in Enum.GetValues<RpcTargetCode>())
        {
            w.Reset();
            w.Write(MessageType.RemoteCall);
            w.WriteInt(viewId);
            w.WriteString("Mark");
            w.WriteByte((byte)target);
            w.WriteInt(actor);
            // Mixes scalars, text, an array, vector types and an actor reference, so one packet
            // exercises many of the codec's value types.
            ValueCodec.TryWriteList(w, [1, 2.5f, "text", new[] { 1, 2 }, Vector3.One, Quaternion.Identity, new ActorRef(actor)]);
            Add();
        }

        w.Reset();
        w.Write(MessageType.SetRoomProperties);
        ValueCodec.TryWriteTable(w, new PropertyTable { ["Team1Score"] = 1, ["LevelName"] = "Evil" });
        w.WriteBool(true);
        ValueCodec.TryWriteTable(w, new PropertyTable { ["Team1Score"] = 0 });
        Add();

        w.Reset();
        w.Write(MessageType.SetPlayerProperties);
        w.WriteInt(actor);
        ValueCodec.TryWriteTable(w, new PropertyTable { ["Kills"] = 3 });
        w.WriteBool(false);
        Add();

        w.Reset();
        w.Write(MessageType.CreateRoom);
        w.WriteString("Fuzzed");
        // The lobby key names a property that is present in the same options.
        new RoomOptionsData { MaxPlayers = 4, Properties = new PropertyTable { ["GameMode"] = "FFA" }, LobbyKeys = ["GameMode"], Password = "x" }.TryWrite(w);
        Add();

        w.Reset();
        w.Write(MessageType.JoinRoom);
        w.WriteString("Arena");
        w.WriteString("pw");
        Add();

        w.Reset();
        w.Write(MessageType.JoinRandomRoom);
        ValueCodec.TryWriteTable(w, new PropertyTable { ["GameMode"] = "FFA" });
        w.WriteByte(0);
        Add();

        w.Reset();
        w.Write(MessageType.Instantiate);
        // Places the new view's id five into the block that starts at actor times ViewIdRange, so
        // it varies with the actor: actor 3 gives 3 * ViewIdRange + 5.
        w.WriteInt((actor * Limits.ViewIdRange) + 5);
        w.WriteString("Soldier");
        w.WriteVector3(Vector3.One);
        w.WriteQuaternion(Quaternion.Identity);
        ValueCodec.TryWriteList(w, ["x", 1]);
        Add();

        w.Reset();
        w.Write(MessageType.Destroy);
        w.WriteInt(viewId);
        Add();

        w.Reset();
        w.Write(MessageType.RaiseEvent);
        w.WriteByte(101);
        w.WriteByte((byte)EventReceivers.Actors);
        w.WriteIntArray([1, 2, 3]);
        ValueCodec.TryWrite(w, "data");
        Add();

        w.Reset();
        w.Write(MessageType.Stream);
        w.WriteByte(1);
        w.WriteInt(viewId);
        // The entry goes into a second writer first because its byte length must be written ahead
        // of its contents.
        var e = new PacketWriter();
        ValueCodec.TryWrite(e, Vector3.UnitX);
        ValueCodec.TryWrite(e, 3);
        w.WriteUShort((ushort)e.Length);
        w.WriteBytes(e.Span);
        Add();

        w.Reset();
        w.Write(MessageType.FindFriends);
        w.WriteStringArray(["Alice", "Bob"]);
        Add();

        w.Reset();
        w.Write(MessageType.SetNickName);
        w.WriteString("Renamed");
        Add();

        w.Reset();
        w.Write(MessageType.SetRoomState);
        w.WriteBool(false);
        w.WriteBool(false);
        Add();

        // Ping is its type byte and eight more bytes; the three after it are a type byte alone.
        list.Add([(byte)MessageType.Ping, 0, 0, 0, 0, 0, 0, 0, 0]);
        list.Add([(byte)MessageType.JoinLobby]);
        list.Add([(byte)MessageType.GetStats]);
        list.Add([(byte)MessageType.LeaveLobby]);
        return list.ToArray();
    }
}
