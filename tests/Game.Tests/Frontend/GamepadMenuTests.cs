/*
 * Works the menus through a scripted gamepad and checks where pointer, presses and back steps
 * lead. Press does the steering: in each frame it reads the pointer's position, pushes the stick
 * towards the widget and steps the host, then lets go and holds south. It needs a connected
 * gamepad and an unlocked cursor. The last test locks the cursor and shows that the pad then
 * leaves pointer, mouse button and Escape alone, except for Start.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Frontend;

/// <summary>The front end played with a gamepad alone: the stick steers the pointer, south presses, east goes back.</summary>
public sealed class GamepadMenuTests
{
    /// <summary>Steers the pointer onto the named widget with the stick, as a player would, then presses south.</summary>
    private static void Press(FrontendHost game, string name)
    {
        // Read once, so the widget must not move while the pointer is on its way.
        var centre = UiTestDriver.CenterOf(name);
        // Widgets count from the bottom-left, the pointer from the top-left.
        var target = PointerSample.ToTopLeft(centre);
        // Gives up after 600 frames. Stopping within 6 pixels also keeps Normalize away from a
        // zero vector, which would give NaN.
        for (var frame = 0; frame < 600 && Vector2.Distance(game.Input.MousePosition, target) > 6f; frame++)
        {
            var to = target - game.Input.MousePosition;
            // Slows down near the target so that the pointer does not overshoot: 300 pixels away
            // gives 5, cut to a full push of 1; 30 gives 0.5; 7 gives about 0.12, raised to 0.2 to
            // keep it moving.
            var push = Vector2.Normalize(to) * Math.Clamp(to.Length() / 60f, 0.2f, 1f);
            // Y is negated because the pointer's y grows downwards, while pushing the stick up is
            // positive.
            game.Input.SetAxis(GamepadAxis.LeftX, push.X).SetAxis(GamepadAxis.LeftY, -push.Y);
            game.Host.Step();
        }

        // The stick is centred before the press, or the pointer would drift on while south is
        // held.
        game.Input.SetAxis(GamepadAxis.LeftX, 0f).SetAxis(GamepadAxis.LeftY, 0f);
        Assert.True(Vector2.Distance(game.Input.MousePosition, target) <= 6f, $"the pointer never reached {name}: at {game.Input.MousePosition}, locked {Input.CursorLocked}, on-screen controls {!TouchControls.AllowsCursorLock}, pad {Input.GamepadConnected}, screen {Input.ScreenSize}");
        var top = UiTestDriver.TopmostAt(centre);
        // A direct child may lie on top, such as a button's label; anything else there would take
        // the press.
        Assert.True(top != null && (top.Name == name || (top.Transform.Parent != null && top.Transform.Parent.GameObject.Name == name)), $"{name} is covered by {(top == null ? "nothing" : top.Name)}");
        game.Input.Hold(GamepadButton.South, 2);
        // One frame more than the hold, so the release is also played before the caller looks at
        // the result.
        game.Host.Step(3);
    }

    [Fact]
    public void FromTheMainSelectionToTheLobbyAndBackOutWithThePadAlone()
    {
        using var game = new FrontendHost();
        game.Input.ConnectGamepad();
        game.Input.MoveMouse(new Vector2(20, 20));
        game.Load("MainSlection");
        Press(game, "MultiplayerButton");
        Assert.True(game.WaitForScene("CharacterSelection"));
        game.Host.Step();
        Press(game, "Character2");
        Assert.Equal(2, PrefsStore.GetInt("multiplayerCharacter"));
        Press(game, "NextButton");
        Assert.True(game.WaitForScene("MultiplayerGunSelction"));
        game.Host.Step();
        Press(game, "M4Btn");
        Assert.Equal("M4", PrefsStore.GetString(ProgressKeys.MultiplayerChosenGun));
        Press(game, "SelectButton");
        Assert.True(game.WaitForScene("MainMenu"));
        game.Host.Step(5);

        // East steps back out of the lobby, then out of each screen.
        foreach (var scene in new[] { "MultiplayerGunSelction", "CharacterSelection", "MainSlection" })
        {
            game.Input.Hold(GamepadButton.East, 2);
            Assert.True(game.WaitForScene(scene), $"east did not lead back to {scene} from {FrontendHost.Scene}");
            game.Host.Step(3);
        }
    }

    [Fact]
    public void WithTheCursorLockedThePadLeavesThePointerAndTheMouseAloneAndStartIsEscape()
    {
        using var game = new FrontendHost();
        game.Input.ConnectGamepad();
        game.Input.MoveMouse(new Vector2(300, 200));
        // Set through the game's own Input class, as the game itself would do it; game.Input is
        // the scripted device behind it.
        Input.CursorLockMode = CursorLockMode.Locked;
        // Stick, south and east act together here; each of the three checks below covers one of
        // them.
        game.Input.SetAxis(GamepadAxis.LeftX, 1f).Press(GamepadButton.South).Press(GamepadButton.East);
        game.Host.Step(5);
        Assert.Equal(new Vector2(300, 200), Input.MousePosition);
        Assert.False(Input.GetMouseButton(MouseButton.Left));
        Assert.False(Input.GetKey(Key.Escape));
        game.Input.Press(GamepadButton.Start);
        game.Host.Step();
        // GetKeyDown holds only for the frame of the press, so exactly one step lies between the
        // press and this check.
        Assert.True(Input.GetKeyDown(Key.Escape));
    }
}
