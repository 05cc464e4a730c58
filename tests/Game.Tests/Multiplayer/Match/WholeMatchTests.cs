using Skirmish.Game.Multiplayer.Rooms;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>Whole matches of three players and seven bots over a poor link (100 ms, 10 % jitter, 3 % loss), in every mode, for two rounds.</summary>
[Trait("Category", "Scenario")]
public sealed class WholeMatchTests(ITestOutputHelper output)
{
    private const int Rounds = 2;

    [Theory]
    [InlineData(GameMode.TDM)]
    [InlineData(GameMode.FFA)]
    [InlineData(GameMode.CTF)]
    [InlineData(GameMode.DM)]
    public void AMatchOfTwoRoundsEndsWithTheSameScoreboardOnEveryPeerAndEveryKillCountedOnce(GameMode mode)
    {
        using var match = new WholeMatch(mode);
        Assert.True(match.PlayRounds(Rounds, 200), match.Describe());
        output.WriteLine(match.Describe());
        RoundChecks.AssertRoundsAgree(match, match.Peers, Rounds);
        // Players fought too, not only bots: each of them fired at enemies in his sights, and bots or players killed
        // some of them. (Whether they also kill is up to their aim and the bots': the figures are in the output.)
        var boards = WholeMatch.Log(match.Peers[0]).Rounds.Select(r => r.Board).ToArray();
        var fought = string.Join("; ", match.Peers.Select(p => $"{p.NickName} fired {WholeMatch.Driver(p).TriggerFrames} frames")) + " | " + string.Join(" ; ", boards.Select(b => b.ToString()));
        output.WriteLine(fought);
        Assert.All(match.Peers, p => Assert.True(WholeMatch.Driver(p).TriggerFrames > 0, fought));
        Assert.True(boards.Any(b => b.Rows.Any(r => !r.IsBot && r.Deaths > 0)), fought);
    }
}
