/*
 * Loads a child server process with simulated players and reports differences between counters
 * read at both ends of a timed window. Measure deals the clients out to driver threads, waits
 * until all are ready, lets traffic settle, samples, sleeps and samples again. Each thread runs
 * Drive over its own slice with its own histograms, which are merged after the threads have been
 * told to stop and joined. The pass totals and the gap switch are static and reset by Measure, so
 * measurements must run one after another, as Series does.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Skirmish.Bench.Network;

/// <summary>
/// N simulated players in rooms of ten against a server in a child process: each streams at 10 Hz and sends a
/// call a second. Reports the server's CPU per client and the relay latency percentiles.
/// </summary>
internal static class LoadGenerator
{
    /// <summary>
    /// The exit code reflects only whether all clients stayed connected; latency and delivery are
    /// reported but not judged.
    /// </summary>
    public static int Run(Options o) => Measure(o).Completed ? 0 : 1;

    /// <summary>
    /// Several runs in a row, each against a fresh server, and with <paramref name="withEcho"/> the raw echo server
    /// right after each (the floor the relay is measured against); a summary at the end. Fails when any run does.
    /// </summary>
    public static int Series(Options o, int runs, bool withEcho, Func<int> freePort)
    {
        var results = new List<(Result Room, Result? Echo)>();
        for (var i = 1; i <= runs; i++)
        {
            Console.WriteLine($"--- run {i} of {runs} ---");
            // Series chooses the servers itself, whatever o.Server says, and asks for a port for
            // each. The extra server arguments are options of the room server, so the echo run
            // gets none.
            var room = Measure(o with { Port = freePort(), Server = "room" });
            var echo = withEcho ? Measure(o with { Port = freePort(), Server = "echo", ServerArgs = Array.Empty<string>() }) : null;
            results.Add((room, echo));
        }

        Console.WriteLine($"=== {runs} runs, {o.Clients} clients ===");
        foreach (var (room, echo) in results)
        {
            var line = string.Create(CultureInfo.InvariantCulture, $"  room: {(room.Completed ? "completed" : "FAILED")}, p50 {room.P50:F2} ms, p99 {room.P99:F2} ms, delivered {room.Delivered:F2}%, {room.Connected}/{o.Clients} connected");
            if (echo is not null)
            {
                line += string.Create(CultureInfo.InvariantCulture, $" | echo: {(echo.Completed ? "completed" : "FAILED")}, p50 {echo.P50:F2} ms, p99 {echo.P99:F2} ms");
            }

            Console.WriteLine(line);
        }

        return results.All(r => r.Room.Completed && (r.Echo is null || r.Echo.Completed)) ? 0 : 1;
    }

    private static Result Measure(Options o)
    {
        // Clears the totals before any driver of this run starts, or the mean pass time would
        // include earlier runs.
        Interlocked.Exchange(ref s_passMicros, 0);
        Interlocked.Exchange(ref s_passes, 0);
        s_measureGaps = false;
        // Any value other than "room" selects the raw server and is handed to it as its mode.
        var raw = o.Server != "room";
        using var server = raw
            ? ServerProcess.Start("net-raw-server", o.Port, "--mode", o.Server)
            : ServerProcess.Start("net-room-server", o.Port, o.ServerArgs);
        var clients = Enumerable.Range(0, o.Clients).Select(i => new SimClient(i, 10, raw) { StreamRate = o.Rate, SendCalls = o.Calls }).ToArray();
        var histograms = new LatencyHistogram[o.Threads];
        var gapHistograms = new LatencyHistogram[o.Threads];
        var callHistograms = new LatencyHistogram[o.Threads];
        // The drivers read this captured variable through their delegate on each pass, so setting
        // it to false ends their loops.
        var running = true;
        var clock = Stopwatch.StartNew();
        var threads = new List<Thread>();
        for (var t = 0; t < o.Threads; t++)
        {
            // Deals clients out by remainder: with 4 threads, thread 1 drives clients 1, 5, 9 and
            // so on. No client belongs to two threads.
            var slice = clients.Where(c => c.Index % o.Threads == t).ToArray();
            var histogram = histograms[t] = new LatencyHistogram();
            var calls = callHistograms[t] = new LatencyHistogram();
            foreach (var c in slice)
            {
                c.Latency = histogram;
                c.CallLatency = calls;
            }

            var gaps = gapHistograms[t] = new LatencyHistogram();
            var thread = new Thread(() => Drive(slice, clients, clock, () => running, o.Port, gaps)) { IsBackground = true, Name = "LoadDriver" };
            threads.Add(thread);
            thread.Start();
        }

        // Stops waiting at the first failed client, since full readiness is then out of reach.
        var ready = WaitFor(() => clients.All(c => c.Ready) || clients.Any(c => c.Failed), TimeSpan.FromSeconds(120));
        if (!ready || clients.Any(c => c.Failed))
        {
            Console.WriteLine($"Only {clients.Count(c => c.Ready)} of {o.Clients} clients got into their rooms.");
            running = false;
            foreach (var t in threads)
            {
                t.Join(5000);
            }

            // No window was measured, so the figures are zero and Connected holds the number of
            // ready clients.
            return new Result(false, 0, 0, 0, clients.Count(c => c.Ready));
        }

        // Keeps the burst of connects and joins out of the measured window.
        Thread.Sleep(2000);
        foreach (var c in clients)
        {
            c.Measure = true;
        }

        s_measureGaps = true;

        // The drivers keep running while these are read, so the samples are not from one instant.
        // Server CPU, own CPU and clock are read in the same order at both ends, which keeps each
        // difference close to the same span.
        var down0 = Downstream(clients);
        var sent0 = clients.Sum(c => c.Sent);
        var received0 = clients.Sum(c => c.Received);
        var cpu0 = ProcessCpu.Seconds(server.Process);
        var self0 = ProcessCpu.Seconds(Process.GetCurrentProcess());
        var t0 = clock.Elapsed.TotalSeconds;
        var gc0 = GC.CollectionCount(0);
        var drops0 = UdpDrops.Read(o.Port);
        var pause0 = GC.GetTotalPauseDuration();
        Thread.Sleep(TimeSpan.FromSeconds(o.Seconds));
        var cpu1 = ProcessCpu.Seconds(server.Process);
        var self1 = ProcessCpu.Seconds(Process.GetCurrentProcess());
        var t1 = clock.Elapsed.TotalSeconds;
        var gcs = GC.CollectionCount(0) - gc0;
        var drops1 = UdpDrops.Read(o.Port);
        var pause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        foreach (var c in clients)
        {
            c.Measure = false;
        }

        s_measureGaps = false;

        var busiest = string.Join(", ", ProcessCpu.Threads(server.Process).Select(t => $"{t.Name} {t.Seconds:F1}s"));

        // Taken before the clients stop: their disconnects would otherwise show in the server's last report.
        var serverAtEnd = server.LastLine;
        // Read before running turns false, because the drivers stop their clients on the way out.
        var connectedAtEnd = clients.Count(c => c.Connected);
        var failedAtEnd = clients.Count(c => c.Failed);
        var down1 = Downstream(clients);
        var sent = clients.Sum(c => c.Sent) - sent0;
        // Messages in flight at the start count as received but not sent, and those at the end the
        // other way round, so the delivered share can stray slightly from the true one.
        var received = clients.Sum(c => c.Received) - received0;
        running = false;
        foreach (var t in threads)
        {
            t.Join(2000);
        }

        // Percentiles of separate threads cannot be averaged, so the histograms are merged first
        // and the percentiles taken from the whole.
        var all = new LatencyHistogram();
        foreach (var h in histograms)
        {
            all.Merge(h);
        }

        var callsAll = new LatencyHistogram();
        foreach (var h in callHistograms)
        {
            callsAll.Merge(h);
        }

        var gapsAll = new LatencyHistogram();
        foreach (var h in gapHistograms)
        {
            gapsAll.Merge(h);
        }

        var wall = t1 - t0;
        var cpu = cpu1 - cpu0;
        // An echo returns a message to its sender alone; otherwise it goes to the nine others in a
        // room of ten. 20,000 messages sent should then give 180,000 deliveries.
        var fanout = o.Server == "echo" ? 1 : 9;
        var expected = sent * fanout;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"server={o.Server} clients={o.Clients} rooms={o.Clients / 10} rate={o.Rate}Hz calls={o.Calls} seconds={wall:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  messages in: {sent / wall:F0}/s  delivered: {received / wall:F0}/s  ({100.0 * received / Math.Max(1, expected):F2}% of expected)"));
        // For example, 0.5 s of CPU over 10 s with 200 clients is 5% of one core, or 250 µs per
        // second per client.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  server CPU: {100 * cpu / wall:F1}% of one core = {1e6 * cpu / wall / o.Clients:F1} µs per second per client ({100 * cpu / wall / o.Clients:F4}% core/client)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  relay latency ms: p50 {all.Percentile(0.50):F2}  p99 {all.Percentile(0.99):F2}  p99.9 {all.Percentile(0.999):F2}  max {all.MaxMs:F2}  (n={all.Count})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    of which calls: p50 {callsAll.Percentile(0.50):F2}  p99 {callsAll.Percentile(0.99):F2}  p99.9 {callsAll.Percentile(0.999):F2}  max {callsAll.MaxMs:F2}  (n={callsAll.Count})"));
        // The mean pass covers the whole run, connecting included, while CPU and collections cover
        // only the window.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  load generator CPU: {100 * (self1 - self0) / wall:F0}% of one core on {o.Threads} driver threads; mean driver pass {Interlocked.Read(ref s_passMicros) / 1000.0 / Math.Max(1, Interlocked.Read(ref s_passes)):F2} ms; {gcs} collections pausing it {pause:F0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  driver loop period ms (wait for data plus work): p50 {gapsAll.Percentile(0.50):F2}  p99 {gapsAll.Percentile(0.99):F2}  p99.9 {gapsAll.Percentile(0.999):F2}  max {gapsAll.MaxMs:F2}"));
        // Client-seconds in the window, which turn totals into rates per client. At 50 datagrams
        // and 3,000 payload bytes a second, the headers add 1,400 bytes, making 4,400 B/s.
        var perClient = (double)o.Clients * wall;
        var datagrams = (down1.Datagrams - down0.Datagrams) / perClient;
        var payload = (down1.Bytes - down0.Bytes) / perClient;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  downstream per client on the wire: {payload + (datagrams * UdpIpHeaderBytes):F0} B/s ({datagrams:F1} datagrams/s, {payload:F0} B/s of UDP payload)"));
        Console.WriteLine("  server threads (CPU seconds since start): " + busiest);
        Console.WriteLine($"  datagrams dropped by full receive buffers in the window: server socket {drops1.Server - drops0.Server}, client sockets {drops1.Others - drops0.Others}");
        Console.WriteLine($"  clients connected at the end of the window: {connectedAtEnd} of {o.Clients} ({failedAtEnd} failed)");
        if (serverAtEnd is { } last)
        {
            Console.WriteLine("  server (last report in the window): " + last);
        }

        return new Result(failedAtEnd == 0 && connectedAtEnd == o.Clients, all.Percentile(0.50), all.Percentile(0.99), 100.0 * received / Math.Max(1, expected), connectedAtEnd);
    }

    /// <summary>
    /// P50 and P99 are in milliseconds and Delivered is a percentage of the expected deliveries.
    /// </summary>
    internal sealed record Result(bool Completed, double P50, double P99, double Delivered, int Connected);

    /// <summary>
    /// Body of one driver thread. Clients are started in slice order, so the first connected
    /// entries are the ones to update and, at the end, to stop.
    /// </summary>
    private static void Drive(SimClient[] slice, SimClient[] all, Stopwatch clock, Func<bool> running, int port, LatencyHistogram gaps)
    {
        var connected = 0;
        var lastPass = clock.Elapsed.TotalMilliseconds;
        var bySocket = new Dictionary<Socket, SimClient>();
        var wait = new List<Socket>(slice.Length);
        var readable = new HashSet<SimClient>();
        while (running())
        {
            var passStart = clock.Elapsed.TotalMilliseconds;
            // Measures from one pass start to the next, waiting included. lastPass moves on even
            // while gaps are off, so the first recorded gap is not inflated.
            if (s_measureGaps)
            {
                gaps.Add(passStart - lastPass);
            }

            lastPass = passStart;

            // Connect gradually so the server is not hit by every handshake at once.
            for (var k = 0; k < 5 && connected < slice.Length; k++)
            {
                var c = slice[connected++];
                c.Connect(port);
                // A client without a socket never counts as readable, but is still updated on
                // every pass.
                if (c.Socket is { } socket)
                {
                    bySocket[socket] = c;
                }
            }

            // Sleep until a socket has data, or at most a millisecond (the next stream is rarely further away).
            wait.Clear();
            // Select strips the list down to the readable sockets, so it must be refilled each
            // pass. Select also rejects an empty list, hence the plain sleep when there are no
            // sockets yet.
            wait.AddRange(bySocket.Keys);
            readable.Clear();
            if (wait.Count > 0)
            {
                Socket.Select(wait, null, null, 1000);
                foreach (var s in wait)
                {
                    readable.Add(bySocket[s]);
                }
            }
            else
            {
                Thread.Sleep(1);
            }

            // Taken after the wait, so the pass totals count work and not idle time.
            var workStart = clock.Elapsed.TotalMilliseconds;
            for (var i = 0; i < connected; i++)
            {
                var c = slice[i];
                // Clients without data are updated too, as they have streams to send on time; the
                // clock is read afresh for each so that work on earlier clients does not make it
                // stale.
                c.Update(readable.Contains(c), clock.Elapsed.TotalMilliseconds, all);
            }

            // Stored as whole microseconds because Interlocked.Add takes integers: 0.25 ms adds
            // 250.
            Interlocked.Add(ref s_passMicros, (long)((clock.Elapsed.TotalMilliseconds - workStart) * 1000));
            Interlocked.Increment(ref s_passes);
        }

        foreach (var c in slice.Take(connected))
        {
            c.Stop();
        }
    }

    /// <summary>What each datagram costs on the wire beyond its payload: IPv4 and UDP headers.</summary>
    private const int UdpIpHeaderBytes = 28;

    /// <summary>
    /// Sums the clients' running totals; only the difference between two calls describes the
    /// window.
    /// </summary>
    private static (long Bytes, long Datagrams) Downstream(SimClient[] clients)
    {
        long bytes = 0, datagrams = 0;
        foreach (var c in clients)
        {
            var (b, d) = c.Downstream;
            bytes += b;
            datagrams += d;
        }

        return (bytes, datagrams);
    }

    /// <summary>
    /// Added to by all driver threads at once, hence the Interlocked access.
    /// </summary>
    private static long s_passMicros;
    /// <summary>
    /// Volatile because the measuring thread flips it while the drivers read it on each pass.
    /// </summary>
    private static volatile bool s_measureGaps;
    private static long s_passes;

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        // One last check, so a condition met during the final sleep still counts.
        return condition();
    }

    /// <summary>
    /// Rate is the stream rate per client in Hz, and ServerArgs reach only the room server.
    /// </summary>
    internal sealed record Options(int Clients, int Seconds, int Threads, string Server, double Rate, bool Calls, int Port, string[] ServerArgs);
}
