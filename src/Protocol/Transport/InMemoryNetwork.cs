namespace Skirmish.Protocol.Transport;

/// <summary>
/// A network inside one process for tests and simulations: services listen on its ports, clients connect to them,
/// and datagrams arrive when the <see cref="Clock"/> has moved past their latency, with seeded loss, jitter and
/// duplication. No threads and no wall clock: whoever advances the clock and polls the ends drives it.
/// </summary>
public sealed class InMemoryNetwork : IClientTransportFactory
{
    private readonly Dictionary<int, InMemoryServerTransport> _listeners = new();
    private long _order;
    private int _nextConnectionId;
    private int _nextPort = 40000;

    public InMemoryNetwork(SimulatedClock clock, LinkConditions conditions = default, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        Conditions = conditions;
        Random = new Random(seed);
    }

    public SimulatedClock Clock { get; }

    /// <summary>The conditions of links opened from now on.</summary>
    public LinkConditions Conditions { get; set; }

    public long DatagramsSent { get; internal set; }

    /// <summary>Datagrams lost on the way (reliable ones were sent again).</summary>
    public long DatagramsLost { get; internal set; }

    public long DatagramsDuplicated { get; internal set; }

    internal Random Random { get; }

    public IClientTransport Create(IClientTransportHandler handler, double timeoutSeconds)
        => new InMemoryClientTransport(this, handler, timeoutSeconds);

    internal InMemoryServerTransport? Find(int port) => _listeners.GetValueOrDefault(port);

    internal bool Bind(InMemoryServerTransport server, int port, out int bound)
    {
        if (port == 0)
        {
            while (_listeners.ContainsKey(_nextPort))
            {
                _nextPort++;
            }

            port = _nextPort++;
        }

        bound = port;
        return _listeners.TryAdd(port, server);
    }

    internal void Unbind(InMemoryServerTransport server)
    {
        if (_listeners.TryGetValue(server.Port, out var s) && ReferenceEquals(s, server))
        {
            _listeners.Remove(server.Port);
        }
    }

    internal long NextOrder() => ++_order;

    internal int NextConnectionId() => ++_nextConnectionId;
}
