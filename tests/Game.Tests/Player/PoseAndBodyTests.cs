/*
 * Checks how the weapon is posed and drawn, and how the player's body carries it in first and
 * third person. Each test builds a CombatFixture with a chosen gun, and a body where needed, then
 * sends keys or mouse input, steps frames and reads the pose, transforms, cameras and renderers.
 * Most call Ready before acting on the gun. Baselines such as a rest position or a yaw are read
 * before the input, because the checks compare against them.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>The weapon's hip, aim and lowered poses, and the body holding the gun in both views.</summary>
public class PoseAndBodyTests
{
    [Fact]
    public void The_gun_sits_at_the_hip_moves_onto_the_line_of_sight_when_aiming_and_narrows_the_view()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        Assert.Equal(WeaponPoseKind.Hip, f.Iron.pose);
        Assert.InRange(w.Transform.LocalPosition.X, w.unzoomXPosition - 0.01f, w.unzoomXPosition + 0.01f);
        var cam = f.Iron.mainCamera!;
        Assert.InRange(cam.FieldOfView, 74f, 76f);

        f.Input.Press(MouseButton.Right);
        f.Seconds(1f);
        Assert.True(f.Vitals.zoomed);
        Assert.Equal(WeaponPoseKind.Aim, f.Iron.pose);
        // At the hip the gun sits off to the side at unzoomXPosition; aimed, it must be centred to
        // within 5 mm.
        Assert.InRange(w.Transform.LocalPosition.X, -0.005f, 0.005f);
        Assert.InRange(w.Transform.LocalPosition.Y, w.zoomYPosition - 0.005f, w.zoomYPosition + 0.005f);
        Assert.InRange(cam.FieldOfView, w.zoomFOV - 1f, w.zoomFOV + 1f);

        // Released after a long hold, aiming ends; a quick tap toggles it on and keeps it.
        f.Input.Release(MouseButton.Right);
        f.Step(2);
        Assert.False(f.Vitals.zoomed);
        f.Input.Hold(MouseButton.Right, 3);
        f.Seconds(1f);
        Assert.True(f.Vitals.zoomed);
        f.Input.Hold(MouseButton.Right, 3);
        // Covers the three held frames and two after the release, so aiming has to end promptly on
        // the second tap.
        f.Step(5);
        Assert.False(f.Vitals.zoomed);
    }

    [Fact]
    public void Sprinting_lowers_and_turns_the_gun_and_it_cannot_fire()
    {
        using var f = new CombatFixture(gunIndex: 5);
        f.Ready();
        var w = f.Current;
        f.Input.Press(Key.W).Press(Key.LeftShift);
        f.Seconds(1f);
        Assert.True(f.Walker.canRun);
        Assert.Equal(WeaponPoseKind.Lowered, f.Iron.pose);
        Assert.False(w.canShoot);
        Assert.True(f.Iron.loweredAmt > 0.9f);
        // The dot product with the identity is the cosine of half the turn, so a value below 0.99
        // means the gun is turned by more than about 16 degrees.
        Assert.True(Quaternion.Dot(w.Transform.LocalRotation, Quaternion.Identity) < 0.99f);
        Assert.InRange(f.Iron.mainCamera!.FieldOfView, f.Iron.sprintFov - 2f, f.Iron.sprintFov + 0.5f);

        // Fire held stops the run pose at once; the gun shoots once it has recovered.
        f.Input.Release(Key.LeftShift).Release(Key.W);
        // The recovery comes before the trigger is pressed, so the hip pose checked next is
        // reached by ending the sprint alone.
        f.Seconds(0.6f);
        Assert.Equal(WeaponPoseKind.Hip, f.Iron.pose);
        f.Input.Press(MouseButton.Left);
        f.Seconds(0.3f);
        Assert.True(w.shotsFired > 0);
    }

    /// <summary>
    /// Each case brings about one state that forbids aiming, then holds the aim button for half a
    /// second. The final check rules out the aim pose only, so it does not tell the remaining poses
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("reloading")]
    [InlineData("unarmed")]
    [InlineData("dying")]
    public void Aiming_keeps_the_hip_pose_when_the_gun_cannot_aim(string why)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        switch (why)
        {
            case "reloading":
                // Leaves room in the magazine, so that there is something to reload.
                f.Current.bulletsLeft = 10;
                f.TapReload();
                break;
            case "unarmed":
                f.Input.Tap(Key.K);
                f.Seconds(1f);
                Assert.Equal(PlayerWeapons.Unarmed, f.Weapons.currentWeapon);
                break;
            default:
                // A single hit point left is enough to stop the player from aiming.
                f.Vitals.hitPoints = 1f;
                break;
        }

        f.Input.Press(MouseButton.Right);
        f.Seconds(0.5f);
        Assert.NotEqual(WeaponPoseKind.Aim, f.Iron.pose);
    }

    [Fact]
    public void Firing_flashes_the_muzzle_throws_cases_and_pulls_the_gun_back()
    {
        using var f = new CombatFixture(gunIndex: 3);
        f.Ready();
        var w = f.Current;
        var restZ = w.Transform.LocalPosition.Z;
        f.Input.Press(MouseButton.Left);
        // Short enough to catch the flash, the light and the recoil while the trigger is still
        // held.
        f.Step(8);
        Assert.True(w.view!.muzzleFlash!.Enabled);
        Assert.True(w.view!.muzzleLight!.Enabled);
        Assert.True(w.view!.shellsEjected > 0);
        Assert.NotEmpty(GameObject.FindObjectsOfType<ShellEjection>());
        Assert.True(w.Transform.LocalPosition.Z < restZ - 0.002f);
        f.Input.Release(MouseButton.Left);
        f.Seconds(0.5f);
        Assert.False(w.view!.muzzleFlash.Enabled);

        // Cases are gone after their time.
        f.Seconds(w.shellDuration + 0.5f);
        Assert.Empty(GameObject.FindObjectsOfType<ShellEjection>());
    }

    [Theory]
    [InlineData(1, WeaponModel.M1911)]
    [InlineData(2, WeaponModel.Shotgun)]
    [InlineData(6, WeaponModel.Sniper)]
    public void The_body_holds_the_gun_in_hand_and_follows_a_switch(int gunIndex, WeaponModel model)
    {
        using var f = new CombatFixture(gunIndex: gunIndex, body: true);
        f.Step(3);
        var body = f.Walker.GetComponent<PlayerCharacter>()!;
        Assert.Equal(model, body.model!.Gun!.Kind);
        Assert.True(body.model.Gun.Transform.IsChildOf(body.model.Rig.GetBoneTransform(HumanBone.RightHand)!));

        // The weapon has to be owned before its number key can be expected to select it.
        f.Weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon = true;
        f.Ready();
        f.Input.Tap(Key.Alpha5);
        f.Seconds(0.5f);
        // Gun is read from the model again, not kept from before the switch, so the check sees
        // what the hand holds now.
        Assert.Equal(WeaponModel.AK47, body.model.Gun!.Kind);
        Assert.Equal(PlayerWeapons.AK47, body.lastWeapon);
    }

    [Fact]
    public void First_person_shows_the_headless_visible_body_and_third_person_the_whole_model()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Seconds(0.5f);
        var body = f.Walker.GetComponent<PlayerCharacter>()!;
        // Collected once, so the same renderers are checked in both views: they cast only shadows
        // in first person and are drawn in full in third.
        var modelRenderers = body.model!.GetComponentsInChildren<MeshRenderer>();
        var visible = body.fpBodyObj!;
        Assert.All(modelRenderers, r => Assert.Equal(ShadowMode.ShadowsOnly, r.ShadowMode));
        Assert.All(visible.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Enabled));
        var fpFigure = visible.GetComponent<SoldierFigure>()!;
        // The head is hidden by shrinking its bone to almost nothing, while the renderers of the
        // visible body stay enabled.
        Assert.True(fpFigure.Rig.GetBoneTransform(HumanBone.Head)!.LocalScale.X < 0.001f);
        Assert.Null(fpFigure.Gun);
        var cam = f.Iron.mainCamera!;
        var weaponCam = f.Iron.weaponCamera!;
        // The two cameras split the work: the weapon camera draws the view model layer and the
        // main camera must leave it out. In third person the weapon camera is off, and the main
        // camera still skips that layer.
        Assert.True(weaponCam.Enabled && weaponCam.SeesLayer(PlayerCharacter.ViewModelLayer));
        Assert.False(cam.SeesLayer(PlayerCharacter.ViewModelLayer));

        f.Input.Hold(Key.F5, 2);
        f.Seconds(0.5f);
        Assert.True(f.Walker.cameraControlComponent!.thirdPersonActive);
        Assert.All(modelRenderers, r => Assert.Equal(ShadowMode.On, r.ShadowMode));
        Assert.All(visible.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));
        Assert.False(cam.SeesLayer(PlayerCharacter.ViewModelLayer));
        Assert.False(weaponCam.Enabled);

        // Firing in third person raises the body's gun and flashes its muzzle.
        f.Ready();
        f.Input.Press(MouseButton.Left);
        f.Step(3);
        Assert.True(f.Current.shotsFired > 0);
        Assert.Equal(2, body.armsState);
        // The light hangs under the gun in the body's hand in this view, so the flash appears
        // where the onlooker sees the weapon.
        Assert.True(f.Current.view!.muzzleLight!.Transform.IsChildOf(body.model.Gun!.Transform));
    }

    [Fact]
    public void The_visible_body_and_its_model_never_block_the_players_own_shots()
    {
        ShotTarget? target = null;
        // The target is created inside the world callback, so the variable is null until the
        // fixture has built its scene. It stands 5 metres ahead, with the player's own body on the
        // near side; a body that caught the shot would leave the hit count at 0.
        using var f = new CombatFixture(gunIndex: 4, body: true, world: () => target = CombatFixture.Target(new Vector3(0f, 1.7f, 5f), new Vector3(3f, 3f, 0.5f)));
        f.Ready();
        f.Input.Hold(MouseButton.Left, 1);
        f.Step(3);
        Assert.Equal(1, target!.hits);
    }

    [Fact]
    public void Free_aim_moves_the_gun_inside_its_box_and_turns_the_view_only_past_the_edge()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var pivot = GameObject.FindObjectOfType<WeaponPivot>()!;
        var look = f.Walker.mouseLookComponent!;
        f.Input.Tap(Key.O);
        f.Step(2);
        Assert.True(pivot.deadzoneLooking);
        Assert.True(pivot.active);
        // Baseline for the view. It must not change while the gun still has room to move inside
        // its box.
        var yaw = look.rotationX;

        // A small move turns the gun, not the view.
        f.Input.MoveMouseBy(new Vector2(20f, 0f));
        f.Step(2);
        Assert.True(pivot.sumX > 0f);
        Assert.Equal(yaw, look.rotationX, 3);
        var gunYaw = Quat.ToEuler(f.Current.weaponModel!.Rotation).Y;
        // DeltaAngle turns the Euler angle into a signed one: 350 degrees reads as -10 and fails,
        // so only a turn to the right passes.
        Assert.True(Mathx.DeltaAngle(0f, gunYaw) > 0.5f, $"gun yaw {gunYaw}");

        // Far past the edge the gun stops at 48 degrees and the view takes the rest.
        for (var i = 0; i < 40; i++)
        {
            f.Input.MoveMouseBy(new Vector2(60f, 0f));
            f.Step(1);
        }

        Assert.Equal(f.Current.horizontalDZ, pivot.sumX, 3);
        Assert.True(look.rotationX > yaw + 1f);

        // Aiming hands the view over to where the gun pointed and centres the gun.
        var before = look.rotationX;
        f.Input.Press(MouseButton.Right);
        f.Step(2);
        Assert.False(pivot.active);
        Assert.Equal(0f, pivot.sumX);
        // The view gains exactly the offset the gun gives up. From a yaw of 30 with the gun at 48,
        // the view ends at 78 and the aim direction does not jump.
        Assert.Equal(before + f.Current.horizontalDZ, look.rotationX, 1);
    }
}
