using System.Runtime.CompilerServices;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Tests.Multiplayer.Match;
using Skirmish.MatchHost;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Multiplayer.Bots;

/// <summary>Bots over many deaths and respawns: what a long match leaves behind, and what the peers say to each other.</summary>
public sealed class BotLongMatchTests
{
    private static T On<T>(MatchPeer peer, Func<T> read) => PeerMatch.On(peer, read);

    /// <summary>Weak handles on every bot the peer has had, by view id, gathered while the match runs.</summary>
    private static void Gather(MatchPeer peer, Dictionary<int, WeakReference<GameObject>> seen) => On(peer, () =>
    {
        foreach (var (view, agent) in tk_AIMananger.Instance!.Agents)
        {
            if (agent != null && !seen.ContainsKey(view))
            {
                seen[view] = new WeakReference<GameObject>(agent.GameObject);
            }
        }

        return 0;
    });

    /// <summary>How many of the bots that have been removed from the map are still held in memory.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int StillHeld(Dictionary<int, WeakReference<GameObject>> seen)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return seen.Values.Count(w => w.TryGetTarget(out var go) && go.IsDestroyed);
    }

    [Fact]
    public void BotsRemovedAfterDyingAreLetGoOnTheMasterAndTheOthers()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("FFA"), "TownSquare", maxPlayers: 8);
        var seen = match.Peers.Select(_ => new Dictionary<int, WeakReference<GameObject>>()).ToArray();
        for (var i = 0; i < 240; i++)
        {
            match.Step(0.5f);
            for (var p = 0; p < match.Peers.Count; p++)
            {
                Gather(match.Peers[p], seen[p]);
            }
        }

        for (var p = 0; p < match.Peers.Count; p++)
        {
            var gone = seen[p].Count - On(match.Peers[p], () => tk_AIMananger.Instance!.Agents.Count);
            Assert.True(gone > 20, $"{match.Peers[p]}: only {gone} bots came and went in two minutes of fighting.");

            // A dead bot's last enemies and target are not kept with it, so bots long gone do not pile up behind
            // each other; a few recent ones may still be held by a decal on their body waiting to be reused.
            var held = StillHeld(seen[p]);
            Assert.True(held <= 6, $"{match.Peers[p]}: {held} of {gone} removed bots are still held in memory.");
        }
    }

    [Fact]
    public void InAFairMatchNoPeerRefusesAnotherPeersBotCalls()
    {
        using var match = PeerMatch.InMap(3, BotMatchTests.Room("TDM"), "TownSquare");
        match.Step(60f);
        Assert.True(On(match.Peers[0], () => tk_AIMananger.Instance!.Statistics.Bots.Sum(b => b.Deaths)) > 0);
        foreach (var peer in match.Peers)
        {
            var refused = On(peer, () => Log.Entries.Where(e => e.Level != LogLevel.Info && e.Message.Contains("ignored", StringComparison.Ordinal)).Select(e => e.Message).ToArray());
            Assert.True(refused.Length == 0, $"{peer}: {string.Join(" / ", refused.Distinct().Take(5))}");
        }
    }
}
