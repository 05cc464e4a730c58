using Skirmish.Protocol.Transport;

namespace Skirmish.MatchHost;

/// <summary>Hands a peer's client its transports and remembers the latest, so the match can cut that peer's link.</summary>
internal sealed class PeerTransports(IClientTransportFactory inner) : IClientTransportFactory
{
    public IClientTransport? Latest { get; private set; }

    public IClientTransport Create(IClientTransportHandler handler, double timeoutSeconds)
    {
        Latest = inner.Create(handler, timeoutSeconds);
        return Latest;
    }
}
