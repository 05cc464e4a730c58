using System.Diagnostics;
using System.Globalization;
using Skirmish.Platform.Network;
using Skirmish.RoomServer;

namespace Skirmish.Bench.Network;

/// <summary>
/// <c>net-master-drop [--runs N] [--loss P] [--quiet S]</c>: how long a room goes without a master client when the
/// master's process dies. Each run, a master in a child process hosts a room on a room server (another child
/// process) and two players here join it, all through a relay on loopback that loses a share P of the datagrams
/// (0.1 by default) both ways; after a quiet spell of S seconds (nobody may be dropped meanwhile) the master's
/// process is killed, with no goodbye, and the time until both players have the new master is measured. Options
/// after <c>--server-args</c> go to the room server.
/// </summary>
internal static class MasterDropCommand
{
    public const string Verb = "net-master-drop";

    /// <summary>The child that plays the master: <c>net-drop-master --port N</c>, on its own until killed (at most two minutes).</summary>
    public const string MasterVerb = "net-drop-master";

    public static int Run(string[] args, int port, Func<int> freePort, string[] serverArgs)
    {
        var runs = Int(args, "--runs", 5);
        var loss = double.Parse(Text(args, "--loss", "0.1"), CultureInfo.InvariantCulture);
        var quiet = Int(args, "--quiet", 20);
        var times = new List<double>();
        var falseDrops = 0;
        for (var run = 1; run <= runs; run++)
        {
            using var server = ServerProcess.Start("net-room-server", run == 1 ? port : freePort(), serverArgs);
            using var relay = new LossyRelay(server.Port, delayMs: 20, loss: loss, seed: run);
            using var master = ServerProcess.Start(MasterVerb, relay.Port);
            var players = new[] { Player("Bob", relay.Port), Player("Carol", relay.Port) };
            try
            {
                if (!PumpUntil(players, () => players.All(p => p.Client.InRoom), 20))
                {
                    Console.WriteLine($"run {run}: the players did not get into the room");
                    return 1;
                }

                // Nothing streams: only heartbeats and pings say who is still there, and one datagram in ten is lost.
                PumpUntil(players, () => false, quiet);
                var dropped = players.Count(p => !p.Client.InRoom) + players.Sum(p => p.Events.Log.Count(e => e.StartsWith("gone:", StringComparison.Ordinal)));
                var switched = players.Count(p => p.Events.LastMaster is not null);
                falseDrops += dropped + switched;

                var watch = Stopwatch.StartNew();
                master.Process.Kill();
                var first = PumpUntil(players, () => players.Any(p => p.Events.LastMaster is not null), 10) ? watch.Elapsed.TotalSeconds : double.NaN;
                var replaced = PumpUntil(players, () => players.All(p => p.Events.LastMaster is not null), 10);
                var seconds = watch.Elapsed.TotalSeconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: {(replaced ? $"new master on the first player {first:F2} s and on both {seconds:F2} s after the kill" : "no new master within 10 s")}; during the {quiet} s quiet spell at {100 * loss:F0}% loss: {dropped} dropped, {switched} master switches; relay dropped {relay.Dropped} datagrams"));
                if (!replaced)
                {
                    return 1;
                }

                times.Add(seconds);
            }
            finally
            {
                foreach (var p in players)
                {
                    p.Client.Dispose();
                }
            }
        }

        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"master drop to new master: median {times[times.Count / 2]:F2} s, worst {times[^1]:F2} s over {runs} runs; false drops or switches: {falseDrops}"));
        return times[^1] <= 2 && falseDrops == 0 ? 0 : 1;
    }

    /// <summary>The master's process: hosts the room, says "listening" once in it, and keeps it until killed.</summary>
    public static int RunMaster(int port)
    {
        var master = new RoomClient(new NetworkSettings()) { NickName = "Alice", UserId = "Alice" };
        if (!master.Connect("127.0.0.1", port) || !Wait(master, () => master.IsConnectedAndReady, 20)
            || !master.CreateRoom("Drop", new RoomOptions { MaxPlayers = 4 }) || !Wait(master, () => master.InRoom, 20))
        {
            Console.WriteLine("could not host the room");
            return 1;
        }

        Console.WriteLine("listening");
        Wait(master, () => false, 120);
        return 0;
    }

    private static (RoomClient Client, RoomEvents Events) Player(string nick, int port)
    {
        var client = new RoomClient(new NetworkSettings()) { NickName = nick, UserId = nick };
        var events = new RoomEvents();
        client.AddCallbackTarget(events);
        client.Connect("127.0.0.1", port);
        Wait(client, () => client.IsConnectedAndReady, 20);
        client.JoinRoom("Drop");
        return (client, events);
    }

    private static bool PumpUntil((RoomClient Client, RoomEvents Events)[] players, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in players)
            {
                p.Client.Service();
            }

            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return condition();
    }

    private static bool Wait(RoomClient client, Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            client.Service();
            if (condition())
            {
                return true;
            }

            Thread.Sleep(5);
        }

        return condition();
    }

    private static string Text(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    private static int Int(string[] args, string name, int fallback)
        => int.TryParse(Text(args, name, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
