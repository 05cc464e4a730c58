/*
 * Tests single match components between peers without loading a map. PeerMatch first brings the
 * peers into one room, then PeerMatch.Add gives each its own copy of a component under the same
 * view id, which is how a call from one peer finds its counterpart on the others. Copies must
 * exist on all the peers concerned before a test acts. Results are then awaited with StepUntil, or
 * read after a fixed time where the point is that nothing happens. The first peer creates the room
 * and so is the master.
 */
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class PeerMatchTests
{
    /// <summary>
    /// No level or automatic team is set, because no map is loaded here; a player has no team until
    /// a test gives him one.
    /// </summary>
    private static PropertyTable Room(int seconds) => new()
    {
        [PropertiesKeys.GameMode] = "TDM",
        [PropertiesKeys.TimeRoom] = seconds,
        [PropertiesKeys.RoomMaxKills] = 50,
        [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
    };

    [Fact]
    public void EveryPeerEndsTheRoundAndStartsTheNextAtTheSameNetworkTimeWithNoExtraCountdown()
    {
        using var match = new PeerMatch(3, Room(20));
        var clocks = match.Peers.Select(p => PeerMatch.Add<tk_RoundTime>(p, 1)).ToArray();
        var ends = clocks.Select(_ => new List<double>()).ToArray();
        var starts = clocks.Select(_ => new List<double>()).ToArray();
        for (var i = 0; i < clocks.Length; i++)
        {
            // The handlers run long after the loop. A for loop has a single i, which by then
            // equals clocks.Length, so each handler needs its own copy of the index.
            var n = i;
            // Times are taken from each peer's view of network time, the one scale on which
            // moments on different peers can be compared.
            clocks[n].RoundEnded += () => ends[n].Add(clocks[n].Network.Time);
            clocks[n].RoundStarted += () => starts[n].Add(clocks[n].Network.Time);
        }

        // The master starts the clock; the others start theirs when the master's sync reaches them.
        Assert.True(match.StepUntil(() => clocks[0].Initialized));
        Assert.True(match.StepUntil(() => clocks.Skip(1).All(c => c.Network.CurrentRoom!.CustomProperties.ContainsKey(tk_RoundTime.StartTimeKey))));
        foreach (var c in clocks.Skip(1))
        {
            // Init comes only after the start-time property has reached this peer, so the clock
            // takes the master's value and the references below agree.
            c.Init();
        }

        Assert.All(clocks, c => Assert.Equal((float)clocks[0].m_Reference, (float)c.m_Reference));
        Assert.True(match.StepUntil(() => ends.All(e => e.Count == 1), 40));
        // The peers end the round each by its own clock, so a spread of up to 0.3 seconds is
        // accepted.
        Assert.InRange(ends.Max(e => e[0]) - ends.Min(e => e[0]), 0d, 0.3d);

        // Ten seconds later every peer starts the next round from the master's one start time, and plays it out.
        Assert.True(match.StepUntil(() => starts.All(s => s.Count == 1), 15));
        Assert.InRange(starts.Max(s => s[0]) - starts.Min(s => s[0]), 0d, 0.3d);
        match.Step(3f);
        Assert.All(clocks, c => Assert.Equal((float)clocks[0].m_Reference, (float)c.m_Reference));
        Assert.All(clocks, c => Assert.False(c.isFinish));
        // Three seconds into the second round there must still be one end per peer; a second entry
        // would mean the old round had been finished twice.
        Assert.All(ends, e => Assert.Single(e));
        // About 3 of 20 seconds are gone, so some 17 remain. A peer that added a countdown of its
        // own would fall outside the range.
        Assert.All(clocks, c => Assert.InRange(c.CurrentTime, 15f, 18f));
    }

    /// <summary>
    /// The target has no vote, so five players make four voters and three equal votes decide at
    /// once without the fourth; 2 to 2 is a tie and keeps the player. Four players make three
    /// voters, so two yes votes suffice.
    /// </summary>
    [Theory]
    [InlineData(5, "yyy", true)]
    [InlineData(5, "nnn", false)]
    [InlineData(5, "yynn", false)]
    [InlineData(4, "yy", true)]
    public void AKickVotePassesOnAMajorityAndATieClosesItWithThePlayerKept(int size, string votes, bool kicked)
    {
        using var match = new PeerMatch(size, Room(600));
        var netGames = match.Peers.Select(p => PeerMatch.Add<tk_NetGame>(p, 0)).ToArray();
        var polls = match.Peers.Select((p, i) =>
        {
            var v = PeerMatch.Add<tk_KickVotation>(p, 2);
            // Add creates the component alone, so the vote is linked by hand to the tk_NetGame of
            // the same peer.
            v.NetGame = netGames[i];
            return v;
        }).ToArray();
        var target = match.Peers[^1].Client.LocalPlayer!;
        // The request comes from P2, who is not the master, and uses the player object from P2's
        // own room copy, not the one belonging to the target's client.
        var targetOnP2 = match.Peers[1].Client.CurrentRoom!.GetPlayer(target.ActorNumber);
        polls[1].RequestKick(targetOnP2);
        Assert.True(match.StepUntil(() => polls.All(v => v.IsOpen)));
        Assert.All(polls, v => Assert.Equal(size - 1, v.AllVoters));
        Assert.True(polls[^1].isAgainMy);
        // Letter i is the vote of peer i. The strings are at most size - 1 long, so the target,
        // who is last, does not vote.
        for (var i = 0; i < votes.Length; i++)
        {
            polls[i].Vote(votes[i] == 'y');
            // A second vote from the same peer does not count.
            polls[i].Voted = false;
            // Clearing Voted lets this second vote past the sender's own guard, so those who count
            // must refuse it. Counted double, "yynn" would reach four yes votes after two peers
            // and kick the player.
            polls[i].Vote(votes[i] == 'y');
        }

        Assert.True(match.StepUntil(() => polls.Take(size - 1).All(v => !v.IsOpen)));
        var expected = string.Format(tk_GameTexts.KickConfirmation, target.NickName);
        // Works in both directions: the last message must be the confirmation when he is kicked
        // and must be something else when he stays.
        Assert.All(polls.Take(size - 1), v => Assert.Equal(kicked, v.LastMessage == expected));
        match.Step(2f);
        Assert.Equal(!kicked, match.Peers[^1].Client.InRoom);
    }

    [Fact]
    public void AHostilePeersKickEventsVotesEndsAndClockWritesChangeNothing()
    {
        using var match = new PeerMatch(4, Room(600));
        var netGames = match.Peers.Select(p => PeerMatch.Add<tk_NetGame>(p, 0)).ToArray();
        var polls = match.Peers.Select(p => PeerMatch.Add<tk_KickVotation>(p, 2)).ToArray();
        var states = match.Peers.Select(p => PeerMatch.Add<tk_GameManager>(p, 1)).ToArray();
        // The last peer to join is not the master, so none of his calls below carries the master's
        // authority.
        var evil = match.Peers[3].Client;
        var victim = evil.CurrentRoom!.GetPlayer(match.Peers[1].Client.LocalPlayer!.ActorNumber)!;

        evil.RaiseEvent(PropertiesKeys.KickPlayerEvent, null, [victim.ActorNumber]);
        states[3].NetView!.RPC("RPCMatchState", RpcTarget.All, (int)MatchState.Finishing);
        // Unlike the rest, this request is legitimate: any player may ask for a vote, and the test
        // needs it open to try the forged votes and the forged end.
        polls[3].NetView!.RPC("RpcRequestKick", RpcTarget.All, victim.ActorNumber);
        var before = match.Peers[0].Client.CurrentRoom!.CustomProperties.GetValueOrDefault(tk_RoundTime.StartTimeKey);
        // The room was created with this key among its MasterOnlyKeys, so a write by another
        // player must leave the value as it was, or still missing, on every peer.
        evil.CurrentRoom!.SetCustomProperties(new PropertyTable { [tk_RoundTime.StartTimeKey] = 12345f });
        Assert.True(match.StepUntil(() => polls.All(v => v.IsOpen)));
        for (var i = 0; i < 5; i++)
        {
            polls[3].NetView!.RPC("RPCReceiveVote", RpcTarget.All, true);
        }

        polls[3].NetView!.RPC("EndVotation", RpcTarget.All, true);
        match.Step(2f);
        Assert.True(match.Peers[1].Client.InRoom);
        Assert.All(states.Take(3), s => Assert.Equal(MatchState.Starting, s.GameMatchState));
        Assert.All(polls, v => Assert.True(v.IsOpen));
        // Five votes from one sender count once. One yes among three voters is no majority, so the
        // polls also have to be still open.
        Assert.All(polls, v => Assert.Equal(1, v.YesCount));
        Assert.All(match.Peers, p => Assert.Equal(before, p.Client.CurrentRoom!.CustomProperties.GetValueOrDefault(tk_RoundTime.StartTimeKey)));

        // The master's word does count.
        states[0].SetGameState(MatchState.Playing);
        match.Step(1f);
        Assert.All(states, s => Assert.Equal(MatchState.Playing, s.GameMatchState));
    }

    [Fact]
    public void TeamChatReachesTeamMatesOnlyAndAllChatEverybody()
    {
        using var match = new PeerMatch(4, Room(600));
        var teams = new[] { Team.Delta, Team.Recon, Team.Delta, Team.Recon };
        for (var i = 0; i < 4; i++)
        {
            // Each player writes his own team, giving P1 and P3 to Delta and P2 and P4 to Recon.
            PlayerProperties.SetPlayerTeam(match.Peers[i].Client.LocalPlayer!, teams[i]);
        }

        var chats = match.Peers.Select(p => PeerMatch.Add<tk_ChatRoom>(p, 3)).ToArray();
        // Receivers judge a team line by the sender's team as they know it, so every peer must
        // know all four teams before the first line is sent.
        Assert.True(match.StepUntil(() => match.Peers.All(p => p.Client.CurrentRoom!.PlayerList.All(q => PlayerProperties.GetPlayerTeam(q) != Team.None))));
        chats[0].messageTarget = MessageTarget.Team;
        chats[0].SetChat("flank left");
        chats[1].SetChat("gg all");
        // A fixed wait, since the test must also show that the line does not turn up with the
        // other team.
        match.Step(2f);
        bool Has(tk_ChatRoom c, string text) => c.messages.Any(l => l.EndsWith(text, StringComparison.Ordinal));
        Assert.True(Has(chats[0], "flank left") && Has(chats[2], "flank left"));
        Assert.False(Has(chats[1], "flank left") || Has(chats[3], "flank left"));
        Assert.All(chats, c => Assert.True(Has(c, "[ALL] [P2]:gg all")));
        Assert.Equal("[TEAM] [P1]:flank left", chats[2].messages.Single(l => l.Contains("flank", StringComparison.Ordinal)));
    }

    [Fact]
    public void APeerWithoutATeamAndALateJoinerBothStartTheClockTheMasterStarted()
    {
        using var match = new PeerMatch(2, Room(120));
        var clocks = match.Peers.Select(p => PeerMatch.Add<tk_RoundTime>(p, 1)).ToList();
        Assert.True(match.StepUntil(() => clocks[0].Initialized));
        clocks[0].GetTime(true);
        // Sent as a buffered call because one of the peers meant to start from it has not joined
        // yet.
        clocks[0].NetView!.RPC("RpcStartTime", RpcTarget.AllBuffered, 3);
        Assert.True(match.StepUntil(() => clocks[1].Initialized, 5));
        // Nobody has been given a team in this test, so the clock's start cannot have depended on
        // one.
        Assert.Equal(Team.None, PlayerProperties.GetPlayerTeam(match.Peers[1].Client.LocalPlayer));

        var late = match.Match.AddPeer("Late");
        Assert.True(late.Connect());
        Assert.True(match.StepUntil(() => late.Client.IsConnectedAndReady));
        Assert.True(late.Client.JoinRoom("Arena"));
        Assert.True(match.StepUntil(() => late.Client.InRoom));
        // Init is not called for the late clock; it has to find the running round by itself within
        // five seconds.
        clocks.Add(PeerMatch.Add<tk_RoundTime>(late, 1));
        Assert.True(match.StepUntil(() => clocks[2].Initialized, 5));
        match.Step(1f);
        Assert.All(clocks, c => Assert.Equal((float)clocks[0].m_Reference, (float)c.m_Reference));
        Assert.All(clocks, c => Assert.InRange(c.CurrentTime, clocks[0].CurrentTime - 0.2f, clocks[0].CurrentTime + 0.2f));
    }

    [Fact]
    public void APlayerWhosePingStaysOverTheLimitLeaves()
    {
        var room = Room(600);
        // The link's latency of 80 ms brings the round trip to 100 or more, which is asserted
        // below before the warning is judged.
        room[PropertiesKeys.MaxPing] = 100;
        using var match = new PeerMatch(2, room);
        var netGame = PeerMatch.Add<tk_NetGame>(match.Peers[1], 0);
        var go = new Skirmish.Platform.GameObject("Hud P2");
        // The object stays inactive until its view has a client, so the display starts up with the
        // room within reach and can read the ping limit from it straight away.
        go.SetActive(false);
        var view = go.AddComponent<NetView>();
        view.Client = match.Peers[1].Client;
        var hud = go.AddComponent<tk_UIReferences>();
        go.SetActive(true);
        Assert.Equal(100, hud.MaxRoomPing);
        match.Step(6f);
        Assert.True(match.Peers[1].Client.RoundTripTime >= 100, $"ping {match.Peers[1].Client.RoundTripTime}");
        Assert.NotEqual(string.Empty, hud.PingWarning);
        Assert.True(match.Peers[1].Client.InRoom);
        // Leaving takes a lasting excess: after 6 seconds there is only a warning, and after 18 in
        // all the player is out, with hasPingKick recording the reason.
        match.Step(12f);
        Assert.False(match.Peers[1].Client.InRoom);
        Assert.True(netGame.hasPingKick);
    }
}
