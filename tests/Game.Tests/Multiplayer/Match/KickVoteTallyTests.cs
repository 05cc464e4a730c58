/*
 * Checks the kick-vote count by opening a tally on one actor with a member list, casting votes and
 * comparing the decision; times are passed in as plain numbers, so nothing waits.
 */
using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Tests.Multiplayer.Match;

public sealed class KickVoteTallyTests
{
    // Votes as "actor:y" or "actor:n"; the room is actors 1..size and actor 1 is voted on.
    [Theory]
    [InlineData(5, "2:y 3:y", 10d, KickVoteResult.Open)]
    [InlineData(5, "2:y 3:y 4:y", 10d, KickVoteResult.Kicked)]
    [InlineData(5, "2:n 3:n 4:n", 10d, KickVoteResult.NotKicked)]
    [InlineData(5, "2:y 3:y 4:n 5:n", 10d, KickVoteResult.NotKicked)]
    [InlineData(4, "2:y 3:y", 10d, KickVoteResult.Kicked)]
    [InlineData(5, "2:y 2:y 2:y", 10d, KickVoteResult.Open)]
    [InlineData(5, "1:y 1:y 2:y", 10d, KickVoteResult.Open)]
    [InlineData(5, "9:y 8:y 2:y", 10d, KickVoteResult.Open)]
    [InlineData(5, "2:y", 31d, KickVoteResult.NotKicked)]
    [InlineData(3, "2:y 3:y", 10d, KickVoteResult.Kicked)]
    public void AMajorityOfTheOthersKicksAndEverythingElseKeepsThePlayer(int size, string votes, double now, KickVoteResult expected)
    {
        var tally = new KickVoteTally();
        // The target is listed but has no vote: size 5 leaves four voters, so two yes votes stay
        // open and three kick.
        Assert.True(tally.Open(1, Enumerable.Range(1, size), 0d));
        foreach (var v in votes.Split(' '))
        {
            var parts = v.Split(':');
            // The result is ignored because some rows cast votes that must not count: repeats, the
            // target's own, or actors outside the room.
            tally.Vote(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "y");
        }

        Assert.Equal(expected, tally.Decide(now));
    }

    [Fact]
    public void OneVotationAtATimeAndAVoterWhoLeavesTakesHisVoteAlong()
    {
        var tally = new KickVoteTally();
        tally.Open(1, [1, 2, 3, 4, 5], 0d);
        Assert.False(tally.Open(2, [1, 2, 3, 4, 5], 1d));
        Assert.True(tally.Vote(2, true));
        Assert.True(tally.Vote(3, true));
        tally.Left(3);
        Assert.Equal(3, tally.Voters);
        Assert.Equal(1, tally.YesCount);
        Assert.True(tally.Vote(4, true));
        // With actor 3 gone, the yes votes of 2 and 4 are two of three, a majority; two of four
        // would stay open.
        Assert.Equal(KickVoteResult.Kicked, tally.Decide(2d));
        tally.Close();
        Assert.False(tally.Vote(5, true));
        Assert.True(tally.Open(2, [1, 2, 3, 4, 5], 3d));
        // Actor 3 left the earlier votation, but the new member list lets him vote again.
        Assert.True(tally.Vote(3, false));
    }
}
