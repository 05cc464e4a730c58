/*
 * Tests the in-memory transport on a simulated clock, so seconds of traffic pass without waiting.
 * Link starts a server, connects a client and hands both back; RunFor then moves the clock and
 * polls both ends. What arrives is written down by a LinkProbe that serves as handler for both
 * sides, and the tests compare its logs. The network takes a seed for its loss, jitter and
 * duplication.
 */
using Skirmish.Protocol.Transport;

namespace Skirmish.Protocol.Tests.Transport;

public sealed class InMemoryNetworkTests
{
    /// <summary>
    /// One simulated frame in seconds. Arrival times are noted during a poll, so they fall on these
    /// steps.
    /// </summary>
    private const double Step = 1.0 / 60;

    private readonly SimulatedClock _clock = new();
    private readonly LinkProbe _probe;

    public InMemoryNetworkTests() => _probe = new LinkProbe(_clock);

    /// <summary>
    /// Returns once the client is connected; the two simulated seconds leave time for requests that
    /// get lost. The probe is shared, so "connected" already stands in its logs when a test begins.
    /// </summary>
    private (InMemoryNetwork Network, InMemoryServerTransport Server, IClientTransport Client) Link(LinkConditions conditions, int seed = 3)
    {
        var network = new InMemoryNetwork(_clock, conditions, seed);
        var server = new InMemoryServerTransport(network, timeoutSeconds: 2);
        Assert.True(server.Start(_probe));
        var client = network.Create(_probe, timeoutSeconds: 2);
        Assert.True(client.Connect("127.0.0.1", server.Port, [1], out _));
        RunFor(server, client, 2);
        Assert.Equal(["connected"], _probe.ClientLog);
        return (network, server, client);
    }

    /// <summary>
    /// Time moves in this loop alone. Without it nothing sent arrives, however often a test sends.
    /// </summary>
    private void RunFor(InMemoryServerTransport server, IClientTransport client, double seconds)
    {
        for (var t = 0.0; t < seconds; t += Step)
        {
            _clock.Advance(Step);
            server.Poll();
            client.Poll();
        }
    }

    [Fact]
    public void ReliableTrafficArrivesOnceInOrderDespiteLossAndNeverBeforeItsLatency()
    {
        var (network, server, client) = Link(new LinkConditions(Latency: 0.08, Jitter: 0.5, Loss: 0.2, Duplication: 0.2));
        var sentAt = _clock.Now;
        for (var i = 0; i < 200; i++)
        {
            client.Send(BitConverter.GetBytes(i), Delivery.ReliableOrdered);
            _probe.Connections[0].Send(BitConverter.GetBytes(i), Delivery.ReliableOrdered);
        }

        RunFor(server, client, 5);
        Assert.Equal(Enumerable.Range(0, 200), _probe.AtServer.Select(x => x.Value));
        Assert.Equal(Enumerable.Range(0, 200), _probe.AtClient.Select(x => x.Value));
        // Jitter of 0.5 may halve the latency of 0.08, so 0.04 seconds is the earliest arrival
        // allowed.
        Assert.All(_probe.AtServer.Concat(_probe.AtClient), x => Assert.True(x.At >= sentAt + (0.08 * 0.5)));
        Assert.True(network.DatagramsLost > 0, "the loss was not applied");
    }

    [Fact]
    public void SequencedTrafficLosesSomeAndNeverGoesBackwards()
    {
        var (network, server, client) = Link(new LinkConditions(Latency: 0.05, Jitter: 0.9, Loss: 0.1, Duplication: 0.3));
        for (var i = 0; i < 300; i++)
        {
            client.Send(BitConverter.GetBytes(i), Delivery.Sequenced);
            // Three messages go out per step, so many are in flight together and the jitter can
            // make them overtake one another.
            if (i % 3 == 0)
            {
                RunFor(server, client, Step);
            }
        }

        RunFor(server, client, 2);
        var got = _probe.AtServer.Select(x => x.Value).ToList();
        Assert.InRange(got.Count, 50, 299);
        // Sorting and removing doubles must change nothing, so the values rise strictly: late and
        // repeated ones were dropped.
        Assert.Equal(got.OrderBy(v => v).Distinct(), got);
        Assert.True(network.DatagramsDuplicated > 0);
    }

    /// <summary>
    /// All 100 are sent at the same moment, so jitter is what reorders them. No loss is set, hence
    /// each value has to turn up at least once.
    /// </summary>
    [Fact]
    public void UnreliableTrafficMayArriveTwiceOrOutOfOrder()
    {
        var (_, server, client) = Link(new LinkConditions(Latency: 0.05, Jitter: 0.9, Duplication: 0.5));
        for (var i = 0; i < 100; i++)
        {
            client.Send(BitConverter.GetBytes(i), Delivery.Unreliable);
        }

        RunFor(server, client, 1);
        var got = _probe.AtServer.Select(x => x.Value).ToList();
        Assert.True(got.Count > 100);
        Assert.NotEqual(got.OrderBy(v => v), got);
        Assert.Equal(Enumerable.Range(0, 100), got.Distinct().Order());
    }

    /// <summary>
    /// The message sent before Disconnect still arrives, and the one sent after it does not. The
    /// side that closes logs ClosedHere, the other ClosedByRemote.
    /// </summary>
    [Fact]
    public void ClosingOnEitherSideReachesTheOtherAndNothingFlowsAfter()
    {
        var (_, server, client) = Link(new LinkConditions(Latency: 0.03));
        client.Send(BitConverter.GetBytes(1), Delivery.ReliableOrdered);
        client.Disconnect();
        client.Send(BitConverter.GetBytes(2), Delivery.ReliableOrdered);
        RunFor(server, client, 1);
        Assert.Equal([1], _probe.AtServer.Select(x => x.Value));
        Assert.Equal(["connected", "gone:ClosedByRemote"], _probe.ServerLog);
        Assert.Equal(["connected", "gone:ClosedHere"], _probe.ClientLog);

        // A second client, which the service closes.
        var other = server.Network.Create(_probe, 2);
        Assert.True(other.Connect("127.0.0.1", server.Port, [1], out _));
        RunFor(server, other, 1);
        // The probe adds connections in the order they are made, so index 1 is the second client.
        _probe.Connections[1].Disconnect();
        RunFor(server, other, 1);
        Assert.Equal("gone:ClosedHere", _probe.ServerLog[^1]);
        Assert.Equal("gone:ClosedByRemote", _probe.ClientLog[^1]);
    }

    /// <summary>
    /// The timeout is 2 seconds: after 1.5 neither end may have given up, after 2.5 both must have.
    /// </summary>
    [Fact]
    public void ADeadLinkOrAMissingServiceEndsInATimeoutOnlyAfterTheTimeout()
    {
        var (network, server, client) = Link(new LinkConditions(Latency: 0.02));
        ((InMemoryClientTransport)client).Sever();
        RunFor(server, client, 1.5);
        Assert.Equal(["connected"], _probe.ServerLog);
        RunFor(server, client, 1);
        Assert.Equal(["connected", "gone:Timeout"], _probe.ServerLog);
        Assert.Equal(["connected", "gone:Timeout"], _probe.ClientLog);

        var lost = network.Create(_probe, 2);
        Assert.True(lost.Connect("127.0.0.1", server.Port + 1, [1], out _));
        RunFor(server, lost, 1.5);
        // This entry is still the first client's. The second has logged nothing yet, and its own
        // end follows as Unreachable because it never had a connection.
        Assert.Equal("gone:Timeout", _probe.ClientLog[^1]);
        RunFor(server, lost, 1);
        Assert.Equal("gone:Unreachable", _probe.ClientLog[^1]);
    }

    [Fact]
    public void ARejectedRequestCarriesItsReasonAndAPortIsHeldOnce()
    {
        var network = new InMemoryNetwork(_clock);
        var server = new InMemoryServerTransport(network, port: 5056);
        Assert.True(server.Start(_probe));
        // Both servers must share one network for the port to clash; the second start then returns
        // false.
        Assert.False(new InMemoryServerTransport(network, port: 5056).Start(_probe));
        _probe.RejectMark = 9;
        var client = network.Create(_probe, 2);
        Assert.True(client.Connect("anywhere", 5056, [9], out _));
        RunFor(server, client, 0.5);
        // The probe refuses a request whose first byte is 9 and answers with the byte 7, which the
        // client's log shows after the reason.
        Assert.Equal(["gone:Rejected:7"], _probe.ClientLog);
        Assert.Empty(_probe.ServerLog);
    }
}
