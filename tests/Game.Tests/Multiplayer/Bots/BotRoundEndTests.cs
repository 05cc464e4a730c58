using System.Numerics;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>Between rounds the bots hold their fire and stand; the next round sets them going again.</summary>
public sealed class BotRoundEndTests
{
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    /// <summary>Each bot by view id: shots fired, grenades left, alive, and where it stands.</summary>
    private static Dictionary<int, (int Shots, int Grenades, bool Alive, Vector3 At)> Snapshot(MatchPeer master) => On(master, () =>
        tk_AIMananger.Instance!.Agents.ToDictionary(a => a.Key, a => (a.Value.Weapon!.ShotsFired, a.Value.Weapon!.Grenades, !a.Value.IsDead, a.Value.Transform.Position)));

    private static int Kills(MatchPeer master) => On(master, () => tk_AIMananger.Instance!.Statistics.Bots.Sum(b => b.Kills));

    [Fact]
    public void BotsHoldFireAndStandOnceTheRoundIsOverAndFightAgainInTheNext()
    {
        using var match = PeerMatch.InMap(1, BotMatchTests.Room("TDM", seconds: 900, kills: 1000), "TownSquare", maxPlayers: 11);
        var master = match.Peers[0];
        Assert.True(match.StepUntil(() => On(master, () => tk_AIMananger.Instance!.Agents.Count == 10), 10));
        match.Step(40f);
        Assert.True(Snapshot(master).Values.Sum(b => b.Shots) > 0, "The bots never fought, so holding fire would prove nothing.");

        On(master, () =>
        {
            tk_RoundTime.Instance!.FinishRound();
            return true;
        });
        // A moment to brake from a run.
        match.Step(1f);
        var held = Snapshot(master);
        var kills = Kills(master);
        match.Step(7f);
        Assert.True(On(master, () => tk_RoundTime.Instance!.isFinish), "The round should still be over for this check.");
        var later = Snapshot(master);
        Assert.Equal(kills, Kills(master));
        foreach (var (view, before) in held)
        {
            if (!later.TryGetValue(view, out var after))
            {
                // A bot that fell before the end is cleared away; nobody new dies.
                Assert.False(before.Alive, $"Bot {view} was alive at the end of the round and is gone.");
                continue;
            }

            Assert.Equal((view, before.Shots, before.Grenades, before.Alive), (view, after.Shots, after.Grenades, after.Alive));
            Assert.True(Vector3.Distance(before.At, after.At) < 0.25f, $"Bot {view} walked {Vector3.Distance(before.At, after.At):0.00} m between rounds.");
        }

        Assert.True(match.StepUntil(() => On(master, () => !tk_RoundTime.Instance!.isFinish), 15), "The next round never began.");
        match.Step(40f);
        // Shots since the hold, bot by bot: a bot that fell is cleared away and a new one counts from nothing.
        var fired = Snapshot(master).Sum(b => b.Value.Shots - (later.TryGetValue(b.Key, out var then) ? then.Shots : 0));
        Assert.True(fired > 0, "The bots did not fight again in the next round.");
    }
}
