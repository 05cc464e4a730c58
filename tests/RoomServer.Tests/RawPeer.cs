using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer.Tests;

/// <summary>
/// A hand-driven connection that sends whatever bytes a test gives it: how a modified or hostile client looks to
/// the service. It records what comes back. It speaks over any client transport, so it works on both networks.
/// </summary>
internal sealed class RawPeer : IClientTransportHandler, IDisposable
{
    private readonly IClientTransport _transport;
    private readonly object _gate = new();

    public RawPeer(IClientTransportFactory factory, int port, string nick, string app = "skirmish", string version = "1.0")
    {
        _transport = factory.Create(this, 5);
        var w = new PacketWriter();
        new ConnectRequest(app, version, nick, nick).Write(w);
        Assert.True(_transport.Connect("127.0.0.1", port, w.Span, out var error), error);
    }

    public bool Connected { get; private set; }

    public bool Closed { get; private set; }

    public List<byte[]> Received { get; } = new();

    public int Actor { get; private set; }

    /// <summary>Datagrams as they arrived, a batch counting once.</summary>
    public int Datagrams { get; private set; }

    public void Poll() => _transport.Poll();

    public void Send(ReadOnlySpan<byte> bytes, bool stream = false)
    {
        _transport.Send(bytes, stream ? Delivery.Sequenced : Delivery.ReliableOrdered);
        _transport.Flush();
    }

    public void SendUnreliable(ReadOnlySpan<byte> bytes) => _transport.Send(bytes, Delivery.Unreliable);

    public void Flush() => _transport.Flush();

    /// <summary>Sends the join request for a room by name.</summary>
    public void JoinRoom(string name, string password = "")
    {
        var w = new PacketWriter();
        w.Write(MessageType.JoinRoom);
        w.WriteString(name);
        w.WriteString(password);
        Send(w);
    }

    public void Send(PacketWriter w, bool stream = false) => Send(w.Span, stream);

    public bool Got(MessageType type)
    {
        lock (_gate)
        {
            return Received.Exists(p => p.Length > 0 && (MessageType)p[0] == type);
        }
    }

    public IEnumerable<PacketReader> All(MessageType type)
    {
        byte[][] copy;
        lock (_gate)
        {
            copy = Received.ToArray();
        }

        foreach (var p in copy)
        {
            if (p.Length > 0 && (MessageType)p[0] == type)
            {
                yield return new PacketReader(p, 1, p.Length - 1);
            }
        }
    }

    public void OnConnected() => Connected = true;

    public void OnDisconnected(TransportDisconnectReason reason, ArraySegment<byte> data) => Closed = true;

    public void OnReceive(ArraySegment<byte> data, Delivery delivery)
    {
        // Over UDP this runs on the transport's receive thread.
        var bytes = data.AsSpan().ToArray();
        Datagrams++;
        if (MessageBatch.IsBatch(bytes))
        {
            // Messages sent together on one send tick are recorded one by one, as they were sent.
            var at = 1;
            while (MessageBatch.TryNext(bytes, ref at, out var start, out var length))
            {
                OnReceive(new ArraySegment<byte>(bytes, start, length), delivery);
                Datagrams--;
            }

            return;
        }

        lock (_gate)
        {
            Received.Add(bytes);
        }

        if (bytes.Length > 0 && (MessageType)bytes[0] == MessageType.JoinedRoom)
        {
            var r = new PacketReader(bytes, 1, bytes.Length - 1);
            Actor = JoinedRoomMessage.Read(r).LocalActor;
        }
    }

    public void Dispose() => _transport.Dispose();
}
