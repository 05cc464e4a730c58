using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer;

/// <summary>
/// What the service holds for one client until its next send tick: reliable messages packed into batches, and
/// other players' streams in a compact stream batch, each cut to what fits one datagram. Sent together, the
/// transport puts them into as few datagrams as fit, instead of one for every message.
/// </summary>
internal sealed class OutboundQueue
{
    /// <summary>Message bytes per batch: with the transport's headers it stays under a datagram's usual size.</summary>
    public const int DatagramBudget = 1100;

    private readonly PacketWriter _reliable = new(DatagramBudget + 64);
    private readonly PacketWriter _streams = new(DatagramBudget + 64);
    private int _reliableCount;
    private int _firstMessageAt;
    private double _streamsTime;

    public bool IsEmpty => _reliableCount == 0 && _streams.Length == 0;

    /// <summary>Queues one reliable message; one too big to share a datagram goes at once (the transport splits it).</summary>
    public void AddReliable(ITransportConnection net, ReadOnlySpan<byte> message)
    {
        var cost = message.Length + 3;
        if (_reliableCount > 0 && _reliable.Length + cost > DatagramBudget)
        {
            FlushReliable(net);
        }

        if (cost > DatagramBudget)
        {
            net.Send(message, Delivery.ReliableOrdered);
            return;
        }

        if (_reliableCount == 0)
        {
            _reliable.Reset();
            _reliable.Write(MessageType.Batch);
        }

        _reliable.WriteVarUInt((uint)message.Length);
        if (_reliableCount == 0)
        {
            _firstMessageAt = _reliable.Length;
        }

        _reliable.WriteBytes(message);
        _reliableCount++;
    }

    /// <summary>
    /// Queues one sender's streams, received at <paramref name="time"/>: <paramref name="views"/> is their compact
    /// encoding (see <see cref="MessageType.StreamBatch"/>), the same for every receiver.
    /// </summary>
    public void AddStreams(ITransportConnection net, int senderActor, double time, ReadOnlySpan<byte> views)
    {
        if (_streams.Length > 0 && _streams.Length + views.Length + 6 > DatagramBudget)
        {
            FlushStreams(net);
        }

        if (_streams.Length == 0)
        {
            _streamsTime = time;
            _streams.Write(MessageType.StreamBatch);
            _streams.WriteDouble(time);
        }

        _streams.WriteVarUInt((uint)senderActor);
        _streams.WriteByte((byte)Math.Clamp((time - _streamsTime) * 1000, 0, 255));
        _streams.WriteBytes(views);
        if (_streams.Length > DatagramBudget)
        {
            FlushStreams(net);
        }
    }

    /// <summary>Sends everything held: the reliable messages first, then the streams.</summary>
    public void Flush(ITransportConnection net)
    {
        FlushReliable(net);
        FlushStreams(net);
    }

    /// <summary>Forgets what is held (the client is gone).</summary>
    public void Clear()
    {
        _reliableCount = 0;
        _streams.Reset();
    }

    private void FlushReliable(ITransportConnection net)
    {
        if (_reliableCount == 1)
        {
            // One message alone travels as itself.
            net.Send(_reliable.Span[_firstMessageAt..], Delivery.ReliableOrdered);
        }
        else if (_reliableCount > 1)
        {
            net.Send(_reliable.Span, Delivery.ReliableOrdered);
        }

        _reliableCount = 0;
    }

    private void FlushStreams(ITransportConnection net)
    {
        if (_streams.Length > 0)
        {
            net.Send(_streams.Span, Delivery.Sequenced);
            _streams.Reset();
        }
    }
}
