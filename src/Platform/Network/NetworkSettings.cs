using Skirmish.Protocol.Transport;

namespace Skirmish.Platform.Network;

/// <summary>
/// Where and as what the game connects. A region names a server address ("host:port"); a region with no
/// address means the service on this machine, which the game starts itself when none is running.
/// </summary>
public sealed class NetworkSettings
{
    public const int DefaultPort = 5056;

    public string AppId { get; set; } = "skirmish";

    /// <summary>Only peers with the same version meet.</summary>
    public string AppVersion { get; set; } = "1.0";

    /// <summary>Region code to server address. A missing or empty address means the in-process service.</summary>
    public Dictionary<string, string> Regions { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The server of every region that names none of its own; null or empty means the in-process service.</summary>
    public string? DefaultAddress { get; set; }

    /// <summary>The region <see cref="RoomClient.ConnectUsingSettings"/> uses.</summary>
    public string DefaultRegion { get; set; } = "usw";

    /// <summary>Port of the service on 127.0.0.1 when a region has no address of its own.</summary>
    public int LocalPort { get; set; } = DefaultPort;

    /// <summary>Stream ticks a second.</summary>
    public int SendRate { get; set; } = 10;

    /// <summary>Seconds without an answer before the connection counts as lost.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>
    /// Messages one dispatch delivers at most; the rest wait for the next frame, in order. 0 or less: no cap.
    /// </summary>
    public int MaxMessagesPerDispatch { get; set; } = 512;

    /// <summary>The transport connections are made over; null means UDP. A match host gives its in-memory network.</summary>
    public IClientTransportFactory? Transport { get; set; }

    /// <summary>The local time source of the network clock, in seconds; null means a monotonic wall clock. A match host gives its simulated clock.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>The address of a region, or null for the in-process service.</summary>
    public string? AddressOf(string region)
    {
        if (Regions.TryGetValue(region ?? string.Empty, out var a) && !string.IsNullOrWhiteSpace(a))
        {
            return a.Trim();
        }

        return string.IsNullOrWhiteSpace(DefaultAddress) ? null : DefaultAddress.Trim();
    }

    /// <summary>Splits "host:port"; false when it is not of that form.</summary>
    public static bool TryParseAddress(string address, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        if (string.IsNullOrWhiteSpace(address))
        {
            return false;
        }

        var colon = address.LastIndexOf(':');
        if (colon <= 0)
        {
            host = address;
            port = DefaultPort;
            return true;
        }

        host = address[..colon];
        return int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            && port is > 0 and < 65536;
    }
}
