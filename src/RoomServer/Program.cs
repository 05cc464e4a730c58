/*
 * Runs the room server as a console process. Command-line arguments set port, address and shard
 * count, RoomService does the work on its own threads, and the main thread waits on an event until
 * shutdown is requested. The exit code is 2 for bad arguments, 1 when listening fails and 0 after
 * a normal stop.
 */
namespace Skirmish.RoomServer;

internal static class Program
{
    private static int Main(string[] args)
    {
        var port = 5056;
        var bind = "0.0.0.0";
        var shards = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A bad value fails the guard and lands in the default case: "--port 70000" prints
                // the usage and returns 2.
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--shards" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n is > 0 and <= 64:
                    shards = n;
                    i++;
                    break;
                case "--bind" when i + 1 < args.Length:
                    bind = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: RoomServer [--port N] [--bind IPv4-address] [--shards N]");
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
            // Keeps the runtime from ending the process at once, so Main can dispose the service.
            e.Cancel = true;
            stop.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        Console.WriteLine("Room service stopping.");
        return 0;
    }
}
