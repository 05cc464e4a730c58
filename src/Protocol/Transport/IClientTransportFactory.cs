namespace Skirmish.Protocol.Transport;

/// <summary>Makes a client's transport; the settings of a client name the one it uses.</summary>
public interface IClientTransportFactory
{
    /// <summary>A transport reporting to <paramref name="handler"/>; the connection counts as lost after <paramref name="timeoutSeconds"/> of silence.</summary>
    IClientTransport Create(IClientTransportHandler handler, double timeoutSeconds);
}
