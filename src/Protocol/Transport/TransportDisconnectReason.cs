namespace Skirmish.Protocol.Transport;

/// <summary>Why a transport connection ended.</summary>
public enum TransportDisconnectReason : byte
{
    /// <summary>This end closed it.</summary>
    ClosedHere,

    /// <summary>The other end closed it.</summary>
    ClosedByRemote,

    /// <summary>Nothing came from the other end for too long.</summary>
    Timeout,

    /// <summary>The connection never came up: nobody listens there, or the network is down.</summary>
    Unreachable,

    /// <summary>The other end refused the connection request (its reason is in the data that comes with it).</summary>
    Rejected,

    /// <summary>Anything else the transport reports.</summary>
    Other,
}
