/*
 * Draws the rows of the friend panel from the records tk_FriendList holds, and passes the typed
 * name back to it. UpdateFriendList is the centre: with true it destroys the rows and builds them
 * again in the chosen order, with false it refreshes the existing rows in place. Both paths share
 * cacheFriendsInfo, which also answers whether a name is already on screen. The message line runs
 * apart from this, as a named sequence that fades a text in and out.
 */
using System.Collections;
using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Lobby;

/// <summary>The friend panel: one row per friend (online ones first when sorted so), the online/total counter and a message line.</summary>
public sealed class tk_FriendListUI : Behaviour
{
    public bool SortOnline = true;
    public tk_FriendInfo? FriendUIPrefab;
    public Transform? PanelList;
    public Text? FriendsCountText;
    public Text? ConnectFriendsText;
    public Text? ArrowText;
    public Text? LogText;
    public GameObject? Panel;
    public InputField? AddField;

    /// <summary>
    /// The rows on screen, in the order they were made. An entry can compare equal to null once its
    /// row is destroyed, so readers check for that or prune first.
    /// </summary>
    public readonly List<tk_FriendInfo> cacheFriendsInfo = new();
    public int OnlineCount;
    public bool onlineFirst;
    public bool isShow = true;
    public tk_FriendList? FriendManager;

    protected override void OnCreated()
    {
        FriendManager = GameObject.FindObjectOfType<tk_FriendList>();
        // Set before SetArrow and UpdateFriendList below, since both read onlineFirst.
        onlineFirst = SortOnline;
        if (FriendsCountText != null)
        {
            FriendsCountText.Value = string.Empty;
        }

        SetArrow();
        UpdateFriendList(true);
        if (LogText != null)
        {
            LogText.Color = LogText.Color.WithAlpha(0f);
        }

        // Hidden while offline; tk_FriendList switches the panel on again when it connects to the
        // master.
        if (Panel != null && !RoomNetwork.IsConnected)
        {
            Panel.SetActive(false);
        }
    }

    /// <summary>
    /// Pass true when friends or their order changed, false when only their states did: the
    /// in-place path adds no rows and moves none.
    /// </summary>
    public void UpdateFriendList(bool instance)
    {
        if (FriendManager == null)
        {
            FriendManager = GameObject.FindObjectOfType<tk_FriendList>();
        }

        if (FriendManager == null)
        {
            return;
        }

        var records = FriendManager.FriendList;
        if (records.Count == 0 || RoomNetwork.InRoom)
        {
            return;
        }

        if (instance)
        {
            CleanCacheList();
            var online = new List<FriendInfo>();
            var offline = new List<FriendInfo>();
            foreach (var record in records)
            {
                if (record.UserId == tk_FriendList.Placeholder)
                {
                    continue;
                }

                // Sorting keeps the record order within each group: A offline, B online, C
                // offline, D online gives B, D, A, C. Unsorted, rows are made at once and both
                // lists stay empty.
                if (onlineFirst)
                {
                    (record.IsOnline ? online : offline).Add(record);
                }
                else
                {
                    InstanceFriend(record);
                }
            }

            foreach (var record in online)
            {
                InstanceFriend(record);
            }

            foreach (var record in offline)
            {
                InstanceFriend(record);
            }

            if (ConnectFriendsText != null)
            {
                ConnectFriendsText.Value = online.Count.ToString(CultureInfo.InvariantCulture);
            }
        }
        else
        {
            cacheFriendsInfo.RemoveAll(row => row == null);
            foreach (var row in cacheFriendsInfo.ToArray())
            {
                row.RefreshInfo(records);
            }

            // RefreshInfo destroys the row of a friend missing from the records, so dead entries
            // are pruned after the pass as well as before it.
            cacheFriendsInfo.RemoveAll(row => row == null);
        }

        UpdateCount(records);
    }

    private void InstanceFriend(FriendInfo record)
    {
        if (FriendUIPrefab == null || PanelList == null)
        {
            return;
        }

        var copy = GameObject.Instantiate(FriendUIPrefab.GameObject, PanelList);
        copy.SetActive(true);
        // The object's name is the key hasThisFriend compares with, so it must stay the bare user
        // id.
        copy.Name = record.UserId;
        var row = copy.GetComponent<tk_FriendInfo>()!;
        row.GetInfo(record);
        cacheFriendsInfo.Add(row);
    }

    public void UpdateCount(IReadOnlyList<FriendInfo> records)
    {
        OnlineCount = records.Count(r => r.IsOnline);
        if (FriendsCountText != null)
        {
            // Two online out of five records shows as "2/5".
            FriendsCountText.Value = string.Create(CultureInfo.InvariantCulture, $"{OnlineCount}/{records.Count}");
        }
    }

    /// <summary>
    /// Empties the cache along with the rows, so a rebuild starts from nothing and no friend gets a
    /// second row.
    /// </summary>
    public void CleanCacheList()
    {
        foreach (var row in cacheFriendsInfo)
        {
            if (row != null)
            {
                GameObject.Destroy(row.GameObject);
            }
        }

        cacheFriendsInfo.Clear();
    }

    public void SetOnlineFirst(bool value)
    {
        onlineFirst = value;
        SetArrow();
        UpdateFriendList(true);
    }

    public void ChangeOnlineFirst() => SetOnlineFirst(!onlineFirst);

    private void SetArrow()
    {
        if (ArrowText != null)
        {
            ArrowText.Value = onlineFirst ? "ONLINE FIRST \u25B2" : "IN ORDER \u25BC";
        }
    }

    public void SetShow()
    {
        isShow = !isShow;
        if (PanelList != null)
        {
            PanelList.GameObject.SetActive(isShow);
        }
    }

    /// <summary>
    /// Stops a fade still running first, as two at once would both write the text's alpha. Stop and
    /// start must use the same sequence name.
    /// </summary>
    public void ShowLog(string text)
    {
        StopSequence("FadeLog");
        if (LogText == null)
        {
            return;
        }

        LogText.Value = RichText.Escape(text);
        StartSequence("FadeLog", FadeLog());
    }

    /// <summary>
    /// Fades in over 0.7 seconds, holds for 3 and fades out over 1. Unscaled time keeps it moving
    /// while scaled time is paused. ShowLog has checked LogText before starting it.
    /// </summary>
    private IEnumerator FadeLog()
    {
        var text = LogText!;
        for (var t = 0f; t < 0.7f; t += Time.UnscaledDeltaTime)
        {
            // Alpha is the share of the fade elapsed: at t = 0.35 it is 0.5.
            text.Color = text.Color.WithAlpha(t / 0.7f);
            yield return null;
        }

        // The loop ends without drawing t = 0.7, so full alpha is set here; the last line does the
        // same for zero.
        text.Color = text.Color.WithAlpha(1f);
        yield return Wait.RealSeconds(3f);
        for (var t = 0f; t < 1f; t += Time.UnscaledDeltaTime)
        {
            text.Color = text.Color.WithAlpha(1f - t);
            yield return null;
        }

        text.Color = text.Color.WithAlpha(0f);
    }

    public bool hasThisFriend(string name) => cacheFriendsInfo.Exists(row => row != null && row.GameObject.Name == name);

    /// <summary>The Add button: the name typed in the field.</summary>
    public void AddFromField()
    {
        if (FriendManager != null && AddField != null)
        {
            FriendManager.AddFriend(AddField);
        }
    }
}
