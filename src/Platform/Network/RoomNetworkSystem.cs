namespace Skirmish.Platform.Network;

/// <summary>Plugs room clients into the frame: their messages are delivered in network dispatch, their streams written in network send.</summary>
public sealed class RoomNetworkSystem : EngineSystem
{
    private readonly List<RoomClient> _clients = new();

    /// <summary>The clients as the phase began (one may leave during it), kept between frames so a frame allocates nothing.</summary>
    private readonly List<RoomClient> _snapshot = new();

    public void Add(RoomClient client)
    {
        if (!_clients.Contains(client))
        {
            _clients.Add(client);
        }
    }

    public void Remove(RoomClient client) => _clients.Remove(client);

    public override void NetworkDispatch()
    {
        foreach (var c in Snapshot())
        {
            c.Dispatch();
        }
    }

    public override void NetworkSend()
    {
        foreach (var c in Snapshot())
        {
            c.SendStreams();
        }
    }

    private List<RoomClient> Snapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_clients);
        return _snapshot;
    }

    public override void Shutdown() => _clients.Clear();
}
