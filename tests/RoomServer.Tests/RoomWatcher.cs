using Skirmish.Platform.Network;

namespace Skirmish.RoomServer.Tests;

/// <summary>A networked component that listens to room callbacks while enabled, as the game's components do.</summary>
internal sealed class RoomWatcher : NetBehaviour
{
    public List<string> Seen { get; } = new();

    protected override void OnEnabled() => RegisterCallbacks();

    protected override void OnDisabled() => UnregisterCallbacks();

    public override void OnPlayerEnteredRoom(NetPlayer player) => Seen.Add("entered:" + player.NickName);

    public override void OnPlayerLeftRoom(NetPlayer player) => Seen.Add("left:" + player.NickName);
}
