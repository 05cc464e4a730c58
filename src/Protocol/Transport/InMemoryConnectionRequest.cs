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

    public ArraySegment<byte> Data { get; }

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
