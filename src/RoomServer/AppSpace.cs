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

    /// <summary>Who holds each nick name: one connection at a time.</summary>
    public Dictionary<string, ClientPeer> Nicks { get; } = new(StringComparer.Ordinal);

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

    /// <summary><paramref name="nick"/> when nobody else holds it, else the nick with the lowest free number from 2 appended.</summary>
    public string FreeNick(string nick, ClientPeer? self)
    {
        if (nick.Length == 0 || !Nicks.TryGetValue(nick, out var holder) || holder == self)
        {
            return nick;
        }

        // Among Nicks.Count + 1 numbers one is free.
        for (var n = 2; n <= Nicks.Count + 2; n++)
        {
            var suffix = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var candidate = (nick.Length + suffix.Length > Skirmish.Protocol.Limits.MaxNameLength ? nick[..(Skirmish.Protocol.Limits.MaxNameLength - suffix.Length)] : nick) + suffix;
            if (!Nicks.TryGetValue(candidate, out holder) || holder == self)
            {
                return candidate;
            }
        }

        return nick;
    }

    public void HoldNick(string nick, ClientPeer peer)
    {
        if (nick.Length > 0)
        {
            Nicks[nick] = peer;
        }
    }

    public void ReleaseNick(string nick, ClientPeer peer)
    {
        if (Nicks.TryGetValue(nick, out var holder) && holder == peer)
        {
            Nicks.Remove(nick);
        }
    }
}
