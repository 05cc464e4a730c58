namespace Skirmish.Protocol;

/// <summary>Why the server turned a connection down; the first byte of the rejection data.</summary>
public enum RejectReason : byte
{
    None = 0,
    BadRequest = 1,
    ProtocolMismatch = 2,
    InvalidName = 3,
    ServerFull = 4,

    /// <summary>Too many requests from one address, or too many applications at once: try again later.</summary>
    Busy = 5,
}
