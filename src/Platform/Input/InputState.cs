/*
 * Keeps two device frames and derives press and release edges by comparing them. Advance must run
 * once per frame, because a second call would make both frames alike and lose the edges.
 */
using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>Current and previous device frames, and the edges between them.</summary>
public sealed class InputState
{
    private InputFrame _current = new();
    private InputFrame _previous = new();

    /// <summary>
    /// The two objects swap roles on each Advance, so a reference kept across frames ends up
    /// pointing at the previous frame.
    /// </summary>
    public InputFrame Current => _current;

    public InputFrame Previous => _previous;

    /// <summary>Moves the current frame to previous and polls a new one.</summary>
    public void Advance(IInputSource? source)
    {
        (_previous, _current) = (_current, _previous);
        // After the swap this buffer holds older data, so held state is carried over first; with a
        // null source, held keys simply stay down.
        _current.CopyFrom(_previous);
        // Movement, text and touches belong to one frame and would repeat if carried over.
        // ScriptedInput.Poll also appends to both lists, so they must be empty here.
        _current.MouseDelta = Vector2.Zero;
        _current.Scroll = 0f;
        _current.Typed.Clear();
        _current.Touches.Clear();
        source?.Poll(_current);
    }

    public bool Key(Key key) => _current.Keys[(int)key];

    public bool KeyDown(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];

    public bool KeyUp(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public bool Mouse(MouseButton b) => _current.MouseButtons[(int)b];

    public bool MouseDown(MouseButton b) => _current.MouseButtons[(int)b] && !_previous.MouseButtons[(int)b];

    public bool MouseUp(MouseButton b) => !_current.MouseButtons[(int)b] && _previous.MouseButtons[(int)b];

    public bool Pad(GamepadButton b) => _current.GamepadButtons[(int)b];

    public bool PadDown(GamepadButton b) => _current.GamepadButtons[(int)b] && !_previous.GamepadButtons[(int)b];

    public bool PadUp(GamepadButton b) => !_current.GamepadButtons[(int)b] && _previous.GamepadButtons[(int)b];

    public float PadAxis(GamepadAxis a) => _current.GamepadAxes[(int)a];

    public void Clear()
    {
        // Both frames are cleared, since clearing only the current one would report a release for
        // whatever was held.
        _current.Clear();
        _previous.Clear();
    }
}
