/*
 * Checks how a soldier's view and gun react to landings, sprinting, firing and hits, by stepping a
 * simulated match and measuring how far the parts' local rotations stray from rest. Each test
 * builds its own match on a perfect link, reaches a peer's objects through that peer's Run, and
 * records a rest pose before disturbing anything. Brief motions are sampled after single steps and
 * only the peak is kept; a longer step then gives the part time to settle before it is compared
 * with rest. Degrees turns a pair of rotations into the angle that the thresholds judge.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The spawned soldier's own rig: the sway and head tilt dip on a landing, the run pose, the view's shake.</summary>
public sealed class SoldierFeelRigTests
{
    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the doubling: a dot of 0.9962 is a half angle of 5 degrees and gives 10. The absolute value
    /// is needed because q and -q are the same rotation. Rounding can push the dot past 1, where
    /// Acos would return NaN, so that case returns 0.
    /// </summary>
    private static float Degrees(Quaternion a, Quaternion b) => Quaternion.Dot(a, b) is var d && MathF.Abs(d) >= 1f ? 0f : 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(d))) * 180f / MathF.PI;

    [Fact]
    public void A_landing_dips_the_guns_sway_and_the_head_then_both_settle_and_running_swings_the_gun_into_its_pose_and_back()
    {
        using var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var peer = match.Peers[0];
        var soldier = match.Spawn(peer, Team.Delta);
        match.Step(1.5f);
        var (sway, tilt) = peer.Run(() =>
        {
            Input.CursorLocked = true;
            return (soldier.GetComponentInChildren<tk_DelaySmooth>()!, soldier.GetComponentInChildren<tk_TilHead>()!);
        });
        var controller = peer.Run(() => soldier.GetComponent<tk_FirstPersonController>()!);
        // Checks the hierarchy first, because the angles below are local to the tilt and sway
        // transforms and say something about head and gun only if those hang beneath them.
        Assert.True(peer.Run(() => controller.HeatRoot!.IsChildOf(tilt.Transform) && sway.GetComponentInChildren<tk_Gun>() != null), "the head turns under the tilt and the guns hang under the sway");
        // The sway has a rest rotation of its own, while the head tilt is measured from no
        // rotation at all.
        var (swayRest, tiltRest) = peer.Run(() => (sway.DefaultRot, Quaternion.Identity));

        // A drop from 2 m: the landing turns both down by a good few degrees.
        peer.Run(() =>
        {
            soldier.Transform.Position += new Vector3(0f, 2f, 0f);
            Skirmish.Platform.Physics.Physics.SyncTransforms();
            return 0;
        });
        // The dip comes and goes within the loop, so the largest angle is kept; one reading after
        // the last step could find both parts already back near rest.
        var (swayDip, tiltDip) = (0f, 0f);
        for (var i = 0; i < 90; i++)
        {
            match.Match.Step(1);
            swayDip = MathF.Max(swayDip, peer.Run(() => Degrees(sway.Transform.LocalRotation, swayRest)));
            tiltDip = MathF.Max(tiltDip, peer.Run(() => Degrees(tilt.Transform.LocalRotation, tiltRest)));
        }

        Assert.True(swayDip > 6f, $"sway dipped {swayDip:0.0} degrees");
        Assert.True(tiltDip > 4f, $"head dipped {tiltDip:0.0} degrees");
        match.Step(3f);
        Assert.True(peer.Run(() => Degrees(sway.Transform.LocalRotation, swayRest)) < 1f, "the sway settles back");
        Assert.True(peer.Run(() => Degrees(tilt.Transform.LocalRotation, tiltRest)) < 1f, "the head settles back");

        // Sprinting: the gun in hand drops into its run pose; stopping brings it back.
        var run = peer.Run(() => soldier.GetComponentInChildren<tk_GunManager>()!.GetCurrentWeapon()!.GetComponentInChildren<tk_WeaponMovements>()!);
        // The rest position has to be read before the keys go down. The rotation needs no such
        // copy, since DefaultRot supplies its reference.
        var rest = peer.Run(() => run.Transform.LocalPosition);
        peer.Input.Press(Key.W).Press(Key.LeftShift);
        var swung = 0f;
        for (var i = 0; i < 90; i++)
        {
            match.Match.Step(1);
            swung = MathF.Max(swung, peer.Run(() => Degrees(run.Transform.LocalRotation, run.DefaultRot)));
        }

        Assert.Equal(PlayerState.Running, peer.Run(() => controller.State));
        Assert.True(swung > 20f, $"the run pose turned the gun {swung:0.0} degrees");
        peer.Input.Release(Key.W).Release(Key.LeftShift);
        match.Step(2f);
        // Both angle and offset are checked, as a gun could turn back upright and still hang away
        // from its place.
        Assert.True(peer.Run(() => Degrees(run.Transform.LocalRotation, run.DefaultRot)) < 1f, "back from the run pose");
        Assert.True(peer.Run(() => Vector3.Distance(run.Transform.LocalPosition, rest)) < 0.01f);
    }

    [Fact]
    public void A_shot_during_the_landing_dip_leaves_where_the_view_looks_not_where_the_dipped_gun_points()
    {
        using var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var peer = match.Peers[0];
        var soldier = match.Spawn(peer, Team.Delta);
        match.Step(2f);
        var (gun, sway) = peer.Run(() =>
        {
            Input.CursorLocked = true;
            var g = soldier.GetComponentInChildren<tk_GunManager>()!.GetCurrentWeapon()!;
            g.ReadDevices = false;
            // With the spread fields at zero, chance deviation does not eat into the one degree
            // allowed at the end.
            g.baseSpread = g.maxSpread = g.DefaultSpreat = g.DefaultMaxSpread = g.spread = 0f;
            return (g, soldier.GetComponentInChildren<tk_DelaySmooth>()!);
        });

        // A landing: the sway dips the gun, and the shot fired then is looked at.
        peer.Run(() =>
        {
            // Raising the impact event directly starts the dip without a fall, so the body stays
            // where it is.
            tk_EventHandler.OnSmallImpactEvent();
            return 0;
        });
        match.Match.Step(6);
        // Guards the test's premise: with the gun more than 4 degrees off, a bullet that followed
        // the gun would miss the 1 degree limit below, so the final check can tell gun from view.
        Assert.True(peer.Run(() => Degrees(sway.Transform.LocalRotation, sway.DefaultRot)) > 4f, "the gun is dipped");
        var (look, flight) = peer.Run(() =>
        {
            // The view direction is read in the same Run as the shot, so no step can turn the
            // camera between the two. Single also demands exactly one bullet that is not a network
            // copy, and throws otherwise.
            var f = gun.PlayerCamera!.Transform.Forward;
            gun.OnFire();
            return (f, GameObject.FindObjectsOfType<tk_Bullet>().Single(b => !b.isNetwork).velocity);
        });
        // The velocity carries the bullet's speed, so it is normalized before the dot product; the
        // clamp keeps rounding from handing Acos a value outside -1 to 1.
        var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(flight), look), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 1f, $"the shot leaves {off:0.0} degrees off the view");
    }

    [Fact]
    public void A_hit_on_the_local_soldier_shakes_its_view_only_and_the_view_comes_back_exactly_to_rest()
    {
        using var match = new SoldierMatch(2, link: Protocol.Transport.LinkConditions.Perfect);
        var (shooter, victim) = (match.Peers[0], match.Peers[1]);
        match.Spawn(shooter, Team.Delta);
        var soldier = match.Spawn(victim, Team.Recon);
        match.Step(3.5f);
        var shaker = victim.Run(() => soldier.GetComponentInChildren<tk_CameraShaker>()!);
        var (restPos, restRot) = victim.Run(() => (shaker.Transform.LocalPosition, shaker.Transform.LocalRotation));
        var shooterView = shooter.Run(() => tk_GameManager.Instance!.OurPlayer!.GetComponentInChildren<tk_CameraShaker>()!);
        var shooterRest = shooter.Run(() => shooterView.Transform.LocalRotation);

        match.Hit(shooter, victim, 10f);
        var moved = 0f;
        for (var i = 0; i < 30; i++)
        {
            match.Match.Step(1);
            moved = MathF.Max(moved, victim.Run(() => Degrees(shaker.Transform.LocalRotation, restRot)));
        }

        Assert.True(moved > 0.5f, $"the view shook {moved:0.00} degrees");
        match.Step(1f);
        // Exact equality is meant here: a tolerance would let a small leftover offset pass, and
        // such leftovers could add up over many hits.
        Assert.Equal(restPos, victim.Run(() => shaker.Transform.LocalPosition));
        Assert.Equal(restRot, victim.Run(() => shaker.Transform.LocalRotation));
        Assert.Equal(shooterRest, shooter.Run(() => shooterView.Transform.LocalRotation));
        Assert.False(victim.Run(() => match.SoldierOf(victim, shooter)!.GetComponentInChildren<tk_CameraShaker>() != null), "a remote copy has no live view to shake");
    }
}
