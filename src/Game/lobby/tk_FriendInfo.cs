/*
 * Shows one friend of the lobby list and acts on that friend. The list panel copies a template and
 * calls GetInfo to bind the row to a record; later RefreshInfo looks up the same friend in a newer
 * answer and either redraws the row or destroys its object. Drawing also stores the friend's room
 * name, which JoinRoom uses when clicked, while Remove hands the user id to tk_FriendList, which
 * saves the change and asks the panel to rebuild.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Lobby;

/// <summary>One friend's row: the name, online or offline, Join when the friend plays in a room, and Remove.</summary>
public sealed class tk_FriendInfo : Behaviour
{
    public Text? NameText;
    public Text? StatusText;
    public Image? StatusImage;
    public GameObject? JoinButton;
    public GameObject? RemoveButton;
    public Color OnlineColor = new(0f, 0.9f, 0f, 0.9f);
    public Color OffLineColor = new(0.9f, 0f, 0f, 0.9f);
    public string roomName = string.Empty;
    public FriendInfo? cacheInfo;
    public string OffLineText = "OFFLINE";
    public string OnlineText = "ONLINE";

    // Each copy wires its own buttons: a listener made for the template would act on the template's friend.
    protected override void OnCreated()
    {
        Wire(JoinButton, JoinRoom);
        Wire(RemoveButton, Remove);
    }

    /// <summary>
    /// Old listeners go before the new one is added, so one click runs one action; a missing object
    /// or one without a Button is skipped.
    /// </summary>
    private static void Wire(GameObject? target, Action action)
    {
        if (target != null && target.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(action);
        }
    }

    public void GetInfo(FriendInfo record)
    {
        cacheInfo = record;
        Show(record);
    }

    private void Show(FriendInfo record)
    {
        if (NameText != null)
        {
            // Another player's name: shown as plain text.
            NameText.Value = RichText.Escape(record.UserId);
        }

        UpdateStatusUI(record.IsOnline);
        if (StatusImage != null)
        {
            StatusImage.Color = record.IsOnline ? OnlineColor : OffLineColor;
        }

        if (JoinButton != null)
        {
            JoinButton.SetActive(record.IsInRoom);
        }

        // Stored on each draw so JoinRoom uses the room from the record last shown; an empty name
        // makes JoinRoom stop with a log line.
        roomName = record.Room;
    }

    public void UpdateStatusUI(bool online)
    {
        if (StatusText != null)
        {
            StatusText.Value = "[" + (online ? OnlineText : OffLineText) + "]";
        }
    }

    /// <summary>
    /// Matches by UserId alone, so a changed online state or room still finds the friend. Null
    /// means the row is not bound yet or the friend is missing from the records.
    /// </summary>
    public FriendInfo? FindMe(IReadOnlyList<FriendInfo> records)
        => cacheInfo is null ? null : records.FirstOrDefault(r => r.UserId == cacheInfo.UserId);

    public void RefreshInfo(IReadOnlyList<FriendInfo> records)
    {
        if (FindMe(records) is { } me)
        {
            Show(me);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>Joins the friend's room, through the lobby's password window when the room has a password.</summary>
    public void JoinRoom()
    {
        if (roomName.Length == 0)
        {
            Log.Info("This room doesn't exits more");
            return;
        }

        var lobby = GameObject.FindObjectOfType<tk_Lobby>();
        if (lobby != null)
        {
            lobby.JoinFriendRoom(roomName);
        }
        else
        {
            RoomNetwork.JoinRoom(roomName);
        }
    }

    public void Remove()
    {
        var list = GameObject.FindObjectOfType<tk_FriendList>();
        if (list != null && cacheInfo is not null)
        {
            list.RemoveFriend(cacheInfo.UserId);
        }
    }
}
