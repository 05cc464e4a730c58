/*
 * Builds a hidden help card from the table of key and action pairs. Build makes a canvas with a
 * KeysOverlay component on it, lays the pairs out in two columns, puts the gamepad line along the
 * bottom, and hands the finished panel to the overlay. The panel is left inactive, so nothing
 * shows until something activates it. Card height and column split follow from the table's length,
 * so a new entry needs no layout change.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Player;

/// <summary>The keys overlay: every control of the player on one card, in two columns, with the gamepad's beside.</summary>
public static class KeysOverlayBuilder
{
    public const string CanvasName = "KeysCanvas";
    public const string PanelName = "KeysPanel";

    /// <summary>What each key does, in the order a new player needs them.</summary>
    public static readonly (string Keys, string Action)[] Keys =
    [
        ("W A S D", "Move"),
        ("Mouse", "Look"),
        ("Left mouse", "Fire"),
        ("Right mouse", "Aim (tap or hold)"),
        ("R", "Reload"),
        ("Space", "Jump"),
        ("C / Ctrl", "Crouch"),
        ("Z", "Prone"),
        ("Shift", "Sprint"),
        ("Q / E", "Lean left / right"),
        ("F", "Use, pick up"),
        ("G (hold)", "Throw a grenade"),
        ("T", "Next grenade type"),
        ("V", "Strike with the gun"),
        ("B", "Fire mode"),
        ("1 - 9, wheel", "Choose a weapon"),
        ("K", "Holster"),
        ("Backspace", "Drop the weapon"),
        ("L", "Flashlight"),
        ("N", "Slow motion"),
        ("O", "Free aim"),
        ("F5", "Camera view (hold to orbit)"),
        ("Esc", "Pause"),
        ("M", "Touch controls on / off"),
        ("F11", "Full screen"),
        ("F3", "Frame-rate counter"),
        ("F1", "These keys"),
    ];

    public const string Gamepad = "Gamepad: left stick moves, right stick looks, triggers aim and fire, A jumps, B crouches, X reloads, Start pauses.";

    /// <summary>
    /// Takes the player only to read its InputControl, so that component has to be added before
    /// this call if the overlay is to get its input.
    /// </summary>
    public static KeysOverlay Build(GameObject player)
    {
        var canvas = UiBuilder.CreateCanvas(CanvasName, 40);
        var overlay = canvas.GameObject.AddComponent<KeysOverlay>();
        overlay.InputComponent = player.GetComponent<InputControl>();

        // Rounds up so an odd entry lands in the first column: 27 entries give 14 rows, split 14
        // and 13, and a card 120 + 14 * 25 = 470 high.
        var rows = (Keys.Length + 1) / 2;
        const float rowHeight = 25f;
        var size = new Vector2(900f, 120f + (rows * rowHeight));
        var card = MenuKit.Box(canvas.Transform, PanelName, MenuPalette.Panel, MenuKit.Center, Vector2.Zero, size, 10f);
        // The card only informs: presses go through to whatever is under it.
        card.RaycastTarget = false;
        var t = card.Transform;
        MenuKit.Label(t, "KeysTitle", "KEYS", 30f, MenuKit.Top, new Vector2(0f, -18f), new Vector2(860f, 40f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        for (var i = 0; i < Keys.Length; i++)
        {
            // Fills the first column downward before the second: with 14 rows, entry 13 is column
            // 0, row 13, and entry 14 is column 1, row 0.
            var column = i / rows;
            var row = i % rows;
            var x = column == 0 ? 30f : 470f;
            var y = -64f - (row * rowHeight);
            MenuKit.Label(t, "Key", Keys[i].Keys, 18f, MenuKit.TopLeft, new Vector2(x, y), new Vector2(150f, 24f), TextAnchor.MiddleRight, MenuPalette.Khaki, bold: true);
            MenuKit.Label(t, "Action", Keys[i].Action, 18f, MenuKit.TopLeft, new Vector2(x + 166f, y), new Vector2(250f, 24f), TextAnchor.MiddleLeft, MenuPalette.Text);
        }

        MenuKit.Label(t, "GamepadKeys", Gamepad, 16f, MenuKit.Bottom, new Vector2(0f, 16f), new Vector2(860f, 24f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        foreach (var label in card.GetComponentsInChildren<Text>())
        {
            label.RaycastTarget = false;
        }

        // The overlay sits on the canvas, not on the panel, so hiding the panel leaves the
        // overlay's own object active.
        overlay.panel = card.GameObject;
        card.GameObject.SetActive(false);
        return overlay;
    }
}
