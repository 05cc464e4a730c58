/*
 * Works as a small state machine run from OnFrame: create a room, load the map, wait for the room
 * menu, join, then stage the demo once through Show. Each step returns early until the one before
 * it has taken effect, so the order of the checks matters. Build makes the pilot in a first,
 * nearly empty scene, and it must outlive that scene because it loads the map itself. It also
 * stands in as the match's bot source, handing out a fixed list of records.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Scenes.Demos.Maps;

/// <summary>
/// Plays a map's match by itself for demonstrations and screenshots: opens an offline room, loads the map, joins
/// the first team and then shows the stage asked for. It lives across the map's load and goes with the next one.
/// </summary>
public sealed class MatchDemoPilot : Behaviour, IMatchBots
{
    public const string Suffix = "MatchDemo";

    /// <summary>The demo's bots as the scoreboard lists them, until the bot manager plays real ones.</summary>
    private static readonly MatchBotRecord[] s_bots =
    [
        new("Bot Ivan", 9, 4, 480, Team.Recon),
        new("Bot Kofi", 5, 6, 300, Team.Recon),
        new("Bot Mara", 6, 5, 340, Team.Delta),
        new("Bot Olek", 2, 8, 120, Team.Recon),
        new("Bot Suvi", 4, 3, 260, Team.Delta),
    ];

    public MapInfo? Map;
    public MatchDemoStage Stage;

    /// <summary>
    /// Set once the room has been asked for, not when the map is loaded. It keeps OnFrame from
    /// creating a second room.
    /// </summary>
    private bool _loaded;
    private bool _joined;
    /// <summary>
    /// Time counted only while in the room, on the map and with the room menu present, so slow
    /// loading doesn't use up the delay before joining.
    /// </summary>
    private float _since;
    private GameObject? _soldier;

    public bool BotsActive => true;

    /// <summary>
    /// Takes the first record without comparing, so the list must keep its top killer first.
    /// </summary>
    public (string Name, int Kills)? BestBot => (s_bots[0].Name, s_bots[0].Kills);

    public IReadOnlyList<MatchBotRecord> Records => s_bots;

    /// <summary>Registers "TownSquareMatchDemo", "TownSquareMatchDemoScoreboard" and so on for every map.</summary>
    public static void Register()
    {
        foreach (var map in MapCatalog.All)
        {
            foreach (var stage in Enum.GetValues<MatchDemoStage>())
            {
                var name = map.SceneName + Suffix + (stage == MatchDemoStage.Match ? string.Empty : stage.ToString());
                // The loop variables are new on each pass, so each registered scene keeps its own
                // map and stage.
                SceneManager.Register(name, _ => Build(map, stage));
            }
        }
    }

    private static void Build(MapInfo map, MatchDemoStage stage)
    {
        var go = new GameObject("MatchDemoPilot");
        // OnFrame loads the map later, and without this the pilot would go with the old scene
        // before it could join.
        go.SurviveSceneLoads();
        var pilot = go.AddComponent<MatchDemoPilot>();
        pilot.Map = map;
        pilot.Stage = stage;
        OfflineDemo.StandInCamera();
    }

    /// <summary>
    /// Leaves a room that is still open and turns offline mode on; OnFrame then waits until the
    /// client reports itself ready.
    /// </summary>
    protected override void OnStarted() => OfflineDemo.GoOffline();

    protected override void OnFrame()
    {
        var client = RoomNetwork.Client;
        if (Map is null)
        {
            return;
        }

        if (!client.InRoom && !_loaded && client.IsConnectedAndReady)
        {
            // Flags need CTF and the results stage uses free-for-all; the other stages play a team
            // match. Results also gets a room time of 8 instead of 600 and a single match, so that
            // the end is reached while someone is watching.
            var mode = Stage switch { MatchDemoStage.Flag => GameMode.CTF, MatchDemoStage.Results => GameMode.FFA, _ => GameMode.TDM };
            client.CreateRoom("Demo " + Map.DisplayName, new RoomOptions
            {
                MaxPlayers = 8,
                MasterOnlyKeys = PropertiesKeys.MasterOnlyKeys.ToArray(),
                CustomRoomProperties = new PropertyTable
                {
                    [PropertiesKeys.GameMode] = mode.ToString(),
                    [PropertiesKeys.TimeRoom] = Stage == MatchDemoStage.Results ? 8 : 600,
                    [PropertiesKeys.RoomMaxKills] = 50,
                    [PropertiesKeys.GamePerRounds] = (int)(Stage == MatchDemoStage.Results ? RoundStyle.OneMacht : RoundStyle.Rounds),
                    [PropertiesKeys.LevelName] = Map.SceneName,
                },
            });
            _loaded = true;
            return;
        }

        // Checked by name on each frame, so the steps below run only once the map is the active
        // scene.
        if (client.InRoom && SceneManager.ActiveSceneName != Map.SceneName)
        {
            SceneManager.LoadScene(Map.SceneName);
            return;
        }

        var menu = tk_RoomMenu.Instance;
        // The menu instance shows that the map's interface is up. Until then the timer below
        // stands still.
        if (!client.InRoom || menu == null)
        {
            return;
        }

        _since += Time.DeltaTime;
        if (!_joined && _since > 0.3f)
        {
            // Set before the work, so joining is tried once only, even if the interface or the
            // manager is absent.
            _joined = true;
            var ui = tk_UIReferences.Instance;
            if (ui != null)
            {
                // The bot source goes in before JoinTeam and Show, so it is already there for what
                // they refresh or open.
                ui.AIManager = this;
                if (Stage is not (MatchDemoStage.Spectator or MatchDemoStage.Join))
                {
                    // Flag joins team 2, because its soldier carries off the red flag and
                    // MatchDemoCarrier reports the second team. Results passes 0 for free-for-all,
                    // and the rest join team 1. Spectator and Join skip this call and stay without
                    // a team.
                    ui.JoinTeam(Stage switch { MatchDemoStage.Flag => 2, MatchDemoStage.Results => 0, _ => 1 });
                }
            }

            if (tk_RoomSettings.Instance is { } settings && settings != null)
            {
                settings.Bots = this;
            }

            var manager = tk_GameManager.Instance;
            // Read after joining, since it is the joined player's soldier that is wanted. It may
            // be null, and only the Flag stage uses it.
            _soldier = manager != null ? manager.OurPlayer : null;
            Show();
        }
    }

    /// <summary>
    /// Stages the demo, called once from OnFrame after joining. The Match stage has no case,
    /// because the joined match is already what it shows. Without an interface, a local player or a
    /// map it does nothing and isn't tried again.
    /// </summary>
    private void Show()
    {
        var ui = tk_UIReferences.Instance;
        var client = RoomNetwork.Client;
        if (ui == null || client.LocalPlayer is not { } me || Map is null)
        {
            return;
        }

        switch (Stage)
        {
            case MatchDemoStage.Scoreboard:
                // The figures are posted before the scoreboard opens, so that it has them to show.
                PlayerProperties.PostKill(me, 7);
                PlayerProperties.PostDeaths(me, 3);
                PlayerProperties.PostScore(me, 420);
                ui.ShowScoreboard(true);
                break;
            case MatchDemoStage.Menu:
                ui.ShowMenu(true);
                break;
            case MatchDemoStage.Flag:
                var red = tk_FlagInfo.RedFlag;
                if (red != null && _soldier != null && red.NetView != null && _soldier.GetComponent<NetView>() is { } view && view != null)
                {
                    // The soldier takes the enemy flag at its base and heads off with it.
                    _soldier.Transform.Position = red.Transform.Position;
                    // Must come before the pickup call, so the soldier already has his carrier
                    // side when the flag handles it.
                    _soldier.AddComponent<MatchDemoCarrier>();
                    red.NetView.RPC("OnPickup", RpcTarget.AllBuffered, me.ActorNumber, view.ViewId);
                    // Six tenths of the way from the world's origin to the flag's home, put on
                    // height 0. A home at (10, 2, -40) gives (6, 0, -24).
                    var away = red.m_HomePosition * 0.6f;
                    _soldier.Transform.Position = new Vector3(away.X, 0f, away.Z);
                    _soldier.Transform.Rotation = Skirmish.Platform.Quat.Euler(0f, 150f, 0f);
                    var manager = tk_GameManager.Instance;
                    if (manager != null && manager.m_RoomCamera != null)
                    {
                        // Watched from behind the carrier: the overview camera draws over the soldier's own view.
                        manager.ShowRoomCamera(true);
                        if (manager.m_RoomCamera.GetComponent<Skirmish.Platform.Rendering.Camera>() is { } overview && overview != null)
                        {
                            overview.Depth = 50f;
                        }

                        var cam = manager.m_RoomCamera.Transform;
                        // The offset is in world axes and fits the 150 degree turn above. If one
                        // changes, the other must too, or the camera no longer looks at his back.
                        cam.Position = _soldier.Transform.Position + new Vector3(-4.5f, 2.6f, 5.5f);
                        cam.LookAt(_soldier.Transform.Position + new Vector3(0f, 1.2f, 0f));
                    }

                    if (tk_RoomMenu.Instance is { } roomMenu && roomMenu != null)
                    {
                        // Stops the menu from turning the overview camera away from the view just
                        // set.
                        roomMenu.RotateCamera = false;
                    }
                }

                break;
            case MatchDemoStage.Chat:
                var chat = GameObject.FindObjectOfType<tk_ChatRoom>();
                if (chat != null)
                {
                    chat.AddLine("[ALL] [Bot Ivan]:nice try");
                    chat.SetChat("push B with me");
                    // The target is set before the message it applies to. The first message above
                    // goes out with the target the chat already had.
                    chat.messageTarget = MessageTarget.Team;
                    chat.SetChat("smoke on the gate, I flank left");
                    chat.messageTarget = MessageTarget.Team;
                    chat.SetChat();
                    if (chat.ChatInputField != null)
                    {
                        // Leaves a half-written line in the field, which is not sent here.
                        chat.ChatInputField.Value = "on my way";
                    }
                }

                break;
            case MatchDemoStage.Options:
                ui.ShowMenu(true);
                // The menu is opened first, then switched to its options page.
                ui.ActiveOptions();
                break;
            case MatchDemoStage.Spectator:
                ui.UpdateScoreboard();
                ui.SpectatorMode(true);
                break;
            case MatchDemoStage.Join:
                // Picks a class without joining, as OnFrame skipped JoinTeam for this stage, so
                // the team choice is still to be made.
                ui.ChooseClass((int)PlayerClass.Recon);
                ui.UpdateScoreboard();
                break;
            case MatchDemoStage.Results:
                // Posted soon after joining, while the short match still runs, so the figures are
                // in place when the results come up.
                PlayerProperties.PostKill(me, 12);
                PlayerProperties.PostDeaths(me, 4);
                PlayerProperties.PostScore(me, 1350);
                if (tk_RoundTime.Instance is { } clock && clock != null)
                {
                    // A short wait between the end of the match and its results.
                    clock.m_countdown = 3;
                }

                break;
        }
    }
}
