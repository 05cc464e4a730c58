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
    // Each peer of a match has its own listeners.
    private static readonly EngineLocal<Listeners> s_listeners = new(() => new Listeners());

    private static Listeners L => s_listeners.Value;

    /// <summary>A player's custom properties changed: the player and the changed keys.</summary>
    public static event Action<NetPlayer, PropertyTable>? PlayerPropertiesUpdate
    {
        add => L.PlayerPropertiesUpdate += value;
        remove => L.PlayerPropertiesUpdate -= value;
    }

    /// <summary>Another player left the room.</summary>
    public static event Action<NetPlayer>? PlayerLeftRoom
    {
        add => L.PlayerLeftRoom += value;
        remove => L.PlayerLeftRoom -= value;
    }

    /// <summary>Another player entered the room.</summary>
    public static event Action<NetPlayer>? PlayerEnteredRoom
    {
        add => L.PlayerEnteredRoom += value;
        remove => L.PlayerEnteredRoom -= value;
    }

    /// <summary>The room's custom properties changed: the changed keys.</summary>
    public static event Action<PropertyTable>? RoomPropertiesUpdate
    {
        add => L.RoomPropertiesUpdate += value;
        remove => L.RoomPropertiesUpdate -= value;
    }

    /// <summary>The local player left the room.</summary>
    public static event Action? LeftRoom
    {
        add => L.LeftRoom += value;
        remove => L.LeftRoom -= value;
    }

    public override void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed) => L.PlayerPropertiesUpdate?.Invoke(target, changed);

    public override void OnPlayerLeftRoom(NetPlayer player) => L.PlayerLeftRoom?.Invoke(player);

    public override void OnPlayerEnteredRoom(NetPlayer player) => L.PlayerEnteredRoom?.Invoke(player);

    public override void OnRoomPropertiesUpdate(PropertyTable changed) => L.RoomPropertiesUpdate?.Invoke(changed);

    public override void OnLeftRoom() => L.LeftRoom?.Invoke();

    protected override void OnEnabled() => RegisterCallbacks();

    protected override void OnDisabled() => UnregisterCallbacks();

    private sealed class Listeners
    {
        public Action<NetPlayer, PropertyTable>? PlayerPropertiesUpdate;
        public Action<NetPlayer>? PlayerLeftRoom;
        public Action<NetPlayer>? PlayerEnteredRoom;
        public Action<PropertyTable>? RoomPropertiesUpdate;
        public Action? LeftRoom;
    }
}
