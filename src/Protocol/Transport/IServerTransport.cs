namespace Skirmish.Protocol.Transport;

/// <summary>The room service's side of the wire: UDP for real servers, in memory for tests and simulations.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>The port clients reach it on.</summary>
    int Port { get; }

    /// <summary>True when received data is handed over on a transport thread as it arrives rather than in <see cref="Poll"/>.</summary>
    bool ReceivesOffPoll { get; }

    /// <summary>Datagrams sent so far, where the transport counts them (0 otherwise).</summary>
    long DatagramsSent { get; }

    /// <summary>Starts listening; false when it cannot (the port is taken).</summary>
    bool Start(IServerTransportHandler handler);

    /// <summary>Hands over everything that has arrived.</summary>
    void Poll();

    /// <summary>Sends what was queued now instead of at the transport's next pass.</summary>
    void Flush();

    void Stop();
}
