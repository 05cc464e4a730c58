namespace Skirmish.Protocol.Transport;

/// <summary>A client asking to connect, with the bytes it sent along; the handler accepts or rejects it before returning.</summary>
public interface IConnectionRequest
{
    ArraySegment<byte> Data { get; }

    /// <summary>The network address the request comes from.</summary>
    string Address { get; }

    ITransportConnection Accept();

    /// <summary>Refuses the request; <paramref name="reason"/> reaches the client with its disconnect.</summary>
    void Reject(ReadOnlySpan<byte> reason);
}
