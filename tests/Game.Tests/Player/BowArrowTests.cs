/*
 * Plays arrow shots in a headless yard and checks what they do to the hit marker's time, the bow's
 * ammunition and the object pool. TakeBow puts the bow in the player's hands, then Shoot draws it,
 * lets go and steps until the arrow has landed. The test of a flying arrow skips both helpers and
 * launches one directly, so that it is still in the air when the pickup is tried. Each test builds
 * and disposes its own CombatFixture.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Player;

/// <summary>Arrows shot from the player's bow: the hit marker, and a stuck arrow picked up as one arrow of ammunition.</summary>
public class BowArrowTests
{
    private static WeaponBehavior TakeBow(CombatFixture f)
    {
        // Ready must come before the key tap, since a tap made in the first seconds would not
        // select the bow.
        f.Ready();
        var bow = f.Weapons.weaponOrder[PlayerWeapons.Bow];
        bow.haveWeapon = true;
        f.Input.Tap(Key.Alpha9);
        f.Seconds(1.5f);
        Assert.Same(bow, f.Current);
        return bow;
    }

    private static ArrowObject Shoot(CombatFixture f, WeaponBehavior bow)
    {
        f.Input.Press(MouseButton.Left);
        // The hold has to outlast the bow's minimum draw, or no arrow leaves and there is no
        // projectile to read below.
        f.Seconds(1f);
        f.Input.Release(MouseButton.Left);
        f.Seconds(bow.attack.releaseTime + 0.05f);
        var arrow = bow.lastProjectile!.GetComponent<ArrowObject>()!;
        Assert.True(f.Host.StepUntil(() => arrow.hit, 120), "the arrow lands");
        return arrow;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_arrow_landing_on_something_hurtable_shows_the_hit_marker(bool breakable, bool marker)
    {
        using var f = new CombatFixture(4, world: () =>
        {
            var target = TestWorlds.Box("Target", new Vector3(0f, 1.5f, 6f), new Vector3(3f, 3f, 0.4f), "Wood");
            if (breakable)
            {
                // So many hit points keep one arrow from breaking the target, which stays in place
                // for the landing check.
                target.AddComponent<BreakableObject>().hitPoints = 10_000f;
            }
        });
        var bow = TakeBow(f);
        var before = f.Vitals.hitTime;
        Shoot(f, bow);
        // Shoot has already proved the landing, so the false case means a landed arrow that left
        // hitTime as it was.
        Assert.Equal(marker, f.Vitals.hitTime > before);
    }

    [Fact]
    public void A_stuck_arrow_is_picked_up_with_use_as_an_arrow_for_the_bow_and_goes_back_to_the_pool()
    {
        // The wall's near face is at z = 1.5 (1.6 less half of 0.2), which keeps the stuck arrow
        // close enough to use.
        using var f = new CombatFixture(4, world: () => TestWorlds.Box("Wall", new Vector3(0f, 1.5f, 1.6f), new Vector3(3f, 3f, 0.2f), "Wood"));
        var bow = TakeBow(f);
        var ammo = bow.ammo;
        var arrow = Shoot(f, bow);
        Assert.Equal(ammo - 1, bow.ammo);
        var pickup = arrow.GetComponent<AmmoPickup>()!;
        Assert.True(pickup.Enabled, "a stuck arrow can be picked up");
        Assert.Equal(PlayerWeapons.Bow, pickup.weaponNumber);

        // A quick press of use while looking at it.
        f.Step(2);
        Assert.Same(arrow.GameObject, f.Vitals.itemUnderRay);
        f.Input.Tap(Key.F);
        f.Step(3);
        // The count fell by one with the shot, so equality with the first reading means exactly
        // one arrow came back.
        Assert.Equal(ammo, bow.ammo);
        Assert.False(arrow.GameObject.ActiveSelf);
        // Inactive, not destroyed and back under the pool's transform: the object is kept for
        // another launch, with its pickup switched off.
        Assert.False(arrow.IsDestroyed);
        Assert.Same(OrbObjectPool.instance!.Transform, arrow.Transform.Parent);
        Assert.False(pickup.Enabled);
    }

    [Fact]
    public void A_flying_arrow_cannot_be_picked_up()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var obj = ProjectileLaunch.Launch(EffectsKit.Arrows, new Vector3(0f, 20f, 0f), Quaternion.Identity, Vector3.UnitZ, 3f, 0.5f, pullProjectileForce: true)!;
        var bow = f.Weapons.weaponOrder[PlayerWeapons.Bow];
        var ammo = bow.ammo;
        // No frame is stepped after the launch, so the arrow cannot have landed; the zero says
        // nothing accepted the pickup.
        Assert.Equal(0, obj.SendUpwards<IPickUpItem>(i => i.PickUpItem(f.Walker.GameObject)));
        Assert.Equal(ammo, bow.ammo);
        Assert.True(obj.ActiveSelf);
    }
}
