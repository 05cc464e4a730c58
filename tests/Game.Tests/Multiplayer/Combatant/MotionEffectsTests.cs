/*
 * Runs one soldier in a match with a perfect link and checks how its motion drives the weapon bob
 * and the head bob. Both effects are attached to the soldier inside peer.Run, then it stands,
 * walks and jumps in that order. The pauses between the phases matter, because the next check
 * starts from the settled state the last one left.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Tests.Multiplayer.Soldier;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Combatant;

public sealed class MotionEffectsTests
{
    [Fact]
    public void WalkingPacesFootstepsAndSwingsTheWeaponStandingStillBobsWithoutSteps()
    {
        using var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var peer = match.Peers[0];
        var soldier = match.Spawn(peer, Team.Delta);
        match.Step(1f);
        var (bob, head) = peer.Run(() =>
        {
            Input.CursorLocked = true;
            var fpc = soldier.GetComponent<tk_FirstPersonController>()!;
            var holder = new GameObject("WeaponHolder");
            holder.Transform.SetParent(fpc.CameraRoot != null ? fpc.CameraRoot : soldier.Transform, false);
            // The offset is set before tk_GunBob is added, and the standing check measures drift
            // from this same point.
            holder.Transform.LocalPosition = new Vector3(0.1f, -0.1f, 0f);
            var headGo = new GameObject("Head");
            headGo.Transform.SetParent(soldier.Transform, false);
            headGo.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
            return (holder.AddComponent<tk_GunBob>(), headGo.AddComponent<tk_HeadBob>());
        });

        match.Step(2f);
        Assert.Equal(0, bob.Steps);
        var rest = new Vector3(0.1f, -0.1f, 0f);
        Assert.True(peer.Run(() => Vector3.Distance(bob.Transform.LocalPosition, rest)) < 0.02f);

        // Walk toward the middle of the square, clear of the walls whichever spawn point the soldier got.
        peer.Run(() =>
        {
            var p = soldier.Transform.Position;
            var fpc = soldier.GetComponent<tk_FirstPersonController>()!;
            // The heading is the negated position with the height dropped, so a soldier at (10, 2,
            // -5) faces along (-10, 0, 5) and stays level.
            soldier.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z)));
            // Init follows the turn so that the mouse look starts from the new heading.
            fpc.m_MouseLook.Init(soldier.Transform, fpc.HeatRoot);
        });
        match.Step(0.5f);
        var from = peer.Run(() => soldier.Transform.Position);
        peer.Input.Press(Key.W);
        var fade = 0f;
        for (var i = 0; i < 90; i++)
        {
            match.Match.Step(1);
            fade = MathF.Max(fade, head.headBobFade);
        }

        Assert.True(peer.Run(() => Vector3.Distance(from, soldier.Transform.Position)) > 1f);
        Assert.True(bob.Steps >= 2, $"{bob.Steps} steps");
        Assert.True(fade > 0.3f, $"fade {fade}");
        peer.Input.Release(Key.W);
        match.Step(1f);
        // Read a second after the release, so steps made while slowing down are not taken for
        // steps at rest.
        var steps = bob.Steps;
        match.Step(2f);
        Assert.Equal(steps, bob.Steps);

        // A jump and its landing spring dip the head, and it settles back.
        var spring = 0f;
        peer.Input.Tap(Key.Space);
        for (var i = 0; i < 120; i++)
        {
            match.Match.Step(1);
            // The absolute value catches the spring on either side of zero.
            spring = MathF.Max(spring, MathF.Abs(head.springPos));
        }

        Assert.True(spring > 0.01f, $"spring {spring}");
        match.Step(2f);
        Assert.Equal(0f, head.springPos);
        Assert.True(float.IsFinite(head.Transform.LocalPosition.Y));
    }
}
