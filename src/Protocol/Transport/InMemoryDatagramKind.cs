namespace Skirmish.Protocol.Transport;

internal enum InMemoryDatagramKind : byte
{
    Data,
    ConnectRequest,
    Accept,
    Reject,
    Disconnect,

    /// <summary>Not sent by anyone: an end's own news (it closed, or it gave up waiting), delivered at its next poll.</summary>
    Local,
}
