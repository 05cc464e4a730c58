/*
 * Plays one exchange between a guard and the career player's real rig instead of the dummy. The
 * guard shoots until FPSPlayer loses health, and the test then reads the attacker and damage
 * recorded there, the capsule exposed by PlayerTargetLink and the collision pair switched off
 * between that capsule and the guard's chest.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Enemies;

public sealed class PlayerLinkTests
{
    [Fact]
    public void A_guard_finds_the_career_player_through_the_camera_sees_him_and_hurts_him_through_his_vitals()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerRigBuilder.Build(new Vector3(0f, 0f, 9f), 180f, touchHud: false);
        // What enemy fire hits: a body collider on the player's body layer.
        var body = new GameObject("Body Collider") { Layer = LayerNames.PlayerBody };
        body.Transform.SetParent(player.Transform, false);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var vitals = player.GetComponent<FPSPlayer>()!;
        var guard = EnemyRange.Guard(Vector3.Zero);

        // The wait ends on the step where health first drops, within 3600 steps, so lastAttacker
        // and lastDamage below describe the damage that has just landed.
        Assert.True(host.StepUntil(() => vitals.hitPoints < 100f, 60 * 60), "the guard's shots reach the player's vitals");

        Assert.True(guard.target == player.Transform);
        Assert.True(vitals.lastAttacker == guard.Transform);
        Assert.InRange(vitals.lastDamage, 10f, 20f);
        var link = player.GetComponent<PlayerTargetLink>()!;
        Assert.True(link.Capsule == player.GetComponent<CharacterController>());
        // The soldier's colliders no longer collide with the player's capsule.
        var torso = EnemyRange.Part(guard, Skirmish.Platform.Animation.HumanBone.Chest).GetComponent<Collider>()!;
        Assert.True(Physics.GetIgnoreCollision(torso, link.Capsule!));
    }
}
