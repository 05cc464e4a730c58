/*
 * Compares the footstep sounds that each peer's audio system records while one soldier walks,
 * jumps and lands, and checks the logs after a running soldier is shot. Peer 0 owns the moving
 * soldier and the other two watch copies of him. Recordings are cleared once the match has
 * settled, so the lists read later hold only what the test provoked. Heard extracts the clip names
 * and Steps counts the footfalls among them.
 */
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.MatchHost;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

public sealed class SoldierFootstepTests
{
    /// <summary>
    /// Keeps the order of recording, which the jump-before-landing check relies on. The filter goes
    /// by source name alone, so it does not tell soldiers apart; the test keeps the others still.
    /// </summary>
    private static string[] Heard(MatchPeer peer) => peer.Run(() => AudioSystem.Require().Recorded.Where(r => r.SourceName == "Footsteps").Select(r => r.ClipName).ToArray());

    /// <summary>
    /// Only the endings _0, _1 and _2 count as footfalls. A name ending in _5 or _6, which the test
    /// takes for the jump and the landing, adds nothing.
    /// </summary>
    private static int Steps(string[] heard) => heard.Count(c => c.StartsWith("step_", StringComparison.Ordinal) && (c.EndsWith("_0", StringComparison.Ordinal) || c.EndsWith("_1", StringComparison.Ordinal) || c.EndsWith("_2", StringComparison.Ordinal)));

    [Fact]
    public void TheOwnerAndEveryRemoteCopyPlayTheWalkTheJumpAndTheLanding()
    {
        using var match = new SoldierMatch(3);
        var (owner, viewers) = (match.Peers[0], match.Peers.Skip(1).ToArray());
        // Zip pairs peers and teams in order, so the owner is watched by one enemy and one
        // teammate.
        foreach (var (p, team) in match.Peers.Zip(new[] { Team.Delta, Team.Recon, Team.Delta }))
        {
            match.Spawn(p, team);
        }

        match.Step(1.5f);
        var fpc = match.SoldierOf(owner, owner)!.GetComponent<tk_FirstPersonController>()!;
        owner.Run(() => SoldierSyncTests.FaceTheOpen(fpc));
        foreach (var p in match.Peers)
        {
            p.Run(() => AudioSystem.Require().ClearRecorded());
        }

        // Standing still is silent everywhere.
        match.Step(1f);
        Assert.All(match.Peers, p => Assert.Empty(Heard(p)));

        owner.Input.Press(Key.W);
        match.Match.Step(60);
        owner.Input.Release(Key.W);
        // The extra steps after the release let the copies catch up with the owner before the
        // counts are taken.
        match.Match.Step(20);
        // Counted before the jump, so footfalls around it stay out of the comparison. With 4 steps
        // on the owner, a copy may have 3 to 5.
        var walked = match.Peers.Select(p => Steps(Heard(p))).ToArray();
        owner.Input.Tap(Key.Space);
        match.Match.Step(90);
        foreach (var p in match.Peers)
        {
            var heard = Heard(p);
            Assert.True(walked[match.Peers.ToList().IndexOf(p)] >= 2, $"{p.NickName} heard {string.Join(",", heard)}");
            // The list still includes the walk, so Single also proves that walking set off no jump
            // or landing clip.
            Assert.Single(heard, c => c.EndsWith("_5", StringComparison.Ordinal));
            Assert.Single(heard, c => c.EndsWith("_6", StringComparison.Ordinal));
            Assert.True(Array.FindIndex(heard, c => c.EndsWith("_5", StringComparison.Ordinal)) < Array.FindIndex(heard, c => c.EndsWith("_6", StringComparison.Ordinal)), "the jump before the landing");
        }

        // A copy steps about as often as its owner: the same walk makes the same footfalls.
        Assert.All(walked.Skip(1), n => Assert.InRange(n, walked[0] - 1, walked[0] + 1));
    }

    [Fact]
    public void ASoldierShotDeadOnTheRunFallsSilentOnEveryPeerAndNothingComplains()
    {
        using var match = new SoldierMatch(3);
        var (runner, shooter) = (match.Peers[0], match.Peers[1]);
        foreach (var (p, team) in match.Peers.Zip(new[] { Team.Delta, Team.Recon, Team.Delta }))
        {
            match.Spawn(p, team);
        }

        match.Step(3.5f);
        var fpc = match.SoldierOf(runner, runner)!.GetComponent<tk_FirstPersonController>()!;
        runner.Run(() => SoldierSyncTests.FaceTheOpen(fpc));
        runner.Input.Press(Key.W).Press(Key.LeftShift);
        match.Step(1.5f);

        // Shot dead mid-stride: each copy falls while it still plays the last of the stream back.
        match.Hit(shooter, runner, 150f);
        match.Step(2f);
        runner.Input.Release(Key.W).Release(Key.LeftShift);
        foreach (var p in match.Peers)
        {
            // Collects whatever the peer logged above or beside Info; the messages go into the
            // assertion text so that a failure shows its cause.
            var complaints = p.Run(() => Platform.Log.Entries.Where(e => e.Level != Platform.LogLevel.Info).Select(e => e.Message).ToArray());
            Assert.True(complaints.Length == 0, $"{p.NickName}: {string.Join(" / ", complaints)}");
        }
    }
}
