using Skirmish.Platform.Network;

namespace Skirmish.Bench.Network;

/// <summary>What a player of a bench saw of its room: who left, and who became master client.</summary>
internal sealed class RoomEvents : INetworkCallbacks
{
    public List<string> Log { get; } = new();

    public NetPlayer? LastMaster { get; private set; }

    public void OnPlayerLeftRoom(NetPlayer player) => Log.Add("gone:" + player.NickName);

    public void OnMasterClientSwitched(NetPlayer newMaster) => LastMaster = newMaster;
}
