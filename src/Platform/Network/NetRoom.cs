using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>The room this client is in.</summary>
public sealed class NetRoom
{
    private readonly SortedDictionary<int, NetPlayer> _players = new();
    private NetPlayer[]? _list;

    internal NetRoom(RoomClient client, JoinedRoomMessage m)
    {
        Client = client;
        Name = m.Name;
        MaxPlayers = m.MaxPlayers;
        OpenFlag = m.IsOpen;
        VisibleFlag = m.IsVisible;
        HasPassword = m.HasPassword;
        CleanupCacheOnLeave = m.CleanupCacheOnLeave;
        LobbyKeys = m.LobbyKeys;
        MasterOnlyKeys = new HashSet<string>(m.MasterOnlyKeys, StringComparer.Ordinal);
        MasterClientId = m.MasterActor;
        CustomProperties.Merge(m.Properties);
    }

    internal RoomClient Client { get; }

    public string Name { get; }

    public int MaxPlayers { get; }

    public int PlayerCount => _players.Count;

    public bool HasPassword { get; }

    public bool CleanupCacheOnLeave { get; }

    public IReadOnlyList<string> LobbyKeys { get; }

    public IReadOnlySet<string> MasterOnlyKeys { get; }

    public int MasterClientId { get; internal set; }

    internal bool OpenFlag { get; set; }

    internal bool VisibleFlag { get; set; }

    /// <summary>Whether others may join. Only the master client changes it.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => Client.SetRoomState(value, VisibleFlag);
    }

    /// <summary>Whether the lobby lists the room. Only the master client changes it.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => Client.SetRoomState(OpenFlag, value);
    }

    public PropertyTable CustomProperties { get; } = new();

    /// <summary>Players by actor number.</summary>
    public IReadOnlyDictionary<int, NetPlayer> Players => _players;

    /// <summary>Players in actor-number order: the same order on every peer.</summary>
    public IReadOnlyList<NetPlayer> PlayerList => _list ??= _players.Values.ToArray();

    public NetPlayer? GetPlayer(int actorNumber) => _players.GetValueOrDefault(actorNumber);

    /// <summary>Merges properties into the room (null values remove keys); see <see cref="NetPlayer.SetCustomProperties"/>.</summary>
    public bool SetCustomProperties(PropertyTable properties, PropertyTable? expected = null)
        => Client.SetRoomProperties(properties, expected);

    internal void Add(NetPlayer player)
    {
        _players[player.ActorNumber] = player;
        _list = null;
    }

    internal bool Remove(int actor)
    {
        _list = null;
        return _players.Remove(actor);
    }

    public override string ToString() => $"{Name} ({PlayerCount}/{MaxPlayers})";
}
