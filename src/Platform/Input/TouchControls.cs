using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// The touch-controls layer: on-screen sticks, buttons and look areas standing in for named axes and buttons.
/// Each frame, after the UI has taken its presses, a finger that lands on a control is claimed by it until it
/// lifts; the mouse's left button acts as one more finger (<see cref="PointerSample.MouseId"/>), so the same
/// controls work with a mouse on the desktop.
/// </summary>
public static class TouchControls
{
    private static List<TouchControl> s_controls => S.controls;

    private static List<PointerSample> s_pointers => S.pointers;

    public static IReadOnlyList<TouchControl> Controls => s_controls;

    /// <summary>The mouse presses the controls like a finger.</summary>
    public static bool MouseActsAsTouch
    {
        get => S.MouseActsAsTouch;
        set => S.MouseActsAsTouch = value;
    }

    /// <summary>Whether the game may lock and hide the cursor; off when the player must reach the on-screen controls with it.</summary>
    public static bool AllowsCursorLock
    {
        get => S.AllowsCursorLock;
        set => S.AllowsCursorLock = value;
    }

    /// <summary>The renderer draws the controls only while this is on.</summary>
    public static bool Visible
    {
        get => S.Visible;
        set => S.Visible = value;
    }

    public static T Add<T>(T control)
        where T : TouchControl
    {
        ArgumentNullException.ThrowIfNull(control);
        if (!s_controls.Contains(control))
        {
            s_controls.Add(control);
        }

        Engine.Current?.GetOrAddSystem<TouchControlsSystem>();
        return control;
    }

    public static TouchStick AddStick(string name, string axisX, string axisY, Vector2 anchor, Vector2 offset, float diameter)
        => Add(new TouchStick(name, axisX, axisY, anchor, offset, diameter));

    public static TouchButton AddButton(string buttonName, Vector2 anchor, Vector2 offset, Vector2 size)
        => Add(new TouchButton(buttonName, anchor, offset, size));

    public static TouchZone AddZone(string name, string axisX, string axisY, Vector2 anchor, Vector2 offset, Vector2 size)
        => Add(new TouchZone(name, axisX, axisY, anchor, offset, size));

    public static bool Remove(TouchControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        control.Release();
        return s_controls.Remove(control);
    }

    public static TouchControl? Find(string name)
    {
        foreach (var c in s_controls)
        {
            if (string.Equals(c.Name, name, StringComparison.Ordinal))
            {
                return c;
            }
        }

        return null;
    }

    public static void Clear()
    {
        foreach (var c in s_controls)
        {
            c.Release();
        }

        s_controls.Clear();
    }

    /// <summary>True if some control feeds <paramref name="name"/> as an axis or a button.</summary>
    public static bool Defines(string name)
    {
        foreach (var c in s_controls)
        {
            if (c.Axis(name).HasValue)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The strongest value any enabled control gives <paramref name="name"/>; 0 when none.</summary>
    public static float Axis(string name)
    {
        var best = 0f;
        foreach (var c in s_controls)
        {
            if (c.Enabled && c.Axis(name) is { } v)
            {
                best = NamedInput.Stronger(best, v);
            }
        }

        return best;
    }

    public static bool ButtonHeld(string name, bool previousFrame = false)
    {
        foreach (var c in s_controls)
        {
            if (c.Button(name, previousFrame) == true)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Marks the start of a frame for edge detection, before the UI runs, so a button the UI presses this
    /// frame (through <see cref="TouchButton.PressFromUi"/>) still reads as gone down.
    /// </summary>
    public static void BeginFrame()
    {
        foreach (var c in s_controls)
        {
            c.BeginFrame();
        }
    }

    /// <summary>One frame of the layer; the touch-controls system calls it after the UI has routed its pointers.</summary>
    public static void Update()
    {
        PointerSample.Gather(s_pointers);

        // Fingers already held: follow them, or let go when they lift or vanish.
        foreach (var c in s_controls)
        {
            if (c.FingerId is not { } id)
            {
                continue;
            }

            var found = Find(id, out var pointer);
            if (!found || !pointer.IsDown)
            {
                c.Release();
            }
            else
            {
                c.Hold(pointer);
            }
        }

        // New fingers: the topmost enabled free control under each one that the UI left alone.
        foreach (var p in s_pointers)
        {
            if (p.Phase != TouchPhase.Began || PointerClaims.IsClaimed(p.Id) || (p.IsMouse && !MouseActsAsTouch))
            {
                continue;
            }

            TouchControl? best = null;
            for (var i = s_controls.Count - 1; i >= 0; i--)
            {
                var c = s_controls[i];
                if (c.Enabled && !c.Pressed && c.Accepts(p.Position) && (best is null || c.Order > best.Order))
                {
                    best = c;
                }
            }

            best?.Press(p);
        }
    }

    internal static void RemoveSceneControls()
    {
        for (var i = s_controls.Count - 1; i >= 0; i--)
        {
            if (!s_controls[i].KeepAcrossScenes)
            {
                s_controls[i].Release();
                s_controls.RemoveAt(i);
            }
        }

        // The mouse was handed to the controls by the scene that had them; the next scene starts with it back, so
        // its menus get a lockable cursor and a pad-steered pointer, and sets touch mode again if it has controls.
        S.AllowsCursorLock = true;
        S.MouseActsAsTouch = true;
    }

    private static bool Find(int id, out PointerSample pointer)
    {
        foreach (var p in s_pointers)
        {
            if (p.Id == id)
            {
                pointer = p;
                return true;
            }
        }

        pointer = default;
        return false;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public List<TouchControl> controls = new();

        public List<PointerSample> pointers = new();

        public bool MouseActsAsTouch = true;

        public bool AllowsCursorLock = true;

        public bool Visible = true;
    }
}
