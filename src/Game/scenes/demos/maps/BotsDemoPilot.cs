using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Scenes.Demos.Maps;

/// <summary>
/// A map's match with bots only, for looking at them: opens an offline team room with "withbots" on, loads the map
/// and, without joining a team, points the overview camera at a bot that is fighting, in cover or dead, as asked
/// ("TownSquareBotsDemo", "TownSquareBotsDemoCover", "TownSquareBotsDemoDeath"). It lives across the map's load.
/// </summary>
public sealed class BotsDemoPilot : Behaviour
{
    public const string Suffix = "BotsDemo";

    public MapInfo? Map;
    public AIAgentState Watch = AIAgentState.Attack;

    private bool _created;
    private bool _menuHidden;
    private tk_AIShooterAgent? _watched;
    private Vector3 _eye;

    public static void Register()
    {
        foreach (var map in MapCatalog.All)
        {
            foreach (var (suffix, state) in new[] { (string.Empty, AIAgentState.Attack), ("Cover", AIAgentState.Cover), ("Death", AIAgentState.Dead) })
            {
                var s = state;
                SceneManager.Register(map.SceneName + Suffix + suffix, _ => Build(map, s));
            }
        }
    }

    private static void Build(MapInfo map, AIAgentState watch)
    {
        var go = new GameObject("BotsDemoPilot");
        go.SurviveSceneLoads();
        var pilot = go.AddComponent<BotsDemoPilot>();
        pilot.Map = map;
        pilot.Watch = watch;
        OfflineDemo.StandInCamera();
    }

    protected override void OnStarted() => OfflineDemo.GoOffline();

    protected override void OnFrame()
    {
        var client = RoomNetwork.Client;
        if (Map is null)
        {
            return;
        }

        if (!client.InRoom && !_created && client.IsConnectedAndReady)
        {
            _created = true;
            client.CreateRoom("Bots " + Map.DisplayName, new RoomOptions
            {
                MaxPlayers = 11,
                CustomRoomProperties = new PropertyTable
                {
                    [PropertiesKeys.GameMode] = nameof(GameMode.TDM),
                    [PropertiesKeys.TimeRoom] = 900,
                    [PropertiesKeys.RoomMaxKills] = 500,
                    [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
                    [PropertiesKeys.LevelName] = Map.SceneName,
                    [PropertiesKeys.WithBots] = true,
                },
            });
            return;
        }

        if (client.InRoom && SceneManager.ActiveSceneName != Map.SceneName)
        {
            SceneManager.LoadScene(Map.SceneName);
            return;
        }

        if (tk_AIMananger.Instance is { } bots && tk_GameManager.Instance is { } game && game.m_RoomCamera != null)
        {
            if (tk_RoomMenu.Instance is { } menu && menu != null)
            {
                menu.RotateCamera = false;
            }

            if (!_menuHidden && tk_UIReferences.Instance is { } ui && ui != null && Time.TimeSinceLevelLoad > 1f)
            {
                // A spectator's view of the map: the team choice stays closed.
                _menuHidden = true;
                ui.ShowMenu(false);
            }

            Follow(bots, game.m_RoomCamera.Transform);
        }
    }

    /// <summary>Keeps to one bot in the watched state while it lasts; the camera stands off its shoulder.</summary>
    private void Follow(tk_AIMananger bots, Transform camera)
    {
        if (Watch == AIAgentState.Dead)
        {
            // The fallen lie a while longer here, to be looked at.
            foreach (var a in bots.Agents.Values)
            {
                if (a != null && a.Health != null)
                {
                    a.Health.BodyTime = 30f;
                }
            }
        }

        // In cover, one crouched behind low cover is the better picture: it is taken over one standing.
        var crouched = Watch == AIAgentState.Cover ? bots.Agents.Values.FirstOrDefault(a => a != null && a.State == Watch && a.Crouching) : null;
        if (_watched == null || (_watched.State != Watch && !(Watch == AIAgentState.Dead && _watched.IsDead)) || (crouched != null && !_watched.Crouching))
        {
            _watched = crouched ?? bots.Agents.Values.FirstOrDefault(a => a != null && a.State == Watch && (Watch != AIAgentState.Cover || a.CoverPoint != null));
            if (_watched != null)
            {
                _eye = Shoulder(_watched);
            }
        }

        if (_watched == null)
        {
            return;
        }

        var look = _watched.Transform.Position + new Vector3(0f, 1f, 0f);
        if (!_watched.IsDead)
        {
            _eye = Vector3.Lerp(_eye, Shoulder(_watched), Math.Clamp(Time.DeltaTime * 3f, 0f, 1f));
        }

        camera.Position = _eye;
        camera.LookAt(look);
    }

    /// <summary>Behind and beside the bot; higher over one in cover, to look over what hides him.</summary>
    private Vector3 Shoulder(tk_AIShooterAgent bot)
        => bot.Transform.Position + (bot.Transform.Right * 3.5f) - (bot.Transform.Forward * 4.5f) + new Vector3(0f, Watch == AIAgentState.Cover ? 6f : 2.6f, 0f);
}
