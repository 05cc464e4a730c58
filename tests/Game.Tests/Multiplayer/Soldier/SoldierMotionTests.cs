/*
 * Spawns one soldier, holds the forward key and measures how far its head bob and gun sway get.
 * The soldier is turned and its mouse look set up again before the resting gun position is taken,
 * so only the walk is measured against it.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Multiplayer.Soldier;

/// <summary>The spawned soldier's own rig carries the motion effects: walking bobs the head and swings the guns.</summary>
public sealed class SoldierMotionTests
{
    [Fact]
    public void Walking_the_spawned_soldier_bobs_its_head_and_swings_its_guns()
    {
        using var match = new SoldierMatch(1, link: Protocol.Transport.LinkConditions.Perfect);
        var peer = match.Peers[0];
        var soldier = match.Spawn(peer, Team.Delta);
        match.Step(1f);
        var (head, guns) = peer.Run(() =>
        {
            Input.CursorLocked = true;
            var p = soldier.Transform.Position;
            var fpc = soldier.GetComponent<tk_FirstPersonController>()!;
            // Faces the map's origin, giving it room to walk: from (3, 1, 4) the direction is
            // (-0.6, 0, -0.8).
            soldier.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z)));
            // Must follow the turn, so that the mouse look starts from the new rotation.
            fpc.m_MouseLook.Init(soldier.Transform, fpc.HeatRoot);
            return (soldier.GetComponentInChildren<tk_HeadBob>(true)!, soldier.GetComponentInChildren<tk_GunBob>(true)!);
        });
        Assert.True(peer.Run(() => head.Transform.IsChildOf(soldier.Transform) && soldier.GetComponent<tk_FirstPersonController>()!.HeatRoot!.IsChildOf(head.Transform)));
        match.Step(0.5f);
        var rest = peer.Run(() => guns.Transform.LocalPosition);
        peer.Input.Press(Key.W);
        var (fade, swing) = (0f, 0f);
        // Bobbing swings back and forth, so the peak over 90 steps is kept; a single last sample
        // could fall near rest.
        for (var i = 0; i < 90; i++)
        {
            match.Match.Step(1);
            fade = MathF.Max(fade, head.headBobFade);
            swing = MathF.Max(swing, peer.Run(() => Vector3.Distance(rest, guns.Transform.LocalPosition)));
        }

        peer.Input.Release(Key.W);
        Assert.True(fade > 0.3f, $"fade {fade}");
        Assert.True(guns.Steps >= 2, $"{guns.Steps} steps");
        Assert.True(swing > 0.005f, $"swing {swing}");
    }
}
