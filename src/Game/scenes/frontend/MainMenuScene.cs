/*
 * Constructs the whole lobby screen in code and hands it to one tk_Lobby component, which the
 * controls call back into. Build is the only entry point: it creates the canvas and the lobby
 * object switched off, lets the private methods create each panel, and stores the resulting
 * windows, texts and fields in the lobby's members. Click and submit handlers are lobby or panel
 * methods, so no lobby rules live here. Panels are stacked in the order they are created, and
 * everything must be wired before the two SetActive(true) calls at the end of Build.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Lobby;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>
/// The multiplayer lobby, "MainMenu": the bar (player, coins, statistics, friends, chat, the way back) over one
/// window at a time in the middle: name, main menu, host, room list, settings, region, quit, connecting and the
/// staff password, with the message windows over them.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Shared by the boxes that Window makes. The offsets inside those windows are written for 600
    /// by 500, so a smaller size would push rows such as the last main menu button out of the box.
    /// </summary>
    private static readonly Vector2 WindowSize = new(600f, 500f);
    private static readonly Vector2 WindowPosition = new(0f, -30f);

    public static void Build()
    {
        FrontendAudio.AddSoundManager();
        new GameObject("MultiplayerSettingsRestart").AddComponent<mys>();
        var canvas = MenuKit.Screen("MainMenuCanvas");
        var root = canvas.Transform;
        // Everything wakes once it is wired up: the components read their references when created.
        canvas.GameObject.SetActive(false);
        // The lobby lives on its own object outside the canvas, so hiding windows never switches
        // the lobby itself off. It is inactive while its members are filled in below, and is woken
        // as the last step of Build.
        var holder = new GameObject("Lobby");
        holder.SetActive(false);
        var lobby = holder.AddComponent<tk_Lobby>();
        foreach (var map in MapCatalog.All)
        {
            var texture = MapCatalog.Preview(map);
            // Entries go in catalogue order, so a position in m_scenes follows the map's position
            // in MapCatalog.All. The preview's pixels are turned into a sprite here, once per map,
            // which makes Build's cost grow with the number of maps.
            lobby.m_scenes.Add(new AllScenes
            {
                m_name = map.DisplayName,
                m_SceneName = map.SceneName,
                m_Preview = Sprite.FromPixels(map.SceneName + "Preview", texture.Width, texture.Height, texture.Pixels.ToArray()),
            });
        }

        // A switched-off template whose component the lobby holds. It is a child of neither the
        // canvas nor the lobby object, so the SetActive(true) calls at the end of Build do not
        // reach it.
        var netGame = new GameObject("NetGameTemplate");
        lobby.NetGameTemplate = netGame.AddComponent<tk_NetGame>();
        netGame.SetActive(false);

        // Pads the list with empty slots so that windows can be stored by enum value in whatever
        // order they are built; assigning to an index past the end of a list throws. The bound is
        // StaffPassword inclusive, so a window with a higher enum value needs this limit raised
        // too. It must run before BuildBar, which fills the first slot.
        for (var i = 0; i <= (int)LobbyWindow.StaffPassword; i++)
        {
            lobby.MenusUI.Add(null);
        }

        // Creation order is drawing order: bar first, then the windows, then the messages, then
        // the full-screen overlays, then the back button. Moving a call changes what covers what.
        BuildBar(root, lobby);
        lobby.MenusUI[(int)LobbyWindow.PlayerName] = NameWindow(root, lobby);
        lobby.MenusUI[(int)LobbyWindow.MainMenu] = MainWindow(root, lobby);
        lobby.MenusUI[(int)LobbyWindow.Host] = HostWindow(root, lobby);
        lobby.MenusUI[(int)LobbyWindow.Join] = JoinWindow(root, lobby);
        var settings = SettingsPanelBuilder.Build(root, "Shared with the career; stored on this device.", SettingsPanelBuilder.LobbyRows());
        // The settings panel comes from a shared builder that knows nothing of this lobby, so its
        // way out is plugged in here. The lobby keeps both the panel, as a window slot, and the
        // component itself, in SettingsMenu.
        settings.closed = lobby.GoToMainMenu;
        lobby.MenusUI[(int)LobbyWindow.Settings] = settings.panel;
        lobby.MenusUI[(int)LobbyWindow.Region] = RegionWindow(root, lobby);
        lobby.MenusUI[(int)LobbyWindow.Quit] = QuitWindow(root, lobby);
        lobby.MenusUI[(int)LobbyWindow.Connecting] = ConnectingWindow(root);
        lobby.MenusUI[(int)LobbyWindow.StaffPassword] = StaffWindow(root, lobby);
        lobby.SettingsMenu = settings;

        // From here on the windows are kept in members of their own and not in MenusUI. The loop
        // that hides the MenusUI entries therefore skips them, and each builder method switches
        // its own window off before returning.
        lobby.PasswordWindow = PasswordWindow(root, lobby);
        lobby.KickedWindow = Message(root, "KickedWindow", "KICKED", "You were kicked from the room.", lobby).Window;
        lobby.PingKickWindow = Message(root, "PingKickWindow", "KICKED", "You were kicked: your ping was too high for the room.", lobby).Window;
        lobby.AfkKickWindow = Message(root, "AfkKickWindow", "KICKED", "You were kicked for being away from the keyboard.", lobby).Window;
        lobby.PingTooHighWindow = Message(root, "PingTooHighWindow", "PING TOO HIGH", LobbyMessages.PingTooHigh, lobby).Window;
        // The body starts empty and its Text is kept beside the window, so the reason can be
        // written in when the window is shown; the notice below works the same way. Passing a
        // second button also turns the first one's caption from OK into RETRY.
        var disconnect = Message(root, "DisconnectWindow", "DISCONNECTED", string.Empty, lobby, ("LEAVE", lobby.GoToGunSelection));
        lobby.DisconnectWindow = disconnect.Window;
        lobby.DisconnectText = disconnect.Body;
        var notice = Message(root, "NoticeWindow", "NOTICE", string.Empty, lobby);
        lobby.NoticeWindow = notice.Window;
        lobby.NoticeText = notice.Body;
        lobby.SeekingWindow = Overlay(root, "SeekingWindow", "SEEKING A MATCH...", out _);
        lobby.FadeImage = Overlay(root, "FadeImage", "JOINING THE ROOM...", out _);
        // The only overlay whose caption is kept, because its text starts empty and is supplied
        // later through LoadingText. The two overlays above have fixed captions and discard
        // theirs.
        lobby.LoadingScreen = Overlay(root, "LoadingScreen", string.Empty, out var loadingText);
        lobby.LoadingText = loadingText;
        // Over everything, so the way back is there from the first window on, connecting or not.
        MenuKit.Button(root, "BackButton", "BACK", MenuKit.BottomLeft, new Vector2(20f, 20f), new Vector2(300f, 50f), ButtonKind.Secondary, lobby.GoToGunSelection);
        // Hides every window, the bar included, so nothing in MenusUI shows until it is switched
        // on. The null check covers enum values that were given a slot by the padding loop but no
        // window.
        foreach (var window in lobby.MenusUI)
        {
            if (window != null)
            {
                window.SetActive(false);
            }
        }

        // The canvas wakes before the lobby, so the panels' own components are already awake when
        // tk_Lobby starts to use them.
        canvas.GameObject.SetActive(true);
        holder.SetActive(true);
    }

    // ---- the bar ----

    private static void BuildBar(Transform root, tk_Lobby lobby)
    {
        // The bar fills its own slot in MenusUI instead of being returned like the other windows.
        // Statistics, chat and friends are its children, so hiding the bar hides all three with
        // it.
        var bar = MenuKit.Page(root, "Bar");
        lobby.MenusUI[(int)LobbyWindow.Bar] = bar;
        var t = bar.transform();
        MenuKit.Title(t, "MULTIPLAYER LOBBY");
        lobby.PlayerNameText = MenuKit.Label(t, "PlayerNameText", string.Empty, 22f, MenuKit.TopLeft, new Vector2(24f, -40f), new Vector2(320f, 34f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        var coins = MenuKit.Box(t, "LobbyCoins", MenuPalette.Panel, MenuKit.TopRight, new Vector2(-20f, -40f), new Vector2(180f, 44f), 22f);
        lobby.CoinsText = MenuKit.Label(coins.Transform, "CoinsText", "0", 22f, MenuKit.Center, Vector2.Zero, new Vector2(160f, 36f), TextAnchor.MiddleCenter, MenuPalette.Gold, bold: true);
        Statistics(t, lobby);
        Chat(t);
        Friends(t);
    }

    private static void Statistics(Transform parent, tk_Lobby lobby)
    {
        var holder = MenuKit.Page(parent, "Statistics");
        // The component sits on the full-page holder and the visible box is a child of it.
        // Switching the box off through RootUI or the lobby's StatisticsPanel, which are the same
        // object, leaves the component's own object active.
        var stats = holder.AddComponent<tk_NetStatistics>();
        var box = MenuKit.Box(holder.transform(), "StatisticsPanel", MenuPalette.Panel, MenuKit.TopLeft, new Vector2(20f, -140f), new Vector2(300f, 200f), 8f);
        stats.RootUI = box.GameObject;
        lobby.StatisticsPanel = box.GameObject;
        var t = box.Transform;
        MenuKit.Label(t, "StatisticsTitle", "SERVER", 16f, MenuKit.Top, new Vector2(0f, -16f), new Vector2(280f, 22f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        stats.AllRoomText = Line(t, "AllRoomText", -44f);
        stats.AllPlayerText = Line(t, "AllPlayerText", -70f);
        stats.AllPlayerInRoomText = Line(t, "AllPlayerInRoomText", -96f);
        stats.AllPlayerInLobbyText = Line(t, "AllPlayerInLobbyText", -122f);
        // The ping row is laid out around the panel's centre line: the caption spans -140 to -60,
        // the track -55 to 75, the number 75 to 115 and the unit 118 to 142, all within the
        // panel's half width of 150. Widening one part means moving its neighbours.
        MenuKit.Label(t, "PingCaption", "PING", 16f, MenuKit.Top, new Vector2(-100f, -162f), new Vector2(80f, 24f), TextAnchor.MiddleLeft, MenuPalette.TextDim, bold: true);
        var track = MenuKit.Box(t, "PingTrack", MenuPalette.PanelLight, MenuKit.Top, new Vector2(10f, -162f), new Vector2(130f, 12f), 4f);
        var fill = UiBuilder.CreateImage(track.Transform, "PingImage", Color.White, Sprite.Rounded(4f));
        fill.Rect.Stretch();
        // A horizontally filled image shows part of its width according to its fill amount, so the
        // bar can grow and shrink while its rectangle stays stretched over the track.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        stats.PingImage = fill;
        stats.PingText = MenuKit.Label(t, "PingText", "0", 16f, MenuKit.Top, new Vector2(95f, -162f), new Vector2(40f, 24f), TextAnchor.MiddleRight, MenuPalette.Text, bold: true);
        MenuKit.Label(t, "PingUnit", "ms", 13f, MenuKit.Top, new Vector2(130f, -162f), new Vector2(24f, 24f), TextAnchor.MiddleLeft, MenuPalette.TextDim);
    }

    /// <summary>
    /// One line of the statistics panel, left empty for tk_NetStatistics to fill. Callers step y by
    /// 26 for a height of 24, which leaves a gap of 2 between lines.
    /// </summary>
    private static Text Line(Transform parent, string name, float y)
        => MenuKit.Label(parent, name, string.Empty, 16f, MenuKit.Top, new Vector2(0f, y), new Vector2(280f, 24f), TextAnchor.MiddleLeft, MenuPalette.Text);

    private static void Chat(Transform parent)
    {
        // Sits right under the statistics box: that one starts at 140 and is 200 high, so 355
        // leaves a gap of 15. Its lower edge, 355 + 280 = 635, matches the friends panel's 140 +
        // 495. Changing one height breaks that alignment.
        var box = MenuKit.Box(parent, "LobbyChat", MenuPalette.Panel, MenuKit.TopLeft, new Vector2(20f, -355f), new Vector2(300f, 280f), 8f);
        var chat = box.GameObject.AddComponent<tk_LobbyChat>();
        var t = box.Transform;
        MenuKit.Label(t, "ChatTitle", "LOBBY CHAT", 16f, MenuKit.Top, new Vector2(0f, -16f), new Vector2(280f, 22f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        // Anchored to the lower left, so a short conversation rests just above the input field
        // instead of hanging from the title.
        chat.LinesText = MenuKit.Label(t, "ChatLines", string.Empty, 14f, MenuKit.Top, new Vector2(0f, -44f), new Vector2(280f, 170f), TextAnchor.LowerLeft, MenuPalette.Text);
        chat.InputField = Field(t, "ChatInput", "Say something...", MenuKit.Bottom, new Vector2(-36f, 24f), new Vector2(210f, 34f));
        // The limit comes from the protocol's own constant, so the field stops typing at the
        // length the protocol names and follows it if that changes.
        chat.InputField.CharacterLimit = Protocol.Limits.MaxChatLength;
        MenuKit.Button(t, "ChatSendButton", "SAY", MenuKit.Bottom, new Vector2(110f, 24f), new Vector2(60f, 34f), ButtonKind.Primary, chat.SendTyped, 16f);
    }

    private static void Friends(Transform parent)
    {
        var holder = MenuKit.Page(parent, "Friends");
        var list = holder.AddComponent<tk_FriendList>();
        var box = MenuKit.Box(holder.transform(), "FriendPanel", MenuPalette.Panel, MenuKit.TopRight, new Vector2(-20f, -140f), new Vector2(300f, 495f), 8f);
        var ui = box.GameObject.AddComponent<tk_FriendListUI>();
        // The two components refer to each other: the list sits on the page and its view on the
        // panel. Both links have to exist before the canvas wakes, so keep them in this method.
        list.FriendUI = ui;
        ui.FriendManager = list;
        var t = box.Transform;
        MenuKit.Label(t, "FriendsTitle", "FRIENDS", 16f, MenuKit.Top, new Vector2(-60f, -16f), new Vector2(160f, 22f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        ui.FriendsCountText = MenuKit.Label(t, "FriendsCountText", string.Empty, 16f, MenuKit.Top, new Vector2(100f, -16f), new Vector2(80f, 22f), TextAnchor.MiddleRight, MenuPalette.Text, bold: true);
        var sort = MenuKit.Button(t, "FriendSortButton", string.Empty, MenuKit.Top, new Vector2(0f, -46f), new Vector2(270f, 26f), ButtonKind.Secondary, ui.ChangeOnlineFirst);
        // The sort button is created without a caption and this label is laid over it, so the view
        // can change the text. It must not be a raycast target, or it would take the presses meant
        // for the button beneath.
        ui.ArrowText = MenuKit.Label(sort.Transform, "Arrow", string.Empty, 14f, MenuKit.Center, Vector2.Zero, new Vector2(260f, 24f), TextAnchor.MiddleCenter, MenuPalette.Text);
        ui.ArrowText.RaycastTarget = false;
        var scroll = UiBuilder.CreateScrollList(t, "FriendList", 4f);
        // The list runs from 80 to 398 below the panel's top. The add field's upper edge is at 495
        // - 56 - 34 = 405, so 7 units remain between them; a taller list would run into the field.
        scroll.GetComponent<UiRect>()!.Place(MenuKit.Top, new Vector2(0f, -80f), new Vector2(280f, 318f));
        scroll.GetComponent<Image>()!.Color = MenuPalette.Background.WithAlpha(0.5f);
        // The scrolled content is handed over, not the scroll object, because only children of the
        // content move with the list.
        ui.PanelList = scroll.Content!.Transform;
        ui.AddField = Field(t, "FriendInput", "Friend's name", MenuKit.Bottom, new Vector2(-36f, 56f), new Vector2(210f, 34f));
        MenuKit.Button(t, "FriendAddButton", "ADD", MenuKit.Bottom, new Vector2(110f, 56f), new Vector2(60f, 34f), ButtonKind.Primary, ui.AddFromField, 16f);
        ui.LogText = MenuKit.Label(t, "FriendLog", string.Empty, 14f, MenuKit.Bottom, new Vector2(0f, 20f), new Vector2(280f, 22f), TextAnchor.MiddleCenter, MenuPalette.Khaki);
        // The template hangs under the page and not under the list's content, so it is never one
        // of the list's own children.
        ui.FriendUIPrefab = FriendRow(holder.transform());
        ui.Panel = box.GameObject;
    }

    private static tk_FriendInfo FriendRow(Transform parent)
    {
        // Builds the pattern for one friend row and leaves it switched off. Texts are empty and
        // both buttons have no click action, since there is no friend to act on yet; whatever
        // fills a row has to supply these. The buttons are stored as GameObjects, so each can be
        // shown or hidden separately.
        var row = MenuKit.Box(parent, "FriendRowTemplate", MenuPalette.PanelLight, MenuKit.Center, Vector2.Zero, new Vector2(266f, 40f), 6f);
        var info = row.GameObject.AddComponent<tk_FriendInfo>();
        var t = row.Transform;
        info.StatusImage = MenuKit.Box(t, "StatusImage", Color.White, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(10f, 10f), 5f);
        info.NameText = MenuKit.Label(t, "NameText", string.Empty, 16f, new Vector2(0f, 0.5f), new Vector2(28f, 8f), new Vector2(140f, 20f), TextAnchor.MiddleLeft, MenuPalette.Text, bold: true);
        info.StatusText = MenuKit.Label(t, "StatusText", string.Empty, 11f, new Vector2(0f, 0.5f), new Vector2(28f, -10f), new Vector2(140f, 16f), TextAnchor.MiddleLeft, MenuPalette.TextDim);
        info.JoinButton = MenuKit.Button(t, "FriendJoinButton", "JOIN", new Vector2(1f, 0.5f), new Vector2(-44f, 0f), new Vector2(56f, 30f), ButtonKind.Primary, null, 14f).GameObject;
        info.RemoveButton = MenuKit.Button(t, "FriendRemoveButton", "X", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(30f, 30f), ButtonKind.Secondary, null, 14f).GameObject;
        row.GameObject.SetActive(false);
        return info;
    }

    // ---- windows ----

    private static (GameObject Window, Transform Box) Window(Transform root, string name, string title)
    {
        // Common frame for the centred windows: the box to show or hide, and its transform as the
        // parent for the contents. Unlike Message and Overlay it returns the box still switched on
        // and relies on the hiding loop in Build, so a new window must be put in MenusUI or be
        // switched off by its caller.
        var box = MenuKit.Box(root, name, MenuPalette.Panel, MenuKit.Center, WindowPosition, WindowSize, 10f);
        // Makes the panel's empty areas catch presses, so they do not fall through to whatever is
        // drawn behind the window.
        box.RaycastTarget = true;
        MenuKit.Label(box.Transform, "WindowTitle", title, 28f, MenuKit.Top, new Vector2(0f, -14f), new Vector2(560f, 40f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        return (box.GameObject, box.Transform);
    }

    private static GameObject NameWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "PlayerNameWindow", "YOUR NAME");
        MenuKit.Label(t, "NameHint", "Other players see you by this name.", 18f, MenuKit.Center, new Vector2(0f, 80f), new Vector2(540f, 28f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        lobby.PlayerNameField = Field(t, "PlayerNameField", "Your name", MenuKit.Center, new Vector2(0f, 20f), new Vector2(360f, 46f));
        lobby.PlayerNameField.CharacterLimit = 20;
        // Submitting the field and pressing CONTINUE lead to the same EnterName, so both ways in
        // follow the same rules. The staff and room password windows pair their field and button
        // likewise.
        lobby.PlayerNameField.OnSubmit.AddListener(lobby.EnterName);
        MenuKit.Button(t, "EnterNameButton", "CONTINUE", MenuKit.Center, new Vector2(0f, -60f), new Vector2(240f, 56f), ButtonKind.Primary, lobby.EnterName);
        return w;
    }

    private static GameObject StaffWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "StaffPasswordWindow", "STAFF SIGN-IN");
        MenuKit.Label(t, "StaffHint", "This name belongs to the staff. Enter its password.", 18f, MenuKit.Center, new Vector2(0f, 80f), new Vector2(540f, 28f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        lobby.StaffPasswordField = Field(t, "StaffPasswordField", "Password", MenuKit.Center, new Vector2(0f, 20f), new Vector2(360f, 46f));
        // Masks the typed characters on screen; the field's text itself is still what was typed.
        lobby.StaffPasswordField.ContentType = InputContentType.Password;
        lobby.StaffPasswordField.OnSubmit.AddListener(lobby.EnterPassword);
        MenuKit.Button(t, "StaffOkButton", "SIGN IN", MenuKit.Center, new Vector2(-130f, -60f), new Vector2(220f, 56f), ButtonKind.Primary, lobby.EnterPassword);
        MenuKit.Button(t, "StaffBackButton", "BACK", MenuKit.Center, new Vector2(130f, -60f), new Vector2(220f, 56f), ButtonKind.Secondary, lobby.ClosePassField);
        return w;
    }

    private static GameObject MainWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "MainMenuWindow", "MAIN MENU");
        (string Name, string Caption, ButtonKind Kind, Action Click)[] buttons =
        [
            ("QuickPlayButton", "QUICK PLAY", ButtonKind.Primary, lobby.AutoMatch),
            ("HostButton", "HOST A ROOM", ButtonKind.Primary, lobby.ShowHost),
            ("JoinButton", "JOIN A ROOM", ButtonKind.Primary, lobby.ShowJoin),
            ("SettingsButton", "SETTINGS", ButtonKind.Secondary, lobby.ShowSettings),
            ("RegionButton", "REGION", ButtonKind.Secondary, lobby.ShowRegion),
            ("QuitButton", "QUIT", ButtonKind.Secondary, lobby.ShowQuit),
        ];
        // Buttons stand 64 apart and are 54 high. The sixth (i = 5) starts at 100 + 5 * 64 = 420
        // and ends at 474, just above the key hint, which takes the lowest 24 of the window's 500.
        // A seventh would need a smaller step.
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            MenuKit.Button(t, b.Name, b.Caption, MenuKit.Top, new Vector2(0f, -100f - (i * 64f)), new Vector2(360f, 54f), b.Kind, b.Click);
            // The digit is the array position plus one, so reordering the buttons renumbers them
            // on screen. It is only a label: no key is handled here. The extra 16 in the offset,
            // (54 - 22) / 2, centres it on its button.
            MenuKit.Label(t, b.Name + "Key", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15f, MenuKit.Top, new Vector2(-200f, -116f - (i * 64f)), new Vector2(24f, 22f), TextAnchor.MiddleCenter, MenuPalette.TextDim, bold: true);
        }

        // The range is fixed text and does not follow the array's length, so adding or removing a
        // button means editing it as well.
        MenuKit.Label(t, "MainMenuKeys", "Keys 1-6 pick, Esc goes back", 13f, MenuKit.Bottom, new Vector2(0f, 4f), new Vector2(540f, 20f), TextAnchor.MiddleCenter, MenuPalette.TextDim);

        return w;
    }

    private static GameObject HostWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "HostWindow", "HOST A ROOM");
        lobby.RoomNameField = Field(t, "RoomNameField", "Room name", MenuKit.Top, new Vector2(-130f, -66f), new Vector2(300f, 36f));
        lobby.RoomNameField.OnValueChanged.AddListener(lobby.ChangeRoomName);
        lobby.RoomPasswordField = Field(t, "RoomPasswordField", "Password (none: open)", MenuKit.Top, new Vector2(160f, -66f), new Vector2(250f, 36f));
        lobby.RoomPasswordField.ContentType = InputContentType.Password;
        // The preview takes the left side, 20 to 220 across and 112 to 237 down. That is why the
        // first three selectors are shifted right by 100, while those on rows 3 and 4, which start
        // at 250, can use the full width in two columns.
        var preview = UiBuilder.CreateImage(t, "MapPreview", Color.White);
        preview.Rect.Place(MenuKit.TopLeft, new Vector2(20f, -112f), new Vector2(200f, 125f));
        preview.RaycastTarget = false;
        preview.PreserveAspect = true;
        lobby.MapPreviewImage = preview;
        // Selectors show no value of their own: each returned Text is blank until the lobby writes
        // to it, and the arrows only report a direction. Rows count from 0, and RoundTime and
        // MaxKills share row 3 side by side.
        lobby.MapNameText = Selector(t, "Map", 0, lobby.ChangeMap, x: 100f, width: 340f);
        lobby.GameModeText = Selector(t, "GameMode", 1, lobby.ChangeGameMode, x: 100f, width: 340f);
        lobby.MaxPlayerText = Selector(t, "MaxPlayer", 2, lobby.ChangeMaxPlayer, x: 100f, width: 340f);
        lobby.RoundTimeText = Selector(t, "RoundTime", 3, lobby.ChangeRoundTime, x: -145f, width: 270f);
        lobby.MaxKillsText = Selector(t, "MaxKills", 3, lobby.ChangeMaxKills, x: 145f, width: 270f);
        lobby.MaxPingText = Selector(t, "MaxPing", 4, lobby.ChangeMaxPing, x: -145f, width: 270f);
        lobby.RoundsToggle = Check(t, "RoundsToggle", "Rounds", new Vector2(320f, -302f), lobby.ChangeGamePerRound);
        lobby.AutoTeamToggle = Check(t, "AutoTeamToggle", "Auto teams", new Vector2(20f, -352f), lobby.ChangeAutoTeamSelection);
        lobby.FriendlyFireToggle = Check(t, "FriendlyFireToggle", "Friendly fire", new Vector2(210f, -352f), lobby.ChangeFriendlyFire);
        // No handler is attached, so ticking it triggers nothing at that moment; its state can be
        // read from the toggle the lobby keeps. It starts ticked, set without raising the change
        // event.
        lobby.WithBotsToggle = Check(t, "WithBotsToggle", "With bots", new Vector2(410f, -352f), null);
        lobby.WithBotsToggle.SetIsOnWithoutNotify(true);
        MenuKit.Button(t, "CreateRoomButton", "CREATE", MenuKit.Bottom, new Vector2(110f, 36f), new Vector2(200f, 52f), ButtonKind.Primary, lobby.CreateRoom);
        MenuKit.Button(t, "HostBackButton", "BACK", MenuKit.Bottom, new Vector2(-110f, 36f), new Vector2(200f, 52f), ButtonKind.Secondary, lobby.GoToMainMenu);
        return w;
    }

    /// <summary>A value between a back and a forward arrow, on row <paramref name="row"/> of the host window.</summary>
    private static Text Selector(Transform parent, string name, int row, Action<bool> change, float x, float width)
    {
        // Each row is 38 high plus a gap of 8, hence 46: row 0 lies at -112, level with the map
        // preview, and row 4 at -112 - 184 = -296.
        var y = -112f - (row * 46f);
        var line = MenuKit.Box(parent, name + "Selector", MenuPalette.PanelLight, MenuKit.Top, new Vector2(x, y), new Vector2(width, 38f), 6f);
        // Both arrows call the same action, with false for back and true for forward. What the
        // step does, including at either end of the range, is left to that action.
        MenuKit.Button(line.Transform, name + "Back", "<", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(36f, 32f), ButtonKind.Secondary, () => change(false), 18f);
        MenuKit.Button(line.Transform, name + "Forward", ">", new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(36f, 32f), ButtonKind.Secondary, () => change(true), 18f);
        return MenuKit.Label(line.Transform, name + "Text", string.Empty, 17f, MenuKit.Center, Vector2.Zero, new Vector2(width - 90f, 30f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
    }

    private static Toggle Check(Transform parent, string name, string label, Vector2 position, Action<bool>? change)
    {
        var toggle = UiBuilder.CreateToggle(parent, name, label);
        toggle.GetComponent<UiRect>()!.Place(MenuKit.TopLeft, position, new Vector2(175f, 32f));
        // Recolours the tick only when the checkmark is an Image; another kind of graphic keeps
        // its own colour.
        if (toggle.Checkmark is Image check)
        {
            check.Color = MenuPalette.Khaki;
        }

        // A null action is allowed and means the toggle is only to be read, as with the bots
        // toggle.
        if (change is not null)
        {
            toggle.OnValueChanged.AddListener(change);
        }

        return toggle;
    }

    private static GameObject JoinWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "JoinWindow", "ROOMS");
        var scroll = UiBuilder.CreateScrollList(t, "RoomList", 4f);
        scroll.GetComponent<UiRect>()!.Place(MenuKit.Top, new Vector2(0f, -80f), new Vector2(570f, 326f));
        scroll.GetComponent<Image>()!.Color = MenuPalette.Background.WithAlpha(0.5f);
        // Rows belong under the scrolled content, so that is what the lobby gets. NoRoomText is
        // created after the list and is therefore drawn over it; it is empty until the lobby
        // writes a message.
        lobby.RoomListPanel = scroll.Content!.GameObject;
        lobby.NoRoomText = MenuKit.Label(t, "NoRoomText", string.Empty, 22f, MenuKit.Center, new Vector2(0f, 0f), new Vector2(540f, 34f), TextAnchor.MiddleCenter, MenuPalette.TextDim, bold: true);
        // The row template is parented to the canvas root, outside the list, so clearing or
        // counting the list's children does not touch it.
        lobby.RoomInfoPrefab = RoomRow(root);
        MenuKit.Button(t, "JoinBackButton", "BACK", MenuKit.Bottom, new Vector2(0f, 36f), new Vector2(200f, 52f), ButtonKind.Secondary, lobby.GoToMainMenu);
        return w;
    }

    private static tk_RoomInfo RoomRow(Transform parent)
    {
        // Pattern for one room row, left switched off for the lobby to use as RoomInfoPrefab. At
        // 556 wide it fits the 570 of the list. The texts are blank and JOIN has no click action,
        // so both have to be set for each room.
        var row = MenuKit.Box(parent, "RoomRowTemplate", MenuPalette.PanelLight, MenuKit.Center, Vector2.Zero, new Vector2(556f, 58f), 6f);
        var info = row.GameObject.AddComponent<tk_RoomInfo>();
        var t = row.Transform;
        var left = new Vector2(0f, 0.5f);
        info.RoomNameText = MenuKit.Label(t, "RoomNameText", string.Empty, 17f, left, new Vector2(14f, 12f), new Vector2(220f, 22f), TextAnchor.MiddleLeft, MenuPalette.Text, bold: true);
        info.MapNameText = MenuKit.Label(t, "MapNameText", string.Empty, 13f, left, new Vector2(14f, -12f), new Vector2(220f, 18f), TextAnchor.MiddleLeft, MenuPalette.TextDim);
        info.GameModeText = MenuKit.Label(t, "GameModeText", string.Empty, 15f, left, new Vector2(240f, 12f), new Vector2(80f, 22f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        info.PlayersText = MenuKit.Label(t, "PlayersText", string.Empty, 15f, left, new Vector2(240f, -12f), new Vector2(80f, 18f), TextAnchor.MiddleCenter, MenuPalette.Text);
        info.MaxKillsText = MenuKit.Label(t, "MaxKillsText", string.Empty, 13f, left, new Vector2(325f, 12f), new Vector2(100f, 18f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        info.PingText = MenuKit.Label(t, "PingText", string.Empty, 13f, left, new Vector2(325f, -12f), new Vector2(100f, 18f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        info.PrivateUI = MenuKit.Padlock(t, "PrivateUI", left, new Vector2(440f, 0f), 26f, MenuPalette.Lock);
        info.JoinButton = MenuKit.Button(t, "RoomJoinButton", "JOIN", new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(80f, 38f), ButtonKind.Primary, null, 16f).GameObject;
        // FULL has the same anchor, offset and size as the JOIN button, so the two would overlap
        // if shown together. Both are stored as GameObjects so that one can be switched on in
        // place of the other.
        info.FullText = MenuKit.Label(t, "FullText", "FULL", 16f, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(80f, 38f), TextAnchor.MiddleCenter, MenuPalette.Lock, bold: true).GameObject;
        row.GameObject.SetActive(false);
        return info;
    }

    private static GameObject RegionWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "RegionWindow", "REGION");
        MenuKit.Label(t, "RegionHint", "Pick the server region. Changing it reconnects.", 18f, MenuKit.Center, new Vector2(0f, 90f), new Vector2(540f, 28f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        // Created without options; the regions have to be added through lobby.RegionDropdown
        // before there is anything to choose.
        var dropdown = UiBuilder.CreateDropdown(t, "RegionDropdown", Array.Empty<string>());
        dropdown.GetComponent<UiRect>()!.Place(MenuKit.Center, new Vector2(0f, 30f), new Vector2(300f, 44f));
        lobby.RegionDropdown = dropdown;
        MenuKit.Button(t, "RegionBackButton", "BACK", MenuKit.Bottom, new Vector2(0f, 36f), new Vector2(200f, 52f), ButtonKind.Secondary, lobby.GoToMainMenu);
        return w;
    }

    private static GameObject QuitWindow(Transform root, tk_Lobby lobby)
    {
        var (w, t) = Window(root, "QuitWindow", "QUIT THE GAME?");
        // Both answers go through QuitGame, true for leaving and false for staying, so closing
        // this window is also up to the lobby.
        MenuKit.Button(t, "QuitYesButton", "QUIT", MenuKit.Center, new Vector2(-130f, 0f), new Vector2(220f, 56f), ButtonKind.Primary, () => lobby.QuitGame(true));
        MenuKit.Button(t, "QuitNoButton", "STAY", MenuKit.Center, new Vector2(130f, 0f), new Vector2(220f, 56f), ButtonKind.Secondary, () => lobby.QuitGame(false));
        return w;
    }

    private static GameObject ConnectingWindow(Transform root)
    {
        // Has no buttons or fields of its own, which is why it needs no lobby reference; leaving
        // while it shows depends on the screen-wide back button.
        var (w, t) = Window(root, "ConnectingWindow", "CONNECTING");
        MenuKit.Label(t, "ConnectingText", "Reaching the server...", 20f, MenuKit.Center, Vector2.Zero, new Vector2(540f, 30f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        return w;
    }

    private static GameObject PasswordWindow(Transform root, tk_Lobby lobby)
    {
        // The returned object is the full-screen shade with the box as its child, so switching it
        // on or off moves both together. It is built by hand and not through Message because it
        // needs an input field and a line for errors.
        var dim = Dim(root, "PasswordWindow");
        var box = MenuKit.Box(dim.transform(), "PasswordBox", MenuPalette.Panel, MenuKit.Center, Vector2.Zero, new Vector2(480f, 280f), 10f);
        box.RaycastTarget = true;
        var t = box.Transform;
        MenuKit.Label(t, "PasswordTitle", "ROOM PASSWORD", 26f, MenuKit.Top, new Vector2(0f, -30f), new Vector2(440f, 36f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        lobby.EnterPasswordField = Field(t, "EnterPasswordField", "Password", MenuKit.Center, new Vector2(0f, 20f), new Vector2(320f, 44f));
        lobby.EnterPasswordField.ContentType = InputContentType.Password;
        lobby.EnterPasswordField.OnSubmit.AddListener(lobby.OnEnterPassworld);
        lobby.PasswordLogText = MenuKit.Label(t, "PasswordLogText", string.Empty, 17f, MenuKit.Center, new Vector2(0f, -26f), new Vector2(440f, 24f), TextAnchor.MiddleCenter, MenuPalette.Lock, bold: true);
        MenuKit.Button(t, "PasswordOkButton", "JOIN", MenuKit.Bottom, new Vector2(-110f, 30f), new Vector2(180f, 50f), ButtonKind.Primary, lobby.OnEnterPassworld);
        MenuKit.Button(t, "PasswordCancelButton", "CANCEL", MenuKit.Bottom, new Vector2(110f, 30f), new Vector2(180f, 50f), ButtonKind.Secondary, () => lobby.CloseMessages());
        dim.SetActive(false);
        return dim;
    }

    /// <summary>A message over the lobby with OK (and <paramref name="other"/> beside it, when given).</summary>
    private static (GameObject Window, Text Body) Message(Transform root, string name, string title, string body, tk_Lobby lobby, (string Caption, Action Click)? other = null)
    {
        // The box and button names are derived from the window's name, so each message needs a
        // distinct one to be told apart in the hierarchy.
        var dim = Dim(root, name);
        var box = MenuKit.Box(dim.transform(), name + "Box", MenuPalette.Panel, MenuKit.Center, Vector2.Zero, new Vector2(520f, 280f), 10f);
        box.RaycastTarget = true;
        var t = box.Transform;
        MenuKit.Label(t, "MessageTitle", title, 26f, MenuKit.Top, new Vector2(0f, -30f), new Vector2(480f, 36f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        var text = MenuKit.Label(t, "MessageText", body, 19f, MenuKit.Center, new Vector2(0f, 10f), new Vector2(480f, 120f), TextAnchor.MiddleCenter, MenuPalette.Text);
        // With a second action the buttons sit at -100 and 100; being 180 wide, they leave a gap
        // of 20. The first button then reads RETRY, yet keeps the OkButton name and still only
        // calls CloseMessages, as the lone OK does.
        if (other is { } extra)
        {
            MenuKit.Button(t, name + "OkButton", "RETRY", MenuKit.Bottom, new Vector2(-100f, 30f), new Vector2(180f, 50f), ButtonKind.Primary, () => lobby.CloseMessages());
            MenuKit.Button(t, name + "OtherButton", extra.Caption, MenuKit.Bottom, new Vector2(100f, 30f), new Vector2(180f, 50f), ButtonKind.Secondary, extra.Click);
        }
        else
        {
            MenuKit.Button(t, name + "OkButton", "OK", MenuKit.Bottom, new Vector2(0f, 30f), new Vector2(180f, 50f), ButtonKind.Primary, () => lobby.CloseMessages());
        }

        dim.SetActive(false);
        return (dim, text);
    }

    private static GameObject Dim(Transform root, string name)
    {
        // Returned switched on; PasswordWindow and Message fill it first and then switch it off
        // themselves.
        var dim = UiBuilder.CreateImage(root, name, MenuPalette.Shade);
        dim.Rect.Stretch();
        // It swallows presses, so the window under it waits until the message is answered.
        dim.RaycastTarget = true;
        return dim.GameObject;
    }

    private static GameObject Overlay(Transform root, string name, string caption, out Text text)
    {
        // Nearly opaque and a raycast target, so the lobby beneath is faintly visible but cannot
        // be pressed. The back button still works because Build creates it afterwards, above the
        // overlays.
        var panel = UiBuilder.CreateImage(root, name, MenuPalette.Background.WithAlpha(0.94f));
        panel.Rect.Stretch();
        panel.RaycastTarget = true;
        text = MenuKit.Label(panel.Transform, "Caption", caption, 30f, MenuKit.Center, Vector2.Zero, new Vector2(900f, 46f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static InputField Field(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var field = UiBuilder.CreateInputField(parent, name, placeholder);
        // The null-forgiving lookups rely on CreateInputField putting a UiRect and an Image on the
        // field's own object; if either were missing, this would throw while the screen is being
        // built.
        field.GetComponent<UiRect>()!.Place(anchor, position, size);
        field.GetComponent<Image>()!.Color = MenuPalette.Background;
        return field;
    }

    /// <summary>
    /// Lets the helpers here write o.transform() on the GameObjects that Page and Dim return; it
    /// only forwards to the Transform property.
    /// </summary>
    private static Transform transform(this GameObject o) => o.Transform;
}
