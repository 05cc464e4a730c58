using System.Buffers;

namespace Skirmish.Protocol.Transport;

/// <summary>
/// One connection between a client end and a server end of an in-memory network. Each way keeps its own resend
/// order for reliable traffic and its own sequence numbers for sequenced traffic.
/// </summary>
internal sealed class InMemoryPipe
{
    private const int ToServer = 0;
    private const int ToClient = 1;

    private readonly InMemoryNetwork _network;
    private readonly long[] _sequenceOut = new long[2];
    private readonly long[] _sequenceIn = new long[2];
    private readonly double[] _lastReliableDue = new double[2];
    private bool _cut;

    public InMemoryPipe(InMemoryNetwork network, InMemoryClientTransport client, InMemoryServerTransport server, int id)
    {
        _network = network;
        Client = client;
        Server = server;
        Conditions = network.Conditions;
        ServerEnd = new InMemoryConnection(this, id);
    }

    public InMemoryClientTransport Client { get; }

    public InMemoryServerTransport Server { get; }

    public InMemoryConnection ServerEnd { get; }

    public LinkConditions Conditions { get; set; }

    /// <summary>The client end has been accepted and has not closed.</summary>
    public bool ClientOpen { get; set; }

    /// <summary>The server end has accepted and has not closed.</summary>
    public bool ServerOpen { get; set; }

    public void SendToServer(InMemoryDatagramKind kind, ReadOnlySpan<byte> data, Delivery delivery)
        => Send(ToServer, Server.Inbox, kind, data, delivery);

    public void SendToClient(InMemoryDatagramKind kind, ReadOnlySpan<byte> data, Delivery delivery)
    {
        Server.DatagramsSent++;
        Send(ToClient, Client.Inbox, kind, data, delivery);
    }

    /// <summary>The link goes dead both ways: nothing more arrives, and each end gives up after its timeout.</summary>
    public void Cut()
    {
        if (_cut)
        {
            return;
        }

        _cut = true;
        var now = _network.Clock.Now;
        if (ServerOpen)
        {
            Server.Inbox.Add(Local(TransportDisconnectReason.Timeout), now + Server.TimeoutSeconds);
        }

        if (ClientOpen)
        {
            Client.Inbox.Add(Local(TransportDisconnectReason.Timeout), now + Client.TimeoutSeconds);
        }
    }

    public InMemoryDatagram Local(TransportDisconnectReason reason)
        => new(InMemoryDatagramKind.Local, this, null, 0, Delivery.ReliableOrdered, 0, reason);

    /// <summary>True when a sequenced datagram is newer than every one delivered so far that way (and so is delivered).</summary>
    public bool Accept(in InMemoryDatagram d, bool atServer)
    {
        if (d.Delivery != Delivery.Sequenced)
        {
            return true;
        }

        var way = atServer ? ToServer : ToClient;
        if (d.Sequence <= _sequenceIn[way])
        {
            return false;
        }

        _sequenceIn[way] = d.Sequence;
        return true;
    }

    private void Send(int way, InMemoryInbox inbox, InMemoryDatagramKind kind, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_cut)
        {
            return;
        }

        var c = Conditions;
        var random = _network.Random;
        var now = _network.Clock.Now;
        _network.DatagramsSent++;
        Client.LinkSent++;
        if (delivery == Delivery.ReliableOrdered)
        {
            // Never lost: every loss costs one resend's wait, and nothing overtakes what was sent before it.
            var delay = 0.0;
            for (var attempt = 0; attempt < 32 && c.Loss > 0 && random.NextDouble() < c.Loss; attempt++)
            {
                delay += c.ResendDelay;
                _network.DatagramsLost++;
                Client.LinkSent++;
                Client.LinkLost++;
            }

            var due = Math.Max(now + delay + Delay(c, random), _lastReliableDue[way]);
            _lastReliableDue[way] = due;
            inbox.Add(Datagram(kind, data, delivery, 0), due);
            return;
        }

        var sequence = ++_sequenceOut[way];
        if (c.Loss > 0 && random.NextDouble() < c.Loss)
        {
            _network.DatagramsLost++;
            Client.LinkLost++;
            return;
        }

        inbox.Add(Datagram(kind, data, delivery, sequence), now + Delay(c, random));
        if (c.Duplication > 0 && random.NextDouble() < c.Duplication)
        {
            _network.DatagramsDuplicated++;
            inbox.Add(Datagram(kind, data, delivery, sequence), now + Delay(c, random));
        }
    }

    private InMemoryDatagram Datagram(InMemoryDatagramKind kind, ReadOnlySpan<byte> data, Delivery delivery, long sequence)
    {
        byte[]? payload = null;
        if (data.Length > 0)
        {
            payload = ArrayPool<byte>.Shared.Rent(data.Length);
            data.CopyTo(payload);
        }

        return new InMemoryDatagram(kind, this, payload, data.Length, delivery, sequence, TransportDisconnectReason.Other);
    }

    private static double Delay(in LinkConditions c, Random random)
    {
        if (c.Latency <= 0)
        {
            return 0;
        }

        var spread = c.Jitter > 0 ? c.Jitter * ((2 * random.NextDouble()) - 1) : 0;
        return Math.Max(0, c.Latency * (1 + spread));
    }
}
