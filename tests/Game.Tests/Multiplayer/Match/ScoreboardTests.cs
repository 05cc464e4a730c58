/*
 * Checks the in-match scoreboard: which rows each panel holds, in what order, and when rows
 * appear, move or vanish. Most tests use a one-client MatchFixture, write custom properties or bot
 * records directly, let a scoreboard pass run and read the rows back through RowsOf. The test with
 * two peers uses PeerMatch instead, and there each access to the UI has to go through
 * PeerMatch.On, because tk_UIReferences.Instance belongs to the engine it is read in. Rows are
 * matched by actor number where names may repeat, and actor 0 marks a bot.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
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
        // Four rows are the three guests and the local player, actor 1. A scoreboard that keyed
        // rows by name plus number would merge actors 3 and 23 and show only three.
        Assert.Equal(4, rows.Count);
        Assert.Equal([1, 3, 23, 24], rows.Select(r => r.Actor).Order());
        // The local player sees a kick button on every row but his own.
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
        // The scores go in as 10, 30, 20, so neither the joining order nor the alphabet gives the
        // expected order. Anna, the local player, is given no score here and comes last.
        ten.CustomProperties[PropertiesKeys.Score] = 10;
        thirty.CustomProperties[PropertiesKeys.Score] = 30;
        twenty.CustomProperties[PropertiesKeys.Score] = 20;
        ui.JoinTeam(0);
        ui.ShowScoreboard(true);
        Assert.Equal(["Thirty", "Twenty", "Ten", "Anna"], ui.RowsOf(ui.TeamFFAPanel).Select(r => r.NameText!.Value));
        // One against the other seven, eight in all; the team mode test below expects the same
        // eight split as 4 VS 4.
        Assert.Equal("1 VS 7", ui.MaxPlayerText!.Value);
        Assert.Equal("5 KILLS", ui.MaxKillsText!.Value);

        // The test plays both halves of a departure itself: first the room's list loses actor 6,
        // then the UI gets the callback.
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
        // The team is stored by its member name, as text, and written straight into Bea's
        // properties without going through JoinTeam.
        bea.CustomProperties[PropertiesKeys.Team] = "Recon";
        // Two passes are allowed for here: after the first and a step the old row must be gone,
        // and the other panel is checked only after the second.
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
        // Runs the choice inside the given peer's engine; the 0 is there only because On needs a
        // value to return.
        void Choose(int peer, int team) => PeerMatch.On(peers[peer], () => { tk_UIReferences.Instance!.JoinTeam(team); return 0; });
        // Held open as N holds it, for two of its passes.
        int[] Rows(int peer)
        {
            PeerMatch.On(peers[peer], () => { tk_UIReferences.Instance!.ShowScoreboard(true); return 0; });
            match.Step(2.1f);
            return PeerMatch.On(peers[peer], () =>
            {
                var ui = tk_UIReferences.Instance!;
                // Both panels are joined, so the result does not depend on who chose which team.
                // Bots are dropped and the numbers sorted for a direct comparison; a player listed
                // in both panels would appear twice and fail it.
                var actors = ui.RowsOf(ui.Team1Panel).Concat(ui.RowsOf(ui.Team2Panel)).Where(r => r.Actor != 0).Select(r => r.Actor).Order().ToArray();
                ui.ShowScoreboard(false);
                return actors;
            });
        }

        // Sorted in the same way as the result of Rows, since the comparison is by position.
        var actors = peers.Select(p => p.Client.LocalPlayer!.ActorNumber).Order().ToArray();

        // The peers take opposite teams, so each must list a player in both panels.
        Choose(0, 1);
        Choose(1, 2);
        match.Step(1f);
        Assert.Equal(actors, Rows(0));
        Assert.Equal(actors, Rows(1));

        // The round runs out; ten seconds on the next starts and everybody chooses again.
        Assert.True(match.StepUntil(() => PeerMatch.On(peers[1], () => tk_RoundTime.Instance!.isFinish), 50));
        // Everyone's clock must have left the finished state before anybody chooses, or a choice
        // could still fall into the old round. The 15 seconds leave a margin over the ten-second
        // break.
        Assert.True(match.StepUntil(() => peers.All(p => PeerMatch.On(p, () => !tk_RoundTime.Instance!.isFinish)), 15));
        Choose(0, 1);
        Choose(1, 2);
        match.Step(3f);
        Assert.Equal(actors, Rows(0));
        Assert.Equal(actors, Rows(1));
    }

    [Fact]
    public void APlayerWhoPicksATeamAgainHasHisRowAfterOnePassInTheNewPanel()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        ui.JoinTeam(1);
        ui.ShowScoreboard(true);
        Assert.Contains(ui.RowsOf(ui.Team1Panel), r => r.Actor == m.Me.ActorNumber);

        // Between two passes he went through no team and picked the other one.
        m.Me.CustomProperties[PropertiesKeys.Team] = nameof(Team.Recon);
        // A single pass and step must both drop the old row and add the new one, which is stricter
        // than the two passes allowed in APlayerWhoChangesTeamMovesToTheOtherPanel.
        ui.UpdateScoreboard();
        m.Host.Step(1);
        Assert.DoesNotContain(ui.RowsOf(ui.Team1Panel), r => r.Actor == m.Me.ActorNumber);
        Assert.Contains(ui.RowsOf(ui.Team2Panel), r => r.Actor == m.Me.ActorNumber);
    }

    [Fact]
    public void BotsThatComeLaterGetRowsAndBotsThatLeaveLoseThem()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        var bots = new ListedBots();
        ui.AIManager = bots;
        bots.List.Add(new MatchBotRecord("BOT Ann", 1, 0, 50, Team.Delta));
        bots.List.Add(new MatchBotRecord("BOT Max", 0, 1, 0, Team.Recon));
        ui.ShowScoreboard(true);
        // Keeps the order in which RowsOf gives the rows, because the last check on Delta's panel
        // depends on it.
        string[] Names(Transform? panel) => ui.RowsOf(panel).Select(r => r.NameText!.Value).ToArray();
        Assert.Equal(["BOT Ann"], Names(ui.Team1Panel));
        Assert.Equal(["BOT Max"], Names(ui.Team2Panel));

        // A human took Max's place, and a new bot came for Delta.
        bots.List.RemoveAt(1);
        bots.List.Add(new MatchBotRecord("BOT Zed", 3, 0, 150, Team.Delta));
        ui.UpdateScoreboard();
        m.Host.Step(1);
        // Zed was added after Ann but stands above her, so the order follows the figures (150
        // against 50) and not the bots' list.
        Assert.Equal(["BOT Zed", "BOT Ann"], Names(ui.Team1Panel));
        Assert.Empty(Names(ui.Team2Panel));
    }

    [Fact]
    public void TheTeamChoiceOfANewRoundShowsFreshFigures()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        var bea = m.AddMember(5, "Bea", Team.Delta);
        ui.ShowScoreboard(true);
        ui.JoinTeam(2);
        bea.CustomProperties[PropertiesKeys.Kills] = 7;
        m.StepSeconds(2f);

        ui.ResetRound();
        bea.CustomProperties[PropertiesKeys.Kills] = 0;
        // There is no call to UpdateScoreboard in this test: the passes have to come from
        // simulated time alone, and 1.5 seconds must be enough for one.
        m.StepSeconds(1.5f);
        var row = ui.RowsOf(ui.Team1Panel).Single(r => r.Actor == 5);
        Assert.Equal("0", row.KillsText!.Value);
        bea.CustomProperties[PropertiesKeys.Kills] = 2;
        m.StepSeconds(1.5f);
        // This is the row object found before the change, so its text has to be updated in place;
        // a row rebuilt on each pass would leave it at 0.
        Assert.Equal("2", row.KillsText!.Value);
    }

    /// <summary>
    /// A bot source whose list the test edits directly, in place of a real bot manager.
    /// </summary>
    private sealed class ListedBots : IMatchBots
    {
        public List<MatchBotRecord> List { get; } = new();

        public bool BotsActive => true;

        /// <summary>
        /// Null on an empty list, otherwise the first record, so the order of the test's list
        /// decides.
        /// </summary>
        public (string Name, int Kills)? BestBot => List.Count == 0 ? null : (List[0].Name, List[0].Kills);

        /// <summary>
        /// Hands out the live list, not a copy, so the next pass sees an edit without further
        /// notice.
        /// </summary>
        public IReadOnlyList<MatchBotRecord> Records => List;
    }
}
