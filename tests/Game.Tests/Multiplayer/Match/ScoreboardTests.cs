using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.Network;
using Skirmish.Protocol;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class ScoreboardTests
{
    [Fact]
    public void PlayersWhoseNameAndNumberCollideBothHaveRowsAndOnlyTheMasterMayKickOthers()
    {
        using var m = new MatchFixture(GameMode.FFA, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        tk_GameData.Instance.MasterCanKickPlayers = true;
        // "Guest 12" with actor 3 and "Guest 1" with actor 23 both read "Guest 123".
        m.AddMember(3, "Guest 12", Team.All);
        m.AddMember(23, "Guest 1", Team.All);
        m.AddMember(24, "Guest 1", Team.All);
        ui.JoinTeam(0);
        ui.ShowScoreboard(true);
        var rows = ui.RowsOf(ui.TeamFFAPanel);
        Assert.Equal(4, rows.Count);
        Assert.Equal([1, 3, 23, 24], rows.Select(r => r.Actor).Order());
        Assert.All(rows, r => Assert.Equal(r.Actor != m.Me.ActorNumber, r.KickButton!.ActiveSelf));
        Assert.Equal(["Guest 1", "Guest 1", "Guest 12"], rows.Where(r => r.Actor != 1).Select(r => r.NameText!.Value).Order());
    }

    [Fact]
    public void RowsAreOrderedByScoreAndALeaverLosesHisRow()
    {
        using var m = new MatchFixture(GameMode.FFA, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        var ten = m.AddMember(5, "Ten", Team.All);
        var thirty = m.AddMember(6, "Thirty", Team.All);
        var twenty = m.AddMember(7, "Twenty", Team.All);
        ten.CustomProperties[PropertiesKeys.Score] = 10;
        thirty.CustomProperties[PropertiesKeys.Score] = 30;
        twenty.CustomProperties[PropertiesKeys.Score] = 20;
        ui.JoinTeam(0);
        ui.ShowScoreboard(true);
        Assert.Equal(["Thirty", "Twenty", "Ten", "Anna"], ui.RowsOf(ui.TeamFFAPanel).Select(r => r.NameText!.Value));
        Assert.Equal("1 VS 7", ui.MaxPlayerText!.Value);
        Assert.Equal("5 KILLS", ui.MaxKillsText!.Value);

        m.Room.Remove(6);
        ui.OnPlayerLeftRoom(thirty);
        m.Host.Step(1);
        ui.UpdateScoreboard();
        Assert.Equal(["Twenty", "Ten", "Anna"], ui.RowsOf(ui.TeamFFAPanel).Select(r => r.NameText!.Value));
    }

    [Fact]
    public void APlayerWhoChangesTeamMovesToTheOtherPanel()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        var bea = m.AddMember(5, "Bea", Team.Delta);
        ui.ShowScoreboard(true);
        Assert.Contains(ui.RowsOf(ui.Team1Panel), r => r.Actor == 5);
        Assert.Equal("4 VS 4", ui.MaxPlayerText!.Value);
        bea.CustomProperties[PropertiesKeys.Team] = "Recon";
        ui.UpdateScoreboard();
        m.Host.Step(1);
        Assert.DoesNotContain(ui.RowsOf(ui.Team1Panel), r => r.Actor == 5);
        ui.UpdateScoreboard();
        Assert.Contains(ui.RowsOf(ui.Team2Panel), r => r.Actor == 5);
    }

    [Fact]
    public void AfterANewRoundEveryPeerListsEveryPlayerWhoChoseATeamAgainItsOwnRowIncluded()
    {
        var room = new PropertyTable
        {
            [PropertiesKeys.GameMode] = "TDM",
            // Long enough that the room is still open to the joiner.
            [PropertiesKeys.TimeRoom] = 40,
            [PropertiesKeys.RoomMaxKills] = 50,
            [PropertiesKeys.GamePerRounds] = (int)RoundStyle.Rounds,
            [PropertiesKeys.LevelName] = "TownSquare",
        };
        using var match = PeerMatch.InMap(2, room, "TownSquare");
        var peers = match.Peers;
        void Choose(int peer, int team) => PeerMatch.On(peers[peer], () => { tk_UIReferences.Instance!.JoinTeam(team); return 0; });
        // Held open as N holds it, for two of its passes.
        int[] Rows(int peer)
        {
            PeerMatch.On(peers[peer], () => { tk_UIReferences.Instance!.ShowScoreboard(true); return 0; });
            match.Step(2.1f);
            return PeerMatch.On(peers[peer], () =>
            {
                var ui = tk_UIReferences.Instance!;
                var actors = ui.RowsOf(ui.Team1Panel).Concat(ui.RowsOf(ui.Team2Panel)).Where(r => r.Actor != 0).Select(r => r.Actor).Order().ToArray();
                ui.ShowScoreboard(false);
                return actors;
            });
        }

        var actors = peers.Select(p => p.Client.LocalPlayer!.ActorNumber).Order().ToArray();

        Choose(0, 1);
        Choose(1, 2);
        match.Step(1f);
        Assert.Equal(actors, Rows(0));
        Assert.Equal(actors, Rows(1));

        // The round runs out; ten seconds on the next starts and everybody chooses again.
        Assert.True(match.StepUntil(() => PeerMatch.On(peers[1], () => tk_RoundTime.Instance!.isFinish), 50));
        Assert.True(match.StepUntil(() => peers.All(p => PeerMatch.On(p, () => !tk_RoundTime.Instance!.isFinish)), 15));
        Choose(0, 1);
        Choose(1, 2);
        match.Step(3f);
        Assert.Equal(actors, Rows(0));
        Assert.Equal(actors, Rows(1));
    }
}
