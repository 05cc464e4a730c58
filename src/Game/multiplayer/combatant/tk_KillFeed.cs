/*
 * Carries kill-feed events to the peers and queues the local player's kills for display one at a
 * time. In a room OnKillFeed sends an RPC, AddNewKillFeed checks on the receiver whether the
 * sender may tell that line, and Show colours and inserts it; outside a room OnKillFeed calls Show
 * directly. Lines and m_LineTimes are parallel lists, so an insert or removal must touch both at
 * the same index. Local kills go separately through NewLocalKill, ShowLocal and LocalDisplayDone,
 * which calls ShowLocal again until the queue is empty.
 */
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The room's kill feed: kill-feed events become one "AddNewKillFeed" call that every peer shows as a coloured
/// line, newest first; the local player's own kills also go to the local-kill display.
/// </summary>
public sealed class tk_KillFeed : tk_KitComponent
{
    public const int MaxLines = 8;
    public const float LineTime = 10f;

    public LocalKillDisplay m_LocalKillDisplay = LocalKillDisplay.Individual;
    public float IndividualShowTime = 3f;
    public Color SelfColor = new(0.2f, 0.9f, 0.2f, 1f);
    /// <summary>
    /// The first entry is the kill on show and stays here until LocalDisplayDone removes it; the
    /// Multiple mode does not add to this queue.
    /// </summary>
    public readonly List<LocalKillInfo> localKillsQueque = new();

    /// <summary>The lines shown, newest first.</summary>
    public readonly List<KillFeed> Lines = new();

    /// <summary>The local kill on show, or null.</summary>
    public LocalKillInfo? ShownLocalKill { get; private set; }

    private readonly List<float> m_LineTimes = new();

    public static tk_KillFeed? Instance => GameObject.FindObjectOfType<tk_KillFeed>() is { } k && k != null ? k : null;

    protected override void OnCreated()
    {
        base.OnCreated();
        RegisterCallbacks();
    }

    protected override void OnStarted()
    {
        if (isRoomReady && NetView != null)
        {
            // Sending to Others leaves this peer without a line for its own joining. The name goes
            // in the killer field, which receivers compare with the sender's nickname.
            NetView.RPC(nameof(AddNewKillFeed), RpcTarget.Others, LocalName, tk_GameTexts.JoinedInMatch, string.Empty, string.Empty, 777, 20);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        tk_EventHandler.OnKillFeed += OnKillFeed;
        tk_EventHandler.OnKill += NewLocalKill;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        tk_EventHandler.OnKillFeed -= OnKillFeed;
        tk_EventHandler.OnKill -= NewLocalKill;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
    }

    public void OnKillFeed(string killer, string killed, string how, string team, int gunId, int headShot)
    {
        if (NetView == null || !isRoomReady)
        {
            Show(killer, killed, how, team, gunId, headShot, fromMaster: true);
            return;
        }

        NetView.RPC(nameof(AddNewKillFeed), RpcTarget.All, killer, killed, how, team, gunId, headShot);
    }

    /// <summary>
    /// The line is added straight from the room callback, without an RPC. Passing fromMaster as
    /// true lets an empty nickname show under the server's name instead of dropping the line.
    /// </summary>
    public override void OnPlayerLeftRoom(NetPlayer player)
        => Show(player.NickName, tk_GameTexts.LeftOfMatch, string.Empty, string.Empty, 777, 20, fromMaster: true);

    [RemoteCall]
    public void AddNewKillFeed(string killer, string killed, string how, string team, int gunId, int headShot, NetMessageInfo info)
    {
        if (info.Sender is not { } sender)
        {
            return;
        }

        // A player tells only of his own deeds (his kills, his flag, his joining) and of his own death by a bot
        // (as this peer saw it); the master speaks for the bots and the server.
        var own = sender.IsLocal || string.Equals(killer, sender.NickName, StringComparison.Ordinal)
            || (string.Equals(killed, sender.NickName, StringComparison.Ordinal) && tk_AIMananger.Instance is { } bots && bots.IsBotKillOwed(sender.ActorNumber, killer));
        if (!sender.IsMasterClient && !own)
        {
            Log.Warning($"A kill-feed line of '{killer}' and '{killed}' from {sender.NickName}, whose deed it is not: not shown.");
            return;
        }

        Show(killer, killed, how, team, gunId, headShot, sender.IsMasterClient);
    }

    private void Show(string killer, string killed, string how, string team, int gunId, int headShot, bool fromMaster)
    {
        var data = tk_GameData.Instance;
        var killerColor = Color.White;
        var killedColor = Color.White;
        var me = LocalName;
        // The team is taken as the killer's, and the victim gets the other side's colour: for
        // Delta the killer has Team1Color and the victim Team2Color, with SelfColor replacing
        // either for the local name. In FFA, or with any other team text, both stay white.
        if (GetGameMode() != GameMode.FFA)
        {
            if (team == nameof(Team.Delta))
            {
                killerColor = killer == me ? SelfColor : data.Team1Color;
                killedColor = killed == me ? SelfColor : data.Team2Color;
            }
            else if (team == nameof(Team.Recon))
            {
                killerColor = killer == me ? SelfColor : data.Team2Color;
                killedColor = killed == me ? SelfColor : data.Team1Color;
            }
        }

        // Only the master speaks as the server: anyone else's nameless line is dropped.
        if (string.IsNullOrEmpty(killer))
        {
            if (!fromMaster)
            {
                Log.Warning("A kill-feed line without a killer came from a player who is not the master client; not shown.");
                return;
            }

            killer = tk_GameTexts.ServerMesagge;
        }

        Lines.Insert(0, new KillFeed(killer, killed, how, headShot == 1, gunId, killerColor, killedColor) { TimeToShow = LineTime });
        // OnUpdate removes the line once this moment has passed, 11 seconds after it was added.
        m_LineTimes.Insert(0, Time.TimeSinceStart + LineTime + 1f);
        // One line is inserted per call, so dropping the single oldest is enough to hold the limit
        // of 8.
        if (Lines.Count > MaxLines)
        {
            Lines.RemoveAt(Lines.Count - 1);
            m_LineTimes.RemoveAt(m_LineTimes.Count - 1);
        }
    }

    public override void OnUpdate()
    {
        // Going backwards keeps the indices still to be visited valid after a removal.
        for (var i = Lines.Count - 1; i >= 0; i--)
        {
            if (Time.TimeSinceStart > m_LineTimes[i])
            {
                Lines.RemoveAt(i);
                m_LineTimes.RemoveAt(i);
            }
        }
    }

    public void NewLocalKill(LocalKillInfo info)
    {
        if (m_LocalKillDisplay == LocalKillDisplay.Multiple)
        {
            ShownLocalKill = info;
            return;
        }

        localKillsQueque.Add(info);
        // A count of 1 means the queue was empty, so this kill shows at once; otherwise
        // LocalDisplayDone reaches it in turn. At 3.5 seconds a kill, kills made at 0 and 1 s show
        // from 0 to 3.5 and from 3.5 to 7.
        if (localKillsQueque.Count == 1)
        {
            ShowLocal(info);
        }
    }

    private void ShowLocal(LocalKillInfo info)
    {
        ShownLocalKill = info;
        Invoke(LocalDisplayDone, IndividualShowTime + 0.5f, nameof(LocalDisplayDone));
    }

    public void LocalDisplayDone()
    {
        if (localKillsQueque.Count > 0)
        {
            localKillsQueque.RemoveAt(0);
        }

        ShownLocalKill = null;
        if (localKillsQueque.Count > 0)
        {
            ShowLocal(localKillsQueque[0]);
        }
    }
}
