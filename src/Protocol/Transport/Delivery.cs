namespace Skirmish.Protocol.Transport;

/// <summary>How a datagram travels. Every transport keeps these promises, the in-memory one included.</summary>
public enum Delivery : byte
{
    /// <summary>Arrives once, in the order sent; a lost datagram is sent again, so it comes late, never not at all.</summary>
    ReliableOrdered,

    /// <summary>May be lost; a datagram older than one already delivered is dropped, so the newest state wins.</summary>
    Sequenced,

    /// <summary>May be lost, duplicated or reordered.</summary>
    Unreliable,
}
