/*
 * Checks how a match result is calculated and how a one-match room ends. The theories call
 * MatchResult.From directly with plain numbers. The other tests run a 30 second match in
 * MatchFixture and step past its stages: the clock reaches zero and the results are collected, a
 * countdown of about ten seconds leads to MatchOver, and a minute later the player leaves the
 * room. The step lengths are chosen to land between those stages, so changing one can move an
 * assertion into another stage.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class ResultsTests
{
    /// <summary>
    /// The division drops the fraction: 7 kills over 2 deaths is 3, not 3.5. With no deaths the
    /// ratio is the kill count, so nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 4, -4)]
    [InlineData(7, 2, 3)]
    [InlineData(5, 0, 5)]
    public void TheRatioIsKillsOverDeathsOrMinusTheDeathsWithoutKills(int kills, int deaths, int ratio)
        => Assert.Equal(ratio, MatchResult.From(kills, deaths, 0, 0f, 0, false, new ScoreRewards(), 1000).Ratio);

    /// <summary>
    /// A total of exactly 1000 pays nothing; it has to be higher. In the last row 600 + 450 for the
    /// time + 100 for the win is 1150, which pays one coin, while the same extras on a score of 0
    /// give 550 and none.
    /// </summary>
    [Theory]
    [InlineData(1000, 0f, false, 0)]
    [InlineData(2500, 0f, false, 2)]
    [InlineData(0, 150f, true, 0)]
    [InlineData(600, 150f, true, 1)]
    public void CoinsComeFromATotalAboveTheCoinValue(int score, float seconds, bool won, int coins)
    {
        var r = MatchResult.From(3, 1, score, seconds, 0, won, new ScoreRewards(), 1000);
        Assert.Equal(score + (seconds > 0 ? 450 : 0) + (won ? 100 : 0), r.Total);
        Assert.Equal(coins, r.Coins);
    }

    [Fact]
    public void WhenTheTimeRunsOutTheClockReadsZeroAndTheResultsCountFromTheFirstSpawn()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 30, maxKills: 50, style: RoundStyle.OneMacht);
        var ui = tk_UIReferences.Instance!;
        m.StepSeconds(8f);
        tk_RoomMenu.Instance!.JoinTeam(1);
        m.StepSeconds(5f);
        Assert.Matches("^00:1[67]$", ui.ClockText!.Value);
        // Dying and spawning again does not restart the count.
        m.Manager.SpawnPlayer(Team.Delta);
        // That makes 33 seconds in all, 3 past the end. Play ran from the join at 8 to the end at
        // 30, about 22 seconds; a count restarted by the second spawn at 13 would give about 17.
        m.StepSeconds(20f);

        var results = GameObject.FindObjectOfType<tk_GameFinish>()!;
        Assert.True(results.Collected);
        Assert.Equal("00:00", ui.ClockText.Value);
        Assert.InRange(results.Result.Seconds, 21, 23);
        Assert.Contains("<b>00:2", results.TimePlayedText!.Value, StringComparison.Ordinal);
        m.StepSeconds(11f);
        Assert.True(m.Clock.MatchOver);
        Assert.Equal("00:00", ui.ClockText.Value);
    }

    [Fact]
    public void KillsAfterTheRoundHasEndedAddNothingToTheTeamScores()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 30, maxKills: 50, style: RoundStyle.OneMacht);
        // The call adds one point to the team despite its name, and the step lets the change
        // arrive before it is read.
        PlayerProperties.SetTeamScore(m.Room, Team.Recon);
        m.Host.Step(1);
        Assert.Equal(1, PlayerProperties.GetRoomScore(m.Room, Team.Recon));
        m.StepSeconds(31f);
        Assert.True(m.Clock.isFinish);

        // Bots fight on behind the end panel and the results; the round is decided.
        PlayerProperties.SetTeamScore(m.Room, Team.Recon);
        PlayerProperties.SetTeamScore(m.Room, Team.Delta);
        // Twelve seconds outlast the countdown, so the next point is posted while the results are
        // up, and the two before it during the countdown.
        m.StepSeconds(12f);
        PlayerProperties.SetTeamScore(m.Room, Team.Delta);
        m.Host.Step(1);
        Assert.Equal(1, PlayerProperties.GetRoomScore(m.Room, Team.Recon));
        Assert.Equal(0, PlayerProperties.GetRoomScore(m.Room, Team.Delta));
    }

    [Fact]
    public void EscapeOnTheResultsGoesBackToTheLobbyAsItsButtonDoes()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 30, maxKills: 50, style: RoundStyle.OneMacht);
        var input = Skirmish.Platform.Input.ScriptedInput.Install();
        m.StepSeconds(31f);
        // The end panel's countdown is not the results yet: Escape there does nothing.
        input.Tap(Skirmish.Platform.Input.Key.Escape);
        m.Host.Step(2);
        Assert.True(RoomNetwork.InRoom);
        m.StepSeconds(11f);
        Assert.True(m.Clock.MatchOver);
        // The same key now leaves the room, because MatchOver has been reached.
        input.Tap(Skirmish.Platform.Input.Key.Escape);
        m.StepSeconds(1f);
        Assert.False(RoomNetwork.InRoom);
    }

    [Fact]
    public void AOneMatchRoomShowsItsResultsAddsTheCoinsToTheStoredBalanceAndLeavesAfterAMinute()
    {
        using var m = new MatchFixture(GameMode.FFA, seconds: 30, maxKills: 50, style: RoundStyle.OneMacht);
        var key = VirtualCoin.KeyFor(m.Me.NickName);
        PrefsStore.SetInt(key, 40);
        PlayerProperties.PostKill(m.Me, 4);
        PlayerProperties.PostScore(m.Me, 2600);
        m.Host.Step(1);
        // One second past the end the coins are already stored, before the countdown has finished.
        // Leaving early therefore would not lose them.
        m.StepSeconds(31f);
        var results = GameObject.FindObjectOfType<tk_GameFinish>()!;
        Assert.True(results.Collected);
        Assert.True(results.Result.WinScore > 0, "alone in the room, the player leads");
        Assert.Equal(2, results.Result.Coins);
        Assert.Equal(42, PrefsStore.GetInt(key));
        m.StepSeconds(11f);
        Assert.True(m.Clock.MatchOver);
        Assert.True(RoomNetwork.InRoom);
        // The player was still in the room at MatchOver; 61 seconds takes him just past the
        // minute.
        m.StepSeconds(61f);
        Assert.False(RoomNetwork.InRoom);
    }
}
