namespace Skirmish.Protocol.Transport;

/// <summary>One connected client as the service's transport sees it.</summary>
public interface ITransportConnection
{
    /// <summary>A number for log lines; unique among the transport's live connections.</summary>
    int Id { get; }

    /// <summary>The network address the client connects from (limits per address count on it).</summary>
    string Address { get; }

    /// <summary>Whether the transport still holds the connection.</summary>
    bool IsOpen { get; }

    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes the connection; the other end learns of it, and this end's handler gets its disconnect too.</summary>
    void Disconnect();
}
