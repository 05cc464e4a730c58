using System.Buffers.Binary;
using System.Collections.Concurrent;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.Platform.Network;

/// <summary>
/// A room client's connection: one transport at a time, and everything it receives queued, in order, for the main
/// thread. Clock answers are taken at once, wherever they arrive, so their timing is true.
/// </summary>
internal sealed class RoomConnection : IClientTransportHandler
{
    private readonly ConcurrentQueue<Incoming> _incoming = new();
    private static readonly byte[] Heartbeat = [(byte)MessageType.Heartbeat];

    private IClientTransport? _transport;
    private double _lastSent;
    private long _bytesSent;
    private long _bytesReceived;
    private long _messagesSent;
    private long _messagesReceived;
    private long _packetsSentBefore;
    private long _packetsLostBefore;

    public RoomConnection(NetworkClock clock) => Clock = clock;

    public NetworkClock Clock { get; }

    public bool IsOpen => _transport is not null;

    public int Waiting => _incoming.Count;

    /// <summary>Starts connecting over a new transport from <paramref name="factory"/>; false, with a reason, when that cannot start.</summary>
    public bool Open(IClientTransportFactory factory, double timeoutSeconds, string host, int port, ReadOnlySpan<byte> hello, out string error)
    {
        Close();
        var transport = factory.Create(this, timeoutSeconds);
        if (!transport.Connect(host, port, hello, out error))
        {
            transport.Dispose();
            return false;
        }

        _transport = transport;
        Clock.Restart();
        return true;
    }

    /// <summary>What went through this connection, over every transport it has had.</summary>
    public NetTraffic Traffic
    {
        get
        {
            var link = _transport as ILinkStatistics;
            return new NetTraffic(
                Interlocked.Read(ref _bytesSent),
                Interlocked.Read(ref _bytesReceived),
                Interlocked.Read(ref _messagesSent),
                Interlocked.Read(ref _messagesReceived),
                _packetsSentBefore + (link?.PacketsSent ?? 0),
                _packetsLostBefore + (link?.PacketsLost ?? 0));
        }
    }

    public void Send(PacketWriter w, Delivery delivery)
    {
        if (_transport is not null)
        {
            Interlocked.Add(ref _bytesSent, w.Span.Length);
            Interlocked.Increment(ref _messagesSent);
        }

        _transport?.Send(w.Span, delivery);
        _lastSent = Clock.LocalTime;
    }

    /// <summary>
    /// Tells the service we are still here when nothing else has gone out for a moment: it takes a master client it
    /// stops hearing from for gone, and a process that dies says no goodbye.
    /// </summary>
    public void KeepAlive()
    {
        var now = Clock.LocalTime;
        if (_transport is not null && now - _lastSent >= Limits.HeartbeatSeconds)
        {
            _transport.Send(Heartbeat, Delivery.Unreliable);
            Interlocked.Add(ref _bytesSent, Heartbeat.Length);
            Interlocked.Increment(ref _messagesSent);
            _lastSent = now;
        }
    }

    public void Poll() => _transport?.Poll();

    public void Flush() => _transport?.Flush();

    public void Disconnect() => _transport?.Disconnect();

    /// <summary>Drops the transport at once; anything it still had queued is discarded.</summary>
    public void Close()
    {
        if (_transport is ILinkStatistics link)
        {
            _packetsSentBefore += link.PacketsSent;
            _packetsLostBefore += link.PacketsLost;
        }

        _transport?.Dispose();
        _transport = null;
    }

    public bool TryTake(out Incoming item) => _incoming.TryDequeue(out item);

    void IClientTransportHandler.OnConnected()
    {
        // The service greets every accepted client with a message of its own; that is what counts as connected.
    }

    void IClientTransportHandler.OnDisconnected(TransportDisconnectReason reason, ArraySegment<byte> data)
    {
        var cause = reason switch
        {
            TransportDisconnectReason.ClosedHere => DisconnectCause.DisconnectByClientLogic,
            TransportDisconnectReason.Timeout => DisconnectCause.ServerTimeout,
            TransportDisconnectReason.ClosedByRemote => DisconnectCause.DisconnectByServer,
            TransportDisconnectReason.Unreachable => DisconnectCause.ServerUnreachable,
            TransportDisconnectReason.Rejected => RejectCause(data),
            _ => DisconnectCause.Exception,
        };
        _incoming.Enqueue(new Incoming(IncomingKind.Disconnected, null, cause, null));
    }

    private static DisconnectCause RejectCause(ArraySegment<byte> data)
    {
        var reason = data.Count > 0 ? (RejectReason)data[0] : RejectReason.BadRequest;
        return reason switch
        {
            RejectReason.ProtocolMismatch => DisconnectCause.InvalidVersion,
            RejectReason.InvalidName => DisconnectCause.InvalidName,
            RejectReason.ServerFull => DisconnectCause.MaxPlayersReached,
            _ => DisconnectCause.DisconnectByServer,
        };
    }

    void IClientTransportHandler.OnReceive(ArraySegment<byte> data, Delivery delivery)
    {
        var size = data.Count;
        if (size == 0 || size > Limits.MaxPacketBytes * 8)
        {
            return;
        }

        Interlocked.Add(ref _bytesReceived, size);
        Interlocked.Increment(ref _messagesReceived);

        var span = data.AsSpan();
        if (!MessageBatch.IsBatch(span))
        {
            Take(span);
            return;
        }

        // Messages the service sent together on one send tick queue up one by one, as they were sent.
        var at = 1;
        while (MessageBatch.TryNext(span, ref at, out var start, out var length))
        {
            Take(span.Slice(start, length));
        }
    }

    private void Take(ReadOnlySpan<byte> message)
    {
        if ((MessageType)message[0] == MessageType.Pong && message.Length == 17)
        {
            Clock.Answer(BinaryPrimitives.ReadDoubleLittleEndian(message[1..9]), BinaryPrimitives.ReadDoubleLittleEndian(message[9..17]));
            return;
        }

        _incoming.Enqueue(new Incoming(IncomingKind.Packet, message.ToArray(), DisconnectCause.None, null));
    }
}
