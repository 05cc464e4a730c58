/*
 * Drives the multiplayer lobby as a chain of requests and network callbacks. OnCreated prepares
 * the state and starts the opening sequence; an accepted name leads through AcceptName to
 * ConnectNetwork, then OnConnectedToMaster and OnJoinedLobby bring up the main menu or the pending
 * quick start. Creating or joining a room notes it in _pendingRoom and covers the screen until
 * OnJoinedRoom moves to the map or Refused uncovers it and gives the reason. PendingRegion carries
 * a region choice across a disconnect. The host options are positions in the public arrays, and
 * RefreshHostLabels has to follow a change to them.
 */
using System.Collections;
using System.Globalization;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The multiplayer lobby: names the player, connects to the room service, lists the rooms, creates rooms from the
/// options picked, joins a listed room (the service checks its password) or matchmakes into one, changes region,
/// and loads the joined room's map. A refused create or join, or a room whose map this game does not have, leaves
/// the player in the lobby with a message.
/// </summary>
public sealed class tk_Lobby : tk_NetHelper
{
    // ---- set by the scene ----
    public int MainMenuWindow = (int)LobbyWindow.MainMenu;
    public string AppVersion = "1.0";
    public string RoomNamePrefix = "TesselRoom {0}";
    public string PlayerNamePrefix = "Guest {0}";
    public SeverRegionCode DefaultServer = SeverRegionCode.usw;
    /// <summary>
    /// This list and the three below must each hold at least one entry, since RefreshHostLabels
    /// reads them by position without a check.
    /// </summary>
    public int[] maxPlayers = [6, 2, 4, 8];
    /// <summary>
    /// In seconds; the label divides by 60, so 600 reads as "10 Minutes".
    /// </summary>
    public int[] RoomTime = [600, 300, 900, 1200];
    public int[] RoomKills = [50, 100, 150, 200];
    /// <summary>
    /// In milliseconds, where 0 means no limit: the label shows NoLimit and JoinListedRoom skips
    /// its ping check.
    /// </summary>
    public int[] MaxPing = [1000, 0];
    public List<AllScenes> m_scenes = new();
    /// <summary>
    /// The windows in the order of the LobbyWindow numbers, so a window's number is its position
    /// here. Empty slots are allowed and skipped.
    /// </summary>
    public List<GameObject?> MenusUI = new();
    public bool RememberPlayerName = true;
    public bool UseLobbyChat = true;
    public bool ShowStatistics = true;

    /// <summary>Seconds quick play shows its window before it asks the service.</summary>
    public float SeekDelay = 3f;

    public GameObject? RoomListPanel;
    public tk_RoomInfo? RoomInfoPrefab;
    public Text? PlayerNameText;
    public Text? CoinsText;
    public Text? MaxPlayerText;
    public Text? RoundTimeText;
    public Text? GameModeText;
    public Text? MaxKillsText;
    public Text? MaxPingText;
    public Text? MapNameText;
    public Image? MapPreviewImage;
    public Text? PasswordLogText;
    public Text? LoadingText;
    public Text? NoRoomText;
    public Text? DisconnectText;
    public Text? NoticeText;
    public InputField? PlayerNameField;
    public InputField? RoomNameField;
    public InputField? RoomPasswordField;
    public InputField? EnterPasswordField;
    public InputField? StaffPasswordField;
    public Toggle? WithBotsToggle;
    public Toggle? AutoTeamToggle;
    public Toggle? FriendlyFireToggle;
    public Toggle? RoundsToggle;
    public Dropdown? RegionDropdown;
    public GameObject? PasswordWindow;
    public GameObject? KickedWindow;
    public GameObject? PingKickWindow;
    public GameObject? AfkKickWindow;
    public GameObject? PingTooHighWindow;
    public GameObject? DisconnectWindow;
    public GameObject? SeekingWindow;
    public GameObject? NoticeWindow;
    public GameObject? FadeImage;
    public GameObject? LoadingScreen;
    public GameObject? StatisticsPanel;
    /// <summary>
    /// Ordered by the PlayerClass numbers, because OnChangeClass compares a button's position with
    /// the class.
    /// </summary>
    public Button[] ClassButtons = Array.Empty<Button>();
    public tk_NetGame? NetGameTemplate;
    public SettingsMenu? SettingsMenu;

    // ---- state ----
    public string playerName = string.Empty;
    public string hostName = string.Empty;
    /// <summary>
    /// A position in maxPlayers, not a number of players: 1 stands for maxPlayers[1], which is 2
    /// places by default. r_Time, CurrentMaxKills and CurrentMaxPing work the same way on their own
    /// arrays.
    /// </summary>
    public int players;
    public int r_Time;
    public int CurrentMaxKills;
    public int CurrentMaxPing;
    public int CurrentGameMode;
    public int CurrentScene;
    public string[] GameModes = Enum.GetNames<GameMode>();
    public bool GamePerRounds;
    public bool AutoTeamSelection;
    public bool FriendlyFire;
    /// <summary>
    /// The entries on screen; after a refresh, entry i shows room i of the list received last.
    /// </summary>
    public readonly List<tk_RoomInfo> CacheRoomList = new();
    /// <summary>
    /// The name typed last, held while the staff password window is open so that EnterPassword
    /// knows whose password it checks.
    /// </summary>
    public string CachePlayerName = string.Empty;

    /// <summary>The room whose password is being asked for.</summary>
    public string? checkingRoom;
    /// <summary>
    /// A position in Regions, or -1 when no change is waiting. ChangeServerCloud sets it and
    /// ConnectNetwork uses it up; in between, OnDisconnected takes a disconnect asked for by this
    /// client as half of a region change.
    /// </summary>
    public int PendingRegion = -1;
    /// <summary>
    /// Until this is true, picking a region only notes the choice, because there is no earlier
    /// connection to replace.
    /// </summary>
    public bool FirstConnectionMade;
    /// <summary>
    /// Set before a deliberate exit disconnects, so that OnDisconnected neither shows an error nor
    /// connects again.
    /// </summary>
    public bool AppQuit;
    public bool isSeekingMatch;

    /// <summary>The room a join or create was asked for, until the service answers.</summary>
    private string? _pendingRoom;
    /// <summary>
    /// True from the moment a map load starts, which keeps OnConnectedToMaster from joining the
    /// lobby meanwhile. OnCreated and ShowDisconnect clear it.
    /// </summary>
    private bool _loadingMap;

    /// <summary>The region codes in the order the drop-down lists them (every member but none).</summary>
    public static IReadOnlyList<SeverRegionCode> Regions { get; } = Enum.GetValues<SeverRegionCode>().Where(c => c != SeverRegionCode.none).ToArray();

    /// <summary>
    /// Searches the scene on each read, so callers that need it more than once keep it in a local.
    /// The pattern tests only the reference; the second test goes through the type's own null
    /// comparison, where it has one.
    /// </summary>
    public tk_NetGame? NetGame => GameObject.FindObjectOfType<tk_NetGame>() is { } g && g != null ? g : null;

    /// <summary>Whether the statistics' and lobby's owners are in the default lobby (for the windows that need it).</summary>
    public bool InLobby => Network.InLobby;

    /// <summary>A room to host or join once connected (from the command line); taken by the first lobby that joins.</summary>
    public static QuickStart? PendingQuickStart
    {
        get => s_pendingQuickStart.Value;
        set => s_pendingQuickStart.Value = value;
    }

    private static readonly EngineStatic<QuickStart?> s_pendingQuickStart = new();

    protected override void OnCreated()
    {
        RegisterCallbacks();
        // A match pauses dispatch while it loads, and one that lost its server comes back here still paused.
        Network.IsMessageQueueRunning = true;
        _loadingMap = false;
        tk_UtilityHelper.LockCursor(false);
        LobbySettings.ApplyAll();
        // The generated name goes both into hostName and into the field, since CreateRoom reads
        // the field when there is one and hostName otherwise.
        hostName = string.Format(CultureInfo.InvariantCulture, RoomNamePrefix, GameRandom.Range(10, 999));
        SetField(RoomNameField, hostName);
        GameModes = Enum.GetNames<GameMode>();
        // The copy survives scene loads, so a lobby entered after a match finds the earlier one
        // and must not add a second.
        if (NetGame == null && NetGameTemplate != null)
        {
            var copy = GameObject.Instantiate(NetGameTemplate.GameObject);
            copy.Name = "tk_NetGame";
            copy.SetActive(true);
            copy.SurviveSceneLoads();
        }

        // The addresses have to be in place before the opening sequence reaches ConnectNetwork.
        ApplyServerSettings();
        LoadNotices();
        RefreshHostLabels();
        // The var pattern matches any value and only names the result. OnChangeClass then marks
        // the saved class's button as chosen.
        if (PlayerProperties.GetSavePlayerClass() is var saved)
        {
            OnChangeClass(saved);
        }

        if (RegionDropdown != null)
        {
            RegionDropdown.ClearOptions();
            RegionDropdown.AddOptions(Regions.Select(r => r.ToString()));
            // The value is set silently and the listener added last, so filling the list does not
            // start a region change. RegionIndex gives -1 for a region that is not listed, and
            // Math.Max turns that into the first entry.
            RegionDropdown.SetValueWithoutNotify(Math.Max(0, RegionIndex(StoredRegion)));
            RegionDropdown.OnValueChanged.AddListener(ChangeServerCloud);
        }

        if (FadeImage != null)
        {
            FadeImage.SetActive(false);
        }

        StartSequence(OpeningSequence());
    }

    /// <summary>
    /// Disabling and destroying both unregister, so the callbacks stop whichever of the two comes
    /// first.
    /// </summary>
    protected override void OnDisabled() => UnregisterCallbacks();

    protected override void OnDestroyed() => UnregisterCallbacks();

    protected override void OnPhysicsStep()
    {
        if (PlayerNameText != null && Network.IsConnected)
        {
            // The name is escaped so that it cannot act as markup in the label, while RolePrefix
            // is added as it is.
            PlayerNameText.Value = RichText.Escape(Network.NickName) + tk_GameData.Instance.RolePrefix;
        }
    }

    protected override void OnFrame()
    {
        MenuKeys();
        if (!BackKey.Take())
        {
            return;
        }

        // Escape closes the message on top, else goes back one window, and from the first ones back out of the lobby.
        if (CloseMessages())
        {
            return;
        }

        // From the staff password window the way back is the name window, and from other windows
        // in the lobby it is the main menu. What remains, such as the main menu itself or the name
        // window before connecting, leaves the lobby altogether.
        if (IsShown(LobbyWindow.StaffPassword))
        {
            ClosePassField();
        }
        else if (Network.InLobby && !IsShown(LobbyWindow.MainMenu))
        {
            GoToMainMenu();
        }
        else
        {
            GoToGunSelection();
        }
    }

    /// <summary>The main menu's buttons by number (1 quick play ... 6 quit); Enter creates in the host window and quits in the quit window.</summary>
    private void MenuKeys()
    {
        // Keys are ignored while a message, the seeking window or the fade is up, so no second
        // request can be started from the keyboard while a create or join is waiting.
        if (AnyMessageShown)
        {
            return;
        }

        if (IsShown(LobbyWindow.MainMenu))
        {
            Action[] buttons = [AutoMatch, ShowHost, ShowJoin, ShowSettings, ShowRegion, ShowQuit];
            for (var i = 0; i < buttons.Length; i++)
            {
                // The keys are counted on from Alpha1, so position 0 is key 1 and position 2,
                // ShowJoin, is key 3. The order of the array is therefore the numbering the player
                // uses.
                if (Input.GetKeyDown(Key.Alpha1 + i))
                {
                    buttons[i]();
                    return;
                }
            }
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            // Enter typed into a focused field belongs to that field and must not create the room.
            // A field the scene leaves out counts as not focused.
            if (IsShown(LobbyWindow.Host) && (RoomNameField == null || !RoomNameField.IsFocused) && (RoomPasswordField == null || !RoomPasswordField.IsFocused))
            {
                CreateRoom();
            }
            else if (IsShown(LobbyWindow.Quit))
            {
                QuitGame(true);
            }
        }
    }

    /// <summary>
    /// Also counts the seeking window and the fade, which block the menu keys but are not messages
    /// that CloseMessages can close.
    /// </summary>
    private bool AnyMessageShown
        => new[] { PasswordWindow, KickedWindow, PingKickWindow, AfkKickWindow, PingTooHighWindow, DisconnectWindow, NoticeWindow, SeekingWindow, FadeImage }
            .Any(w => w != null && w.ActiveSelf);

    // ---- windows ----

    public bool IsShown(LobbyWindow window) => (int)window < MenusUI.Count && MenusUI[(int)window] is { } w && w != null && w.ActiveSelf;

    /// <summary>
    /// Shows one window and hides the others. The bar is left out of the loop because it appears
    /// together with other windows and has its own rule below.
    /// </summary>
    public void ChangeWindow(int id)
    {
        for (var i = 0; i < MenusUI.Count; i++)
        {
            if (MenusUI[i] is not { } w || w == null || i == (int)LobbyWindow.Bar)
            {
                continue;
            }

            w.SetActive(i == id);
        }

        if (Bar is { } bar)
        {
            // The bar is hidden in the three windows that come before the lobby is reached:
            // connecting, player name and staff password.
            bar.SetActive(id != (int)LobbyWindow.Connecting && id != (int)LobbyWindow.PlayerName && id != (int)LobbyWindow.StaffPassword);
        }

        if (id == (int)LobbyWindow.Join)
        {
            // Filled from the list the network already holds, so the window does not stay out of
            // date until the next OnRoomListUpdate.
            RefreshRoomList(Network.RoomList);
        }
    }

    public void ChangeWindow(int id, int id2)
    {
        // This call hides every window but the first and the bar, so the second can only be shown
        // after it.
        ChangeWindow(id);
        if (id2 >= 0 && id2 < MenusUI.Count && MenusUI[id2] is { } w && w != null)
        {
            w.SetActive(true);
        }
    }

    /// <summary>
    /// Null when the list has no second slot or that slot is empty; ChangeWindow then leaves the
    /// bar alone.
    /// </summary>
    private GameObject? Bar => MenusUI.Count > 1 && MenusUI[1] is { } b && b != null ? b : null;

    public void ShowHost() => ChangeWindow((int)LobbyWindow.Host);

    public void ShowJoin() => ChangeWindow((int)LobbyWindow.Join);

    public void ShowSettings()
    {
        ChangeWindow((int)LobbyWindow.Settings);
        if (SettingsMenu != null)
        {
            SettingsMenu.Open();
        }
    }

    public void ShowRegion() => ChangeWindow((int)LobbyWindow.Region);

    public void ShowQuit() => ChangeWindow((int)LobbyWindow.Quit);

    /// <summary>The message windows on top; true when one was open and is now closed.</summary>
    public bool CloseMessages()
    {
        var closed = false;
        foreach (var w in new[] { PasswordWindow, KickedWindow, PingKickWindow, AfkKickWindow, PingTooHighWindow, DisconnectWindow, NoticeWindow })
        {
            if (w != null && w.ActiveSelf)
            {
                w.SetActive(false);
                closed = true;
            }
        }

        // Closing a message also drops the room whose password was asked for, so a later OK cannot
        // join it, and clears the ping kick flag, so that LoadNotices does not show the same
        // notice in the next lobby.
        if (closed)
        {
            checkingRoom = null;
            if (NetGame is { } game)
            {
                game.hasPingKick = false;
            }

            // Dismissing a message while offline tries the connection again. If that attempt fails
            // at once, ConnectNetwork opens the disconnect window anew, and the method still
            // returns true.
            if (DisconnectWindow != null && !Network.IsConnected)
            {
                ConnectNetwork();
            }
        }

        return closed;
    }

    public void CloseKickMessage()
    {
        foreach (var w in new[] { KickedWindow, PingTooHighWindow, PingKickWindow })
        {
            Show(w, false);
        }

        if (NetGame is { } game)
        {
            game.hasPingKick = false;
        }
    }

    /// <summary>Tells the player something went wrong, with the lobby uncovered and usable behind it.</summary>
    public void ShowNotice(string text)
    {
        Log.Warning("Lobby: " + text);
        // Uncovers the lobby first, as the notice often ends a create or join that had covered it.
        // This also forgets _pendingRoom, so callers that need the room must read it before.
        UndoFade();
        if (NoticeText != null)
        {
            // Escaped because the text can carry words from outside this class, such as a refusal
            // from the service.
            NoticeText.Value = RichText.Escape(text);
        }

        Show(NoticeWindow, true);
    }

    private static void Show(GameObject? window, bool show)
    {
        if (window != null)
        {
            window.SetActive(show);
        }
    }

    /// <summary>
    /// Covers the lobby while a create or join waits for its answer; AnyMessageShown counts it,
    /// which blocks the menu keys. UndoFade takes it away when the request fails.
    /// </summary>
    private void ShowFade() => Show(FadeImage, true);

    /// <summary>The lobby music at its set volume times <paramref name="factor"/> (0 while a map loads).</summary>
    private static void MusicFade(float factor)
    {
        var manager = SoundManager.instance;
        if (manager != null && manager.BgSound != null)
        {
            manager.BgSound.Volume = GameSettings.MusicVolume * factor;
        }
    }

    /// <summary>
    /// Takes back what StartRoom and JoinByName set up: the cover, the pending room and the
    /// silenced music. After a join, which leaves the music alone, the last step only sets the
    /// normal volume again.
    /// </summary>
    private void UndoFade()
    {
        Show(FadeImage, false);
        _pendingRoom = null;
        MusicFade(1f);
    }

    // ---- opening and name ----

    private IEnumerator OpeningSequence()
    {
        // The screen stays for 1.5 seconds but the name is settled after 0.5, so the first window
        // changes beneath it. If that step connects at once, ConnectNetwork's own call replaces
        // this timer.
        ShowLoadingScreen(true, 1.5f, tk_GameTexts.LoadingLocalContent);
        yield return Wait.Seconds(0.5f);
        GetPlayerName();
    }

    public void ShowLoadingScreen(bool autoHide, float showTime, string text)
    {
        if (LoadingText != null)
        {
            LoadingText.Value = text;
        }

        Show(LoadingScreen, true);
        // A hide still waiting from an earlier call would close the new screen too soon, so it is
        // stopped by its name first. Without autoHide, the screen stays until a later call or
        // ShowDisconnect takes it down.
        StopSequence("HideLoading");
        if (autoHide)
        {
            StartSequence("HideLoading", HideLoadingAfter(showTime));
        }
    }

    private IEnumerator HideLoadingAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Show(LoadingScreen, false);
    }

    public void GetPlayerName()
    {
        // A result of 0 means the name may be used without further questions. An empty name, or
        // one with another result, goes on to the paths below.
        if (Network.NickName.Length > 0 && tk_GameData.Instance.CheckPlayerName(Network.NickName) == 0)
        {
            // Back from a match, or named on the command line.
            playerName = Network.NickName;
            LoadCoins();
            GoToMainMenu();
            return;
        }

        if (PendingQuickStart is not null)
        {
            // Going straight in: no name window, the stored name or a guest's.
            var stored = PrefsStore.GetString(SettingsKeys.UserName);
            var name = CleanName(stored);
            // The stored name is used only if it is still valid after cleaning; otherwise a guest
            // name such as "Guest 42" is made. With store: false the remembered name is not
            // overwritten by the guest's.
            AcceptName(name.Length > 0 && Limits.IsValidName(name) ? name : string.Format(CultureInfo.InvariantCulture, PlayerNamePrefix, GameRandom.Range(1, 9999)), store: false);
            return;
        }

        GeneratePlayerName();
    }

    /// <summary>
    /// Only proposes a name in the field; nothing is accepted until the player submits it through
    /// EnterName. With RememberPlayerName off, or nothing stored, the proposal is a random guest
    /// name.
    /// </summary>
    public void GeneratePlayerName()
    {
        var stored = PrefsStore.GetString(SettingsKeys.UserName);
        var name = RememberPlayerName && stored.Length > 0
            ? stored
            : string.Format(CultureInfo.InvariantCulture, PlayerNamePrefix, GameRandom.Range(1, 9999));
        SetField(PlayerNameField, name);
        ChangeWindow((int)LobbyWindow.PlayerName);
    }

    /// <summary>The name field's submit (and its OK button).</summary>
    public void EnterName() => EnterName(PlayerNameField != null ? PlayerNameField.Value : string.Empty);

    public void EnterName(string typed)
    {
        var name = CleanName(typed);
        // CleanName gives an empty string both for a blank entry and for one with a refused
        // character. Either way the window stays open and the field keeps its text.
        if (name.Length == 0)
        {
            return;
        }

        // Kept before the check, because the staff case returns here and EnterPassword picks the
        // name up later.
        CachePlayerName = name;
        // A result of 2 refuses the name and empties the field, and 1 asks for the staff password
        // first. Other results go on to the validity check below.
        switch (tk_GameData.Instance.CheckPlayerName(name))
        {
            case 2:
                SetField(PlayerNameField, string.Empty);
                return;
            case 1:
                SetField(StaffPasswordField, string.Empty);
                ChangeWindow((int)LobbyWindow.StaffPassword);
                return;
        }

        if (!Limits.IsValidName(name))
        {
            SetField(PlayerNameField, string.Empty);
            return;
        }

        AcceptName(name, store: true);
    }

    public void EnterPassword() => EnterPassword(StaffPasswordField != null ? StaffPasswordField.Value : string.Empty);

    public void EnterPassword(string password)
    {
        if (password.Length == 0)
        {
            return;
        }

        // A wrong password only empties the field, so the player can try again or go back with
        // ClosePassField.
        if (!tk_GameData.Instance.CheckPasswordUse(CachePlayerName, password))
        {
            SetField(StaffPasswordField, string.Empty);
            return;
        }

        // A staff name is not stored, so GeneratePlayerName will not propose it at the next start.
        AcceptName(CachePlayerName, store: false);
    }

    public void ClosePassField() => ChangeWindow((int)LobbyWindow.PlayerName);

    private void AcceptName(string name, bool store)
    {
        // Set before LoadCoins, which looks the coins up by playerName.
        playerName = name;
        if (store)
        {
            PrefsStore.SetString(SettingsKeys.UserName, name);
            LoadCoins();
        }

        // Must come before ConnectNetwork, which copies the nickname into the user id.
        Network.NickName = name;
        ConnectNetwork();
    }

    /// <summary>The typed name on one line, without the characters the game's texts treat as markup or format slots.</summary>
    public static string CleanName(string? typed)
    {
        var name = (typed ?? string.Empty).Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal).Trim();
        // One opening bracket of any of the three kinds refuses the entire name instead of being
        // cut out: " Bob " becomes "Bob", while "Bob[1]" becomes empty. Closing brackets alone
        // pass.
        return name.Contains('[', StringComparison.Ordinal) || name.Contains('{', StringComparison.Ordinal) || name.Contains('<', StringComparison.Ordinal) ? string.Empty : name;
    }

    private void LoadCoins()
    {
        var coins = tk_GameData.Instance.VirtualCoins;
        coins.LoadCoins(playerName);
        if (CoinsText != null)
        {
            CoinsText.Value = coins.UserCoins.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ---- connection ----

    public void ConnectNetwork()
    {
        // Makes the call harmless when already connected, so the menu and message code can ask for
        // a connection without tracking its state.
        if (Network.IsConnected)
        {
            return;
        }

        Network.UserId = Network.NickName;
        Network.Settings.AppVersion = AppVersion;
        // A region just picked wins over the stored one. The position needs no check here because
        // ChangeServerCloud lets only valid ones through.
        var region = PendingRegion >= 0 ? Regions[PendingRegion] : StoredRegion;
        if (PendingRegion >= 0)
        {
            FirstConnectionMade = true;
            // Stored so that the next start uses the same region. The reset to -1 just after keeps
            // a later disconnect from being read as another region change.
            PrefsStore.SetString(SettingsKeys.Region, region.ToString());
            PendingRegion = -1;
        }

        ChangeWindow((int)LobbyWindow.Connecting);
        ShowLoadingScreen(false, 2f, tk_GameTexts.ConnectingToGameServer);
        // False means the attempt failed right away, so the loading screen is taken down and the
        // message shown here. A connection that fails later is reported through OnDisconnected.
        if (!Network.ConnectToRegion(region.ToString()))
        {
            ShowLoadingScreen(true, 0f, string.Empty);
            ShowDisconnect("ServerUnreachable");
        }
    }

    /// <summary>
    /// The stored text may be anything, and Enum.TryParse also accepts plain numbers such as "99",
    /// which IsDefined then rejects. Unreadable text, an undefined number and none all fall back to
    /// DefaultServer.
    /// </summary>
    public SeverRegionCode StoredRegion
        => Enum.TryParse<SeverRegionCode>(PrefsStore.GetString(SettingsKeys.Region, DefaultServer.ToString()), out var code) && code != SeverRegionCode.none
            && Enum.IsDefined(code) ? code : DefaultServer;

    /// <summary>
    /// Returns -1 for a code that is not listed, such as none; callers must handle that before
    /// using it as a position.
    /// </summary>
    public static int RegionIndex(SeverRegionCode code)
    {
        for (var i = 0; i < Regions.Count; i++)
        {
            if (Regions[i] == code)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Every region names a server: its own stored address, else the one every region shares (the command line's or
    /// the stored one), else the service on this machine.
    /// </summary>
    public void ApplyServerSettings()
    {
        var settings = Network.Settings;
        // An address that is already set wins, and the stored one only fills a blank. Text that
        // does not parse as an address is ignored.
        if (string.IsNullOrWhiteSpace(settings.DefaultAddress))
        {
            var shared = PrefsStore.GetString(LobbyServerKey);
            if (shared.Length > 0 && NetworkSettings.TryParseAddress(shared, out _, out _))
            {
                settings.DefaultAddress = shared;
            }
        }

        foreach (var region in Regions)
        {
            var own = PrefsStore.GetString(LobbyServerKey + "." + region);
            // A region with no readable address of its own keeps whatever entry it had, so the
            // shared address can still serve it.
            if (own.Length > 0 && NetworkSettings.TryParseAddress(own, out _, out _))
            {
                settings.Regions[region.ToString()] = own;
            }
        }
    }

    /// <summary>The stored "host:port" every region uses; "vekt.lobby.server.{region}" names one region's own.</summary>
    public const string LobbyServerKey = "vekt.lobby.server";

    public override void OnConnectedToMaster()
    {
        FirstConnectionMade = true;
        Log.Info("Server connection established to: " + Network.CurrentRegion);
        // While a map is loading the player is on the way into a match, and joining the lobby
        // would work against that.
        if (!_loadingMap)
        {
            Network.JoinLobby();
        }
    }

    public override void OnJoinedLobby()
    {
        Log.Info("Player joined to the lobby: " + Network.UserId);
        ShowLoadingScreen(true, 0.5f, tk_GameTexts.ConnectingToGameServer);
        ChangeWindow(MainMenuWindow);
        if (ShowStatistics && StatisticsPanel != null)
        {
            StatisticsPanel.SetActive(true);
        }

        if (PendingQuickStart is { } quick)
        {
            // Cleared before it runs, so returning to the lobby after the match, or after a
            // refusal, does not start it again.
            PendingQuickStart = null;
            RunQuickStart(quick);
        }
    }

    /// <summary>Hosts through the host window's own choices and Create, or joins a room by name.</summary>
    public void RunQuickStart(QuickStart quick)
    {
        ArgumentNullException.ThrowIfNull(quick);
        if (quick.JoinRoom is { } room)
        {
            Log.Info("Joining room " + room + " from the command line.");
            JoinFriendRoom(room);
            return;
        }

        var map = m_scenes.FindIndex(s => string.Equals(s.m_SceneName, quick.Map, StringComparison.Ordinal));
        var mode = Array.IndexOf(GameModes, quick.Mode);
        // FindIndex and IndexOf give -1 when nothing matches. Both are tested before any host
        // option changes, so a bad command line leaves the host window as it was.
        if (map < 0 || mode < 0)
        {
            ShowNotice("The map or mode asked for on the command line is not offered here.");
            return;
        }

        CurrentScene = map;
        CurrentGameMode = mode;
        // BuildRoomProperties reads the toggle itself, so setting it is what turns bots on for
        // this room. The number of bots only affects the room's size.
        WithBotsToggle?.SetIsOnWithoutNotify(quick.Bots > 0);
        // Name and field are set together because CreateRoom prefers the field's text to hostName.
        if (quick.RoomName is { } roomName)
        {
            hostName = roomName;
            RoomNameField?.SetValueWithoutNotify(roomName);
        }

        RefreshHostLabels();
        ShowHost();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Hosting {quick.Mode} on {quick.Map} with {quick.Bots} bots from the command line."));
        // Bots fill the places humans leave free: the host's place and one per bot.
        CreateRoom(quick.Bots > 0 ? quick.Bots + 1 : null);
    }

    /// <summary>
    /// Picks the step that fits the connection: connect when offline, show the menu when in the
    /// lobby, or join the lobby when connected but outside it, after which OnJoinedLobby shows the
    /// menu. Inside a room it only lifts the fade.
    /// </summary>
    public void GoToMainMenu()
    {
        Show(FadeImage, false);
        if (!Network.IsConnected)
        {
            ConnectNetwork();
        }
        else if (Network.InLobby)
        {
            ChangeWindow(MainMenuWindow);
        }
        else if (!Network.InRoom)
        {
            Network.JoinLobby();
        }
    }

    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        Log.Info("We received a new room list, total rooms: " + rooms.Count);
        RefreshRoomList(rooms);
    }

    /// <summary>
    /// One entry per room, in the order received. Entries on screen are filled again rather than made anew, so a
    /// list that arrives while the player presses Join does not take the button from under the finger.
    /// </summary>
    private void RefreshRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        // Entries whose objects are gone are dropped first, as they would throw off the count and
        // the positions used below.
        CacheRoomList.RemoveAll(entry => entry == null);
        if (NoRoomText != null)
        {
            NoRoomText.Value = rooms.Count == 0 ? tk_GameTexts.NoRoomsCreated : string.Empty;
        }

        // Surplus entries go from the end, so the ones that stay keep their positions: with 5
        // entries and 3 rooms, entries 4 and 3 are destroyed. Without a prefab or a panel the list
        // is emptied completely.
        while (CacheRoomList.Count > rooms.Count || (CacheRoomList.Count > 0 && (RoomInfoPrefab == null || RoomListPanel == null)))
        {
            GameObject.Destroy(CacheRoomList[^1].GameObject);
            CacheRoomList.RemoveAt(CacheRoomList.Count - 1);
        }

        if (RoomInfoPrefab == null || RoomListPanel == null)
        {
            return;
        }

        for (var i = 0; i < rooms.Count; i++)
        {
            // New entries are made only past the existing ones: with 3 entries and 5 rooms, that
            // is for i = 3 and i = 4.
            if (i >= CacheRoomList.Count)
            {
                var copy = GameObject.Instantiate(RoomInfoPrefab.GameObject, RoomListPanel.Transform);
                copy.SetActive(true);
                CacheRoomList.Add(copy.GetComponent<tk_RoomInfo>()!);
            }

            var entry = CacheRoomList[i];
            entry.GameObject.Name = "Room " + rooms[i].Name;
            // Filled on each refresh, since a reused entry may have shown a different room before.
            entry.GetInfo(rooms[i], this);
        }
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        if (AppQuit)
        {
            Log.Info("Disconnect from Server!");
            return;
        }

        // The client asked for this disconnect itself. With a region pending it is the middle of a
        // change: ChangeServerCloud noted the region, DelayDisconnect cut the connection, and
        // ConnectNetwork now opens the new one.
        if (cause == DisconnectCause.DisconnectByClientLogic)
        {
            if (PendingRegion >= 0)
            {
                Log.Info("Changing server!");
                ConnectNetwork();
            }
            else
            {
                Log.Info("Disconnect from cloud!");
            }

            return;
        }

        Log.Warning("Failed to connect to server, cause: " + cause);
        ShowDisconnect(cause.ToString());
    }

    private void ShowDisconnect(string cause)
    {
        // With the connection lost, no answer to a pending create or join will follow, so the
        // cover, the pending room and the map loading flag are all cleared before the message is
        // shown.
        UndoFade();
        _loadingMap = false;
        Show(LoadingScreen, false);
        if (DisconnectText != null)
        {
            DisconnectText.Value = string.Format(CultureInfo.InvariantCulture, tk_GameTexts.DisconnectCause, cause);
        }

        Show(DisconnectWindow, true);
    }

    // ---- region ----

    public void ChangeServerCloud(int index)
    {
        if (index < 0 || index >= Regions.Count)
        {
            return;
        }

        // There are three cases. When connected, the old connection is cut first and
        // OnDisconnected opens the new one; when offline after an earlier connection, it connects
        // right here; before the first connection, the choice just waits for the next
        // ConnectNetwork.
        if (Network.IsConnected && FirstConnectionMade)
        {
            ChangeWindow((int)LobbyWindow.Connecting);
            ShowLoadingScreen(false, 2f, tk_GameTexts.ConnectingToGameServer);
            // Must be set before the disconnect happens, or OnDisconnected would take it for a
            // plain one and stay offline.
            PendingRegion = index;
            Invoke(DelayDisconnect, 0.2f, nameof(DelayDisconnect));
        }
        else if (FirstConnectionMade)
        {
            PendingRegion = index;
            ConnectNetwork();
            Log.Info("ConnectToRegion(" + Regions[index] + ") ->" + Network.IsConnected);
        }
        else
        {
            PendingRegion = index;
        }
    }

    private void DelayDisconnect() => Network.Disconnect();

    // ---- host window ----

    public void ChangeMaxPlayer(bool forward) => Step(ref players, maxPlayers.Length, forward);

    public void ChangeRoundTime(bool forward) => Step(ref r_Time, RoomTime.Length, forward);

    public void ChangeMaxKills(bool forward) => Step(ref CurrentMaxKills, RoomKills.Length, forward);

    public void ChangeMaxPing(bool forward) => Step(ref CurrentMaxPing, MaxPing.Length, forward);

    public void ChangeMap(bool forward) => Step(ref CurrentScene, m_scenes.Count, forward);

    /// <summary>Forward walks the modes in turn (wrapping); back steps down and stops at the first.</summary>
    public void ChangeGameMode(bool forward)
    {
        CurrentGameMode = forward ? (CurrentGameMode + 1) % GameModes.Length : Math.Max(0, CurrentGameMode - 1);
        RefreshHostLabels();
    }

    public void ChangeRoomName(string text) => hostName = text;

    public void ChangeAutoTeamSelection(bool on) => AutoTeamSelection = on;

    public void ChangeFriendlyFire(bool on) => FriendlyFire = on;

    public void ChangeGamePerRound(bool on) => GamePerRounds = on;

    public void OnChangeClass(PlayerClass playerClass)
    {
        for (var i = 0; i < ClassButtons.Length; i++)
        {
            if (ClassButtons[i] != null)
            {
                // The chosen class's button is the one switched off; all others can be pressed.
                ClassButtons[i].Interactable = i != (int)playerClass;
            }
        }

        // Saved on every change, so OnCreated can restore the choice the next time the lobby
        // opens.
        PlayerProperties.SavePlayerClass(playerClass);
    }

    /// <summary>
    /// Moves one position and wraps at both ends. With 4 entries, forward from 3 gives 4 % 4 = 0
    /// and back from 0 gives (0 + 4 - 1) % 4 = 3; adding the count keeps the value from going
    /// negative. An empty list leaves the position alone.
    /// </summary>
    private void Step(ref int index, int count, bool forward)
    {
        if (count > 0)
        {
            index = forward ? (index + 1) % count : (index + count - 1) % count;
        }

        RefreshHostLabels();
    }

    /// <summary>
    /// Clamped, so a position outside the list gives the nearest mode instead of an exception.
    /// </summary>
    public string SelectedMode => GameModes[Math.Clamp(CurrentGameMode, 0, GameModes.Length - 1)];

    private static bool ModeHasBots(string mode) => QuickStart.ModeHasBots(mode);

    public void RefreshHostLabels()
    {
        // The four positions in these lines are used without clamping and must stay within their
        // arrays, which Step ensures when the buttons change them.
        SetText(MaxPlayerText, string.Format(CultureInfo.InvariantCulture, "{0} {1}", maxPlayers[players], tk_GameTexts.Players));
        // Whole-number division, so a time of 90 seconds would read as "1 Minutes".
        SetText(RoundTimeText, (RoomTime[r_Time] / 60).ToString(CultureInfo.InvariantCulture) + " Minutes");
        SetText(MaxKillsText, RoomKills[CurrentMaxKills].ToString(CultureInfo.InvariantCulture) + " Kills");
        SetText(MaxPingText, MaxPing[CurrentMaxPing] == 0 ? tk_GameTexts.NoLimit : string.Format(CultureInfo.InvariantCulture, "{0} ms", MaxPing[CurrentMaxPing]));
        SetText(GameModeText, SelectedMode);
        if (m_scenes.Count > 0)
        {
            var map = m_scenes[Math.Clamp(CurrentScene, 0, m_scenes.Count - 1)];
            SetText(MapNameText, map.m_name);
            if (MapPreviewImage != null)
            {
                MapPreviewImage.Sprite = map.m_Preview;
            }
        }

        if (WithBotsToggle != null)
        {
            // Hiding the toggle does not switch it off, which is why BuildRoomProperties asks
            // again whether the mode has bots.
            WithBotsToggle.GameObject.SetActive(ModeHasBots(SelectedMode));
        }
    }

    private static void SetField(InputField? field, string value)
    {
        if (field != null)
        {
            field.SetValueWithoutNotify(value);
        }
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }

    // ---- rooms ----

    /// <summary>The room's options as the host window has them; the password travels apart from them.</summary>
    public PropertyTable BuildRoomProperties(bool hasPassword)
    {
        // Needs at least one map: with an empty list the upper bound would be -1, and Math.Clamp
        // throws when it lies below the lower one. CreateRoom checks for this first.
        var map = m_scenes[Math.Clamp(CurrentScene, 0, m_scenes.Count - 1)];
        var mode = SelectedMode;
        return new PropertyTable
        {
            [PropertiesKeys.TimeRoom] = RoomTime[r_Time],
            [PropertiesKeys.GameMode] = mode,
            [PropertiesKeys.LevelName] = map.m_SceneName,
            [PropertiesKeys.CustomSceneName] = map.m_name,
            [PropertiesKeys.GamePerRounds] = (int)(GamePerRounds ? RoundStyle.Rounds : RoundStyle.OneMacht),
            [PropertiesKeys.AutoTeam] = AutoTeamSelection,
            [PropertiesKeys.RoomMaxKills] = RoomKills[CurrentMaxKills],
            [PropertiesKeys.RoomFrienlyFire] = FriendlyFire,
            [PropertiesKeys.MaxPing] = MaxPing[CurrentMaxPing],
            // Only whether there is a password is listed; the secret goes to the service alone.
            [PropertiesKeys.RoomPassworld] = hasPassword ? "1" : string.Empty,
            [PropertiesKeys.WithBots] = ModeHasBots(mode) && WithBotsToggle != null && WithBotsToggle.IsOn,
        };
    }

    /// <summary>
    /// Used for hosted and matchmade rooms alike, which differ only in the arguments. The size is
    /// held between 1 and 255 before the cast, because a larger number would wrap in a byte: 300
    /// gives 255 rather than 44.
    /// </summary>
    public RoomOptions BuildRoomOptions(PropertyTable properties, int size, string password) => new()
    {
        IsVisible = true,
        IsOpen = true,
        MaxPlayers = (byte)Math.Clamp(size, 1, byte.MaxValue),
        CustomRoomProperties = properties,
        CustomRoomPropertiesForLobby = PropertiesKeys.LobbyKeys.ToArray(),
        MasterOnlyKeys = PropertiesKeys.MasterOnlyKeys.ToArray(),
        CleanupCacheOnLeave = true,
        PublishUserId = true,
        EmptyRoomTtl = 0,
        Password = password,
    };

    /// <summary>The host window's Create button.</summary>
    public void CreateRoom() => CreateRoom(null);

    /// <summary>Creates the room the host window describes, in a room of <paramref name="size"/> places when given.</summary>
    public void CreateRoom(int? size)
    {
        // Checked first, since building the properties needs a map and the request needs a ready
        // connection.
        if (m_scenes.Count == 0 || !Network.IsConnectedAndReady)
        {
            ShowNotice("Not connected to the server yet.");
            return;
        }

        var name = (RoomNameField != null ? RoomNameField.Value : hostName).Trim();
        // A blank field falls back to the last name held, which is the generated one unless it was
        // changed.
        hostName = name.Length > 0 ? name : hostName;
        if (!Limits.IsValidName(hostName))
        {
            ShowNotice("That room name cannot be used.");
            return;
        }

        Network.NickName = playerName.Length > 0 ? playerName : Network.NickName;
        var password = RoomPasswordField != null ? RoomPasswordField.Value : string.Empty;
        // A given size, as the quick start passes for its bots, takes the place of the host
        // window's choice.
        var options = BuildRoomOptions(BuildRoomProperties(password.Length > 0), size ?? maxPlayers[players], password);
        StartRoom(hostName, options);
    }

    private void StartRoom(string name, RoomOptions options)
    {
        // Noted before the request goes out, so the answer finds it however soon it comes.
        _pendingRoom = name;
        ShowFade();
        MusicFade(0f);
        // False means there will be no answer to wait for, and ShowNotice lifts the fade and
        // brings the music back. Otherwise the result arrives in OnJoinedRoom or
        // OnCreateRoomFailed.
        if (!Network.CreateRoom(name, options))
        {
            ShowNotice("The room could not be created.");
        }
    }

    public void AutoMatch()
    {
        // One search at a time. The flag is cleared once SeekMatch has sent its request, not when
        // the service answers it.
        if (isSeekingMatch)
        {
            return;
        }

        isSeekingMatch = true;
        Show(SeekingWindow, true);
        StartSequence(SeekMatch());
    }

    private IEnumerator SeekMatch()
    {
        yield return Wait.Seconds(SeekDelay);
        // Finding no room is not a failure at this point: it is reported later to
        // OnJoinRandomFailed, which creates a room instead.
        if (!Network.JoinRandomRoom())
        {
            ShowNotice("Not connected to the server yet.");
        }

        isSeekingMatch = false;
        Show(SeekingWindow, false);
    }

    public override void OnJoinRandomFailed(ErrorCode code, string message)
    {
        Log.Info("No games to join found on matchmaking, creating one.");
        // The code is not looked at, so any refused matchmaking leads to a new public room.
        CreateRandomRoom();
    }

    public void CreateRandomRoom()
    {
        if (m_scenes.Count == 0)
        {
            ShowNotice("There is no map to play.");
            return;
        }

        var nick = Network.NickName;
        // Uses the first two letters of the nickname, so "Bob" can give "[PUBLIC] Bo4711". A
        // shorter nickname is taken whole, because slicing two characters from it would throw.
        var name = string.Format(CultureInfo.InvariantCulture, "[PUBLIC] {0}{1}", nick.Length >= 2 ? nick[..2] : nick, GameRandom.Range(0, 9999));
        // The upper bound is the list's length, so this pick and the ones below rely on Range
        // leaving that value out.
        var map = m_scenes[GameRandom.Range(0, m_scenes.Count)];
        var size = maxPlayers[GameRandom.Range(0, maxPlayers.Length)];
        var time = RoomTime[GameRandom.Range(0, RoomTime.Length)];
        var kills = RoomKills[GameRandom.Range(0, RoomKills.Length)];
        var mode = GameModes[GameRandom.Range(0, GameModes.Length)];
        // The ping limit is the host window's current choice, unlike the time, kills and mode
        // picked at random above.
        var properties = new PropertyTable
        {
            [PropertiesKeys.TimeRoom] = time,
            [PropertiesKeys.GameMode] = mode,
            [PropertiesKeys.LevelName] = map.m_SceneName,
            [PropertiesKeys.CustomSceneName] = map.m_name,
            [PropertiesKeys.GamePerRounds] = (int)RoundStyle.OneMacht,
            [PropertiesKeys.AutoTeam] = false,
            [PropertiesKeys.RoomMaxKills] = kills,
            [PropertiesKeys.RoomFrienlyFire] = false,
            [PropertiesKeys.MaxPing] = MaxPing[CurrentMaxPing],
            [PropertiesKeys.RoomPassworld] = string.Empty,
            [PropertiesKeys.WithBots] = ModeHasBots(SelectedMode),
        };
        StartRoom(name, BuildRoomOptions(properties, size, string.Empty));
    }

    /// <summary>A listed room's Join button, after its ping and password checks.</summary>
    public void JoinListedRoom(RoomInfo room)
    {
        var limit = PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(PropertiesKeys.MaxPing));
        // The limit itself already counts as too high: with 1000, a round trip of 999 passes and
        // 1000 is refused.
        if (limit != 0 && Network.RoundTripTime >= limit)
        {
            Show(PingTooHighWindow, true);
            return;
        }

        if (room.HasPassword)
        {
            // Nothing is sent yet. The join goes out from OnEnterPassworld once the player has
            // typed a password.
            CheckRoomPassword(room.Name);
            return;
        }

        JoinByName(room.Name, null);
    }

    /// <summary>Joins a room known only by name (a friend's): through the password window when it is listed with one.</summary>
    public void JoinFriendRoom(string roomName)
    {
        foreach (var room in Network.RoomList)
        {
            if (room.Name == roomName)
            {
                JoinListedRoom(room);
                return;
            }
        }

        // A room that is not listed skips the ping check and is tried without a password. If it
        // needs one, the refusal comes back to Refused, which opens the password window for it.
        JoinByName(roomName, null);
    }

    public void CheckRoomPassword(string roomName)
    {
        // Ties the password window to this room; OnEnterPassworld joins whatever is named here.
        checkingRoom = roomName;
        SetText(PasswordLogText, string.Empty);
        SetField(EnterPasswordField, string.Empty);
        Show(PasswordWindow, true);
    }

    public void OnEnterPassworld() => OnEnterPassworld(EnterPasswordField != null ? EnterPasswordField.Value : string.Empty);

    /// <summary>The password window's OK: the service checks the password and answers with the join or a refusal.</summary>
    public void OnEnterPassworld(string typed)
    {
        if (checkingRoom is null)
        {
            Log.Info("Checking room is not assigned more!");
            return;
        }

        // The room may have left the list while the player was typing. The request is then sent
        // all the same, and the service decides.
        var listed = Network.RoomList.FirstOrDefault(r => r.Name == checkingRoom);
        if (listed is not null)
        {
            // A full room is reported in the window without asking the service. checkingRoom stays
            // set, so OK can be pressed again when a place is free.
            if (listed.PlayerCount >= listed.MaxPlayers)
            {
                SetText(PasswordLogText, LobbyMessages.ForRefusal(ErrorCode.RoomFull, string.Empty));
                return;
            }

            var limit = PropertiesKeys.ReadInt(listed.CustomProperties.GetValueOrDefault(PropertiesKeys.MaxPing));
            if (limit != 0 && Network.RoundTripTime >= limit)
            {
                return;
            }
        }

        JoinByName(checkingRoom, typed);
    }

    private void JoinByName(string name, string? password)
    {
        // Kept so that Refused can ask for this room's password if the service says one is needed.
        _pendingRoom = name;
        ShowFade();
        if (!Network.JoinRoom(name, password))
        {
            ShowNotice("Could not ask to join that room.");
        }
    }

    public override void OnCreateRoomFailed(ErrorCode code, string message) => Refused(code, message);

    public override void OnJoinRoomFailed(ErrorCode code, string message) => Refused(code, message);

    private void Refused(ErrorCode code, string message)
    {
        var text = LobbyMessages.ForRefusal(code, message);
        // The room was joined through the password window, which is still open. checkingRoom is
        // left set, so the next OK tries the same room.
        if (code == ErrorCode.WrongPassword && checkingRoom is not null && PasswordWindow != null && PasswordWindow.ActiveSelf)
        {
            // Stay in the password window so the player can try again.
            UndoFade();
            SetText(PasswordLogText, text);
            return;
        }

        // The password was not asked for beforehand, as with a room known only by name. The
        // pattern copies the room out first, because UndoFade clears _pendingRoom.
        if (code == ErrorCode.WrongPassword && _pendingRoom is { } room)
        {
            UndoFade();
            CheckRoomPassword(room);
            // Set after CheckRoomPassword, which empties this text when it opens the window.
            SetText(PasswordLogText, text);
            return;
        }

        // Any other refusal ends the attempt, so the password window is closed and its room
        // forgotten before the notice appears.
        Show(PasswordWindow, false);
        checkingRoom = null;
        ShowNotice(text);
    }

    public override void OnJoinedRoom()
    {
        Log.Info("We have joined a room.");
        Show(PasswordWindow, false);
        checkingRoom = null;
        _pendingRoom = null;
        // The fade is left up on purpose here: it covers the lobby until the map replaces it, or
        // until MoveToMap gives up and shows a notice.
        StartSequence(MoveToMap());
    }

    /// <summary>The map a room names, looked up in this lobby's own list only; null when the game has no such map.</summary>
    public AllScenes? FindMap(string? sceneName)
    {
        foreach (var scene in m_scenes)
        {
            if (string.Equals(scene.m_SceneName, sceneName, StringComparison.Ordinal))
            {
                return scene;
            }
        }

        return null;
    }

    private IEnumerator MoveToMap()
    {
        // CurrentRoom is used without a null check just below, so the sequence waits until the
        // client reports being in the room.
        yield return Wait.Until(() => Network.InRoom);
        var room = Network.CurrentRoom!;
        var asked = room.CustomProperties.GetValueOrDefault(PropertiesKeys.LevelName) as string;
        var map = FindMap(asked);
        // The map must be both in this lobby's list and registered with the scene manager; being
        // listed alone does not mean it can be loaded.
        if (map is null || !SceneManager.IsRegistered(map.m_SceneName))
        {
            // The room names a map we cannot load: keep the network running, leave, and say why.
            Network.LeaveRoom();
            ShowNotice(string.Format(CultureInfo.InvariantCulture, LobbyMessages.UnknownMap, RichText.Strip(asked ?? "none")));
            yield break;
        }

        _loadingMap = true;
        // Messages for the match are held back while the map loads, so they are not handled by the
        // lobby scene that is about to go. A refused map returns above, before this pause.
        Network.IsMessageQueueRunning = false;
        tk_UtilityHelper.LoadLevel(map.m_SceneName);
    }

    // ---- leaving ----

    public void GoToGunSelection()
    {
        // Set before Disconnect, so that OnDisconnected treats the lost connection as intended.
        // LoadLocalLevel and QuitGame keep the same order.
        AppQuit = true;
        Network.Disconnect();
        SceneManager.LoadScene(FrontendScenes.MultiplayerGunSelction);
    }

    public void LoadLocalLevel(string sceneName)
    {
        AppQuit = true;
        Network.Disconnect();
        SceneManager.LoadScene(sceneName);
    }

    public void QuitGame(bool quit)
    {
        if (quit)
        {
            AppQuit = true;
            Network.Disconnect();
            Application.Quit();
            return;
        }

        // Declining goes straight back to the main menu window, with the connection untouched.
        ChangeWindow(MainMenuWindow);
    }

    // ---- notices of the last match ----

    private void LoadNotices()
    {
        // The kick is read from stored settings, where 1 means the player was kicked. It is set
        // back to 0 below, so the message appears only once.
        Show(KickedWindow, PrefsStore.GetInt(SettingsKeys.Kick) == 1);
        var game = NetGame;
        // The ping flag is only read here and is cleared when the message is closed, whereas the
        // AFK flag is cleared as soon as its window is shown.
        Show(PingKickWindow, game is not null && game.hasPingKick);
        PrefsStore.SetInt(SettingsKeys.Kick, 0);
        if (game is not null && game.hasAFKKick)
        {
            Show(AfkKickWindow, true);
            game.hasAFKKick = false;
        }
    }
}
