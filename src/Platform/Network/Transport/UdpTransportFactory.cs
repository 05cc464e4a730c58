using Skirmish.Protocol.Transport;

namespace Skirmish.Platform.Network.Transport;

/// <summary>Makes the game's UDP connections: the transport a client uses unless its settings name another.</summary>
public sealed class UdpTransportFactory : IClientTransportFactory
{
    public static UdpTransportFactory Instance { get; } = new();

    public IClientTransport Create(IClientTransportHandler handler, double timeoutSeconds) => new UdpClientTransport(handler, timeoutSeconds);
}
