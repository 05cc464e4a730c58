using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// One pointer this frame, a finger or the mouse's primary button, in screen pixels with the origin
/// bottom-left. The UI and the touch controls both read pointers in this form.
/// </summary>
public readonly record struct PointerSample(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase)
{
    /// <summary>The mouse's pointer id; fingers count up from 0.</summary>
    public const int MouseId = -1;

    public bool IsMouse => Id == MouseId;

    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Top-left-origin mouse coordinates to the pointer space.</summary>
    public static Vector2 FromMouse(Vector2 mouse) => new(mouse.X, Input.ScreenSize.Y - mouse.Y);

    /// <summary>Pointer space back to top-left-origin pixels, for drawing.</summary>
    public static Vector2 ToTopLeft(Vector2 position) => new(position.X, Input.ScreenSize.Y - position.Y);

    /// <summary>
    /// This frame's pointers: every touch, then the mouse's left button unless the cursor is locked to the game
    /// (a locked cursor has no meaningful position). The mouse reports Began on the frame its button went down
    /// and Ended on the frame it came up.
    /// </summary>
    public static void Gather(List<PointerSample> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var t in Input.Touches)
        {
            into.Add(new PointerSample(t.FingerId, t.Position, t.DeltaPosition, t.Phase));
        }

        if (Input.CursorLocked)
        {
            return;
        }

        var state = Input.State;
        var held = state.Mouse(MouseButton.Left);
        var wasHeld = state.Previous.MouseButtons[(int)MouseButton.Left];
        if (!held && !wasHeld)
        {
            return;
        }

        var delta = new Vector2(Input.MouseDelta.X, -Input.MouseDelta.Y);
        var phase = held && !wasHeld ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        into.Add(new PointerSample(MouseId, FromMouse(Input.MousePosition), delta, phase));
    }
}
