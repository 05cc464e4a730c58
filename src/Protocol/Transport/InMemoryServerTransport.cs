/*
 * Accepts clients of an in-memory network and turns what reaches its inbox into calls on one
 * handler. Start binds the port and keeps the handler, a client's Open adds a pipe, and Poll takes
 * each datagram that is due and passes it to Handle. A pipe's ServerOpen flag decides whether data
 * and closings still count, and Stop undoes the binding.
 */
namespace Skirmish.Protocol.Transport;

/// <summary>The service's end of an in-memory network, listening on a port of it. Everything happens in <see cref="Poll"/>.</summary>
public sealed class InMemoryServerTransport : IServerTransport
{
    /// <summary>
    /// Holds a pipe from Open on, before its request is answered, until it is refused or closed;
    /// Stop walks it to notify clients.
    /// </summary>
    private readonly List<InMemoryPipe> _pipes = new();
    /// <summary>
    /// Non-null exactly while listening, which is what Start, Poll and Stop test.
    /// </summary>
    private IServerTransportHandler? _handler;

    public InMemoryServerTransport(InMemoryNetwork network, int port = 0, double timeoutSeconds = 5)
    {
        ArgumentNullException.ThrowIfNull(network);
        Network = network;
        Port = port;
        TimeoutSeconds = timeoutSeconds;
        Inbox = new InMemoryInbox(network);
    }

    public InMemoryNetwork Network { get; }

    /// <summary>The port clients connect to; 0 before <see cref="Start"/> picks a free one.</summary>
    public int Port { get; private set; }

    public bool ReceivesOffPoll => false;

    public long DatagramsSent { get; internal set; }

    /// <summary>Seconds of silence after which a client whose link went dead counts as gone.</summary>
    public double TimeoutSeconds { get; set; }

    internal InMemoryInbox Inbox { get; }

    public bool Start(IServerTransportHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        // A repeated Start reports success and keeps the first handler.
        if (_handler is not null)
        {
            return true;
        }

        // Fails when another server holds the requested port; for port 0 the network picks a free
        // one.
        if (!Network.Bind(this, Port, out var port))
        {
            return false;
        }

        Port = port;
        _handler = handler;
        return true;
    }

    internal InMemoryPipe Open(InMemoryClientTransport client)
    {
        var pipe = new InMemoryPipe(Network, client, this, Network.NextConnectionId());
        _pipes.Add(pipe);
        return pipe;
    }

    public void Poll()
    {
        if (_handler is not { } handler)
        {
            return;
        }

        while (Inbox.TryTake(out var d))
        {
            // The payload goes back to the pool even if the handler throws, so the data a handler
            // receives is valid only during its callback.
            try
            {
                Handle(handler, d);
            }
            finally
            {
                InMemoryInbox.Release(d);
            }
        }
    }

    private void Handle(IServerTransportHandler handler, in InMemoryDatagram d)
    {
        var pipe = d.Pipe;
        switch (d.Kind)
        {
            case InMemoryDatagramKind.ConnectRequest:
            {
                var request = new InMemoryConnectionRequest(pipe, d.Data);
                handler.OnConnectionRequest(request);
                // The handler must answer within the callback; a request left open is refused here
                // with an empty reason.
                if (!request.Answered)
                {
                    request.Reject(default);
                }

                if (pipe.ServerOpen)
                {
                    handler.OnConnected(pipe.ServerEnd);
                }
                else
                {
                    _pipes.Remove(pipe);
                }

                break;
            }

            case InMemoryDatagramKind.Data:
                // Data for a closed end is dropped, and so is a sequenced datagram that is not
                // newer: after number 5, a late 4 or a second 5 is ignored.
                if (pipe.ServerOpen && pipe.Accept(d, atServer: true))
                {
                    handler.OnReceive(pipe.ServerEnd, d.Data, d.Delivery);
                }

                break;
            case InMemoryDatagramKind.Disconnect:
                Close(handler, pipe, TransportDisconnectReason.ClosedByRemote);
                break;
            case InMemoryDatagramKind.Local:
                // Disconnect has already cleared ServerOpen, so Close would return without telling
                // the handler; this case reports it directly.
                if (d.Reason == TransportDisconnectReason.ClosedHere)
                {
                    _pipes.Remove(pipe);
                    handler.OnDisconnected(pipe.ServerEnd, TransportDisconnectReason.ClosedHere);
                }
                else
                {
                    Close(handler, pipe, d.Reason);
                }

                break;
        }
    }

    /// <summary>
    /// The ServerOpen test keeps a closing from being reported twice, as when the client's
    /// Disconnect arrives after this end has closed.
    /// </summary>
    private void Close(IServerTransportHandler handler, InMemoryPipe pipe, TransportDisconnectReason reason)
    {
        if (!pipe.ServerOpen)
        {
            return;
        }

        pipe.ServerOpen = false;
        _pipes.Remove(pipe);
        handler.OnDisconnected(pipe.ServerEnd, reason);
    }

    /// <summary>
    /// Nothing to push out: a send puts its datagram straight into the receiver's inbox.
    /// </summary>
    public void Flush()
    {
    }

    /// <summary>Stops listening; connected clients are told the service closed.</summary>
    public void Stop()
    {
        if (_handler is null)
        {
            return;
        }

        foreach (var pipe in _pipes.ToArray())
        {
            if (pipe.ServerOpen)
            {
                pipe.ServerOpen = false;
                pipe.SendToClient(InMemoryDatagramKind.Disconnect, default, Delivery.ReliableOrdered);
            }
        }

        _pipes.Clear();
        // Returns the rented payloads of undelivered datagrams to the pool.
        Inbox.Clear();
        Network.Unbind(this);
        _handler = null;
    }

    public void Dispose() => Stop();
}
