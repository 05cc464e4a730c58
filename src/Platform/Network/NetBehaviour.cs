using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// Base of networked components: finds the object's <see cref="NetView"/> (here or on a parent) and offers every
/// network callback as an overridable method. Call <see cref="RegisterCallbacks"/> to receive them (and
/// <see cref="UnregisterCallbacks"/> when done); they are not registered by default.
/// </summary>
public abstract class NetBehaviour : Behaviour, INetworkCallbacks
{
    private NetView? _view;

    /// <summary>The object's view, or the nearest one above it; null when there is none.</summary>
    public NetView? NetView
    {
        get
        {
            if (_view == null)
            {
                _view = GetComponent<NetView>();
                if (_view == null)
                {
                    _view = GetComponentInParent<NetView>(includeInactive: true);
                }
            }

            return _view == null ? null : _view;
        }
    }

    /// <summary>The client of this object's view, or the game's client.</summary>
    public RoomClient Network
    {
        get
        {
            var view = NetView;
            return view is not null && view.Client is { } c ? c : RoomNetwork.Client;
        }
    }

    public void RegisterCallbacks() => Network.AddCallbackTarget(this);

    public void UnregisterCallbacks() => Network.RemoveCallbackTarget(this);

    public virtual void OnConnected()
    {
    }

    public virtual void OnConnectedToMaster()
    {
    }

    public virtual void OnDisconnected(DisconnectCause cause)
    {
    }

    public virtual void OnJoinedLobby()
    {
    }

    public virtual void OnLeftLobby()
    {
    }

    public virtual void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
    }

    public virtual void OnCreatedRoom()
    {
    }

    public virtual void OnCreateRoomFailed(ErrorCode code, string message)
    {
    }

    public virtual void OnJoinedRoom()
    {
    }

    public virtual void OnJoinRoomFailed(ErrorCode code, string message)
    {
    }

    public virtual void OnJoinRandomFailed(ErrorCode code, string message)
    {
    }

    public virtual void OnLeftRoom()
    {
    }

    public virtual void OnPlayerEnteredRoom(NetPlayer player)
    {
    }

    public virtual void OnPlayerLeftRoom(NetPlayer player)
    {
    }

    public virtual void OnMasterClientSwitched(NetPlayer newMaster)
    {
    }

    public virtual void OnRoomPropertiesUpdate(PropertyTable changed)
    {
    }

    public virtual void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed)
    {
    }

    public virtual void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends)
    {
    }

    public virtual void OnEvent(NetEventData data)
    {
    }

    public virtual void OnOperationFailed(MessageType operation, ErrorCode code, string message)
    {
    }

    public virtual void OnStatisticsUpdate()
    {
    }

    public virtual void OnLobbyChat(string sender, string text)
    {
    }
}
