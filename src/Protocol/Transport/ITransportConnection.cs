namespace Skirmish.Protocol.Transport;

/// <summary>One connected client as the service's transport sees it.</summary>
public interface ITransportConnection
{
    /// <summary>A number for log lines; unique among the transport's live connections.</summary>
    int Id { get; }

    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Closes the connection; the other end learns of it, and this end's handler gets its disconnect too.</summary>
    void Disconnect();
}
