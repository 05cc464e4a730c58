/*
 * Checks input read by name, such as "Jump" or "Horizontal", against keys, mouse, gamepad and
 * touches played by a script. A test creates a host, installs the scripted source, queues device
 * changes on it, steps the host so that they are polled, and then reads the static input API.
 * Edges, mouse movement and smoothing are worked out per step, so a reading belongs to the latest
 * frame. The host is disposed when the test ends.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using InputApi = Skirmish.Platform.Input.Input;

namespace Skirmish.Platform.Tests.Input;

public class NamedInputTests
{
    [Fact]
    public void Key_and_named_button_edges_follow_the_frames()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        var seen = new List<(bool Held, bool Down, bool Up, bool Key, bool KeyDown)>();

        // Stays down until Release is called, so the loop sees the press edge once and the held
        // state three times.
        script.Press(Key.Space);
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add((InputApi.GetButton("Jump"), InputApi.GetButtonDown("Jump"), InputApi.GetButtonUp("Jump"), InputApi.GetKey(Key.Space), InputApi.GetKeyDown(Key.Space)));
        }

        script.Release(Key.Space);
        host.Step();
        seen.Add((InputApi.GetButton("Jump"), InputApi.GetButtonDown("Jump"), InputApi.GetButtonUp("Jump"), InputApi.GetKey(Key.Space), InputApi.GetKeyDown(Key.Space)));
        host.Step();
        seen.Add((InputApi.GetButton("Jump"), InputApi.GetButtonDown("Jump"), InputApi.GetButtonUp("Jump"), InputApi.GetKey(Key.Space), InputApi.GetKeyDown(Key.Space)));

        // Three held frames, the release frame and a quiet one. Down is true only in the first row
        // and Up only in the fourth, where Held is already false.
        Assert.Equal(
            [
                (true, true, false, true, true),
                (true, false, false, true, false),
                (true, false, false, true, false),
                (false, false, true, false, false),
                (false, false, false, false, false),
            ],
            seen);
    }

    [Fact]
    public void Tap_and_hold_release_after_their_frames()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        // Releases by itself after two steps, so the script needs no Release call.
        script.Hold(Key.R, 2);
        var held = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            held.Add(InputApi.GetButton("Reload"));
        }

        Assert.Equal([true, true, false, false], held);
    }

    [Fact]
    public void Key_axis_is_raw_at_once_and_smoothed_toward_the_target()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();

        script.Press(Key.D);
        host.Step();
        Assert.Equal(1f, InputApi.GetAxisRaw("Horizontal"));
        // The smoothed value moves at 3 units per second, so one frame of 1/60 s brings it to
        // 0.05, while the raw value is 1 at once.
        Assert.Equal(3f / 60f, InputApi.GetAxis("Horizontal"), 4);

        host.Step(30);
        // 31 frames at 0.05 would make 1.55, so the exact 1 shows that the value stops at its
        // target.
        Assert.Equal(1f, InputApi.GetAxis("Horizontal"));

        // Pressing the other way snaps through zero instead of sliding.
        script.Release(Key.D).Press(Key.A);
        host.Step();
        Assert.Equal(-1f, InputApi.GetAxisRaw("Horizontal"));
        // The value stood at 1. It drops to 0 first and then moves one frame the other way, to
        // -0.05; sliding would have left it at 0.95.
        Assert.Equal(-3f / 60f, InputApi.GetAxis("Horizontal"), 4);

        // Both ways at once cancel out.
        script.Press(Key.D);
        host.Step();
        Assert.Equal(0f, InputApi.GetAxisRaw("Horizontal"));

        // Released, it falls back by gravity.
        script.Release(Key.A).Release(Key.D);
        host.Step(30);
        // Exactly 0, so falling back stops at the centre and does not overshoot.
        Assert.Equal(0f, InputApi.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Movement is multiplied by 0.1 and by the sensitivity: 20 gives 2 at sensitivity 1 and 4 at
    /// 2. For y the sign flips as well, so -10 gives 1. Inversion negates the result, as in the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, 20f, -10f, 2f, 1f)]
    [InlineData(2f, false, false, 20f, -10f, 4f, 2f)]
    [InlineData(1f, true, true, 20f, -10f, -2f, -1f)]
    public void Mouse_axes_apply_sensitivity_and_inversion(float sensitivity, bool invertX, bool invertY, float dx, float dy, float expectX, float expectY)
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        InputApi.Map.MouseSensitivity = sensitivity;
        InputApi.Map.InvertMouseX = invertX;
        InputApi.Map.InvertMouseY = invertY;

        // Screen y grows downward, so moving the mouse up (negative dy) looks up (positive "Mouse Y").
        script.MoveMouseBy(new Vector2(dx, dy));
        host.Step();
        Assert.Equal(expectX, InputApi.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(expectY, InputApi.GetAxis("Mouse Y"), 4);

        host.Step();
        // Movement counts for the frame that polled it only; without a new move the axis is back
        // at 0.
        Assert.Equal(0f, InputApi.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void Scroll_wheel_and_gamepad_feed_their_names()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        // The calls return the script, so they chain, and the single step below polls all four
        // devices' changes together.
        script.Scroll(2).SetAxis(GamepadAxis.RightTrigger, 0.11f).SetAxis(GamepadAxis.LeftX, 0.1f).Press(GamepadButton.DpadRight);
        host.Step();

        // Two notches are scaled by 0.1, the same factor as mouse movement.
        Assert.Equal(0.2f, InputApi.GetAxis("Mouse Scroll Wheel"), 4);
        Assert.Equal(0.11f, InputApi.GetAxisRaw("Xbox R Trigger"), 4);
        // The pad's direction button is read as an axis, with right as +1.
        Assert.Equal(1f, InputApi.GetAxis("Xbox Dpad X"));

        // A resting stick inside the pad dead zone reads as centred.
        Assert.Equal(0f, InputApi.GetAxisRaw("Joystick Move X"));
    }

    [Fact]
    public void Unknown_names_read_as_nothing_and_warn_once()
    {
        using var host = new HeadlessHost();
        ScriptedInput.Install().Press(Key.Space);
        host.Step();

        Assert.False(InputApi.GetButton("Teleport"));
        Assert.False(InputApi.GetButtonDown("Teleport"));
        Assert.Equal(0f, InputApi.GetAxis("Teleport"));
        // Three reads through three different methods share one warning, so the names already
        // reported are remembered across buttons and axes.
        Assert.Equal(1, Log.Entries.Count(e => e.Message == "Input name \"Teleport\" is not defined."));
    }

    [Fact]
    public void Any_key_down_is_an_edge()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        script.Press(Key.M);
        host.Step();
        Assert.True(InputApi.AnyKeyDown);
        host.Step();
        // The key is still down here: AnyKeyDown reports only the frame of the press, while AnyKey
        // stays true as long as it is held.
        Assert.False(InputApi.AnyKeyDown);
        Assert.True(InputApi.AnyKey);
    }

    [Fact]
    public void Cursor_lock_is_plain_state_passed_to_the_source()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        InputApi.CursorLockMode = CursorLockMode.Locked;
        InputApi.CursorVisible = false;
        Assert.True(InputApi.CursorLocked);
        // No step comes in between, so setting the property reaches the source directly.
        Assert.True(script.CursorLocked);
        Assert.False(script.CursorVisible);

        InputApi.CursorLockMode = CursorLockMode.Confined;
        // Only the Locked mode counts as locked; Confined does not.
        Assert.False(InputApi.CursorLocked);
        Assert.False(script.CursorLocked);
    }

    [Fact]
    public void A_touch_put_down_and_lifted_between_polls_still_shows_began_then_ended()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        // All three calls come before the first poll, so a source that kept only the latest state
        // would lose the touch altogether.
        script.TouchDown(4, new Vector2(10, 10)).TouchMove(4, new Vector2(30, 10)).TouchUp(4);
        var phases = new List<(TouchPhase, Vector2)>();
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            // Frames are gathered into one flat list, so the test fixes the order and number of
            // phases, not the frame each falls in. A frame without touches adds nothing.
            phases.AddRange(InputApi.Touches.Select(t => (t.Phase, t.DeltaPosition)));
        }

        // The move from x 10 to x 30 shows up in neither entry; both report a delta of zero.
        Assert.Equal([(TouchPhase.Began, Vector2.Zero), (TouchPhase.Ended, Vector2.Zero)], phases);
    }
}
