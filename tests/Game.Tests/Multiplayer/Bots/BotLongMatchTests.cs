using System.Runtime.CompilerServices;
using Skirmish.Game.Multiplayer.Bots;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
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

    /// <summary>The peer's top-level objects, active or not, by name; and weak handles on all of them.</summary>
    private static Dictionary<string, int> Census(MatchPeer peer, List<WeakReference<GameObject>> all) => On(peer, () =>
    {
        var roots = GameObject.FindObjectsOfType<Transform>(includeInactive: true).Where(t => t.Parent == null).Select(t => t.GameObject).ToArray();
        all.AddRange(roots.Select(r => new WeakReference<GameObject>(r)));
        return roots.GroupBy(r => r.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
    });

    [Fact]
    public void RoundAfterRoundTheMapHoldsNoMoreThanItDidAndLetsGoOfWhatItRemoved()
    {
        using var match = PeerMatch.InMap(2, BotMatchTests.Room("TDM", seconds: 60), "TownSquare", maxPlayers: 6);
        var master = match.Peers[0];
        var rounds = 0;
        master.Run(() => tk_RoundTime.Instance!.RoundStarted += () => rounds++);
        var deaths = 0;
        foreach (var p in match.Peers)
        {
            p.Run(() => tk_EventHandler.OnLocalPlayerDeath += () => deaths++);
        }

        var seen = match.Peers.Select(_ => new List<WeakReference<GameObject>>()).ToArray();
        Assert.True(match.StepUntil(() => rounds == 1, 90));
        var first = match.Peers.Select((p, i) => Census(p, seen[i])).ToArray();
        while (rounds < 3)
        {
            // Now and then the players fall to their deaths, so their bodies too come and go.
            match.Step(15f);
            for (var i = 0; i < match.Peers.Count; i++)
            {
                var p = match.Peers[i];
                Census(p, seen[i]);
                p.Run(() =>
                {
                    if (tk_GameManager.Instance!.OurPlayer is { } soldier && soldier != null)
                    {
                        soldier.GetComponent<tk_PlayerDamageManager>()!.GetFallDamage(500f);
                    }
                });
            }
        }

        Assert.True(deaths >= 8, $"only {deaths} deaths of players in two rounds");
        for (var i = 0; i < match.Peers.Count; i++)
        {
            var now = Census(match.Peers[i], []);
            var grown = now.Where(n => n.Value > first[i].GetValueOrDefault(n.Key) + 1).Select(n => $"{n.Key} {first[i].GetValueOrDefault(n.Key)} -> {n.Value}").ToArray();
            Assert.True(grown.Length == 0, $"{match.Peers[i]}: {string.Join(", ", grown)}");
            // A live bot may still have a just-removed one as its target until its next look round.
            var held = StillHeld(seen[i]);
            Assert.True(held <= 4, $"{match.Peers[i]}: {held} objects removed since the first round are still held in memory.");
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int StillHeld(List<WeakReference<GameObject>> seen)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The census takes every root each time round, so one object may be in the list many times: count it once.
        return seen.Select(w => w.TryGetTarget(out var go) && go.IsDestroyed ? go : null).OfType<GameObject>().Distinct().Count();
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
