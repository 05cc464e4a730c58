/*
 * Collects a client's callbacks so that a test can check them after pumping. Connection, lobby,
 * room and failure callbacks add a short text to Log, whose order is the order of delivery, and
 * those that carry data keep it in a typed list or property as well. Property, friend and event
 * callbacks fill only their own lists, so a test can compare Log as a whole without such updates
 * getting in between. Nothing is ever cleared; to count from a given moment, a test attaches a new
 * recorder at that moment.
 */
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.RoomServer.Tests;

/// <summary>Writes down every callback a client delivers, in order.</summary>
internal sealed class CallbackRecorder : INetworkCallbacks
{
    public List<string> Log { get; } = new();

    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = new();

    /// <summary>
    /// Four callbacks feed this list: a failed create, join or random join, and any other failed
    /// operation. The pair doesn't tell which of them it was; the Log entry added beside it does.
    /// </summary>
    public List<(ErrorCode Code, string Message)> Failures { get; } = new();

    public List<NetEventData> Events { get; } = new();

    public List<IReadOnlyList<FriendInfo>> Friends { get; } = new();

    public List<(NetPlayer Player, PropertyTable Changed)> PlayerChanges { get; } = new();

    public List<PropertyTable> RoomChanges { get; } = new();

    public NetPlayer? LastMaster { get; private set; }

    /// <summary>
    /// Stays null until the first disconnect, so a test can wait on it; a later disconnect
    /// overwrites the cause.
    /// </summary>
    public DisconnectCause? Disconnected { get; private set; }

    public bool Has(string entry) => Log.Contains(entry);

    public void OnConnected() => Log.Add("connected");

    public void OnConnectedToMaster() => Log.Add("master");

    public void OnDisconnected(DisconnectCause cause)
    {
        Disconnected = cause;
        Log.Add("disconnected:" + cause);
    }

    public void OnJoinedLobby() => Log.Add("lobby");

    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        RoomLists.Add(rooms);
        Log.Add("rooms:" + rooms.Count);
    }

    public void OnCreatedRoom() => Log.Add("created");

    public void OnCreateRoomFailed(ErrorCode code, string message)
    {
        Failures.Add((code, message));
        Log.Add("create-failed:" + code);
    }

    public void OnJoinedRoom() => Log.Add("joined");

    public void OnJoinRoomFailed(ErrorCode code, string message)
    {
        Failures.Add((code, message));
        Log.Add("join-failed:" + code);
    }

    public void OnJoinRandomFailed(ErrorCode code, string message)
    {
        Failures.Add((code, message));
        Log.Add("random-failed:" + code);
    }

    public void OnLeftRoom() => Log.Add("left");

    public void OnPlayerEnteredRoom(NetPlayer player) => Log.Add("entered:" + player.NickName);

    public void OnPlayerLeftRoom(NetPlayer player) => Log.Add("gone:" + player.NickName);

    public void OnMasterClientSwitched(NetPlayer newMaster)
    {
        LastMaster = newMaster;
        Log.Add("master-switched:" + newMaster.NickName);
    }

    public void OnRoomPropertiesUpdate(PropertyTable changed) => RoomChanges.Add(changed);

    public void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed) => PlayerChanges.Add((target, changed));

    public void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends) => Friends.Add(friends);

    public void OnEvent(NetEventData data) => Events.Add(data);

    public void OnOperationFailed(MessageType operation, ErrorCode code, string message)
    {
        Failures.Add((code, message));
        // A refused room property write would read "failed:SetRoomProperties:CompareFailed", built
        // from the enum names.
        Log.Add($"failed:{operation}:{code}");
    }
}
