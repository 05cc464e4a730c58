using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Lobby;

/// <summary>
/// The player's friends by nick name: kept in the store per nick name, asked about once a second (online, and in
/// which room), and shown by <see cref="tk_FriendListUI"/>. "Null" stands for an empty list.
/// </summary>
public sealed class tk_FriendList : tk_NetHelper
{
    public const string FriendSaveKey = "QZFriendList";
    public const char splitChar = '/';
    public const string Placeholder = "Null";

    public readonly List<string> Friends = new();
    public int MaxFriendsCount = 25;
    public bool WaitForEvent;
    public tk_FriendListUI? FriendUI;
    public List<FriendInfo> FriendList = new();

    private bool _repeating;

    public static string StoreKey(string nickName) => nickName + FriendSaveKey;

    protected override void OnCreated()
    {
        RegisterCallbacks();
        if (Network.IsConnectedAndReady)
        {
            GetFriendsStore();
            StartRepeating();
        }
    }

    protected override void OnDisabled() => UnregisterCallbacks();

    protected override void OnDestroyed() => UnregisterCallbacks();

    public override void OnConnectedToMaster()
    {
        GetFriendsStore();
        StartRepeating();
        if (FriendUI != null && FriendUI.Panel != null)
        {
            FriendUI.Panel.SetActive(true);
        }
    }

    public override void OnJoinedRoom() => StopRepeating();

    public override void OnDisconnected(DisconnectCause cause) => StopRepeating();

    private void StartRepeating()
    {
        // One repetition however many ways the lobby comes to start it.
        if (_repeating)
        {
            return;
        }

        _repeating = true;
        InvokeRepeating(UpdateList, 1f, 1f, nameof(UpdateList));
    }

    private void StopRepeating()
    {
        _repeating = false;
        CancelInvoke(nameof(UpdateList));
    }

    /// <summary>Reads the stored list, replacing what is held (a second read must not double every name).</summary>
    public void GetFriendsStore()
    {
        Friends.Clear();
        var stored = PrefsStore.GetString(StoreKey(Network.NickName), Placeholder);
        if (stored.Length > 0)
        {
            foreach (var name in stored.Split(splitChar))
            {
                if (name.Length > 0 && !Friends.Contains(name))
                {
                    Friends.Add(name);
                }
            }
        }

        if (Friends.Count > 0)
        {
            Query();
            Refresh(true);
        }
        else
        {
            Log.Info("Anyone friend store");
        }
    }

    public void SaveFriends() => PrefsStore.SetString(StoreKey(Network.NickName), string.Join(splitChar, Friends));

    public void UpdateList()
    {
        if (!Network.IsConnected || Network.InRoom || Friends.Count == 0)
        {
            return;
        }

        DropPlaceholder();
        if (Network.IsConnectedAndReady)
        {
            Query();
        }
    }

    private void DropPlaceholder()
    {
        if (Friends.Count > 1 && Friends.Contains(Placeholder))
        {
            Friends.RemoveAll(n => n == Placeholder);
            SaveFriends();
        }
    }

    private void Query() => Network.FindFriends(Friends);

    public override void OnFriendListUpdate(IReadOnlyList<FriendInfo> friends)
    {
        var changed = friends.Count != FriendList.Count;
        FriendList = friends.ToList();
        // The next query waits for the once-a-second pass: asking again on every answer would send one per round
        // trip and eat the connection's message allowance.
        DropPlaceholder();
        Refresh(changed);
    }

    /// <summary>Why a typed name cannot be added, or null when it can.</summary>
    public string? Refusal(string name)
    {
        if (Friends.Count > MaxFriendsCount)
        {
            return "Max friends reached!";
        }

        if (name.Length == 0)
        {
            return string.Empty;
        }

        // Already a friend, on screen or still waiting for its first answer.
        if (Friends.Contains(name) || (UI() is { } ui && ui.hasThisFriend(name)))
        {
            return "Already has added this friend.";
        }

        if (name == Network.NickName)
        {
            return "You can't add yourself.";
        }

        // The separator would split the name on the next read, and "Null" means an empty list.
        if (name.Contains(splitChar, StringComparison.Ordinal) || name == Placeholder || !Protocol.Limits.IsValidName(name))
        {
            return "That name cannot be a friend's.";
        }

        return null;
    }

    /// <summary>The panel's Add button, with the name typed in its field.</summary>
    public void AddFriend(Platform.UI.InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var name = field.Value.Trim();
        var refusal = Refusal(name);
        if (refusal is not null)
        {
            if (refusal.Length > 0)
            {
                if (UI() is { } panel)
                {
                    panel.ShowLog(refusal);
                }
            }

            return;
        }

        AddFriend(name);
        field.SetValueWithoutNotify(string.Empty);
    }

    public void AddFriend(string name)
    {
        Friends.Add(name);
        Query();
        Refresh(true);
        SaveFriends();
        WaitForEvent = true;
    }

    public void RemoveFriend(string name)
    {
        if (!Friends.Contains(name))
        {
            Log.Info("This user doesn't exist");
            return;
        }

        Friends.Remove(name);
        SaveFriends();
        if (Friends.Count == 0)
        {
            AddFriend(Placeholder);
        }

        DropPlaceholder();
        Query();
        Refresh(true);
        WaitForEvent = true;
    }

    private void Refresh(bool instance)
    {
        if (UI() is { } ui)
        {
            ui.UpdateFriendList(instance);
        }
    }

    private tk_FriendListUI? UI()
    {
        if (FriendUI == null)
        {
            FriendUI = GameObject.FindObjectOfType<tk_FriendListUI>();
        }

        return FriendUI == null ? null : FriendUI;
    }
}
