/*
 * Records the events of both ends of a link so that tests can compare them as plain lists. One
 * probe can serve a server and several clients at once; their entries then share the same logs in
 * order of arrival. Payloads are read as a four-byte int and stamped with the simulated clock.
 */
using Skirmish.Protocol.Transport;

namespace Skirmish.Protocol.Tests.Transport;

/// <summary>A server handler and a client handler that write down what reaches them: one int per datagram, with its arrival time.</summary>
internal sealed class LinkProbe : IServerTransportHandler, IClientTransportHandler
{
    private readonly SimulatedClock _clock;

    public LinkProbe(SimulatedClock clock) => _clock = clock;

    public List<string> ServerLog { get; } = new();

    public List<string> ClientLog { get; } = new();

    public List<(int Value, Delivery Delivery, double At)> AtServer { get; } = new();

    public List<(int Value, Delivery Delivery, double At)> AtClient { get; } = new();

    /// <summary>
    /// Grows in order of connecting and keeps closed connections, so an index stays valid for a
    /// whole test.
    /// </summary>
    public List<ITransportConnection> Connections { get; } = new();

    /// <summary>The first byte of a connect request the server refuses.</summary>
    public byte RejectMark { get; set; } = 255;

    /// <summary>
    /// An empty request is accepted, since there is no first byte to compare.
    /// </summary>
    public void OnConnectionRequest(IConnectionRequest request)
    {
        if (request.Data.Count > 0 && request.Data[0] == RejectMark)
        {
            request.Reject([7]);
            return;
        }

        request.Accept();
    }

    public void OnConnected(ITransportConnection connection)
    {
        Connections.Add(connection);
        ServerLog.Add("connected");
    }

    public void OnDisconnected(ITransportConnection connection, TransportDisconnectReason reason) => ServerLog.Add("gone:" + reason);

    public void OnReceive(ITransportConnection connection, ArraySegment<byte> data, Delivery delivery)
        => AtServer.Add((BitConverter.ToInt32(data), delivery, _clock.Now));

    public void OnStrayDatagram(string? error) => ServerLog.Add("stray");

    /// <summary>
    /// Implemented explicitly, which keeps the client callbacks apart from the server ones of the
    /// same name.
    /// </summary>
    void IClientTransportHandler.OnConnected() => ClientLog.Add("connected");

    /// <summary>
    /// The first data byte is added when there is one, as in "gone:Rejected:7"; otherwise the
    /// reason stands alone.
    /// </summary>
    void IClientTransportHandler.OnDisconnected(TransportDisconnectReason reason, ArraySegment<byte> data)
        => ClientLog.Add("gone:" + reason + (data.Count > 0 ? ":" + data[0] : string.Empty));

    void IClientTransportHandler.OnReceive(ArraySegment<byte> data, Delivery delivery)
        => AtClient.Add((BitConverter.ToInt32(data), delivery, _clock.Now));
}
