namespace Skirmish.Protocol.Transport;

/// <summary>
/// What a service's transport reports. Connection events come during <see cref="IServerTransport.Poll"/>; received
/// data may come on a transport thread when the transport says so (<see cref="IServerTransport.ReceivesOffPoll"/>).
/// </summary>
public interface IServerTransportHandler
{
    void OnConnectionRequest(IConnectionRequest request);

    void OnConnected(ITransportConnection connection);

    void OnDisconnected(ITransportConnection connection, TransportDisconnectReason reason);

    /// <summary>The data is only valid during the call.</summary>
    void OnReceive(ITransportConnection connection, ArraySegment<byte> data, Delivery delivery);

    /// <summary>A datagram from no connection, or a socket error: nothing to answer, only to count.</summary>
    void OnStrayDatagram(string? error);
}
