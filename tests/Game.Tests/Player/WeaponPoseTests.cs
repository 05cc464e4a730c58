/*
 * Drives the first-person weapon with simulated input and checks the numbers behind its pose:
 * fields of view, pivot angles, sway and crouch offsets. After Ready, a test presses keys or moves
 * the mouse, steps the scene and reads f.Iron, the WeaponPivot and sometimes the GunSway, which
 * influence one another. In the free-aim modes mouse movement first shifts the pivot's sumX and
 * sumY, and turns the player's look only once the weapon reaches the edge of its box. Many values
 * are smoothed over time, so tests wait before comparing and allow a margin.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>The weapon camera's view, the bob the rig's animation gives the weapon, the pivot's kicks and free aim.</summary>
public class WeaponPoseTests
{
    /// <summary>
    /// Searches the running scene by type, so it can only be called once the fixture has been
    /// built.
    /// </summary>
    private static WeaponPivot Pivot() => GameObject.FindObjectOfType<WeaponPivot>()!;

    [Theory]
    [InlineData("hip")]
    [InlineData("aim")]
    [InlineData("sprint")]
    public void The_weapon_camera_sees_20_degrees_less_than_the_main_camera(string pose)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        switch (pose)
        {
            case "aim":
                f.Input.Press(MouseButton.Right);
                break;
            case "sprint":
                f.Input.Press(Key.W).Press(Key.LeftShift);
                break;
        }

        // The fields of view glide toward their targets, and this wait lets them arrive within the
        // one-degree margin used below.
        f.Seconds(1.5f);
        var main = f.Iron.mainCamera!;
        var weapon = f.Iron.weaponCamera!;
        var expected = pose switch { "aim" => f.Current.zoomFOV, "sprint" => f.Iron.sprintFov, _ => f.Iron.defaultFov };
        Assert.InRange(main.FieldOfView, expected - 1f, expected + 1f);
        // Measured against the main camera's actual angle rather than its target, so the tighter
        // 0.3 margin holds even if the main camera has not quite settled.
        Assert.InRange(weapon.FieldOfView, main.FieldOfView - f.Iron.weaponCamFovDiff - 0.3f, main.FieldOfView - f.Iron.weaponCamFovDiff + 0.3f);
    }

    /// <summary>How far the weapon strays from its smoothed pose while walking, with its walk bob scaled.</summary>
    private static float WalkBob(float scale)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        f.Current.walkBob.Position = new Vector3(scale);
        f.Input.Press(Key.W);
        // Gets the player walking steadily first, so that the start of the movement does not count
        // as bob.
        f.Seconds(1f);
        var most = 0f;
        for (var i = 0; i < 90; i++)
        {
            f.Step(1);
            var w = f.Current.Transform.LocalPosition;
            var iron = f.Iron;
            var about = Pivot().pivot;
            // Removes the pivot's nod, a rotation of pivotAmt degrees about the X axis through the
            // pivot point, by applying the inverse rotation to the offset from that point. At
            // pivotAmt 0 this gives back w unchanged. Without it, the nod would be measured as
            // bob.
            var unNodded = about + Vector3.Transform(w - about, Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitX, iron.pivotAmt * Quat.Deg2Rad)));
            // Comparing with newPos, the smoothed pose without bob, leaves just the vertical bob,
            // and the largest value over 90 steps catches its peak.
            most = MathF.Max(most, MathF.Abs(unNodded.Y - iron.newPos.Y));
        }

        return most;
    }

    [Fact]
    public void The_walk_bob_moves_the_weapon_in_proportion_to_its_scale()
    {
        // Scale 0 is the control: a result near zero shows that WalkBob measures nothing but the
        // bob.
        var none = WalkBob(0f);
        var one = WalkBob(1f);
        var two = WalkBob(2f);
        // Checked before the ratio, because dividing two tiny numbers would say nothing about
        // proportion.
        Assert.True(one > 0.002f, $"bob {one}");
        Assert.InRange(none, 0f, 1e-4f);
        Assert.InRange(two / one, 1.9f, 2.1f);
    }

    /// <summary>
    /// Negative pivotAmt tips the weapon up and positive dips it. Without jump animations both
    /// extremes must stay within half a degree, although the player presses jump just the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jumping_tips_the_weapon_up_and_landing_dips_it_unless_the_walker_has_no_jump_animations(bool jumpingAnims)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Walker.jumpingAnims = jumpingAnims;
        f.Ready();
        var pivot = Pivot();
        // The counter is compared with this earlier value, so jumps animated before the key press
        // do not matter.
        var jumps = pivot.jumpAnims;
        f.Input.Tap(Key.Space);
        var lowest = 0f;
        var highest = 0f;
        // Both extremes are collected across 120 steps, long enough to hold the whole jump and its
        // landing. They start from 0, so lowest is at most 0 and highest at least 0.
        for (var i = 0; i < 120; i++)
        {
            f.Step(1);
            lowest = MathF.Min(lowest, f.Iron.pivotAmt);
            highest = MathF.Max(highest, f.Iron.pivotAmt);
        }

        if (jumpingAnims)
        {
            Assert.Equal(jumps + 1, pivot.jumpAnims);
            Assert.True(pivot.landAnims > 0);
            Assert.True(lowest < -1.5f, $"jump tip {lowest}");
            Assert.True(highest > 2f, $"landing dip {highest}");
        }
        else
        {
            Assert.InRange(lowest, -0.5f, 0f);
            Assert.InRange(highest, 0f, 0.5f);
        }

        f.Seconds(1f);
        Assert.InRange(f.Iron.pivotAmt, -0.5f, 0.5f);
    }

    /// <summary>Mouse pushed far one way: the weapon stops at that edge of its box and the view turns instead.</summary>
    [Theory]
    [InlineData(60f, 0f)]
    [InlineData(-60f, 0f)]
    [InlineData(0f, -60f)]
    [InlineData(0f, 60f)]
    public void Free_aim_stops_at_each_edge_of_its_box_and_turns_the_view_past_it(float dx, float dy)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var pivot = Pivot();
        var look = f.Walker.mouseLookComponent!;
        // O switches free aim on. The look angles are read only afterwards, so they are the
        // baseline for the turn that follows.
        f.Input.Tap(Key.O);
        f.Step(2);
        Assert.True(pivot.active);
        var yaw = look.rotationX;
        var pitch = look.rotationY;
        // Forty pushes of 60 add up to 2400 units, enough to pin the weapon to its edge and leave
        // plenty over to turn the view.
        for (var i = 0; i < 40; i++)
        {
            f.Input.MoveMouseBy(new Vector2(dx, dy));
            f.Step(1);
        }

        var w = f.Current;
        if (dx != 0f)
        {
            Assert.Equal(MathF.Sign(dx) * w.horizontalDZ, pivot.sumX, 3);
            Assert.True(MathF.Sign(look.rotationX - yaw) == MathF.Sign(dx) && MathF.Abs(look.rotationX - yaw) > 1f);
            // The axis that was not pushed must stay where it was, so one direction does not leak
            // into the other.
            Assert.Equal(pitch, look.rotationY, 3);
        }
        else
        {
            // Mouse up looks up: the weapon rises to the upper edge (negative pitch), mouse down to the lower one.
            Assert.Equal(dy < 0f ? -w.verticalDZUpper : w.verticalDZLower, pivot.sumY, 3);
            Assert.True(MathF.Abs(look.rotationY - pitch) > 1f);
            Assert.Equal(yaw, look.rotationX, 3);
        }
    }

    /// <summary>
    /// The cases 16 and 15 sit on either side of the limit: a weapon whose zoomFOV is 15 or less
    /// aims normally even in this mode, while 16 still gets free aim.
    /// </summary>
    [Theory]
    [InlineData(55f, true)]
    [InlineData(16f, true)]
    [InlineData(15f, false)]
    [InlineData(8f, false)]
    public void Zoom_only_free_aim_works_while_aiming_and_only_for_weapons_that_zoom_little(float zoomFov, bool frees)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var pivot = Pivot();
        var w = f.Current;
        w.zoomFOV = zoomFov;
        pivot.ToggleDeadzoneZooming();
        Assert.True(pivot.deadzoneZooming);
        f.Step(2);
        // Switching the mode on is not enough; free aim waits until the aim button is held.
        Assert.False(pivot.active);

        f.Input.Press(MouseButton.Right);
        f.Seconds(1.5f);
        Assert.Equal(frees, pivot.active);
        Assert.Equal(frees, f.Iron.dzAiming);
        var cam = f.Iron.mainCamera!;
        if (frees)
        {
            // The weapon stays at the hip, the view narrows to the free-aim width, and the mouse moves the weapon.
            Assert.InRange(cam.FieldOfView, w.zoomFOVDz - 1f, w.zoomFOVDz + 1f);
            Assert.InRange(w.Transform.LocalPosition.X, w.unzoomXPosition - 0.02f, w.unzoomXPosition + 0.02f);
            var yaw = f.Walker.mouseLookComponent!.rotationX;
            f.Input.MoveMouseBy(new Vector2(20f, 0f));
            f.Step(2);
            Assert.True(pivot.sumX > 0.5f);
            // A push of 20 stays inside the box, so the weapon takes all of it and the view does
            // not turn.
            Assert.Equal(yaw, f.Walker.mouseLookComponent.rotationX, 3);
        }
        else
        {
            // For a strongly zooming weapon the view narrows to the weapon's own zoomFOV instead
            // of zoomFOVDz.
            Assert.InRange(cam.FieldOfView, zoomFov - 1f, zoomFov + 1f);
        }

        // Letting go of the aim ends it and the weapon settles back to the centre.
        f.Input.Release(MouseButton.Right);
        f.Seconds(1f);
        Assert.False(pivot.active);
        Assert.InRange(pivot.sumX, -0.1f, 0.1f);
    }

    [Fact]
    public void In_the_sway_leading_mode_the_hip_weapon_runs_ahead_of_a_turn_and_settles_when_it_stops()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var pivot = Pivot();
        var sway = GameObject.FindObjectOfType<GunSway>()!;
        pivot.ToggleSwayLeadingMode();
        // A steady turn spread over 20 steps, because the lead builds up while the mouse keeps
        // moving.
        for (var i = 0; i < 20; i++)
        {
            f.Input.MoveMouseBy(new Vector2(8f, 0f));
            f.Step(1);
        }

        Assert.True(pivot.sumX > 1f, $"lead {pivot.sumX}");
        Assert.True(pivot.raycastCrosshair);
        // Ordinary sway pulls the weapon against the turn and would work against the lead, so it
        // must be off in this mode.
        Assert.Equal(0f, sway.swayAmount);
        Assert.Equal(0f, f.Iron.side);

        f.Seconds(1f);
        Assert.InRange(pivot.sumX, -0.2f, 0.2f);

        // Aiming drops the lead and gives the sway back.
        f.Input.Press(MouseButton.Right);
        f.Seconds(0.5f);
        Assert.False(pivot.raycastCrosshair);
        Assert.Equal(1f, sway.swayAmount);
    }

    /// <summary>
    /// Moving the mouse to the right gives a negative side, against the movement. Its size may not
    /// exceed swingAmt, however large the input is.
    /// </summary>
    [Fact]
    public void With_free_aim_the_look_input_itself_sways_the_weapon_within_its_swing()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var sway = GameObject.FindObjectOfType<GunSway>()!;
        f.Input.Tap(Key.O);
        f.Step(2);
        Assert.True(sway.dzAiming);
        f.Input.MoveMouseBy(new Vector2(30f, 0f));
        // A single step, so that side is read while it still answers the mouse movement just made.
        f.Step(1);
        Assert.True(f.Iron.side < 0f, $"side {f.Iron.side}");
        Assert.True(MathF.Abs(f.Iron.side) <= sway.swingAmt + 1e-6f);

        // A huge flick is held to the swing's limit.
        f.Input.MoveMouseBy(new Vector2(4000f, 0f));
        f.Step(1);
        Assert.Equal(-sway.swingAmt, f.Iron.side, 5);
    }

    [Fact]
    public void The_zoom_only_mode_hides_the_crosshair_and_leaving_it_brings_the_crosshair_back()
    {
        // The crosshair image belongs to the HUD, which this test asks the fixture for explicitly.
        using var f = new CombatFixture(gunIndex: 4, hud: true);
        f.Ready();
        var pivot = Pivot();
        var crosshair = f.Vitals.crosshairImage!;
        var alpha = crosshair.Color.A;
        // The crosshair has to be visible at first, or finding it at 0 later would prove nothing.
        Assert.True(alpha > 0f);
        pivot.ToggleDeadzoneZooming();
        f.Step(2);
        Assert.Equal(0f, crosshair.Color.A);
        pivot.ToggleDeadzoneZooming();
        f.Step(2);
        Assert.False(pivot.deadzoneZooming);
        Assert.Equal(alpha, crosshair.Color.A);
    }

    /// <summary>
    /// The two offsets differ so that the result shows which one was used. Walking must give -0.05,
    /// not the sum -0.07, so the walking offset replaces the still one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crouching_lowers_the_hip_weapon_by_the_still_or_the_walking_offset(bool walking)
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var w = f.Current;
        w.crouchYPosition = -0.02f;
        w.crouchWalkYPosition = -0.05f;
        f.Input.Press(Key.C);
        if (walking)
        {
            f.Input.Press(Key.W);
        }

        f.Seconds(1.5f);
        Assert.True(f.Walker.crouched);
        Assert.Equal(walking, f.Walker.moving);
        Assert.Equal(walking ? w.crouchWalkYPosition : w.crouchYPosition, f.Iron.bobMove, 5);
        // The sideways offset is the same whether the player walks or stands.
        Assert.Equal(w.crouchXPosition, f.Iron.sideMove, 5);
    }

    /// <summary>
    /// A turn made at the moment stored in playerMovedTime must not swing the weapon, while an
    /// identical turn later must. The 90 degrees are the same both times, so only the timing can
    /// explain the difference.
    /// </summary>
    [Fact]
    public void A_teleport_holds_the_sway_so_the_jump_in_view_is_no_turn()
    {
        using var f = new CombatFixture(gunIndex: 4);
        f.Ready();
        var look = f.Walker.mouseLookComponent!;
        f.Step(5);
        var side = f.Iron.side;

        // Turned by a teleport: the weapon keeps its sway.
        look.playerMovedTime = Time.TimeSinceStart;
        look.rotationX += 90f;
        f.Step(2);
        Assert.Equal(side, f.Iron.side, 5);

        // The same turn by the player swings the weapon against it.
        f.Seconds(0.5f);
        // Half a second after the teleport the hold has run out, so this turn counts as the
        // player's own.
        look.rotationX += 90f;
        f.Step(2);
        Assert.True(f.Iron.side < side - 0.001f, $"side {f.Iron.side}");
    }
}
