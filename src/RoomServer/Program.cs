/*
 * Runs the room service as a console process. Arguments are parsed first, then the service starts,
 * and the main thread sleeps between traffic reports until a stop signal arrives. Ctrl+C and
 * process exit set the same event, which ends that wait; leaving Main then disposes the service.
 * The exit code is 2 for bad arguments, 1 when the service cannot start and 0 after a normal stop.
 */
namespace Skirmish.RoomServer;

internal static class Program
{
    private static int Main(string[] args)
    {
        var port = 5056;
        var bind = "0.0.0.0";
        var shards = 1;
        var every = 5.0;
        for (var i = 0; i < args.Length; i++)
        {
            // A case matches only when its value is present and in range, so "--port 70000" falls
            // to the default: usage text and exit code 2.
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--shards" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n is > 0 and <= 64:
                    shards = n;
                    i++;
                    break;
                case "--report" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var r) && r is >= 0 and <= 3600:
                    every = r;
                    i++;
                    break;
                case "--bind" when i + 1 < args.Length:
                    bind = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: RoomServer [--port N] [--bind IPv4-address] [--shards N] [--report SECONDS (0 = never; default 5)]");
                    return 2;
            }
        }

        var options = new ServerOptions { Log = Console.WriteLine, TransportShards = shards };
        using var service = new RoomService(options);
        if (!service.Start(port, bind))
        {
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default handling keeps the process alive long enough for Main to
            // leave its loop and dispose the service.
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        // Rooms, players and traffic every few seconds, while anything changes.
        var report = new ServiceReport();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        // Wait gives false on a timeout, which runs one report, and true once stop is set; with 0
        // it has no timeout.
        while (!(every > 0 ? stop.Wait(TimeSpan.FromSeconds(every)) : stop.Wait(Timeout.Infinite)))
        {
            var elapsed = clock.Elapsed;
            if (report.Next(service, (elapsed - last).TotalSeconds) is { } line)
            {
                Console.WriteLine(line);
            }

            last = elapsed;
        }

        Console.WriteLine("Room service stopping.");
        return 0;
    }
}
