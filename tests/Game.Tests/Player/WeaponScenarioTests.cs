/*
 * Drives a simulated player through CombatFixture and checks what the weapons do as a result of
 * real input. A typical test builds its own fixture from a gun index and, where it needs targets,
 * a world callback, calls Ready, adjusts the weapon's public fields, presses keys or buttons,
 * steps frames and then reads the weapon's counters. State set on the weapon must come before the
 * input that depends on it, and a released button needs a few frames before the next press. The
 * tests run from the gun in hand through firing and spread to reloads, switching, dropping, hits
 * on a soldier and fire modes. The last one runs the same burst with and without the weapon's view
 * to show that the view decides nothing.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Navigation;

namespace Skirmish.Game.Tests.Player;

/// <summary>The chosen gun in hand, rate of fire, pellets, spread, reloads and their cancel rules, switching.</summary>
public class WeaponScenarioTests
{
    /// <summary>
    /// The gun index is the fixture's own numbering and is kept apart from the weapon number, which
    /// indexes weaponOrder and is what currentWeapon holds. Each row ties the two together and to
    /// the model that must be drawn.
    /// </summary>
    [Theory]
    [InlineData(1, PlayerWeapons.M1911, WeaponModel.M1911)]
    [InlineData(2, PlayerWeapons.Shotgun, WeaponModel.Shotgun)]
    [InlineData(3, PlayerWeapons.AK47, WeaponModel.AK47)]
    [InlineData(4, PlayerWeapons.M4, WeaponModel.M4)]
    [InlineData(5, PlayerWeapons.MP5, WeaponModel.MP5)]
    [InlineData(6, PlayerWeapons.Sniper, WeaponModel.Sniper)]
    public void Each_chosen_gun_is_in_hand_at_the_start(int gunIndex, int weaponNumber, WeaponModel model)
    {
        using var f = new CombatFixture(gunIndex);
        f.Step(2);
        Assert.Equal(weaponNumber, f.Weapons.currentWeapon);
        Assert.True(f.Current.haveWeapon);
        Assert.True(f.Current.GameObject.ActiveInHierarchy);
        Assert.Equal(model, f.Current.GetComponentInChildren<GunModel>()!.Kind);
        Assert.Same(f.Current, f.Walker.currentWeapon);

        // Only the gun in hand is shown.
        foreach (var w in f.Weapons.weaponOrder)
        {
            Assert.Equal(w == f.Current, w.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void An_unknown_gun_index_warns_and_starts_with_the_pistol(int gunIndex)
    {
        using var f = new CombatFixture(gunIndex);
        f.Step(2);
        Assert.Equal(PlayerWeapons.M1911, f.Weapons.currentWeapon);
        // The log is reached statically, but the message carries the index, so a warning for
        // another index cannot satisfy this row.
        Assert.True(Log.Contains(LogLevel.Warning, $"Gun index {gunIndex} names no career gun; starting with the M1911."));
    }

    [Fact]
    public void A_second_of_automatic_fire_gives_ten_or_eleven_shots_never_closer_than_the_rate_allows()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        // The bounds below rest on this rate: 1 / 0.097 is about 10.3, so one second of held fire
        // gives 10 or 11 shots. A change to the rate has to fail here first, not in the count.
        Assert.Equal(0.097f, w.fireRate);
        var times = new List<double>();
        var last = w.shotsFired;
        f.Input.Press(MouseButton.Left);
        for (var i = 0; i < 60; i++)
        {
            f.Step(1);
            // Shots are noticed by comparing the counter after each frame. Two shots in one frame
            // would add only one time to the list but spend two rounds, which the bulletsLeft
            // check after the loop would catch.
            if (w.shotsFired != last)
            {
                times.Add(w.lastFireTime);
                last = w.shotsFired;
            }
        }

        f.Input.Release(MouseButton.Left);
        Assert.InRange(times.Count, 10, 11);
        Assert.Equal(30 - times.Count, w.bulletsLeft);
        for (var i = 1; i < times.Count; i++)
        {
            // Shots fall on whole frames, so the gap may be a little under the rate. With 60
            // frames a second the limit of 0.8 × 0.097 = 0.0776 s passes a gap of five frames
            // (0.083 s) and fails one of four (0.067 s).
            Assert.True(times[i] - times[i - 1] >= 0.8 * w.fireRate - 1e-6, $"shots {i - 1} and {i} only {times[i] - times[i - 1]:0.000} s apart");
        }
    }

    [Fact]
    public void A_semi_automatic_gun_fires_once_per_press()
    {
        using var f = new CombatFixture(gunIndex: 1);
        f.Ready();
        f.Input.Press(MouseButton.Left);
        // The trigger stays down for a full second, long enough for an automatic gun to fire about
        // ten times, so a count of one shows that holding does not repeat.
        f.Seconds(1f);
        f.Input.Release(MouseButton.Left);
        Assert.Equal(1, f.Current.shotsFired);
        // These frames let the weapon see the button up; without them the next press could run
        // into the first one and not count as a new pull.
        f.Step(2);
        f.Input.Hold(MouseButton.Left, 2);
        f.Step(3);
        Assert.Equal(2, f.Current.shotsFired);
    }

    [Fact]
    public void Each_shotgun_pellet_delivers_damage_and_flesh_effects_stop_after_the_third()
    {
        // Filled in by the world callback while the fixture is being built, so it can be read only
        // after the constructor has returned.
        ShotTarget? target = null;
        // A target four metres square, four metres away, is wide enough to catch the whole
        // pattern, so the hit count depends on the pellets and not on the random spread.
        using var f = new CombatFixture(gunIndex: 2, world: () => target = CombatFixture.Target(new Vector3(0f, 1.7f, 4f), new Vector3(4f, 4f, 0.5f)));
        f.Ready();
        f.Input.Hold(MouseButton.Left, 2);
        f.Step(3);
        var w = f.Current;
        Assert.Equal(1, w.shotsFired);
        Assert.Equal(8, target!.hits);
        Assert.Equal(8 * w.damage, target.total);
        Assert.True(target.fromPlayer);
        Assert.Equal(8, w.hitCount);
        // Effects are capped below the number of hits: eight pellets do damage, but only three
        // show a flesh effect.
        Assert.Equal(3, w.fleshEffects);
        // One shell is spent for the whole shot, not one per pellet: 8 − 1 = 7.
        Assert.Equal(7, w.bulletsLeft);
        Assert.True(f.Vitals.hitTime > 0f);
    }

    [Fact]
    public void A_shot_stops_at_the_nearest_wall_and_never_reaches_what_is_behind_it()
    {
        ShotTarget? behind = null;
        using var f = new CombatFixture(gunIndex: 6, world: () =>
        {
            // The wall stands halfway to the target and is just as wide and high, so a straight
            // shot at the target has to meet it first. The single impact effect below belongs to
            // the wall.
            TestWorlds.Box("Wall", new Vector3(0f, 1.5f, 3f), new Vector3(4f, 3f, 0.3f), "Stone");
            behind = CombatFixture.Target(new Vector3(0f, 1.5f, 6f), new Vector3(4f, 3f, 0.5f));
        });
        f.Ready();
        f.Input.Hold(MouseButton.Left, 2);
        f.Step(3);
        Assert.Equal(1, f.Current.shotsFired);
        Assert.Equal(0, behind!.hits);
        Assert.Equal(1, f.Current.impactEffects);
    }

    [Fact]
    public void Spread_narrows_when_crouched_and_more_when_aiming()
    {
        using var f = new CombatFixture(gunIndex: 3);
        f.Ready();
        var w = f.Current;
        // SprayDirection recomputes shotSpreadAmt as a side effect, so the test calls it after
        // each change of stance instead of firing a round. Reading the field without the call
        // would give the value of the previous stance.
        w.SprayDirection();
        var standing = w.shotSpreadAmt;
        Assert.Equal(w.shotSpread, standing, 5);

        f.Input.Press(Key.C);
        f.Seconds(1f);
        Assert.True(f.Walker.crouched);
        w.SprayDirection();
        Assert.Equal(standing * 0.75f, w.shotSpreadAmt, 5);

        f.Input.Press(MouseButton.Right);
        f.Step(3);
        Assert.True(f.Vitals.zoomed);
        w.SprayDirection();
        // The two reductions multiply: 0.75 for crouching and a third for aiming leave 0.25 of the
        // standing spread.
        Assert.Equal(standing * 0.75f / 3f, w.shotSpreadAmt, 5);

        // Every pellet's offset stays inside the spread square.
        for (var i = 0; i < 200; i++)
        {
            // Undoing the gun model's rotation brings the direction back into the gun's own frame,
            // where X and Y are the sideways and vertical offsets. Each is bounded on its own,
            // hence a square: a pellet in a corner lies further from the centre than
            // shotSpreadAmt.
            var d = Vector3.Transform(w.SprayDirection(), Quaternion.Inverse(w.weaponModel!.Rotation));
            Assert.InRange(MathF.Abs(d.X), 0f, w.shotSpreadAmt + 1e-6f);
            Assert.InRange(MathF.Abs(d.Y), 0f, w.shotSpreadAmt + 1e-6f);
        }
    }

    [Fact]
    public void Without_recoil_growth_the_spread_is_the_same_for_every_shot_of_a_string()
    {
        using var f = new CombatFixture(gunIndex: 3);
        f.Ready();
        var w = f.Current;
        Assert.False(w.useRecoilIncrease);
        // The set compares floats exactly, so even a tiny growth between shots would add a second
        // entry. Forty frames of held fire cover about seven shots at this gun's rate.
        var seen = new HashSet<float>();
        f.Input.Press(MouseButton.Left);
        for (var i = 0; i < 40; i++)
        {
            f.Step(1);
            seen.Add(w.shotSpreadAmt);
        }

        Assert.Single(seen);
    }

    /// <summary>
    /// A reload moves the smaller of the room in the magazine and the reserve. In the first row 30
    /// − 5 = 25 rounds are wanted but 15 are there, giving 20 and 0; in the third only one is
    /// wanted, giving 30 and 99.
    /// </summary>
    public static TheoryData<int, int, int, int, int> MagazineReloads => new()
    {
        // clip, reserve, loaded → loaded after, reserve after
        { 30, 15, 5, 20, 0 },
        { 30, 100, 0, 30, 70 },
        { 30, 100, 29, 30, 99 },
        { 7, 3, 2, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(MagazineReloads))]
    public void A_magazine_reload_moves_what_is_needed_from_the_reserve(int clip, int reserve, int loaded, int after, int reserveAfter)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.bulletsPerClip = clip;
        // The reload step equals the magazine size, so everything moves in one go at the end. A
        // step smaller than the capacity gives the shell-by-shell reload tested further down.
        w.bulletsToReload = clip;
        w.ammo = reserve;
        w.bulletsLeft = loaded;
        f.TapReload();
        Assert.True(w.reloading);
        Assert.True(f.Iron.reloading);
        f.Seconds(w.reloadTime + 0.1f);
        Assert.False(w.reloading);
        Assert.Equal(after, w.bulletsLeft);
        Assert.Equal(reserveAfter, w.ammo);
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(0.5f, false)]
    public void Sprinting_away_from_a_magazine_reload_completes_it_past_half_time_and_loses_it_before(float sprintAt, bool completes)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.ammo = 15;
        w.bulletsLeft = 5;
        f.TapReload();
        Assert.True(w.reloading);
        // One frame is held back because the keys pressed next take effect on the following frame,
        // which puts the sprint at sprintAt itself.
        f.Seconds(sprintAt - (1f / 60f));
        f.Input.Press(Key.W).Press(Key.LeftShift);
        Assert.True(f.Host.StepUntil(() => !w.reloading, 60));
        Assert.True(f.Walker.canRun);
        // A completed reload takes all 15 reserve rounds, 5 + 15 = 20. A lost one leaves both
        // numbers as they were, so no rounds vanish with it.
        Assert.Equal(completes ? 20 : 5, w.bulletsLeft);
        Assert.Equal(completes ? 0 : 15, w.ammo);
    }

    [Fact]
    public void An_empty_magazine_reloads_by_itself()
    {
        using var f = new CombatFixture(gunIndex: 5);
        f.Ready();
        var w = f.Current;
        w.bulletsLeft = 1;
        f.Input.Press(MouseButton.Left);
        f.Step(3);
        f.Input.Release(MouseButton.Left);
        Assert.Equal(0, w.bulletsLeft);
        // Nothing presses the reload key here and the trigger is already up, so the reload can
        // only have been started by the weapon itself.
        f.Step(10);
        Assert.True(w.reloading);
        f.Seconds(w.reloadTime + 0.1f);
        // Holds only while the gun's starting reserve covers a full magazine, since the test does
        // not set ammo.
        Assert.Equal(w.bulletsPerClip, w.bulletsLeft);
    }

    [Fact]
    public void A_shell_by_shell_reload_loads_step_by_step_and_only_lets_fire_interrupt_after_two_steps()
    {
        using var f = new CombatFixture(gunIndex: 2);
        f.Ready();
        var w = f.Current;
        w.bulletsToReload = 2;
        w.bulletsLeft = 0;
        w.ammo = 20;
        f.TapReload();
        Assert.True(w.reloading);
        // The first step loads its two rounds at once, when the reload starts, and not after a
        // delay.
        Assert.Equal(2, w.bulletsLeft);

        // Fire held from the first step on: refused until four rounds are in.
        f.Input.Press(MouseButton.Left);
        Assert.True(f.Host.StepUntil(() => w.shotsFired > 0, 300));
        // Two steps of two rounds have left the reserve, 20 − 4 = 16. The shot then takes one of
        // the four loaded rounds, leaving the 3 checked below.
        Assert.Equal(16, w.ammo);
        Assert.False(w.reloading);
        Assert.Equal(3, w.bulletsLeft);
    }

    [Fact]
    public void A_shell_by_shell_reload_runs_to_a_full_tube_and_ends_with_the_last_step()
    {
        using var f = new CombatFixture(gunIndex: 2);
        f.Ready();
        var w = f.Current;
        w.bulletsLeft = 5;
        w.ammo = 10;
        f.TapReload();
        // Here the shotgun keeps its own step of one shell. The first goes in at once, 5 to 6, and
        // two more fill the tube to 8, so the reserve drops by three, from 10 to 7.
        Assert.Equal(6, w.bulletsLeft);
        Assert.True(f.Host.StepUntil(() => !w.reloading, 400));
        Assert.Equal(8, w.bulletsLeft);
        Assert.Equal(7, w.ammo);
        Assert.True(w.reloadLastStartTime > 2f);
    }

    [Fact]
    public void Next_and_previous_with_only_the_chosen_gun_leave_it_in_hand()
    {
        using var f = new CombatFixture(gunIndex: 6);
        f.Ready();
        // FindStep answers −1 when there is no other weapon to go to in that direction, so neither
        // scroll may start a switch.
        Assert.Equal(-1, f.Weapons.FindStep(1));
        Assert.Equal(-1, f.Weapons.FindStep(-1));
        f.Input.Scroll(1f);
        f.Step(2);
        f.Input.Scroll(-1f);
        f.Step(2);
        Assert.Equal(PlayerWeapons.Sniper, f.Weapons.currentWeapon);
        // The one selection counted is the gun drawn at the start; reselecting the same gun on a
        // scroll would raise it.
        Assert.Equal(1, f.Weapons.weaponSelections);
    }

    [Fact]
    public void Switching_lowers_the_old_gun_waits_and_raises_the_new_one_once_per_window()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon = true;
        f.Weapons.weaponOrder[PlayerWeapons.M1911].haveWeapon = true;
        f.Ready();
        f.Input.Scroll(1f);
        f.Step(1);
        // One frame after the scroll the old gun is still the current one, because it is lowered
        // before the change is made.
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
        Assert.True(f.Weapons.switching);
        // This second scroll falls inside the switch and must be ignored. If it counted, the cycle
        // would go on past the M1911 and the selection count below would be 3 instead of 2, the
        // first draw plus one switch.
        f.Input.Scroll(1f);
        f.Seconds(0.25f);
        Assert.Equal(PlayerWeapons.M1911, f.Weapons.currentWeapon);
        f.Seconds(1f);
        Assert.Equal(2, f.Weapons.weaponSelections);

        // Direct slot keys pick a weapon by number.
        f.Input.Tap(Key.Alpha5);
        f.Seconds(0.5f);
        Assert.Equal(PlayerWeapons.AK47, f.Weapons.currentWeapon);
    }

    [Fact]
    public void Dropping_the_gun_throws_it_away_and_falls_back_to_what_is_left()
    {
        using var f = new CombatFixture(gunIndex: 5);
        var dropped = new List<WeaponBehavior>();
        f.Weapons.onDropped = (w, _) => dropped.Add(w);
        f.Weapons.weaponOrder[PlayerWeapons.M1911].haveWeapon = true;
        f.Ready();
        f.Input.Tap(Key.Backspace);
        f.Seconds(0.5f);
        Assert.Single(dropped);
        Assert.Equal(PlayerWeapons.MP5, dropped[0].weaponNumber);
        Assert.False(dropped[0].haveWeapon);
        Assert.Equal(PlayerWeapons.M1911, f.Weapons.currentWeapon);

        // The last gun goes too: empty hands, and nothing left to cycle to.
        f.Seconds(1f);
        f.Input.Tap(Key.Backspace);
        f.Seconds(0.5f);
        Assert.Equal(PlayerWeapons.Unarmed, f.Weapons.currentWeapon);
        // Empty hands are a selectable state but not a weapon, so the total falls to zero while
        // currentWeapon still holds a valid number.
        Assert.Equal(0, f.Weapons.totalWeapons);
    }

    [Fact]
    public void A_shot_at_a_soldier_hurts_him_through_his_body_part_once_and_marks_the_hit()
    {
        AI? soldier = null;
        using var f = new CombatFixture(gunIndex: 6, world: () =>
        {
            // The navigation surface is baked first, so it already exists when the soldier is
            // built.
            NavSurface.Bake();
            soldier = EnemySoldier.Build("Guard", new Vector3(0f, 0f, 8f), 180f, 2, null, ai => ai.standWatch = true);
        });
        // Keeps the player alive and unhurt while the aim is lined up, whatever the guard does in
        // the meantime.
        f.Vitals.invulnerable = true;
        f.Ready();
        var body = soldier!.GetComponent<CharacterDamage>()!;
        var before = body.hitPoints;

        // The soldier's chest is below the player's eye: look down at it.
        f.Walker.mouseLookComponent!.rotationY = -3f;
        // Aiming narrows the spread, and the wait gives the gun time to come up, so the single
        // round goes where the view points.
        f.Input.Press(MouseButton.Right);
        f.Seconds(0.6f);
        f.Input.Hold(MouseButton.Left, 1);
        f.Step(3);
        Assert.Equal(1, f.Current.shotsFired);
        // One round means one delivery, even though the soldier's body is made of parts; counting
        // a part twice would show here.
        Assert.Equal(1, f.Current.damageDeliveries);
        Assert.True(body.hitPoints < before, $"hit points stayed at {body.hitPoints}");
        Assert.True(f.Vitals.hitTime > 2f);
    }

    [Fact]
    public void The_fire_mode_steps_through_semi_and_burst_and_a_burst_fires_its_three_shots_per_press()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.fireModeSelectable = true;
        // With burst allowed the modes run 0, 1, 2 and back to 0, where 0 is automatic, 1
        // semi-automatic and 2 burst. Without it the switch goes between 0 and 1 only.
        w.burstAndAuto = true;
        f.Input.Tap(Key.B);
        f.Step(2);
        Assert.Equal(1, w.fireModeState);
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.5f);
        f.Input.Release(MouseButton.Left);
        Assert.Equal(1, w.shotsFired);

        // The mode changes only once the gun has come back to rest after the shot.
        f.Seconds(1f);
        f.Input.Tap(Key.B);
        f.Step(2);
        Assert.Equal(2, w.fireModeState);
        f.Input.Press(MouseButton.Left);
        f.Seconds(1f);
        f.Input.Release(MouseButton.Left);
        // The counter runs on from the semi-automatic shot, hence the 1. The trigger is held for a
        // second, so the burst must stop by itself after burstShots.
        Assert.Equal(1 + w.burstShots, w.shotsFired);

        f.Seconds(1f);
        f.Input.Tap(Key.B);
        f.Step(2);
        Assert.Equal(0, w.fireModeState);
    }

    /// <summary>
    /// With every weapon's view taken away nothing of the shots is drawn, yet the weapon decides as before: a second
    /// of automatic fire at a wall spends the same rounds and lands the same hits and damage as with its view.
    /// </summary>
    [Fact]
    public void A_weapon_without_its_view_fires_spends_and_hurts_exactly_as_with_it()
    {
        (int Left, int Shots, int Hits, float Damage, int Flashes) Burst(bool drawn)
        {
            ShotTarget? target = null;
            using var f = new CombatFixture(gunIndex: 4, world: () => target = CombatFixture.Target(new Vector3(0f, 1.7f, 6f), new Vector3(1.2f, 1.2f, 0.5f)));
            if (!drawn)
            {
                foreach (var w in f.Weapons.weaponOrder)
                {
                    // The view goes before Ready, so the whole burst runs without it.
                    EngineObject.Destroy(w.GetComponent<WeaponView>()!);
                }
            }

            f.Ready();
            var gun = f.Current;
            f.Input.Press(MouseButton.Left);
            f.Seconds(1f);
            f.Input.Release(MouseButton.Left);
            f.Step(5);
            return (gun.bulletsLeft, gun.shotsFired, target!.hits, target.total, gun.view != null ? gun.view.muzzleFlashes : 0);
        }

        var shown = Burst(drawn: true);
        var bare = Burst(drawn: false);
        Assert.InRange(shown.Shots, 10, 11);
        Assert.True(shown.Hits > 0);
        Assert.Equal(shown.Shots, shown.Flashes);
        // The tuples must match exactly, damage included, apart from the flashes: with no view the
        // last item is 0, while the shown run has one flash per shot.
        Assert.Equal((shown.Left, shown.Shots, shown.Hits, shown.Damage, 0), bare);
    }
}
