/*
 * Checks what happens around a shot rather than the shot itself: when an empty gun clicks, when
 * the fire mode may change, how the gun is tinted in shade, and how the camera moves during
 * switches, swings and reloads. The tests drive a CombatFixture by input and stepped frames, and
 * much depends on timing, since the gun has to come back to rest before some inputs count. Small
 * helpers turn the results into something comparable: a count of recorded clicks, the camera's
 * yaw, and the set of camera clips seen over a span of frames. The shade tests build their world
 * with Yard, and the last test reads what the soldiers are told about an attack.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>
/// The gun's empty click and fire-mode change waiting for it to settle, its shading in the shade, and the camera's
/// own moves for switching, swinging and reloading, including their reset when the view changes.
/// </summary>
public class WeaponSettleAndViewTests
{
    /// <summary>
    /// Counts the recorded plays of the empty-click sound by its name, not by weapon. The tests
    /// therefore take a count beforehand and compare the difference.
    /// </summary>
    private static int Clicks(WeaponBehavior w) => AudioSystem.Require().RecordedClip(w.noammoSnd!.Name).Length;

    private static ClipPlayer CameraClips(CombatFixture f) => f.Weapons.cameraControl!.cameraAnimation!;

    /// <summary>The camera's own yaw on the rig, degrees (positive to the right).</summary>
    private static float CameraYaw(CombatFixture f)
    {
        // The local rotation leaves out the player's own heading, so only the camera's animated
        // turn is measured. A forward vector of (0, 0, 1) gives 0 degrees and (1, 0, 0) gives 90;
        // a small pure nod leaves X at 0 and so does not count as yaw.
        var fwd = Vector3.Transform(Vector3.UnitZ, f.Weapons.cameraControl!.Transform.LocalRotation);
        return MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
    }

    /// <summary>Steps the frames and gathers every camera clip seen playing.</summary>
    private static HashSet<string> CameraClipsDuring(CombatFixture f, float seconds)
    {
        // Clips are gathered frame by frame because a short one may have ended before the span is
        // over. The frame count is cut to a whole number, so a part frame at the end is not
        // stepped.
        var seen = new HashSet<string>();
        var clips = CameraClips(f);
        for (var i = 0; i < (int)(seconds / CombatFixture.Frame); i++)
        {
            f.Step(1);
            foreach (var s in clips.States)
            {
                if (s.Enabled)
                {
                    seen.Add(s.Name);
                }
            }
        }

        return seen;
    }

    [Fact]
    public void An_empty_gun_clicks_once_per_pull_and_only_once_it_has_settled_after_its_last_shot()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.bulletsLeft = 1;
        // With no reserve the weapon cannot reload, which leaves the click as the only answer to
        // the trigger. The next test gives it 60 rounds and expects the reload instead.
        w.ammo = 0;
        var before = Clicks(w);

        // The last round goes; the trigger stays held while the gun recoils and comes back to rest.
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.3f);
        Assert.Equal(1, w.shotsFired);
        // The trigger is still down and the magazine empty, yet no click is due while the gun is
        // recoiling.
        Assert.Equal(0, w.dryFires);
        f.Seconds(1.5f);
        Assert.Equal(1, w.dryFires);
        // A further second on the same pull must add nothing; the count stays at 1 until the
        // trigger has been let go and pulled again.
        f.Seconds(1f);
        f.Input.Release(MouseButton.Left);
        Assert.Equal(1, w.dryFires);

        f.Step(2);
        f.Input.Hold(MouseButton.Left, 3);
        f.Step(3);
        Assert.Equal(2, w.dryFires);
        Assert.Equal(before + 2, Clicks(w));
        Assert.False(w.reloading);
    }

    [Fact]
    public void An_empty_magazine_with_rounds_in_reserve_reloads_instead_of_clicking()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.bulletsLeft = 0;
        w.ammo = 60;
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.5f);
        Assert.True(w.reloading);
        Assert.Equal(0, w.dryFires);
        f.Input.Release(MouseButton.Left);
    }

    [Fact]
    public void The_fire_mode_waits_until_the_gun_has_settled_after_a_shot()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.fireModeSelectable = true;
        f.Input.Hold(MouseButton.Left, 2);
        f.Step(4);
        Assert.Equal(1, w.shotsFired);
        // A tap during the recoil is dropped, not kept for later. Had it been remembered, the tap
        // after the wait would have carried the mode past 1.
        f.Input.Tap(Key.B);
        f.Step(2);
        Assert.Equal(0, w.fireModeState);

        f.Seconds(1f);
        f.Input.Tap(Key.B);
        f.Step(2);
        Assert.Equal(1, w.fireModeState);
    }

    /// <summary>
    /// The fade does not follow from the mode alone. With several pellets it is 2 in both rows.
    /// With one pellet semi-automatic gives 3.5 and burst 6.5, but a return to mode 0 gives 6.5
    /// when coming from semi-automatic and 3.5 when coming from burst.
    /// </summary>
    public static TheoryData<bool, int, int, int, float> FireModeSteps => new()
    {
        // burst and auto, pellets, presses of the switch, mode reached, muzzle flash fade
        { false, 1, 1, 1, 3.5f },
        { false, 1, 2, 0, 6.5f },
        { true, 1, 2, 2, 6.5f },
        { true, 1, 3, 0, 3.5f },
        { false, 8, 1, 1, 2f },
        { true, 8, 2, 2, 2f },
    };

    [Theory]
    [MemberData(nameof(FireModeSteps))]
    public void Each_fire_mode_change_clicks_and_sets_how_fast_the_flash_fades(bool burstAndAuto, int pellets, int presses, int mode, float fade)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.fireModeSelectable = true;
        w.burstAndAuto = burstAndAuto;
        w.projectileCount = pellets;
        var before = Clicks(w);
        for (var i = 0; i < presses; i++)
        {
            f.Input.Tap(Key.B);
            // Each tap gets its own frames so that it counts as a separate press. No shot has been
            // fired, so there is no recoil to wait for.
            f.Step(2);
        }

        Assert.Equal(mode, w.fireModeState);
        Assert.Equal(fade, w.muzzleFlashReduction);
        // A mode change plays the same sound as an empty gun, so the click counter rises by one
        // for each press.
        Assert.Equal(before + presses, Clicks(w));
    }

    /// <summary>A sun shining steeply down from the front; optionally a roof over the yard.</summary>
    private static CombatFixture Yard(bool roof) => new(gunIndex: 4, world: () =>
    {
        var sun = new GameObject("Sun");
        // Turning +Z by 60 degrees about X gives roughly (0, −0.87, 0.5), so the light travels
        // mostly downwards.
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        if (roof)
        {
            // The roof reaches 30 metres to each side. A line towards the sun from 1.7 m up drifts
            // only about 1.3 m sideways before it meets the roof, so the player is well covered.
            TestWorlds.Box("Roof", new Vector3(0f, 4f, 0f), new Vector3(60f, 0.5f, 60f));
        }
    });

    private static (MeshRenderer Part, Color Base) APart(WeaponBehavior w)
    {
        // Picks a lit, opaque part and leaves out the muzzle flash, so the colour read is one the
        // shade tint applies to. The base colour must be taken early, because the test later
        // compares the tinted colour with it.
        var part = w.weaponModel!.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r != w.view!.muzzleFlash && !r.SharedMaterial.Unlit && r.SharedMaterial.Blend == BlendMode.Opaque);
        return (part, part.SharedMaterial.Color);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void The_gun_takes_the_shade_tint_when_the_sun_is_blocked(bool roof, bool sceneSaysShade, bool shaded)
    {
        using var f = Yard(roof);
        f.Step(1);
        var w = f.Current;
        var (part, baseColor) = APart(w);
        if (sceneSaysShade)
        {
            // In manual mode the view keeps the inShade value it is given instead of working it
            // out from the sun, so the gun stays shaded in the open yard.
            w.view!.manualShadingMode = true;
            w.view!.inShade = true;
        }

        f.Ready();
        Assert.Equal(shaded, w.view!.inShade);
        var shade = f.Weapons.shadeColor;
        // White is the neutral tint, as multiplying by it leaves a part's colour unchanged.
        var expected = shaded ? shade : Color.White;
        Assert.InRange(w.view!.shadeTint.R, expected.R - 0.02f, expected.R + 0.02f);
        Assert.InRange(w.view!.shadeTint.B, expected.B - 0.02f, expected.B + 0.02f);

        // The tint multiplies the part's own colour rather than painting over it.
        var c = part.SharedMaterial.Color;
        Assert.InRange(c.R, (baseColor.R * w.view!.shadeTint.R) - 0.01f, (baseColor.R * w.view!.shadeTint.R) + 0.01f);
        Assert.InRange(c.G, (baseColor.G * w.view!.shadeTint.G) - 0.01f, (baseColor.G * w.view!.shadeTint.G) + 0.01f);
    }

    [Fact]
    public void Stepping_out_of_the_shade_brings_the_gun_back_to_full_light()
    {
        using var f = Yard(roof: true);
        f.Ready();
        var w = f.Current;
        Assert.True(w.view!.inShade);
        EngineObject.Destroy(GameObject.Find("Roof")!);
        // The wait covers both noticing the open sky and the tint's gradual return to white, which
        // is why the check below accepts anything above 0.97.
        f.Seconds(2f);
        Assert.False(w.view!.inShade);
        Assert.True(w.view!.shadeTint.R > 0.97f && w.view!.shadeTint.B > 0.97f, $"tint stayed at {w.view!.shadeTint}");
    }

    /// <summary>
    /// The M4 and the AK47 share one camera move, so the weapon number is checked as well to show
    /// that the right gun is in hand.
    /// </summary>
    public static TheoryData<int, int, string> ReloadMoves => new()
    {
        { 1, PlayerWeapons.M1911, "CamReloadPistol" },
        { 4, PlayerWeapons.M4, "CamReloadAK47" },
        { 3, PlayerWeapons.AK47, "CamReloadAK47" },
        { 5, PlayerWeapons.MP5, "CamReloadMP5" },
        { 2, PlayerWeapons.Shotgun, "CamReloadSingle" },
    };

    [Theory]
    [MemberData(nameof(ReloadMoves))]
    public void A_reload_plays_its_camera_move(int gunIndex, int weapon, string clip)
    {
        using var f = new CombatFixture(gunIndex);
        f.Ready();
        var w = f.Current;
        Assert.Equal(weapon, w.weaponNumber);
        // An empty gun with rounds in reserve makes sure the reload is accepted; a full magazine
        // would leave nothing to load.
        w.bulletsLeft = 0;
        w.ammo = 40;
        f.TapReload();
        var seen = CameraClipsDuring(f, 1f);
        Assert.Contains(clip, seen);
    }

    [Fact]
    public void A_switch_nods_the_view_and_the_nod_settles_back()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        f.Weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon = true;
        f.Input.Tap(Key.Alpha5);
        var seen = CameraClipsDuring(f, 0.2f);
        Assert.Contains("CamSwitch", seen);
        // A positive X angle tips the view down. It is read after 0.2 s, while the nod is still
        // under way, and must be back to exactly zero once the switch is over.
        Assert.True(f.Weapons.cameraControl!.CameraAnglesAnim.X > 0f, "the view did not dip during the switch");
        f.Seconds(2f);
        Assert.Equal(PlayerWeapons.AK47, f.Weapons.currentWeapon);
        Assert.Equal(Vector3.Zero, f.Weapons.cameraControl.CameraAnglesAnim);
        Assert.InRange(CameraYaw(f), -0.5f, 0.5f);
    }

    [Fact]
    public void Knife_swings_turn_the_view_left_then_right()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        f.Weapons.weaponOrder[PlayerWeapons.Backup].haveWeapon = true;
        f.Input.Tap(Key.Alpha1);
        f.Seconds(1.2f);
        var knife = f.Current;
        var extremes = new List<(float Min, float Max, bool Left, bool Right)>();
        // The first swing goes left and the second right, so two rounds of the loop cover both.
        // Yaw is positive to the right, so a left swing shows up in Min and a right one in Max.
        for (var swing = 0; swing < 2; swing++)
        {
            f.Input.Hold(MouseButton.Left, 1);
            float min = 0f, max = 0f;
            bool left = false, right = false;
            for (var i = 0; i < 40; i++)
            {
                f.Step(1);
                var yaw = CameraYaw(f);
                min = MathF.Min(min, yaw);
                max = MathF.Max(max, yaw);
                left |= CameraClips(f).IsPlaying("CamMeleeSwingLeft");
                right |= CameraClips(f).IsPlaying("CamMeleeSwingRight");
            }

            extremes.Add((min, max, left, right));
            // Waits out the knife's own rate with 0.3 s to spare; a press made sooner could be
            // refused and the second swing would be missing.
            f.Seconds(knife.fireRate + 0.3f);
        }

        Assert.True(extremes[0].Left && !extremes[0].Right);
        // The view may overshoot a little on the way back, so the test asks for more than one
        // degree to the left and for less movement to the right than that.
        Assert.True(extremes[0].Min < -1f && -extremes[0].Min > extremes[0].Max, $"left swing turned the view {extremes[0].Min:0.00}..{extremes[0].Max:0.00}");
        Assert.True(extremes[1].Right && !extremes[1].Left);
        Assert.True(extremes[1].Max > 1f && extremes[1].Max > -extremes[1].Min, $"right swing turned the view {extremes[1].Min:0.00}..{extremes[1].Max:0.00}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Changing_the_view_mid_move_drops_the_camera_move_and_rests_the_gun(bool knife)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        if (knife)
        {
            f.Weapons.weaponOrder[PlayerWeapons.Backup].haveWeapon = true;
            f.Input.Tap(Key.Alpha1);
            f.Seconds(1.2f);
        }

        var weapon = f.Weapons.currentWeapon;
        f.Input.Hold(MouseButton.Left, 1);
        // The knife needs eight frames for its swing to have turned the camera, while the gun's
        // kick is there after two. The checks that follow prove there is something to reset before
        // the view changes.
        f.Step(knife ? 8 : 2);
        var control = f.Weapons.cameraControl!;
        if (knife)
        {
            Assert.NotEqual(Vector3.Zero, control.CameraAnglesAnim);
        }
        else
        {
            Assert.NotEqual(0f, f.Current.randZkick);
        }

        f.Input.Tap(Key.F5);
        f.Step(2);
        Assert.True(control.thirdPersonActive);
        Assert.Equal(Vector3.Zero, control.CameraAnglesAnim);
        Assert.True(CameraClips(f).IsPlaying("CamIdle"));
        // Only the left clip needs checking, since the first swing after drawing the knife is a
        // left one.
        Assert.False(CameraClips(f).IsPlaying("CamMeleeSwingLeft"));
        Assert.Equal(0f, f.Current.randZkick);
        Assert.Equal(weapon, f.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    public void Soldiers_are_told_whether_the_last_attack_was_silent(bool knife, bool silencedGun, bool silent)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        if (knife)
        {
            f.Weapons.weaponOrder[PlayerWeapons.Backup].haveWeapon = true;
            f.Input.Tap(Key.Alpha1);
            f.Seconds(1.2f);
        }

        // The flag is also set to false on the knife, so the row that expects silence from it
        // shows that a knife is silent without the flag.
        f.Current.initialSilentShots = silencedGun;
        f.Input.Hold(MouseButton.Left, 1);
        f.Step(3);
        var target = Skirmish.Game.Enemies.PlayerTargetLink.Find()!;
        // Guns count shots and the knife counts swings, so the sum covers both. It shows that an
        // attack took place and that the flag read next is not just a starting value.
        Assert.True(f.Current.shotsFired + f.Current.meleeSwings > 0);
        Assert.Equal(silent, target.WeaponSilentShots);
        Assert.True(target.WeaponShootStartTime > 2f);
    }
}
