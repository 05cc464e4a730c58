namespace Skirmish.Protocol;

/// <summary>The first byte of every packet. Client requests sit below 100, server messages from 100 up.</summary>
public enum MessageType : byte
{
    /// <summary>
    /// A failed ReadByte returns 0, so ReadType on an empty packet gives None, not a real request.
    /// </summary>
    None = 0,

    // client to server
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    JoinRandomRoom = 5,
    LeaveRoom = 6,
    SetRoomProperties = 7,
    SetPlayerProperties = 8,
    SetRoomState = 9,
    Instantiate = 10,
    Destroy = 11,
    RemoteCall = 12,
    Stream = 13,
    RaiseEvent = 14,
    FindFriends = 15,
    Ping = 16,
    GetStats = 17,
    SetNickName = 18,

    /// <summary>"Still here", sent unreliably by a client in a room that has sent nothing else for a moment.</summary>
    Heartbeat = 19,

    /// <summary>A line for everyone in the lobby (text).</summary>
    LobbyChat = 20,

    // server to client
    Welcome = 100,
    JoinedLobby = 101,
    LeftLobby = 102,
    RoomList = 103,
    Stats = 104,
    OperationFailed = 105,
    JoinedRoom = 106,
    PlayerJoined = 107,
    PlayerLeft = 108,
    MasterChanged = 109,
    RoomPropertiesChanged = 110,
    PlayerPropertiesChanged = 111,
    RoomStateChanged = 112,
    Instantiated = 113,
    Destroyed = 114,
    RemoteCallReceived = 115,
    StreamReceived = 116,
    EventReceived = 117,
    FriendList = 118,
    Pong = 119,
    LeftRoom = 120,
    NickChanged = 121,
    PropertiesRejected = 122,

    /// <summary>Several reliable messages for one client, sent together on a send tick: each as a length and the message.</summary>
    Batch = 123,

    /// <summary>The streams that reached the server for one client since its last send tick, compactly encoded.</summary>
    StreamBatch = 124,

    /// <summary>A lobby line: the sender's nick name as the service knows it, then the text.</summary>
    LobbyChatReceived = 125,
}
