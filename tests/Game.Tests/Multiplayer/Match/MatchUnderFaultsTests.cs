using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform;
using Skirmish.RoomServer;
using Xunit.Abstractions;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>
/// Whole matches over a poor link (100 ms, 10 % jitter, 3 % loss) under faults: a late joiner, the master's
/// process vanishing mid-round, and a hostile fourth peer for the whole match.
/// </summary>
[Trait("Category", "Scenario")]
public sealed class MatchUnderFaultsTests(ITestOutputHelper output)
{
    private const int Rounds = 2;

    [Fact]
    public void AHostileFourthPeerForgingCallsPropertiesAndEventsAllMatchChangesNoHonestPeersScoreboard()
    {
        using var match = new WholeMatch(GameMode.TDM, places: WholeMatch.Places + 1);
        var honest = match.Peers.ToArray();
        var evil = match.Join("Evil", hostile: true);
        Assert.True(match.PlayRounds(Rounds, 200), match.Describe());
        output.WriteLine(match.Describe());
        var sent = WholeMatch.On(evil, () => GameObject.FindObjectOfType<HostilePeer>()!.Sent);
        Assert.True(sent > 1000, $"{sent} forgeries");

        // Nobody was thrown out, the rounds kept their length and ended together, and the honest peers' rounds agree
        // as in a match without him: every kill counted once, with its one line.
        Assert.All(honest, p => Assert.True(p.Client.InRoom, p.NickName));
        var ends = honest.Select(p => WholeMatch.Log(p).Rounds.Select(r => r.EndedAt).ToArray()).ToArray();
        Assert.All(ends, e => Assert.InRange(e[1] - e[0], 45 + 10 - 1, 45 + 10 + 1));
        Assert.All(ends, e => Assert.InRange(e[0], ends[0][0] - 0.5, ends[0][0] + 0.5));
        RoundChecks.AssertRoundsAgree(match, honest, Rounds);
        var boards = WholeMatch.Log(honest[0]).Rounds.Select(r => r.Board).ToArray();
        Assert.All(boards, b => Assert.True(b.Team1 + b.Team2 <= b.Kills, b.ToString()));
        Assert.DoesNotContain(boards, b => b.Rows.Any(r => r.Name.Contains("Evil", StringComparison.Ordinal) && r.IsBot));
    }

    [Fact]
    public void ALateJoinerSeesTheSameScoresFlagsAndKitsAsTheOthersAndHisOwnRowAfterTheNextRound()
    {
        using var match = new WholeMatch(GameMode.CTF, humans: 2, roundSeconds: 60);
        var (p1, p2) = (match.Peers[0], match.Peers[1]);
        Assert.True(match.StepUntil(() => match.InRoom.All(p => WholeMatch.Clock(p).Initialized) && match.InRoom.All(p => Soldier(p) != null), 20), match.Describe());
        match.Step(15);

        // The master's soldier takes the other side's flag, the second player a medical kit when hurt.
        Assert.True(match.StepUntil(() => Soldier(p1) != null && Soldier(p2) != null, 15));
        p1.Run(() =>
        {
            var soldier = Soldier(p1)!;
            var flag = GameObject.FindObjectsOfType<tk_FlagInfo>().Single(f => f.Team != soldier.TargetTeam);
            flag.OnTriggerEnter(soldier.GetComponent<Skirmish.Platform.Physics.CharacterController>()!);
        });
        p2.Run(() =>
        {
            var soldier = Soldier(p2)!;
            soldier.health = 40f;
            var kit = GameObject.FindObjectOfType<tk_ItemManager>()!.m_allmedkit[0];
            kit.OnTriggerEnter(soldier.GetComponent<Skirmish.Platform.Physics.CharacterController>()!);
        });
        match.Step(2);
        // Carried, or dropped where its carrier fell: away from home either way.
        Assert.True(WholeMatch.On(p1, () => !tk_FlagInfo.RedFlag!.IsHome || !tk_FlagInfo.BlueFlag!.IsHome), Flags(p1));
        Assert.Contains("False", Kits(p2));

        var late = match.Join("P3");
        Assert.True(match.StepUntil(() => Soldier(late) != null, 10), match.Describe());
        match.Step(3);
        Assert.True(match.StepUntil(() => match.Peers.All(p => Flags(p) == Flags(p1) && Kits(p) == Kits(p1) && WholeMatch.Board(p).ToString() == WholeMatch.Board(p1).ToString()), 5),
            string.Join("\n", match.Peers.Select(p => $"{p.NickName}: flags {Flags(p)} kits {Kits(p)} board {WholeMatch.Board(p)}")));
        Assert.Contains(WholeMatch.Board(late).Rows, r => r.Name == "P3" && r.Team is Team.Delta or Team.Recon);

        // After the round, everyone's scoreboard lists every player, the joiner's own row included.
        Assert.True(match.PlayRounds(1, 70), match.Describe());
        Assert.True(match.StepUntil(() => match.Peers.All(p => WholeMatch.Log(p).Round == 1 && Soldier(p) != null), 20), match.Describe());
        match.Step(2);
        foreach (var peer in match.Peers)
        {
            var rows = peer.Run(() =>
            {
                var ui = tk_UIReferences.Instance!;
                ui.ShowScoreboard(true);
                ui.UpdateScoreboard();
                return ui.RowsOf(ui.Team1Panel).Concat(ui.RowsOf(ui.Team2Panel)).Where(r => r.Bot is null).Select(r => r.Actor).Order().ToArray();
            });
            Assert.True(rows.SequenceEqual(match.Peers.Select(p => p.Client.LocalPlayer!.ActorNumber).Order()), $"{peer.NickName} rows: {string.Join(",", rows)}");
        }
    }

    [Fact]
    public void WhenTheMastersProcessVanishesMidRoundANewMasterTakesTheClockAndTheBotsInTimeAndTheRoundEndsOnTime()
    {
        var server = new ServerOptions();
        using var match = new WholeMatch(GameMode.TDM, roundSeconds: 60, server: server);
        var old = match.Peers[0];
        var stayers = match.Peers.Skip(1).ToArray();
        Assert.True(match.StepUntil(() => match.Peers.All(p => WholeMatch.Clock(p).Initialized && WholeMatch.Bots(p).Statistics.Bots.Count == 7), 20), match.Describe());
        match.Step(20);
        var end = WholeMatch.On(stayers[0], () => WholeMatch.Clock(stayers[0]).m_Reference + WholeMatch.Clock(stayers[0]).RoundDuration);
        Assert.InRange(end - stayers[0].Client.Time, 25, 45);
        var before = WholeMatch.Board(stayers[0]);

        // Gone without a word: the service finds out only when its timeout runs out.
        Assert.True(old.Vanish());
        var cut = match.Match.Clock.Now;
        var allowed = (server.DisconnectTimeoutMs / 1000.0) + 1.0;
        Assert.True(match.StepUntil(() => NewMasterRunsEveryBot(stayers), allowed), $"after {match.Match.Clock.Now - cut:F1} s: " + string.Join(" / ", stayers.Select(p => WholeMatch.On(p, () =>
            $"{p.NickName} master {p.Client.CurrentRoom!.MasterClientId} stats {WholeMatch.Bots(p).Statistics.Bots.Count} agents {string.Join(",", WholeMatch.Bots(p).Agents.Values.Select(a => $"{a.BotName}:{a.NetView?.OwnerActorNumber}:{a.IsDead}"))}"))));
        var taken = match.Match.Clock.Now - cut;
        output.WriteLine($"the new master ran every bot {taken:F2} s after the old one vanished (allowed {allowed:F1} s)");
        var master = stayers.Single(p => p.Client.IsMasterClient);

        // His clock goes on counting the same round down; the bots' counters are kept.
        Assert.True(WholeMatch.On(master, () => WholeMatch.Clock(master).Initialized && !WholeMatch.Clock(master).isFinish));
        Assert.All(before.Rows.Where(r => r.IsBot), b => Assert.True(WholeMatch.Board(master).Row(b.Name) is { } now && now.Kills >= b.Kills && now.Deaths >= b.Deaths, $"{b} before, {WholeMatch.Board(master).Row(b.Name)} after"));

        // The round ends on time for both, and the new master starts the next one for both.
        Assert.True(match.PlayRounds(1, end - stayers[0].Client.Time + 10), match.Describe());
        foreach (var p in stayers)
        {
            Assert.InRange(WholeMatch.Log(p).Rounds[0].EndedAt, end - 0.1, end + 0.5);
        }

        Assert.True(match.StepUntil(() => stayers.All(p => WholeMatch.Log(p).Round == 1 && WholeMatch.Clock(p).m_Reference > end), 15), match.Describe());
        Assert.Equal(WholeMatch.Log(stayers[0]).Rounds[0].Board.ToString(), WholeMatch.Log(stayers[1]).Rounds[0].Board.ToString());
    }

    /// <summary>One of them is the master for both, and every bot of the room is alive and his, once on every peer.</summary>
    private static bool NewMasterRunsEveryBot(IReadOnlyList<MatchPeer> stayers)
    {
        var master = stayers.Where(p => p.Client.IsMasterClient).ToArray();
        if (master.Length != 1 || stayers.Any(p => p.Client.CurrentRoom!.MasterClientId != master[0].Client.LocalPlayer!.ActorNumber))
        {
            return false;
        }

        var actor = master[0].Client.LocalPlayer!.ActorNumber;
        var bots = WholeMatch.Bots(master[0]);
        var count = WholeMatch.On(master[0], () => bots.Statistics.Bots.Count);
        return count > 0 && stayers.All(p => WholeMatch.On(p, () =>
        {
            var agents = WholeMatch.Bots(p).Agents.Values.Where(a => a != null && a.NetView != null).ToArray();
            return agents.Length == count && agents.All(a => !a.IsDead && a.NetView!.OwnerActorNumber == actor);
        }));
    }

    private static tk_PlayerDamageManager? Soldier(MatchPeer peer) => WholeMatch.On(peer, () =>
    {
        var manager = tk_GameManager.Instance;
        var soldier = manager == null || manager.OurPlayer == null ? null : manager.OurPlayer.GetComponent<tk_PlayerDamageManager>();
        return soldier == null || soldier.dead ? null : soldier;
    });

    /// <summary>Both flags as the peer sees them: home or not, the carrier, and where each is to the metre.</summary>
    private static string Flags(MatchPeer peer) => WholeMatch.On(peer, () => string.Join(" ", new[] { tk_FlagInfo.BlueFlag!, tk_FlagInfo.RedFlag! }.Select(f =>
        $"{f.Team}:{(f.IsHome ? "home" : f.IsCarried ? "carried by " + f.m_CarryingActor : "dropped")}@{MathF.Round(f.Transform.Position.X)},{MathF.Round(f.Transform.Position.Z)}")));

    /// <summary>The map's supply kits as the peer sees them: each one's name and whether it is there to take.</summary>
    private static string Kits(MatchPeer peer) => WholeMatch.On(peer, () => string.Join(" ", GameObject.FindObjectOfType<tk_ItemManager>()!.GetComponentsInChildren<tk_KitBase>(true)
        .Select(k => $"{k.Name}:{k.GameObject.ActiveSelf}")));
}
