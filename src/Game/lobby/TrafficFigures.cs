using System.Globalization;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Lobby;

/// <summary>One reading of the traffic panel: the figures over the last sampling window.</summary>
/// <param name="PingMs">The current round trip.</param>
/// <param name="LossPercent">Datagrams lost of those sent in the window; null when the transport does not count them or sent none.</param>
/// <param name="BytesInPerSecond">Message bytes received per second.</param>
/// <param name="BytesOutPerSecond">Message bytes sent per second.</param>
/// <param name="SendRate">The streams' writes per second.</param>
/// <param name="InterpolationMs">How far behind the newest ticks other soldiers are drawn; null with no one to draw.</param>
public readonly record struct TrafficFigures(int PingMs, double? LossPercent, double BytesInPerSecond, double BytesOutPerSecond, int SendRate, double? InterpolationMs)
{
    /// <summary>The figures between two counts taken <paramref name="seconds"/> apart.</summary>
    public static TrafficFigures Between(NetTraffic before, NetTraffic now, double seconds, int pingMs, int sendRate, double? interpolationMs)
    {
        var span = Math.Max(seconds, 1e-3);
        var sent = now.PacketsSent - before.PacketsSent;
        var lost = now.PacketsLost - before.PacketsLost;
        return new TrafficFigures(
            pingMs,
            sent > 0 ? Math.Clamp(100.0 * lost / sent, 0, 100) : null,
            Math.Max(0, now.BytesReceived - before.BytesReceived) / span,
            Math.Max(0, now.BytesSent - before.BytesSent) / span,
            sendRate,
            interpolationMs);
    }

    /// <summary>The panel's lines.</summary>
    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var loss = LossPercent is { } l ? l.ToString("0.0", c) + " %" : "-";
        var interp = InterpolationMs is { } i ? i.ToString("0", c) + " ms" : "-";
        return string.Create(c, $"Ping {PingMs} ms   Loss {loss}\nIn {Rate(BytesInPerSecond)}   Out {Rate(BytesOutPerSecond)}\nSend rate {SendRate}/s   Interp {interp}");
    }

    private static string Rate(double bytesPerSecond) => bytesPerSecond >= 1024
        ? (bytesPerSecond / 1024).ToString("0.0", CultureInfo.InvariantCulture) + " KB/s"
        : bytesPerSecond.ToString("0", CultureInfo.InvariantCulture) + " B/s";
}
