/*
 * Holds the rooms, peers, lobby and name index of one application id and version. The collections
 * are plain and unlocked, so callers must not change them from several threads at once. Rooms and
 * RoomOrder are separate, and a caller that adds or removes a room has to update both.
 */
namespace Skirmish.RoomServer;

/// <summary>Everything of one application id and version: only peers of the same game version meet.</summary>
internal sealed class AppSpace
{
    public AppSpace(string appId, string version)
    {
        AppId = appId;
        Version = version;
    }

    public string AppId { get; }

    public string Version { get; }

    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>Rooms in creation order, for listing and random matchmaking.</summary>
    public List<ServerRoom> RoomOrder { get; } = new();

    public HashSet<ClientPeer> Peers { get; } = new();

    public HashSet<ClientPeer> Lobby { get; } = new();

    /// <summary>
    /// Names need not be unique, so each maps to a list. UnindexName drops a list once it is empty.
    /// </summary>
    public Dictionary<string, List<ClientPeer>> ByName { get; } = new(StringComparer.Ordinal);

    public int PlayersInRooms { get; set; }

    public bool RoomListDirty { get; set; }

    public void IndexName(string name, ClientPeer peer)
    {
        // Nameless peers are not indexed; UnindexName then simply finds nothing for them.
        if (name.Length == 0)
        {
            return;
        }

        if (!ByName.TryGetValue(name, out var list))
        {
            ByName[name] = list = new List<ClientPeer>(1);
        }

        if (!list.Contains(peer))
        {
            list.Add(peer);
        }
    }

    /// <summary>
    /// Takes the name the peer was indexed under, so on a rename pass the old one.
    /// </summary>
    public void UnindexName(string name, ClientPeer peer)
    {
        if (ByName.TryGetValue(name, out var list))
        {
            list.Remove(peer);
            if (list.Count == 0)
            {
                ByName.Remove(name);
            }
        }
    }
}
