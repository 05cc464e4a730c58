namespace Skirmish.Protocol.Transport;

/// <summary>A client's end of an in-memory network. Everything, received data included, is handed over in <see cref="Poll"/>.</summary>
public sealed class InMemoryClientTransport : IClientTransport, ILinkStatistics
{
    private readonly IClientTransportHandler _handler;
    private InMemoryPipe? _pipe;
    private bool _waitingForAnswer;

    public InMemoryClientTransport(InMemoryNetwork network, IClientTransportHandler handler, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(handler);
        Network = network;
        _handler = handler;
        TimeoutSeconds = Math.Max(0.1, timeoutSeconds);
        Inbox = new InMemoryInbox(network);
    }

    public InMemoryNetwork Network { get; }

    public double TimeoutSeconds { get; }

    /// <summary>The conditions of this client's link; changing them affects what is sent from now on.</summary>
    public LinkConditions Conditions
    {
        get => _pipe?.Conditions ?? Network.Conditions;
        set
        {
            if (_pipe is not null)
            {
                _pipe.Conditions = value;
            }
        }
    }

    internal InMemoryInbox Inbox { get; }

    /// <summary>Payload bytes of the data datagrams this client has taken in (what a link's downstream costs).</summary>
    public long BytesReceived { get; private set; }

    /// <summary>Datagrams on this client's link, both ways, each resend of a lost reliable one included.</summary>
    public long PacketsSent => LinkSent;

    /// <summary>Datagrams this client's link lost, both ways.</summary>
    public long PacketsLost => LinkLost;

    internal long LinkSent { get; set; }

    internal long LinkLost { get; set; }

    /// <summary>Data datagrams this client has taken in.</summary>
    public long DatagramsReceived { get; private set; }

    public bool Connect(string host, int port, ReadOnlySpan<byte> hello, out string error)
    {
        error = string.Empty;
        if (_pipe is not null && (_pipe.ClientOpen || _waitingForAnswer))
        {
            error = "already connected";
            return false;
        }

        Inbox.Clear();
        if (Network.Find(port) is not { } server)
        {
            // Nobody listens there: the attempt runs out like a real one would.
            _pipe = null;
            var dummy = new InMemoryPipe(Network, this, new InMemoryServerTransport(Network), 0);
            Inbox.Add(dummy.Local(TransportDisconnectReason.Unreachable), Network.Clock.Now + TimeoutSeconds);
            return true;
        }

        _pipe = server.Open(this);
        _waitingForAnswer = true;
        _pipe.SendToServer(InMemoryDatagramKind.ConnectRequest, hello, Delivery.ReliableOrdered);
        return true;
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_pipe is { ClientOpen: true } pipe)
        {
            pipe.SendToServer(InMemoryDatagramKind.Data, data, delivery);
        }
    }

    public void Poll()
    {
        while (Inbox.TryTake(out var d))
        {
            try
            {
                Handle(d);
            }
            finally
            {
                InMemoryInbox.Release(d);
            }
        }
    }

    private void Handle(in InMemoryDatagram d)
    {
        var pipe = d.Pipe;
        if (d.Kind != InMemoryDatagramKind.Local && !ReferenceEquals(pipe, _pipe))
        {
            return;
        }

        switch (d.Kind)
        {
            case InMemoryDatagramKind.Accept:
                if (_waitingForAnswer)
                {
                    _waitingForAnswer = false;
                    pipe.ClientOpen = true;
                    _handler.OnConnected();
                }

                break;
            case InMemoryDatagramKind.Reject:
                if (_waitingForAnswer)
                {
                    _waitingForAnswer = false;
                    _handler.OnDisconnected(TransportDisconnectReason.Rejected, d.Data);
                }

                break;
            case InMemoryDatagramKind.Data:
                if (pipe.ClientOpen && pipe.Accept(d, atServer: false))
                {
                    BytesReceived += d.Length;
                    DatagramsReceived++;
                    _handler.OnReceive(d.Data, d.Delivery);
                }

                break;
            case InMemoryDatagramKind.Disconnect:
                if (pipe.ClientOpen)
                {
                    pipe.ClientOpen = false;
                    _handler.OnDisconnected(TransportDisconnectReason.ClosedByRemote, ArraySegment<byte>.Empty);
                }

                break;
            case InMemoryDatagramKind.Local:
                if (d.Reason is TransportDisconnectReason.ClosedHere or TransportDisconnectReason.Unreachable || pipe.ClientOpen)
                {
                    pipe.ClientOpen = false;
                    _handler.OnDisconnected(d.Reason, ArraySegment<byte>.Empty);
                }

                break;
        }
    }

    public void Flush()
    {
    }

    public void Disconnect()
    {
        if (_pipe is not { } pipe || !(pipe.ClientOpen || _waitingForAnswer))
        {
            return;
        }

        pipe.ClientOpen = false;
        _waitingForAnswer = false;
        pipe.SendToServer(InMemoryDatagramKind.Disconnect, default, Delivery.ReliableOrdered);
        Inbox.Add(pipe.Local(TransportDisconnectReason.ClosedHere), Network.Clock.Now);
    }

    /// <summary>The link goes dead without a word, as when a player's network drops: both ends time out.</summary>
    public void Sever() => _pipe?.Cut();

    /// <summary>Gone without a goodbye (a closed process): the service finds out when its timeout runs out.</summary>
    public void Dispose()
    {
        if (_pipe is { } pipe && (pipe.ClientOpen || _waitingForAnswer))
        {
            pipe.ClientOpen = false;
            pipe.Cut();
        }

        _waitingForAnswer = false;
        Inbox.Clear();
    }
}
