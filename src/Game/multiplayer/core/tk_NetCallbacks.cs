using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Core;

/// <summary>
/// Takes the room's callbacks once for the scene and passes them on as events, so that any component can
/// listen without being a network callback target itself. Subscribers add themselves when enabled and take
/// themselves off when disabled.
/// </summary>
public sealed class tk_NetCallbacks : NetBehaviour
{
    static tk_NetCallbacks() => ProcessState.Register(() =>
    {
        PlayerPropertiesUpdate = null;
        PlayerLeftRoom = null;
        PlayerEnteredRoom = null;
        RoomPropertiesUpdate = null;
        LeftRoom = null;
    });

    /// <summary>A player's custom properties changed: the player and the changed keys.</summary>
    public static event Action<NetPlayer, PropertyTable>? PlayerPropertiesUpdate;

    /// <summary>Another player left the room.</summary>
    public static event Action<NetPlayer>? PlayerLeftRoom;

    /// <summary>Another player entered the room.</summary>
    public static event Action<NetPlayer>? PlayerEnteredRoom;

    /// <summary>The room's custom properties changed: the changed keys.</summary>
    public static event Action<PropertyTable>? RoomPropertiesUpdate;

    /// <summary>The local player left the room.</summary>
    public static event Action? LeftRoom;

    public override void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed) => PlayerPropertiesUpdate?.Invoke(target, changed);

    public override void OnPlayerLeftRoom(NetPlayer player) => PlayerLeftRoom?.Invoke(player);

    public override void OnPlayerEnteredRoom(NetPlayer player) => PlayerEnteredRoom?.Invoke(player);

    public override void OnRoomPropertiesUpdate(PropertyTable changed) => RoomPropertiesUpdate?.Invoke(changed);

    public override void OnLeftRoom() => LeftRoom?.Invoke();

    protected override void OnEnabled() => RegisterCallbacks();

    protected override void OnDisabled() => UnregisterCallbacks();
}
