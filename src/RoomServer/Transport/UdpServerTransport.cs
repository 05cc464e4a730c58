/*
 * Runs the service's UDP traffic through one or more LiteNetLib managers and turns their callbacks
 * into calls on a single handler. Start stores the handler and opens the sockets, after which Poll
 * has to be called regularly for queued events to arrive. A connection request goes to the handler
 * wrapped, and accepting it records the address in the guard that all shards share and ties a
 * connection object to the peer's tag. Later events find that same object through the tag. A
 * disconnect or a rejection takes the address out of the guard again.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer.Transport;

/// <summary>
/// The service's UDP side over LiteNetLib: channel 0 reliable-ordered, channel 1 sequenced. With several shards the
/// port is opened shareable and the kernel spreads the clients over the shards' sockets.
/// </summary>
public sealed class UdpServerTransport : IServerTransport, INetEventListener
{
    /// <summary>
    /// Both channel numbers must stay below the count of 2 given to the guard and to each manager's
    /// ChannelsCount. With 2 channels the guard lets slots 0 to 7 through, so a third channel needs
    /// all three places changed together.
    /// </summary>
    private const byte ReliableChannel = 0;
    private const byte StreamChannel = 1;

    private readonly NetManager[] _nets;
    /// <summary>
    /// One guard serves all the shards, so it checks their datagrams against one table of accepted
    /// addresses.
    /// </summary>
    private readonly TransportGuard _guard = new(2);
    private readonly int _requestedPort;
    private readonly IPAddress _address;
    private IServerTransportHandler? _handler;

    public UdpServerTransport(ServerOptions options, int port, IPAddress bindAddress)
    {
        ArgumentNullException.ThrowIfNull(options);
        _requestedPort = port;
        _address = bindAddress;
        // When set, the library raises receive events on its own receive thread instead of
        // queueing them for Poll, so the handler's OnReceive must cope with being called there.
        // The other events still wait for Poll, because UnsyncedEvents is off.
        ReceivesOffPoll = options.HandleOnReceive;
        // The clamp turns 0 into 1 and 100 into 64, so there is at least one manager and Port and
        // Start can rely on index 0.
        _nets = new NetManager[Math.Clamp(options.TransportShards, 1, 64)];
        for (var i = 0; i < _nets.Length; i++)
        {
            // Every manager reports to this object and passes its datagrams through the shared
            // guard. Low settings are raised to a floor: an update time of 0 becomes 1 ms and a
            // packet pool of 200 becomes 1000.
            _nets[i] = new NetManager(this, _guard)
            {
                ChannelsCount = 2,
                AutoRecycle = true,
                DisconnectTimeout = options.DisconnectTimeoutMs,
                UpdateTime = Math.Max(1, options.TransportUpdateMs),
                UnsyncedEvents = false,
                UnsyncedReceiveEvent = options.HandleOnReceive,
                IPv6Enabled = false,
                UseNativeSockets = options.NativeSockets,
                PacketPoolSize = Math.Max(1000, options.PacketPoolSize),
                EnableStatistics = options.TransportStatistics,

                // Shards share one port; the kernel hands each client's datagrams to one of them.
                ReuseAddress = _nets.Length > 1,
            };
        }
    }

    /// <summary>
    /// The port really bound, which differs from the requested one when that was 0 and the system
    /// picked a free port.
    /// </summary>
    public int Port => _nets[0].LocalPort;

    public bool ReceivesOffPoll { get; }

    /// <summary>
    /// The library counts only while EnableStatistics is on, so this stays 0 when
    /// TransportStatistics is off.
    /// </summary>
    public long DatagramsSent => _nets.Sum(n => n.Statistics.PacketsSent);

    /// <summary>Datagrams dropped before the library parsed them, of shapes that make it fail.</summary>
    public long GuardedDatagrams => _guard.Dropped;

    /// <summary>Why the last <see cref="Start"/> failed.</summary>
    public string LastError { get; private set; } = string.Empty;

    /// <summary>
    /// Returns false with LastError set when a socket cannot be opened. The handler is stored
    /// first, so events raised as soon as a socket is open already find it.
    /// </summary>
    public bool Start(IServerTransportHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        if (!_nets[0].Start(_address, IPAddress.IPv6Any, _requestedPort))
        {
            LastError = $"Cannot listen on {_address}:{_requestedPort}.";
            return false;
        }

        // The other shards bind to the port the first one got, not to the requested one: with port
        // 0 each would otherwise land on a port of its own.
        for (var i = 1; i < _nets.Length; i++)
        {
            if (!_nets[i].Start(_address, IPAddress.IPv6Any, _nets[0].LocalPort))
            {
                LastError = $"Cannot open transport shard {i} on {_address}:{_nets[0].LocalPort}.";
                // If shard 2 fails, shards 0 and 1 are stopped again, so a failed start leaves no
                // socket holding the port.
                foreach (var started in _nets.Take(i))
                {
                    started.Stop(false);
                }

                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Raises the queued events on the calling thread, one shard after another.
    /// </summary>
    public void Poll()
    {
        foreach (var net in _nets)
        {
            net.PollEvents();
        }
    }

    /// <summary>
    /// Wakes each manager's update thread so that queued packets go out now instead of at its next
    /// update tick.
    /// </summary>
    public void Flush()
    {
        foreach (var net in _nets)
        {
            net.TriggerUpdate();
        }
    }

    public void Stop()
    {
        foreach (var net in _nets)
        {
            // True makes the library send disconnect messages to its peers, so clients need not
            // wait for their timeout.
            net.Stop(true);
        }
    }

    public void Dispose() => Stop();

    /// <summary>
    /// The constructor writes the new connection into the peer's tag, so later calls for the same
    /// peer return the same object and the handler can compare connections by reference.
    /// </summary>
    private UdpConnection Of(NetPeer peer) => peer.Tag as UdpConnection ?? new UdpConnection(peer, _guard);

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (_handler is { } handler)
        {
            handler.OnConnectionRequest(new UdpConnectionRequest(request, this));
        }
        else
        {
            request.Reject();
        }
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => _handler?.OnConnected(Of(peer));

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // A peer is itself an end point, so it can be passed as the address to forget. From here
        // the guard drops channeled packets from it.
        _guard.Released(peer);
        var reason = disconnectInfo.Reason switch
        {
            DisconnectReason.DisconnectPeerCalled => TransportDisconnectReason.ClosedHere,
            DisconnectReason.RemoteConnectionClose => TransportDisconnectReason.ClosedByRemote,
            DisconnectReason.Timeout => TransportDisconnectReason.Timeout,
            _ => TransportDisconnectReason.Other,
        };
        _handler?.OnDisconnected(Of(peer), reason);
    }

    /// <summary>
    /// Socket errors and unconnected datagrams share one handler method: an error comes with a
    /// text, a datagram with null.
    /// </summary>
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        => _handler?.OnStrayDatagram($"Socket error {socketError} from {endPoint}.");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        => _handler?.OnStrayDatagram(null);

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var delivery = deliveryMethod switch
        {
            DeliveryMethod.ReliableOrdered => Delivery.ReliableOrdered,
            DeliveryMethod.Sequenced => Delivery.Sequenced,
            _ => Delivery.Unreliable,
        };
        // The segment points into the reader's own buffer, and AutoRecycle returns that reader to
        // the pool after this callback. A handler must copy whatever it wants to keep.
        _handler?.OnReceive(Of(peer), new ArraySegment<byte>(reader.RawData, reader.UserDataOffset, reader.UserDataSize), delivery);
    }

    /// <summary>A LiteNetLib peer behind the transport seam; it rides on the peer's tag.</summary>
    private sealed class UdpConnection : ITransportConnection
    {
        private readonly NetPeer _peer;
        private readonly TransportGuard _guard;

        public UdpConnection(NetPeer peer, TransportGuard guard)
        {
            _peer = peer;
            _guard = guard;
            peer.Tag = this;
        }

        public int Id => _peer.Id;

        /// <summary>
        /// The IP address without the port, so two clients behind one address look alike here. Id
        /// and ToString tell them apart.
        /// </summary>
        public string Address => _peer.Address.ToString();

        public bool IsOpen => _peer.ConnectionState == ConnectionState.Connected;

        public void Send(ReadOnlySpan<byte> data, Delivery delivery)
        {
            switch (delivery)
            {
                case Delivery.ReliableOrdered:
                    _peer.Send(data, ReliableChannel, DeliveryMethod.ReliableOrdered);
                    break;
                case Delivery.Sequenced:
                    _peer.Send(data, StreamChannel, DeliveryMethod.Sequenced);
                    break;
                default:
                    // Unreliable messages share the stream channel, which leaves the reliable
                    // channel to ordered messages alone.
                    _peer.Send(data, StreamChannel, DeliveryMethod.Unreliable);
                    break;
            }
        }

        public void Disconnect()
        {
            // The address leaves the guard at once, without waiting for the disconnect event to
            // come through Poll. That event releases it again, and removing a missing entry does
            // nothing.
            _guard.Released(_peer);
            _peer.Disconnect();
        }

        public override string ToString() => $"peer {_peer.Id} at {_peer}";
    }

    private sealed class UdpConnectionRequest(ConnectionRequest request, UdpServerTransport transport) : IConnectionRequest
    {
        /// <summary>
        /// The bytes the client sent with its request, as a view on the library's reader rather
        /// than a copy. A request without data gives an empty segment.
        /// </summary>
        public ArraySegment<byte> Data => request.Data is { } d
            ? new ArraySegment<byte>(d.RawData ?? [], d.UserDataOffset, d.UserDataSize)
            : ArraySegment<byte>.Empty;

        public string Address => request.RemoteEndPoint.Address.ToString();

        public ITransportConnection Accept()
        {
            var peer = request.Accept();
            // Without this entry the guard would drop the new client's channeled packets and
            // acknowledgements as coming from an unknown address.
            transport._guard.Accepted(peer);
            return transport.Of(peer);
        }

        public void Reject(ReadOnlySpan<byte> reason)
        {
            // The library answers for a turned-down address with a stand-in that has no channels.
            transport._guard.Released(request.RemoteEndPoint);
            request.Reject(reason.ToArray());
        }
    }
}
