/*
 * Gives the server's side of an in-memory pipe its handle for one client: sends go to the client's
 * inbox while the pipe's server side is open, and closing is reported through later polls.
 */
namespace Skirmish.Protocol.Transport;

/// <summary>The server end of an in-memory connection.</summary>
internal sealed class InMemoryConnection : ITransportConnection
{
    private readonly InMemoryPipe _pipe;

    public InMemoryConnection(InMemoryPipe pipe, int id)
    {
        _pipe = pipe;
        Id = id;
    }

    public int Id { get; }

    /// <summary>In memory every client is on the one machine.</summary>
    public string Address => InMemoryConnectionRequest.LocalAddress;

    public bool IsOpen => _pipe.ServerOpen;

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_pipe.ServerOpen)
        {
            _pipe.SendToClient(InMemoryDatagramKind.Data, data, delivery);
        }
    }

    public void Disconnect()
    {
        if (!_pipe.ServerOpen)
        {
            return;
        }

        // Cleared before anything is queued, so a repeated Disconnect returns above.
        _pipe.ServerOpen = false;
        _pipe.SendToClient(InMemoryDatagramKind.Disconnect, default, Delivery.ReliableOrdered);
        // The ClosedHere notice is due at once but waits in the server's inbox, so OnDisconnected
        // is raised from Poll and not inside this call.
        _pipe.Server.Inbox.Add(_pipe.Local(TransportDisconnectReason.ClosedHere), _pipe.Server.Network.Clock.Now);
    }

    public override string ToString() => $"in-memory connection {Id}";
}
