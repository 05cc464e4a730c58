using System.Globalization;
using System.Text;

namespace Skirmish.RoomServer;

/// <summary>
/// The dedicated service's periodic summary: its rooms with their players, the players online, and the traffic
/// since the last summary. Nothing is printed while nothing changes and no traffic flows.
/// </summary>
public sealed class ServiceReport
{
    private (long PacketsIn, long PacketsOut, long BytesIn, long BytesOut) _last;
    private string _lastRooms = string.Empty;

    /// <summary>The summary after <paramref name="seconds"/> more of the service's life, or null when there is nothing new.</summary>
    public string? Next(RoomService service, double seconds)
    {
        ArgumentNullException.ThrowIfNull(service);
        var stats = service.Statistics;
        var now = (stats.PacketsReceived, stats.PacketsSent, stats.BytesReceived, stats.BytesSent);
        var rooms = service.GetRooms();
        var roomLines = Rooms(rooms);
        var quiet = now == _last && roomLines == _lastRooms;
        var delta = (now.Item1 - _last.PacketsIn, now.Item2 - _last.PacketsOut, now.Item3 - _last.BytesIn, now.Item4 - _last.BytesOut);
        _last = now;
        _lastRooms = roomLines;
        return quiet ? null : Format(rooms.Count, service.ClientCount, rooms.Sum(r => r.Actors.Count), delta, seconds) + roomLines;
    }

    /// <summary>The first line: counts and the traffic over the last <paramref name="seconds"/>.</summary>
    public static string Format(int rooms, int online, int inRooms, (long PacketsIn, long PacketsOut, long BytesIn, long BytesOut) delta, double seconds)
    {
        var s = Math.Max(seconds, 1e-3);
        return string.Create(CultureInfo.InvariantCulture,
            $"Rooms {rooms}, players {online} ({inRooms} in rooms); in {Rate(delta.BytesIn / s)} ({delta.PacketsIn / s:0}/s), out {Rate(delta.BytesOut / s)} ({delta.PacketsOut / s:0}/s)");
    }

    private static string Rate(double bytesPerSecond) => bytesPerSecond >= 1024
        ? (bytesPerSecond / 1024).ToString("0.0", CultureInfo.InvariantCulture) + " KB/s"
        : bytesPerSecond.ToString("0", CultureInfo.InvariantCulture) + " B/s";

    /// <summary>One line per room: its name, its players (the master client marked *) and whether it is open.</summary>
    public static string Rooms(IReadOnlyList<RoomSnapshot> rooms)
    {
        ArgumentNullException.ThrowIfNull(rooms);
        var text = new StringBuilder();
        foreach (var room in rooms)
        {
            var names = new List<string>();
            for (var i = 0; i < room.Actors.Count; i++)
            {
                var name = i < room.NickNames.Count ? room.NickNames[i] : "?";
                names.Add(room.Actors[i] == room.MasterActor ? name + "*" : name);
            }

            text.Append(CultureInfo.InvariantCulture, $"\n  '{room.Name}' {room.Actors.Count} players{(room.IsOpen ? string.Empty : ", closed")}: {string.Join(", ", names)}");
        }

        return text.ToString();
    }
}
