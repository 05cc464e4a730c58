/*
 * Plays close combat, grenade throws and bow draws through scripted keys and checks the counters
 * that the weapons keep, such as swings, hits, launches and ammunition. WithTarget sets a box that
 * counts its hits at a chosen distance, and Knife puts the knife in hand. Every test calls Ready
 * before its first key or button, and then steps fixed times taken from the weapon's own delays or
 * chosen to cover a switch. Where a weapon must come back, the test reads the current weapon again
 * at the end.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Player;

/// <summary>Melee swings, the off-hand blow, the off-hand grenade and grenade cycling, drawn bows, played in the yard.</summary>
public class MeleeAndThrowTests
{
    /// <summary>
    /// The box stands on the floor, from 0 to 2.6 high, and its near face is 0.2 closer than the
    /// distance: 1.0 away for 1.2, and 3.3 for 3.5.
    /// </summary>
    private static CombatFixture WithTarget(float distance, int gunIndex = 4)
        => new(gunIndex, world: () => CombatFixture.Target(new Vector3(0f, 1.3f, distance), new Vector3(1.2f, 2.6f, 0.4f)));

    /// <summary>
    /// The target is made inside the world callback, so the tests look it up afterwards. It must be
    /// the only one in the scene.
    /// </summary>
    private static ShotTarget TargetIn() => GameObject.FindObjectOfType<ShotTarget>()!;

    /// <summary>Takes the knife in hand (weapon 1) and waits until it is ready.</summary>
    private static WeaponBehavior Knife(CombatFixture f)
    {
        // The knife has to be owned before its key is tapped, or the tap would select nothing.
        f.Weapons.weaponOrder[PlayerWeapons.Backup].haveWeapon = true;
        f.Input.Tap(Key.Alpha1);
        f.Seconds(1.2f);
        Assert.Equal(PlayerWeapons.Backup, f.Weapons.currentWeapon);
        return f.Current;
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(3.5f, false)]
    public void A_knife_swing_hits_what_is_in_front_after_its_delay_and_nothing_beyond_reach(float distance, bool reaches)
    {
        using var f = WithTarget(distance);
        f.Ready();
        var knife = Knife(f);
        var target = TargetIn();
        f.Input.Press(MouseButton.Left);
        f.Step(1);
        f.Input.Release(MouseButton.Left);

        // The blow lands only when the swing gets there.
        f.Seconds(knife.meleeSwingDelay * 0.5f);
        // Half the delay has passed since the press, so a hit here would mean the blow landed at
        // once.
        Assert.Equal(0, target.hits);
        // One and a half delays have now passed in all, which puts the blow safely behind.
        f.Seconds(knife.meleeSwingDelay);
        Assert.Equal(reaches ? 1 : 0, target.hits);
        Assert.Equal(reaches ? knife.damage : 0f, target.total);
        // The swing counts even when out of reach, so zero hits means a miss and not a press that
        // was ignored.
        Assert.Equal(1, knife.meleeSwings);
    }

    [Fact]
    public void The_ammunition_label_hides_with_the_knife_in_hand_and_returns_with_a_gun()
    {
        using var f = new CombatFixture(gunIndex: 4, hud: true);
        f.Ready();
        // The label exists only because the fixture was built with the HUD.
        var label = f.Weapons.ammoText!.text!;
        Assert.True(label.Enabled);
        Knife(f);
        Assert.False(label.Enabled);
        f.Input.Tap(Key.Alpha6);
        f.Seconds(1.2f);
        // Slot 6 is the M4, the gun the fixture started with. The fixture's gunIndex of 4 is a
        // separate numbering from the weapon slots.
        Assert.Equal(6, f.Weapons.currentWeapon);
        Assert.True(label.Enabled);
    }

    [Fact]
    public void Knife_swings_alternate_from_the_left()
    {
        using var f = WithTarget(1.2f);
        f.Ready();
        var knife = Knife(f);
        var sides = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            f.Input.Press(MouseButton.Left);
            f.Step(1);
            f.Input.Release(MouseButton.Left);
            // Read one frame after the press, before the next swing overwrites the name.
            sides.Add(knife.lastWeaponAnim);
            // Waits out the swing's own time with a margin, so that the next press starts a new
            // swing.
            f.Seconds(knife.fireRate + 0.2f);
        }

        Assert.Equal(["MeleeSwingLeft", "MeleeSwingRight", "MeleeSwingLeft"], sides);
        Assert.Equal(3, TargetIn().hits);
    }

    [Fact]
    public void The_off_hand_blow_with_a_gun_uses_no_round_and_two_presses_inside_its_time_give_one_blow()
    {
        using var f = WithTarget(1.2f);
        f.Ready();
        var gun = f.Current;
        // The loaded rounds are noted first, since the blow must leave them unchanged.
        var loaded = gun.bulletsLeft;
        f.Input.Tap(Key.V);
        f.Seconds(0.2f);
        // This press comes about 0.2 seconds after the first, while that blow is still running,
        // and must be dropped rather than kept for later.
        f.Input.Tap(Key.V);
        f.Seconds(0.4f);
        var target = TargetIn();
        Assert.Equal(1, gun.meleeSwings);
        Assert.Equal(1, target.hits);
        // The total equals one off-hand blow, so neither a second blow nor a bullet added to it.
        Assert.Equal(gun.attack.offhandMeleeDamage, target.total);
        Assert.Equal(loaded, gun.bulletsLeft);

        // Once the blow's time is over another one may start.
        f.Input.Tap(Key.V);
        f.Seconds(0.4f);
        Assert.Equal(2, gun.meleeSwings);
    }

    [Fact]
    public void A_melee_hit_makes_melee_marks_on_a_wall()
    {
        using var f = new CombatFixture(4, world: () => TestWorlds.Box("Wall", new Vector3(0f, 1.5f, 1.2f), new Vector3(4f, 3f, 0.3f), "Wood"));
        f.Ready();
        var wall = GameObject.Find("Wall")!;
        f.Input.Tap(Key.V);
        f.Seconds(0.4f);
        // Single fails on no mark as well as on two, so one blow must leave exactly one decal
        // under the wall.
        var mark = Assert.Single(wall.GetComponentsInChildren<FadeOutDecals>());
        // The decal's parent carries the name of the mark's kind. The suffix that cloning adds is
        // stripped before comparing.
        Assert.Equal("Melee Mark", mark.Transform.Parent!.GameObject.Name.Replace("(Clone)", string.Empty).Trim());
    }

    [Fact]
    public void The_off_hand_grenade_is_drawn_while_held_thrown_on_release_and_the_gun_comes_back_quickly_ready()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var gun = f.Current;
        var grenade = f.Weapons.weaponOrder[PlayerWeapons.Grenade];
        var before = grenade.ammo;
        // The key stays down through the switch and the draw; its release further on is what
        // throws.
        f.Input.Press(Key.G);
        f.Seconds(1.2f);
        Assert.Equal(PlayerWeapons.Grenade, f.Weapons.currentWeapon);
        Assert.True(f.Weapons.offhandThrowActive);
        Assert.True(grenade.attack.fireOnReleaseState, "the grenade is being drawn");
        // Being drawn must not launch anything, however long the key is held.
        Assert.Equal(0, grenade.projectilesLaunched);

        f.Input.Release(Key.G);
        // The launch follows the release by releaseTime; 0.05 adds three frames of margin.
        f.Seconds(grenade.attack.releaseTime + 0.05f);
        Assert.Equal(1, grenade.projectilesLaunched);
        Assert.Equal(before - 1, grenade.ammo);
        var thrown = grenade.lastProjectile!;
        Assert.True(thrown.ActiveSelf);

        // About a second of drawing cooks off a third of the fuse's spare time.
        var fuse = thrown.GetComponent<GrenadeObject>()!.fuseTimeAmt;
        Assert.InRange(fuse, 1.35f, 1.7f);
        Assert.True(thrown.GetComponent<Rigidbody>()!.Velocity.Z > 1f, "thrown forward");

        f.Seconds(0.5f);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.offhandThrowActive);
        Assert.False(f.Weapons.pullGrenadeState);
        // The returning gun's ready time is its normal one scaled by offhandThrowReadyMod,
        // compared to four decimals because both are floats.
        Assert.Equal(gun.readyTime * gun.offhandThrowReadyMod, gun.readyTimeAmt, 4);
    }

    /// <summary>
    /// With 1 grenade the throw leaves none, and the gun must still come back.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_tap_of_the_throw_button_still_throws_and_returns_even_with_the_last_grenade(int grenades)
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var grenade = f.Weapons.weaponOrder[PlayerWeapons.Grenade];
        grenade.ammo = grenades;
        f.Input.Tap(Key.G);
        // A tap lets go before the grenade is even in hand, so two seconds have to cover the
        // switch, the draw, the throw and the return.
        f.Seconds(2f);
        Assert.Equal(1, grenade.projectilesLaunched);
        Assert.Equal(grenades - 1, grenade.ammo);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.offhandThrowActive);
    }

    [Fact]
    public void A_blow_while_fire_is_still_held_after_a_pistol_shot_lands()
    {
        using var f = WithTarget(1.2f, gunIndex: 1);
        f.Ready();
        var pistol = f.Current;
        // Only a semi-automatic gun gives one shot for a held button, which the count of 1 below
        // relies on.
        Assert.True(pistol.semiAuto);
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.3f);
        Assert.Equal(1, pistol.shotsFired);
        f.Input.Tap(Key.V);
        f.Seconds(0.4f);
        f.Input.Release(MouseButton.Left);
        Assert.Equal(1, pistol.meleeSwings);
        // A swing counts when it starts and a hit when it lands, so both are needed to show that
        // the held fire button did not stop the blow.
        Assert.Equal(1, pistol.meleeHits);
    }

    [Fact]
    public void A_throw_cut_short_by_taking_hold_of_a_body_gives_up_and_leaves_the_inventory_free()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var grenade = f.Weapons.weaponOrder[PlayerWeapons.Grenade];
        f.Input.Press(Key.G);
        f.Seconds(0.5f);
        // Makes sure the grenade is in hand, so that what follows interrupts a throw already under
        // way.
        Assert.Same(grenade, f.Current);
        // Sets the flag directly instead of picking up a body, and keeps it for three frames so
        // that the weapons notice it before the key is released.
        f.Walker.holdingObject = true;
        f.Step(3);
        f.Input.Release(Key.G);
        f.Walker.holdingObject = false;
        // A throw that was only delayed would show up in this second.
        f.Seconds(1f);
        Assert.False(f.Weapons.offhandThrowActive);
        Assert.False(f.Weapons.pullGrenadeState);
        Assert.Equal(0, grenade.projectilesLaunched);

        // Weapon input answers again.
        f.Input.Tap(Key.Alpha6);
        f.Seconds(1f);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
    }

    [Fact]
    public void Without_grenades_the_throw_button_does_nothing()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        f.Weapons.weaponOrder[PlayerWeapons.Grenade].ammo = 0;
        // The current weapon alone would miss a switch to the grenade and back, so the number of
        // selections is compared too.
        var selections = f.Weapons.weaponSelections;
        f.Input.Hold(Key.G, 30);
        f.Seconds(1.5f);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
        Assert.Equal(selections, f.Weapons.weaponSelections);
        Assert.False(f.Weapons.offhandThrowActive);
    }

    /// <summary>
    /// The bow is taken only when it is both owned and loaded. Unowned with 3 arrows, or owned with
    /// 0, it is passed over and the cycle comes round to the grenade again.
    /// </summary>
    [Theory]
    [InlineData(true, 3, PlayerWeapons.Bow)]
    [InlineData(false, 3, PlayerWeapons.Grenade)]
    [InlineData(true, 0, PlayerWeapons.Grenade)]
    public void Grenade_cycling_takes_the_next_type_that_is_owned_and_loaded_shows_it_and_returns(bool secondOwned, int secondAmmo, int expected)
    {
        using var f = new CombatFixture(4);

        // A second throwable type: the bow stands in for one.
        var second = f.Weapons.weaponOrder[PlayerWeapons.Bow];
        second.haveWeapon = secondOwned;
        second.ammo = secondAmmo;
        f.Weapons.grenadeOrder.Add(second);
        f.Ready();
        f.Input.Tap(Key.T);
        f.Step(2);
        // The choice changes within two frames, but the weapon reaches the hands only after the
        // switch, checked half a second later.
        Assert.Equal(expected, f.Weapons.grenadeWeapon);
        Assert.True(f.Weapons.displayingGrenade);
        f.Seconds(0.5f);
        Assert.Equal(expected, f.Weapons.currentWeapon);

        // Shown for a second, then the gun is back; nothing was thrown.
        f.Seconds(1.2f);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
        Assert.Equal(0, f.Weapons.weaponOrder[PlayerWeapons.Grenade].projectilesLaunched);
    }

    /// <summary>
    /// A draw of 0.3 seconds is below the minimum and shoots nothing, so its strength is never
    /// read; 1.5 seconds gives half strength.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, 0f)]
    [InlineData(1.5f, true, 0.5f)]
    public void A_bow_shoots_only_after_its_minimum_draw_with_strength_from_the_draw(float drawSeconds, bool shoots, float strength)
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var bow = f.Weapons.weaponOrder[PlayerWeapons.Bow];
        bow.haveWeapon = true;
        f.Input.Tap(Key.Alpha9);
        f.Seconds(1.5f);
        Assert.Same(bow, f.Current);
        var ammo = bow.ammo;
        f.Input.Press(MouseButton.Left);
        f.Seconds(drawSeconds);
        f.Input.Release(MouseButton.Left);
        f.Seconds(bow.attack.releaseTime + 0.1f);
        Assert.Equal(shoots ? 1 : 0, bow.projectilesLaunched);
        // A draw that was too short must not cost an arrow.
        Assert.Equal(shoots ? ammo - 1 : ammo, bow.ammo);
        if (shoots)
        {
            var arrow = bow.lastProjectile!.GetComponent<ArrowObject>()!;
            Assert.InRange(arrow.velFactor, strength - 0.02f, strength + 0.02f);
            // The added damage grows with the draw: at strength 0.5 it is half of damageAdd, give
            // or take 0.5.
            Assert.InRange(arrow.damageAddAmt, (arrow.damageAdd * strength) - 0.5f, (arrow.damageAdd * strength) + 0.5f);
        }
    }

    [Fact]
    public void The_draw_sound_waits_while_time_stands_still()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var bow = f.Weapons.weaponOrder[PlayerWeapons.Bow];
        bow.haveWeapon = true;
        f.Input.Tap(Key.Alpha9);
        f.Seconds(1.5f);
        f.Input.Press(MouseButton.Left);
        f.Step(2);
        var source = bow.EffectsSource!;
        Assert.True(source.IsPlaying, "the draw sound plays");
        // Frames are still stepped at zero time scale, so the bow gets its updates and can stop
        // the sound.
        Time.TimeScale = 0f;
        f.Step(3);
        Assert.False(source.IsPlaying);
        // The button has been down all along, so the sound has to resume without a new press. The
        // time scale is global and not a setting of the fixture.
        Time.TimeScale = 1f;
        f.Step(1);
        Assert.True(source.IsPlaying, "and goes on when time runs again");
    }
}
