using System.Diagnostics;
using Skirmish.Platform.Network;
using Skirmish.Protocol;
using Skirmish.Protocol.Transport;

namespace Skirmish.RoomServer.Tests;

/// <summary>
/// A room service and the clients of one test; everything is stopped on dispose. By default they meet on an
/// in-memory network whose clock moves one frame per pump, so waiting costs no wall time and a run is the same
/// every time; with <c>udp</c> they speak real UDP on loopback and pumps wait for the wall clock.
/// </summary>
internal sealed class NetFixture : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly List<RoomClient> _clients = new();
    private readonly List<Action> _pumps = new();

    public NetFixture(ServerOptions? options = null, bool udp = false, LinkConditions conditions = default, int seed = 1)
    {
        Udp = udp;
        if (udp)
        {
            Server = new RoomService(options);
            Assert.True(Server.Start(0), "the service could not start");
            return;
        }

        Network = new InMemoryNetwork(Clock, conditions, seed);
        Server = new RoomService(options, () => Clock.Now);
        var transport = new InMemoryServerTransport(Network, timeoutSeconds: (options?.DisconnectTimeoutMs ?? 5000) / 1000.0);
        Assert.True(Server.Start(transport, ownThread: false), "the service could not start");
    }

    public bool Udp { get; }

    /// <summary>The simulated clock of the in-memory network (unused over UDP).</summary>
    public SimulatedClock Clock { get; } = new();

    public InMemoryNetwork? Network { get; }

    public RoomService Server { get; }

    public int Port => Server.Port;

    /// <summary>Settings for a client of this fixture's network.</summary>
    public NetworkSettings Settings(string appVersion = "1.0", float timeoutSeconds = 10f) => new()
    {
        SendRate = 30,
        AppVersion = appVersion,
        TimeoutSeconds = timeoutSeconds,
        Transport = Network,
        Clock = Udp ? null : () => Clock.Now,
    };

    /// <summary>A hand-driven connection on this fixture's network, pumped with the rest.</summary>
    public RawPeer Raw(string nick, string version = "1.0", string app = "skirmish")
    {
        var raw = new RawPeer(Network ?? (IClientTransportFactory)Skirmish.Platform.Network.Transport.UdpTransportFactory.Instance, Port, nick, app, version);
        AddPump(raw.Poll);
        return raw;
    }

    /// <summary>Extra work done on every pump (a headless host's frame, a raw peer's poll).</summary>
    public void AddPump(Action pump) => _pumps.Add(pump);

    public (RoomClient Client, CallbackRecorder Events) Connect(string nick, int? port = null)
    {
        var client = new RoomClient(Settings()) { NickName = nick, UserId = nick };
        var events = new CallbackRecorder();
        client.AddCallbackTarget(events);
        _clients.Add(client);
        Assert.True(client.Connect("127.0.0.1", port ?? Port));
        Assert.True(PumpUntil(() => client.State == ClientState.ConnectedToMaster), $"{nick} did not connect");
        return (client, events);
    }

    /// <summary>Steps the engine until the condition holds, letting real time pass between frames for the network.</summary>
    public static bool StepUntil(Skirmish.Platform.HeadlessHost host, Func<bool> condition, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < (timeout ?? Timeout))
        {
            host.Step(1);
            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return condition();
    }

    public RoomClient Track(RoomClient client)
    {
        _clients.Add(client);
        return client;
    }

    /// <summary>One frame: the clock moves on, the service serves, every client dispatches and sends.</summary>
    public void Pump()
    {
        if (!Udp)
        {
            Clock.Advance(FrameTime);
            Server.Service();
        }

        foreach (var c in _clients)
        {
            c.Service();
        }

        foreach (var p in _pumps)
        {
            p();
        }
    }

    /// <summary>Pumps until the condition holds or the timeout passes (simulated time, or real time over UDP).</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan? timeout = null)
    {
        var limit = timeout ?? Timeout;
        if (!Udp)
        {
            var frames = (int)Math.Ceiling(limit.TotalSeconds / FrameTime);
            for (var i = 0; i < frames; i++)
            {
                Pump();
                if (condition())
                {
                    return true;
                }
            }

            return condition();
        }

        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit)
        {
            Pump();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return condition();
    }

    /// <summary>Pumps for a while with no condition: for checking that something does NOT arrive.</summary>
    public void PumpFor(TimeSpan span) => PumpUntil(() => false, span);

    public RoomClient Host(string nick, string room, RoomOptions? options = null)
    {
        var (client, events) = Connect(nick);
        Assert.True(client.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 10 }));
        Assert.True(PumpUntil(() => client.InRoom), $"{nick} could not create '{room}'");
        return client;
    }

    public (RoomClient Client, CallbackRecorder Events) Join(string nick, string room, string? password = null)
    {
        var (client, events) = Connect(nick);
        Assert.True(client.JoinRoom(room, password));
        Assert.True(PumpUntil(() => client.InRoom), $"{nick} could not join '{room}'");
        return (client, events);
    }

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Dispose();
        }

        Server.Dispose();
    }
}
