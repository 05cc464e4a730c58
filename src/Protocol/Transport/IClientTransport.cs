namespace Skirmish.Protocol.Transport;

/// <summary>One client's connection to the service: UDP in the game, in memory in tests and simulations.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; false, with the reason, when that cannot even start (no such host, no socket).</summary>
    bool Connect(string host, int port, ReadOnlySpan<byte> hello, out string error);

    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Hands over connection events (and, for transports that queue it, received data).</summary>
    void Poll();

    /// <summary>Sends what was queued now instead of at the transport's next pass.</summary>
    void Flush();

    /// <summary>Closes the connection; the handler hears <see cref="TransportDisconnectReason.ClosedHere"/> at a later poll.</summary>
    void Disconnect();
}
