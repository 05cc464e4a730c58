using Skirmish.MatchHost;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>What every whole match must show at the end of each round, whatever happened in it.</summary>
internal static class RoundChecks
{
    /// <summary>
    /// Every peer's scoreboard of every round is the same, its kills and deaths are the kills and deaths the peer
    /// saw, and each kill has its one kill-feed line, the same lines on every peer.
    /// </summary>
    public static void AssertRoundsAgree(WholeMatch match, IReadOnlyList<MatchPeer> peers, int count)
    {
        var first = WholeMatch.Log(peers[0]).Rounds;
        Assert.True(first.Count >= count, match.Describe());
        foreach (var peer in peers)
        {
            var rounds = WholeMatch.Log(peer).Rounds;
            for (var r = 0; r < count; r++)
            {
                var round = rounds[r];
                var differ = string.Join(", ", round.Board.Rows.Where(row => first[r].Board.Row(row.Name)?.ToString() != row.ToString()).Select(row => $"{row} here, {first[r].Board.Row(row.Name)} on {peers[0].NickName}"));
                Assert.True(first[r].Board.ToString() == round.Board.ToString(), $"round {r} on {peer.NickName}: {differ}; teams {round.Board.Team1}:{round.Board.Team2} here, {first[r].Board.Team1}:{first[r].Board.Team2} on {peers[0].NickName}; ended {round.EndedAt:F1} here, {first[r].EndedAt:F1} there");
                // Nobody scores once the round is over: the countdown to the next one is a pause.
                Assert.True(round.EndBoard?.ToString() == round.Board.ToString(), $"{peer.NickName} round {r}: {round.EndBoard} {MatchLog.SettleTime} s after the end, {round.Board} at the end of the countdown");

                // Each death of a row is one this peer saw, each kill one kill-feed line naming him; and every kill
                // seen has its line (bots that left the room mid-round included).
                var gained = round.Board.Since(r == 0 ? WholeMatch.Log(peer).Baseline : rounds[r - 1].Board);
                var wrong = gained.Rows.Where(row => row.Deaths != round.DeathsOf(row.Name) || row.Kills != round.LinesBy(row.Name))
                    .Select(row => $"{row.Name} {row.Kills} kills {row.Deaths} deaths on the board, {round.LinesBy(row.Name)} lines {round.DeathsOf(row.Name)} deaths seen");
                Assert.True(!wrong.Any(), $"{peer.NickName} round {r}: {string.Join("; ", wrong)}\n{round}\n{string.Join(", ", round.KillLines)}");
                Assert.True(round.KillLines.Count == round.KillsSeen, $"{peer.NickName} round {r}: {round}\n{string.Join(", ", round.KillLines)}");
                if (r == 0)
                {
                    // Players who came in after the first kills saw only the later lines of the first round.
                    var left = first[r].KillLines.ToList();
                    Assert.All(round.KillLines, l => Assert.True(left.Remove(l), $"{peer.NickName} round 0 saw '{l}' more often than {peers[0].NickName}"));
                }
                else
                {
                    Assert.Equal(first[r].KillLines, round.KillLines);
                }
            }
        }
    }
}
