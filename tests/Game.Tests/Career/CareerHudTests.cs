/*
 * Plays career levels headless through CareerFixture and checks how the on-screen controls, the
 * keys, the cursor and the panels work together. A test builds a fixture, usually calls Begin to
 * get past the objective panel, feeds scripted input, and steps the host so that the game sees it.
 * The outcome is then read from the player's InputControl, from TouchControls or from the UI.
 * AssertCleanHud, AssertStoodDown and AssertInPlay describe the three states the controls can be
 * in; the last two also put a finger on the move stick, so they step the game as well as look at
 * it.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Career;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Tests.Career;

public class CareerHudTests
{
    /// <summary>
    /// Looked up on every read, because each fixture loads its own scene and a kept reference would
    /// belong to an earlier player.
    /// </summary>
    private static InputControl PlayerInput => GameObject.Find(GamePlayUi.PlayerName)!.GetComponent<InputControl>()!;

    private static TouchStick MoveStick => (TouchStick)TouchControls.Find("Move Stick")!;

    private static bool ControlsShown => CareerFixture.Shown(CareerHud.Controls);

    /// <summary>
    /// Gives two rows for each button, false for the finger and true for the mouse. The rows come
    /// from the layout, so a button added there is tested at once and fails in the switch below
    /// until its expected input is named.
    /// </summary>
    public static TheoryData<string, bool> EveryButton()
    {
        var data = new TheoryData<string, bool>();
        foreach (var b in CareerHud.Layout)
        {
            data.Add(b.Name, false);
            data.Add(b.Name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryButton))]
    public void Every_action_button_works_its_input_by_finger_and_by_mouse_until_released(string button, bool mouse)
    {
        using var game = new CareerFixture(1);
        game.Begin();
        if (mouse)
        {
            // On the desktop "Touch Controls" hands the mouse to the on-screen controls.
            var hud = GameObject.Find(GamePlayUi.PlayerName)!.GetComponent<PlayerHud>()!;
            // Setting the field alone is not relied on: Apply puts the mode into effect, and the
            // step lets the controls follow before the mouse presses anything.
            hud.touchMode = true;
            hud.Apply();
            game.Host.Step();
            game.Driver.UseMouse = true;
        }

        var input = PlayerInput;
        // A function rather than a value, since the same field is read twice: once while the
        // button is down and again after the release.
        Func<bool> field = button switch
        {
            "FireButton" => () => input.fireHold,
            "JumpButton" => () => input.jumpHold,
            "CrouchButton" => () => input.crouchHold,
            "ProneButton" => () => input.proneHold,
            "ZoomButton" => () => input.zoomHold,
            "SprintButton" => () => input.sprintHold,
            "ReloadButton" => () => input.reloadPress,
            "GunChangeButton" => () => input.selectNextPress,
            "GrenadeButton" => () => input.grenadeHold,
            "LeanLeftButton" => () => input.leanLeftHold,
            "LeanRightButton" => () => input.leanRightHold,
            "ViewButton" => () => input.toggleCameraHold,
            _ => throw new ArgumentOutOfRangeException(nameof(button), button, "a button without an expected input"),
        };

        var pointer = game.Driver.Press(button);
        Assert.True(field(), $"{button} did not reach its input");
        game.Driver.Release(pointer);
        // The input gets a tenth of a second to fall back before it is checked.
        game.Seconds(0.1f);
        Assert.False(field(), $"{button} still holds its input after the release");
    }

    [Fact]
    public void Each_action_has_one_button_on_screen_and_the_touch_layer_keeps_only_its_sticks()
    {
        using var game = new CareerFixture(1);
        game.Begin();

        // If two buttons drove the same input, the distinct count would drop below the number of
        // buttons.
        Assert.Equal(CareerHud.Layout.Length, CareerHud.Layout.Select(b => b.Input).Distinct().Count());
        foreach (var b in CareerHud.Layout)
        {
            Assert.Single(GameObject.FindObjectsOfType<UiRect>(), r => r.GameObject.Name == b.Name && r.GameObject.ActiveInHierarchy);
        }

        // A touch button the fingers can land on would be a second, differently drawn copy of a HUD action.
        Assert.DoesNotContain(TouchControls.Controls, c => c is TouchButton { AcceptsTouches: true });
        // Sorted by name, so the order in which the sticks were registered does not matter.
        Assert.Equal(["Look Area", "Move Stick"], TouchControls.Controls.OfType<TouchStick>().Select(s => s.Name).Order());
    }

    /// <summary>
    /// Three runs share one data folder: the first switches touch mode on, the second must start
    /// with it on and switches it off, and the third must start with it off. Checking both
    /// directions shows that the stored value is read back, not just a default.
    /// </summary>
    [Fact]
    public void On_the_desktop_the_on_screen_controls_show_only_in_touch_mode_which_M_switches_and_the_store_keeps()
    {
        var folder = Directory.CreateTempSubdirectory("skirmish-touch-mode-").FullName;
        try
        {
            // The block ends the run before the next one begins; disposing the fixture closes the
            // preferences store that the next fixture opens on the same folder.
            using (var game = new CareerFixture(1, desktop: true, dataDirectory: folder))
            {
                game.Begin();
                game.Host.Step(2);
                AssertCleanHud(game);

                // A gamepad leaves the HUD clean too.
                game.Input.ConnectGamepad().SetAxis(GamepadAxis.LeftX, 0.8f);
                game.Host.Step(5);
                AssertCleanHud(game);
                // Centres the stick again, so the gamepad has no part in the checks that follow.
                game.Input.SetAxis(GamepadAxis.LeftX, 0f);

                game.Input.Tap(Key.M);
                game.Host.Step(2);
                Assert.True(ControlsShown);
                Assert.True(MoveStick.Enabled);
                // In touch mode the mouse has to reach the buttons, so the cursor is no longer
                // locked for looking.
                Assert.False(game.Input.CursorLocked);
                game.Driver.UseMouse = true;
                var pointer = game.Driver.Press("JumpButton");
                Assert.True(PlayerInput.jumpHold);
                game.Driver.Release(pointer);
            }

            // The next run starts in touch mode; M leaves it, and that is kept too.
            using (var game = new CareerFixture(1, desktop: true, dataDirectory: folder))
            {
                game.Begin();
                game.Host.Step(2);
                Assert.True(ControlsShown);
                Assert.True(MoveStick.Enabled);
                game.Input.Tap(Key.M);
                game.Host.Step(2);
                AssertCleanHud(game);
            }

            using (var game = new CareerFixture(1, desktop: true, dataDirectory: folder))
            {
                game.Begin();
                game.Host.Step(2);
                AssertCleanHud(game);
            }
        }
        finally
        {
            // The fixture deletes only folders it made itself, so this shared one is removed here.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void F1_shows_the_keys_over_play_and_hides_them_again()
    {
        using var game = new CareerFixture(1, desktop: true);
        game.Begin();
        Assert.NotNull(UiTestDriver.Find(CareerHud.HintName));
        Assert.Null(UiTestDriver.Find(KeysOverlayBuilder.PanelName));
        game.Input.Tap(Key.F1);
        game.Host.Step(2);
        var panel = UiTestDriver.Find(KeysOverlayBuilder.PanelName);
        Assert.NotNull(panel);
        var listed = panel.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Esc", listed);
        Assert.Contains("M", listed);
        // Unlike the pause panel, the key list neither stops time nor frees the cursor: play goes
        // on beneath it.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Input.CursorLocked);

        game.Input.Tap(Key.F1);
        game.Host.Step(2);
        Assert.Null(UiTestDriver.Find(KeysOverlayBuilder.PanelName));
    }

    /// <summary>
    /// The state for keyboard, mouse or gamepad play: no action buttons, the status boxes still
    /// there, and the cursor locked for looking. Callers step the game first, so that a change of
    /// mode has taken effect.
    /// </summary>
    private static void AssertCleanHud(CareerFixture game)
    {
        Assert.False(ControlsShown);
        foreach (var b in CareerHud.Layout)
        {
            Assert.Null(UiTestDriver.Find(b.Name));
        }

        // Controls marked KeepAcrossScenes are left out, so they may stay enabled here.
        Assert.DoesNotContain(TouchControls.Controls, c => c.Enabled && !c.KeepAcrossScenes);
        // The clock, the count, the coins and the pause button stay.
        foreach (var name in new[] { "PauseButton", "ClockBox", "KillsBox", "CoinsBox" })
        {
            Assert.NotNull(UiTestDriver.Find(name));
        }

        Assert.True(game.Input.CursorLocked);
    }

    /// <summary>
    /// Each panel is reached in its own way: pause by its key, the win by setting the kill count to
    /// the level's number of enemies, and the loss by the call the player's death makes.
    /// </summary>
    [Theory]
    [InlineData("PauseImage")]
    [InlineData("LevelCompleteImage")]
    [InlineData("LevelFailImage")]
    public void The_on_screen_controls_stand_down_while_a_panel_is_up_and_come_back_after_resume(string panel)
    {
        using var game = new CareerFixture(1);

        // The objective panel is up from the start: nothing to press behind it, and OK brings the controls.
        Assert.True(CareerFixture.Shown("ObjectiveImage"));
        AssertStoodDown(game);
        game.Begin();
        AssertInPlay(game);

        // A stick held when the panel opens lets go, so the player does not walk on behind it.
        var finger = 7;
        // The touch lands in the centre and moves only after a step, so the stick sees a press
        // followed by a drag of one full radius, which is full deflection.
        game.Input.TouchDown(finger, MoveStick.Rect.Center);
        game.Host.Step();
        game.Input.TouchMove(finger, MoveStick.Rect.Center + new Vector2(0f, MoveStick.Radius));
        game.Host.Step(2);
        Assert.True(PlayerInput.moveY > 0.5f);

        switch (panel)
        {
            case "PauseImage":
                game.Input.Tap(Key.Escape);
                break;
            case "LevelCompleteImage":
                CareerFixture.Kills = game.Ui.LevelEnemies;
                break;
            default:
                CareerFixture.PlayerDies();
                break;
        }

        // The win and the loss go through a sequence before their panel shows, so up to 300 frames
        // are allowed.
        Assert.True(game.Host.StepUntil(() => CareerFixture.Shown(panel), 300));
        // The finger is still down here. Only the panel can have released the stick, and the
        // movement must be back at zero one frame later.
        Assert.False(MoveStick.Pressed);
        game.Host.Step();
        Assert.Equal(0f, PlayerInput.moveY);
        game.Input.TouchUp(finger);
        game.Host.Step();
        AssertStoodDown(game);

        // Only pause leads back into the same level, so only there are the controls expected to
        // return.
        if (panel == "PauseImage")
        {
            game.Driver.Click("ResumeButton");
            game.Host.Step();
            Assert.False(CareerFixture.Shown(panel));
            AssertInPlay(game);
        }
    }

    /// <summary>
    /// The fixture normally makes the player invulnerable; that is switched off here so that real
    /// damage causes the death, instead of a direct call to the loss sequence.
    /// </summary>
    [Theory]
    [InlineData("FailRestartButton", "GamePlay")]
    [InlineData("FailHomeButton", "MainSlection")]
    public void After_a_death_the_loss_panel_takes_a_mouse_click_though_the_cursor_was_locked_for_play(string button, string scene)
    {
        using var game = new CareerFixture(1, invulnerable: false);
        game.Begin();
        game.Host.Step(3);
        Assert.True(PlatformInput.CursorLocked);
        Assert.True(game.Input.CursorLocked);

        game.Vitals.ApplyDamage(1000f, null, false);
        Assert.True(game.Host.StepUntil(() => CareerFixture.LossShown, 300));
        game.Host.Step();
        Assert.False(game.Input.CursorLocked);
        Assert.True(game.Input.CursorVisible);

        // The mouse, not a finger: a locked cursor sends the UI no pointer at all.
        var before = game.Ui;
        game.Driver.UseMouse = true;
        game.Driver.Click(button);
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveSceneName == scene && !ReferenceEquals(GameObject.FindObjectOfType<GamePlayUi>(), before), 120), $"{button} did not open {scene}");
    }

    [Theory]
    [InlineData("ObjectiveImage")]
    [InlineData("PauseImage")]
    [InlineData("LevelCompleteImage")]
    [InlineData("LoadingImage")]
    public void Every_panel_with_buttons_frees_the_cursor_and_holds_the_view_while_it_shows(string panel)
    {
        using var game = new CareerFixture(1);
        var rig = GameObject.FindObjectOfType<SmoothMouseLook>()!.Transform;
        // The objective panel is already up when the fixture is ready, so that case skips Begin,
        // which would close it.
        if (panel != "ObjectiveImage")
        {
            game.Begin();
            game.Host.Step(3);
            Assert.True(game.Input.CursorLocked);
            switch (panel)
            {
                case "PauseImage": game.Input.Tap(Key.Escape); break;
                case "LevelCompleteImage": CareerFixture.Kills = game.Ui.LevelEnemies; break;
                // The loading panel is simply switched on, which tests the cursor rule without
                // starting a scene change that would replace the HUD.
                default: game.Ui.loadingImage!.SetActive(true); break;
            }

            Assert.True(game.Host.StepUntil(() => CareerFixture.Shown(panel), 300));
        }

        game.Host.Step(2);
        Assert.False(game.Input.CursorLocked);
        Assert.True(game.Input.CursorVisible);

        // Moving the mouse to a button does not turn the view behind the panel.
        var facing = rig.Rotation;
        game.Input.MoveMouseBy(new Vector2(120f, 40f));
        game.Host.Step(5);
        // The dot product of two rotations is the cosine of half the angle between them. Above
        // 0.9999 means the view turned by less than about 1.6 degrees; the check after closing
        // asks for less than 0.999, a turn of more than about 5 degrees.
        Assert.True(Quaternion.Dot(facing, rig.Rotation) > 0.9999f);

        // These two panels close back into play; the win and loading panels have no such way back
        // to test.
        if (panel is "ObjectiveImage" or "PauseImage")
        {
            // Closed, the cursor goes back to looking.
            Assert.True(game.Host.StepUntil(() => UiTestDriver.Find<Button>(panel == "PauseImage" ? "ResumeButton" : "OkButton")!.Interactable, 60 * 60));
            game.Driver.UseMouse = true;
            game.Driver.Click(panel == "PauseImage" ? "ResumeButton" : "OkButton");
            game.Host.Step(2);
            Assert.False(CareerFixture.Shown(panel));
            Assert.True(game.Input.CursorLocked);
            Assert.False(game.Input.CursorVisible);
            facing = rig.Rotation;
            game.Input.MoveMouseBy(new Vector2(120f, 0f));
            game.Host.Step(10);
            Assert.True(Quaternion.Dot(facing, rig.Rotation) < 0.999f, "the view does not turn after the panel closed");
        }
    }

    /// <summary>
    /// Goes through three phases in one run: before play the key does nothing, during play it
    /// toggles the panel and the time scale, and after the loss it does nothing again.
    /// </summary>
    [Fact]
    public void The_pause_key_opens_and_closes_the_pause_panel_only_while_playing()
    {
        using var game = new CareerFixture(1);
        // Waits until OK could be pressed but does not press it, so the key is tried while the
        // objective panel is still waiting for its answer.
        Assert.True(game.Host.StepUntil(() => game.Ui.OkButton!.Interactable, 60 * 60));
        game.Input.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(CareerFixture.Shown("PauseImage"));

        game.Begin();
        game.Input.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.True(CareerFixture.Shown("PauseImage"));
        Assert.Equal(0f, Time.TimeScale);
        game.Input.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(CareerFixture.Shown("PauseImage"));
        Assert.Equal(1f, Time.TimeScale);

        // Once the level is decided the key leaves the result alone.
        CareerFixture.PlayerDies();
        Assert.True(game.Host.StepUntil(() => CareerFixture.LossShown, 300));
        game.Input.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(CareerFixture.Shown("PauseImage"));
        // Time stays stopped behind the loss panel. A key that closed or toggled anything here
        // would set it running again.
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The key and the button overlap on purpose: the key goes down first, the button joins it, and
    /// the key is let go while the button still holds.
    /// </summary>
    [Fact]
    public void The_reload_key_holds_the_reload_request_like_the_button()
    {
        using var game = new CareerFixture(1);
        game.Begin();
        game.Input.Press(Key.R);
        game.Host.Step(3);
        Assert.True(PlayerInput.reloadPress);

        // Either one holding keeps the request; it ends only when both have let go.
        var finger = game.Driver.Press("ReloadButton");
        game.Input.Release(Key.R);
        game.Host.Step(2);
        Assert.True(PlayerInput.reloadPress);
        game.Driver.Release(finger);
        // Read with no further step, so the request must already be gone when the driver's release
        // returns.
        Assert.False(PlayerInput.reloadPress);
    }

    /// <summary>
    /// The release happens while the controls are not in play, so the request cannot depend on
    /// seeing the key go up; it has to be right again after resuming.
    /// </summary>
    [Fact]
    public void A_reload_key_let_go_behind_the_pause_panel_ends_the_reload_request()
    {
        using var game = new CareerFixture(1);
        game.Begin();
        game.Input.Press(Key.R);
        game.Host.Step(3);
        Assert.True(PlayerInput.reloadPress);

        // The controls stand down under the panel while the key is still held, and it is let go meanwhile.
        game.Input.Tap(Key.Escape);
        Assert.True(game.Host.StepUntil(() => CareerFixture.Shown("PauseImage"), 10));
        game.Host.Step(2);
        game.Input.Release(Key.R);
        game.Host.Step(2);
        game.Driver.Click("ResumeButton");
        game.Host.Step(3);

        // A request left on would reload the weapon after every shot.
        Assert.False(PlayerInput.reloadPress);
    }

    /// <summary>
    /// The sizes cover several shapes, from the nearly square 1280x1024 to the very wide 2560x1080,
    /// and two sizes of the same 16:9 shape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void The_hud_lays_out_without_overlaps_inside_the_screen(int width, int height)
    {
        using var game = new CareerFixture(10);
        game.Begin();
        // The size changes after the scene is built. The step and the refresh lay the canvas out
        // again, since rectangles read before that would still belong to the old size.
        PlatformInput.ScreenSize = new Vector2(width, height);
        game.Host.Step();
        UiSystem.Current!.Refresh();

        var rects = new List<(string Name, ScreenRect Rect)>();
        foreach (var name in new[] { "PauseButton", "ClockBox", "PlaceName", "KillsBox", "KillsCaption", "CoinsBox", "Health", "Ammo" })
        {
            rects.Add((name, UiTestDriver.Find(name)!.GetComponent<UiRect>()!.ScreenRect));
        }

        foreach (var b in CareerHud.Layout)
        {
            rects.Add((b.Name, UiTestDriver.Find(b.Name)!.GetComponent<UiRect>()!.ScreenRect));
        }

        // The stick belongs to the touch layer, not the canvas, so its rectangle comes from the
        // control itself.
        rects.Add(("Move Stick", MoveStick.Rect));
        foreach (var (name, r) in rects)
        {
            Assert.True(r.Width > 0f && r.Height > 0f && r.X >= 0f && r.Y >= 0f && r.Max.X <= width && r.Max.Y <= height, $"{name} {r} is not wholly on the {width}x{height} screen");
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starts after i, so each pair is compared once and no rectangle is compared with
            // itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var overlap = rects[i].Rect.Intersect(rects[j].Rect);
                // Both sides of the shared area must exceed half a pixel to count. Neighbours that
                // touch, or share a sliver 0.4 wide from rounding, pass.
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect} at {width}x{height}");
            }
        }

        // The move stick grows with the canvas, so it keeps its place beside the lean buttons.
        var lean = UiTestDriver.Find("LeanLeftButton")!.GetComponent<UiRect>()!.ScreenRect;
        // Drawn width over layout diameter gives the scale in use. If a button of diameter 100 is
        // drawn 150 wide, the scale is 1.5, and the stick must show the same 1.5 to three
        // decimals.
        Assert.Equal(lean.Width / CareerHud.Layout.Single(b => b.Name == "LeanLeftButton").Diameter, MoveStick.Size.X / CareerHud.MoveStickDiameter, 3);
    }

    /// <summary>
    /// The state while a panel is up. Besides looking at the flags, it drags a finger across the
    /// stick's place, since a control that looks hidden could still take touches. The finger is
    /// lifted at the end, so the caller's test goes on with no touch left over.
    /// </summary>
    private static void AssertStoodDown(CareerFixture game)
    {
        Assert.False(ControlsShown);
        Assert.False(MoveStick.Enabled);
        Assert.DoesNotContain(TouchControls.Controls, c => c.Enabled && !c.KeepAcrossScenes);

        // A finger on the stick behind the panel moves nothing.
        game.Input.TouchDown(30, MoveStick.Rect.Center);
        game.Host.Step();
        game.Input.TouchMove(30, MoveStick.Rect.Center + new Vector2(MoveStick.Radius, 0f));
        game.Host.Step(2);
        Assert.False(MoveStick.Pressed);
        Assert.Equal(0f, PlayerInput.moveX);
        game.Input.TouchUp(30);
        game.Host.Step();
    }

    /// <summary>
    /// The state during play. The player really walks to the right for a few frames, so callers
    /// should not count on an unchanged position afterwards.
    /// </summary>
    private static void AssertInPlay(CareerFixture game)
    {
        Assert.True(ControlsShown);
        Assert.True(MoveStick.Enabled);
        Assert.NotNull(UiTestDriver.Find("FireButton"));
        game.Input.TouchDown(31, MoveStick.Rect.Center);
        game.Host.Step();
        // A drag of one radius to the right is full deflection; asking for only more than half
        // leaves room for shaping or smoothing of the value.
        game.Input.TouchMove(31, MoveStick.Rect.Center + new Vector2(MoveStick.Radius, 0f));
        game.Host.Step(2);
        Assert.True(PlayerInput.moveX > 0.5f);
        game.Input.TouchUp(31);
        // Confirms that movement ends with the touch, which also hands the next check a stick at
        // rest.
        game.Host.Step(2);
        Assert.Equal(0f, PlayerInput.moveX);
    }
}
