using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

public sealed class SoldierSyncTests
{
    [Fact]
    public void ARemoteCopyFollowsItsOwnersWalkJumpAndCrouchOneInterpolationDelayBehind()
    {
        using var match = new SoldierMatch(3);
        var (owner, viewers) = (match.Peers[0], match.Peers.Skip(1).ToArray());
        foreach (var (p, team) in match.Peers.Zip(new[] { Team.Delta, Team.Recon, Team.Delta }))
        {
            match.Spawn(p, team);
        }

        match.Step(1.5f);
        var mine = match.SoldierOf(owner, owner)!;
        var copies = viewers.Select(v => match.SoldierOf(v, owner)!).ToArray();
        var fpc = mine.GetComponent<tk_FirstPersonController>()!;
        owner.Run(() => FaceTheOpen(fpc));
        var history = new List<(double Time, Vector3 Position)>();
        var errors = new List<float>();
        var sawCrouch = new bool[copies.Length];
        var top = new float[copies.Length];
        var ground = mine.Transform.Position.Y;
        var bad = new List<string>();
        var syncs = copies.Select(c => c.GetComponent<tk_PlayerSync>()!).ToArray();

        void Record(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                match.Match.Step();
                history.Add((owner.Client.Time, mine.Transform.Position));
                for (var i = 0; i < copies.Length; i++)
                {
                    // Where the owner was one interpolation delay (as this copy plays it now) ago.
                    var t = viewers[i].Client.Time - syncs[i].Buffer.Delay;
                    var pos = copies[i].Transform.Position;
                    top[i] = MathF.Max(top[i], pos.Y - ground);
                    sawCrouch[i] |= copies[i].GetComponentInChildren<tk_PlayerAnimations>(includeInactive: true)!.Crouch;
                    if (history.Count > 30 && t > history[0].Time)
                    {
                        errors.Add(Vector3.Distance(pos, OwnerAt(history, t)));
                        if (errors[^1] > 0.3f)
                        {
                            bad.Add($"copy {i} frame {history.Count}: {errors[^1]:F2} m");
                        }
                    }
                }
            }
        }

        // Walk, jump while walking, stop; crouch and creep; stand up.
        owner.Input.Press(Key.W);
        Record(60);
        owner.Input.Tap(Key.Space);
        Record(70);
        owner.Input.Release(Key.W);
        Record(30);
        owner.Input.Tap(Key.C);
        Record(10);
        Assert.Equal(PlayerState.Crouching, fpc.State);
        owner.Input.Press(Key.W);
        Record(60);
        owner.Input.Release(Key.W);
        owner.Input.Tap(Key.C);
        Record(40);

        Assert.True(Vector3.Distance(history[0].Position, history[^1].Position) > 5f, "the owner went somewhere");
        Assert.All(top, t => Assert.InRange(t, 0.5f, 3f));
        Assert.All(sawCrouch, Assert.True);
        Assert.NotEmpty(errors);
        Assert.True(errors.Max() <= 0.3f, string.Join(", ", bad.Take(5)));
    }

    /// <summary>Turns the soldier the way with the most open ground ahead, so he has room to walk.</summary>
    internal static void FaceTheOpen(tk_FirstPersonController fpc)
    {
        var p = fpc.Transform.Position + new Vector3(0f, 1f, 0f);
        var best = Vector3.UnitZ;
        var free = -1f;
        for (var i = 0; i < 16; i++)
        {
            var d = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, i * 22.5f, 0f));
            var reach = Platform.Physics.Physics.Raycast(p, d, out var hit, 40f, Platform.Physics.Physics.DefaultRaycastLayers, Platform.Physics.QueryTriggers.Ignore) ? hit.Distance : 40f;
            if (reach > free)
            {
                (best, free) = (d, reach);
            }
        }

        fpc.Transform.Rotation = Quat.LookRotation(best);
        fpc.m_MouseLook.Init(fpc.Transform, fpc.HeatRoot);
    }

    private static Vector3 OwnerAt(List<(double Time, Vector3 Position)> history, double t)
    {
        for (var i = 1; i < history.Count; i++)
        {
            if (history[i].Time >= t)
            {
                var (t0, a) = history[i - 1];
                var (t1, b) = history[i];
                return Vector3.Lerp(a, b, (float)((t - t0) / Math.Max(t1 - t0, 1e-9)));
            }
        }

        return history[^1].Position;
    }
}
