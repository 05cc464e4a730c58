using System.Net.Sockets;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>Connection requests that are repeated, replayed, made up or flooded, and what they may cost the service.</summary>
[Collection(RealUdp.Name)]
public sealed class ConnectionAbuseTests
{
    [Fact]
    public void ARepeatedConnectionRequestLeavesNoClientBehind()
    {
        using var net = new NetFixture(new ServerOptions { DisconnectTimeoutMs = 500 }, udp: true);
        var request = ConnectReplay.Capture("Ghost");
        var sockets = new List<Socket>();
        try
        {
            // Again and again from one socket, the same request or a newer one; the sender then falls silent.
            for (var i = 0; i < 200; i++)
            {
                var s = ConnectReplay.Bound();
                sockets.Add(s);
                var newer = ConnectReplay.Newer(request);
                for (var k = 0; k < 30; k++)
                {
                    ConnectReplay.Send(s, k % 2 == 0 || i % 2 == 0 ? request : newer, net.Port);
                    Thread.SpinWait(k * 300);
                }

                net.Pump();
            }

            // The transport gives up on the silent senders; then honest players come and go, one alone in a room.
            Assert.True(net.PumpUntil(() => net.Server.PeerCount == 0));
            var (a, _) = net.Connect("Alice");
            a.CreateRoom("Lonely");
            Assert.True(net.PumpUntil(() => a.InRoom));
            a.Disconnect();
            var (watcher, _) = net.Connect("Watcher");

            Assert.True(net.PumpUntil(() => net.Server.PeerCount == 1 && net.Server.ClientCount == 1 && net.Server.GetRooms().Count == 0), $"{net.Server.ClientCount} client records and {net.Server.PeerCount} peers are left, {net.Server.GetRooms().Count} rooms, watcher {watcher.State}");
            watcher.RequestStatistics();
            Assert.True(net.PumpUntil(() => watcher.CountOfPlayers == 1));
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void UnknownApplicationIdsCostNothingThatLasts()
    {
        using var net = new NetFixture(new ServerOptions { MaxApplications = 8 });
        net.Connect("Alice");
        var peers = Enumerable.Range(0, 30).Select(i => net.Raw("probe" + i, app: "probe" + i)).ToList();
        try
        {
            Assert.True(net.PumpUntil(() => peers.All(p => p.Got(MessageType.Welcome) || p.Closed)));
            Assert.InRange(net.Server.ApplicationCount, 1, 8);
            Assert.Contains(peers, p => p.Closed);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }

        // Once their peers are gone, nothing of the made-up applications is kept.
        Assert.True(net.PumpUntil(() => net.Server.ApplicationCount == 1), $"{net.Server.ApplicationCount} application spaces are kept");
        net.Host("Bob", "Arena");
    }

    [Fact]
    public void AReplayedConnectionFloodDoesNotKeepAnHonestClientOut()
    {
        using var net = new NetFixture(new ServerOptions { MaxPeers = 40, DisconnectTimeoutMs = 30_000 }, udp: true);
        var request = ConnectReplay.Capture("Replay");
        var sockets = new List<Socket>();
        try
        {
            for (var i = 0; i < 120; i++)
            {
                var s = ConnectReplay.Bound();
                sockets.Add(s);
                ConnectReplay.Send(s, request, net.Port);
            }

            net.PumpUntil(() => net.Server.PeerCount >= 40, TimeSpan.FromSeconds(2));
            var (honest, _) = net.Connect("Honest");
            Assert.True(honest.CreateRoom("Arena"));
            Assert.True(net.PumpUntil(() => honest.InRoom));
        }
        finally
        {
            sockets.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void ALogThatBlocksStopsNothing()
    {
        using var blocked = new ManualResetEventSlim();
        var lines = 0;
        using var net = new NetFixture(new ServerOptions
        {
            Log = _ =>
            {
                Interlocked.Increment(ref lines);
                blocked.Wait(TimeSpan.FromSeconds(20));
            },
        },
            udp: true);
        try
        {
            // Creating a room writes to the log; a log on an unread pipe never returns.
            net.Host("Alice", "Arena");
            net.Host("Bob", "Second");
            Assert.Equal(2, net.Server.GetRooms().Count);
        }
        finally
        {
            blocked.Set();
        }
    }

    [Fact]
    public void JunkDatagramsReachTheServiceLogAtAMeasuredPaceAndNeverTheConsole()
    {
        var logged = new List<string>();
        using var net = new NetFixture(new ServerOptions
        {
            Log = line =>
            {
                lock (logged)
                {
                    logged.Add(line);
                }
            },
        },
            udp: true);
        var (a, _) = net.Connect("Alice");
        var console = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            using var s = ConnectReplay.Bound();
            var rng = new Random(77);
            var request = ConnectReplay.Capture("Junk");
            for (var i = 0; i < 10_000; i++)
            {
                var junk = JunkDatagram(rng, request);
                ConnectReplay.Send(s, junk, net.Port);
                if (i % 500 == 0)
                {
                    net.Pump();
                }
            }

            net.PumpFor(TimeSpan.FromMilliseconds(300));
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.Equal(string.Empty, captured.ToString());
        lock (logged)
        {
            Assert.True(logged.Count < 200, $"{logged.Count} lines logged");
        }

        Assert.Equal(0, net.Server.TransportFaults);
        var (b, _) = net.Connect("Bob");
        Assert.True(b.IsConnected && a.IsConnected);
    }

    /// <summary>Random bytes, or a transport header with a random body, or a cut or bent connection request.</summary>
    private static byte[] JunkDatagram(Random rng, byte[] request)
    {
        switch (rng.Next(3))
        {
            case 0:
            {
                var junk = new byte[rng.Next(1, 200)];
                rng.NextBytes(junk);
                return junk;
            }

            case 1:
            {
                var junk = new byte[rng.Next(1, 64)];
                rng.NextBytes(junk);
                junk[0] = (byte)rng.Next(0, 20);
                return junk;
            }

            default:
            {
                var bent = request[..rng.Next(1, request.Length + 1)];
                if (bent.Length > 1)
                {
                    bent[rng.Next(bent.Length)] ^= (byte)rng.Next(1, 256);
                }

                return bent;
            }
        }
    }
}
