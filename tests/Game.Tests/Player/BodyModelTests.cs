using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>The body's controller states, its bends with the look, and its lie-down and get-up transitions.</summary>
public class BodyModelTests
{
    private static PlayerCharacter Body(CombatFixture f) => f.Walker.GetComponent<PlayerCharacter>()!;

    private static int Int(PlayerCharacter body, string name) => body.anim!.GetInteger(name);

    /// <summary>Mouse movement up (negative) or down, and whether the look ends at its limit.</summary>
    [Theory]
    [InlineData(-120f)]
    [InlineData(80f)]
    [InlineData(-2000f)]
    public void Aiming_bends_spine_and_chest_with_the_look_pitch_and_lowering_straightens_them(float mouseY)
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        var look = f.Walker.mouseLookComponent!;
        f.Input.MoveMouseBy(new Vector2(0f, mouseY));
        f.Step(2);
        // The bends belong to the aimed pose, armsState 1, so the right button stays down while
        // they settle.
        f.Input.Press(MouseButton.Right);
        f.Seconds(1.5f);
        var pitch = look.inputY;
        // Guards the factor checks below, which a pitch of 0 would pass without proving anything.
        Assert.True(MathF.Abs(pitch) > 5f, $"the look pitched {pitch}");
        // The -2000 case asks for far more than the look allows, so it must end at a limit.
        Assert.InRange(pitch, look.minimumY - 0.01f, look.maximumY + 0.01f);
        Assert.Equal(1, body.armsState);

        // The bends follow the pitch by their factors, so they stay within the look's own limits.
        Assert.Equal(body.mLookAng.X * pitch, body.spineAngles.X, 1);
        // The chest has its own factor, and both bends are compared to one decimal place.
        Assert.Equal(body.mLookAng2.X * pitch, body.chestAngles.X, 1);
        // The upper limit serves as the bound for looks in either direction.
        Assert.True(MathF.Abs(body.spineAngles.X) <= MathF.Abs(body.mLookAng.X) * look.maximumY + 0.01f);

        // And they reach the bones: the model's gun points up when looking up, down when looking down.
        var muzzleUp = body.model!.Gun!.Transform.Forward.Y;
        // The height of a unit forward vector is the sine of its elevation, so 0.15 asks for a
        // tilt of about 8.6 degrees, in the same direction as the look.
        Assert.True(MathF.Sign(muzzleUp) == MathF.Sign(pitch) && MathF.Abs(muzzleUp) > 0.15f, $"gun forward y {muzzleUp} for pitch {pitch}");

        f.Input.Release(MouseButton.Right);
        f.Seconds(1f);
        Assert.Equal(0, body.armsState);
        Assert.InRange(body.spineAngles.X, -0.5f, 0.5f);
        Assert.InRange(body.chestAngles.X, -0.5f, 0.5f);
    }

    [Fact]
    public void While_time_stands_still_the_body_keeps_its_bends_and_head_turn()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        f.Input.MoveMouseBy(new Vector2(0f, -150f));
        f.Step(2);
        f.Input.Press(MouseButton.Right);
        f.Seconds(1.5f);
        // Without a clear bend beforehand, the frozen frames would have nothing to lose.
        Assert.True(MathF.Abs(body.spineAngles.X) > 2f, $"spine bend {body.spineAngles.X}");
        // These are value copies, so they keep the pose from before the pause while the bones go
        // on being written.
        var spine = body.spineBone!.Rotation;
        var chest = body.chestBone!.Rotation;
        var gun = body.model!.Gun!.Transform.Forward;

        // A pause or a result panel stops time; the animation still writes its pose every frame.
        Time.TimeScale = 0f;
        // Several frames, so that a bend lost at once or added again on every frame shows up as a
        // difference.
        f.Step(5);
        Assert.True(AngleBetween(spine, body.spineBone.Rotation) < 0.5f, $"the spine moved {AngleBetween(spine, body.spineBone.Rotation)} degrees");
        Assert.True(AngleBetween(chest, body.chestBone.Rotation) < 0.5f, $"the chest moved {AngleBetween(chest, body.chestBone.Rotation)} degrees");
        // A dot product of 0.9999 between unit vectors is an angle of about 0.8 degrees.
        Assert.True(Vector3.Dot(gun, body.model.Gun.Transform.Forward) > 0.9999f);
    }

    /// <summary>
    /// The dot product of two unit quaternions is the cosine of half the angle between them, hence
    /// the doubling. A quarter turn from identity gives 0.7071, which is 45 degrees, doubled to 90.
    /// Abs is needed because q and -q are the same rotation, and Clamp because rounding just above
    /// 1 would make Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
        => 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * Quat.Rad2Deg;

    [Fact]
    public void Turning_straight_after_a_stop_keeps_the_body_at_rest_for_a_moment_before_it_steps_round()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        f.Input.Press(Key.W);
        f.Seconds(0.5f);
        f.Input.Release(Key.W);
        // The walker may take some frames to stop after the key is released, so the turn begins
        // only once it has.
        Assert.True(f.Host.StepUntil(() => !f.Walker.moving, 120));
        // Read before the turning starts; the times collected below are measured from this moment.
        var stopped = body.moveTime;

        var seen = new List<(float Since, int Dir)>();
        for (var i = 0; i < 60; i++)
        {
            f.Input.MoveMouseBy(new Vector2(40f, 0f));
            f.Step(1);
            // The turn must happen on the spot, since a walking body would set its direction for
            // another reason.
            Assert.False(f.Walker.moving);
            seen.Add((Time.TimeSinceStart - stopped, Int(body, "MoveDir")));
        }

        // Between 0.3 and 0.4 seconds nothing is asserted, which leaves the exact moment of the
        // change free. MoveDir 0 is rest, and 2 or 3 is stepping round.
        Assert.All(seen.Where(s => s.Since < 0.3f), s => Assert.Equal(0, s.Dir));
        Assert.Contains(seen, s => s.Since > 0.4f && s.Dir is 2 or 3);
    }

    /// <summary>The body runs every frame: feeding both controllers and showing the visible body must make no garbage.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Feeding_the_body_each_frame_allocates_nothing(bool thirdPerson)
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        if (thirdPerson)
        {
            f.Input.Hold(Key.F5, 2);
            f.Seconds(0.5f);
            // Makes sure that the third-person case doesn't quietly measure the first-person path.
            Assert.True(f.Walker.cameraControlComponent!.thirdPersonActive);
        }

        f.Input.Press(Key.W);
        // W stays down, so the hook is measured on a walking body and not on one at rest.
        f.Seconds(0.5f);
        Assert.True(f.Walker.moving);
        Assert.Equal(0, HookAllocations.PerCall(Body(f)));
    }

    [Fact]
    public void Lying_down_and_getting_up_play_their_transitions_and_hold_third_person_fire_meanwhile()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        var w = f.Current;

        // Seen from outside, where the body's own gun does the shooting.
        f.Input.Hold(Key.F5, 2);
        f.Seconds(0.5f);
        Assert.True(f.Walker.cameraControlComponent!.thirdPersonActive);
        // ProneTransition is 1 while lying down, 2 while getting up and 0 otherwise; firing is
        // disabled for as long as it isn't 0.
        f.Input.Tap(Key.Z);
        Assert.True(f.Host.StepUntil(() => Int(body, "ProneTransition") == 1, 30), "lies down");
        Assert.True(w.disableFiring);
        // Taken before the trigger goes down, so ten frames of holding it must add no shot.
        var shots = w.shotsFired;
        f.Input.Press(MouseButton.Left);
        f.Step(10);
        Assert.Equal(shots, w.shotsFired);
        // Released before the wait, or the gun could fire as soon as the transition gives firing
        // back.
        f.Input.Release(MouseButton.Left);

        f.Seconds(body.proneTransitionLength + 0.2f);
        Assert.True(f.Walker.prone);
        Assert.Equal(0, Int(body, "ProneTransition"));
        // 6 is the prone movement state, and the main layer must have arrived in the matching
        // animation state too.
        Assert.Equal(6, Int(body, "MoveState"));
        Assert.False(w.disableFiring);
        Assert.True(body.anim!.GetCurrentStateInfo(0).IsName("Prone"));

        // Getting up stands the body, with the get-up transition on the way.
        f.Seconds(1f);
        f.Input.Tap(Key.Z);
        Assert.True(f.Host.StepUntil(() => Int(body, "ProneTransition") == 2, 60), "gets up");
        Assert.True(w.disableFiring);
        // The wait goes a second past the transition, so the body has settled into standing,
        // MoveState 0.
        f.Seconds(body.proneTransitionLength + 1f);
        Assert.False(f.Walker.prone);
        Assert.Equal(0, Int(body, "ProneTransition"));
        Assert.Equal(0, Int(body, "MoveState"));
        Assert.False(w.disableFiring);
    }

    /// <summary>
    /// The expected numbers are the values the animation controller receives as MoveState, so
    /// renumbering them in the body means changing them here.
    /// </summary>
    [Theory]
    [InlineData("standing", 0)]
    [InlineData("crouched", 2)]
    [InlineData("sprinting", 1)]
    [InlineData("airborne", 3)]
    [InlineData("swimming", 4)]
    [InlineData("dead", 7)]
    public void Each_stance_sets_its_movement_state(string stance, int moveState)
    {
        // The water has to exist before the player starts, so it is built with the world. Its
        // centre at 0.57 is half its height of 1.14, which puts its bottom at y = 0.
        using var f = new CombatFixture(gunIndex: 4, body: true, world: stance == "swimming" ? () => EffectsKit.Water(new Vector3(0f, 0.57f, 0f), new Vector3(8f, 1.14f, 8f)) : null);
        f.Ready();
        var body = Body(f);
        // "standing" has no case because it needs no input; a misspelt stance would also fall
        // through and be tested as standing.
        switch (stance)
        {
            case "crouched":
                f.Input.Press(Key.C);
                f.Seconds(1f);
                break;
            case "sprinting":
                f.Input.Press(Key.W).Press(Key.LeftShift);
                f.Seconds(1f);
                break;
            case "airborne":
                f.Input.Tap(Key.Space);
                // Waits for the jump to leave the ground, then gives the body a few frames to take
                // up the airborne state.
                Assert.True(f.Host.StepUntil(() => !f.Walker.grounded, 30), "leaves the ground");
                f.Step(3);
                break;
            case "swimming":
                Assert.True(f.Walker.swimming);
                break;
            case "dead":
                // Sets the hit points directly, so death has to be noticed from the value alone,
                // with no hit dealt.
                f.Vitals.hitPoints = 0f;
                f.Step(3);
                break;
        }

        Assert.Equal(moveState, Int(body, "MoveState"));
        // A dead body must also have put its gun out of sight.
        if (moveState == 7)
        {
            Assert.False(body.model!.Gun!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Walking_aimed_plays_the_walk_at_85_percent_of_the_movement_speed()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        f.Input.Press(Key.W);
        f.Seconds(1f);
        Assert.Equal(body.forwardSpeedAmt, body.anim!.GetFloat("ForwardSpeed"), 3);
        // Keeps the aimed comparison below from passing as 0 against 0.
        Assert.True(body.forwardSpeedAmt > 0.5f);
        f.Input.Press(MouseButton.Right);
        f.Seconds(1f);
        // A speed amount of 1 would play at 0.85 here; the unaimed walk above plays at the full
        // amount.
        Assert.Equal(body.forwardSpeedAmt * 0.85f, body.anim.GetFloat("ForwardSpeed"), 3);

        // Stepping back plays the walk backward while the body faces the front.
        f.Input.Release(MouseButton.Right).Release(Key.W).Press(Key.S);
        f.Seconds(1f);
        Assert.True(body.anim.GetFloat("ForwardSpeed") < -0.5f);
        // DeltaAngle compares round the circle, so a body angle of 359 counts as 1 degree off and
        // not 359.
        Assert.InRange(Mathx.DeltaAngle(body.bodyAngAmt, 0f), -2f, 2f);
        Assert.Equal(4, Int(body, "MoveDir"));
    }

    [Fact]
    public void Reloading_holds_the_reload_arm_pose_for_its_length_and_a_switch_its_own()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        // A magazine that isn't full gives the reload something to do.
        f.Current.bulletsLeft = 5;
        f.TapReload();
        f.Step(2);
        // armsState 3 is the reload pose; 4 is the switch pose checked below, and 0 is the arms at
        // rest.
        Assert.Equal(3, body.armsState);
        Assert.True(body.torsoLayerWeight > 0f);
        f.Seconds(body.reloadDurationRifle + 0.5f);
        Assert.NotEqual(3, body.armsState);

        // The AK47 has to be owned before its number key can select it.
        f.Weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon = true;
        f.Seconds(2f);
        f.Input.Tap(Key.Alpha5);
        Assert.True(f.Host.StepUntil(() => body.armsState == 4, 30), "switch pose");
        f.Seconds(1f);
        Assert.Equal(0, body.armsState);
        Assert.Equal(PlayerWeapons.AK47, body.lastWeapon);
    }

    [Fact]
    public void An_off_hand_throw_puts_the_held_gun_away_swings_the_arm_and_brings_the_gun_back()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        Assert.Equal(Skirmish.Game.Content.WeaponModel.M4, body.model!.Gun!.Kind);
        // G is held to keep the throw ready with the arm raised; letting it go below makes the
        // throw.
        f.Input.Press(Key.G);
        f.Seconds(1.2f);
        Assert.True(f.Weapons.offhandThrowActive);
        Assert.True(body.offhandState);
        Assert.True(body.torsoLayerWeight2 > 0.9f);
        // The gun may be gone from the model or merely inactive; either counts as put away.
        Assert.True(body.model.Gun == null || !body.model.Gun.GameObject.ActiveSelf);

        f.Input.Release(Key.G);
        f.Seconds(1.5f);
        Assert.False(f.Weapons.offhandThrowActive);
        Assert.False(body.offhandState);
        Assert.Equal(PlayerWeapons.M4, body.lastWeapon);
        // The gun must come back as the same kind and be active again, because the body may have
        // dropped its model during the throw.
        Assert.Equal(Skirmish.Game.Content.WeaponModel.M4, body.model.Gun!.Kind);
        Assert.True(body.model.Gun.GameObject.ActiveSelf);
        Assert.True(body.torsoLayerWeight2 < 0.1f);
    }

    /// <summary>
    /// Lying prone brings the arrow out after 0.12 seconds instead of 0.4.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f)]
    [InlineData(true, 0.12f)]
    public void The_body_bows_arrow_shows_a_moment_into_the_pull_sooner_lying_prone_and_goes_with_the_release(bool prone, float delay)
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        var bow = f.Weapons.weaponOrder[PlayerWeapons.Bow];
        bow.haveWeapon = true;
        f.Input.Tap(Key.Alpha9);
        f.Seconds(1.5f);
        Assert.Same(bow, f.Current);
        if (prone)
        {
            f.Input.Tap(Key.Z);
            f.Seconds(1.5f);
            Assert.True(f.Walker.prone);
        }

        var arrow = body.arrowModel!;
        Assert.False(arrow.ActiveSelf);
        f.Input.Press(MouseButton.Left);
        Assert.True(f.Host.StepUntil(() => bow.attack.fireOnReleaseState, 30), "the pull begins");
        // The delay counts from the first frame on which the bow reports the pull, not from the
        // button press.
        var pulled = Time.TimeSinceStart;
        Assert.True(f.Host.StepUntil(() => arrow.ActiveSelf, 60), "the arrow shows");
        // The 0.04 seconds either way allow for both moments being seen only at whole frames.
        Assert.InRange(Time.TimeSinceStart - pulled, delay - 0.04f, delay + 0.04f);
        Assert.Equal(0f, body.bodyAng);

        f.Input.Release(MouseButton.Left);
        // The pull state can outlast the button, so the test waits for the shot itself and then
        // gives the body one frame to hide the arrow.
        Assert.True(f.Host.StepUntil(() => !bow.attack.fireOnReleaseState, 120), "the arrow flies");
        f.Step(1);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void Back_in_first_person_the_visible_body_snaps_under_the_player_for_a_step_before_it_shows()
    {
        using var f = new CombatFixture(gunIndex: 4, body: true);
        f.Ready();
        var body = Body(f);
        var control = f.Walker.cameraControlComponent!;
        f.Input.Hold(Key.F5, 2);
        f.Seconds(1f);
        Assert.True(control.thirdPersonActive);

        // Walk a little so the smoothed body trails its target, then go back to the first-person view.
        f.Input.Press(Key.W);
        f.Seconds(0.5f);
        f.Input.Hold(Key.F5, 2);
        // Stops on the very frame the view changes back, the one on which the body must be placed
        // but not yet drawn.
        Assert.True(f.Host.StepUntil(() => !control.thirdPersonActive, 240), "back in first person");
        var renderers = body.fpBodyObj!.GetComponentsInChildren<Skirmish.Platform.Rendering.MeshRenderer>();
        Assert.All(renderers, r => Assert.False(r.Enabled));
        var feet = new Vector3(f.Walker.Transform.Position.X, f.Walker.FootLevel, f.Walker.Transform.Position.Z);
        // The model stands modelForwardAmt ahead of the player, so that offset is taken off before
        // comparing it with the feet.
        var placed = body.model!.Transform.Position - (f.Walker.Transform.Forward * body.modelForwardAmt);
        // Putting the feet's height into both points leaves only the horizontal distance, which
        // must be under 0.02. W is still held, so a body trailing its target would fail.
        Assert.True(Vector3.Distance(new Vector3(placed.X, feet.Y, placed.Z), feet) < 0.02f, $"body at {placed}, feet at {feet}");

        f.Step(1);
        Assert.All(renderers, r => Assert.True(r.Enabled));
    }
}
