/*
 * Drives the player through a headless game with scripted keys and sticks, then reads the walker's
 * position, speed, stamina and flags to check the movement rules. Each test builds a
 * PlayerFixture, mostly lets it settle for a second, holds or taps input, steps frames and
 * asserts. With the default yaw of 0 the forward key moves toward positive Z, so progress is read
 * from Position.Z. Tests that need a wall, ledges, stairs or a low roof leave the world argument
 * out and get the PlayerTestScene; the others pass a flat world.
 */
using System.Numerics;
using Skirmish.Game.Scenes.Demos.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>The player walked, stepped, jumped, dropped and sprinted through scripted input.</summary>
public class MovementScenarioTests
{
    [Fact]
    public void Walking_into_a_wall_stops_at_once_and_backing_away_still_works()
    {
        using var f = new PlayerFixture(spawn: new Vector3(0f, 0f, 8f));
        f.Settle();
        f.Input.Press(Key.W);
        f.Seconds(2f);
        var stopped = f.Position.Z;
        Assert.InRange(stopped, PlayerTestScene.WallZ - 0.6f, PlayerTestScene.WallZ - 0.35f);
        // The key is still down here, so a zero proves the walker itself drops forward intent
        // against the wall.
        Assert.Equal(0f, f.Walker.inputY);
        f.Seconds(0.5f);
        Assert.Equal(stopped, f.Position.Z, 3);

        // Against the wall, only backward intent is left, and it acts at once.
        f.Input.Release(Key.W).Press(Key.S);
        f.Seconds(1f);
        Assert.True(f.Walker.inputY < 0f);
        Assert.True(f.Position.Z < stopped - 1.5f, $"backed away only to {f.Position.Z}");
    }

    /// <summary>
    /// The lane picks both the ledge height and the X to spawn at. A climbed ledge must leave the
    /// feet within 3 cm of its top and the player half a metre past its front; a blocked one leaves
    /// the feet on the floor. The feet are read at the end of the walk, so a much longer walk could
    /// carry the player off the far side and spoil the height check.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Ledges_up_to_the_step_height_are_climbed_and_taller_ones_block(int lane, bool climbs)
    {
        var height = PlayerTestScene.LedgeHeights[lane];
        using var f = new PlayerFixture(spawn: new Vector3(PlayerTestScene.LedgeLaneX(lane), 0f, 1f));
        f.Settle();
        f.Input.Press(Key.W);
        f.Seconds(1.3f);
        if (climbs)
        {
            Assert.InRange(f.Feet, height - 0.03f, height + 0.03f);
            Assert.True(f.Position.Z > PlayerTestScene.LaneFeatureZ + 0.5f);
        }
        else
        {
            Assert.InRange(f.Feet, -0.03f, 0.03f);
            Assert.True(f.Position.Z < PlayerTestScene.LaneFeatureZ);
        }
    }

    [Fact]
    public void Stairs_and_the_gentle_ramp_are_walked_up_and_the_steep_ramp_is_not()
    {
        var top = PlayerTestScene.StairCount * PlayerTestScene.StairRise;
        // The block disposes this host before the ramp's fixture is built, so the two never run
        // side by side.
        using (var stairs = new PlayerFixture(spawn: new Vector3(PlayerTestScene.StairsX, 0f, 1f)))
        {
            stairs.Settle();
            stairs.Input.Press(Key.W);
            stairs.Seconds(2.2f);
            Assert.InRange(stairs.Feet, top - 0.05f, top + 0.05f);
        }

        using (var ramp = new PlayerFixture(spawn: new Vector3(PlayerTestScene.RampX, 0f, 1f)))
        {
            ramp.Settle();
            ramp.Input.Press(Key.W);
            ramp.Seconds(2.5f);
            Assert.True(ramp.Feet > 1.9f, $"stopped at {ramp.Feet} on the ramp");
        }

        using var steep = new PlayerFixture(spawn: new Vector3(PlayerTestScene.SteepRampX, 0f, 1f));
        steep.Settle();
        steep.Input.Press(Key.W);
        // Longer than the 2.5 seconds given to the gentle ramp, so that a slow creep up the slope
        // would show as well.
        steep.Seconds(4f);
        Assert.True(steep.Feet < 0.6f, $"climbed the steep ramp to {steep.Feet}");
    }

    /// <summary>
    /// Brackets the landing delay from both sides, timed from the walker's own landStartTime: a tap
    /// about 0.3 seconds after landing must do nothing, and one about 0.36 seconds after must jump.
    /// The spawn is a metre up so that there is a real landing to time from.
    /// </summary>
    [Fact]
    public void A_jump_is_refused_before_the_landing_delay_and_accepted_after_it()
    {
        using var f = new PlayerFixture(TestWorlds.Flat(), spawn: new Vector3(0f, 1f, 0f));
        Assert.True(f.Host.StepUntil(() => f.Walker.grounded && f.Walker.landStartTime > 0f, 300));
        var landed = f.Walker.landStartTime;
        // The small allowance keeps float rounding from costing one more frame. The next check
        // makes sure the early tap has not drifted toward the accepted side.
        Assert.True(f.Host.StepUntil(() => Time.TimeSinceStart - landed >= 0.3f - 1e-4f, 60));
        Assert.True(Time.TimeSinceStart - landed < 0.34f);
        f.Input.Tap(Key.Space);
        f.Step(2);
        Assert.False(f.Walker.jumping);
        Assert.True(f.Walker.velocity.Y <= 0f);

        Assert.True(f.Host.StepUntil(() => Time.TimeSinceStart - landed >= 0.36f - 1e-4f, 60));
        f.Input.Tap(Key.Space);
        f.Step(1);
        Assert.True(f.Walker.jumping);
        f.Seconds(0.25f);
        Assert.True(f.Feet > 0.5f, $"the jump only reached {f.Feet}");
    }

    /// <summary>
    /// Past the threshold the whole fall counts, not just the part beyond it: with a threshold of 4
    /// and a multiplier of 10, a fall of 6 metres costs 6 * 10 = 60 points, not 20. The fall of 3
    /// metres stays below the threshold and costs nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(6f, 60f)]
    [InlineData(8f, 80f)]
    public void A_fall_past_the_threshold_deals_the_multiplier_per_metre(float height, float damage)
    {
        using var f = new PlayerFixture(TestWorlds.Flat(), spawn: new Vector3(0f, height, 0f));
        f.Walker.fallDamageThreshold = 4f;
        f.Walker.fallDamageMultiplier = 10f;
        Assert.True(f.Host.StepUntil(() => f.Walker.grounded && f.Walker.landStartTime > 0f, 600));
        // Gives the damage two frames to reach the vitals before they are read.
        f.Step(2);
        Assert.Equal(100f - damage, f.Vitals.hitPoints, 0);
        if (damage > 0f)
        {
            Assert.Equal(damage, f.Vitals.lastDamage, 0);
            Assert.Null(f.Vitals.lastAttacker);
        }
    }

    [Fact]
    public void Stamina_drains_while_running_empties_once_waits_then_refills_at_once()
    {
        using var f = new PlayerFixture(TestWorlds.Flat(600f));
        f.Settle();
        var audio = AudioSystem.Require();
        f.Input.Press(Key.W).Press(Key.LeftShift);
        // Full stamina is 5 and running costs about one a second, so two seconds leave about 3.
        f.Seconds(2f);
        Assert.True(f.Walker.canRun);
        Assert.InRange(f.Walker.staminaForSprintAmt, 2.9f, 3.15f);
        Assert.True(f.Walker.speed > 8.5f);

        // The run now totals 5.2 seconds, just more than the 5 that full stamina lasts. The exact
        // zero below also shows that the value does not go negative.
        f.Seconds(3.2f);
        Assert.Equal(0f, f.Walker.staminaForSprintAmt);
        Assert.False(f.Walker.canRun);
        Assert.True(f.Walker.staminaDepleted);
        Assert.Single(audio.RecordedClip("Catch Breath"));
        // The regeneration wait is measured from this moment; the checks place its end between 2.9
        // and roughly 3.1 seconds later.
        var stop = f.Walker.sprintStopTime;

        // Empty for the regeneration wait (still holding the keys), then full at once; the breath plays only once.
        Assert.True(f.Host.StepUntil(() => Time.TimeSinceStart - stop >= 2.9f, 400));
        Assert.Equal(0f, f.Walker.staminaForSprintAmt);
        f.Seconds(0.2f);
        Assert.Equal(5f, f.Walker.staminaForSprintAmt);
        Assert.Single(audio.RecordedClip("Catch Breath"));
    }

    /// <summary>
    /// Leaves about 3 of the 5 points, so refilling starts without the wait that follows a full
    /// drain. One second adds one point; three more would pass 5, so the last check also proves the
    /// cap.
    /// </summary>
    [Fact]
    public void Stamina_not_used_up_refills_one_per_second()
    {
        using var f = new PlayerFixture(TestWorlds.Flat(600f));
        f.Settle();
        f.Input.Press(Key.W).Press(Key.LeftShift);
        f.Seconds(2f);
        f.Input.Release(Key.LeftShift).Release(Key.W);
        f.Seconds(0.1f);
        var after = f.Walker.staminaForSprintAmt;
        f.Seconds(1f);
        Assert.Equal(after + 1f, f.Walker.staminaForSprintAmt, 1);
        f.Seconds(3f);
        Assert.Equal(5f, f.Walker.staminaForSprintAmt);
    }

    /// <summary>
    /// At 60 frames a second, 5 frames are about 0.08 seconds and 40 are about 0.67. In the
    /// combined mode the 0.4 second delay lies between them: the short press latches the sprint on,
    /// while the long one counts as a hold and ends on release.
    /// </summary>
    [Theory]
    [InlineData(sprintTypeCase.Both, 5, true)]
    [InlineData(sprintTypeCase.Both, 40, false)]
    [InlineData(sprintTypeCase.Toggle, 40, true)]
    [InlineData(sprintTypeCase.Hold, 5, false)]
    public void Sprint_press_rules_follow_the_mode(sprintTypeCase mode, int pressFrames, bool sprintingAfterRelease)
    {
        using var f = new PlayerFixture(TestWorlds.Flat(600f));
        // Game.Player is spelled out because a bare Player would bind to the test namespace here.
        f.Walker.sprintMode = mode switch
        {
            sprintTypeCase.Hold => Game.Player.sprintType.hold,
            sprintTypeCase.Toggle => Game.Player.sprintType.toggle,
            _ => Game.Player.sprintType.both,
        };
        f.Walker.sprintDelay = mode switch
        {
            sprintTypeCase.Hold => 0f,
            sprintTypeCase.Toggle => 999f,
            _ => 0.4f,
        };
        f.Settle();
        f.Input.Press(Key.W);
        f.Step(5);
        f.Input.Hold(Key.LeftShift, pressFrames);
        // Covers the press and ten more frames, so the flag is read well after the release.
        f.Step(pressFrames + 10);
        Assert.Equal(sprintingAfterRelease, f.Walker.sprintActive);
    }

    /// <summary>
    /// At 240 frames a second a physics step comes only every fourth or fifth frame; a sprint tap of one frame, in
    /// whichever frame between two steps it falls, must still reach the walker's next step.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_one_frame_sprint_tap_at_240_fps_moves_the_player_at_sprint_speed_in_the_next_step(int framesIn)
    {
        const float frame = 1f / 240f;
        using var f = new PlayerFixture(TestWorlds.Flat(600f));
        f.Settle();
        f.Input.Press(Key.W);
        f.Seconds(1f);
        // Shifts the tap by 0 to 4 frames, so that over the cases it lands at different points
        // between two physics steps.
        f.Host.Step(framesIn, frame);
        Assert.False(f.Walker.canRun);
        var walking = f.Walker.speed;

        f.Input.Tap(Key.LeftShift);
        var steps = 0;
        // Runs single frames until FixedTime moves, which marks the first physics step after the
        // tap. If two frames pass before that step, the loop ends after the third with steps at 1.
        // Stopping there matters, because the speed check below allows for one step of
        // acceleration only.
        for (var i = 0; i < 8 && steps == 0; i++)
        {
            var before = Time.FixedTime;
            f.Host.Step(1, frame);
            steps += Time.FixedTime != before ? 1 : 0;
        }

        Assert.Equal(1, steps);
        Assert.True(f.Walker.sprintActive);
        Assert.True(f.Walker.canRun);
        // The step ran at sprint speed: the speed rose from the walk toward the sprint by one step's acceleration.
        Assert.Equal(MathF.Min(walking + (12f * Time.FixedDeltaTime), f.Walker.sprintSpeed), f.Walker.speed, 3);
    }

    public enum sprintTypeCase
    {
        Hold,
        Toggle,
        Both,
    }

    /// <summary>
    /// The stick is at full deflection both times, since (0.7071, 0.7071) has length 1. The speed
    /// still drops from 4 to about 0.7071 * 4 = 2.83, which is about 2 along each axis and so
    /// clears the final check of more than 1.
    /// </summary>
    [Fact]
    public void Diagonal_movement_at_full_stick_is_the_diagonal_factor_of_straight_speed()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.SetAxis(GamepadAxis.LeftY, 1f);
        f.Seconds(1.5f);
        var straight = new Vector2(f.Walker.velocity.X, f.Walker.velocity.Z).Length();
        f.Input.SetAxis(GamepadAxis.LeftX, 0.7071f).SetAxis(GamepadAxis.LeftY, 0.7071f);
        f.Seconds(1.5f);
        var diagonal = new Vector2(f.Walker.velocity.X, f.Walker.velocity.Z).Length();
        Assert.Equal(4f, straight, 1);
        Assert.Equal(0.7071f * straight, diagonal, 1);
        Assert.True(f.Walker.velocity.X > 1f && f.Walker.velocity.Z > 1f);
    }

    [Fact]
    public void Crouching_lowers_the_eye_and_lets_the_player_under_the_low_roof()
    {
        // Turned by 180 degrees, so the forward key walks toward negative Z, where the roof is.
        using var f = new PlayerFixture(spawn: new Vector3(2f, 0f, -1f), yaw: 180f);
        f.Settle();
        f.Input.Press(Key.W);
        f.Seconds(2f);
        // Must come before the crouch: it proves that the roof really stops a standing player,
        // without which passing it crouched would mean nothing.
        Assert.True(f.Position.Z > -4.1f, "a standing player passed under the roof");
        f.Input.Release(Key.W).Tap(Key.C);
        f.Seconds(1f);
        Assert.True(f.Walker.crouched);
        Assert.Equal(f.Walker.crouchingCamHeight, f.Walker.midPos);
        f.Input.Press(Key.W);
        f.Seconds(1.5f);
        Assert.True(f.Position.Z < -6f, $"crouched player stopped at {f.Position.Z}");

        // No room to stand under the roof: the crouch toggle is refused.
        f.Input.Release(Key.W).Tap(Key.C);
        f.Seconds(1f);
        Assert.True(f.Walker.crouched);
    }
}
