/*
 * Runs one vote at a time on kicking a player from the room. RequestKick calls the other clients,
 * RpcRequestKick opens the vote on each client that receives it, and each ballot then travels as a
 * call that the client feeds into its own Tally. Decide does nothing except on the master client,
 * which announces the outcome through EndVotation so that the rest close too. The public counters
 * are copies of the tally for display and are renewed after it changes.
 */
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The vote to kick a player: any member may ask, every other member votes once, the master client counts and
/// closes it. A tie, abstentions or the time running out close it with the player kept.
/// </summary>
public sealed class tk_KickVotation : tk_KitComponent
{
    public Key YesKey = Key.F1;
    public Key NoKey = Key.F2;
    public bool IsOpen;
    public int YesCount;
    public int NoCount;
    public NetPlayer? TargetPlayer;
    /// <summary>
    /// True on the client of the player being voted on, which shuts off the keys and Vote there.
    /// </summary>
    public bool isAgainMy;
    public bool Voted;
    public int AllVoters;

    /// <summary>The line the vote window shows last ("... HAS BEEN KICKED!" and the like).</summary>
    public string LastMessage = string.Empty;

    public readonly KickVoteTally Tally = new();

    public tk_NetGame? NetGame;

    protected override void OnCreated()
    {
        base.OnCreated();
        RegisterCallbacks();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
    }

    public void RequestKick(NetPlayer? player)
    {
        if (player is null || IsOpen || NetView == null || Network.CurrentRoom is not { } room)
        {
            return;
        }

        // With only two in the room, the one who asks would be the sole voter besides the target.
        if (room.PlayerCount < 3)
        {
            Log.Info("there are not enough players.");
            return;
        }

        if (player.IsLocal)
        {
            Log.Info("You can not send a vote for yourself.");
            return;
        }

        NetView.RPC("RpcRequestKick", RpcTarget.All, player.ActorNumber);
    }

    [RemoteCall]
    public void RpcRequestKick(int actor, NetMessageInfo info)
    {
        // Checked again on arrival, because another vote may have opened or the target may have
        // left since the call was sent.
        if (IsOpen || Network.CurrentRoom is not { } room || room.GetPlayer(actor) is not { } target || info.Sender is null || info.SenderActor == actor)
        {
            return;
        }

        // Opened on network time, the same clock Decide passes in later, so the time limit is
        // measured on one scale.
        Tally.Open(actor, room.PlayerList.Select(p => p.ActorNumber), Network.Time);
        TargetPlayer = target;
        AllVoters = Tally.Voters;
        YesCount = 0;
        NoCount = 0;
        Voted = false;
        isAgainMy = target.IsLocal;
        LastMessage = string.Format(tk_GameTexts.KickQuestion, target.NickName);
        IsOpen = true;
    }

    public void Vote(bool yes)
    {
        if (!IsOpen || isAgainMy || Voted || TargetPlayer is null || NetView == null)
        {
            return;
        }

        // Set before sending, so a second key press cannot send another ballot. The counts change
        // only in RPCReceiveVote.
        Voted = true;
        NetView.RPC("RPCReceiveVote", RpcTarget.All, yes);
        LastMessage = string.Format(tk_GameTexts.YouVote, yes ? "<color=green>YES</color>" : "<color=red>NO</color>");
    }

    public override void OnUpdate()
    {
        if (IsOpen && !isAgainMy && !Voted && TargetPlayer is not null)
        {
            if (Input.GetKeyDown(YesKey))
            {
                Vote(true);
            }
            else if (Input.GetKeyDown(NoKey))
            {
                Vote(false);
            }
        }

        // Checked each frame because a vote can also end by time running out, when no message
        // arrives to trigger it.
        if (IsOpen)
        {
            Decide();
        }
    }

    [RemoteCall]
    public void RPCReceiveVote(bool yes, NetMessageInfo info)
    {
        // One vote per actor, from the sender the service stamped; the target and outsiders have none.
        if (!Tally.Vote(info.SenderActor, yes))
        {
            return;
        }

        YesCount = Tally.YesCount;
        NoCount = Tally.NoCount;
        Decide();
    }

    [RemoteCall]
    public void EndVotation(bool kicked, NetMessageInfo info)
    {
        if (!MatchSender.IsMaster(info, "EndVotation"))
        {
            return;
        }

        Close(kicked);
    }

    public override void OnPlayerLeftRoom(NetPlayer player)
    {
        if (!IsOpen)
        {
            return;
        }

        // When the target leaves, each client closes the vote by itself. A late EndVotation then
        // finds IsOpen false and changes nothing.
        if (TargetPlayer is not null && player.ActorNumber == TargetPlayer.ActorNumber)
        {
            Close(true);
            return;
        }

        // One voter fewer can settle the vote, so it is decided again at once.
        Tally.Left(player.ActorNumber);
        AllVoters = Tally.Voters;
        Decide();
    }

    /// <summary>
    /// The new master has counted the ballots in its own tally all along, so it can take over an
    /// open vote.
    /// </summary>
    public override void OnMasterClientSwitched(NetPlayer newMaster) => Decide();

    private void Decide()
    {
        if (!Network.IsMasterClient || NetView == null || !IsOpen)
        {
            return;
        }

        var result = Tally.Decide(Network.Time);
        if (result == KickVoteResult.Kicked && TargetPlayer is not null)
        {
            var netGame = NetGame != null ? NetGame : GameObject.FindObjectOfType<tk_NetGame>();
            if (netGame != null)
            {
                // The kick comes before the announcement because Close clears TargetPlayer.
                netGame.KickPlayer(TargetPlayer);
            }

            NetView.RPC("EndVotation", RpcTarget.All, true);
        }
        else if (result == KickVoteResult.NotKicked)
        {
            NetView.RPC("EndVotation", RpcTarget.All, false);
        }
    }

    private void Close(bool kicked)
    {
        if (!IsOpen)
        {
            return;
        }

        var name = TargetPlayer is null ? string.Empty : TargetPlayer.NickName;
        LastMessage = string.Format(kicked ? tk_GameTexts.KickConfirmation : tk_GameTexts.KickFailed, name);
        IsOpen = false;
        TargetPlayer = null;
        Tally.Close();
    }
}
