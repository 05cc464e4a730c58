using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The round clock: the master client stamps the network time a round starts at in the room property
/// "RoomTime", every peer counts the round down from it, and the end of a round, its countdown and the next round
/// follow from it on every peer at the same network time.
/// </summary>
public sealed class tk_RoundTime : tk_KitComponent
{
    /// <summary>The room property carrying the network time the round started at.</summary>
    public const string StartTimeKey = "RoomTime";

    private static tk_RoundTime? s_instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public RoundStyle m_RoundStyle = RoundStyle.Rounds;
    public int RoundDuration;
    public float CurrentTime;
    public double m_Reference;
    public int m_countdown = 10;
    public bool isFinish;
    public bool Initialized;
    public bool Pause;
    public bool roomClose;

    /// <summary>Whether the one round of a one-match room is over for good.</summary>
    public bool MatchOver;

    // A peer other than the master holds its clock after a round until the master's new start time has come,
    // so it never counts a new round down from the old one.
    private bool _awaitingReference;
    private double _endedReference = double.NaN;

    /// <summary>Raised on every peer when a round ends.</summary>
    public event Action? RoundEnded;

    /// <summary>Raised on every peer when a new round starts.</summary>
    public event Action? RoundStarted;

    public static tk_RoundTime? Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = GameObject.FindObjectOfType<tk_RoundTime>();
            }

            return s_instance == null ? null : s_instance;
        }
    }

    /// <summary>True once the scene has been loaded for more than 7 s: a late joiner's reference has come by then.</summary>
    public static bool GetTimeServed() => Time.TimeSinceLevelLoad > 7f;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance = this;
        RegisterCallbacks();
        if (!isConnected)
        {
            Log.Warning("The match needs a room; back to the lobby.");
            SceneManager.LoadScene(tk_GameData.Instance.MainMenuScene);
            return;
        }

        if (Network.CurrentRoom is { } room)
        {
            m_RoundStyle = PlayerProperties.GetRoundStyle(room);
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

    protected override void OnStarted()
    {
        if (Network.IsMasterClient)
        {
            Init();
        }
    }

    public void Init()
    {
        var manager = tk_GameManager.Instance;
        if (manager != null && manager.GameMatchState == MatchState.Waiting)
        {
            return;
        }

        GetTime(false);
    }

    /// <summary>Reads the round length and the start time (the master writes a new one when asked), then plays.</summary>
    public void GetTime(bool resetReference)
    {
        var room = Network.CurrentRoom;
        if (room is null)
        {
            return;
        }

        RoundDuration = PropertiesKeys.ReadInt(room.CustomProperties.GetValueOrDefault(PropertiesKeys.TimeRoom), RoundDuration);
        if (Network.IsMasterClient)
        {
            if (resetReference || !room.CustomProperties.ContainsKey(StartTimeKey))
            {
                m_Reference = Network.Time;
                room.SetCustomProperties(new PropertyTable { [StartTimeKey] = (float)m_Reference });
            }
            else
            {
                ReadReference(room);
            }
        }
        else
        {
            ReadReference(room);
        }

        if (!Initialized)
        {
            var manager = tk_GameManager.Instance;
            if (manager != null)
            {
                manager.SetGameState(MatchState.Playing);
            }
        }

        Initialized = true;
    }

    public override void OnPhysicsUpdate()
    {
        if (!Initialized || Pause || _awaitingReference || MatchOver)
        {
            return;
        }

        var remaining = m_Reference - Network.Time + RoundDuration;
        if (remaining > 0.0001d)
        {
            CurrentTime = (float)remaining;
            if (remaining <= 30d && Network.IsMasterClient && !roomClose && Network.CurrentRoom is { } room)
            {
                roomClose = true;
                room.IsOpen = false;
                room.IsVisible = false;
                Log.Info("Close room to prevent player join");
            }

            return;
        }

        if (!GetTimeServed())
        {
            if (Network.CurrentRoom is { } r)
            {
                ReadReference(r);
            }

            return;
        }

        CurrentTime = 0f;
        FinishRound();
    }

    public void FinishRound()
    {
        if (!isConnected)
        {
            return;
        }

        // Guns, soldiers and damage stand down on every call: the countdown to the next round is no time to score.
        Skirmish.Game.Multiplayer.Combatant.tk_EventHandler.OnRoundEndEvent();
        if (isFinish)
        {
            return;
        }

        isFinish = true;
        var manager = tk_GameManager.Instance;
        if (manager != null)
        {
            manager.GameFinish = true;
        }

        _endedReference = m_Reference;
        if (m_RoundStyle == RoundStyle.OneMacht && GameObject.FindObjectOfType<tk_GameFinish>() is { } results && results != null)
        {
            results.CollectData();
        }

        RoundEnded?.Invoke();
        InvokeRepeating(Countdown, 1f, 1f, nameof(Countdown));
        var ui = tk_UIReferences.Instance;
        var settings = tk_RoomSettings.Instance;
        if (ui != null)
        {
            ui.ShowFinal(m_RoundStyle == RoundStyle.OneMacht, settings != null ? settings.GetWinnerName() : tk_GameTexts.NoOneWonName, m_countdown);
        }
        if (manager != null)
        {
            manager.SetGameState(MatchState.Finishing);
        }
    }

    public void Countdown()
    {
        m_countdown--;
        var ui = tk_UIReferences.Instance;
        if (ui != null && ui.FinalCountText != null)
        {
            ui.FinalCountText.Value = Math.Max(m_countdown, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (m_countdown < 1)
        {
            CancelInvoke(nameof(Countdown));
            m_countdown = 10;
            FinishGame();
        }
    }

    public void FinishGame()
    {
        Input.CursorLockMode = CursorLockMode.None;
        if (m_RoundStyle == RoundStyle.OneMacht)
        {
            MatchOver = true;
            if (GameObject.FindObjectOfType<tk_GameFinish>() is { } results && results != null)
            {
                results.Show();
            }

            return;
        }

        // Every peer's countdown ends one countdown after the same round end, so the next round starts together:
        // the master stamps it, the others take it from the room property when it arrives.
        if (Network.IsMasterClient)
        {
            GetTime(true);
        }
        else if (Network.CurrentRoom is { } room && ReferenceAfterEnd(room) is { } newer)
        {
            m_Reference = newer;
        }
        else
        {
            _awaitingReference = true;
        }

        isFinish = false;
        var manager = tk_GameManager.Instance;
        if (manager != null)
        {
            manager.GameFinish = false;
        }

        var settings = tk_RoomSettings.Instance;
        if (settings != null)
        {
            settings.ResetRoom();
        }

        if (Network.IsMasterClient && Network.CurrentRoom is { } open)
        {
            open.IsOpen = true;
            open.IsVisible = true;
        }

        RoundStarted?.Invoke();
        var ui = tk_UIReferences.Instance;
        if (ui != null)
        {
            ui.ResetRound();
        }
    }

    public override void OnRoomPropertiesUpdate(PropertyTable changed)
    {
        if (Network.IsMasterClient || !changed.TryGetValue(StartTimeKey, out var value) || value is not float reference)
        {
            return;
        }

        if (_awaitingReference && reference <= _endedReference)
        {
            return;
        }

        m_Reference = reference;
        _awaitingReference = false;
    }

    [RemoteCall]
    public void RpcStartTime(int wait, NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "RpcStartTime"))
        {
            return;
        }

        // Every peer starts its clock, with a team or not; only the soldier waits for a team.
        GetTime(false);
        Pause = false;
        var manager = tk_GameManager.Instance;
        if (manager != null)
        {
            manager.GameMatchState = MatchState.Playing;
        }
    }

    private void ReadReference(NetRoom room)
    {
        if (room.CustomProperties.GetValueOrDefault(StartTimeKey) is float reference)
        {
            m_Reference = reference;
        }
    }

    private double? ReferenceAfterEnd(NetRoom room)
        => room.CustomProperties.GetValueOrDefault(StartTimeKey) is float reference && reference > _endedReference ? reference : null;

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public tk_RoundTime? instance;
    }
}
