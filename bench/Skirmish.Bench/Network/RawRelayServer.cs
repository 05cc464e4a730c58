/*
 * Relays packets unchanged, to give a baseline for the cost of the room service. Run polls the
 * transport in a loop, and the connection and receive callbacks run inside that poll on the same
 * thread. That is why they share _peers and _index without a lock.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Skirmish.Bench.Network;

/// <summary>
/// The reference: bare LiteNetLib with the room service's threading, no parsing or rules. "echo" sends each packet
/// back to its sender; "fanout" sends it to the other members of the sender's group of ten (in connection order).
/// </summary>
internal sealed class RawRelayServer : INetEventListener
{
    private readonly bool _fanout;
    private readonly NetManager _net;
    private readonly List<NetPeer> _peers = new();
    /// <summary>
    /// Maps a peer's id to its place in _peers. Nothing is removed on disconnect, so the places,
    /// and with them the groups, do not shift.
    /// </summary>
    private readonly Dictionary<int, int> _index = new();

    public RawRelayServer(bool fanout)
    {
        _fanout = fanout;
        _net = new NetManager(this) { ChannelsCount = 2, AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false };
    }

    public void Run(int port)
    {
        if (!_net.Start(IPAddress.Loopback, IPAddress.IPv6Any, port))
        {
            Console.WriteLine("cannot listen");
            return;
        }

        Console.WriteLine("listening");
        while (true)
        {
            _net.PollEvents();
            // Wakes the transport's own thread so that replies queued in this poll go out without
            // waiting for its 5 ms update.
            _net.TriggerUpdate();
            Thread.Sleep(1);
        }
    }

    public void OnConnectionRequest(ConnectionRequest request)
    {
        var peer = request.Accept();
        // Stored before the Add, while Count still equals the place the peer is about to get.
        _index[peer.Id] = _peers.Count;
        _peers.Add(peer);
    }

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        // A view into the reader's buffer, not a copy. AutoRecycle takes the reader back after
        // this callback, so the data must not be kept.
        var data = reader.RawData.AsSpan(reader.UserDataOffset, reader.UserDataSize);
        if (!_fanout)
        {
            peer.Send(data, channel, deliveryMethod);
            return;
        }

        var i = _index[peer.Id];
        // Integer division finds the group's first place: peer 23 gives 20, so places 20 to 29
        // except 23 get the packet, or 20 to 24 if only 25 peers have connected.
        var start = i / 10 * 10;
        for (var k = start; k < Math.Min(start + 10, _peers.Count); k++)
        {
            if (k != i)
            {
                _peers[k].Send(data, channel, deliveryMethod);
            }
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
