namespace Skirmish.Platform.Network;

/// <summary>Plugs room clients into the frame: their messages are delivered in network dispatch, their streams written in network send.</summary>
public sealed class RoomNetworkSystem : EngineSystem
{
    private readonly List<RoomClient> _clients = new();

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
        foreach (var c in _clients.ToArray())
        {
            c.Dispatch();
        }
    }

    public override void NetworkSend()
    {
        foreach (var c in _clients.ToArray())
        {
            c.SendStreams();
        }
    }

    public override void Shutdown() => _clients.Clear();
}
