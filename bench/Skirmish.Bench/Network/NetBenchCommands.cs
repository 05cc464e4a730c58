using System.Globalization;
using Skirmish.RoomServer;

namespace Skirmish.Bench.Network;

/// <summary>
/// The network tools of the bench:
/// <c>net-load [--clients N] [--seconds S] [--threads T] [--server room|echo|fanout] [--rate HZ] [--no-calls] [--runs N] [--with-echo]</c>,
/// <c>net-fuzz [--packets N] [--seed S]</c>, <c>net-master-drop [--runs N] [--loss P] [--quiet S]</c> (see <see cref="MasterDropCommand"/>), <c>net-peers</c> (what a peer of a match costs, see <see cref="PeerCostCommand"/>), and the servers they start as child processes
/// (<c>net-room-server [--update-ms N] [--send-interval-ms N] [--master-silence-ms N] [--flush] [--poll] [--packet-pool N] [--shards N] [--native-sockets] [--no-limits]</c>, given to net-load
/// after <c>--server-args</c>; <c>net-raw-server --mode echo|fanout</c>).
/// </summary>
internal static class NetBenchCommands
{
    /// <summary>
    /// Must be true before Run is called, because Run reads args[0] unchecked. An unknown name such
    /// as "net-x" passes here and makes Run return 2.
    /// </summary>
    public static bool Handles(string[] args) => args.Length > 0 && args[0].StartsWith("net-", StringComparison.Ordinal);

    public static int Run(string[] args)
    {
        var port = Int(args, "--port", 0);
        if (port == 0)
        {
            port = FreePort();
        }

        switch (args[0])
        {
            case "net-room-server":
                return RoomServerMain(args, port, args.Contains("--no-limits"), Int(args, "--update-ms", 1), args.Contains("--flush"));
            case "net-raw-server":
                new RawRelayServer(Text(args, "--mode", "echo") == "fanout").Run(port);
                return 0;
            case MasterDropCommand.Verb:
                return MasterDropCommand.Run(args, port, FreePort, ServerArgs(args));
            case MasterDropCommand.MasterVerb:
                return MasterDropCommand.RunMaster(port);
            case "net-load" when args.Contains("--runs") || args.Contains("--with-echo"):
                return LoadGenerator.Series(LoadOptions(args, port), Int(args, "--runs", 1), args.Contains("--with-echo"), FreePort);
            case "net-load":
                return LoadGenerator.Run(LoadOptions(args, port));
            case PeerCostCommand.Verb:
                return PeerCostCommand.Run(args);
            case "net-fuzz":
                return FuzzRunner.Run(Int(args, "--packets", 1_000_000), port, Int(args, "--seed", 1));
            default:
                Console.Error.WriteLine($"Unknown command '{args[0]}'.");
                return 2;
        }
    }

    private static int RoomServerMain(string[] args, int port, bool noLimits, int updateMs, bool flush)
    {
        var options = noLimits
            ? new ServerOptions { MessagesPerSecond = 1e7, MessageBurst = 1e7, BytesPerSecond = 1e10, ByteBurst = 1e10 }
            : new ServerOptions();
        // Every simulated player of the load generator comes from the one loopback address: the limits per
        // address are for the open internet, not for this.
        options.ConnectRequestsPerSecondPerAddress = 1e6;
        options.ConnectRequestBurstPerAddress = 1e6;
        options.MaxPendingPerAddress = options.MaxPendingPeers = 10_000;
        options.TransportUpdateMs = updateMs;
        options.SendIntervalMs = Int(args, "--send-interval-ms", options.SendIntervalMs);
        options.MasterSilenceSeconds = Int(args, "--master-silence-ms", (int)(options.MasterSilenceSeconds * 1000)) / 1000.0;
        options.FlushAfterBatch = flush;
        options.NativeSockets = args.Contains("--native-sockets");
        options.HandleOnReceive = !args.Contains("--poll");
        options.PacketPoolSize = Int(args, "--packet-pool", options.PacketPoolSize);
        options.TransportStatistics = true;
        // A dedicated server for thousands of clients runs sharded (the service's default of 1 suits the embedded one).
        options.TransportShards = Int(args, "--shards", 4);
        using var service = new RoomService(options);
        if (!service.Start(port))
        {
            Console.WriteLine("cannot listen");
            return 1;
        }

        Console.WriteLine("listening");
        while (true)
        {
            Thread.Sleep(1000);
            var s = service.Statistics;
            Console.WriteLine($"in={s.PacketsReceived} out={s.PacketsSent} datagrams-out={service.DatagramsSent} malformed={s.MalformedDropped} rate-limited={s.RateLimitedDropped} refused={s.RefusedOperations} faults={s.Faults} peers={service.PeerCount} rooms={service.GetRooms().Count} gc={GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} gc-pause={GC.GetTotalPauseDuration().TotalMilliseconds:F0}ms");
        }
    }

    private static LoadGenerator.Options LoadOptions(string[] args, int port) => new(
        Int(args, "--clients", 200),
        Int(args, "--seconds", 10),
        Int(args, "--threads", Math.Max(1, Environment.ProcessorCount / 2)),
        Text(args, "--server", "room"),
        double.Parse(Text(args, "--rate", "10"), CultureInfo.InvariantCulture),
        !args.Contains("--no-calls"),
        port,
        ServerArgs(args));

    /// <summary>Options after "--" go to the server process.</summary>
    private static string[] ServerArgs(string[] args)
    {
        // Everything after --server-args goes to the server, so the tool's own options come before
        // it: "--clients 50 --server-args --shards 2" passes on "--shards" and "2".
        var i = Array.IndexOf(args, "--server-args");
        return i >= 0 ? args[(i + 1)..] : Array.Empty<string>();
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free UDP port. The socket is closed on return,
    /// which releases the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        s.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The first occurrence of the name counts; a name at the very end has no value and gives the
    /// fallback.
    /// </summary>
    private static string Text(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// Text that is not a whole number gives the fallback without an error, so "--clients 12x" runs
    /// with 200.
    /// </summary>
    private static int Int(string[] args, string name, int fallback)
        => int.TryParse(Text(args, name, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
