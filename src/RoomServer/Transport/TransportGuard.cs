using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Skirmish.RoomServer.Transport;

/// <summary>
/// Looks at every datagram before the transport parses it and drops the shapes its parser trips over. A channeled
/// message or acknowledgement from an address the service never took a connection from (the transport keeps a
/// stand-in without channels for addresses it turned down), or one naming a channel the service never opened,
/// makes it throw on its receive thread. Only the service's own connections send those. Nothing is added to the wire.
/// </summary>
internal sealed class TransportGuard : PacketLayerBase
{
    // The transport's header: the packet kind in the low five bits of the first byte; channeled packets, merged
    // reliable ones and acknowledgements carry the channel slot (channel times four delivery kinds) in the fourth.
    private const int KindMask = 0x1F;
    private const byte Channeled = 1;
    private const byte Ack = 3;
    private const int ChannelSlotsPerChannel = 4;

    private readonly int _channels;
    private readonly ConcurrentDictionary<IPEndPoint, byte> _connections = new(new ByAddressAndPort());
    private long _dropped;

    public TransportGuard(int channels)
        : base(0)
    {
        _channels = channels;
    }

    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>The service took a connection from <paramref name="endPoint"/>.</summary>
    public void Accepted(IPEndPoint endPoint) => _connections[new IPEndPoint(endPoint.Address, endPoint.Port)] = 0;

    /// <summary>The service let the connection from <paramref name="endPoint"/> go.</summary>
    public void Released(IPEndPoint endPoint) => _connections.TryRemove(new IPEndPoint(endPoint.Address, endPoint.Port), out _);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length == 0)
        {
            return;
        }

        var kind = data[0] & KindMask;
        if (kind < Channeled || kind > Ack)
        {
            return;
        }

        if (length < 4 || data[3] >= _channels * ChannelSlotsPerChannel || !_connections.ContainsKey(endPoint))
        {
            Interlocked.Increment(ref _dropped);
            length = 0;
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    /// <summary>The transport hands over its peers as end points, and a peer's own equality is not by address.</summary>
    private sealed class ByAddressAndPort : IEqualityComparer<IPEndPoint>
    {
        public bool Equals(IPEndPoint? x, IPEndPoint? y)
            => ReferenceEquals(x, y) || (x is not null && y is not null && x.Port == y.Port && x.Address.Equals(y.Address));

        public int GetHashCode(IPEndPoint obj) => HashCode.Combine(obj.Address, obj.Port);
    }
}
