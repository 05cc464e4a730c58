using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The match state every peer shares (the master client owns it), the spawn points and the spawning of the local
/// player's soldier.
/// </summary>
public sealed class tk_GameManager : tk_KitComponent
{
    private static tk_GameManager? s_instance;

    /// <summary>View id of the local player's soldier; -1 without one.</summary>
    public static int m_view = -1;
    public static bool isAlive;
    public static int SuicideCount;

    /// <summary>The local player has spawned once in this scene.</summary>
    public static bool Joined;

    public float StartPlayTime;
    public int Headshots;

    public MatchState GameMatchState = MatchState.Starting;
    public Team LocalPlayerTeam = Team.None;
    public int WaitingPlayersAmount = 1;
    public bool GameFinish;
    public bool EnterInGamePlay;
    public GameObject? OurPlayer;
    public GameObject? m_RoomCamera;
    public readonly List<Transform> AllSpawnPoints = new();
    public readonly List<Transform> DeltaSpawnPoint = new();
    public readonly List<Transform> ReconSpawnPoint = new();
    public int currentDeltaSpawnPoint;
    public int currentReconSpawnPoint;

    /// <summary>Seeded per scene, so spawn picks repeat in tests.</summary>
    public Random Random = new(20);

    public static tk_GameManager? Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = GameObject.FindObjectOfType<tk_GameManager>();
            }

            return s_instance == null ? null : s_instance;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance = this;
        RegisterCallbacks();
        if (isConnected)
        {
            Network.IsMessageQueueRunning = true;
            Joined = false;
            SuicideCount = 0;
            StartPlayTime = Time.TimeSinceStart;
        }
    }

    /// <summary>Seconds since the local player first spawned in this scene.</summary>
    public float PlayedTime => Time.TimeSinceStart - StartPlayTime;

    /// <summary>Raised when the local soldier has spawned.</summary>
    public event Action<GameObject>? LocalSpawned;

    /// <summary>
    /// Places the local player in the team and spawns his soldier at one of its points (any point in free-for-all);
    /// after the round has ended only the overview camera shows.
    /// </summary>
    public void SpawnPlayer(Team team)
    {
        var menu = tk_RoomMenu.Instance;
        if (menu != null && menu.SpectatorMode)
        {
            menu.WaitForSpectator = true;
            return;
        }

        DestroyPlayer(showCamera: false);
        if (GameFinish)
        {
            ShowRoomCamera(true);
            return;
        }

        if (Network.LocalPlayer is { } me)
        {
            PlayerProperties.SetPlayerTeam(me, team);
        }

        LocalPlayerTeam = team;
        var pose = SpawnPose(team);
        var data = tk_GameData.Instance;
        if (string.IsNullOrEmpty(data.Player1))
        {
            data.Start();
        }

        var template = team == Team.Delta ? data.Player2 : data.Player1;
        var soldier = pose is { } p ? Network.Instantiate(template, p.Position, p.Rotation) : null;
        if (soldier == null)
        {
            Log.Error($"The soldier '{template}' could not be spawned for team {team}.");
            ShowRoomCamera(true);
            return;
        }

        OurPlayer = soldier;
        var view = GetNetView(soldier);
        m_view = view == null ? -1 : view.ViewId;
        isAlive = true;
        EnterInGamePlay = true;
        ShowRoomCamera(false);
        if (!Joined)
        {
            StartPlayTime = Time.TimeSinceStart;
        }

        Joined = true;
        LocalSpawned?.Invoke(soldier);
    }

    /// <summary>Spawns the local player again in his team when he has a soldier.</summary>
    public void SpawnPlayerIfAlreadyInstanced()
    {
        if (OurPlayer != null)
        {
            SpawnPlayer(LocalPlayerTeam);
        }
    }

    /// <summary>Takes the local soldier out on every peer, and shows or hides the overview camera.</summary>
    public void DestroyPlayer(bool showCamera)
    {
        if (OurPlayer != null)
        {
            Network.Destroy(OurPlayer);
        }

        OurPlayer = null;
        m_view = -1;
        isAlive = false;
        EnterInGamePlay = false;
        ShowRoomCamera(showCamera);
    }

    public void ShowRoomCamera(bool show)
    {
        if (m_RoomCamera != null)
        {
            m_RoomCamera.SetActive(show);
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>Master client only: tells every peer the match's state.</summary>
    public void SetGameState(MatchState state)
    {
        if (!Network.IsMasterClient || NetView == null)
        {
            return;
        }

        NetView.RPC("RPCMatchState", RpcTarget.All, (int)state);
    }

    [RemoteCall]
    public void RPCMatchState(int state, NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "RPCMatchState") || !Enum.IsDefined((MatchState)state))
        {
            return;
        }

        GameMatchState = (MatchState)state;
    }

    [RemoteCall]
    public void RPCSyncGame(int state, NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "RPCSyncGame") || !Enum.IsDefined((MatchState)state))
        {
            return;
        }

        Log.Info("Game sync by master, match state: " + (MatchState)state);
        GameMatchState = (MatchState)state;
        var clock = tk_RoundTime.Instance;
        if (!Network.IsMasterClient && clock != null)
        {
            clock.Init();
        }
    }

    public override void OnPlayerLeftRoom(NetPlayer player) => Log.Info("Player disconnected: " + player.NickName);

    public override void OnMasterClientSwitched(NetPlayer newMaster)
    {
        Log.Info("The old masterclient left, we have a new masterclient: " + newMaster.NickName);
        var chat = GameObject.FindObjectOfType<tk_ChatRoom>();
        if (chat != null)
        {
            chat.AddLine("We have a new masterclient: " + newMaster.NickName);
        }
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Info("Clean up a bit after server quit, cause: " + cause);
        Network.IsMessageQueueRunning = false;
        SceneManager.LoadScene(tk_GameData.Instance.OnDisconnectScene);
    }

    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        Log.Info("Player connected: " + player.NickName);
        if (Network.IsMasterClient && NetView != null)
        {
            NetView.RPC("RPCSyncGame", player, (int)GameMatchState);
        }
    }

    /// <summary>True (and the state set to waiting) while the room lacks the players a round needs.</summary>
    public bool WaitForPlayers(int minimum)
    {
        var room = Network.CurrentRoom;
        var count = room is null ? 0 : room.PlayerCount;
        var enough = count >= minimum;
        if (enough && !isOneTeamMode)
        {
            enough = GetPlayersInTeam(nameof(Team.Delta)).Count > 0 && GetPlayersInTeam(nameof(Team.Recon)).Count > 0;
        }

        if (enough)
        {
            return false;
        }

        WaitingPlayersAmount = minimum;
        SetGameState(MatchState.Waiting);
        return true;
    }

    public void RegisterSpawnPoint(tk_SpawnPoint point)
    {
        var list = point.m_Team switch
        {
            Team.Delta => DeltaSpawnPoint,
            Team.Recon => ReconSpawnPoint,
            _ => AllSpawnPoints,
        };
        if (!list.Contains(point.Transform))
        {
            list.Add(point.Transform);
        }
    }

    /// <summary>A random free-for-all point, or null (logged) when the map has none.</summary>
    public Transform? GetAnSpawnPoint() => Pick(AllSpawnPoints, sequential: false, ref currentReconSpawnPoint);

    /// <summary>
    /// A point of the team's list, the next in turn or a random one. A team without points of its own uses the
    /// free-for-all points; a map with none at all gives null, logged.
    /// </summary>
    public Transform? GetAnTeamSpawnPoint(Team team, bool sequential)
    {
        return team switch
        {
            Team.Delta when DeltaSpawnPoint.Count > 0 => Pick(DeltaSpawnPoint, sequential, ref currentDeltaSpawnPoint),
            Team.Recon when ReconSpawnPoint.Count > 0 => Pick(ReconSpawnPoint, sequential, ref currentReconSpawnPoint),
            _ => Pick(AllSpawnPoints, sequential, ref currentReconSpawnPoint),
        };
    }

    /// <summary>Where a soldier of the team appears: inside the point's space, a little above it, facing its way.</summary>
    public (Vector3 Position, Quaternion Rotation)? SpawnPose(Team team)
    {
        var point = GetAnTeamSpawnPoint(team, sequential: false);
        if (point == null)
        {
            return null;
        }

        var space = point.GetComponent<tk_SpawnPoint>() is { } sp && sp != null ? sp.SpawnSpace : 0f;
        var angle = (float)(Random.NextDouble() * Math.PI * 2d);
        var r = (float)Math.Sqrt(Random.NextDouble()) * space;
        var offset = new Vector3(MathF.Cos(angle) * r, 0.55f, MathF.Sin(angle) * r);
        return (point.Position + offset, point.Rotation);
    }

    private Transform? Pick(List<Transform> list, bool sequential, ref int index)
    {
        list.RemoveAll(t => t == null);
        if (list.Count == 0)
        {
            if (list != AllSpawnPoints && AllSpawnPoints.Count > 0)
            {
                return Pick(AllSpawnPoints, sequential, ref index);
            }

            Log.Error("This map has no spawn points: nobody can be placed.");
            return null;
        }

        if (!sequential)
        {
            return list[Random.Next(list.Count)];
        }

        index = (index + 1) % list.Count;
        return list[index];
    }
}
