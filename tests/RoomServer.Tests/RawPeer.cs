/*
 * Speaks the service's wire protocol over a bare LiteNetLib manager on loopback. The constructor
 * starts the manager and begins connecting, with a ConnectRequest as the connection data. Messages
 * and connection changes reach the test only through Poll, which runs the listener callbacks on
 * the calling thread; these fill Connected, Closed, Received and Actor. A test therefore pumps
 * Poll, then looks at that state directly or through Got and All. In each message the first byte
 * is the type and the body follows from offset 1.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>
/// A hand-driven connection that sends whatever bytes a test gives it: how a modified or hostile client looks to
/// the service. It records what comes back.
/// </summary>
internal sealed class RawPeer : INetEventListener, IDisposable
{
    private readonly NetManager _net;

    public RawPeer(int port, string nick, string app = "skirmish", string version = "1.0")
    {
        // Two channels are needed because Send puts stream data on channel 1 and the rest on
        // channel 0.
        _net = new NetManager(this) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false };
        _net.Start();
        var w = new PacketWriter();
        new ConnectRequest(app, version, nick, nick).Write(w);
        Peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span);
    }

    public NetPeer Peer { get; }

    public bool Connected { get; private set; }

    public bool Closed { get; private set; }

    public List<byte[]> Received { get; } = new();

    public int Actor { get; private set; }

    public void Poll() => _net.PollEvents();

    public void Send(ReadOnlySpan<byte> bytes, bool stream = false)
    {
        // Sequenced delivery drops late stream packets and does not resend lost ones, while
        // ReliableOrdered delivers each message once and in order.
        Peer.Send(bytes, stream ? (byte)1 : (byte)0, stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        // Wakes the network thread so the packet leaves now and not at its next update.
        _net.TriggerUpdate();
    }

    public void SendUnreliable(ReadOnlySpan<byte> bytes) => Peer.Send(bytes, 0, DeliveryMethod.Unreliable);

    public void Flush() => _net.TriggerUpdate();

    /// <summary>Sends the join request for a room by name.</summary>
    public void JoinRoom(string name, string password = "")
    {
        var w = new PacketWriter();
        w.Write(MessageType.JoinRoom);
        w.WriteString(name);
        w.WriteString(password);
        Send(w);
    }

    public void Send(PacketWriter w, bool stream = false) => Send(w.Span, stream);

    public bool Got(MessageType type) => Received.Exists(p => p.Length > 0 && (MessageType)p[0] == type);

    public IEnumerable<PacketReader> All(MessageType type)
    {
        // The iterator is lazy, so it walks a snapshot: a Poll between two items may add to
        // Received, which would break enumeration of the list itself.
        foreach (var p in Received.ToArray())
        {
            if (p.Length > 0 && (MessageType)p[0] == type)
            {
                yield return new PacketReader(p, 1, p.Length - 1);
            }
        }
    }

    public void OnPeerConnected(NetPeer peer) => Connected = true;

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => Closed = true;

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        // AutoRecycle hands the reader back to the pool after this callback, so the payload is
        // copied out before it is kept.
        var bytes = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize).ToArray();
        Received.Add(bytes);
        if (bytes.Length > 0 && (MessageType)bytes[0] == MessageType.JoinedRoom)
        {
            var r = new PacketReader(bytes, 1, bytes.Length - 1);
            // Stays 0 until a JoinedRoom message arrives, which lets a test wait for a non-zero
            // Actor.
            Actor = JoinedRoomMessage.Read(r).LocalActor;
        }
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

    public void OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }

    public void Dispose() => _net.Stop();
}
