/*
 * Checks the view: the limits and scaling of mouse look, pausing, recoil, the eye's height and the
 * third-person camera. Each test lets a PlayerFixture settle on flat ground, scripts mouse moves
 * or key taps, steps frames and compares the look angles with the rig or the camera. The look
 * angles change on the very next frame, while the rig and the camera glide after them, so tests
 * that read a transform first step long enough for the glide to end. At the default sensitivity 10
 * pixels turn the view 4 degrees.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>Look limits, pause, recoil folding, the eye following the player, and the third-person view.</summary>
public class LookAndCameraTests
{
    /// <summary>
    /// Moving the mouse up is negative and raises the pitch. Five moves of 400 pixels ask for 800
    /// degrees, far beyond either limit.
    /// </summary>
    [Theory]
    [InlineData(-400f, 85f)]
    [InlineData(400f, -85f)]
    public void Pitch_stops_at_the_limits_however_far_the_mouse_goes(float mousePixelsDown, float pitch)
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        for (var i = 0; i < 5; i++)
        {
            f.Input.MoveMouseBy(new Vector2(0f, mousePixelsDown));
            f.Step(1);
        }

        // The rig lags behind the angles, and its forward vector is compared below, so it gets
        // half a second to arrive.
        f.Step(30);
        Assert.Equal(pitch, f.Look.rotationY, 3);
        Assert.Equal(pitch, f.Look.inputY, 3);
        var forward = f.Look.Transform.Forward;
        // The height of a unit forward vector is the sine of the pitch, so the arcsine gives the
        // angle back. It is compared to whole degrees only.
        Assert.Equal(pitch, MathF.Asin(forward.Y) * Quat.Rad2Deg, 0);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_view_frees_the_cursor_and_resumes_from_the_same_angles()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.MoveMouseBy(new Vector2(50f, -20f));
        // Lets the smoothing finish, so that the rotation and position saved below can be compared
        // exactly after the pause.
        f.Step(30);
        Assert.True(PlatformInput.CursorLocked);
        var yaw = f.Look.rotationX;
        var pitch = f.Look.rotationY;
        var rig = f.Look.Transform.Rotation;
        var camera = f.Camera.Transform.Position;

        Time.TimeScale = 0f;
        for (var i = 0; i < 20; i++)
        {
            // The mouse keeps moving during the pause. These moves must be dropped and not saved
            // up, or the yaw would jump once time runs again.
            f.Input.MoveMouseBy(new Vector2(30f, 30f));
            f.Step(1);
        }

        Assert.Equal(yaw, f.Look.rotationX);
        Assert.Equal(pitch, f.Look.rotationY);
        Assert.Equal(rig, f.Look.Transform.Rotation);
        Assert.Equal(camera, f.Camera.Transform.Position);
        Assert.False(PlatformInput.CursorLocked);
        Assert.True(PlatformInput.CursorVisible);

        Time.TimeScale = 1f;
        f.Step(2);
        Assert.Equal(yaw, f.Look.rotationX);
        Assert.True(PlatformInput.CursorLocked);
        f.Input.MoveMouseBy(new Vector2(10f, 0f));
        f.Step(1);
        // The first move after the pause counts from the old yaw: 10 * 0.1 * 4 = 4 degrees.
        Assert.Equal(yaw + (10f * 0.1f * f.Look.sensitivityAmt), f.Look.rotationX, 3);
    }

    [Fact]
    public void Slow_motion_slows_the_turn_by_the_time_scale()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        Time.TimeScale = 0.5f;
        var before = f.Look.rotationX;
        f.Input.MoveMouseBy(new Vector2(10f, 0f));
        f.Step(1);
        // At half speed the same 10 pixels turn 2 degrees and not 4.
        Assert.Equal(before + (10f * 0.1f * f.Look.sensitivityAmt * 0.5f), f.Look.rotationX, 3);
    }

    [Fact]
    public void The_rig_turns_smoothly_but_snaps_for_a_tenth_of_a_second_after_a_teleport()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.MoveMouseBy(new Vector2(100f, 0f));
        f.Step(1);
        var smoothed = Quat.ToEuler(f.Look.Transform.Rotation).Y;
        // The yaw has already gone 40 degrees, but after one frame the rig has covered only part
        // of that.
        Assert.InRange(smoothed, 5f, 30f);
        f.Step(60);

        // Stamping the current time is what marks a teleport, so the next frame falls inside the
        // snapping window and the rig must take the whole 40 degrees at once.
        f.Look.playerMovedTime = Time.TimeSinceStart;
        var yaw = f.Look.rotationX;
        f.Input.MoveMouseBy(new Vector2(100f, 0f));
        f.Step(1);
        // DeltaAngle from 0 brings both angles into the same half-turn range, so it does not
        // matter whether one of them is given as 350 or as -10.
        Assert.Equal(Mathx.DeltaAngle(0f, yaw + 40f), Mathx.DeltaAngle(0f, Quat.ToEuler(f.Look.Transform.Rotation).Y), 2);
    }

    [Fact]
    public void In_third_person_an_idle_player_is_orbited_without_turning_and_walking_turns_him_to_the_view()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.Tap(Key.F5);
        f.Seconds(1f);
        var heading = f.Walker.Transform.Forward;
        // 225 pixels are 90 degrees to the right. The view then looks along +X, so the camera ends
        // up on the -X side of a player who still faces +Z.
        f.Input.MoveMouseBy(new Vector2(225f, 0f));
        f.Seconds(1f);
        Assert.True(f.Camera.idleRotating);
        Assert.True(Vector3.Dot(heading, f.Walker.Transform.Forward) > 0.999f, "an idle orbit turned the player");
        var toCamera = Vector3.Normalize(f.Camera.Transform.Position - f.Position) with { Y = 0f };
        Assert.True(toCamera.X < -0.7f, $"the camera did not orbit: {f.Camera.Transform.Position}");

        f.Input.Press(Key.W);
        f.Seconds(1f);
        Assert.False(f.Camera.idleRotating);
        // Walking forward follows the view, so he must now face +X and have moved along it.
        Assert.True(f.Walker.Transform.Forward.X > 0.95f, $"walking did not turn the player to the view: {f.Walker.Transform.Forward}");
        Assert.True(f.Position.X > 2f);
    }

    [Fact]
    public void Recoil_the_view_cannot_take_past_the_limit_is_folded_into_the_pitch()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();

        // A look step of 80 degrees leaves less room under the limit than the pending 10 of recoil.
        f.Look.rotationY = 0f;
        f.Look.recoilY = 10f;
        f.Input.MoveMouseBy(new Vector2(0f, -200f));
        f.Step(1);
        // The 80 degrees of look and 10 of recoil would make 90, above the limit of 85. The recoil
        // is used up and the pitch itself takes the 85.
        Assert.Equal(0f, f.Look.recoilY);
        Assert.Equal(85f, f.Look.rotationY, 3);

        // A small step keeps the recoil pending; the limits move down by it.
        f.Look.rotationY = 80f;
        f.Look.recoilY = 5f;
        f.Input.MoveMouseBy(new Vector2(0f, -10f));
        f.Step(1);
        Assert.Equal(5f, f.Look.recoilY);
        // 10 pixels ask for 84, but with 5 of recoil pending the pitch may only reach 85 - 5 = 80.
        // The two together give the 85 in inputY.
        Assert.Equal(80f, f.Look.rotationY, 3);
        Assert.Equal(85f, f.Look.inputY, 3);
    }

    [Fact]
    public void Mouse_sensitivity_and_inverted_look_come_from_the_stored_settings()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        LookSettings.Save(2f, invert: true);
        // Save only stores the values; Apply is what puts them on this look component.
        LookSettings.Apply(f.Look);
        var yaw = f.Look.rotationX;
        var pitch = f.Look.rotationY;
        f.Input.MoveMouseBy(new Vector2(10f, -10f));
        f.Step(1);
        Assert.Equal(yaw + (10f * 0.1f * 2f * f.Look.sensitivityAmt), f.Look.rotationX, 3);
        // Moving the mouse up would normally raise the pitch, so the minus sign is the inversion.
        // The stored 2 doubles the step to 8 degrees.
        Assert.Equal(pitch - (10f * 0.1f * 2f * f.Look.sensitivityAmt), f.Look.rotationY, 3);

        // NaN is refused with a warning, and the 2 saved before stays in force.
        LookSettings.Save(float.NaN, invert: false);
        Assert.Equal(2f, LookSettings.Sensitivity);
        Assert.True(Log.Contains(LogLevel.Warning, "Mouse sensitivity must be a number; the setting is unchanged."));
    }

    [Fact]
    public void The_eye_follows_the_player_at_eye_height_and_drops_when_crouching()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        var standingEye = f.Camera.Transform.Position.Y - f.Feet;
        Assert.InRange(standingEye, 1.65f, 1.8f);
        f.Input.Tap(Key.C);
        // A tap is enough to stay crouched, and the eye needs this time to glide down.
        f.Seconds(1.5f);
        var crouchedEye = f.Camera.Transform.Position.Y - f.Feet;
        Assert.InRange(crouchedEye, 0.8f, 1.0f);
    }

    [Fact]
    public void The_camera_toggle_swaps_to_third_person_behind_the_player_and_back()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.Tap(Key.F5);
        f.Seconds(1f);
        Assert.True(f.Camera.thirdPersonActive);
        var eye = f.Position;
        var cam = f.Camera.Transform.Position;
        // The player faces +Z, so a camera behind him has a smaller Z, here by more than 3 units.
        Assert.True(cam.Z < eye.Z - 3f, $"camera at {cam}, player at {eye}");
        Assert.True(cam.Y > eye.Y);

        f.Input.Tap(Key.F5);
        f.Seconds(1.5f);
        Assert.False(f.Camera.thirdPersonActive);
        Assert.InRange(Vector3.Distance(f.Camera.Transform.Position, f.Position), 0.5f, 0.85f);
    }

    [Fact]
    public void A_wall_behind_the_player_pulls_the_third_person_camera_in()
    {
        // The wall is 0.5 thick around z = -2.5, so its near face is at -2.25. The free camera
        // hangs more than 3 units back, which puts the wall between it and the player.
        using var f = new PlayerFixture(TestWorlds.Flat(more: () => TestWorlds.Box("Wall", new Vector3(0f, 2f, -2.5f), new Vector3(10f, 4f, 0.5f))));
        f.Settle();
        f.Input.Tap(Key.F5);
        f.Seconds(1.5f);
        Assert.True(f.Camera.thirdPersonActive);
        Assert.True(f.Camera.currentDistance < 0f);
        Assert.True(f.Camera.Transform.Position.Z > -2.25f, $"camera went into the wall at {f.Camera.Transform.Position}");
    }
}
