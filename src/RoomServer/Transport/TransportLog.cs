using LiteNetLib;

namespace Skirmish.RoomServer.Transport;

/// <summary>
/// The transport writes its notes to one process-wide logger, by default the console. This one hands them to the
/// running services' logs instead (each paces its own), and counts the exceptions the transport caught.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly TransportLog Instance = new();
    private static readonly object Gate = new();
    private static RoomService[] s_services = Array.Empty<RoomService>();

    public static void Attach(RoomService service)
    {
        lock (Gate)
        {
            s_services = [.. s_services, service];
            NetDebug.Logger = Instance;
        }
    }

    public static void Detach(RoomService service)
    {
        lock (Gate)
        {
            s_services = s_services.Where(s => s != service).ToArray();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var services = s_services;
        if (services.Length == 0)
        {
            return;
        }

        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var fault = text.Contains("Exception", StringComparison.Ordinal);
        foreach (var s in services)
        {
            s.OnTransportNote(level, text, fault);
        }
    }
}
