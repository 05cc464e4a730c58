namespace Skirmish.Protocol.Transport;

/// <summary>A client's request to connect, as the server end of an in-memory network hands it over.</summary>
internal sealed class InMemoryConnectionRequest : IConnectionRequest
{
    private readonly InMemoryPipe _pipe;

    public InMemoryConnectionRequest(InMemoryPipe pipe, ArraySegment<byte> data)
    {
        _pipe = pipe;
        Data = data;
    }

    /// <summary>The address every in-memory client has.</summary>
    public const string LocalAddress = "127.0.0.1";

    public ArraySegment<byte> Data { get; }

    public string Address => LocalAddress;

    public bool Answered { get; private set; }

    public ITransportConnection Accept()
    {
        if (!Answered)
        {
            Answered = true;
            _pipe.ServerOpen = true;
            _pipe.SendToClient(InMemoryDatagramKind.Accept, default, Delivery.ReliableOrdered);
        }

        return _pipe.ServerEnd;
    }

    public void Reject(ReadOnlySpan<byte> reason)
    {
        if (Answered)
        {
            return;
        }

        Answered = true;
        _pipe.SendToClient(InMemoryDatagramKind.Reject, reason, Delivery.ReliableOrdered);
    }
}
