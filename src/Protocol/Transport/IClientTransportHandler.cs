namespace Skirmish.Protocol.Transport;

/// <summary>
/// What a client's transport reports. Connection events come during <see cref="IClientTransport.Poll"/>; received
/// data may come on a transport thread, so a handler must not touch the game from <see cref="OnReceive"/>.
/// </summary>
public interface IClientTransportHandler
{
    void OnConnected();

    /// <summary><paramref name="data"/> is what a rejecting service sent along (empty otherwise); valid during the call only.</summary>
    void OnDisconnected(TransportDisconnectReason reason, ArraySegment<byte> data);

    /// <summary>The data is only valid during the call.</summary>
    void OnReceive(ArraySegment<byte> data, Delivery delivery);
}
