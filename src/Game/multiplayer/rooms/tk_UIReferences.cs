/*
 * Drives the match interface by switching page objects on and off and writing their texts, with
 * State recording which page is up. OnCreated claims the shared slot and reads the room's facts,
 * OnEnabled then lays out the team choice and starts the timed passes, and OnFrame keeps the
 * clock, status, team scores and respawn count current. Button and match events move between pages
 * through methods such as ShowMenu, JoinTeam and SpectatorMode, which also start or cancel the
 * repeating UpdateScoreboard. That pass makes missing rows, refreshes known ones and reorders the
 * panels from a list shared by players and bots.
 */
using System.Globalization;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The match interface: the menu pages, the scoreboard (a row per player, found by actor number, and per bot,
/// grouped by team and ordered by score), the header, and the spawn, kill-camera and respawn texts.
/// </summary>
public sealed class tk_UIReferences : tk_NetHelper
{
    // Per engine: each peer of a match finds its own.
    private static readonly EngineStatic<tk_UIReferences?> s_instanceSlot = new();

    /// <summary>
    /// MenuActive is computed from this value alone and not from which objects show, so a method
    /// that opens or closes a page has to set it as well.
    /// </summary>
    public RoomMenuState State = RoomMenuState.Init;
    /// <summary>
    /// Set by JoinTeam and cleared by ResetRound. SetUpUI reads it to decide whether to offer the
    /// team choice and which State to end in.
    /// </summary>
    public bool inTeam;
    public bool botsScoreInstance;
    /// <summary>
    /// The room's ping limit in milliseconds, read by GetRoomInfo. Below 1 means no limit:
    /// OnEnabled then never starts CheckPing.
    /// </summary>
    public int MaxRoomPing;
    /// <summary>
    /// The player last handed to OpenScoreboardPopUp. Closing the menu hides the popup but leaves
    /// this value standing.
    /// </summary>
    public NetPlayer? PlayerPopUp;

    /// <summary>Makes a row under the given panel: the row template.</summary>
    public Func<Transform, tk_PlayerScoreboardUI>? PlayerScoreboardPrefab;
    /// <summary>
    /// Holds the rows of Team.Delta; Team2Panel takes the other side, and TeamFFAPanel takes all
    /// rows when the mode has one team.
    /// </summary>
    public Transform? Team1Panel;
    public Transform? Team2Panel;
    public Transform? TeamFFAPanel;
    public GameObject? TDMScoreboardsRoot;
    public GameObject? FFAScoreboardRoot;
    /// <summary>
    /// Player and bot rows together, in the order they were made. That order settles equal scores
    /// in Place, so new rows must be appended at the end.
    /// </summary>
    public readonly List<tk_PlayerScoreboardUI> cachePlayerScoreboard = new();
    public Text? SpectatorsCountText;
    public GameObject? ScoreBoardPopUp;

    public GameObject? ScoreboardUI;
    public GameObject? OptionsUI;
    public GameObject? BottonMenu;
    public GameObject? TopMenu;
    public GameObject? JoinBusttons;
    public GameObject? FFAJoinButton;
    public GameObject[] TDMJoinButton = [];
    public GameObject? SuicideButton;
    public GameObject? ChangeTeamButton;
    public GameObject? LeaveComfirmUI;
    public GameObject? BlackScreen;
    public GameObject? KillCamUI;
    public GameObject? SpectatorUI;
    public GameObject? SpectatorButton;
    public GameObject? AutoTeamUI;
    public GameObject? ClassButtonUI;
    public GameObject? ChatInputField;

    /// <summary>One button per class, in the order of <see cref="PlayerClass"/>.</summary>
    public Button[] ClassButtons = [];

    /// <summary>The options page: the stored settings, shown and changed in place.</summary>
    public SettingsMenu? OptionsMenu;
    public GameObject? FinalUI;
    public Text? FinalCaptionText;
    public Text? FinalWinnerText;
    public Text? FinalCountText;

    public Text? RoomNameText;
    public Text? GameModeText;
    public Text? MaxPlayerText;
    public Text? MaxKillsText;
    public Text? Team1NameText;
    public Text? Team2NameText;
    public Text? Team1ScoreText;
    public Text? Team2ScoreText;
    public Text? ClockText;
    public Text? StatusText;
    public Graphic[] Team1UI = [];
    public Graphic[] Team2UI = [];

    public Text? SpawnProtectionText;
    public Text? RespawnCountText;
    public Text? KillCamNameText;
    public Text? KillCamSpectatingText;

    /// <summary>
    /// Filled in OnCreated only when the room is ready, which is why its users here test it for
    /// null first.
    /// </summary>
    public tk_RoomMenu? RoomMenu;
    public tk_GameManager? GameManager;
    /// <summary>
    /// Source of the bot records, not assigned in this class. While it is null, UpdateBotScoreboard
    /// does nothing.
    /// </summary>
    public IMatchBots? AIManager;

    /// <summary>
    /// Player rows by actor number. An entry may hold a row that is already gone, so lookups also
    /// test the row for null.
    /// </summary>
    private readonly Dictionary<int, tk_PlayerScoreboardUI> _rows = new();
    /// <summary>
    /// Bot rows by name, compared ordinally. Bots have no actor number here, so two records with
    /// the same name would share one entry.
    /// </summary>
    private readonly Dictionary<string, tk_PlayerScoreboardUI> _botRows = new(StringComparer.Ordinal);
    /// <summary>
    /// Progress of the respawn countdown: -1 before the first kill camera, then 0 up to 1. OnFrame
    /// advances it only while it is at least 0 and below 1.
    /// </summary>
    private float _respawn = -1f;
    private tk_AFK? _afk;

    public static tk_UIReferences? Instance
    {
        get
        {
            // The search runs only while the slot is empty or its object compares equal to null,
            // so access before OnCreated still finds the interface.
            if (s_instanceSlot.Value == null)
            {
                s_instanceSlot.Value = GameObject.FindObjectOfType<tk_UIReferences>();
            }

            var found = s_instanceSlot.Value;
            // An object that merely compares equal to null is turned into a real null, so that
            // callers may use ?. and pattern tests on the result.
            return found == null ? null : found;
        }
    }

    /// <summary>True while any page of the menu shows.</summary>
    public bool MenuActive => State != RoomMenuState.Hidde;

    protected override void OnCreated()
    {
        // Claimed before the room check, so Instance answers even when the rest of the set-up is
        // skipped for lack of a ready room.
        s_instanceSlot.Value = this;
        if (!isRoomReady)
        {
            return;
        }

        // Needs a ready room. UnregisterCallbacks in OnDestroyed is the counterpart.
        RegisterCallbacks();
        RoomMenu = tk_RoomMenu.Instance;
        GameManager = tk_GameManager.Instance;
        GetRoomInfo();
    }

    protected override void OnEnabled()
    {
        // Repeats are started and cancelled by name, so the string given here must match the one
        // given to CancelInvoke elsewhere.
        InvokeRepeating(UpdateScoreboard, 1f, 1f, nameof(UpdateScoreboard));
        SetUpUI();
        // Relies on GetRoomInfo having run in OnCreated; a limit filled in after this point would
        // not start the check.
        if (MaxRoomPing >= 1)
        {
            InvokeRepeating(CheckPing, 5f, 5f, nameof(CheckPing));
        }
    }

    /// <summary>The ping warning shown while the local ping is at or over the room's limit; empty otherwise.</summary>
    public string PingWarning = string.Empty;

    /// <summary>
    /// Every 5 s: a ping under the room's limit clears the warning and any pending kick; at or over it the warning
    /// shows and, unless one is pending, the player leaves 11 s later.
    /// </summary>
    public void CheckPing()
    {
        // Worked times: a bad reading at 5 s sets the kick for 16 s. The checks at 10 s and 15 s
        // come before it, and one reading under the limit at either cancels it. A ping equal to
        // the limit counts as over.
        if (Network.RoundTripTime < MaxRoomPing)
        {
            PingWarning = string.Empty;
            CancelInvoke(nameof(PingKick));
            return;
        }

        PingWarning = string.Format(CultureInfo.InvariantCulture, "YOUR PING ({0} ms) IS OVER THIS ROOM'S LIMIT OF {1} ms", Network.RoundTripTime, MaxRoomPing);
        MatchUi.Set(StatusText, PingWarning);
        // Without this test each bad reading would schedule a kick of its own, in place of the
        // single one counted from the first bad reading.
        if (!IsInvoking(nameof(PingKick)))
        {
            Invoke(PingKick, 11f, nameof(PingKick));
        }
    }

    /// <summary>
    /// Runs 11 s after the first bad reading unless CheckPing cancelled it. The tk_NetGame is told
    /// first, while the room may still be joined.
    /// </summary>
    private void PingKick()
    {
        var netGame = GameObject.FindObjectOfType<tk_NetGame>();
        if (netGame != null)
        {
            netGame.OnPingKick();
        }

        // Tested after the notice, so a room already left by then is not left a second time.
        if (Network.InRoom)
        {
            Network.LeaveRoom();
        }
    }

    protected override void OnDestroyed()
    {
        UnregisterCallbacks();
        // Another instance may have claimed the slot in the meantime; clearing it unconditionally
        // would throw that one out.
        if (s_instanceSlot.Value == this)
        {
            s_instanceSlot.Value = null;
        }
    }

    /// <summary>
    /// Copies the room's fixed facts into the header and tints the team graphics. Without a current
    /// room nothing is touched and MaxRoomPing keeps its value.
    /// </summary>
    public void GetRoomInfo()
    {
        if (Network.CurrentRoom is not { } room)
        {
            return;
        }

        var mode = GetGameMode();
        MatchUi.Set(RoomNameText, room.Name.ToUpperInvariant());
        MatchUi.Set(GameModeText, mode.ToString().ToUpperInvariant());
        // With 8 places, FFA reads "1 VS 7" and the team modes "4 VS 4". The halves use integer
        // division, so 9 places also give "4 VS 4".
        MatchUi.Set(MaxPlayerText, mode == GameMode.FFA
            ? string.Format(CultureInfo.InvariantCulture, "1 VS {0}", room.MaxPlayers - 1)
            : string.Format(CultureInfo.InvariantCulture, "{0} VS {1}", room.MaxPlayers / 2, room.MaxPlayers / 2));
        MaxRoomPing = PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(PropertiesKeys.MaxPing));
        var data = tk_GameData.Instance;
        foreach (var g in Team1UI)
        {
            g.Color = data.Team1Color;
        }

        foreach (var g in Team2UI)
        {
            g.Color = data.Team2Color;
        }
    }

    /// <summary>
    /// Puts the pages into their starting layout, for OnEnabled and again for each new round
    /// through ResetRound. inTeam must be right before the call, since both the join buttons and
    /// the final State depend on it.
    /// </summary>
    public void SetUpUI()
    {
        MatchUi.Show(ScoreboardUI, true);
        MatchUi.Show(OptionsUI, false);
        MatchUi.Show(BlackScreen, false);
        MatchUi.Show(ChangeTeamButton, false);
        MatchUi.Show(ScoreBoardPopUp, false);
        MatchUi.Show(LeaveComfirmUI, false);
        MatchUi.Show(FinalUI, false);
        MatchUi.Show(SpectatorUI, false);
        // Hiding the page object is not enough: an open OptionsMenu also has to be closed, or it
        // could go on holding the match's keys through PageHoldsKeys.
        CloseOptions();
        var ffa = isOneTeamMode;
        // A player already in a team keeps the join and scoreboard objects as they are; only
        // someone still choosing gets them laid out for the mode.
        if (!inTeam)
        {
            MatchUi.Show(TDMScoreboardsRoot, !ffa);
            MatchUi.Show(FFAScoreboardRoot, ffa);
            MatchUi.Show(FFAJoinButton, ffa);
            foreach (var b in TDMJoinButton)
            {
                MatchUi.Show(b, !ffa);
            }

            MatchUi.Show(JoinBusttons, true);
            MatchUi.Show(SpectatorButton, true);
            MatchUi.Show(BottonMenu, false);
        }

        var playing = RoomMenu != null && RoomMenu.isPlaying;
        MatchUi.Show(TopMenu, playing);
        MatchUi.Show(SuicideButton, playing);
        MatchUi.Show(ClassButtonUI, !playing && !inTeam);
        RefreshClassButtons();
        var data = tk_GameData.Instance;
        MatchUi.Set(Team1NameText, data.Team1Name.ToUpperInvariant());
        MatchUi.Set(Team2NameText, data.Team2Name.ToUpperInvariant());
        if (isConnected && Network.CurrentRoom is { } room)
        {
            MatchUi.Set(MaxKillsText, string.Format(CultureInfo.InvariantCulture, "{0} KILLS", PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(PropertiesKeys.RoomMaxKills))));
        }

        State = inTeam ? RoomMenuState.Hidde : RoomMenuState.Scoreboard;
    }

    /// <summary>One pass of the scoreboard: a row for every player with a team, refreshed rows, bot rows, the order.</summary>
    public void UpdateScoreboard()
    {
        // Called by the timer, on room property changes and directly when a page opens. Leaving a
        // room makes it a no-op, so a late timer call does no harm.
        if (Network.CurrentRoom is not { } room)
        {
            return;
        }

        var spectators = 0;
        var ffa = isOneTeamMode;
        foreach (var player in room.PlayerList)
        {
            var team = PlayerProperties.GetPlayerTeam(player);
            // Players without a team get no row and are only counted for the spectators text.
            if (team == Team.None)
            {
                spectators++;
                continue;
            }

            // Rows are found by actor number: nick names may repeat, and name plus number may collide.
            // A row whose player changed team is gone after its refresh; the new one is made in this same pass,
            // so a player who picks a team again is never missing from the board.
            if (_rows.TryGetValue(player.ActorNumber, out var row) && row != null && row.Refresh())
            {
                continue;
            }

            // In team modes every team but Delta lands in the second panel. SortScoreboard splits
            // the rows the same way, and the two must agree.
            var panel = ffa ? TeamFFAPanel : team == Team.Delta ? Team1Panel : Team2Panel;
            // No row is recorded here, so the next pass tries this player again once the panel and
            // template exist.
            if (panel == null || PlayerScoreboardPrefab is null)
            {
                continue;
            }

            row = PlayerScoreboardPrefab(panel);
            // A row is given either a player or a bot record, with null for the other; the bot
            // pass makes the opposite call.
            row.Init(player, this, null);
            _rows[player.ActorNumber] = row;
            cachePlayerScoreboard.Add(row);
        }

        // Bots come before the sort, so that rows made in this pass are already in order when it
        // ends.
        UpdateBotScoreboard();
        MatchUi.Set(SpectatorsCountText, string.Format(CultureInfo.InvariantCulture, tk_GameTexts.Spectators, spectators));
        SortScoreboard();
    }

    public void UpdateBotScoreboard()
    {
        var bots = AIManager;
        if (bots is null || !bots.BotsActive || bots.Records.Count == 0 || PlayerScoreboardPrefab is null)
        {
            return;
        }

        var ffa = isOneTeamMode;
        // Bots come and go as humans join and leave: a bot that left loses its row, one that came gets one.
        foreach (var gone in _botRows.Keys.Where(name => !bots.Records.Any(r => r.Name == name)).ToList())
        {
            RemoveUIBot(gone);
        }

        foreach (var record in bots.Records)
        {
            // A row is reused only while its team matches the record, because the team decided its
            // panel. A bot that changed sides has its row removed and made anew.
            if (_botRows.TryGetValue(record.Name, out var row) && row != null && row.InitTeam == record.Team)
            {
                row.InitBot(record);
                continue;
            }

            // Clears a stale entry of that name; for a bot seen for the first time it does
            // nothing.
            RemoveUIBot(record.Name);
            var panel = ffa ? TeamFFAPanel : record.Team == Team.Delta ? Team1Panel : Team2Panel;
            if (panel == null)
            {
                continue;
            }

            row = PlayerScoreboardPrefab(panel);
            row.Init(null, this, record);
            _botRows[record.Name] = row;
            cachePlayerScoreboard.Add(row);
        }

        botsScoreInstance = true;
    }

    /// <summary>Highest score on top; among equal scores the row made later is higher.</summary>
    public void SortScoreboard()
    {
        // Rows can be destroyed without passing through the removal methods. They are dropped
        // before Place asks each row for its score.
        cachePlayerScoreboard.RemoveAll(r => r == null);
        if (isOneTeamMode)
        {
            Place(cachePlayerScoreboard);
            return;
        }

        Place(cachePlayerScoreboard.Where(r => r.InitTeam == Team.Delta).ToList());
        Place(cachePlayerScoreboard.Where(r => r.InitTeam != Team.Delta).ToList());
    }

    /// <summary>The rows in their on-screen order, top first, per panel.</summary>
    public IReadOnlyList<tk_PlayerScoreboardUI> RowsOf(Transform? panel)
    {
        // Place writes the order into the sibling indexes, so walking the children in sequence
        // gives the order on screen. Children without a row component are skipped, and a null
        // panel gives an empty list.
        var list = new List<tk_PlayerScoreboardUI>();
        if (panel == null)
        {
            return list;
        }

        foreach (var child in panel.Children)
        {
            if (child.GameObject.GetComponent<tk_PlayerScoreboardUI>() is { } row && row != null)
            {
                list.Add(row);
            }
        }

        return list;
    }

    public void RemoveUIPlayer(tk_PlayerScoreboardUI row)
    {
        cachePlayerScoreboard.Remove(row);
        // The entry goes only if it still points at this very row. When a player changed team, a
        // newer row may hold the same actor number and must stay known.
        if (row.Actor != 0 && _rows.TryGetValue(row.Actor, out var known) && known == row)
        {
            _rows.Remove(row.Actor);
        }

        // Detached before it is destroyed, so the row stops counting among the panel's children at
        // once, whenever the destruction takes effect.
        row.GameObject.Transform.SetParent(null, false);
        GameObject.Destroy(row.GameObject);
    }

    public void RemoveUIBot(string name)
    {
        // An unknown name is ignored. An entry whose row is already gone is still removed, and
        // only the object clean-up is skipped.
        if (_botRows.Remove(name, out var row) && row != null)
        {
            cachePlayerScoreboard.Remove(row);
            row.GameObject.Transform.SetParent(null, false);
            GameObject.Destroy(row.GameObject);
        }
    }

    /// <summary>
    /// UpdateScoreboard walks only the players present, so the row of one who left has to be taken
    /// out here.
    /// </summary>
    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        if (_rows.Remove(player.ActorNumber, out var row) && row != null)
        {
            cachePlayerScoreboard.Remove(row);
            GameObject.Destroy(row.GameObject);
        }
    }

    /// <summary>
    /// Shows changed room values without waiting for the next timed pass, even while the board is
    /// hidden.
    /// </summary>
    public override void OnRoomPropertiesUpdate(PropertyTable changed) => UpdateScoreboard();

    public override void OnLeftRoom() => ShowMenu(false);

    /// <summary>
    /// Opens or closes the full in-match menu. The join buttons are hidden both ways; they return
    /// through ActiveChangeTeam, SetUpUI or SpectatorMode.
    /// </summary>
    public void ShowMenu(bool active)
    {
        MatchUi.Show(ScoreboardUI, active);
        MatchUi.Show(BottonMenu, active);
        MatchUi.Show(TopMenu, active);
        MatchUi.Show(JoinBusttons, false);
        var data = tk_GameData.Instance;
        // Offered only when the menu opens, the room menu allows it and the game data permits
        // changing team.
        MatchUi.Show(ChangeTeamButton, active && RoomMenu != null && RoomMenu.CanOfferChangeTeam && data.CanChangeTeam);
        if (active)
        {
            MatchUi.Show(SuicideButton, RoomMenu != null && RoomMenu.isPlaying);
            // The first repeat comes a second later, so one direct pass keeps the board from
            // opening with old rows.
            UpdateScoreboard();
            InvokeRepeating(UpdateScoreboard, 1f, 1f, nameof(UpdateScoreboard));
            State = RoomMenuState.Full;
        }
        else
        {
            CloseOptions();
            MatchUi.Show(ScoreBoardPopUp, false);
            MatchUi.Show(LeaveComfirmUI, false);
            CancelInvoke(nameof(UpdateScoreboard));
            State = RoomMenuState.Hidde;
        }
    }

    public void Resume()
    {
        Input.CursorLockMode = CursorLockMode.Confined;
        ShowMenu(false);
        MatchUi.Show(ScoreBoardPopUp, false);
    }

    /// <summary>
    /// Swaps the scoreboard for the options page. The timed scoreboard pass is not cancelled, so
    /// the rows are current on return.
    /// </summary>
    public void ActiveOptions()
    {
        MatchUi.Show(ScoreboardUI, false);
        MatchUi.Show(BottonMenu, false);
        if (OptionsMenu != null && !OptionsMenu.IsOpen)
        {
            OptionsMenu.Open();
        }

        MatchUi.Show(OptionsUI, true);
        MatchUi.Show(ScoreBoardPopUp, false);
        State = RoomMenuState.Options;
    }

    /// <summary>Back from the options page to the menu's scoreboard and buttons.</summary>
    public void ActiveScoreboard()
    {
        CloseOptions();
        MatchUi.Show(ScoreboardUI, true);
        // The bottom buttons belong to someone playing; a player still choosing a team gets the
        // board alone.
        if (RoomMenu != null && RoomMenu.isPlaying)
        {
            MatchUi.Show(BottonMenu, true);
        }

        State = RoomMenuState.Scoreboard;
    }

    /// <summary>The options page or the leave question shows: the match's own keys wait.</summary>
    public bool PageHoldsKeys
        => (OptionsMenu != null && OptionsMenu.HoldsEscape) || (LeaveComfirmUI != null && LeaveComfirmUI.ActiveSelf);

    public bool LeaveQuestionOpen => LeaveComfirmUI != null && LeaveComfirmUI.ActiveSelf;

    /// <summary>
    /// May be called in any state: the menu is closed only if open, and hiding the page again
    /// changes nothing.
    /// </summary>
    private void CloseOptions()
    {
        if (OptionsMenu != null && OptionsMenu.IsOpen)
        {
            OptionsMenu.Close();
        }

        MatchUi.Show(OptionsUI, false);
    }

    /// <summary>Watching without a team, from the overview camera; off brings the team choice back.</summary>
    public void SpectatorMode(bool active)
    {
        if (RoomMenu != null)
        {
            RoomMenu.SpectatorMode = active;
            // Leaving spectator mode also withdraws a pending wait for it; entering leaves that
            // flag alone.
            if (!active)
            {
                RoomMenu.WaitForSpectator = false;
            }
        }

        MatchUi.Show(SpectatorUI, active);
        MatchUi.Show(JoinBusttons, !active);
        MatchUi.Show(ScoreboardUI, !active);
        MatchUi.Show(BottonMenu, false);
        MatchUi.Show(ClassButtonUI, !active);
        MatchUi.Show(SpectatorButton, !active);
        State = active ? RoomMenuState.Hidde : RoomMenuState.Scoreboard;
        if (active)
        {
            CancelInvoke(nameof(UpdateScoreboard));
        }
        else
        {
            UpdateScoreboard();
            InvokeRepeating(UpdateScoreboard, 1f, 1f, nameof(UpdateScoreboard));
        }
    }

    /// <summary>Picks the class the next soldier plays, and keeps it for later matches.</summary>
    public void ChooseClass(int id)
    {
        // Numbers that name no class are ignored, so neither the current choice nor the stored one
        // can become undefined.
        if (!Enum.IsDefined((PlayerClass)id))
        {
            return;
        }

        tk_RoomMenu.PlayerClass = (PlayerClass)id;
        PlayerProperties.SavePlayerClass((PlayerClass)id);
        RefreshClassButtons();
    }

    /// <summary>Shows or hides the class buttons while playing; the cursor is freed for them and locked after.</summary>
    public void ShowClassButtons(bool show)
    {
        MatchUi.Show(ClassButtonUI, show);
        RefreshClassButtons();
        Input.CursorLockMode = show ? CursorLockMode.None : CursorLockMode.Locked;
    }

    public bool ClassButtonsShown => ClassButtonUI != null && ClassButtonUI.ActiveSelf;

    /// <summary>
    /// Greys out the current class and enables the rest. A button's index is compared with the
    /// numeric class value, so with value 2 chosen ClassButtons[2] is disabled; reordering the
    /// array or the enum alone would break the match.
    /// </summary>
    private void RefreshClassButtons()
    {
        for (var i = 0; i < ClassButtons.Length; i++)
        {
            if (ClassButtons[i] != null)
            {
                ClassButtons[i].Interactable = i != (int)tk_RoomMenu.PlayerClass;
            }
        }
    }

    /// <summary>
    /// Shows the board without the menu's top and bottom bars, and runs the timed pass only while
    /// it is up.
    /// </summary>
    public void ShowScoreboard(bool active)
    {
        MatchUi.Show(ScoreboardUI, active);
        State = active ? RoomMenuState.Scoreboard : RoomMenuState.Hidde;
        if (active)
        {
            UpdateScoreboard();
            InvokeRepeating(UpdateScoreboard, 1f, 1f, nameof(UpdateScoreboard));
        }
        else
        {
            CancelInvoke(nameof(UpdateScoreboard));
        }
    }

    public void OpenScoreboardPopUp(bool active, NetPlayer? player)
    {
        PlayerPopUp = player;
        MatchUi.Show(ScoreBoardPopUp, active);
    }

    /// <summary>
    /// Leaving takes two steps: false puts up the question and frees the cursor, true covers the
    /// screen and hands the departure to RoomMenu. CancelLeave is the way back from the first step.
    /// </summary>
    public void LeftRoom(bool quit)
    {
        if (!quit)
        {
            MatchUi.Show(LeaveComfirmUI, true);
            Input.CursorLockMode = CursorLockMode.None;
            return;
        }

        MatchUi.Show(LeaveComfirmUI, false);
        MatchUi.Show(BlackScreen, true);
        State = RoomMenuState.Hidde;
        if (RoomMenu != null)
        {
            RoomMenu.LeftOfRoom();
        }
    }

    public void CancelLeave()
    {
        MatchUi.Show(LeaveComfirmUI, false);
        Input.CursorLockMode = CursorLockMode.Confined;
    }

    /// <summary>
    /// RoomMenu does the actual joining; the rest clears away the choice pages, stops the timed
    /// pass and marks the player as in a team.
    /// </summary>
    public void JoinTeam(int id)
    {
        if (RoomMenu != null)
        {
            RoomMenu.JoinTeam(id);
        }

        MatchUi.Show(JoinBusttons, false);
        MatchUi.Show(ScoreboardUI, false);
        MatchUi.Show(BottonMenu, false);
        MatchUi.Show(ClassButtonUI, false);
        MatchUi.Show(AutoTeamUI, false);
        MatchUi.Show(SpectatorUI, false);
        MatchUi.Show(SpectatorButton, false);
        if (RoomMenu != null)
        {
            RoomMenu.SpectatorMode = false;
        }

        MatchUi.Show(TopMenu, false);
        CancelInvoke(nameof(UpdateScoreboard));
        inTeam = true;
        State = RoomMenuState.Hidde;
        // Asked last, after RoomMenu has handled the join and spectator mode is off, so the answer
        // reflects the new situation.
        MatchUi.Show(ChangeTeamButton, RoomMenu != null && RoomMenu.CanOfferChangeTeam);
    }

    /// <summary>
    /// Brings the join buttons back from the menu. State and inTeam stay as they are until JoinTeam
    /// runs.
    /// </summary>
    public void ActiveChangeTeam()
    {
        MatchUi.Show(FFAJoinButton, false);
        MatchUi.Show(FFAScoreboardRoot, false);
        MatchUi.Show(ChangeTeamButton, false);
        MatchUi.Show(BottonMenu, false);
        MatchUi.Show(JoinBusttons, true);
    }

    /// <summary>The team buttons show (at the start of a round, or to change team from the menu).</summary>
    public bool JoinButtonsShown => JoinBusttons != null && JoinBusttons.ActiveSelf;

    public void OnSpawnCount(int seconds)
    {
        MatchUi.Set(SpawnProtectionText, string.Format(CultureInfo.InvariantCulture, "SPAWN PROTECTION DISABLE IN: <b>{0}</b>", seconds));
        if (SpawnProtectionText != null)
        {
            // The text is visible only for a positive count, so a call with 0 takes it off the
            // screen.
            SpawnProtectionText.GameObject.SetActive(seconds > 0);
        }
    }

    public void OnKillCam(bool active, string killer, int gunId)
    {
        MatchUi.Set(KillCamNameText, killer);
        MatchUi.Set(KillCamSpectatingText, string.Format(CultureInfo.InvariantCulture, "<size=8>{0}:</size>\n{1}", tk_GameTexts.Spectating, killer));
        // Opening the kill camera restarts the countdown from the beginning. Closing it leaves the
        // countdown running to its end.
        if (active)
        {
            _respawn = 0f;
        }

        MatchUi.Show(KillCamUI, active);
    }

    /// <summary>The final panel of a round: the caption, the winner and the countdown.</summary>
    public void ShowFinal(bool oneMatch, string winner, int countdown)
    {
        MatchUi.Show(FinalUI, true);
        MatchUi.Set(FinalCaptionText, oneMatch ? tk_GameTexts.FinalOneMatch : tk_GameTexts.FinalRounds);
        MatchUi.Set(FinalWinnerText, string.Format(CultureInfo.InvariantCulture, "{0} {1}", winner, tk_GameTexts.FinalWinner).ToUpperInvariant());
        MatchUi.Set(FinalCountText, countdown.ToString(CultureInfo.InvariantCulture));
    }

    public void ResetRound()
    {
        MatchUi.Show(FinalUI, false);
        // Must come before SetUpUI, which otherwise would keep the join buttons hidden and set
        // State to Hidde.
        inTeam = false;
        SetUpUI();
        // The team choice shows the board: keep it current, as the first round's does.
        UpdateScoreboard();
        InvokeRepeating(UpdateScoreboard, 1f, 1f, nameof(UpdateScoreboard));
    }

    protected override void OnFrame()
    {
        if (_respawn >= 0f && _respawn < 1f)
        {
            var t = tk_GameData.Instance.PlayerRespawnTime;
            // Advances by the share of the respawn time that passed, capped at 1. With a time of 5
            // s, half way gives 0.5 and the text shows floor(5 × 0.5) = 2. A time of zero or less
            // finishes at once, avoiding the division.
            _respawn = t > 0f ? MathF.Min(1f, _respawn + (Time.DeltaTime / t)) : 1f;
            MatchUi.Set(RespawnCountText, string.Format(CultureInfo.InvariantCulture, tk_GameTexts.RespawnIn, (int)MathF.Floor(t * (1f - _respawn))));
        }

        var clock = tk_RoundTime.Instance;
        if (clock != null && !clock.Initialized)
        {
            MatchUi.Set(ClockText, "--:--");
        }
        else if (clock != null && clock.CurrentTime > 0f)
        {
            // Rounded up: 89.2 s left becomes 90 and is shown as 1 minute 30. At zero without
            // isFinish no branch applies and the last text stands.
            var s = (int)MathF.Ceiling(clock.CurrentTime);
            MatchUi.Set(ClockText, tk_UtilityHelper.GetTimeFormat((s / 60) % 60, s % 60));
        }
        else if (clock != null && clock.isFinish)
        {
            // The last second shown rounds up, so a round that ran out would otherwise stand at 00:01.
            MatchUi.Set(ClockText, tk_UtilityHelper.GetTimeFormat(0, 0));
        }

        var manager = GameManager != null ? GameManager : tk_GameManager.Instance;
        if (manager != null && Network.CurrentRoom is { } waiting)
        {
            // Kept once found; until then the search repeats each frame. Inactive objects are
            // included, so a switched-off tk_AFK is found too.
            var afk = _afk != null ? _afk : _afk = GameObject.FindObjectOfType<tk_AFK>(includeInactive: true);
            // One text serves three messages: the AFK warning wins, then the waiting count, then
            // the ping warning. An empty PingWarning thus also clears the line.
            MatchUi.Set(StatusText, afk != null && afk.Warning.Length > 0 ? afk.Warning
                : manager.GameMatchState == MatchState.Waiting
                ? string.Format(CultureInfo.InvariantCulture, tk_GameTexts.WaitingPlayers, waiting.PlayerCount, manager.WaitingPlayersAmount)
                : PingWarning);
        }

        if (Network.CurrentRoom is { } room)
        {
            MatchUi.Set(Team1ScoreText, PlayerProperties.GetRoomScore(room, Team.Delta).ToString(CultureInfo.InvariantCulture));
            MatchUi.Set(Team2ScoreText, PlayerProperties.GetRoomScore(room, Team.Recon).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Sorts ascending and hands out the indexes from the bottom up. Rows A, B, C made in that
    /// order with scores 5, 9, 5 sort to A, C, B and get indexes 2, 1, 0, so the board reads B, C,
    /// A.
    /// </summary>
    private void Place(List<tk_PlayerScoreboardUI> rows)
    {
        var ordered = rows.Select((r, i) => (Row: r, Index: i)).OrderBy(x => x.Row.GetScore()).ThenBy(x => x.Index).Select(x => x.Row).ToList();
        var n = ordered.Count;
        for (var i = 0; i < n; i++)
        {
            if (ordered[i] == null)
            {
                break;
            }

            ordered[i].Transform.SetSiblingIndex(n - 1 - i);
        }
    }
}
