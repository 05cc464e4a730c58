/*
 * Runs one client connection at a time over a LiteNetLib manager and its single peer, translating
 * between the library's events and the game's handler. Connect replaces any earlier connection and
 * only begins the attempt; the outcome arrives later as a connected or disconnected event, which
 * needs Poll to be called regularly. Received data does not wait for Poll, so the handler must
 * expect OnReceive on a different thread from its connection events. Disconnect ends the link but
 * leaves the manager running, while Dispose closes the socket.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Skirmish.Protocol.Transport;

namespace Skirmish.Platform.Network.Transport;

/// <summary>
/// The game's UDP connection over LiteNetLib: channel 0 reliable-ordered, channel 1 sequenced. Received data is
/// handed over on LiteNetLib's receive thread as it arrives (so the clock's answers are timed truly); connection
/// events in <see cref="Poll"/>.
/// </summary>
public sealed class UdpClientTransport : IClientTransport, INetEventListener, ILinkStatistics
{
    private const byte ReliableChannel = 0;
    private const byte StreamChannel = 1;

    private readonly IClientTransportHandler _handler;
    private readonly double _timeoutSeconds;
    private NetManager? _net;
    private NetPeer? _peer;

    public UdpClientTransport(IClientTransportHandler handler, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
        // At least one second, which also keeps the timeout and attempt count derived in Connect
        // from reaching zero.
        _timeoutSeconds = Math.Max(timeoutSeconds, 1.0);
    }

    public bool Connect(string host, int port, ReadOnlySpan<byte> hello, out string error)
    {
        error = string.Empty;
        // Resolved before the old connection is stopped, so a bad address leaves that one running.
        // A host name may need a DNS query, which blocks the caller.
        if (!TryResolve(host, port, out var endPoint))
        {
            error = $"Cannot resolve the server address '{host}'.";
            return false;
        }

        Stop();
        // The attempts are spaced 250 ms apart, four per second of timeout, so dialling lasts
        // about as long as the timeout: 10 seconds gives 40 attempts and a 10000 ms disconnect
        // limit. The two unsynced flags split delivery, with data raised at once and other events
        // queued for Poll.
        var net = new NetManager(this)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            UnsyncedEvents = false,
            UnsyncedReceiveEvent = true,
            DisconnectTimeout = (int)(_timeoutSeconds * 1000),
            UpdateTime = 5,
            IPv6Enabled = false,
            ReconnectDelay = 250,
            MaxConnectAttempts = Math.Max(2, (int)(_timeoutSeconds * 4)),
            // A few counters per packet, for the match's traffic panel.
            EnableStatistics = true,
        };
        if (!net.Start())
        {
            error = "Cannot open a network socket.";
            return false;
        }

        _net = net;
        // Returns before the server has answered, so true from this method means only that the
        // attempt has begun.
        _peer = net.Connect(endPoint, hello.ToArray());
        return true;
    }

    private static bool TryResolve(string host, int port, out IPEndPoint endPoint)
    {
        // Only satisfies the out parameter; the caller ignores it when the result is false.
        endPoint = new IPEndPoint(IPAddress.Loopback, port);
        if (IPAddress.TryParse(host, out var ip))
        {
            endPoint = new IPEndPoint(ip, port);
            return true;
        }

        try
        {
            foreach (var a in Dns.GetHostAddresses(host))
            {
                // Takes the first IPv4 address, since the socket is opened with IPv6 disabled.
                if (a.AddressFamily == AddressFamily.InterNetwork)
                {
                    endPoint = new IPEndPoint(a, port);
                    return true;
                }
            }
        }
        catch (SocketException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }

        return false;
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Without a peer the data is silently dropped. Sequenced delivery discards packets that
        // arrive after a newer one, which suits streams where only the latest state matters.
        switch (delivery)
        {
            case Delivery.ReliableOrdered:
                _peer?.Send(data, ReliableChannel, DeliveryMethod.ReliableOrdered);
                break;
            case Delivery.Sequenced:
                _peer?.Send(data, StreamChannel, DeliveryMethod.Sequenced);
                break;
            default:
                _peer?.Send(data, StreamChannel, DeliveryMethod.Unreliable);
                break;
        }
    }

    /// <summary>
    /// Zero until a connection is attempted, and counted afresh for each new peer.
    /// </summary>
    public long PacketsSent => _peer?.Statistics.PacketsSent ?? 0;

    public long PacketsLost => _peer?.Statistics.PacketLoss ?? 0;

    public void Poll() => _net?.PollEvents();

    public void Flush() => _net?.TriggerUpdate();

    public void Disconnect()
    {
        _peer?.Disconnect();
        // Wakes the library's thread so the goodbye leaves promptly. The peer and manager are
        // kept, so a later Poll can still report the disconnect.
        _net?.TriggerUpdate();
    }

    private void Stop()
    {
        // False skips sending disconnect messages, so a caller that wants the server told calls
        // Disconnect first. Harmless when nothing is running.
        _net?.Stop(false);
        _net = null;
        _peer = null;
    }

    public void Dispose() => Stop();

    void INetEventListener.OnPeerConnected(NetPeer peer) => _handler.OnConnected();

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        // Failures to reach the server at all collapse into Unreachable, and reasons not listed
        // become Other.
        var reason = disconnectInfo.Reason switch
        {
            DisconnectReason.DisconnectPeerCalled => TransportDisconnectReason.ClosedHere,
            DisconnectReason.Timeout => TransportDisconnectReason.Timeout,
            DisconnectReason.RemoteConnectionClose => TransportDisconnectReason.ClosedByRemote,
            DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost
                => TransportDisconnectReason.Unreachable,
            DisconnectReason.ConnectionRejected => TransportDisconnectReason.Rejected,
            _ => TransportDisconnectReason.Other,
        };
        // Bytes the server attached to its refusal or close, if any; a timeout, for example, has
        // none and yields an empty segment.
        var data = disconnectInfo.AdditionalData is { AvailableBytes: > 0 } extra
            ? new ArraySegment<byte>(extra.RawData, extra.Position, extra.AvailableBytes)
            : ArraySegment<byte>.Empty;
        _handler.OnDisconnected(reason, data);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        var delivery = deliveryMethod switch
        {
            DeliveryMethod.ReliableOrdered => Delivery.ReliableOrdered,
            DeliveryMethod.Sequenced => Delivery.Sequenced,
            _ => Delivery.Unreliable,
        };
        // The segment points into the library's buffer, which AutoRecycle takes back when this
        // callback returns, so the handler must copy whatever it keeps.
        _handler.OnReceive(new ArraySegment<byte>(reader.RawData, reader.UserDataOffset, reader.UserDataSize), delivery);
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    /// <summary>
    /// This end only dials out, so incoming connection requests are turned away.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
