/*
 * Holds one room's state, which callers read and change directly through its properties and
 * collections. The constructor settles the fixed settings from the options, while members, views
 * and buffered messages start empty and are filled in later. AddBuffered and RemoveBuffered keep
 * the buffer's totals, for the room and per sender, in step with the list, so entries must enter
 * and leave Buffer only through them. Nothing here takes a lock, so callers must not let two
 * threads in at once.
 */
using Skirmish.Protocol;

namespace Skirmish.RoomServer;

/// <summary>A room: its members in join order, master client, properties, live objects and buffered calls.</summary>
internal sealed class ServerRoom
{
    public ServerRoom(AppSpace app, string name, RoomOptionsData options)
    {
        App = app;
        Name = name;
        // 0 asks for the service's own limit, not for an empty room; a larger request is cut to
        // that limit.
        MaxPlayers = options.MaxPlayers == 0 ? Limits.MaxPlayersPerRoom : Math.Min((int)options.MaxPlayers, Limits.MaxPlayersPerRoom);
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        CleanupCacheOnLeave = options.CleanupCacheOnLeave;
        Password = options.Password;
        LobbyKeys = options.LobbyKeys.Distinct(StringComparer.Ordinal).ToArray();
        MasterOnlyKeys = new HashSet<string>(options.MasterOnlyKeys, StringComparer.Ordinal);
        Properties = new PropertyTable();
        Properties.Merge(options.Properties);
    }

    public AppSpace App { get; }

    public string Name { get; }

    public int MaxPlayers { get; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public bool CleanupCacheOnLeave { get; }

    public string Password { get; }

    public string[] LobbyKeys { get; }

    public HashSet<string> MasterOnlyKeys { get; }

    public PropertyTable Properties { get; }

    public List<ClientPeer> Players { get; } = new();

    public Dictionary<int, PropertyTable> PlayerProperties { get; } = new();

    public int MasterActor { get; set; }

    public int NextActor { get; set; } = 1;

    /// <summary>Live network objects: view id to owner's actor number.</summary>
    public Dictionary<int, int> Views { get; } = new();

    public List<BufferedEntry> Buffer { get; } = new();

    public int BufferedBytes { get; private set; }

    /// <summary>Bytes and entries of the buffer each actor's messages take.</summary>
    private readonly Dictionary<int, (int Bytes, int Count)> _bufferedBy = new();

    /// <summary>
    /// An actor with nothing buffered gets (0, 0), which AddBuffered builds on for a first entry.
    /// </summary>
    public (int Bytes, int Count) BufferedBy(int actor) => _bufferedBy.GetValueOrDefault(actor);

    /// <summary>
    /// Checks no limit, so the caller must do so first. A 40-byte packet takes a sender from (100,
    /// 2) to (140, 3).
    /// </summary>
    public void AddBuffered(BufferedEntry entry)
    {
        Buffer.Add(entry);
        BufferedBytes += entry.Packet.Length;
        var (bytes, count) = BufferedBy(entry.SenderActor);
        _bufferedBy[entry.SenderActor] = (bytes + entry.Packet.Length, count + 1);
    }

    public ClientPeer? FindActor(int actor)
    {
        foreach (var p in Players)
        {
            if (p.Actor == actor)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Lobby keys the room has no value for are left out, and the password shows only as a flag.
    /// </summary>
    public RoomListing ToListing()
    {
        var listed = new PropertyTable();
        foreach (var key in LobbyKeys)
        {
            if (Properties.TryGetValue(key, out var v))
            {
                listed[key] = v;
            }
        }

        return new RoomListing(Name, Players.Count, MaxPlayers, IsOpen, Password.Length > 0, listed);
    }

    public void RemoveBuffered(Predicate<BufferedEntry> match)
    {
        // Runs backwards, so RemoveAt shifts only entries already checked and none is skipped.
        for (var i = Buffer.Count - 1; i >= 0; i--)
        {
            var entry = Buffer[i];
            if (match(entry))
            {
                BufferedBytes -= entry.Packet.Length;
                Buffer.RemoveAt(i);
                var (bytes, count) = BufferedBy(entry.SenderActor);
                // The sender's last entry takes its record along, so departed actors don't pile up
                // here.
                if (count <= 1)
                {
                    _bufferedBy.Remove(entry.SenderActor);
                }
                else
                {
                    _bufferedBy[entry.SenderActor] = (bytes - entry.Packet.Length, count - 1);
                }
            }
        }
    }
}
