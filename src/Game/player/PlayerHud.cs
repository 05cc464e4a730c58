using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Player;

/// <summary>
/// The on-screen controls of the career player: a move stick on the left, a look area on the right and the action
/// buttons. On the desktop they show only in touch mode: "Touch Controls" (M) swaps between mouse look with the
/// cursor locked and a clean view, and working the on-screen controls with the mouse, where the mouse buttons stop
/// firing and aiming. The store remembers the choice. On a touch screen they always show.
/// </summary>
[RunOrder(RunOrders.InputPoll - 1)]
public sealed class PlayerHud : Behaviour
{
    public const string ToggleName = "Touch Controls";

    public static readonly string[] ButtonNames = ["Fire", "Jump", "Crouch", "Prone", "Sprint", "Zoom", "Lean Left", "Lean Right", "Toggle Camera"];

    /// <summary>The on-screen controls take the mouse instead of mouse look.</summary>
    public bool touchMode;

    /// <summary>The on-screen controls are up: always on a touch screen, on the desktop in touch mode only.</summary>
    public bool ShowsControls => touchMode || Application.IsMobile;

    public SmoothMouseLook? mouseLook;

    public TouchStick? moveStick;
    public TouchStick? lookArea;
    public readonly List<TouchButton> buttons = new();

    private NamedInput? _mouseFire;
    private NamedInput? _mouseZoom;

    protected override void OnCreated()
    {
        touchMode = GameSettings.TouchControls;
        if (!PlatformInput.Map.Contains(ToggleName))
        {
            PlatformInput.Map.Bind(ToggleName, InputBinding.OfKey(Key.M));
        }

        moveStick = TouchControls.AddStick("Move Stick", "Joystick Move X", "Joystick Move Y", new Vector2(0f, 0f), new Vector2(150f, 150f), 200f);
        lookArea = TouchControls.AddStick("Look Area", "Joystick Look X", "Joystick Look Y", new Vector2(0.75f, 0.5f), Vector2.Zero, 0f);
        lookArea.Floating = true;
        lookArea.Radius = 90f;
        lookArea.Order = -1;
        lookArea.Size = new Vector2(PlatformInput.ScreenSize.X * 0.5f, PlatformInput.ScreenSize.Y);

        // Actions round the right thumb, the most used nearest; leaning above the left stick.
        (string Name, Vector2 Offset, float Size)[] layout =
        [
            ("Fire", new(-110f, 150f), 120f),
            ("Jump", new(-230f, 90f), 90f),
            ("Crouch", new(-330f, 70f), 80f),
            ("Prone", new(-420f, 60f), 70f),
            ("Zoom", new(-100f, 290f), 90f),
            ("Sprint", new(-220f, 210f), 80f),
            ("Lean Left", new(90f, 330f), 70f),
            ("Lean Right", new(210f, 330f), 70f),
            ("Toggle Camera", new(-90f, -80f), 70f),
        ];
        foreach (var (name, offset, size) in layout)
        {
            var anchor = name switch
            {
                "Toggle Camera" => new Vector2(1f, 1f),
                "Lean Left" or "Lean Right" => Vector2.Zero,
                _ => new Vector2(1f, 0f),
            };
            var b = TouchControls.AddButton(name, anchor, offset, new Vector2(size));
            b.Order = 1;
            b.Label = name switch
            {
                "Toggle Camera" => "View",
                "Lean Left" => "Q",
                "Lean Right" => "E",
                _ => name,
            };
            buttons.Add(b);
        }

        Apply();
    }

    protected override void OnFrame()
    {
        if (PlatformInput.GetButtonDown(ToggleName))
        {
            touchMode = !touchMode;
            GameSettings.TouchControls = touchMode;
            Apply();
        }

        // The look area follows the window's size.
        if (lookArea is not null)
        {
            lookArea.Size = new Vector2(PlatformInput.ScreenSize.X * 0.5f, PlatformInput.ScreenSize.Y);
        }
    }

    protected override void OnDestroyed()
    {
        if (touchMode)
        {
            touchMode = false;
            Apply();
        }
    }

    /// <summary>Switches the mouse between looking and the on-screen controls.</summary>
    public void Apply()
    {
        var shown = ShowsControls;
        foreach (var control in Controls())
        {
            control.Enabled = shown;
        }

        TouchControls.AllowsCursorLock = !touchMode;
        TouchControls.MouseActsAsTouch = touchMode;
        if (touchMode)
        {
            PlatformInput.CursorLocked = false;
            PlatformInput.CursorVisible = true;
            PlatformInput.Map.MouseSensitivity = 0f;
            // Clicking a button must not also fire or aim.
            if (PlatformInput.Map.TryGet("Fire", out var fire))
            {
                _mouseFire = fire;
                PlatformInput.Map.Bind("Fire", WithoutMouse(fire));
            }

            if (PlatformInput.Map.TryGet("Zoom", out var zoom))
            {
                _mouseZoom = zoom;
                PlatformInput.Map.Bind("Zoom", WithoutMouse(zoom));
            }
        }
        else
        {
            LookSettings.Apply(mouseLook);
            if (_mouseFire is not null)
            {
                PlatformInput.Map.Bind("Fire", [.. _mouseFire.Bindings]);
                _mouseFire = null;
            }

            if (_mouseZoom is not null)
            {
                PlatformInput.Map.Bind("Zoom", [.. _mouseZoom.Bindings]);
                _mouseZoom = null;
            }
        }
    }

    private IEnumerable<TouchControl> Controls()
    {
        if (moveStick is not null)
        {
            yield return moveStick;
        }

        if (lookArea is not null)
        {
            yield return lookArea;
        }

        foreach (var b in buttons)
        {
            yield return b;
        }
    }

    private static InputBinding[] WithoutMouse(NamedInput input)
        => input.Bindings.Where(b => b.Kind != InputBindingKind.MouseButton).ToArray();
}
