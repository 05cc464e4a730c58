namespace Skirmish.Platform.Network;

/// <summary>Plugs room clients into the frame: their messages are delivered in network dispatch, their streams written in network send.</summary>
public sealed class RoomNetworkSystem : EngineSystem
{
    // Copied on change, not per frame: a callback may add or remove a client mid-pass.
    private RoomClient[] _clients = [];

    public void Add(RoomClient client)
    {
        if (Array.IndexOf(_clients, client) < 0)
        {
            _clients = [.. _clients, client];
        }
    }

    public void Remove(RoomClient client) => _clients = Array.FindAll(_clients, c => !ReferenceEquals(c, client));

    public override void NetworkDispatch()
    {
        foreach (var c in _clients)
        {
            c.Dispatch();
        }
    }

    public override void NetworkSend()
    {
        foreach (var c in _clients)
        {
            c.SendStreams();
        }
    }

    public override void Shutdown() => _clients = [];
}
