using System.Diagnostics;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.RoomServer;

namespace Skirmish.Game.Tests.Multiplayer;

/// <summary>
/// A real room service on a free loopback port and a headless engine whose game client is the first peer;
/// further peers are plain clients. Everything stops on dispose.
/// </summary>
internal sealed class RoomFixture : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private readonly List<RoomClient> _others = new();

    public RoomFixture()
    {
        Host = new HeadlessHost();
        Server = new RoomService();
        Assert.True(Server.Start(0), "the service could not start");
    }

    public HeadlessHost Host { get; }

    public RoomService Server { get; }

    /// <summary>Connects the game's own client, the one the kit's class-level helpers use.</summary>
    public RoomClient ConnectGame(string nick)
    {
        var client = RoomNetwork.Client;
        client.NickName = nick;
        client.UserId = nick;
        Assert.True(client.Connect("127.0.0.1", Server.Port));
        Assert.True(PumpUntil(() => client.State == ClientState.ConnectedToMaster), $"{nick} did not connect");
        return client;
    }

    public RoomClient ConnectOther(string nick)
    {
        var client = new RoomClient(new NetworkSettings()) { NickName = nick, UserId = nick };
        _others.Add(client);
        Assert.True(client.Connect("127.0.0.1", Server.Port));
        Assert.True(PumpUntil(() => client.State == ClientState.ConnectedToMaster), $"{nick} did not connect");
        return client;
    }

    /// <summary>One engine frame and one service pass of every client.</summary>
    public void Pump()
    {
        RoomNetwork.Client.Service();
        foreach (var c in _others)
        {
            c.Service();
        }

        Host.Step();
    }

    /// <summary>Pumps until the condition holds, letting the network's real time pass between passes.</summary>
    public bool PumpUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout)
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
