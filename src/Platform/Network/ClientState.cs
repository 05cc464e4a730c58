namespace Skirmish.Platform.Network;

/// <summary>Where a <see cref="RoomClient"/> stands.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,

    /// <summary>Connected to the service, outside the lobby and any room.</summary>
    ConnectedToMaster,
    JoiningLobby,
    InLobby,

    /// <summary>A create or join request is on its way.</summary>
    Joining,
    InRoom,
    Leaving,
    Disconnecting,
}
