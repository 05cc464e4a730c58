using System.Collections;
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;
using Skirmish.Protocol;

namespace Skirmish.Game.Scenes.Multiplayer;

/// <summary>
/// The soldier demo: the local player and a scripted second player meet in a room of the room service on this
/// machine, over real UDP, each through its own client; the view is the local player's, watching the other's
/// soldier as every peer sees a remote one (played back from its stream).
/// </summary>
public sealed class SoldierDemoDriver : Behaviour
{
    public const int Port = 47_856;

    /// <summary>The map scene the two players meet in.</summary>
    public string Map = string.Empty;

    public SoldierDemoShow Show;

    public RoomClient? Second { get; private set; }

    public GameObject? SecondSoldier { get; private set; }

    protected override void OnStarted() => StartSequence(nameof(Run), Run());

    private IEnumerator Run()
    {
        var me = RoomNetwork.Client;
        RoomNetwork.Settings.LocalPort = Port;
        if (string.IsNullOrEmpty(me.NickName))
        {
            me.NickName = "Anna";
        }

        me.ConnectUsingSettings();
        yield return Wait.Until(() => me.IsConnectedAndReady);
        var room = "SoldierDemo" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        me.CreateRoom(room, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new PropertyTable { [PropertiesKeys.GameMode] = "TDM", [PropertiesKeys.TimeRoom] = 600, [PropertiesKeys.RoomMaxKills] = 50 },
            MasterOnlyKeys = PropertiesKeys.MasterOnlyKeys.ToArray(),
        });
        yield return Wait.Until(() => me.InRoom);
        SceneManager.LoadScene(Map);
        yield return null;
        yield return null;

        var second = new RoomClient(new NetworkSettings { LocalPort = Port }) { NickName = "Boris", UserId = "Boris" };
        second.AttachTo(Engine.Current!);
        Second = second;
        second.Connect("127.0.0.1", Port);
        yield return Wait.Until(() => second.IsConnectedAndReady);
        second.JoinRoom(room);
        yield return Wait.Until(() => second.InRoom && me.CurrentRoom!.PlayerCount == 2);
        PlayerProperties.SetPlayerTeam(second.LocalPlayer!, Team.Recon);

        var manager = tk_GameManager.Instance;
        if (manager == null)
        {
            yield break;
        }

        // Straight into play through the team choice, as a player's join: it puts away the team-choice page, the
        // class buttons and the spectate button with it.
        var ui = tk_UIReferences.Instance;
        if (ui != null)
        {
            ui.JoinTeam(1);
            ui.Resume();
        }
        else
        {
            manager.SpawnPlayer(Team.Delta);
        }

        var mine = manager.OurPlayer;
        if (mine == null)
        {
            yield break;
        }

        // Turn to the most open ground; the other player walks across the view a few metres ahead.
        FaceTheOpen(mine);
        var ahead = mine.Transform.Position + (mine.Transform.Forward * 7f);
        var face = Quat.LookRotation(-mine.Transform.Forward);
        yield return Wait.Seconds(0.5f);
        SecondSoldier = second.Instantiate(tk_GameData.Instance.Player1, ahead, face);
        if (SecondSoldier == null)
        {
            yield break;
        }

        // Its own (local) form lives in this process too: no camera of its own, moved by script.
        foreach (var cam in SecondSoldier.GetComponentsInChildren<Camera>(includeInactive: true))
        {
            if (Show != SoldierDemoShow.Fire)
            {
                cam.GameObject.SetActive(false);
                continue;
            }

            // Firing, his arms run under the head, unseen: only the other peers' copy of his gun shows.
            cam.Enabled = false;
            foreach (var renderer in cam.GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                renderer.Enabled = false;
            }
        }

        var controller = SecondSoldier.GetComponent<tk_FirstPersonController>()!;
        controller.Enabled = false;
        var mover = SecondSoldier.GetComponent<CharacterController>();
        if (mover != null)
        {
            mover.Enabled = false;
        }

        SecondSoldier.Name = "Boris (scripted)";
        if (Show == SoldierDemoShow.Walk)
        {
            SecondSoldier.AddComponent<ScriptedSoldier>().Controller = controller;
            yield break;
        }

        // Standing side-on, so his rifle shows in profile and his shots fly across the view.
        SecondSoldier.Transform.Rotation = Quat.LookRotation(mine.Transform.Right);
        var still = new GameObject("SoldierDemoStill").AddComponent<SoldierDemoStill>();
        still.Show = Show;
        still.Local = mine;
        still.Second = SecondSoldier;
    }

    private static void FaceTheOpen(GameObject soldier)
    {
        var p = soldier.Transform.Position + new Vector3(0f, 1f, 0f);
        var best = soldier.Transform.Forward;
        var free = -1f;
        for (var i = 0; i < 16; i++)
        {
            var d = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, i * 22.5f, 0f));
            var reach = Physics.Raycast(p, d, out var hit, 30f, Physics.DefaultRaycastLayers, QueryTriggers.Ignore) ? hit.Distance : 30f;
            if (reach > free)
            {
                (best, free) = (d, reach);
            }
        }

        soldier.Transform.Rotation = Quat.LookRotation(best);
        var controller = soldier.GetComponent<tk_FirstPersonController>();
        if (controller != null)
        {
            controller.m_MouseLook.Init(soldier.Transform, controller.HeatRoot);
        }
    }

    // The second player's own copies of the first player's things share this scene: out of sight, they would
    // stand inside the local player's own view.
    protected override void OnFrame()
    {
        if (Second is not { } second)
        {
            return;
        }

        foreach (var view in GameObject.FindObjectsOfType<NetView>())
        {
            if (ReferenceEquals(view.Client, second) && !view.IsMine && !view.IsSceneView)
            {
                view.GameObject.SetActive(false);
            }
        }
    }

    protected override void OnDestroyed()
    {
        Second?.Dispose();
        Second = null;
    }
}
