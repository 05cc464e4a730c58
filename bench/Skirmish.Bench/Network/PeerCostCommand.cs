using System.Diagnostics;
using System.Globalization;
using Skirmish.MatchHost;
using Skirmish.Platform.Network;
using Skirmish.Protocol.Transport;

namespace Skirmish.Bench.Network;

/// <summary>
/// <c>net-peers [--peers N] [--seconds S] [--rounds R] [--warmup W] [--latency MS] [--udp]</c>: what a peer costs.
/// N idle peers (10 by default) sit in one room of a match host, and the whole match (the service and every
/// peer's frame, network dispatch and send included) is stepped for S simulated seconds, R times after W warm-up
/// seconds; prints wall milliseconds per simulated second, for the match and per peer, and their median.
/// </summary>
internal static class PeerCostCommand
{
    public const string Verb = "net-peers";

    public static int Run(string[] args)
    {
        var peers = Int(args, "--peers", 10);
        var seconds = Int(args, "--seconds", 20);
        var rounds = Int(args, "--rounds", 5);
        var warmup = Int(args, "--warmup", 10);
        var latencyMs = Int(args, "--latency", 40);
        var options = new MatchHostOptions
        {
            Transport = args.Contains("--udp") ? MatchTransport.UdpLoopback : MatchTransport.InMemory,
            Conditions = new LinkConditions(Latency: latencyMs / 1000.0, Jitter: 0.1),
            RethrowExceptions = false,
        };
        using var match = new MatchHost.MatchHost(options);
        var all = match.AddConnectedPeers(peers);
        if (!all[0].Client.CreateRoom("Bench", new RoomOptions { MaxPlayers = (byte)Math.Min(255, peers) }) || !match.StepUntil(() => all[0].Client.InRoom))
        {
            Console.Error.WriteLine("The first peer could not make the room.");
            return 1;
        }

        foreach (var p in all.Skip(1))
        {
            p.Client.JoinRoom("Bench");
        }

        if (!match.StepUntil(() => all.All(p => p.Client.InRoom && p.Client.CurrentRoom!.PlayerCount == peers)))
        {
            Console.Error.WriteLine("Not every peer got into the room.");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{peers} idle peers in one room, {options.Transport}, {latencyMs} ms latency, {1 / options.FrameTime:F0} frames per simulated s"));
        var costs = new List<double>();
        for (var r = -1; r < rounds; r++)
        {
            var length = r < 0 ? warmup : seconds;
            var allocated = GC.GetTotalAllocatedBytes(precise: false);
            var gen0 = GC.CollectionCount(0);
            var watch = Stopwatch.StartNew();
            match.StepSeconds(length);
            watch.Stop();
            var ms = watch.Elapsed.TotalMilliseconds / length;
            if (r >= 0)
            {
                costs.Add(ms);
            }

            var kb = (GC.GetTotalAllocatedBytes(precise: false) - allocated) / (double)length / 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(r < 0 ? "warm-up" : $"round {r + 1}")}: {ms:F2} ms per simulated s ({ms / peers:F3} ms per peer), {kb:F0} KB allocated per simulated s, {GC.CollectionCount(0) - gen0} gen0 collections"));
        }

        costs.Sort();
        var median = costs[costs.Count / 2];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median {median:F2} ms per simulated s for {peers} peers, {median / peers:F3} ms per peer; service: {match.Service.Statistics.PacketsReceived} messages in, {match.Service.Statistics.PacketsSent} out"));
        return 0;
    }

    private static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
