using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol.Transport;
using Skirmish.RoomServer;

namespace Skirmish.Game.Tests.Multiplayer;

/// <summary>
/// A real room service on an in-memory network with a little latency and jitter, stepped with a headless engine
/// on one simulated clock. The engine's game client is the first peer; further peers are plain clients.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    /// <summary>Ten simulated seconds of frames: far more than any exchange here needs.</summary>
    private const int MaxFrames = 600;

    private readonly List<RoomClient> _others = new();
    private readonly SimulatedClock _clock = new();
    private readonly InMemoryNetwork _network;
    private readonly int _port;

    public RoomFixture()
    {
        Host = new HeadlessHost();
        _network = new InMemoryNetwork(_clock, new LinkConditions(Latency: 0.03, Jitter: 0.1), seed: 7);
        Server = new RoomService(clock: () => _clock.Now);
        var transport = new InMemoryServerTransport(_network);
        Assert.True(Server.Start(transport, ownThread: false), "the service could not start");
        _port = transport.Port;
        RoomNetwork.Settings = Settings();
    }

    public HeadlessHost Host { get; }

    public RoomService Server { get; }

    private NetworkSettings Settings() => new() { Transport = _network, Clock = () => _clock.Now };

    /// <summary>Connects the game's own client, the one the kit's class-level helpers use.</summary>
    public RoomClient ConnectGame(string nick) => Connect(RoomNetwork.Client, nick);

    public RoomClient ConnectOther(string nick)
    {
        var client = new RoomClient(Settings());
        _others.Add(client);
        return Connect(client, nick);
    }

    private RoomClient Connect(RoomClient client, string nick)
    {
        client.NickName = nick;
        client.UserId = nick;
        Assert.True(client.Connect("127.0.0.1", _port));
        Assert.True(PumpUntil(() => client.State == ClientState.ConnectedToMaster), $"{nick} did not connect");
        return client;
    }

    /// <summary>One frame for everybody: the clock moves on, the service and every client take what has arrived.</summary>
    public void Pump()
    {
        _clock.Advance(Host.FrameTime);
        Server.Service();
        RoomNetwork.Client.Service();
        foreach (var c in _others)
        {
            c.Service();
        }

        Host.Step();
    }

    public bool PumpUntil(Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Pump();
        }

        return condition();
    }

    public void Dispose()
    {
        foreach (var c in _others)
        {
            c.Dispose();
        }

        RoomNetwork.Client.Dispose();
        Host.Dispose();
        Server.Dispose();
    }
}
