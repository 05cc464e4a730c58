using System.Globalization;

namespace Skirmish.Bench.Network;

/// <summary>
/// Datagrams the kernel dropped because a socket's receive buffer was full, from the socket table (Linux only;
/// zero elsewhere): a late reader loses packets, and a lost reliable packet comes back only after a resend delay.
/// </summary>
internal static class UdpDrops
{
    /// <summary>Drops counted so far on the socket bound to <paramref name="serverPort"/>, and on all other sockets.</summary>
    public static (long Server, long Others) Read(int serverPort)
    {
        long server = 0;
        long others = 0;
        if (!File.Exists("/proc/net/udp"))
        {
            return (0, 0);
        }

        foreach (var line in File.ReadLines("/proc/net/udp").Skip(1))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 13 || !long.TryParse(fields[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var drops))
            {
                continue;
            }

            var local = fields[1];
            var colon = local.IndexOf(':', StringComparison.Ordinal);
            var port = colon >= 0 && int.TryParse(local[(colon + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var p) ? p : -1;
            if (port == serverPort)
            {
                server += drops;
            }
            else
            {
                others += drops;
            }
        }

        return (server, others);
    }
}
