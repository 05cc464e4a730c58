namespace Skirmish.Protocol.Transport;

/// <summary>One datagram on its way; <see cref="Payload"/> is rented and goes back to the pool once delivered.</summary>
internal readonly record struct InMemoryDatagram(
    InMemoryDatagramKind Kind,
    InMemoryPipe Pipe,
    byte[]? Payload,
    int Length,
    Delivery Delivery,
    long Sequence,
    TransportDisconnectReason Reason)
{
    public ArraySegment<byte> Data => Payload is null ? ArraySegment<byte>.Empty : new ArraySegment<byte>(Payload, 0, Length);
}
