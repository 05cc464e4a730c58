using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The match state every peer shares (the master client owns it), the spawn points and the spawning of the local
/// player's soldier.
/// </summary>
public sealed class tk_GameManager : tk_KitComponent
{
    private static tk_GameManager? s_instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    /// <summary>View id of the local player's soldier; -1 without one.</summary>
    public static int m_view
    {
        get => S.m_view;
        set => S.m_view = value;
    }

    public static bool isAlive
    {
        get => S.isAlive;
        set => S.isAlive = value;
    }

    public static int SuicideCount
    {
        get => S.SuicideCount;
        set => S.SuicideCount = value;
    }

    /// <summary>The local player has spawned once in this scene.</summary>
    public static bool Joined
    {
        get => S.Joined;
        set => S.Joined = value;
    }

    public float StartPlayTime;
    public int Headshots;

    public MatchState GameMatchState = MatchState.Starting;
    public Team LocalPlayerTeam = Team.None;
    public int WaitingPlayersAmount = 1;
    public bool GameFinish;
    public bool EnterInGamePlay;
    public GameObject? OurPlayer;
    public GameObject? m_RoomCamera;

    /// <summary>The camera a <see cref="tk_CameraIdentity"/> registered last.</summary>
    public Skirmish.Platform.Rendering.Camera? RegisteredCamera;

    /// <summary>
    /// The camera the match is rendered with now: the one registered last while it still draws, else the engine's
    /// current camera.
    /// </summary>
    public Skirmish.Platform.Rendering.Camera? CameraRendered
        => RegisteredCamera != null && RegisteredCamera.IsActiveAndEnabled ? RegisteredCamera : Skirmish.Platform.Rendering.Camera.Main;
    public readonly List<Transform> AllSpawnPoints = new();
    public readonly List<Transform> DeltaSpawnPoint = new();
    public readonly List<Transform> ReconSpawnPoint = new();
    public int currentDeltaSpawnPoint;
    public int currentReconSpawnPoint;

    /// <summary>Seeded per scene, so random point picks repeat in tests.</summary>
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
        // The soldier brings its own view; one without a camera leaves the overview on rather than a black screen.
        ShowRoomCamera(soldier.GetComponentInChildren<Skirmish.Platform.Rendering.Camera>() == null);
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

    public override void OnPlayerPropertiesUpdate(NetPlayer target, PropertyTable changed)
    {
        if (changed.GetValueOrDefault(PropertiesKeys.Team) is string team && team is nameof(Team.Delta) or nameof(Team.Recon) or nameof(Team.All))
        {
            CheckPlayersInMatch();
        }
    }

    /// <summary>
    /// A match waiting for players starts once the room has enough of them (in team modes, some on each side):
    /// the master starts the round clock and tells every peer, buffered for those who join later.
    /// </summary>
    public void CheckPlayersInMatch()
    {
        var clock = tk_RoundTime.Instance;
        if (clock == null || clock.Initialized || GameMatchState != MatchState.Waiting || Network.CurrentRoom is not { } room)
        {
            return;
        }

        var enough = room.PlayerCount >= WaitingPlayersAmount
            && (isOneTeamMode || (GetPlayersInTeam(nameof(Team.Delta)).Count > 0 && GetPlayersInTeam(nameof(Team.Recon)).Count > 0));
        if (!enough || !Network.IsMasterClient || clock.NetView == null)
        {
            return;
        }

        SetGameState(MatchState.Starting);
        clock.GetTime(true);
        clock.NetView.RPC(nameof(tk_RoundTime.RpcStartTime), RpcTarget.AllBuffered, 3);
    }

    /// <summary>The soldier or bot with that view id, the local soldier included; null when there is none.</summary>
    public Transform? FindActor(int viewID)
    {
        var view = Network.GetView(viewID);
        return view == null ? null : view.Transform;
    }

    /// <summary>The player's soldier, found by the owner of its view (never by name: names may repeat).</summary>
    public Transform? FindActor(NetPlayer player)
    {
        if (player is null)
        {
            return null;
        }

        foreach (var view in Network.Views)
        {
            if (view != null && view.OwnerActorNumber == player.ActorNumber && !view.IsSceneView && view.TemplateName is not null)
            {
                return view.Transform;
            }
        }

        return null;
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

    /// <summary>Places round a point, besides its middle, for soldiers who arrive together.</summary>
    private const int RingSlots = 6;

    /// <summary>How far apart two soldiers must stand at a spawn (a little more than two bodies' widths).</summary>
    public const float SpawnClearance = 0.9f;

    /// <summary>
    /// Where a soldier of the team appears, facing its point's way: a place of the team's points that no soldier
    /// stands near, or else the one with the most room. Each player starts the search at a place of its own (from its
    /// actor number), so players spawning in the same moment, who cannot yet see each other, take different places.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation)? SpawnPose(Team team)
    {
        var points = TeamPoints(team);
        if (points is null)
        {
            return null;
        }

        var standing = GameObject.FindObjectsOfType<Skirmish.Platform.Physics.CharacterController>()
            .Where(c => c.GameObject.ActiveInHierarchy && c.GameObject != OurPlayer)
            .Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Z))
            .ToArray();
        var total = points.Count * (RingSlots + 1);
        var actor = Network.LocalPlayer is { } me ? me.ActorNumber : 0;
        var start = ((actor - 1) % total + total) % total;
        (Vector3 Position, Quaternion Rotation)? best = null;
        var bestRoom = -1f;
        for (var i = 0; i < total; i++)
        {
            var slot = (start + i) % total;
            var point = points[slot % points.Count];
            var pose = (point.Position + SlotOffset(point, slot / points.Count), point.Rotation);
            var room = standing.Length == 0 ? float.MaxValue : standing.Min(p => Vector2.Distance(p, new Vector2(pose.Item1.X, pose.Item1.Z)));
            if (room >= SpawnClearance)
            {
                return pose;
            }

            if (room > bestRoom)
            {
                (best, bestRoom) = (pose, room);
            }
        }

        return best;
    }

    /// <summary>The middle of the point (ring 0) or one of the places round it, inside its space, a little above it.</summary>
    private static Vector3 SlotOffset(Transform point, int ring)
    {
        if (ring == 0)
        {
            return new Vector3(0f, 0.55f, 0f);
        }

        var space = point.GetComponent<tk_SpawnPoint>() is { } sp && sp != null ? sp.SpawnSpace : 0f;
        var r = MathF.Min(space, SpawnClearance);
        var angle = (ring - 1) * (MathF.PI * 2f / RingSlots);
        return new Vector3(MathF.Cos(angle) * r, 0.55f, MathF.Sin(angle) * r);
    }

    /// <summary>The team's points, the free-for-all ones for a team without its own; null (logged) on a map with none.</summary>
    private List<Transform>? TeamPoints(Team team)
    {
        foreach (var list in new[] { team == Team.Delta ? DeltaSpawnPoint : team == Team.Recon ? ReconSpawnPoint : AllSpawnPoints, AllSpawnPoints })
        {
            list.RemoveAll(t => t == null);
            if (list.Count > 0)
            {
                return list;
            }
        }

        Log.Error("This map has no spawn points: nobody can be placed.");
        return null;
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

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public tk_GameManager? instance;

        public int m_view = -1;

        public bool isAlive;

        public int SuicideCount;

        public bool Joined;
    }
}
