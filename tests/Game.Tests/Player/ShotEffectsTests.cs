/*
 * Fires real shots in small worlds and checks what follows: impacts and marks on a wall, tracers,
 * barrel smoke, and the states of the weapon's animators. The flashlight, the camera switch and
 * the throwing of a carried body are covered too. Facing builds a wall ahead of the player and
 * Burst holds the trigger for a given time; tests that need a single shot press for one frame
 * instead. Timing carries much of the meaning, since many checks catch an effect partway through
 * and again once it is over.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>What real shots leave behind: impacts, marks, tracers, barrel smoke; the flashlight; the weapon's animations.</summary>
public class ShotEffectsTests
{
    private const int SoldierLayer = LayerNames.Soldier;

    /// <summary>
    /// Puts a wall ahead of the player with the given tag and layer. It is 0.4 thick and centred at
    /// Z 6, so its near face is at 5.8. Only a wall on the soldier layer gets a ShotTarget, because
    /// only those cases count hits.
    /// </summary>
    private static CombatFixture Facing(string tag, int layer, int gunIndex = 4) => new(gunIndex, world: () =>
    {
        var wall = TestWorlds.Box("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(6f, 3f, 0.4f), tag);
        wall.Layer = layer;
        if (layer == SoldierLayer)
        {
            wall.AddComponent<ShotTarget>();
        }
    });

    private static void Burst(CombatFixture f, float seconds)
    {
        f.Input.Press(MouseButton.Left);
        f.Seconds(seconds);
        f.Input.Release(MouseButton.Left);
        // One more frame lets the game see the release before the caller goes on.
        f.Step(1);
    }

    /// <summary>
    /// A mark needs both a suitable tag and a suitable layer: Metal is marked on the default layer
    /// but not on the soldier layer, and Wood is not marked on layer 9. The impact is counted in
    /// every case, with or without a mark.
    /// </summary>
    [Theory]
    [InlineData("Stone", LayerNames.Default, true)]
    [InlineData("Metal", LayerNames.Default, true)]
    [InlineData("Metal", SoldierLayer, false)]
    [InlineData("Flesh", SoldierLayer, false)]
    [InlineData("NoHitMark", LayerNames.Default, false)]
    [InlineData("Usable", LayerNames.Default, false)]
    [InlineData("Wood", 9, false)]
    public void Every_shot_makes_an_impact_and_marks_only_surfaces_that_take_them(string tag, int layer, bool marks)
    {
        using var f = Facing(tag, layer);
        f.Ready();
        var fx = f.Walker.GetComponentInChildren<WeaponEffects>()!;
        var gun = f.Current;
        Burst(f, 0.45f);
        Assert.InRange(gun.shotsFired, 3, 6);
        var wall = GameObject.Find("Wall")!;
        Assert.Equal(gun.shotsFired, fx.impactCount);
        // Marks are looked up under the wall, so they must be attached to what they hit to be
        // found.
        var stuck = wall.GetComponentsInChildren<FadeOutDecals>();
        Assert.Equal(marks ? gun.shotsFired : 0, stuck.Length);
        foreach (var mark in stuck)
        {
            // On the face toward the shooter, not inside the wall.
            Assert.InRange(mark.Transform.Position.Z, 5.7f, 5.85f);
        }

        if (layer == SoldierLayer)
        {
            Assert.Equal(gun.shotsFired, wall.GetComponent<ShotTarget>()!.hits);
        }
    }

    [Fact]
    public void Shots_fire_tracers_from_the_muzzle_toward_the_aim()
    {
        using var f = Facing("Stone", LayerNames.Default);
        f.Ready();
        var fx = f.Walker.GetComponentInChildren<WeaponEffects>()!;
        var tracers = fx.playerTracerParticles!;
        Assert.Equal(0, tracers.ParticleCount);
        f.Input.Press(MouseButton.Left);
        f.Step(1);
        f.Input.Release(MouseButton.Left);
        Assert.True(tracers.ParticleCount >= 1);
        var buffer = new Particle[ParticleSystem.DefaultMaxParticles];
        var n = tracers.GetParticles(buffer);
        // GetParticles returns how many entries it filled, so the last valid one is at n - 1. The
        // earlier check for at least one particle keeps that index from going below zero.
        var v = buffer[n - 1].Velocity;
        // A dot product above 0.95 keeps the tracer within about 18 degrees of straight ahead.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitZ) > 0.95f, $"the tracer flies toward the wall, not {v}");
        Assert.Equal(tracers.StartSpeed, v.Length(), 2);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(1f, true)]
    public void The_barrel_smokes_after_a_long_string_once_the_shooting_stops(float burstSeconds, bool smokes)
    {
        using var f = Facing("Stone", LayerNames.Default);
        f.Ready();
        var gun = f.Current;
        var smoke = gun.view!.barrelSmoke!;
        Burst(f, burstSeconds);
        // Confirms the setup first: the short burst has to stay under barrelSmokeShots and the
        // long one has to reach it, or the smoke checks would prove nothing.
        Assert.Equal(smokes, gun.shotsFired >= gun.barrelSmokeShots);

        // Not at once: it waits a moment after the string.
        f.Seconds(0.3f);
        Assert.Equal(0, smoke.ParticleCount);
        // Makes 0.65 seconds since the burst. Smoke is absent at 0.3 and must have come by now,
        // and just once.
        f.Seconds(0.35f);
        Assert.Equal(smokes ? 1 : 0, gun.view!.barrelSmokes);
        Assert.Equal(smokes, smoke.ParticleCount > 0);
    }

    [Fact]
    public void Firing_again_stops_the_barrel_smoke()
    {
        using var f = Facing("Stone", LayerNames.Default);
        f.Ready();
        var gun = f.Current;
        Burst(f, 1f);
        f.Seconds(0.5f);
        var puffs = gun.view!.barrelSmoke!.ParticleCount;
        Assert.True(puffs > 0);
        f.Input.Press(MouseButton.Left);
        f.Step(1);
        f.Input.Release(MouseButton.Left);
        f.Seconds(0.05f);
        // The count may fall as old puffs fade, but it must not rise.
        Assert.True(gun.view!.barrelSmoke.ParticleCount <= puffs, "no new smoke while shooting again");
    }

    /// <summary>
    /// The first weapon is kept in a variable because f.Current changes with the switch, and the
    /// lights of the gun put away still have to be checked afterwards.
    /// </summary>
    [Fact]
    public void The_flashlight_toggles_with_its_key_and_goes_out_when_the_weapon_is_put_away()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var m4 = f.Current;
        Assert.True(m4.useLight);
        Assert.False(m4.spotLight!.Enabled);
        f.Input.Tap(Key.L);
        f.Step(2);
        Assert.True(m4.lightOn);
        Assert.True(m4.spotLight.Enabled && m4.pointLight!.Enabled && m4.lightConeMesh!.Enabled);
        f.Input.Tap(Key.L);
        f.Step(2);
        Assert.False(m4.lightOn);
        Assert.False(m4.spotLight.Enabled || m4.pointLight.Enabled || m4.lightConeMesh.Enabled);

        // On again, then a switch to the pistol puts it out; the pistol's own light stays off.
        f.Input.Tap(Key.L);
        f.Step(2);
        f.Weapons.weaponOrder[PlayerWeapons.M1911].haveWeapon = true;
        f.Input.Tap(Key.Alpha2);
        f.Seconds(1f);
        Assert.Equal(PlayerWeapons.M1911, f.Weapons.currentWeapon);
        Assert.False(m4.spotLight.Enabled || m4.pointLight.Enabled || m4.lightConeMesh.Enabled);
        Assert.False(f.Current.spotLight!.Enabled);
    }

    [Fact]
    public void A_shot_kicks_the_gun_model_back_and_it_settles_to_neutral()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var gun = f.Current;
        var anim = gun.WeaponAnimationComponent!;
        // This is the animated model's own transform, not the weapon's, so the kick is measured
        // apart from the hip and aim poses. Its neutral place is the local origin, hence the check
        // on Length at the end.
        var model = anim.Transform;
        Assert.NotEqual("Fire", anim.GetCurrentStateInfo(0).Name);
        f.Input.Press(MouseButton.Left);
        f.Step(1);
        f.Input.Release(MouseButton.Left);
        f.Step(2);
        Assert.Equal("Fire", anim.GetCurrentStateInfo(0).Name);
        Assert.True(model.LocalPosition.Z < -0.005f, $"the gun kicks back, at {model.LocalPosition}");
        f.Seconds(0.6f);
        Assert.Equal("Neutral", anim.GetCurrentStateInfo(0).Name);
        Assert.True(model.LocalPosition.Length() < 0.002f);
    }

    [Fact]
    public void A_reload_dips_the_gun_and_a_switch_lowers_the_old_one_and_readies_the_new()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var m4 = f.Current;
        m4.bulletsLeft = 10;
        f.TapReload();
        f.Seconds(0.5f);
        Assert.Equal("Reload", m4.WeaponAnimationComponent!.GetCurrentStateInfo(0).Name);
        Assert.True(m4.WeaponAnimationComponent.Transform.LocalPosition.Y < -0.03f);
        // Half a second of the reload has already passed, so waiting the full reloadTime again
        // ends safely after it. The magazine then goes from 10 to 30.
        f.Seconds(m4.reloadTime);
        Assert.Equal(30, m4.bulletsLeft);

        f.Weapons.weaponOrder[PlayerWeapons.M1911].haveWeapon = true;
        f.Input.Tap(Key.Alpha2);
        // Three frames in, the old gun is still being lowered, so the check reads it through m4.
        f.Step(3);
        Assert.Equal("Switch", m4.WeaponAnimationComponent.GetCurrentStateInfo(0).Name);
        f.Seconds(0.3f);
        var pistol = f.Current;
        Assert.Equal(PlayerWeapons.M1911, f.Weapons.currentWeapon);
        var state = pistol.WeaponAnimationComponent!.GetCurrentStateInfo(0).Name;
        // Either state is accepted, because the new gun may still be coming up or may already be
        // ready at this moment.
        Assert.True(state is "Ready" or "SwitchReverse", $"the new gun is raised, not '{state}'");
    }

    [Fact]
    public void The_shotgun_pumps_after_a_shot()
    {
        using var f = new CombatFixture(gunIndex: 2);
        f.Ready();
        var shotgun = f.Current;
        var pump = shotgun.ShotgunModelAnim!;
        // Kept because the pump's rest position need not be zero; both the slide back and the
        // return are measured against it.
        var rest = pump.Transform.LocalPosition;
        f.Input.Press(MouseButton.Left);
        f.Step(1);
        f.Input.Release(MouseButton.Left);
        f.Seconds(0.15f);
        Assert.Equal("Pump", pump.GetCurrentStateInfo(0).Name);
        Assert.True(pump.Transform.LocalPosition.Z < rest.Z - 0.02f, "the pump slides back");
        f.Seconds(1f);
        Assert.Equal(rest.Z, pump.Transform.LocalPosition.Z, 3);
    }

    [Fact]
    public void Changing_the_camera_mode_selects_the_weapon_in_hand_again()
    {
        using var f = new CombatFixture(4);
        f.Ready();
        var selections = f.Weapons.weaponSelections;
        f.Input.Tap(Key.F5);
        f.Seconds(1f);
        Assert.True(f.Walker.cameraControlComponent!.thirdPersonActive);
        // Exactly one more selection is allowed, so a switch of view that selected the weapon
        // twice would fail here too.
        Assert.Equal(selections + 1, f.Weapons.weaponSelections);
        Assert.Equal(PlayerWeapons.M4, f.Weapons.currentWeapon);
    }

    [Fact]
    public void A_carried_body_thrown_with_fire_does_not_fire_the_gun_on_that_press()
    {
        using var f = new CombatFixture(4, world: () =>
        {
            // The pedestal is 1.5 high and centred at 0.75, so its top is at 1.5. The crate is 0.5
            // high and centred at 1.75, so it rests on that top, in front of the player and within
            // reach.
            TestWorlds.Box("Pedestal", new Vector3(0f, 0.75f, 1.9f), new Vector3(0.6f, 1.5f, 0.6f), "Wood");
            var crate = TestWorlds.Box("Crate", new Vector3(0f, 1.75f, 1.9f), new Vector3(0.5f), "Wood");
            crate.AddComponent<Rigidbody>().Mass = 2f;
        });
        var drag = f.Walker.GameObject.AddComponent<DragRigidbody>();
        f.Ready();
        var gun = f.Current;
        f.Input.Press(Key.F);
        f.Seconds(0.5f);
        Assert.True(drag.dragState);
        // Equal times show that both components took the same key press.
        Assert.Equal(f.Vitals.usePressTime, drag.usePressTime);

        // The fire press throws; holding it on fires nothing.
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.4f);
        Assert.False(drag.dragState);
        Assert.Equal(0, gun.shotsFired);
        Assert.True(GameObject.Find("Crate")!.GetComponent<Rigidbody>()!.Velocity.Length() > 0.5f, "the crate was thrown");
        f.Input.Release(MouseButton.Left);
        f.Input.Release(Key.F);
        // The release must be seen first, so that the next press counts as a new one and not as
        // the throw still being held.
        f.Step(2);

        // The next press is a shot.
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.1f);
        f.Input.Release(MouseButton.Left);
        Assert.True(gun.shotsFired >= 1);
    }
}
