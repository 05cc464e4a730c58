using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// Team choice for the local player: by hand, or automatically into the smaller team; the free-for-all leader;
/// suicide and leaving. The overview camera turns slowly while the player is not playing.
/// </summary>
public sealed class tk_RoomMenu : tk_KitComponent
{
    private static tk_RoomMenu? s_instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    private tk_RoundTime? _clock;

    public bool isPlaying;
    public bool showMenu;
    public bool isFinish;
    public bool SpectatorMode;
    public bool WaitForSpectator;
    public bool AutoTeamSelection;
    public bool CanSpawn;
    public bool AlredyAuto;
    public string PlayerStar = string.Empty;
    public bool RotateCamera = true;
    public float CameraRotationSpeed = 5f;

    public Key ScoreboardKey = Key.N;
    public Key PauseMenuKey = Key.Escape;
    public Key ChangeClassKey = Key.M;

    /// <summary>Team picks and changes this scene; the first pick counts one.</summary>
    public int ChangeTeamTimes;

    public static PlayerClass PlayerClass
    {
        get => S.PlayerClass;
        set => S.PlayerClass = value;
    }

    public static tk_RoomMenu? Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = GameObject.FindObjectOfType<tk_RoomMenu>();
            }

            return s_instance == null ? null : s_instance;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance = this;
        RegisterCallbacks();
        if (Network.CurrentRoom is { } room)
        {
            AutoTeamSelection = room.CustomProperties.GetValueOrDefault(PropertiesKeys.AutoTeam) is true;
        }

        if (AutoTeamSelection)
        {
            if (isOneTeamMode)
            {
                CanSpawn = true;
            }
            else
            {
                Invoke(() => CanSpawn = true, 3f, nameof(CanSpawn));
            }
        }

        PlayerClass = PlayerProperties.GetSavePlayerClass();
    }

    protected override void OnStarted()
    {
        _clock = tk_RoundTime.Instance;
        if (_clock != null)
        {
            _clock.RoundStarted += NewRound;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
        if (_clock != null)
        {
            _clock.RoundStarted -= NewRound;
        }

        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>1 the first team, 2 the second, 0 free-for-all; anything else no team.</summary>
    public static Team TeamOf(int id) => id switch
    {
        1 => Team.Delta,
        2 => Team.Recon,
        0 => Team.All,
        _ => Team.None,
    };

    public void JoinTeam(int id)
    {
        var manager = tk_GameManager.Instance;
        if (manager == null)
        {
            return;
        }

        showMenu = false;
        isPlaying = true;
        manager.SpawnPlayer(TeamOf(id));
        if (tk_GameManager.Joined)
        {
            ChangeTeamTimes++;
        }
    }

    /// <summary>Whether the menu may offer another change of team.</summary>
    public bool CanOfferChangeTeam
    {
        get
        {
            var data = tk_GameData.Instance;
            return data.CanChangeTeam && !isOneTeamMode && ChangeTeamTimes <= data.MaxChangeTeamTimes && !AutoTeamSelection;
        }
    }

    public override void OnUpdate()
    {
        MenuKeys();
        if (AutoTeamSelection && !AlredyAuto)
        {
            AutoTeam();
        }

        if (isOneTeamMode && Network.CurrentRoom is { } room)
        {
            var top = room.PlayerList.OrderByDescending(PlayerProperties.GetKills).FirstOrDefault();
            PlayerStar = top is null ? string.Empty : top.NickName;
        }

        var manager = tk_GameManager.Instance;
        if (RotateCamera && !isPlaying && manager != null && manager.m_RoomCamera != null)
        {
            manager.m_RoomCamera.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, CameraRotationSpeed * Time.DeltaTime);
        }
    }

    /// <summary>
    /// The pause key opens and closes the menu while playing (and steps back out of the leave question, the
    /// change of team and spectating); the scoreboard key shows the scoreboard while held, unless the options page
    /// is open or the round is over; the class key shows the class buttons while playing. Before a team is chosen,
    /// 1 and 2 join the first and second team (1 the free-for-all). Nothing here while the chat box has the keys.
    /// </summary>
    public void MenuKeys()
    {
        var ui = tk_UIReferences.Instance;
        var manager = tk_GameManager.Instance;
        if (ui == null || manager == null)
        {
            return;
        }

        var chat = GameObject.FindObjectOfType<tk_ChatRoom>();
        if (chat != null && chat.HoldsKeys)
        {
            return;
        }

        var finished = manager.GameFinish;
        if (ui.OptionsMenu != null && ui.OptionsMenu.HoldsEscape)
        {
            // The options page reads its own keys; Escape there goes back to the menu.
            if (ui.OptionsMenu.IsOpen)
            {
                return;
            }

            if (ui.State == RoomMenuState.Options)
            {
                ui.ActiveScoreboard();
            }

            return;
        }

        if (Input.GetKeyDown(PauseMenuKey))
        {
            if (ui.LeaveQuestionOpen)
            {
                BackKey.Take();
                ui.CancelLeave();
                return;
            }

            if (SpectatorMode)
            {
                BackKey.Take();
                ui.SpectatorMode(false);
                return;
            }

            if (manager.EnterInGamePlay && !finished)
            {
                BackKey.Take();
                var open = ui.MenuActive || ui.JoinButtonsShown;
                ui.ShowMenu(!open);
                Input.CursorLockMode = open ? CursorLockMode.Locked : CursorLockMode.None;
                showMenu = !open;
                return;
            }
        }

        if ((Input.GetKeyDown(ScoreboardKey) || Input.GetKeyUp(ScoreboardKey)) && ui.State != RoomMenuState.Options && !finished)
        {
            ui.ShowScoreboard(ui.State != RoomMenuState.Scoreboard);
        }

        if (Input.GetKeyDown(ChangeClassKey))
        {
            ChangeClass();
        }

        if (!isPlaying && !finished && !SpectatorMode && ui.JoinButtonsShown)
        {
            if (Input.GetKeyDown(Key.Alpha1))
            {
                ui.JoinTeam(isOneTeamMode ? 0 : 1);
            }
            else if (!isOneTeamMode && Input.GetKeyDown(Key.Alpha2))
            {
                ui.JoinTeam(2);
            }
        }
    }

    /// <summary>Shows or hides the class buttons while playing; the class applies from the next spawn.</summary>
    public void ChangeClass()
    {
        var ui = tk_UIReferences.Instance;
        if (ui == null || !isPlaying || tk_GameData.Instance.isChating)
        {
            return;
        }

        ui.ShowClassButtons(!ui.ClassButtonsShown);
    }

    /// <summary>Places the player in the free-for-all, or in the team with fewer players (the first team on a tie).</summary>
    public void AutoTeam()
    {
        var manager = tk_GameManager.Instance;
        if (!CanSpawn || isPlaying || manager == null)
        {
            return;
        }

        AlredyAuto = true;
        var team = isOneTeamMode ? Team.All : GetPlayerInReconCount() < GetPlayerInDeltaCount() ? Team.Recon : Team.Delta;
        isPlaying = true;
        manager.SpawnPlayer(team);
    }

    public int GetPlayerInDeltaCount() => CountOthers(Team.Delta);

    public int GetPlayerInReconCount() => CountOthers(Team.Recon);

    /// <summary>The top free-for-all player's score; 0 without players.</summary>
    public int GetStartPlayerScore()
        => Network.CurrentRoom is { } room && room.PlayerList.Count > 0 ? room.PlayerList.Max(PlayerProperties.GetPlayerScore) : 0;

    public void Suicide()
    {
        var manager = tk_GameManager.Instance;
        var view = Network.GetView(tk_GameManager.m_view);
        if (view == null || manager == null)
        {
            Log.Warning("This view " + tk_GameManager.m_view + " is not found");
            return;
        }

        var soldier = view.GetComponent<IMatchSoldier>();
        if (soldier is not null)
        {
            soldier.Suicide();
        }

        // The menu goes with the choice, so the kill camera is seen, and the mouse looks again after the respawn.
        showMenu = false;
        if (tk_UIReferences.Instance is { } ui && ui != null)
        {
            ui.ShowMenu(false);
        }

        Input.CursorLockMode = CursorLockMode.Locked;
        if (view.IsMine)
        {
            tk_GameManager.SuicideCount++;
            if (tk_GameManager.SuicideCount >= 3)
            {
                isPlaying = false;
                Input.CursorLockMode = CursorLockMode.None;
                LeftOfRoom();
            }
        }
    }

    public void LeftOfRoom()
    {
        if (!isConnected)
        {
            SceneManager.LoadScene(tk_GameData.Instance.MainMenuScene);
            return;
        }

        Network.LeaveRoom();
    }

    public override void OnLeftRoom()
    {
        Log.Info("OnLeftRoom (local)");
        var clock = tk_RoundTime.Instance;
        if (clock != null)
        {
            clock.Enabled = false;
        }

        SceneManager.LoadScene(tk_GameData.Instance.MainMenuScene);
    }

    // A new round: everybody chooses a team again, or is placed again automatically.
    private void NewRound()
    {
        isFinish = false;
        isPlaying = false;
        AlredyAuto = false;
        var manager = tk_GameManager.Instance;
        if (manager != null)
        {
            manager.DestroyPlayer(showCamera: true);
        }
    }

    private int CountOthers(Team team)
    {
        var n = 0;
        if (Network.CurrentRoom is { } room)
        {
            foreach (var p in room.PlayerList)
            {
                if (!p.IsLocal && PlayerProperties.GetPlayerTeam(p) == team)
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public tk_RoomMenu? instance;

        public PlayerClass PlayerClass;
    }
}
