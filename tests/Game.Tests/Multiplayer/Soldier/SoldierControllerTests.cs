/*
 * Drives a single soldier with simulated keys and checks the movement state that results: jumping,
 * walking, crouching or climbing. Alone sets up a one-peer match on a perfect link, so no latency
 * or jitter blurs the timing. A key press shows its effect only after the match has been stepped,
 * which is why a step stands between each press and the check on it.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

public sealed class SoldierControllerTests
{
    /// <summary>
    /// Steps a second after spawning so that the soldier is standing on the ground. The caller owns
    /// the match and must dispose it.
    /// </summary>
    private static (SoldierMatch Match, tk_FirstPersonController Controller) Alone()
    {
        var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var soldier = match.Spawn(match.Peers[0], Team.Delta);
        match.Step(1f);
        return (match, soldier.GetComponent<tk_FirstPersonController>()!);
    }

    [Fact]
    public void InTheAirTheSoldierStaysJumpingWhateverTheStickAndCannotCrouch()
    {
        var (match, fpc) = Alone();
        using var _ = match;
        var input = match.Peers[0].Input;
        Assert.True(fpc.isGrounded);
        input.Tap(Key.Space);
        match.Match.Step(3);
        // Walking is asked for in mid-air: were the stick alone to set the state, it would turn to
        // Walking here.
        input.Press(Key.W);
        match.Match.Step(6);
        Assert.False(fpc.isGrounded);
        Assert.Equal(PlayerState.Jumping, fpc.State);
        input.Tap(Key.C);
        match.Match.Step(3);
        Assert.False(fpc.Crounching);
        Assert.Equal(PlayerState.Jumping, fpc.State);

        // Landed, the stick walks him again and the crouch works.
        Assert.True(match.StepUntil(() => fpc.isGrounded, 3));
        match.Match.Step(3);
        Assert.Equal(PlayerState.Walking, fpc.State);
        input.Release(Key.W);
        match.Match.Step(2);
        input.Tap(Key.C);
        match.Match.Step(2);
        Assert.True(fpc.Crounching);
        Assert.Equal(PlayerState.Crouching, fpc.State);
    }

    /// <summary>
    /// Several headings, one of them oblique, so a push fixed to a world axis cannot pass them all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(-135f)]
    public void JumpingOffALadderPushesAwayFromItWhicheverWayItFaces(float yaw)
    {
        var (match, fpc) = Alone();
        using var _ = match;
        var peer = match.Peers[0];

        // A ladder of our own, on open ground, facing the way under test.
        var (ladder, facing) = peer.Run(() =>
        {
            // The trigger is parented without an offset, so its forward is the ladder's: yaw 0
            // faces +Z and the expected push is along -Z.
            var root = new GameObject("Test Ladder");
            root.Transform.SetPositionAndRotation(fpc.Transform.Position + new Vector3(0f, 0f, 0f), Quat.Euler(0f, yaw, 0f));
            var trigger = new GameObject(tk_Ladder.BottomColName);
            trigger.Transform.SetParent(root.Transform, false);
            var l = root.AddComponent<tk_Ladder>();
            l.InsertionPoint = trigger.Transform;
            fpc.m_Ladder = l;
            fpc.ToggleClimbing();
            return (l, trigger.Transform.Forward);
        });
        match.Match.Step(10);
        Assert.Equal(PlayerState.Climbing, fpc.State);
        var before = peer.Run(() => fpc.Transform.Position);
        peer.Input.Tap(Key.Space);
        match.Match.Step(4);
        var moved = peer.Run(() => fpc.Transform.Position) - before;
        // Height is dropped because a jump also moves him vertically. The dot product above 0.95
        // then allows about 18 degrees of error in the direction.
        var flat = new Vector3(moved.X, 0f, moved.Z);
        Assert.False(fpc.isClimbing);
        Assert.True(flat.Length() > 0.3f, $"pushed off by {flat.Length()} m");
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), -facing) > 0.95f, $"pushed along {flat}, the ladder faces {facing}");
        Assert.True(ladder.LastTime > 0f);
    }
}
