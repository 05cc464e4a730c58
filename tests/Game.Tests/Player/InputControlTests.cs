/*
 * Checks how InputControl turns keys, mouse, gamepad, touch and HUD buttons into one set of fields
 * that the rest of the player reads. Two tests call its static helpers directly; the others script
 * a device or call a HUD method on a PlayerFixture, step frames so that the poll runs, and then
 * read the fields. The order matters, since scripted input reaches the fields only through a step.
 * Fields such as selectNextPress are set for a single poll, while sprintHold and reloadPress last
 * until the release.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>The input poll: dead zones, look acceleration, triggers, d-pad edges, HUD writes and restarts.</summary>
public class InputControlTests
{
    [Theory]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_radial_dead_zone_cuts_short_deflections_and_rescales_the_rest(float length, float expected)
    {
        // Normalised, this is (0.6, -0.8), so multiplying by the length gives a stick vector of
        // just that length, with unequal parts and one negative sign to show a bent direction.
        var dir = Vector2.Normalize(new Vector2(3f, -4f));
        var v = InputControl.RadialDeadZone(dir * length, 0.2f);
        // What lies beyond the zone is stretched over the remaining range: a length of 0.6 gives
        // (0.6 - 0.2) / (1 - 0.2) = 0.5, and 1 stays 1. A length of 0.2 is still inside and gives
        // 0.
        Assert.Equal(expected, v.Length(), 4);
        // A zero vector has no direction, and dividing by its length would give NaN.
        if (expected > 0f)
        {
            Assert.Equal(dir.X, v.X / v.Length(), 4);
        }
    }

    [Fact]
    public void A_look_deflection_of_a_half_at_sixty_frames_gives_a_quarter()
        => Assert.Equal(0.25f, InputControl.Accelerate(0.5f, 1f / 60f), 5);

    [Fact]
    public void Keys_and_stick_add_up_but_stay_within_one_and_opposite_keys_cancel()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Input.Press(Key.A).Press(Key.D).Press(Key.W);
        f.Input.SetAxis(GamepadAxis.LeftY, 1f);
        f.Step(2);
        // A and D are both down and cancel. W and the full stick would add up to 2 on the other
        // axis, which is held to 1.
        Assert.Equal(0f, f.Control.moveXButton);
        Assert.Equal(1f, f.Control.moveY);
        // With D up, A gives -1 and the stick another -1; the sum of -2 is held to -1.
        f.Input.Release(Key.D).SetAxis(GamepadAxis.LeftX, -1f);
        f.Step(1);
        Assert.Equal(-1f, f.Control.moveX);
    }

    /// <summary>
    /// The limit is strict: a trigger at exactly 0.1 does not count, and 0.11 does.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void A_trigger_counts_only_above_a_tenth(float value, bool held)
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Input.SetAxis(GamepadAxis.RightTrigger, value).SetAxis(GamepadAxis.LeftTrigger, value);
        f.Step(2);
        Assert.Equal(held, f.Control.fireHold);
        Assert.Equal(held, f.Control.zoomHold);
    }

    [Fact]
    public void A_held_dpad_presses_once_until_it_is_released()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        var presses = 0;
        f.Input.Press(GamepadButton.DpadRight);
        for (var i = 0; i < 10; i++)
        {
            f.Step(1);
            // Ten held frames must add one press and the five after the release one more, which
            // makes the 2 expected at the end. The hold flag is true on every held frame.
            presses += f.Control.xboxDpadRightPress ? 1 : 0;
            Assert.True(f.Control.xboxDpadRightHold);
        }

        f.Input.Release(GamepadButton.DpadRight);
        f.Step(2);
        Assert.False(f.Control.xboxDpadRightHold);
        f.Input.Press(GamepadButton.DpadRight);
        for (var i = 0; i < 5; i++)
        {
            f.Step(1);
            presses += f.Control.xboxDpadRightPress ? 1 : 0;
        }

        Assert.Equal(2, presses);
    }

    [Fact]
    public void The_hud_reload_button_holds_its_flag_through_every_poll_until_released()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Control.ReloadPrssed();
        // Five polls pass with no device touching reload, so a poll that overwrote the flag from
        // the devices would clear it here.
        f.Step(5);
        Assert.True(f.Control.reloadPress);
        f.Control.ReloadReleased();
        f.Step(1);
        Assert.False(f.Control.reloadPress);

        // A polled field written by the HUD survives the poll: held until released, a press seen once.
        f.Control.SprintPressed();
        f.Control.GunChangePressed();
        f.Step(1);
        Assert.True(f.Control.sprintHold);
        Assert.True(f.Control.selectNextPress);
        f.Step(3);
        Assert.True(f.Control.sprintHold);
        // GunChangeReleased has not been called yet, so it is the poll that ends the press and not
        // the release.
        Assert.False(f.Control.selectNextPress);
        f.Control.SprintReleased();
        f.Control.GunChangeReleased();
        f.Step(1);
        Assert.False(f.Control.sprintHold);
    }

    [Fact]
    public void During_a_restart_fire_is_let_go_and_no_press_stays_set()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        f.Input.Press(MouseButton.Left).Press(Key.RightBracket).Press(Key.V).Press(Key.Space);
        // One step only, because the press fields would be clear again after a second one. The
        // checks that follow prove all four were set, so that finding them false after the restart
        // means something.
        f.Step(1);
        Assert.True(f.Control.fireHold);
        Assert.True(f.Control.selectNextPress);
        Assert.True(f.Control.meleePress);
        Assert.True(f.Control.jumpPress);

        f.Vitals.RestartMap();
        // The keys and the mouse button are still down here, so fireHold drops because of the
        // restart and not because of a release.
        f.Step(3);
        Assert.False(f.Control.fireHold);
        Assert.False(f.Control.selectNextPress);
        Assert.False(f.Control.meleePress);
        Assert.False(f.Control.jumpPress);

        // Held state is frozen as it was, and the walker is stopped.
        Assert.True(f.Control.jumpHold);
        Assert.Equal(0f, f.Walker.inputX);
        Assert.Equal(0f, f.Walker.inputY);
    }

    [Fact]
    public void Touch_stick_and_buttons_feed_the_same_fields_as_the_keys()
    {
        using var f = new PlayerFixture(TestWorlds.Flat(), touchHud: true);
        var hud = Platform.GameObject.FindObjectOfType<PlayerHud>()!;
        var stick = hud.moveStick!;
        var centre = stick.Rect.Center;
        // Touch 1 drags the stick its full radius along positive Y, which must read as full
        // forward. The jump button gets touch 2, so both are held at the same time.
        f.Input.TouchDown(1, centre).TouchMove(1, centre + new Vector2(0f, stick.Radius));
        var jump = hud.buttons.Find(b => b.ButtonName == "Jump")!;
        f.Input.TouchDown(2, jump.Rect.Center);
        f.Step(3);
        Assert.Equal(1f, f.Control.moveY, 3);
        Assert.True(f.Control.jumpHold);
        f.Input.TouchUp(1).TouchUp(2);
        f.Step(3);
        Assert.Equal(0f, f.Control.moveY);
        Assert.False(f.Control.jumpHold);
    }

    [Fact]
    public void With_the_touch_mode_on_the_mouse_works_the_on_screen_buttons_without_firing_or_looking()
    {
        using var f = new PlayerFixture(TestWorlds.Flat(), touchHud: true);
        var hud = Platform.GameObject.FindObjectOfType<PlayerHud>()!;
        f.Settle();
        Assert.True(Platform.Input.Input.CursorLocked);

        f.Input.Tap(Key.M);
        f.Step(2);
        Assert.True(hud.touchMode);
        Assert.False(Platform.Input.Input.CursorLocked);
        var jump = hud.buttons.Find(b => b.ButtonName == "Jump")!.Rect.Center;
        // Taken before the mouse travels to the button, so that any turn caused by that travel
        // would show.
        var yaw = f.Look.rotationX;
        // The mouse position counts Y from the opposite edge to the HUD rectangles, so it is
        // flipped: on a screen 720 high, a button at 100 is reached at 620.
        f.Input.MoveMouse(new Vector2(jump.X, Platform.Input.Input.ScreenSize.Y - jump.Y));
        f.Input.Press(MouseButton.Left);
        f.Step(2);
        Assert.True(f.Control.jumpHold);
        Assert.False(f.Control.fireHold);
        Assert.Equal(yaw, f.Look.rotationX);
        // Let go before the mode changes back, so that the shot checked below comes from a new
        // press.
        f.Input.Release(MouseButton.Left);
        f.Step(2);

        // Back to mouse look: the left button fires again and the cursor is locked.
        f.Input.Tap(Key.M);
        f.Step(2);
        Assert.False(hud.touchMode);
        Assert.True(Platform.Input.Input.CursorLocked);
        f.Input.Press(MouseButton.Left);
        f.Step(2);
        Assert.True(f.Control.fireHold);
        Assert.False(f.Control.jumpHold);
    }

    [Fact]
    public void A_gamepad_moves_looks_and_jumps_through_the_same_fields()
    {
        using var f = new PlayerFixture(TestWorlds.Flat());
        f.Settle();
        var yaw = f.Look.rotationX;
        f.Input.SetAxis(GamepadAxis.LeftY, 1f).SetAxis(GamepadAxis.RightX, 1f).Press(GamepadButton.South);
        f.Step(2);
        Assert.Equal(1f, f.Control.moveY);
        Assert.True(f.Control.lookX > 0.9f);
        Assert.True(f.Control.jumpHold);
        Assert.True(f.Look.rotationX > yaw);
    }
}
