using System.Buffers;

namespace Skirmish.Protocol.Transport;

/// <summary>What waits for one end, by arrival time; equal times keep the order they were sent in.</summary>
internal sealed class InMemoryInbox
{
    private readonly PriorityQueue<InMemoryDatagram, (double Due, long Order)> _queue = new();
    private readonly InMemoryNetwork _network;

    public InMemoryInbox(InMemoryNetwork network) => _network = network;

    public int Count => _queue.Count;

    public void Add(InMemoryDatagram datagram, double due) => _queue.Enqueue(datagram, (due, _network.NextOrder()));

    /// <summary>The next datagram that has arrived by now, if any.</summary>
    public bool TryTake(out InMemoryDatagram datagram)
    {
        if (_queue.TryPeek(out datagram, out var key) && key.Due <= _network.Clock.Now)
        {
            _queue.Dequeue();
            return true;
        }

        datagram = default;
        return false;
    }

    public static void Release(in InMemoryDatagram datagram)
    {
        if (datagram.Payload is { } payload)
        {
            ArrayPool<byte>.Shared.Return(payload);
        }
    }

    public void Clear()
    {
        while (_queue.TryDequeue(out var d, out _))
        {
            Release(d);
        }
    }
}
