using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// The service's callbacks, delivered on the main thread during network dispatch, in server order. Implement the
/// ones you need and register with <see cref="RoomClient.AddCallbackTarget"/>; the rest do nothing.
/// </summary>
public interface INetworkCallbacks
{
    void OnConnected()
    {
    }

    void OnConnectedToMaster()
    {
    }

    void OnDisconnected(DisconnectCause cause)
    {
    }

    void OnJoinedLobby()
    {
    }

    void OnLeftLobby()
    {
    }

    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
    }

    void OnCreatedRoom()
    {
    }

    void OnCreateRoomFailed(ErrorCode code, string message)
    {
    }

    void OnJoinedRoom()
    {
    }

    void OnJoinRoomFailed(ErrorCode code, string message)
    {
    }

    void OnJoinRandomFailed(ErrorCode code, string message)
    {
    }

    void OnLeftRoom()
    {
    }

    void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    void OnMasterClientSwitched(NetPlayer newMaster)
    {
    }

    /// <summary>Room properties changed (the writer's own changes come back too).</summary>
    void OnRoomPropertiesUpdate(PropertyTable changed)
    {
    }

    /// <summary>A player's properties changed (the local player's own changes come back too).</summary>
    void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed)
    {
    }

    void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends)
    {
    }

    void OnEvent(NetEventData data)
    {
    }

    /// <summary>The server refused an operation that has no callback of its own (a property write, a buffered call...).</summary>
    void OnOperationFailed(MessageType operation, ErrorCode code, string message)
    {
    }

    /// <summary>A lobby chat line, as the service stamped it: markup in either text is the sender's, not ours.</summary>
    void OnLobbyChat(string sender, string text)
    {
    }

    /// <summary>New counts of rooms and players arrived.</summary>
    void OnStatisticsUpdate()
    {
    }
}
