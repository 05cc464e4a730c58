/*
 * Loads the effects demo and steps it 1080 times without giving it any input. States that come and
 * go, such as swimming or carrying, are latched inside the loop, because some of them must be over
 * again by its end. Counters and what is left in the scene are checked once the loop has finished.
 */
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Demos.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Effects;

public sealed class EffectsTestSceneTests
{
    [Fact]
    public void The_demo_plays_every_effect_in_the_yard()
    {
        using var host = EffectsRange.Host();
        Skirmish.Game.Scenes.GameScenes.Install();
        host.LoadScene(EffectsTestScene.DemoName);
        var fx = WeaponEffects.Find()!;
        var player = GameObject.FindObjectOfType<FPSPlayer>()!;
        var walker = player.GetComponent<FPSRigidBodyWalker>()!;
        var water = GameObject.FindObjectOfType<WaterZone>()!;
        var drag = player.GetComponent<DragRigidbody>()!;
        var sawSwim = false;
        var sawUnderwater = false;
        var sawClimb = false;
        var sawCarry = false;
        var hpBeforeHazard = 0f;

        for (var i = 0; i < 60 * 18; i++)
        {
            host.Step(1);
            var t = Time.TimeSinceLevelLoad;
            sawSwim |= walker.swimming;
            // Both signs must hold in the same step: the zone reports its view as on, and the fog
            // has really taken the zone's colour.
            sawUnderwater |= water.effectsState && RenderSettings.FogColor == water.underwaterFogColor;
            sawClimb |= walker.climbing && t > EffectsDemo.Climb;
            sawCarry |= drag.dragState;
            // Zero doubles as "not sampled yet", so health is read at the first step later than
            // 0.05 s before the hazard and then kept.
            if (hpBeforeHazard == 0f && t > EffectsDemo.Hazard - 0.05f)
            {
                hpBeforeHazard = player.hitPoints;
            }
        }

        Assert.True(fx.impactCount >= 15, $"{fx.impactCount} impacts");
        Assert.True(fx.explosionCount >= 5, $"{fx.explosionCount} explosions: three barrels, a grenade, the mine");
        // Explosives with another pool index are left out of this check and may still be there.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<ExplosiveObject>(), e => e.objectPoolIndex == 0);
        Assert.Null(GameObject.FindObjectOfType<MineExplosion>());
        Assert.Empty(GameObject.FindObjectsOfType<BreakableObject>());
        Assert.True(water.splashCount >= 1, "the player splashed into the pool");
        Assert.True(sawSwim && sawUnderwater, "swam and saw the underwater view");
        Assert.False(water.effectsState);
        Assert.True(sawClimb, "climbed the ladder");
        Assert.True(player.hitPoints < hpBeforeHazard, "the burning ground hurt");
        Assert.True(sawCarry, "carried the crate");
        Assert.False(drag.dragState);
        Assert.True(GameObject.Find("Drag Crate")!.Transform.Position.Z > -2f, "threw the crate away");
    }
}
