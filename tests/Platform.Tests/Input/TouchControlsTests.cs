/*
 * Drives the on-screen stick, buttons and look zone with scripted touches and mouse input, and
 * checks the virtual axes and buttons they feed. Scripted changes are queued on the ScriptedInput
 * and take effect at the next host.Step, so each test alternates script calls with steps before it
 * reads anything. A control is claimed by the pointer that goes down on it and keeps that pointer
 * until it lifts. The last tests check what happens to controls and mouse settings when scenes
 * change.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using InputApi = Skirmish.Platform.Input.Input;

namespace Skirmish.Platform.Tests.Input;

public class TouchControlsTests
{
    // Screen 1280x720; touches use a bottom-left origin, the mouse a top-left one.
    private static readonly Vector2 StickCentre = new(200, 200);
    /// <summary>
    /// With a size of 120 by 120 the button covers x 1040 to 1160 and y 140 to 260; the touch
    /// positions in the tests are chosen as inside or outside that area.
    /// </summary>
    private static readonly Vector2 FireCentre = new(1100, 200);

    private static (HeadlessHost Host, ScriptedInput Script, TouchStick Stick, TouchButton Fire) Setup()
    {
        // The host is made before the script and the controls, which take no engine and so rely on
        // a current one. The caller receives it and has to dispose it.
        var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        var stick = TouchControls.AddStick("Move", "Joystick Move X", "Joystick Move Y", Vector2.Zero, StickCentre, 200);
        stick.DeadZone = 0.2f;
        var fire = TouchControls.AddButton("Fire", Vector2.Zero, FireCentre, new Vector2(120, 120));
        return (host, script, stick, fire);
    }

    [Theory]
    [InlineData(19f, 0f)]
    [InlineData(60f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    public void Stick_applies_its_dead_zone_and_clamps_at_the_rim(float pixelsRight, float expectedX)
    {
        var (host, script, stick, _) = Setup();
        using var _h = host;
        script.TouchDown(0, StickCentre);
        host.Step();
        script.TouchMove(0, StickCentre + new Vector2(pixelsRight, 0));
        host.Step();

        // The stick is 200 across, so its radius is 100. Past the dead zone the rest is stretched
        // to 0..1: 60 pixels give (0.6 - 0.2) / 0.8 = 0.5, while 19 pixels stay under 0.2 and give
        // 0.
        Assert.Equal(expectedX, InputApi.GetAxis("Joystick Move X"), 4);
        Assert.Equal(0f, InputApi.GetAxis("Joystick Move Y"));
        // The knob follows the finger without the dead zone, so 19 pixels still move it by 19;
        // only the rim at 100 limits it.
        Assert.Equal(MathF.Min(pixelsRight, 100f), stick.KnobOffset.X, 3);

        script.TouchUp(0);
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, stick.KnobOffset);
        Assert.Equal(0f, InputApi.GetAxis("Joystick Move X"));
    }

    [Fact]
    public void A_claimed_button_ignores_a_second_finger()
    {
        var (host, script, _, fire) = Setup();
        using var _h = host;
        script.TouchDown(0, FireCentre);
        host.Step();
        Assert.True(InputApi.GetButtonDown("Fire"));
        Assert.Equal(0, fire.FingerId);

        // Well inside the button, so only the existing claim can keep this finger out.
        script.TouchDown(1, FireCentre + new Vector2(10, 10));
        host.Step();
        Assert.Equal(0, fire.FingerId);
        Assert.False(InputApi.GetButtonDown("Fire"));

        // The second finger began while the button was taken, so it never holds it.
        script.TouchUp(0);
        host.Step();
        Assert.True(InputApi.GetButtonUp("Fire"));
        // One more step with finger 1 still resting on the button: this is when a control that
        // looked for any finger inside it would be pressed again.
        host.Step();
        Assert.False(InputApi.GetButton("Fire"));
        Assert.Null(fire.FingerId);
    }

    [Fact]
    public void A_finger_that_slides_off_keeps_its_button_and_one_that_slides_on_does_not_take_it()
    {
        var (host, script, _, fire) = Setup();
        using var _h = host;
        script.TouchDown(0, FireCentre).TouchDown(1, new Vector2(700, 400));
        host.Step();
        // The fingers trade places: 0 leaves the button and 1 arrives on it. Claims depend on
        // where a touch began, so neither move changes them.
        script.TouchMove(0, new Vector2(700, 600)).TouchMove(1, FireCentre);
        host.Step();

        Assert.Equal(0, fire.FingerId);
        Assert.True(InputApi.GetButton("Fire"));
        Assert.True(PointerClaims.IsClaimed(0));
        Assert.False(PointerClaims.IsClaimed(1));
    }

    [Fact]
    public void The_mouse_acts_as_a_touch_on_the_controls_unless_the_cursor_is_locked()
    {
        var (host, script, stick, fire) = Setup();
        using var _h = host;

        // Top-left mouse coordinates of the fire button's centre.
        script.MoveMouse(new Vector2(FireCentre.X, 720 - FireCentre.Y)).Press(MouseButton.Left);
        host.Step();
        Assert.Equal(PointerSample.MouseId, fire.FingerId);
        Assert.True(InputApi.GetButtonDown("Fire"));
        script.Release(MouseButton.Left);
        host.Step();
        Assert.True(InputApi.GetButtonUp("Fire"));

        // Dragging the stick with the mouse: up the screen is +y on the stick.
        script.MoveMouse(new Vector2(StickCentre.X, 720 - StickCentre.Y)).Press(MouseButton.Left);
        host.Step();
        // Mouse y grows downwards, so -100 is 100 pixels up, a full radius, and the stick reads
        // +1.
        script.MoveMouseBy(new Vector2(0, -100));
        host.Step();
        Assert.Equal(1f, stick.Value.Y, 4);
        script.Release(MouseButton.Left);
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Value);

        // The press below is at the spot that worked earlier in this test, so the lock alone
        // explains why nothing is claimed.
        InputApi.CursorLocked = true;
        script.MoveMouse(new Vector2(FireCentre.X, 720 - FireCentre.Y)).Press(MouseButton.Left);
        host.Step();
        Assert.Null(fire.FingerId);
    }

    [Fact]
    public void Floating_stick_centres_where_the_finger_lands()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        var stick = TouchControls.AddStick("Move", "Joystick Move X", "Joystick Move Y", Vector2.Zero, new Vector2(320, 360), 100);
        // Centred at (320, 360), this size covers the left half of the screen, so the finger can
        // land far from the starting centre. Radius is set apart from Size, as the touch area is
        // much larger than the knob's travel.
        stick.Size = new Vector2(640, 720);
        stick.Radius = 50;
        stick.Floating = true;

        script.TouchDown(3, new Vector2(100, 100));
        host.Step();
        Assert.Equal(new Vector2(100, 100), stick.Center);
        Assert.Equal(Vector2.Zero, stick.Value);

        script.TouchMove(3, new Vector2(100, 75));
        host.Step();
        // The finger is 25 pixels below where it landed, and -25 / 50 is -0.5.
        Assert.Equal(-0.5f, InputApi.GetAxisRaw("Joystick Move Y"), 4);
    }

    [Fact]
    public void Look_zone_gives_the_finger_movement_and_nothing_when_it_rests()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        var zone = TouchControls.AddZone("Look", "Joystick Look X", "Joystick Look Y", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(640, 720));
        // At scale 1 the axes give the movement in pixels, and they are not clamped to -1..1 like
        // a stick.
        zone.Scale = 1f;

        script.TouchDown(0, new Vector2(900, 300));
        host.Step();
        script.TouchMove(0, new Vector2(912, 295));
        host.Step();
        Assert.Equal(12f, InputApi.GetAxis("Joystick Look X"), 4);
        Assert.Equal(-5f, InputApi.GetAxis("Joystick Look Y"), 4);

        // The finger is still down but has not moved. The axis holds the movement of one step, not
        // the distance from where the touch began, so it falls to 0.
        host.Step();
        Assert.Equal(0f, InputApi.GetAxis("Joystick Look X"));
    }

    [Fact]
    public void Scene_controls_go_with_their_scene()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("TouchA", _ => TouchControls.AddButton("Jump", Vector2.Zero, new Vector2(50, 50), new Vector2(40, 40)));
        SceneManager.Register("TouchB", _ => { });
        var kept = TouchControls.AddButton("Pause", Vector2.Zero, new Vector2(50, 650), new Vector2(40, 40));
        // Made outside any scene builder and flagged to stay, so the same object must come through
        // both loads below.
        kept.KeepAcrossScenes = true;

        host.LoadScene("TouchA");
        Assert.NotNull(TouchControls.Find("Jump"));
        host.LoadScene("TouchB");
        Assert.Null(TouchControls.Find("Jump"));
        Assert.Same(kept, TouchControls.Find("Pause"));
    }

    [Fact]
    public void A_scene_that_handed_the_mouse_to_its_controls_gives_it_back_when_it_goes()
    {
        using var host = new HeadlessHost();
        var script = ScriptedInput.Install();
        SceneManager.Register("TouchMatch", _ =>
        {
            TouchControls.AddButton("Jump", Vector2.Zero, new Vector2(50, 50), new Vector2(40, 40));
            TouchControls.AllowsCursorLock = false;
            TouchControls.MouseActsAsTouch = true;
        });
        SceneManager.Register("Menus", _ => { });
        host.LoadScene("TouchMatch");
        host.Step();
        Assert.False(TouchControls.AllowsCursorLock);

        host.LoadScene("Menus");
        // The Menus builder sets nothing, so the scene change itself must restore the setting.
        Assert.True(TouchControls.AllowsCursorLock);

        // The gamepad steers the free pointer again, as it does in any menu.
        script.MoveMouse(new Vector2(640, 360)).SetAxis(GamepadAxis.LeftX, 1f);
        host.Step(10);
        // Starting from x = 640, the pointer has ten steps to travel more than 60 pixels.
        Assert.True(InputApi.MousePosition.X > 700f, $"The pad did not move the pointer: at {InputApi.MousePosition}.");
    }
}
