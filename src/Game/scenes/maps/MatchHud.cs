/*
 * Builds the whole match canvas in code, in one pass, and hands its widgets to the components that
 * drive them. Build adds a tk_UIReferences of its own and also fills the tk_GameFinish and
 * tk_ChatRoom passed to it; buttons only carry delegates into those components, so no match rules
 * live here. KeyHint and Column help during that pass, while Row runs later, through the delegate
 * stored in PlayerScoreboardPrefab. Order matters twice: the canvas stays inactive until the
 * fields are filled, and siblings created later draw over earlier ones. The class itself keeps no
 * state between calls.
 */
using System.Numerics;
using Skirmish.Game.Lobby;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// The match interface of a map scene: the clock and team scores on top, the scoreboard page with the room header,
/// team panels and join buttons, the menu buttons, the end-of-round panel, the results panel, the chat lines and
/// the status texts. Everything is wired into <see cref="tk_UIReferences"/> and the match's other parts.
/// </summary>
public static class MatchHud
{
    /// <summary>
    /// Shared by the row's rect, its preferred height, its labels and the height of the column
    /// panel, so a change here moves them together.
    /// </summary>
    private const float RowHeight = 30f;

    /// <summary>
    /// Returns the interface component it adds to the new canvas, already active. The results and
    /// chat components are made by the caller and may sit elsewhere in the scene; only their
    /// widgets are created under this canvas. Both are written to without a check, so neither may
    /// be null.
    /// </summary>
    public static tk_UIReferences Build(tk_GameFinish results, tk_ChatRoom chat)
    {
        var canvas = UiBuilder.CreateCanvas("MatchHud", 10);
        var root = canvas.Transform;
        // Built inactive: the interface sets its pages up when it wakes, with every field in place.
        canvas.GameObject.SetActive(false);
        // Added before any widget because the button handlers below capture it. They run only on a
        // click, by which time the remaining fields have been set.
        var ui = canvas.GameObject.AddComponent<tk_UIReferences>();
        // Must exist before Build is called, as it is used unchecked. Team colours and names are
        // read once: the join captions are strings put together here, so a team renamed later
        // keeps its old caption on the buttons.
        var data = tk_GameData.Instance;
        GunOverlays.Scope(root);
        GunOverlays.AutoFire(root);

        // The top bar: the first team's score, the clock, the second team's score.
        var bar = MenuKit.Box(root, "TopBar", MenuPalette.Panel, MenuKit.Top, new Vector2(0f, -34f), new Vector2(300f, 48f), 8f);
        var t1 = MenuKit.Box(bar.Transform, "Team1Score", data.Team1Color.WithAlpha(0.85f), new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(60f, 40f), 6f);
        var t2 = MenuKit.Box(bar.Transform, "Team2Score", data.Team2Color.WithAlpha(0.85f), new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(60f, 40f), 6f);
        ui.Team1ScoreText = MenuKit.Label(t1.Transform, "Value", "0", 24f, MenuKit.Center, Vector2.Zero, new Vector2(60f, 40f), TextAnchor.MiddleCenter, Color.White, bold: true);
        ui.Team2ScoreText = MenuKit.Label(t2.Transform, "Value", "0", 24f, MenuKit.Center, Vector2.Zero, new Vector2(60f, 40f), TextAnchor.MiddleCenter, Color.White, bold: true);
        ui.ClockText = MenuKit.Label(bar.Transform, "Clock", "00:00", 26f, MenuKit.Center, Vector2.Zero, new Vector2(140f, 40f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        // Hangs on the root, as the top bar does, and not on the scoreboard, so hiding
        // ScoreboardUI leaves the clock, the scores and this line in view.
        ui.StatusText = MenuKit.Label(root, "Status", string.Empty, 20f, MenuKit.Top, new Vector2(0f, -80f), new Vector2(700f, 30f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);

        // The scoreboard page.
        var board = MenuKit.Box(root, "Scoreboard", MenuPalette.Panel, MenuKit.Center, new Vector2(0f, 10f), new Vector2(980f, 520f), 10f);
        // Whatever is parented to this box, including both score pages below, is shown and hidden
        // with it. The join and menu buttons are parented to the root instead, so they need
        // switching on their own.
        ui.ScoreboardUI = board.GameObject;
        var header = board.Transform;
        ui.RoomNameText = MenuKit.Label(header, "RoomName", "ROOM", 26f, MenuKit.TopLeft, new Vector2(220f, -28f), new Vector2(400f, 34f), TextAnchor.MiddleLeft, MenuPalette.Text, bold: true);
        ui.GameModeText = MenuKit.Label(header, "GameMode", "TDM", 18f, MenuKit.TopLeft, new Vector2(220f, -58f), new Vector2(400f, 26f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        ui.MaxPlayerText = MenuKit.Label(header, "MaxPlayers", string.Empty, 18f, MenuKit.TopRight, new Vector2(-140f, -28f), new Vector2(240f, 30f), TextAnchor.MiddleRight, MenuPalette.Text);
        ui.MaxKillsText = MenuKit.Label(header, "MaxKills", string.Empty, 18f, MenuKit.TopRight, new Vector2(-140f, -58f), new Vector2(240f, 26f), TextAnchor.MiddleRight, MenuPalette.TextDim);
        ui.SpectatorsCountText = MenuKit.Label(header, "Spectators", string.Empty, 16f, MenuKit.Bottom, new Vector2(0f, 20f), new Vector2(400f, 24f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        MenuKit.Box(header, "HeaderRule", MenuPalette.Khaki, MenuKit.Top, new Vector2(0f, -80f), new Vector2(940f, 2f), 0f);

        var tdm = MenuKit.Page(header, "TDMScoreboards");
        // The team page and the free-for-all page fill the same area under the header. Build
        // leaves both active and stores both roots, so the choice between them belongs to whoever
        // holds the references.
        ui.TDMScoreboardsRoot = tdm;
        // Two columns of 460 centred at -240 and 240 leave a gap of 20 (from -10 to 10) and reach
        // from -470 to 470, the 940 of the header rule. Changing one of these widths or offsets
        // means changing the others.
        var (team1, team1Name, team1Head) = Column(tdm.Transform, "Team1", new Vector2(-240f, -100f), 460f, data.Team1Color);
        var (team2, team2Name, team2Head) = Column(tdm.Transform, "Team2", new Vector2(240f, -100f), 460f, data.Team2Color);
        ui.Team1Panel = team1;
        ui.Team2Panel = team2;
        ui.Team1NameText = team1Name;
        ui.Team2NameText = team2Name;
        // The heading box is the one graphic in each team's list. The rows are not part of it, as
        // they don't exist yet.
        ui.Team1UI = [team1Head];
        ui.Team2UI = [team2Head];
        var ffa = MenuKit.Page(header, "FFAScoreboard");
        ui.FFAScoreboardRoot = ffa;
        // One wide column for everybody. The heading graphic is dropped, since no field takes it
        // here, and the title is replaced on the next line because Column would leave it as "FFA",
        // derived from the element name.
        var (ffaPanel, ffaName, _) = Column(ffa.Transform, "FFA", new Vector2(0f, -100f), 700f, MenuPalette.Olive);
        ffaName.Value = "PLAYERS";
        ui.TeamFFAPanel = ffaPanel;

        // Join buttons under the scoreboard while the player has no team.
        var join = MenuKit.Page(root, "JoinButtons");
        ui.JoinBusttons = join;
        // The number passed to JoinTeam is the team: 1 and 2 for the two teams, 0 for the
        // free-for-all button. The captions are upper-cased with the invariant culture, so the
        // device's language can't change the letters.
        var j1 = MenuKit.Button(join.Transform, "JoinTeam1", "JOIN " + data.Team1Name.ToUpperInvariant(), MenuKit.Bottom, new Vector2(-150f, 54f), new Vector2(260f, 52f), ButtonKind.Primary, () => ui.JoinTeam(1));
        var j2 = MenuKit.Button(join.Transform, "JoinTeam2", "JOIN " + data.Team2Name.ToUpperInvariant(), MenuKit.Bottom, new Vector2(150f, 54f), new Vector2(260f, 52f), ButtonKind.Primary, () => ui.JoinTeam(2));
        ui.TDMJoinButton = [j1.GameObject, j2.GameObject];
        // Sits centred at the same height as the two team buttons and would overlap them: at 300
        // wide it spans -150 to 150, while they are centred on those edges. It has its own field
        // so that one set can be hidden while the other shows.
        ui.FFAJoinButton = MenuKit.Button(join.Transform, "JoinFFA", "JOIN THE FIGHT", MenuKit.Bottom, new Vector2(0f, 54f), new Vector2(300f, 52f), ButtonKind.Primary, () => ui.JoinTeam(0)).GameObject;
        KeyHint(join.Transform, "JoinKeys", "1 / 2 JOIN    N SCOREBOARD    T / Y CHAT");
        // Parented to the root with a field of its own, so it can be shown without the join page.
        // The LEAVE button on the next line has no field and simply comes and goes with that page.
        ui.SpectatorButton = MenuKit.Button(root, "Spectate", "SPECTATE", MenuKit.BottomRight, new Vector2(-110f, 54f), new Vector2(170f, 44f), ButtonKind.Secondary, () => ui.SpectatorMode(true), 18f).GameObject;
        MenuKit.Button(join.Transform, "LeaveRoom", "LEAVE", MenuKit.BottomLeft, new Vector2(100f, 54f), new Vector2(150f, 44f), ButtonKind.Secondary, () => ui.LeftRoom(false), 18f);

        // The class the next soldier plays: on the team choice, and with the class key while playing.
        var classes = MenuKit.Box(root, "ClassButtons", MenuPalette.Panel, MenuKit.Bottom, new Vector2(0f, 130f), new Vector2(620f, 56f), 8f);
        ui.ClassButtonUI = classes.GameObject;
        // Buttons follow the enum, so a new class gets one without a change here, but the box
        // stays 620 wide. GetNames orders by value, and the index is what ChooseClass receives; it
        // equals the enum's value only while the values run 0, 1, 2 without gaps.
        var names = Enum.GetNames<PlayerClass>();
        var buttons = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // A copy for each turn of the loop. The handler would otherwise capture the loop
            // variable itself, and every button would pass names.Length, the value it holds when
            // the loop ends.
            var id = i;
            // Each button is 144 wide and the step is 152, which leaves 8 between neighbours:
            // index 0 is placed at 12, index 1 at 164, index 2 at 316.
            buttons[i] = MenuKit.Button(classes.Transform, "Class" + names[i], names[i].ToUpperInvariant(), new Vector2(0f, 0.5f), new Vector2(12f + (i * 152f), 0f), new Vector2(144f, 40f), ButtonKind.Secondary, () => ui.ChooseClass(id), 17f);
        }

        ui.ClassButtons = buttons;

        // Spectating: the overview camera, a banner and the way back.
        var spectator = MenuKit.Box(root, "Spectator", MenuPalette.Panel, MenuKit.Bottom, new Vector2(0f, 60f), new Vector2(520f, 70f), 8f);
        ui.SpectatorUI = spectator.GameObject;
        MenuKit.Label(spectator.Transform, "Caption", "SPECTATING", 22f, new Vector2(0f, 0.5f), new Vector2(110f, 8f), new Vector2(200f, 30f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        MenuKit.Label(spectator.Transform, "Hint", "Esc or Back to choose a team", 14f, new Vector2(0f, 0.5f), new Vector2(110f, -16f), new Vector2(200f, 20f), TextAnchor.MiddleLeft, MenuPalette.TextDim);
        MenuKit.Button(spectator.Transform, "Back", "BACK", new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(150f, 46f), ButtonKind.Primary, () => ui.SpectatorMode(false));
        // Hidden on its own, apart from the canvas: activating the canvas at the end doesn't bring
        // it up, and it waits for an explicit SetActive.
        spectator.GameObject.SetActive(false);

        // The menu's buttons while playing.
        var menu = MenuKit.Page(root, "BottomMenu");
        ui.BottonMenu = menu;
        MenuKit.Button(menu.Transform, "Resume", "RESUME", MenuKit.Bottom, new Vector2(-380f, 54f), new Vector2(170f, 48f), ButtonKind.Primary, ui.Resume);
        // The room menu is looked up at the click and not while building, so it may appear or be
        // replaced after this canvas is made. With no room menu present the click does nothing.
        ui.SuicideButton = MenuKit.Button(menu.Transform, "Suicide", "SUICIDE", MenuKit.Bottom, new Vector2(-190f, 54f), new Vector2(170f, 48f), ButtonKind.Secondary, () =>
        {
            if (tk_RoomMenu.Instance is { } m && m != null)
            {
                m.Suicide();
            }
        }).GameObject;
        ui.ChangeTeamButton = MenuKit.Button(menu.Transform, "ChangeTeam", "CHANGE TEAM", MenuKit.Bottom, new Vector2(190f, 54f), new Vector2(170f, 48f), ButtonKind.Secondary, ui.ActiveChangeTeam).GameObject;
        MenuKit.Button(menu.Transform, "Options", "OPTIONS", MenuKit.Bottom, new Vector2(0f, 54f), new Vector2(170f, 48f), ButtonKind.Secondary, ui.ActiveOptions);
        MenuKit.Button(menu.Transform, "Leave", "LEAVE", MenuKit.Bottom, new Vector2(380f, 54f), new Vector2(170f, 48f), ButtonKind.Secondary, () => ui.LeftRoom(false));
        KeyHint(menu.Transform, "MenuKeys", "ESC RESUME    M CLASS    N SCOREBOARD    T / Y CHAT    F6 TOUCH");
        ui.TopMenu = MenuKit.Label(root, "TopMenu", "MENU", 16f, MenuKit.TopLeft, new Vector2(24f, -24f), new Vector2(200f, 22f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true).GameObject;
        var leave = MenuKit.Box(root, "LeaveConfirm", MenuPalette.Panel, MenuKit.Center, Vector2.Zero, new Vector2(420f, 180f), 10f);
        MenuKit.Label(leave.Transform, "Question", "LEAVE THE MATCH?", 24f, MenuKit.Top, new Vector2(0f, -40f), new Vector2(400f, 34f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        // Passes true, where the LEAVE buttons on the join page and in the menu pass false. That
        // argument is all that tells the answer given in this panel from the first request.
        MenuKit.Button(leave.Transform, "Yes", "LEAVE", MenuKit.Bottom, new Vector2(-90f, 44f), new Vector2(150f, 46f), ButtonKind.Primary, () => ui.LeftRoom(true));
        MenuKit.Button(leave.Transform, "No", "STAY", MenuKit.Bottom, new Vector2(90f, 44f), new Vector2(150f, 46f), ButtonKind.Secondary, ui.CancelLeave);
        ui.LeaveComfirmUI = leave.GameObject;
        // Created after the scoreboard and menus and before the status texts, results, chat and
        // options, so it covers the first group and lies under the second. Moving this line
        // changes what a black screen hides.
        var black = MenuKit.Fill(root, "BlackScreen", Color.Black);
        ui.BlackScreen = black.GameObject;

        // Status texts.
        ui.SpawnProtectionText = MenuKit.Label(root, "SpawnProtection", string.Empty, 20f, MenuKit.Center, new Vector2(0f, -140f), new Vector2(600f, 30f), TextAnchor.MiddleCenter, MenuPalette.Khaki);
        ui.SpawnProtectionText.GameObject.SetActive(false);
        // Three rows that keep apart: the killer's name, the two "Spectating" lines, the respawn countdown.
        var killCam = MenuKit.Box(root, "KillCam", MenuPalette.Panel, MenuKit.Bottom, new Vector2(0f, 120f), new Vector2(420f, 140f), 8f);
        ui.KillCamUI = killCam.GameObject;
        ui.KillCamNameText = MenuKit.Label(killCam.Transform, "Killer", string.Empty, 22f, MenuKit.Top, new Vector2(0f, -14f), new Vector2(400f, 30f), TextAnchor.MiddleCenter, MenuPalette.Lock, bold: true);
        ui.KillCamSpectatingText = MenuKit.Label(killCam.Transform, "Spectating", string.Empty, 16f, MenuKit.Top, new Vector2(0f, -50f), new Vector2(400f, 44f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        ui.RespawnCountText = MenuKit.Label(killCam.Transform, "Respawn", string.Empty, 18f, MenuKit.Bottom, new Vector2(0f, 14f), new Vector2(400f, 26f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        killCam.GameObject.SetActive(false);

        // The end of a round.
        var final = MenuKit.Box(root, "Final", MenuPalette.Shade, MenuKit.Center, new Vector2(0f, 0f), new Vector2(1280f, 220f), 0f);
        ui.FinalUI = final.GameObject;
        ui.FinalWinnerText = MenuKit.Label(final.Transform, "Winner", string.Empty, 40f, MenuKit.Center, new Vector2(0f, 40f), new Vector2(1200f, 60f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        ui.FinalCaptionText = MenuKit.Label(final.Transform, "Caption", string.Empty, 22f, MenuKit.Center, new Vector2(0f, -20f), new Vector2(600f, 30f), TextAnchor.MiddleCenter, MenuPalette.Text);
        ui.FinalCountText = MenuKit.Label(final.Transform, "Count", string.Empty, 44f, MenuKit.Center, new Vector2(0f, -70f), new Vector2(200f, 60f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);

        // The results of a one-match room.
        var panel = MenuKit.Box(root, "Results", MenuPalette.Panel, MenuKit.Center, Vector2.Zero, new Vector2(560f, 520f), 12f);
        // Content is the panel and not the object that holds the results component, so hiding the
        // panel below leaves that component's own object as it was.
        results.Content = panel.GameObject;
        results.PlayerNameText = MenuKit.Label(panel.Transform, "Name", string.Empty, 30f, MenuKit.Top, new Vector2(0f, -40f), new Vector2(520f, 40f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Box(panel.Transform, "Rule", MenuPalette.Khaki, MenuKit.Top, new Vector2(0f, -70f), new Vector2(120f, 3f), 0f);
        // Lines are 30 high and 34 apart, which leaves 4 between them: -100, -134, -168 and so on
        // to -270. A further line would go at -304.
        Text Line(string name, float y) => MenuKit.Label(panel.Transform, name, string.Empty, 20f, MenuKit.Top, new Vector2(0f, y), new Vector2(480f, 30f), TextAnchor.MiddleLeft, MenuPalette.Text);
        results.KillsText = Line("Kills", -100f);
        results.DeathsText = Line("Deaths", -134f);
        results.ScoreText = Line("Score", -168f);
        results.TimePlayedText = Line("TimePlayed", -202f);
        results.HeadshotsText = Line("Headshots", -236f);
        results.WinScoreText = Line("WinScore", -270f);
        results.KDRText = MenuKit.Label(panel.Transform, "KDR", string.Empty, 34f, MenuKit.TopRight, new Vector2(-90f, -150f), new Vector2(140f, 80f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        results.TotalScoreText = MenuKit.Label(panel.Transform, "Total", string.Empty, 40f, MenuKit.Bottom, new Vector2(0f, 130f), new Vector2(480f, 90f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        MenuKit.Button(panel.Transform, "Lobby", "BACK TO LOBBY", MenuKit.Bottom, new Vector2(0f, 44f), new Vector2(260f, 50f), ButtonKind.Primary, results.GoToLobby);
        panel.GameObject.SetActive(false);

        // The chat, bottom left: the lines over a shade that fades with them, and the box under them while writing.
        var lines = MenuKit.Box(root, "Chat", MenuPalette.Shade.WithAlpha(0.45f), MenuKit.BottomLeft, new Vector2(16f, 112f), new Vector2(440f, 150f), 6f);
        // The shade, the text and the group all let the pointer through, so chat lines lying over
        // other controls don't swallow clicks. All three settings are needed, as each of them
        // could stop a click by itself.
        lines.RaycastTarget = false;
        chat.ChatBack = lines.Rect;
        chat.ChatGroup = lines.GameObject.AddComponent<CanvasGroup>();
        chat.ChatGroup.BlocksPointer = false;
        // Aligned to the lower left, so the last line stays at the bottom edge and older ones move
        // up as text is added.
        chat.ChatText = MenuKit.Label(lines.Transform, "Lines", string.Empty, 15f, MenuKit.BottomLeft, new Vector2(10f, -15f), new Vector2(420f, 160f), TextAnchor.LowerLeft, MenuPalette.Text);
        chat.ChatText.RaycastTarget = false;
        var box = MenuKit.Box(root, "ChatInput", MenuPalette.Panel, MenuKit.BottomLeft, new Vector2(16f, 64f), new Vector2(440f, 42f), 6f);
        chat.ChatInput = box.GameObject;
        chat.TargetText = MenuKit.Label(box.Transform, "Target", "ALL:", 15f, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(60f, 30f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        var field = UiBuilder.CreateInputField(box.Transform, "Field", "Type, Enter sends, Esc closes");
        // The input field must come with a UiRect and an Image on its own object. The
        // null-forgiving marks only silence the compiler, so a field built without either would
        // stop Build here with a null reference.
        field.GetComponent<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(72f, 0f), new Vector2(360f, 32f));
        field.GetComponent<Image>()!.Color = MenuPalette.PanelLight;
        if (field.TextComponent != null)
        {
            field.TextComponent.FontSize = 16f;
            field.TextComponent.Color = MenuPalette.Text;
        }

        // Styled only if the placeholder is a Text; a missing one, or another kind of graphic, is
        // left as it came.
        if (field.Placeholder is Text hint)
        {
            hint.FontSize = 15f;
        }

        chat.ChatInputField = field;
        box.GameObject.SetActive(false);
        // The same box that chat.ChatInput holds, so both components can tell whether the player
        // is writing. Mind the names: chat.ChatInputField is the input field itself, while
        // ui.ChatInputField is the box around it.
        ui.ChatInputField = box.GameObject;

        // The options page over the menu: the lobby's settings, stored on this device.
        var options = SettingsPanelBuilder.Build(root, "Stored on this device and shared with the lobby", SettingsPanelBuilder.LobbyRows());
        // Leads from the closed options back to the scoreboard page. The panel component and its
        // visible object are then stored separately, as OptionsMenu and OptionsUI.
        options.closed = ui.ActiveScoreboard;
        ui.OptionsMenu = options;
        ui.OptionsUI = options.panel;

        // The network readout (F4), top left, clear of the score bar, the kill feed and the vitals.
        var traffic = new GameObject("TrafficPanel");
        traffic.Transform.SetParent(root, false);
        // Drawn first: the scoreboard and menus, where they reach the corner, cover it.
        traffic.Transform.SetAsFirstSibling();
        var readout = traffic.AddComponent<tk_TrafficPanel>();
        var trafficBox = MenuKit.Box(traffic.Transform, "Box", MenuPalette.Panel.WithAlpha(0.7f), MenuKit.TopLeft, new Vector2(170f, -48f), new Vector2(320f, 76f), 6f);
        // The readout component sits on the parent object and the box is its child, so hiding the
        // box leaves the component's object active and able to show it again.
        readout.RootUI = trafficBox.GameObject;
        readout.FiguresText = MenuKit.Label(trafficBox.Transform, "Figures", "Counting...", 15f, MenuKit.Center, Vector2.Zero, new Vector2(300f, 70f), TextAnchor.MiddleLeft, MenuPalette.Text);

        // Not a prefab but a factory: each call builds a fresh row under the panel it is given and
        // ties it to this interface. Rows are therefore made on demand, after Build has returned.
        ui.PlayerScoreboardPrefab = panelRoot => Row(panelRoot, ui);
        // Has to stay the last step before returning. This wakes the interface, and a field
        // assigned after it would still be empty while the pages are set up.
        canvas.GameObject.SetActive(true);
        return ui;
    }

    /// <summary>The keys of a page, on a shade under its buttons so they read over any map.</summary>
    private static void KeyHint(Transform parent, string name, string keys)
    {
        var back = MenuKit.Box(parent, name, MenuPalette.Shade, MenuKit.Bottom, new Vector2(0f, 8f), new Vector2(520f, 24f), 4f);
        // Keeps the shade from catching the pointer, as it lies close under the page's buttons.
        back.RaycastTarget = false;
        MenuKit.Label(back.Transform, "Keys", keys, 13f, MenuKit.Center, Vector2.Zero, new Vector2(510f, 22f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
    }

    /// <summary>A scoreboard column: a tinted heading with the column captions and a panel the rows stack in.</summary>
    private static (Transform Panel, Text Name, Graphic Head) Column(Transform parent, string name, Vector2 top, float width, Color tint)
    {
        var head = MenuKit.Box(parent, name + "Head", tint.WithAlpha(0.8f), MenuKit.Top, top, new Vector2(width, 34f), 4f);
        var title = MenuKit.Label(head.Transform, "Name", name.ToUpperInvariant(), 18f, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(width * 0.6f, 30f), TextAnchor.MiddleLeft, Color.White, bold: true);
        // Captions are anchored at fractions of the heading's width, and Row uses the same 0.62,
        // 0.74 and 0.88, so numbers stand under their captions at any width. In a 460 column that
        // is about 285, 340 and 405 from the left. Change both places together.
        foreach (var (caption, x) in new[] { ("K", 0.62f), ("D", 0.74f), ("SCORE", 0.88f) })
        {
            MenuKit.Label(head.Transform, caption, caption, 15f, new Vector2(x, 0.5f), Vector2.Zero, new Vector2(70f, 30f), TextAnchor.MiddleCenter, Color.White, bold: true);
        }

        var panel = UiBuilder.CreateElement(parent, name + "Panel");
        // Starts 40 below the heading's position, which clears its height of 34, and is 360 high,
        // twelve rows of 30 before spacing.
        panel.Place(MenuKit.Top, top + new Vector2(0f, -40f), new Vector2(width, RowHeight * 12f));
        // With the pivot on the top edge, that edge stays in place if the height changes, and the
        // panel grows downwards.
        panel.Pivot = new Vector2(0.5f, 1f);
        // Places the rows from the top with 2 between them, so a second row of 30 begins 32 below
        // the first. Rows need no position of their own.
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 2f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        return (panel.Transform, title, head);
    }

    /// <summary>
    /// Builds one player's line and returns its component with the widgets in place; names and
    /// figures stay blank or zero until that component is filled in.
    /// </summary>
    private static tk_PlayerScoreboardUI Row(Transform panel, tk_UIReferences ui)
    {
        var back = UiBuilder.CreateImage(panel, "Row", MenuPalette.PanelLight, Sprite.Rounded(4f));
        // Takes the width Column gave the panel, so the same code serves both modes: 460 in a team
        // column and 700 in the free-for-all one, where the name gets 58 percent, about 267 or
        // 406. A panel without a UiRect falls back to 460.
        var width = panel.GameObject.GetComponent<UiRect>() is { } rect && rect != null ? rect.SizeDelta.X : 460f;
        back.Rect.SizeDelta = new Vector2(width, RowHeight);
        var le = back.GameObject.AddComponent<LayoutElement>();
        // Tells the layout group the height to reserve for the row, matching the size set on its
        // rect above.
        le.PreferredHeight = RowHeight;
        var row = back.GameObject.AddComponent<tk_PlayerScoreboardUI>();
        row.BackgroundImage = back;
        row.NameText = MenuKit.Label(back.Transform, "Name", string.Empty, 16f, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(width * 0.58f, RowHeight), TextAnchor.MiddleLeft, MenuPalette.Text);
        row.KillsText = MenuKit.Label(back.Transform, "Kills", "0", 16f, new Vector2(0.62f, 0.5f), Vector2.Zero, new Vector2(60f, RowHeight), TextAnchor.MiddleCenter, MenuPalette.Text);
        row.DeathsText = MenuKit.Label(back.Transform, "Deaths", "0", 16f, new Vector2(0.74f, 0.5f), Vector2.Zero, new Vector2(60f, RowHeight), TextAnchor.MiddleCenter, MenuPalette.Text);
        row.ScoreText = MenuKit.Label(back.Transform, "Score", "0", 16f, new Vector2(0.88f, 0.5f), Vector2.Zero, new Vector2(80f, RowHeight), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        // Bound to this row's own Kick, so the click acts on the row it sits in. Only the button's
        // object is stored, which is enough to show or hide it.
        row.KickButton = MenuKit.Button(back.Transform, "Kick", "KICK", new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(52f, RowHeight - 6f), ButtonKind.Secondary, row.Kick, 13f).GameObject;
        row.UIReference = ui;
        return row;
    }
}
