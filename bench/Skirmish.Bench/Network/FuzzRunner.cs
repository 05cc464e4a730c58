/*
 * Runs the whole fuzz session on one thread against a server in a child process. Run builds the
 * honest room step by step through Require, then alternates bursts of mutated packets with short
 * pumps of the fuzzing peers and the honest host. Two of the four peers are sent into the room and
 * two stay outside. The exit code is 0 only if the server lives, the room state and an honest call
 * survive, a newcomer can join and memory stays near its level after the warm-up.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Bench.Network;

/// <summary>
/// Sends a million random and mutated packets at a running room service from hostile peers inside and outside a
/// room of two honest players, then checks that the service still runs and the room is as it was.
/// </summary>
internal static class FuzzRunner
{
    public static int Run(int packets, int port, int seed)
    {
        using var server = ServerProcess.Start("net-room-server", port, "--no-limits");
        using var host = new HeadlessHost(rethrowExceptions: false);
        var watch = Stopwatch.StartNew();

        var a = new RoomClient(new NetworkSettings { AppVersion = "1.0" }) { NickName = "Alice" };
        var b = new RoomClient(new NetworkSettings { AppVersion = "1.0" }) { NickName = "Bob" };
        a.Connect("127.0.0.1", port);
        b.Connect("127.0.0.1", port);
        Require(host, () => a.IsConnectedAndReady && b.IsConnectedAndReady, "the honest players did not connect");
        // Only LevelName is listed as master-only, and it is the property compared at the end;
        // Team1Score may change under fuzzing without failing the run.
        a.CreateRoom("Arena", new RoomOptions
        {
            CustomRoomProperties = new PropertyTable { ["LevelName"] = "Map1", ["Team1Score"] = 0 },
            MasterOnlyKeys = ["LevelName"],
            Password = string.Empty,
        });
        Require(host, () => a.InRoom, "the room was not created");
        b.JoinRoom("Arena");
        Require(host, () => b.InRoom, "the second player did not join");
        // Both targets sit behind a view with ID 1, so a call sent through Alice's view finds
        // Bob's object.
        var ta = SceneTarget(a);
        var tb = SceneTarget(b);

        var attackers = new[] { new FuzzPeer(port, "m1"), new FuzzPeer(port, "m2"), new FuzzPeer(port, "m3"), new FuzzPeer(port, "m4") };
        // The predicate polls as a side effect, and All stops at the first peer not yet welcomed,
        // so a later peer gets polled only once those before it are through.
        Require(host, () => attackers.All(p => { p.Poll(); return p.Welcomed; }), "the fuzzing peers did not connect");
        var join = new PacketWriter();
        join.Write(MessageType.JoinRoom);
        join.WriteString("Arena");
        join.WriteString(string.Empty);
        attackers[0].Send(join.ToArray(), true);
        attackers[1].Send(join.ToArray(), true);
        // Here the predicate returns true for every peer, so all four are polled before the actor
        // numbers are looked at.
        Require(host, () => attackers.All(p => { p.Poll(); return true; }) && attackers[0].Actor != 0 && attackers[1].Actor != 0, "the fuzzing peers did not join");

        // Mutations and junk connects draw from this one generator, so an extra draw anywhere
        // changes the packets after it for the same seed.
        var rng = new Random(seed);
        // The seeds need the first peer's actor number, which is nonzero only after its join.
        var seeds = FuzzPackets.Seeds(1, attackers[0].Actor);
        // Warm-up: the transport's pools, the collector's budgets and the compiled code settle over the first few
        // hundred thousand packets (a run of a million takes seconds); what the server holds after that must not grow.
        var warmUp = packets * 3 / 10;
        long memoryAtWarmUp = 0, memoryPeak = 0;
        for (var i = 0; i < packets; i++)
        {
            var peer = attackers[i % attackers.Length];
            // One packet in 64 goes out reliably. As 64 is a multiple of the four peers, those all
            // fall to attackers[0], one of the two sent into the room.
            peer.Send(Skirmish.Testing.PacketMutator.Mutate(rng, seeds), reliable: i % 64 == 0);
            // Pumps after packets 500, 1,000 and so on; the short sleep also gives the server
            // process time to work.
            if (i % 500 == 499)
            {
                foreach (var p in attackers)
                {
                    p.Flush();
                    p.Poll();
                }

                host.Step(1);
                Thread.Sleep(1);
            }

            if (i % 20_000 == 0)
            {
                // Mutations make peers leave or wander to other rooms; send them back in.
                attackers[0].Send(join.ToArray(), true);
                attackers[1].Send(join.ToArray(), true);
                GarbageConnect(port, rng);
            }

            // The baseline is a single sample: with 1,000,000 packets it is taken at packet
            // 300,000.
            if (i == warmUp)
            {
                memoryAtWarmUp = ServerMemory(server);
            }

            if (i % 100_000 == 0 && i > 0)
            {
                var memory = ServerMemory(server);
                memoryPeak = Math.Max(memoryPeak, memory);
                Console.WriteLine($"  {i:N0} packets sent, {watch.Elapsed.TotalSeconds:F0} s; server memory {memory / 1e6:F1} MB; server: {server.LastLine}");
                if (server.Process.HasExited)
                {
                    Console.WriteLine("The server process died.");
                    return 1;
                }
            }
        }

        foreach (var p in attackers)
        {
            p.Flush();
        }

        // Let the service drain what is in flight, then ask the honest room a question.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed < TimeSpan.FromSeconds(3))
        {
            host.Step(1);
            Thread.Sleep(2);
        }

        foreach (var p in attackers)
        {
            p.Stop();
        }

        var alive = !server.Process.HasExited;
        var memoryAtEnd = alive ? ServerMemory(server) : 0;
        memoryPeak = Math.Max(memoryPeak, memoryAtEnd);
        // Relative change since the baseline: 50 MB growing to 55 MB gives 0.10 and passes, 62 MB
        // gives 0.24 and fails. Because of Math.Abs, shrinking by more than a fifth fails too.
        var growth = memoryAtWarmUp > 0 ? (double)memoryAtEnd / memoryAtWarmUp - 1 : 0;
        var memoryHeld = Math.Abs(growth) <= 0.20;
        // FuzzTarget records only values from 1,000,000 up as markers, and Others leaves out
        // Alice's own object, so the answer must show on Bob's.
        ta.GetComponent<NetView>()!.RPC("Mark", RpcTarget.Others, 1_000_001);
        var answered = Wait(host, () => tb.LastMarker == 1_000_001);
        var c = new RoomClient(new NetworkSettings { AppVersion = "1.0" }) { NickName = "Carol" };
        c.Connect("127.0.0.1", port);
        // Each step runs only if the one before succeeded, so JoinRoom is not called on a client
        // that never became ready.
        var newcomer = Wait(host, () => c.IsConnectedAndReady) && c.JoinRoom("Arena") && Wait(host, () => c.InRoom);

        var intact = a.InRoom && b.InRoom && a.IsMasterClient
            && Equals(a.CurrentRoom!.CustomProperties["LevelName"], "Map1")
            && Equals(b.CurrentRoom!.CustomProperties["LevelName"], "Map1")
            && tb.LastMarkerFrom == "Alice";
        Console.WriteLine($"fuzz: {packets:N0} packets in {watch.Elapsed.TotalSeconds:F1} s (seed {seed})");
        Console.WriteLine($"  server alive: {alive}; room intact: {intact}; honest call answered: {answered}; newcomer joined: {newcomer}");
        Console.WriteLine($"  honest peers ran {ta.Calls + tb.Calls:N0} fuzzed calls that happened to be valid");
        Console.WriteLine($"  server memory (working set): {memoryAtWarmUp / 1e6:F1} MB after the warm-up ({warmUp:N0} packets), {memoryAtEnd / 1e6:F1} MB at the end ({100 * growth:+0.0;-0.0}%), peak {memoryPeak / 1e6:F1} MB; within 20%: {memoryHeld}");
        // The server prints its statistics about once a second, so this pause lets a report made
        // after the checks arrive.
        Thread.Sleep(1100);
        Console.WriteLine($"  server: {server.LastLine}");
        a.Dispose();
        b.Dispose();
        c.Dispose();
        return alive && intact && answered && newcomer && memoryHeld ? 0 : 1;
    }

    /// <summary>The server process's working set: what it holds of the machine's memory.</summary>
    private static long ServerMemory(ServerProcess server)
    {
        // Process caches its figures; without Refresh a later call could return the earlier
        // working set.
        server.Process.Refresh();
        return server.Process.WorkingSet64;
    }

    private static FuzzTarget SceneTarget(RoomClient client)
    {
        var go = new GameObject("Target " + client.NickName);
        var view = go.AddComponent<NetView>();
        view.Client = client;
        view.ViewId = 1;
        return go.AddComponent<FuzzTarget>();
    }

    /// <summary>
    /// Sends a connect request carrying 0 to 79 random bytes from a throwaway transport on a
    /// system-chosen port. In manual mode nothing moves without ManualUpdate, hence the three
    /// updates before Stop; the outcome is not examined.
    /// </summary>
    private static void GarbageConnect(int port, Random rng)
    {
        var junk = new byte[rng.Next(0, 80)];
        rng.NextBytes(junk);
        var m = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false };
        m.StartInManualMode(0);
        m.Connect(new IPEndPoint(IPAddress.Loopback, port), junk);
        for (var k = 0; k < 3; k++)
        {
            m.ManualUpdate(5);
        }

        m.Stop();
    }

    /// <summary>
    /// Steps the host before each check and gives up after ten seconds. The condition runs once per
    /// step, so it may do work of its own, such as polling the fuzzing peers.
    /// </summary>
    private static bool Wait(HeadlessHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step(1);
            if (condition())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return false;
    }

    /// <summary>
    /// Throws rather than returning a code, so a failed set-up is not taken for a verdict on the
    /// server.
    /// </summary>
    private static void Require(HeadlessHost host, Func<bool> condition, string what)
    {
        if (!Wait(host, condition))
        {
            throw new InvalidOperationException("Fuzz set-up failed: " + what + ".");
        }
    }
}
