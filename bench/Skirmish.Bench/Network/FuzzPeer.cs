/*
 * Opens a loopback connection with a well-formed connect request, then sends packets exactly as
 * the caller supplies them. The caller drives it: Poll delivers pending events, and received data
 * goes through Take, which notes the welcome and the actor number. Those two properties therefore
 * change only during Poll, so a caller waiting for them has to keep polling.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Skirmish.Protocol;

namespace Skirmish.Bench.Network;

/// <summary>A connection that sends whatever bytes the fuzz gives it.</summary>
internal sealed class FuzzPeer : INetEventListener
{
    private readonly NetManager _net;

    public FuzzPeer(int port, string nick)
    {
        // Two channels, because Send uses 0 for reliable and 1 for unreliable packets. The timeout
        // is in milliseconds, so 30 seconds.
        _net = new NetManager(this) { ChannelsCount = 2, AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 30_000 };
        _net.Start();
        var w = new PacketWriter();
        new ConnectRequest("skirmish", "1.0", nick, nick).Write(w);
        Peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), w.Span);
    }

    public NetPeer Peer { get; }

    /// <summary>
    /// Stays 0 until a joined-room message has been read.
    /// </summary>
    public int Actor { get; private set; }

    public bool Welcomed { get; private set; }

    public bool Connected => Peer.ConnectionState == ConnectionState.Connected;

    public long Reconnects { get; set; }

    public void Poll() => _net.PollEvents();

    /// <summary>
    /// Packets given while not connected are dropped silently.
    /// </summary>
    public void Send(byte[] packet, bool reliable)
    {
        if (Connected)
        {
            Peer.Send(packet, reliable ? (byte)0 : (byte)1, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
        }
    }

    public void Flush() => _net.TriggerUpdate();

    public void Stop() => _net.Stop();

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        => Take(reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize));

    /// <summary>
    /// Calls itself for each message in a batch, so batched and single messages reach the same
    /// switch. Other message types are ignored.
    /// </summary>
    private void Take(ReadOnlySpan<byte> span)
    {
        if (span.Length == 0)
        {
            return;
        }

        if (MessageBatch.IsBatch(span))
        {
            // Starts past the batch's leading byte; TryNext moves the position on until no message
            // is left.
            var at = 1;
            while (MessageBatch.TryNext(span, ref at, out var start, out var length))
            {
                Take(span.Slice(start, length));
            }

            return;
        }

        switch ((MessageType)span[0])
        {
            case MessageType.Welcome:
                Welcomed = true;
                break;
            case MessageType.JoinedRoom:
                // The reader skips the type byte: a 20-byte message is read from offset 1 for 19
                // bytes.
                var r = new PacketReader(span.ToArray(), 1, span.Length - 1);
                Actor = JoinedRoomMessage.Read(r).LocalActor;
                break;
        }
    }

    public void OnPeerConnected(NetPeer peer)
    {
    }

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// This end only dials out, so incoming connections are refused.
    /// </summary>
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
}
