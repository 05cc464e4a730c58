/*
 * Checks match rules on one local scene, which each test builds afresh as a MatchFixture whose
 * clock, manager, settings and room all describe the same round. A test moves that round on by
 * stepping time, writing room or player properties, or calling a network handler directly with a
 * chosen sender, then reads the result from the same objects. Property changes are given a step or
 * two before the result is read, since the scene takes them up while the host runs. Forged calls
 * carry the number of another player, and one test sets them against the same calls from the
 * master.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class MatchSceneTests
{
    [Fact]
    public void ATeamRoundEndsOnTheClockAndTheNextStartsAfterTheCountdownWithTheRoomReopened()
    {
        // Steps of 25, 10 and 26 seconds bring the 60-second round to about 25, 35 and 61 seconds.
        // The room therefore has to close between the first two readings, and the round has to end
        // between the last two.
        using var m = new MatchFixture(GameMode.TDM, seconds: 60);
        Assert.True(m.Clock.Initialized);
        Assert.Equal(MatchState.Playing, m.Manager.GameMatchState);
        var first = m.Clock.m_Reference;
        m.StepSeconds(25f);
        Assert.True(m.Room.IsOpen);
        m.StepSeconds(10f);
        Assert.False(m.Room.IsOpen);
        Assert.False(m.Room.IsVisible);
        Assert.False(m.Clock.isFinish);
        m.StepSeconds(26f);
        Assert.True(m.Clock.isFinish);
        Assert.True(m.Manager.GameFinish);
        Assert.Equal(MatchState.Finishing, m.Manager.GameMatchState);
        // Neither team has scored, so the tie at zero names no team as the winner.
        Assert.Equal("No One", m.Settings.GetWinnerName());

        // Ten seconds of countdown, then a new round from a new start time, the room open again.
        m.StepSeconds(10.5f);
        Assert.False(m.Clock.isFinish);
        Assert.False(m.Manager.GameFinish);
        Assert.True(m.Clock.m_Reference > first + 60d);
        // The property holds a float while the clock keeps a double, so both are compared at float
        // precision; an exact comparison could fail on rounding alone.
        Assert.Equal((float)m.Clock.m_Reference, (float)m.Room.CustomProperties[tk_RoundTime.StartTimeKey]!);
        Assert.True(m.Room.IsOpen && m.Room.IsVisible);
        m.StepSeconds(2f);
        // About 61 + 10.5 + 2 = 73.5 seconds have passed and the second round began near 70, which
        // leaves roughly 57 of its 60 seconds.
        Assert.InRange(m.Clock.CurrentTime, 55f, 59f);
        // The room closes once per scene, not again in a later round.
        m.StepSeconds(40f);
        Assert.True(m.Room.IsOpen);
    }

    [Theory]
    [InlineData(PropertiesKeys.Team1Score, "Delta")]
    [InlineData(PropertiesKeys.Team2Score, "Recon")]
    public void ATeamReachingTheKillLimitEndsTheRoundAndWins(string key, string winner)
    {
        // With 600 seconds on the clock only the score can end the round. Four kills are one short
        // of the limit and five equal it, so reaching the limit is enough.
        using var m = new MatchFixture(GameMode.TDM, seconds: 600, maxKills: 5);
        m.Room.SetCustomProperties(new PropertyTable { [key] = 4 });
        m.Host.Step(2);
        Assert.False(m.Clock.isFinish);
        m.Room.SetCustomProperties(new PropertyTable { [key] = 5 });
        m.Host.Step(2);
        Assert.True(m.Clock.isFinish);
        Assert.Equal(winner, m.Settings.GetWinnerName());
    }

    [Fact]
    public void AHumanReachingTheFreeForAllKillLimitEndsTheRound()
    {
        using var m = new MatchFixture(GameMode.FFA, seconds: 600, maxKills: 5);
        PlayerProperties.PostKill(m.Me, 5);
        m.Host.Step(2);
        Assert.True(m.Clock.isFinish);
        Assert.Equal("Anna", m.Settings.GetWinnerName());
        Assert.True(m.Settings.LocalPlayerWon());
    }

    [Theory]
    [InlineData(3, 4, "Bot Ivan", false)]
    [InlineData(4, 3, "Anna", true)]
    public void AtTimeOutTheFreeForAllLeaderWinsBeItABotOrAHuman(int humanKills, int botKills, string winner, bool localWon)
    {
        // The limit of 10 is beyond both scores, so the round ends on the clock after 31 of its 30
        // seconds and the higher count wins, 4 against 3 in either direction.
        using var m = new MatchFixture(GameMode.FFA, seconds: 30, maxKills: 10);
        m.Settings.Bots = new FakeBots(("Bot Ivan", botKills));
        PlayerProperties.PostKill(m.Me, humanKills);
        m.StepSeconds(31f);
        Assert.True(m.Clock.isFinish);
        Assert.Equal(winner, m.Settings.GetWinnerName());
        Assert.Equal(localWon, m.Settings.LocalPlayerWon());
    }

    [Fact]
    public void ABotReachingTheKillLimitEndsTheRound()
    {
        using var m = new MatchFixture(GameMode.FFA, seconds: 600, maxKills: 5);
        var bots = new FakeBots(("Bot Ivan", 5));
        m.Settings.Bots = bots;
        // The check runs directly and its effect is read without a step, so a bot's kills must end
        // the round within this one call.
        m.Settings.CheckScore();
        Assert.True(m.Clock.isFinish);
        Assert.Equal("Bot Ivan", m.Settings.GetWinnerName());
    }

    [Fact]
    public void ForgedMasterCallsChangeNothing()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var evil = m.From(9);
        m.Manager.RPCMatchState((int)MatchState.Finishing, evil);
        m.Manager.RPCSyncGame((int)MatchState.Waiting, evil);
        Assert.Equal(MatchState.Playing, m.Manager.GameMatchState);
        // Pause shows whether a start call was accepted: it stays set through the forged call and
        // is cleared by the same call from the master.
        m.Clock.Pause = true;
        m.Clock.RpcStartTime(3, evil);
        Assert.True(m.Clock.Pause);
        m.Clock.RpcStartTime(3, m.FromMaster);
        Assert.False(m.Clock.Pause);
        // The sender is the master here, but 99 is no MatchState, so the number is checked as well
        // as the sender.
        m.Manager.RPCMatchState(99, m.FromMaster);
        Assert.Equal(MatchState.Playing, m.Manager.GameMatchState);
        m.Manager.RPCMatchState((int)MatchState.Finishing, m.FromMaster);
        Assert.Equal(MatchState.Finishing, m.Manager.GameMatchState);
    }

    [Fact]
    public void AForgedKickEventLeavesNobodyOutAndAForgedEndLeavesTheVoteOpen()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var netGame = GameObject.FindObjectOfType<tk_NetGame>()!;
        // The steps that follow give a wrongly accepted kick time to take the local player out
        // before InRoom is read.
        netGame.OnEvent(new NetEventData(PropertiesKeys.KickPlayerEvent, null, 9, m.From(9).Sender));
        m.Host.Step(2);
        Assert.True(RoomNetwork.InRoom);

        var vote = GameObject.FindObjectOfType<tk_KickVotation>()!;
        // Actor 9 is the first argument and also stands in the list, so his yes at the end is not
        // refused merely for want of a place in that list.
        vote.Tally.Open(9, [1, 7, 8, 9], RoomNetwork.Time);
        vote.IsOpen = true;
        vote.EndVotation(true, m.From(7));
        Assert.True(vote.IsOpen);
        // The same voter counts once however often he sends.
        vote.RPCReceiveVote(true, m.From(7));
        vote.RPCReceiveVote(true, m.From(7));
        Assert.Equal(1, vote.YesCount);
        vote.RPCReceiveVote(true, m.From(9));
        Assert.Equal(1, vote.YesCount);
    }

    [Fact]
    public void ATeamChatLineFromAnotherTeamIsNeverShown()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        PlayerProperties.SetPlayerTeam(m.Me, Team.Delta);
        m.Host.Step(1);
        var chat = GameObject.FindObjectOfType<tk_ChatRoom>()!;
        var enemy = m.From(9);
        // The receiver compares this team with its own, Delta, and drops the team line; the same
        // sender's line to all gets through, with its colour tags stripped.
        enemy.Sender!.CustomProperties[PropertiesKeys.Team] = "Recon";
        chat.Chat("flank left", (int)MessageTarget.Team, enemy);
        Assert.DoesNotContain(chat.messages, l => l.Contains("flank", StringComparison.Ordinal));
        chat.Chat("<color=red>hello</color>", (int)MessageTarget.All, enemy);
        Assert.Equal("[ALL] [Evil]:hello", chat.messages[^1]);
        // "hello" and these eight lines make nine, of which the list keeps seven with the newest
        // last.
        for (var i = 0; i < 8; i++)
        {
            chat.Chat("line " + i, (int)MessageTarget.All, enemy);
        }

        Assert.Equal(7, chat.messages.Count);
        Assert.Equal("[ALL] [Evil]:line 7", chat.messages[^1]);
    }

    [Fact]
    public void SpawnPointsComeInTurnAndAnEmptyListFallsBackInsteadOfFailing()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var manager = m.Manager;
        Assert.Equal(4, manager.DeltaSpawnPoint.Count);
        Assert.Equal(4, manager.ReconSpawnPoint.Count);
        Assert.True(manager.AllSpawnPoints.Count >= 8);
        // Three points are left and the counter stands at 0. It moves on before a point is taken
        // and wraps at the current count, giving 1, 2, 0, 1; a wrap fixed at four would run off
        // the shortened list.
        manager.DeltaSpawnPoint.RemoveAt(3);
        manager.currentDeltaSpawnPoint = 0;
        var order = Enumerable.Range(0, 4).Select(_ => manager.DeltaSpawnPoint.IndexOf(manager.GetAnTeamSpawnPoint(Team.Delta, sequential: true)!)).ToArray();
        Assert.Equal([1, 2, 0, 1], order);

        var delta = manager.GetAnTeamSpawnPoint(Team.Delta, sequential: false)!;
        Assert.True(delta.Position.Z < -25f, "the first team starts at its own end");
        var pose = manager.SpawnPose(Team.Recon)!.Value;
        Assert.True(pose.Position.Z > 25f);

        // The fallback has two stages: an empty team list draws from all points, and when those
        // are gone too the result is null, which callers have to handle.
        manager.ReconSpawnPoint.Clear();
        Assert.Contains(manager.GetAnTeamSpawnPoint(Team.Recon, sequential: true)!, manager.AllSpawnPoints);
        manager.AllSpawnPoints.Clear();
        Assert.Null(manager.GetAnTeamSpawnPoint(Team.Recon, sequential: true));
        Assert.Null(manager.GetAnSpawnPoint());
        Assert.Null(manager.SpawnPose(Team.All));
    }

    /// <summary>
    /// Reports the same leading bot on every read, so the outcome depends only on the name and
    /// kills the test passes in.
    /// </summary>
    private sealed class FakeBots((string Name, int Kills) best) : IMatchBots
    {
        public bool BotsActive => true;

        public (string Name, int Kills)? BestBot => best;
    }
}
