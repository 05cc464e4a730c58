/*
 * Runs one flag as a small state machine that network calls keep alike on the peers. Touching the
 * flag sends OnPickup; while it is carried, OnPostUpdate moves it with the carrier and lets his
 * own client send OnCapture near his home flag. A drop starts m_ReturnTimer, and its end, or a
 * touch by the flag's own team, leads through ReturnFlag to GoHome. The static fields let each
 * flag find the other, so both must exist before a capture can succeed.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Protocol;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// A team's flag for capture the flag: at home, carried by an enemy, or dropped with a return timer running.
/// Every change travels as a buffered call so late joiners replay it. A pick-up or capture is accepted only from
/// the player it names, owning the view it names (and, for a capture, carrying this flag); drops and returns only
/// from the master client, who also drops the flag of a carrier who dies, vanishes or leaves.
/// </summary>
public sealed class tk_FlagInfo : tk_KitComponent, ITriggerEnter
{
    /// <summary>Distance to the own flag at home within which a carried flag is captured.</summary>
    public const float CaptureDistance = 5f;

    /// <summary>
    /// Holds the flag of Delta, or of any Team value other than Recon. OnDestroyed clears it only
    /// if it still points to that same flag, so one registered later is kept.
    /// </summary>
    private static tk_FlagInfo? s_red;
    private static tk_FlagInfo? s_blue;

    public Team Team = Team.Delta;
    public float ReturnTime = 20f;
    public float m_ReturnTimer;
    public Vector3 m_HomePosition;

    /// <summary>The carrier's actor number and soldier view id; 0 without a carrier.</summary>
    public int m_CarryingActor;
    public int m_CarryingView;

    public Color IconColor;

    /// <summary>Seeded so the capture bonus repeats in tests.</summary>
    public Random Random = new(150);

    /// <summary>The last kill-feed line this flag raised on this peer.</summary>
    public string LastFeed = string.Empty;

    public static tk_FlagInfo? RedFlag => s_red == null ? null : s_red;

    public static tk_FlagInfo? BlueFlag => s_blue == null ? null : s_blue;

    /// <summary>
    /// Judged by position, not by a stored state: the squared limit means within 0.00001 units,
    /// which GoHome meets by assigning m_HomePosition itself.
    /// </summary>
    public bool IsHome => Vector3.DistanceSquared(Transform.Position, m_HomePosition) < 1e-10f;

    public bool IsCarried => m_CarryingView != 0;

    protected override void OnCreated()
    {
        base.OnCreated();
        RegisterCallbacks();
        // The position at creation becomes home, so the flag must stand in its place before this
        // runs.
        m_HomePosition = Transform.Position;
        IconColor = PlayerProperties.GetTeamColor(Team);
        if (Team == Team.Recon)
        {
            s_blue = this;
        }
        else
        {
            s_red = this;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
        if (s_red == this)
        {
            s_red = null;
        }

        if (s_blue == this)
        {
            s_blue = null;
        }
    }

    /// <summary>The other team's flag.</summary>
    public static tk_FlagInfo? GetFlag(Team team) => team == Team.Delta ? BlueFlag : RedFlag;

    /// <summary>
    /// At home only the other team may take it. Away and without a carrier either team may touch
    /// it: an enemy takes it up, a team-mate sends it home in RpcPickup.
    /// </summary>
    public bool CanBePickedUpBy(Team team) => IsHome ? team != Team : !IsCarried;

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || !other.GameObject.CompareTag("Player") || NetView == null || Network.LocalPlayer is not { } me)
        {
            return;
        }

        var view = GetNetView(other.GameObject.Transform.Root.GameObject);
        var carrier = view == null ? null : view.GetComponent<IFlagCarrier>();
        if (view == null || carrier is null || !CanBePickedUpBy(carrier.CarrierTeam))
        {
            return;
        }

        // Pairs the local actor with the touched soldier's view. RpcPickup rejects the pair unless
        // this actor owns the view, so a client that merely sees another's soldier touch the flag
        // changes nothing.
        NetView.RPC("OnPickup", RpcTarget.AllBuffered, me.ActorNumber, view.ViewId);
    }

    [RemoteCall("OnPickup")]
    public void RpcPickup(int actor, int viewId, NetMessageInfo info)
    {
        var view = Network.GetView(viewId);
        if (info.SenderActor != actor || view == null || view.OwnerActorNumber != actor)
        {
            Log.Warning($"Flag pick-up for actor {actor} and view {viewId} from actor {info.SenderActor} ignored.");
            return;
        }

        var carrier = view.GetComponent<IFlagCarrier>();
        // Checked again because the flag may have changed since the touch: once one enemy has
        // carried it off, a second enemy's call ends here.
        if (carrier is null || !CanBePickedUpBy(carrier.CarrierTeam))
        {
            return;
        }

        if (carrier.CarrierTeam != Team)
        {
            m_CarryingActor = actor;
            m_CarryingView = viewId;
            if (Network.LocalPlayer is { } me && me.ActorNumber == actor)
            {
                LastFeed = string.Format(tk_GameTexts.ObtainedFlag, Team == Team.Delta ? "Delta" : "Recon");
            }
        }
        else if (!IsHome)
        {
            ReturnFlag();
        }
    }

    [RemoteCall("OnDrop")]
    public void RpcDrop(Vector3 position, NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "OnDrop"))
        {
            return;
        }

        // Clearing the carrier stops OnPostUpdate from pulling the flag back to him; the position
        // comes with the call, so peers that saw him elsewhere agree on the spot.
        ClearCarrier();
        Transform.Position = position;
        m_ReturnTimer = ReturnTime;
    }

    [RemoteCall("OnReturn")]
    public void RpcReturn(NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "OnReturn"))
        {
            return;
        }

        GoHome();
    }

    [RemoteCall("OnCapture")]
    public void RpcCapture(int actor, NetMessageInfo info)
    {
        // GetFlag(Team) is the carrier's own flag: Delta's flag is captured only while Recon's is
        // at home. A repeated call fails here, since the first one cleared the carrier.
        if (info.SenderActor != actor || actor != m_CarryingActor || !IsCarried || GetFlag(Team) is not { IsHome: true })
        {
            Log.Warning($"Flag capture for actor {actor} from actor {info.SenderActor} ignored: not the carrier.");
            return;
        }

        GoHome();
        // Only the capturer's client adds the score, so one capture counts once although each peer
        // resets the flag.
        if (Network.LocalPlayer is { } me && me.ActorNumber == actor)
        {
            LastFeed = tk_GameTexts.CaptureTheFlag;
            IncreaseScore(me);
        }
    }

    public override void OnPostUpdate()
    {
        if (IsCarried)
        {
            var view = Network.GetView(m_CarryingView);
            var carrier = view == null ? null : view.GetComponent<IFlagCarrier>();
            // A carrier who died or whose soldier is gone (he left, or was destroyed) drops the flag where it is.
            if (carrier is null || carrier.CarrierHealth <= 0f)
            {
                DropFlag();
            }
            else
            {
                // Each peer places the flag from its own copy of the soldier, so this class sends
                // no position while it is carried.
                var at = carrier.FlagPosition;
                Transform.Position = at != null ? at.Position : view!.Transform.Position;
                var home = GetFlag(Team);
                if (home != null && home.IsHome && Vector3.Distance(Transform.Position, home.Transform.Position) < CaptureDistance
                    && Network.LocalPlayer is { } me && me.ActorNumber == m_CarryingActor && NetView != null)
                {
                    NetView.RPC("OnCapture", RpcTarget.AllBuffered, me.ActorNumber);
                }
            }
        }

        // A negative timer means none is running. After a drop it counts down from ReturnTime, by
        // default 20 seconds, and is parked at -1 at the end so that this block is not entered
        // again.
        if (m_ReturnTimer >= 0f)
        {
            m_ReturnTimer -= Time.DeltaTime;
            if (m_ReturnTimer <= 0f)
            {
                m_ReturnTimer = -1f;
                if (!IsHome)
                {
                    ReturnFlag();
                }
            }
        }
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        if (IsCarried && player.ActorNumber == m_CarryingActor)
        {
            DropFlag();
        }
    }

    /// <summary>
    /// Online, only the master sends the drop, and the carrier stays set until OnDrop arrives.
    /// Offline the state is set directly and the flag stays where it is.
    /// </summary>
    private void DropFlag()
    {
        if (Network.OfflineMode)
        {
            ClearCarrier();
            m_ReturnTimer = ReturnTime;
            return;
        }

        if (Network.IsMasterClient && NetView != null)
        {
            NetView.RPC("OnDrop", RpcTarget.AllBuffered, Transform.Position);
        }
    }

    private void ReturnFlag()
    {
        if (Network.OfflineMode)
        {
            GoHome();
            return;
        }

        if (Network.IsMasterClient && NetView != null)
        {
            NetView.RPC("OnReturn", RpcTarget.AllBuffered);
        }
    }

    private void GoHome()
    {
        ClearCarrier();
        Transform.Position = m_HomePosition;
        m_ReturnTimer = -1f;
    }

    private void ClearCarrier()
    {
        m_CarryingActor = 0;
        m_CarryingView = 0;
    }

    private void IncreaseScore(NetPlayer me)
    {
        // The capturer's team score is read from the room and written back plus one, so 2 becomes
        // 3; a room without the key is left alone. The personal bonus is posted either way, from
        // 150 to 199, as the upper bound is exclusive.
        var key = PlayerProperties.GetPlayerTeam(me) == Team.Recon ? PropertiesKeys.Team2Score : PropertiesKeys.Team1Score;
        if (Network.CurrentRoom is { } room && room.CustomProperties.ContainsKey(key))
        {
            room.SetCustomProperties(new PropertyTable { [key] = PropertiesKeys.ReadInt(room.CustomProperties[key]) + 1 });
        }

        PlayerProperties.PostScore(me, Random.Next(150, 200));
    }
}
