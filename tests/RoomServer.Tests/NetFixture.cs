using System.Diagnostics;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>A real room service on a free loopback port and the clients of one test; everything is stopped on dispose.</summary>
internal sealed class NetFixture : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly List<RoomClient> _clients = new();
    private readonly List<Action> _pumps = new();

    public NetFixture(ServerOptions? options = null)
    {
        Server = new RoomService(options);
        Assert.True(Server.Start(0), "the service could not start");
    }

    public RoomService Server { get; }

    public int Port => Server.Port;

    /// <summary>Extra work done on every pump (a headless host's frame, a raw peer's poll).</summary>
    public void AddPump(Action pump) => _pumps.Add(pump);

    public (RoomClient Client, CallbackRecorder Events) Connect(string nick, int? port = null)
    {
        var client = new RoomClient(new NetworkSettings { SendRate = 30 }) { NickName = nick, UserId = nick };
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

    public void Pump()
    {
        foreach (var c in _clients)
        {
            c.Service();
        }

        foreach (var p in _pumps)
        {
            p();
        }
    }

    /// <summary>Pumps every client until the condition holds or the timeout passes (short sleeps between passes).</summary>
    public bool PumpUntil(Func<bool> condition, TimeSpan? timeout = null)
    {
        var watch = Stopwatch.StartNew();
        var limit = timeout ?? Timeout;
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
