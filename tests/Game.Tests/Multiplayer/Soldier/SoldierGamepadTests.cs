/*
 * Plays one soldier through a gamepad alone: walk and turn, jump, fire, reload, then the menu. The
 * stages share one match and depend on their order, since the jump needs the soldier on the ground
 * and the reload needs the round spent just before. Inputs are set on the peer's virtual pad, the
 * match is stepped, and the soldier's state is read back.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The match soldier played with a gamepad alone.</summary>
public sealed class SoldierGamepadTests
{
    /// <summary>
    /// Runs once with the cursor locked and once in touch mode with it free, so the pad must not
    /// depend on a captured cursor.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePadWalksTurnsJumpsFiresReloadsAndOpensTheMenu(bool touchMode)
    {
        using var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var peer = match.Peers[0];
        // Joined from the team choice, as a player does: the page closes and play takes the cursor.
        peer.Run(() => tk_UIReferences.Instance!.JoinTeam(1));
        match.Step(1f);
        var soldier = peer.Run(() => tk_GameManager.Instance!.OurPlayer)!;
        peer.Run(() =>
        {
            GameObject.FindObjectOfType<LocalSoldierHud>()!.SetTouchMode(touchMode);
            Input.CursorLocked = !touchMode;
        });
        var fpc = soldier.GetComponent<tk_FirstPersonController>()!;
        var pad = peer.Input.ConnectGamepad();

        var start = peer.Run(() => soldier.Transform.Position);
        var yaw = peer.Run(() => soldier.Transform.Forward);
        pad.SetAxis(GamepadAxis.LeftY, 1f).SetAxis(GamepadAxis.RightX, 1f);
        match.Step(0.5f);
        pad.SetAxis(GamepadAxis.LeftY, 0f).SetAxis(GamepadAxis.RightX, 0f);
        match.Step(0.3f);
        var moved = peer.Run(() => soldier.Transform.Position) - start;
        // Height is left out, so dropping or settling on the ground cannot pass for walking.
        Assert.True(new Vector2(moved.X, moved.Z).Length() > 0.5f, $"moved {moved}");
        // Acos yields an unsigned angle from 0 to 180, so this shows how far the soldier turned
        // but not which way.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(yaw, peer.Run(() => soldier.Transform.Forward)), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(turned, 20f, 120f);

        // A press in mid-air would prove nothing, so the soldier must be standing before the jump
        // button goes down.
        Assert.True(match.StepUntil(() => fpc.isGrounded, 3));
        pad.Hold(GamepadButton.South, 2);
        match.Match.Step(8);
        Assert.False(fpc.isGrounded);
        Assert.True(match.StepUntil(() => fpc.isGrounded, 3));

        var (gun, _, _) = match.GunInHand(peer, soldier);
        var before = peer.Run(() => gun.bulletsLeft);
        pad.SetAxis(GamepadAxis.RightTrigger, 1f);
        match.Match.Step(3);
        pad.SetAxis(GamepadAxis.RightTrigger, 0f);
        match.Step(0.5f);
        // This also shows the clip is short of a round, without which the full clip after the
        // reload would mean little.
        Assert.True(peer.Run(() => gun.bulletsLeft) < before, "the right trigger fired nothing");
        pad.Hold(GamepadButton.West, 2);
        match.Step(4f);
        Assert.Equal(peer.Run(() => gun.bulletsPerClip), peer.Run(() => gun.bulletsLeft));

        pad.Hold(GamepadButton.Start, 2);
        match.Match.Step(4);
        Assert.True(peer.Run(() => tk_UIReferences.Instance!.MenuActive));
        Assert.False(peer.Run(() => Input.CursorLocked));
    }
}
