using System.Collections;
using System.Globalization;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Lobby;

/// <summary>
/// The lobby's panel of how busy the service is (rooms, players online, playing, waiting in the lobby) and the
/// player's ping as a number and a coloured gauge. Each refresh runs a short count of random figures first.
/// </summary>
public sealed class tk_NetStatistics : tk_NetHelper
{
    public float RandomTime = 2f;
    public float UpdateEach = 10f;
    public GameObject? RootUI;
    public Text? AllRoomText;
    public Text? AllPlayerText;
    public Text? AllPlayerInRoomText;
    public Text? AllPlayerInLobbyText;
    public Text? PingText;
    public Image? PingImage;

    public float GetTime;
    public int AllRooms;
    public int AllPlayers;
    public int AllPlayerInRoom;
    public int AllPlayerInLobby;
    public bool Started;

    public static readonly Color Good = new(0.2f, 0.85f, 0.25f, 1f);
    public static readonly Color Fair = new(0.95f, 0.8f, 0.2f, 1f);
    public static readonly Color Bad = new(0.9f, 0.25f, 0.2f, 1f);

    private Sequence? _counting;

    protected override void OnCreated()
    {
        if (!Started)
        {
            ShowRoot(Network.IsConnected);
            Started = true;
        }

        RegisterCallbacks();
    }

    protected override void OnEnabled()
    {
        RegisterCallbacks();
        Refresh();
        InvokeRepeating(UpdateRepeting, UpdateEach, UpdateEach, nameof(UpdateRepeting));
    }

    protected override void OnDisabled()
    {
        CancelInvoke(nameof(UpdateRepeting));
        CancelInvoke(nameof(RequestCounts));
        StopSequence(_counting);
        _counting = null;
        UnregisterCallbacks();
    }

    public void UpdateRepeting() => Refresh();

    public void Refresh()
    {
        StopSequence(_counting);
        Network.RequestStatistics();
        _counting = StartSequence(Counting());
        ShowPing(Network.RoundTripTime);
    }

    /// <summary>The gauge's colour for a ping: green below 151 ms, yellow up to 225 ms, red above.</summary>
    public static Color PingColor(int ms) => ms < 151 ? Good : ms <= 225 ? Fair : Bad;

    /// <summary>1 - floor(ms / 5) / 100: 0.8 at 100 ms, 0 at 500 ms; never below empty.</summary>
    public static float PingFill(int ms) => Math.Max(0f, 1f - ((ms * 100 / 500) * 0.01f));

    public void ShowPing(int ms)
    {
        if (PingImage != null)
        {
            PingImage.Color = PingColor(ms);
            PingImage.FillAmount = PingFill(ms);
        }

        if (PingText != null)
        {
            PingText.Value = ms.ToString(CultureInfo.InvariantCulture);
        }
    }

    private IEnumerator Counting()
    {
        GetTime = RandomTime;
        while (GetTime > 0f)
        {
            GetTime -= Time.DeltaTime;
            AllRooms = GameRandom.Range(0, 999);
            AllPlayers = GameRandom.Range(0, 999);
            AllPlayerInRoom = GameRandom.Range(0, 999);
            AllPlayerInLobby = GameRandom.Range(0, 999);
            Set();
            yield return null;
        }

        _counting = null;
        ShowCounts();
    }

    private void ShowCounts()
    {
        AllRooms = Network.CountOfRooms;
        AllPlayers = Network.CountOfPlayers;
        AllPlayerInRoom = Network.CountOfPlayersInRooms;
        AllPlayerInLobby = Network.CountOfPlayersOnMaster;
        Set();
    }

    public void Set()
    {
        Write(AllRoomText, tk_GameTexts.RoomsCreated, AllRooms);
        Write(AllPlayerText, tk_GameTexts.PlayersOnline, AllPlayers);
        Write(AllPlayerInRoomText, tk_GameTexts.PlayersPlaying, AllPlayerInRoom);
        Write(AllPlayerInLobbyText, tk_GameTexts.PlayersInLobby, AllPlayerInLobby);
    }

    private static void Write(Text? text, string format, int value)
    {
        if (text != null)
        {
            text.Value = string.Format(CultureInfo.InvariantCulture, format, value);
        }
    }

    /// <summary>
    /// A room opened or closed: ask for the counts soon, so the panel does not lag the list below it. A burst of
    /// list changes makes one request.
    /// </summary>
    public override void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        if (!IsInvoking(nameof(RequestCounts)))
        {
            Invoke(nameof(RequestCounts), 0.5f);
        }
    }

    public void RequestCounts() => Network.RequestStatistics();

    /// <summary>Fresh counts between refreshes go straight up; during the count the count's end reads them.</summary>
    public override void OnStatisticsUpdate()
    {
        if (_counting == null && Started)
        {
            ShowCounts();
        }
    }

    public override void OnConnected() => ShowRoot(true);

    public override void OnConnectedToMaster() => ShowRoot(true);

    public override void OnDisconnected(DisconnectCause cause) => ShowRoot(false);

    private void ShowRoot(bool show)
    {
        if (RootUI != null)
        {
            RootUI.SetActive(show);
        }
    }
}
